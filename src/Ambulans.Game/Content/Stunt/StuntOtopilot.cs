using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Stunt;

/// <summary>
/// The demo driver: steers the player vehicle along the track's route (pure pursuit towards a point a
/// speed-dependent distance ahead) and holds each stretch's speed, braking early for slower stretches.
/// Off until switched on (F8, or <see cref="Surus"/> in tests); while it drives, the player's keys do not.
/// A vehicle that stands still for a few seconds is put back on the last checkpoint.
/// </summary>
public sealed class StuntOtopilot : Component
{
    public Vector3[] Rota = Array.Empty<Vector3>();
    /// <summary>The speed to hold at each route point (km/h).</summary>
    public float[] Hizlar = Array.Empty<float>();
    public StuntGeriDonus? Parkur;
    public bool Surus;
    public Key Tus = Key.F8;

    /// <summary>The route point the vehicle is at.</summary>
    public int Konum => _i;

    private VehicleManager? _manager;
    private VehicleController? _driven;
    private int _i;
    private Vector3 _last;
    private bool _placed;
    private float _still;

    protected override void Start() => _manager = Scene.FindFirst<VehicleManager>();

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
        if (!_placed || Vector3.DistanceSquared(pos, _last) > 100f) { _i = Nearest(pos, 0, Rota.Length); _placed = true; }
        else _i = Nearest(pos, Math.Max(0, _i - 4), Math.Min(Rota.Length, _i + 40));
        _last = pos;

        float speed = MathF.Abs(v.ForwardSpeed);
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
        float kmh = speed * 3.6f;
        float err = want - kmh;
        v.ThrottleInput = Math.Clamp(err / 8f + 0.35f, 0f, 1f);
        v.BrakeInput = err < -6f ? Math.Clamp(-err / 20f, 0f, 1f) : 0f;
        v.HandbrakeInput = false;

        // Stuck against something: back to the last checkpoint.
        _still = kmh < 3f ? _still + Time.DeltaTime : 0f;
        if (_still > 4f && Parkur != null)
        {
            _still = 0f;
            Parkur.GeriDon();
        }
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
