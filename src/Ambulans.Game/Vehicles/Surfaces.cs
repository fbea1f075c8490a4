namespace Ambulans.Game.Vehicles;

/// <summary>
/// Contact figures for what a vehicle's body meets. The physics takes the larger friction and the larger
/// bounce of the two bodies in a contact, so a wall slides only when both it and the body are slippery;
/// the wheels never touch through these (they ride on rays), so a slippery wall or road costs no grip.
/// </summary>
public static class Surfaces
{
    /// <summary>Walls, barriers and the solid scenery the body brushes: low, so a glancing hit slides along.</summary>
    public const float WallFriction = 0.05f;
    /// <summary>The vehicle body's own friction.</summary>
    public const float BodyFriction = 0.05f;
    /// <summary>A little bounce off a wall, enough to part from it after a glancing hit, too little to fling a head-on crash back.</summary>
    public const float BodyBounce = 0.15f;
}
