namespace Ambulans.Game.Visualiser;

/// <summary>Which template the bars are copied from.</summary>
public enum PillarTypes
{
    Cylinder = 0,
    Box = 1,
}
