using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Stunt;

/// <summary>
/// A moving obstacle on a kinematic body: slides across the road, sweeps round its post or swings
/// from its gantry, on game time (a pause stops it). Moved in the physics step so it pushes the
/// vehicle like a solid thing.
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

    private Vector3 _p0;
    private Quaternion _r0;
    private float _t;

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

    private void Place()
    {
        float cycle = MathF.Sin((_t / Periyot + Faz) * MathF.Tau);
        switch (Tur)
        {
            case StuntEngelTuru.Kayan:
                Transform.LocalPosition = _p0 + Vector3.Transform(Vector3.UnitX, _r0) * (Genlik * cycle);
                break;
            case StuntEngelTuru.Donen:
                Transform.LocalRotation = _r0 * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Genlik * _t + Faz * 360f) * Mathf.Deg2Rad);
                break;
            case StuntEngelTuru.Sarkac:
                Transform.LocalRotation = _r0 * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Genlik * cycle * Mathf.Deg2Rad);
                break;
        }
    }
}
