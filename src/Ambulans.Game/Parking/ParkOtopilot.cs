using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Parking;

/// <summary>
/// The demo driver of the parking levels: drives the level's route at walking pace, leg by leg (forward
/// or backing), steering its rear axle along the route by pure pursuit; between legs and at the end it
/// stops on the brake with the handbrake, and once parked it keeps the handbrake on. Off until switched
/// on (F8, or <see cref="Surus"/> in tests); while it drives, the player's keys do not.
/// </summary>
public sealed class ParkOtopilot : Component
{
    public VehicleManager? Manager;
    public bool Surus;
    public Key Tus = Key.F8;
    public float Hiz = 2.4f, GeriHiz = 1.5f, Bakis = 3.2f;

    /// <summary>The route's legs: each a run of points driven the same way, starting where the last ended.</summary>
    private readonly List<Vector3[]> _bacaklar = new();
    private readonly List<bool> _geri = new();
    private float _arkaAks = -1.75f, _dingil = 3.7f;
    private int _bacak, _parca;
    private bool _duruyor;
    private VehicleController? _driven;

    /// <summary>The leg being driven; the count of legs once the route is done.</summary>
    public int Bacak => _bacak;
    public bool Bitti => _bacak >= _bacaklar.Count;

    /// <summary>Sets the route for a level: the vehicle's start (rear axle) and the route's points.</summary>
    public void Rota(Vector3 baslangic, IReadOnlyList<ParkRotaNoktasi> rota, ParkOlcu olcu)
    {
        _bacaklar.Clear();
        _geri.Clear();
        _arkaAks = olcu.ArkaAksZ;
        _dingil = MathF.Max(olcu.OnAksZ - olcu.ArkaAksZ, 1f);
        var from = new Vector3(baslangic.X, 0, baslangic.Z);
        var leg = new List<Vector3> { from };
        for (int i = 0; i < rota.Count; i++)
        {
            if (i > 0 && rota[i].Geri != rota[i - 1].Geri)
            {
                _bacaklar.Add(leg.ToArray());
                _geri.Add(rota[i - 1].Geri);
                leg = new List<Vector3> { leg[^1] };
            }
            leg.Add(rota[i].Konum);
        }
        if (rota.Count > 0) { _bacaklar.Add(leg.ToArray()); _geri.Add(rota[^1].Geri); }
        _bacak = 0;
        _parca = 0;
        _duruyor = false;
    }

    protected override void Start() => Manager ??= Scene.FindFirst<VehicleManager>();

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
        if (!Surus) return;
        var v = Manager?.ActivePlayerVehicle;
        var rb = v?.Rigidbody;
        if (v == null || rb == null) return;
        _driven = v;
        v.ExternalInput = true;
        var rot = rb.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot).Flat().Normalized();
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var rear = (rb.Position + fwd * _arkaAks).Flat();
        float speed = v.ForwardSpeed;

        if (Bitti)
        {
            // Parked: the handbrake alone, as a player holds Space; the vehicle's own hold stops the last creep.
            v.SteerInput = v.ThrottleInput = v.BrakeInput = 0f;
            v.HandbrakeInput = true;
            return;
        }
        var pts = _bacaklar[_bacak];
        bool back = _geri[_bacak];
        if (_duruyor)
        {
            // Stopped between legs: wait until it stands, then set off the other way.
            Dur(v, speed);
            if (MathF.Abs(speed) < 0.1f) _duruyor = false;
            return;
        }

        // Where on the leg the rear axle is, and how far is left to its end.
        float best = float.MaxValue, along = 0f;
        for (int s = _parca; s < pts.Length - 1 && s <= _parca + 3; s++)
        {
            var a = pts[s]; var d = pts[s + 1] - a;
            float len2 = MathF.Max(d.LengthSquared(), 1e-4f);
            float t = Math.Clamp(Vector3.Dot(rear - a, d) / len2, 0f, 1f);
            float dist = Vector3.DistanceSquared(rear, a + d * t);
            if (dist < best) { best = dist; _parca = s; along = t * MathF.Sqrt(len2); }
        }
        float left = Vector3.Distance(pts[_parca], pts[_parca + 1]) - along;
        for (int s = _parca + 1; s < pts.Length - 1; s++) left += Vector3.Distance(pts[s], pts[s + 1]);
        // The end of the leg is reached once the rear axle is at it or past it.
        var endDir = pts[^1] - pts[^2];
        bool past = Vector3.Dot(rear - pts[^1], endDir) > 0f;
        if (left < 0.2f || past && _parca == pts.Length - 2)
        {
            _bacak++;
            _parca = 0;
            _duruyor = true;
            Dur(v, speed);
            return;
        }

        // The point to steer for: the look-ahead distance along the leg, held at its end.
        var carrot = Ileride(pts, _parca, along, Bakis);
        var to = carrot - rear;
        float ax = Vector3.Dot(to, right), az = Vector3.Dot(to, back ? -fwd : fwd);
        float ld = MathF.Max(MathF.Sqrt(ax * ax + az * az), 0.5f);
        float alpha = MathF.Atan2(ax, MathF.Max(az, 0.05f));
        float steer = MathF.Atan(2f * _dingil * MathF.Sin(alpha) / ld) * 180f / MathF.PI;
        v.SteerInput = Math.Clamp(steer / MathF.Max(v.MaxSteerAngle, 1f), -1f, 1f);
        v.HandbrakeInput = false;

        float want = (back ? GeriHiz : Hiz) * Math.Clamp(0.25f + left * 0.25f, 0.3f, 1f);
        float moving = back ? -speed : speed;
        if (!back)
        {
            v.BrakeInput = moving > want + 0.6f ? 0.6f : 0f;
            v.ThrottleInput = moving < want ? Math.Clamp((want - moving) * 0.5f, 0.12f, 0.5f) : 0f;
            if (v.BrakeInput > 0f) v.ThrottleInput = 0f;
        }
        else
        {
            // Backing: the brake pedal reverses; the gas pedal brakes a backing vehicle.
            v.ThrottleInput = moving > want + 0.6f ? 0.3f : 0f;
            v.BrakeInput = v.ThrottleInput > 0f ? 0f : moving < want ? Math.Clamp(0.35f + (want - moving) * 0.5f, 0.35f, 0.8f) : 0.1f;
        }
    }

    // Stops on the brakes with the handbrake on (so the brake pedal never turns into reverse).
    private static void Dur(VehicleController v, float speed)
    {
        v.SteerInput = 0f;
        v.HandbrakeInput = true;
        v.ThrottleInput = speed < -0.3f ? 0.6f : 0f;
        v.BrakeInput = speed > 0.05f ? 1f : 0f;
    }

    private static Vector3 Ileride(Vector3[] pts, int seg, float along, float distance)
    {
        float rest = distance;
        var a = pts[seg];
        var dir = pts[seg + 1] - a;
        float len = dir.Length();
        float t = along;
        while (true)
        {
            if (t + rest <= len || seg >= pts.Length - 2)
            {
                float f = len > 1e-4f ? MathF.Min(t + rest, len) / len : 1f;
                return a + dir * f;
            }
            rest -= len - t;
            seg++;
            a = pts[seg];
            dir = pts[seg + 1] - a;
            len = dir.Length();
            t = 0f;
        }
    }
}
