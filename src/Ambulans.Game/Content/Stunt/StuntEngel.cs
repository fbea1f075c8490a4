using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Stunt;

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
    /// Whether, <paramref name="sonra"/> seconds from now, it stands across a lane <paramref name="serit"/>
    /// metres right of the road's centre, for a vehicle <paramref name="yariGenislik"/> metres either side of it.
    /// Erring on the side of caution.
    /// </summary>
    public bool SeritKapali(float sonra, float serit, float yariGenislik)
    {
        float t = _t + sonra;
        switch (Tur)
        {
            case StuntEngelTuru.Kayan:
                {
                    float x = Kayma + Genlik * Cycle(t);
                    return MathF.Abs(x - serit) < StuntEngelKiti.BlokBoyu.X / 2f + yariGenislik + 0.3f;
                }
            case StuntEngelTuru.Sarkac:
                {
                    float a = Genlik * Cycle(t) * Mathf.Deg2Rad;
                    float x = Kayma + StuntEngelKiti.SarkacKolu * MathF.Sin(a);
                    float bottom = StuntEngelKiti.SarkacYuksekligi - StuntEngelKiti.SarkacKolu * MathF.Cos(a) - StuntEngelKiti.SarkacYaricapi;
                    return bottom < 3.2f && MathF.Abs(x - serit) < StuntEngelKiti.SarkacYaricapi + yariGenislik + 0.4f;
                }
            case StuntEngelTuru.Donen:
                {
                    // The arm reaches across the lane whenever its sideways reach passes the lane's near edge.
                    float a = ArmAngle(t) * Mathf.Deg2Rad;
                    float reach = KolBoyu * MathF.Sin(a);
                    float toLane = serit - Kayma;
                    if (MathF.Sign(reach) != MathF.Sign(toLane)) return false;
                    return MathF.Abs(reach) + 0.5f >= MathF.Abs(toLane) - yariGenislik;
                }
            default:
                return false;
        }
    }
}
