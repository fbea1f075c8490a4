using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// Area types of the navigation mesh. An area mask has bit <c>n</c> set for area type <c>n</c>; mask 1 is
/// the first area type only. Types from 3 up are free for the game to name.
/// </summary>
public static class NavAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    /// <summary>The number of area types a mask can hold.</summary>
    public const int Count = 32;
    /// <summary>A mask that accepts every area type.</summary>
    public const int AllAreas = -1;

    /// <summary>The mask holding only the given area type.</summary>
    public static int Mask(int area) => 1 << area;
}

/// <summary>The result of sampling the navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>The nearest point on the mesh.</summary>
    public Vector3 Position;
    /// <summary>Straight-line distance from the sampled point to <see cref="Position"/>.</summary>
    public float Distance;
    /// <summary>The area type under <see cref="Position"/>.</summary>
    public int Area;
    public bool Hit;
}
