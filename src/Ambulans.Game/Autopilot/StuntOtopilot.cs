using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Autopilot;

/// <summary>
/// The demo driver: steers the player vehicle along the track's route (pure pursuit towards a point a
/// speed-dependent distance ahead) and holds each stretch's speed, braking early for slower stretches.
/// Off until switched on (F8, or <see cref="Surus"/> in tests); while it drives, the player's keys do not.
/// A vehicle that stands still for a few seconds is put back on the last checkpoint. Once the finish
/// panel shows, it brakes to a stop and holds there: it never drives the track again by itself.
/// </summary>
public sealed class StuntOtopilot : Component
{
    public Vector3[] Rota = Array.Empty<Vector3>();
    /// <summary>The speed to hold at each route point (km/h).</summary>
    public float[] Hizlar = Array.Empty<float>();
    /// <summary>The driving line at each route point (metres right of the road's centre).</summary>
    public float[] Seritler = Array.Empty<float>();
    /// <summary>The road's right (flat) at each route point.</summary>
    public Vector3[] Saglar = Array.Empty<Vector3>();
    /// <summary>The moving obstacles in route order, and the route point each stands at.</summary>
    public StuntEngel[] Engeller = Array.Empty<StuntEngel>();
    public int[] EngelNoktalari = Array.Empty<int>();
    public StuntGeriDonus? Parkur;
    /// <summary>The track-completed panel: while it shows, the drive is over.</summary>
    public SceneObject? BitisPaneli;
    public bool Surus;
    public Key Tus = Key.F8;

    /// <summary>The route point the vehicle is at.</summary>
    public int Konum => _i;
    /// <summary>Set while it holds back for an obstacle.</summary>
    public bool Bekliyor { get; private set; }

    private float[] _yol = Array.Empty<float>();
    // The vehicle the obstacle timing is sized to: half its width, its nose and tail (metres ahead of its
    // origin, the tail negative) and its roof, from its body's box.
    private float _yari = 1.15f, _burun = 3f, _kuyruk = -3f, _tavan = 2.6f;
    // Each obstacle's place along the route (metres), where to wait for it, and the last place to stop
    // before it with the tail clear of the one before (NaN: no room between).
    private float[] _engelYol = Array.Empty<float>(), _bekleme = Array.Empty<float>(), _sonDurak = Array.Empty<float>();

    private VehicleManager? _manager;
    private VehicleController? _driven;
    private int _i;
    private Vector3 _last;
    private bool _placed;
    private readonly PursuitDriver _driver = new() { Wheelbase = 3.6f };
    private int _best;
    // The obstacle it has waited for too long (it then goes anyway), and for how long it has waited.
    private int _impatientFor = -1, _waitingFor = -1;
    private float _waited;
    // While it backs up to the place to wait: the metres still to go, for how long it has backed up, and
    // the obstacle it gave that up for.
    private float _geri, _backing;
    private int _backedFor = -1;

    protected override void Start()
    {
        _manager = Scene.FindFirst<VehicleManager>();
        // Distance along the route to each point, for the obstacle look-ahead.
        _yol = new float[Rota.Length];
        for (int k = 1; k < Rota.Length; k++) _yol[k] = _yol[k - 1] + Vector3.Distance(Rota[k - 1], Rota[k]);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Tus)) Surus = !Surus;
        if (!Surus && _driven != null)
        {
            _driven.ExternalInput = false;
            _driven = null;
        }
    }

    protected override void FixedUpdate()
    {
        if (!Surus || Rota.Length < 2) return;
        var v = (_manager ??= Scene.FindFirst<VehicleManager>())?.ActivePlayerVehicle;
        var rb = v?.Rigidbody;
        if (v == null || rb == null) return;
        if (_driven != v)
        {
            if (_driven != null) _driven.ExternalInput = false;
            _driven = v;
            _placed = false;
            Measure(v);
        }
        v.ExternalInput = true;
        var pos = rb.Position;
        // A jump of the body (a reset) means the route must be found again from scratch.
        if (!_placed || Vector3.DistanceSquared(pos, _last) > 100f) { _i = Nearest(pos, 0, Rota.Length); _best = _i; _placed = true; _impatientFor = _waitingFor = _backedFor = -1; _waited = 0f; _geri = 0f; }
        else _i = Nearest(pos, Math.Max(0, _i - 4), Math.Min(Rota.Length, _i + 40));
        _last = pos;

        float speed = MathF.Abs(v.ForwardSpeed);
        if (BitisPaneli != null && BitisPaneli.ActiveSelf)
        {
            // Past the finish: stop on the run-out, and stay (no "stuck" return to a checkpoint).
            v.SteerInput = 0f;
            v.ThrottleInput = 0f;
            v.BrakeInput = speed * 3.6f > 8f ? 1f : 0f;
            v.HandbrakeInput = true;
            _driver.ResetStuck();
            return;
        }
        var rot = rb.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);

        // Steering: pure pursuit on the point ahead.
        float look = Math.Clamp(5f + speed * 0.55f, 7f, 24f);
        var target = Ahead(_i, look);
        var to = target - pos;
        float dx = Vector3.Dot(to, right), dz = Vector3.Dot(to, fwd);
        v.SteerInput = _driver.Steer(v, PursuitDriver.HeadingError(fwd, right, to), MathF.Sqrt(dx * dx + dz * dz));

        // Speed: the slowest target within braking distance ahead.
        float brakeDist = speed * speed / (2f * 5f) + 8f;
        float want = Hizlar[_i];
        float d = 0f;
        for (int k = _i; k + 1 < Rota.Length && d < brakeDist; k++)
        {
            d += Vector3.Distance(Rota[k], Rota[k + 1]);
            want = MathF.Min(want, Hizlar[k + 1]);
        }
        want = ObstacleLimit(want, speed, pos);
        float kmh = speed * 3.6f;
        if (_geri > 0f)
        {
            // Backing up to the place to wait, slowly and straight: the brake pedal reverses a standing car.
            float back = MathF.Max(-v.ForwardSpeed, 0f);
            v.SteerInput = 0f;
            v.ThrottleInput = 0f;
            v.BrakeInput = back < MathF.Min(2.5f, MathF.Sqrt(2f * 2f * _geri)) ? 0.5f : 0f;
            v.HandbrakeInput = false;
        }
        else if (want < 1f)
        {
            // Holding still: the handbrake, not the brake pedal (which backs up once the car stands).
            v.ThrottleInput = 0f;
            v.BrakeInput = kmh > 8f ? 1f : 0f;
            v.HandbrakeInput = true;
        }
        else
        {
            // Braking harder for an obstacle it waits for than for a slower stretch.
            _driver.BrakeGainKmh = Bekliyor ? 8f : 20f;
            _driver.HoldSpeed(v, want);
        }

        // No headway for a while (stuck against something, or carried off by it): back to the last checkpoint.
        bool headway = _i > _best || Bekliyor;
        if (headway) _best = Math.Max(_best, _i);
        if (_driver.Stuck(headway, Time.DeltaTime, 6f) && Parkur != null)
        {
            Parkur.GeriDon();
            _best = 0;
        }
    }

    // Times the pass of the next moving obstacle: the fastest approach speed at which the vehicle's body,
    // nose to tail, meets none of it on the way by (nor the ones after it that leave no room to stop
    // between), else a stop at a safe place before it, with room to get going, to wait for a gap.
    private float ObstacleLimit(float want, float speed, Vector3 pos)
    {
        Bekliyor = false;
        bool reversing = _geri > 0f;
        _geri = 0f;
        if (_yol.Length != Rota.Length || _engelYol.Length != Engeller.Length) return want;
        float s = Along(pos);
        for (int j = 0; j < Engeller.Length; j++)
        {
            float half = Engeller[j].Derinlik / 2f;
            if (s + _kuyruk > _engelYol[j] + half + 1f)
            {
                // Past it: the wait starts afresh for the next one.
                if (_impatientFor == j) _impatientFor = -1;
                if (_waitingFor == j) { _waitingFor = -1; _waited = 0f; }
                if (_backedFor == j) _backedFor = -1;
                continue;
            }
            float nose = s + _burun;
            if (_engelYol[j] - half - nose > 60f) break;
            if (_impatientFor == j) return want;
            // The line just past it, and where across the road the vehicle is now: it passes somewhere between.
            int at = Math.Min(EngelNoktalari[j] + 2, Seritler.Length - 1);
            float lane = at >= 0 ? Seritler[at] : 0f;
            float now = lane;
            if (Saglar.Length == Rota.Length && Seritler.Length == Rota.Length)
                now = Vector3.Dot(pos - Rota[_i], Saglar[_i]) + Seritler[_i];
            float top = (_driven?.TopSpeedKmh ?? 150f) * 0.95f;
            for (int k = 0; k < Yaklasma.Length; k++)
            {
                float cruise = MathF.Min(want * Yaklasma[k], top);
                if (Passes(j, s, speed, cruise / 3.6f, lane, (lane + now) * 0.5f)) return cruise;
            }
            // Too close to stop short of it, or nowhere safe to wait: keep going.
            if (nose + speed * speed / (2f * 5f) > _engelYol[j] - half - 0.5f || float.IsNaN(_bekleme[j])) return want;
            Bekliyor = true;
            // Stopped too close to get going in time (braked to a stop past the place to wait): back up to it.
            float over = s - _bekleme[j] - 1f;
            if ((speed < 0.5f || reversing) && over > (reversing ? 0f : 0.5f) && _backedFor != j)
            {
                // Not for long, though (backed against something, say): then it waits where it is.
                _backing = reversing ? _backing + Time.DeltaTime : 0f;
                if (_backing < 8f)
                {
                    _geri = over;
                    return 0f;
                }
                _backedFor = j;
            }
            // No gap found for long: go, like a player would.
            if (_waitingFor != j) { _waitingFor = j; _waited = 0f; }
            _waited += Time.DeltaTime;
            if (_waited > 10f) { _impatientFor = j; _waited = 0f; return want; }
            float stop = MathF.Sqrt(2f * 3f * MathF.Max(_bekleme[j] - s, 0f)) * 3.6f;
            return MathF.Min(want, stop);
        }
        return want;
    }

    private static ReadOnlySpan<float> Yaklasma => new[] { 1f, 0.85f, 0.7f, 0.55f, 0.4f };

    // Seconds between the samples of a pass; the slack in the obstacle's timing either side of each; the
    // vehicle's box grown by these metres across, along and up.
    private const float Adim = 0.05f, Tolerans = 0.12f, PayYan = 0.35f, PayBoy = 0.4f, PayUst = 0.3f;
    private const int Ornek = 260;
    private readonly float[] _px = new float[Ornek], _pv = new float[Ornek];

    // Whether driving on now towards the cruise speed (m/s) takes the body past obstacle j untouched, and past
    // the ones after it too until one it could stop before in time.
    private bool Passes(int j, float s, float v0, float cruise, float lane, float mid)
    {
        Profile(s, v0, cruise);
        for (int k = j; k < Engeller.Length; k++)
        {
            var e = Engeller[k];
            float half = e.Derinlik / 2f;
            int exit = -1;
            for (int n = 0; n < Ornek; n++)
            {
                float c = s + _px[n] - _engelYol[k];
                float back = c + _kuyruk - PayBoy, front = c + _burun + PayBoy;
                if (front < -half) continue;
                if (back > half) { exit = n; break; }
                float t = n * Adim, w = _yari + PayYan, up = _tavan + PayUst;
                for (int m = -1; m <= 1; m++)
                {
                    float tt = MathF.Max(t + m * Tolerans, 0f);
                    if (e.Carpar(tt, lane, w, back, front, up) || e.Carpar(tt, mid, w, back, front, up)) return false;
                }
            }
            if (exit < 0) return false;
            if (k + 1 >= Engeller.Length) return true;
            // Room to stop before the next one once past this one: that one is timed when it comes.
            float at = s + _px[exit], v = _pv[exit];
            if (!float.IsNaN(_sonDurak[k + 1]) && at + v * v / (2f * Fren) <= _sonDurak[k + 1]) return true;
        }
        return true;
    }

    // The distance covered and the speed, sample by sample, from speed v0 on towards the cruise speed, the
    // way this driver works the pedals, with the vehicle's own pull.
    private void Profile(float s, float v0, float cruise)
    {
        float v = v0, x = 0f;
        int seg = _i;
        float brake = _driven?.Rigidbody is { Mass: > 0f } rb ? _driven.BrakeForce / rb.Mass : 8f;
        for (int n = 0; n < Ornek; n++)
        {
            _px[n] = x;
            _pv[n] = v;
            float err = (cruise - v) * 3.6f;
            float throttle = Math.Clamp(err / _driver.ThrottleGainKmh + _driver.ThrottleAtSpeed, 0f, 1f);
            float a = throttle * Verim * (_driven?.FullThrottleAcceleration(v) ?? 3.5f);
            if (err < -_driver.BrakeOverKmh) a -= Math.Clamp(-err / 20f, 0f, 1f) * brake;
            // Up or down the road's slope there.
            while (seg + 2 < _yol.Length && _yol[seg + 1] < s + x) seg++;
            float run = _yol[seg + 1] - _yol[seg];
            if (run > 1e-3f) a -= 9.81f * (Rota[seg + 1].Y - Rota[seg].Y) / run;
            v = MathF.Max(v + a * Adim, 0f);
            x += v * Adim;
        }
    }

    // The share of the engine's pull that moves the vehicle (grip, rolling, the gear changes' pauses), and
    // the braking (m/s²) counted on to stop short of an obstacle.
    private const float Verim = 0.88f, Fren = 4.5f;

    // Sizes the obstacle timing to the vehicle: its body's box, and where it can wait for each obstacle.
    private void Measure(VehicleController v)
    {
        var box = v.GetComponent<BoxCollider>();
        if (box != null)
        {
            var h = box.Size / 2f;
            _yari = h.X;
            _burun = box.Center.Z + h.Z;
            _kuyruk = box.Center.Z - h.Z;
            _tavan = box.Center.Y + h.Y;
        }
        _engelYol = new float[Engeller.Length];
        _bekleme = new float[Engeller.Length];
        _sonDurak = new float[Engeller.Length];
        if (_yol.Length != Rota.Length) return;
        // Room to get up to the stretch's speed from a standstill, as far as the obstacle before leaves it.
        float pull = MathF.Max(Verim * v.FullThrottleAcceleration(0f) * 0.85f, 1f);
        for (int j = 0; j < Engeller.Length; j++)
            _engelYol[j] = Along(Engeller[j].Transform.Position, Math.Clamp(EngelNoktalari[j], 0, Rota.Length - 1));
        for (int j = 0; j < Engeller.Length; j++)
        {
            // The nose a little short of where it can strike; the tail clear of the one before; a run-up if there is room.
            float latest = _engelYol[j] - Engeller[j].Derinlik / 2f - _burun - 2.5f;
            float earliest = j > 0 ? _engelYol[j - 1] + Engeller[j - 1].Derinlik / 2f - _kuyruk + 1f : float.NegativeInfinity;
            _sonDurak[j] = earliest <= latest ? latest : float.NaN;
            float pace = Hizlar[Math.Clamp(EngelNoktalari[j], 0, Hizlar.Length - 1)] / 3.6f;
            float runUp = Math.Clamp(pace * pace / (2f * pull), 12f, 22f);
            _bekleme[j] = earliest <= latest ? MathF.Max(earliest, latest - runUp) : float.NaN;
        }
    }

    // Metres along the route to the point nearest p, from route point k.
    private float Along(Vector3 p, int k)
    {
        int a = Math.Min(k, Rota.Length - 2);
        var dir = Rota[a + 1] - Rota[a];
        dir.Y = 0f;
        float len = dir.Length();
        var off = p - Rota[k];
        off.Y = 0f;
        return _yol[k] + (len > 1e-4f ? Vector3.Dot(off, dir / len) : 0f);
    }

    private float Along(Vector3 p) => Along(p, _i);

    private int Nearest(Vector3 p, int from, int to)
    {
        int best = from;
        float bestD = float.MaxValue;
        for (int k = from; k < to; k++)
        {
            float dd = Vector3.DistanceSquared(Rota[k], p);
            if (dd < bestD) { bestD = dd; best = k; }
        }
        return best;
    }

    private Vector3 Ahead(int from, float distance)
    {
        float d = 0f;
        for (int k = from; k + 1 < Rota.Length; k++)
        {
            float seg = Vector3.Distance(Rota[k], Rota[k + 1]);
            if (d + seg >= distance) return Vector3.Lerp(Rota[k], Rota[k + 1], (distance - d) / MathF.Max(seg, 1e-4f));
            d += seg;
        }
        return Rota[^1];
    }
}
