namespace Ambulans.Game.Visualiser;

/// <summary>How the bars stand: a straight row, a half ring or a full ring around the world origin.</summary>
public enum Shapes
{
    Wall = 0,
    HalfCircle = 1,
    Circle = 2,
}
