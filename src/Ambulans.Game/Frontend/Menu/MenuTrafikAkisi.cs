using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Frontend.Menu;

/// <summary>Drives a menu-backdrop car along the street at a steady speed, wrapping round at the street's ends.</summary>
public sealed class MenuTrafikAkisi : Component
{
    /// <summary>Metres per second along world X (negative drives the other way).</summary>
    public float Hiz = 6f;
    public float MinX = -26f;
    public float MaxX = 26f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X += Hiz * Time.DeltaTime;
        if (p.X > MaxX) p.X = MinX;
        else if (p.X < MinX) p.X = MaxX;
        Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z);
    }
}
