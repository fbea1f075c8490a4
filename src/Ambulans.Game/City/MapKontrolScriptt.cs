using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>Keeps the top-down map view over its target at a fixed height, turned with the target's heading.</summary>
public sealed class MapKontrolScriptt : Component
{
    public Transform target = null!;
    public float defaultPosY;

    protected override void Start() => defaultPosY = Transform.Position.Y;

    protected override void Update()
    {
        var p = target.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, defaultPosY, p.Z);
        // Straight down, the top of the view along the target's heading, no roll.
        Transform.Rotation = QuaternionEx.Euler(90f, target.EulerAngles.Y, 0f);
    }
}
