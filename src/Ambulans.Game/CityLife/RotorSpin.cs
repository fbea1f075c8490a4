using Ambulans.Engine;

namespace Ambulans.Game.CityLife;

/// <summary>Turns a rotor about one of its own axes at a steady rate (game time, so a pause stops it).</summary>
public sealed class RotorSpin : Component
{
    /// <summary>Degrees per second about the local Y axis (main rotor) or X axis (tail rotor).</summary>
    public float degreesPerSecond = 900f;
    public bool aboutX;

    protected override void Update()
    {
        float a = degreesPerSecond * Time.DeltaTime;
        if (aboutX) Transform.Rotate(a, 0, 0);
        else Transform.Rotate(0, a, 0);
    }
}
