using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Profile;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Emergency;

/// <summary>
/// What the traffic knows of the ambulance: where it is, which way it faces and goes, and whether its
/// siren is sounding (the siren lights alone do not count). One per scene, read by every traffic
/// vehicle that makes way for it, so the profile and the vehicle are looked up once a step.
/// </summary>
public sealed class AcilDurumSinyali : Component
{
    private VehicleManager? _manager;

    /// <summary>Whether a player vehicle is on the road with its siren tone on.</summary>
    public bool SirenCaliyor { get; private set; }
    public Vector3 Konum { get; private set; }
    /// <summary>The flat unit direction the vehicle faces.</summary>
    public Vector3 Yon { get; private set; } = Vector3.UnitZ;
    public float Hiz { get; private set; }

    /// <summary>Sets the state directly (tests without a vehicle).</summary>
    public void Ayarla(bool siren, Vector3 position, Vector3 facing, float speed)
    {
        SirenCaliyor = siren;
        Konum = position;
        Yon = Flat(facing);
        Hiz = speed;
    }

    /// <summary>While set, the state is left as <see cref="Ayarla"/> put it.</summary>
    public bool Elle;

    protected override void FixedUpdate()
    {
        if (Elle) return;
        var v = (_manager ??= Scene.FindFirst<VehicleManager>())?.ActivePlayerVehicle;
        if (v == null || v.IsDestroyed) { SirenCaliyor = false; return; }
        SirenCaliyor = Prefs.GetInt(ProfileKeys.SirenSesDurum) != 0;
        Konum = v.Transform.Position;
        Yon = Flat(v.Transform.Forward);
        Hiz = v.SpeedKmh / 3.6f;
    }

    private static Vector3 Flat(Vector3 d)
    {
        d.Y = 0;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
