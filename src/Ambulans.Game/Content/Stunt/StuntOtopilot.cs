using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Stunt;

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

    private const float Ivme = 3.5f, YariGenislik = 1.15f;
    private float[] _yol = Array.Empty<float>();

    private VehicleManager? _manager;
    private VehicleController? _driven;
    private int _i;
    private Vector3 _last;
    private bool _placed;
    private float _still;
    private int _best;
    // The obstacle it has waited for too long (it then goes anyway), and for how long it has waited.
    private int _impatientFor = -1, _waitingFor = -1;
    private float _waited;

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
        }
        v.ExternalInput = true;
        var pos = rb.Position;
        // A jump of the body (a reset) means the route must be found again from scratch.
        if (!_placed || Vector3.DistanceSquared(pos, _last) > 100f) { _i = Nearest(pos, 0, Rota.Length); _best = _i; _placed = true; _impatientFor = _waitingFor = -1; _waited = 0f; }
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
            _still = 0f;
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
        float ld = MathF.Max(MathF.Sqrt(dx * dx + dz * dz), 1f);
        float alpha = MathF.Atan2(dx, MathF.Max(dz, 0.1f));
        float wheelbase = 3.6f;
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / ld) * Mathf.Rad2Deg;
        float lockDeg = Mathf.Lerp(v.MaxSteerAngle, v.HighSpeedSteerAngle, speed / (v.TopSpeedKmh / 3.6f));
        v.SteerInput = Math.Clamp(delta / MathF.Max(lockDeg, 1f), -1f, 1f);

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
        float err = want - kmh;
        if (want < 1f)
        {
            // Holding still: the handbrake, not the brake pedal (which backs up once the car stands).
            v.ThrottleInput = 0f;
            v.BrakeInput = kmh > 8f ? 1f : 0f;
            v.HandbrakeInput = true;
        }
        else
        {
            v.ThrottleInput = Math.Clamp(err / 8f + 0.35f, 0f, 1f);
            v.BrakeInput = err < -6f ? Math.Clamp(-err / (Bekliyor ? 8f : 20f), 0f, 1f) : 0f;
            v.HandbrakeInput = false;
        }

        // No headway for a while (stuck against something, or carried off by it): back to the last checkpoint.
        if (_i > _best || Bekliyor) { _best = Math.Max(_best, _i); _still = 0f; }
        else _still += Time.DeltaTime;
        if (_still > 6f && Parkur != null)
        {
            _still = 0f;
            Parkur.GeriDon();
            _best = 0;
        }
    }

    // Times the pass of the next moving obstacle: the fastest approach speed at which the lane is clear
    // while the vehicle goes by, else a stop well before it to wait for a gap.
    private float ObstacleLimit(float want, float speed, Vector3 pos)
    {
        Bekliyor = false;
        if (_yol.Length != Rota.Length) return want;
        for (int j = 0; j < Engeller.Length; j++)
        {
            float d = _yol[EngelNoktalari[j]] - _yol[_i];
            if (d < -Engeller[j].Derinlik / 2f - 3f)
            {
                // Past it: the wait starts afresh for the next one.
                if (_impatientFor == j) _impatientFor = -1;
                if (_waitingFor == j) { _waitingFor = -1; _waited = 0f; }
                continue;
            }
            if (d > 50f) break;
            if (_impatientFor == j) return want;
            // The line just past it, and where across the road the vehicle is now: it passes somewhere between.
            int at = Math.Min(EngelNoktalari[j] + 2, Seritler.Length - 1);
            float lane = at >= 0 ? Seritler[at] : 0f;
            float now = lane;
            if (Saglar.Length == Rota.Length && Seritler.Length == Rota.Length)
                now = Vector3.Dot(pos - Rota[_i], Saglar[_i]) + Seritler[_i];
            for (int k = 0; k < Yaklasma.Length; k++)
            {
                float cruise = want * Yaklasma[k] / 3.6f;
                if (Clear(Engeller[j], d, speed, cruise, lane) && Clear(Engeller[j], d, speed, cruise, (lane + now) * 0.5f)) return want * Yaklasma[k];
            }
            // Too close to stop: keep going.
            if (d < Engeller[j].Derinlik / 2f + 4f) return want;
            Bekliyor = true;
            // No gap found for long (too close to get up to speed, say): go, like a player would.
            if (_waitingFor != j) { _waitingFor = j; _waited = 0f; }
            _waited += Time.DeltaTime;
            if (_waited > 10f) { _impatientFor = j; _waited = 0f; return want; }
            float stop = MathF.Sqrt(2f * 3f * MathF.Max(d - Engeller[j].Derinlik / 2f - 11f, 0f)) * 3.6f;
            return MathF.Min(want, stop);
        }
        return want;
    }

    private static ReadOnlySpan<float> Yaklasma => new[] { 1f, 0.8f, 0.62f, 0.45f };

    private static bool Clear(StuntEngel e, float d, float v, float cruise, float lane)
    {
        // From the nose reaching its near side to the tail leaving its far side.
        float half = e.Derinlik / 2f + 3f;
        float tIn = TimeToCover(MathF.Max(d - half, 0f), v, cruise);
        float tOut = TimeToCover(MathF.Max(d + half, 0f), v, cruise);
        for (float t = MathF.Max(tIn - 0.2f, 0f); t <= tOut + 0.2f; t += 0.05f)
            if (e.SeritKapali(t, lane, YariGenislik)) return false;
        return true;
    }

    // Time to drive x metres from speed v, speeding up (or slowing down) to the cruise speed first.
    private static float TimeToCover(float x, float v, float cruise)
    {
        cruise = MathF.Max(cruise, 1f);
        float a = cruise >= v ? Ivme : -4f;
        float ta = (cruise - v) / a;
        float da = v * ta + 0.5f * a * ta * ta;
        if (x <= da)
        {
            float disc = v * v + 2f * a * x;
            return disc <= 0f ? ta : (-v + MathF.Sqrt(disc)) / a;
        }
        return ta + (x - da) / cruise;
    }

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
