using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Stunt;

/// <summary>
/// A moving obstacle on a kinematic body: slides across the road, sweeps its arm round a post at the
/// road's edge or swings from a gantry, on game time (a pause stops it). Moved in the physics step so
/// it pushes the vehicle like a solid thing. It can also tell where it will be, so the demo driver can
/// wait for a gap.
/// </summary>
public sealed class StuntEngel : Component
{
    public StuntEngelTuru Tur = StuntEngelTuru.Kayan;
    /// <summary>Sliding: metres either side. Sweeping: degrees per second. Swinging: degrees either side.</summary>
    public float Genlik = 3f;
    /// <summary>Seconds for a full slide or swing there and back.</summary>
    public float Periyot = 3f;
    /// <summary>Where in its cycle it starts (0..1).</summary>
    public float Faz;
    /// <summary>Where it stands across the road: metres right of the centre.</summary>
    public float Kayma;
    /// <summary>The sweeping arm's length (metres).</summary>
    public float KolBoyu = 8f;

    /// <summary>How deep along the road the obstacle can strike (the arm sweeps a disc round its post).</summary>
    public float Derinlik => Tur switch
    {
        StuntEngelTuru.Kayan => StuntEngelKiti.BlokBoyu.Z,
        StuntEngelTuru.Sarkac => StuntEngelKiti.SarkacYaricapi * 2f,
        StuntEngelTuru.Donen => KolBoyu * 2f,
        _ => 2f,
    };

    private Vector3 _p0;
    private Quaternion _r0;
    private float _t;

    /// <summary>Where it stands at rest, and the road's right there.</summary>
    public Vector3 Taban => _p0;
    public Vector3 YolSagi => Vector3.Transform(Vector3.UnitX, _r0);

    protected override void Awake()
    {
        _p0 = Transform.LocalPosition;
        _r0 = Transform.LocalRotation;
        Place();
    }

    protected override void FixedUpdate()
    {
        _t += Time.DeltaTime;
        Place();
    }

    private float Cycle(float t) => MathF.Sin((t / Periyot + Faz) * MathF.Tau);
    private float ArmAngle(float t) => Genlik * t + Faz * 360f;

    private void Place()
    {
        switch (Tur)
        {
            case StuntEngelTuru.Kayan:
                Transform.LocalPosition = _p0 + Vector3.Transform(Vector3.UnitX, _r0) * (Genlik * Cycle(_t));
                break;
            case StuntEngelTuru.Donen:
                Transform.LocalRotation = _r0 * Quaternion.CreateFromAxisAngle(Vector3.UnitY, ArmAngle(_t) * Mathf.Deg2Rad);
                break;
            case StuntEngelTuru.Sarkac:
                Transform.LocalRotation = _r0 * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Genlik * Cycle(_t) * Mathf.Deg2Rad);
                break;
        }
    }

    /// <summary>
    /// Whether, <paramref name="sonra"/> seconds from now, it strikes a box standing on the road: across
    /// <paramref name="serit"/> ± <paramref name="yariGenislik"/> metres right of the road's centre, along the road
    /// from <paramref name="arka"/> to <paramref name="on"/> metres past the obstacle (negative before it), and up to
    /// <paramref name="ust"/> metres over the road. The real shapes, no margin: the caller sizes the box with its own.
    /// </summary>
    public bool Carpar(float sonra, float serit, float yariGenislik, float arka, float on, float ust)
    {
        float t = _t + sonra;
        float x0 = serit - yariGenislik, x1 = serit + yariGenislik;
        switch (Tur)
        {
            case StuntEngelTuru.Kayan:
                {
                    float x = Kayma + Genlik * Cycle(t);
                    var b = StuntEngelKiti.BlokBoyu / 2f;
                    return x + b.X > x0 && x - b.X < x1 && on > -b.Z && arka < b.Z;
                }
            case StuntEngelTuru.Sarkac:
                {
                    // The weight: a ball on the end of the rod, swinging across the road.
                    float a = Genlik * Cycle(t) * Mathf.Deg2Rad;
                    float bx = Kayma + StuntEngelKiti.SarkacKolu * MathF.Sin(a);
                    float by = StuntEngelKiti.SarkacYuksekligi - StuntEngelKiti.SarkacKolu * MathF.Cos(a);
                    float dx = bx - Math.Clamp(bx, x0, x1), dy = by - Math.Clamp(by, 0f, ust), dz = Math.Clamp(0f, arka, on);
                    float r = StuntEngelKiti.SarkacYaricapi;
                    return dx * dx + dy * dy + dz * dz < r * r;
                }
            case StuntEngelTuru.Donen:
                {
                    // The arm, a bar from the post at the road's edge, against the box grown by the bar's half thickness.
                    float a = ArmAngle(t) * Mathf.Deg2Rad;
                    const float bar = 0.35f;
                    return SegmentMeetsBox(Kayma, 0f, Kayma + KolBoyu * MathF.Sin(a), KolBoyu * MathF.Cos(a), x0 - bar, x1 + bar, arka - bar, on + bar);
                }
            default:
                return false;
        }
    }

    // Whether the segment (ax, az)-(bx, bz) crosses the rectangle [x0, x1] × [z0, z1] (clipped along its length).
    private static bool SegmentMeetsBox(float ax, float az, float bx, float bz, float x0, float x1, float z0, float z1)
    {
        float lo = 0f, hi = 1f;
        static bool Clip(float p, float d, float min, float max, ref float lo, ref float hi)
        {
            if (MathF.Abs(d) < 1e-6f) return p >= min && p <= max;
            float u0 = (min - p) / d, u1 = (max - p) / d;
            if (u0 > u1) (u0, u1) = (u1, u0);
            lo = MathF.Max(lo, u0);
            hi = MathF.Min(hi, u1);
            return lo <= hi;
        }
        return Clip(ax, bx - ax, x0, x1, ref lo, ref hi) && Clip(az, bz - az, z0, z1, ref lo, ref hi);
    }
}
