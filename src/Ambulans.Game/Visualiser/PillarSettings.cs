namespace Ambulans.Game.Visualiser;

/// <summary>The bars' layout and response.</summary>
public struct PillarSettings
{
    public PillarTypes type;
    public Shapes shape;
    /// <summary>Ring radius, or half the row's length, in metres.</summary>
    public float radius;
    /// <summary>Number of bars; its integer part is used.</summary>
    public float amount;
    /// <summary>Gain from spectrum magnitude to bar height.</summary>
    public float sensitivity;
    /// <summary>Easing rate towards the target height, per second.</summary>
    public float speed;

    public void Reset()
    {
        type = PillarTypes.Box;
        shape = Shapes.Circle;
        radius = 20;
        amount = 64;
        sensitivity = 40;
        speed = 5;
    }
}
