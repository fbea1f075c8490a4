using System.Numerics;

namespace Ambulans.Engine;

/// <summary>The footprint shape of a navigation area or obstacle.</summary>
public enum NavShape { Box, Circle }

/// <summary>
/// Marks a flat walkable region of the scene (a park, a square, a sidewalk, the beach) for the
/// navigation mesh. The surface lies at the object's height; the footprint is centred on the object and
/// turned with its yaw. Read when the scene's <see cref="NavMeshSurface"/> bakes.
/// </summary>
public sealed class NavMeshArea : Component
{
    public NavShape Shape = NavShape.Box;
    /// <summary>Width (X) and depth (Z) of a box, in metres, before the object's scale.</summary>
    public Vector2 Size = new(10f, 10f);
    /// <summary>Radius of a circle, in metres, before the object's scale.</summary>
    public float Radius = 5f;
    /// <summary>The area type (0 to 31); masks select areas by type.</summary>
    public int Area = NavAreas.Walkable;

    internal void AddTo(NavMeshBuilder b)
    {
        var t = Transform;
        var scale = t.LossyScale;
        if (Shape == NavShape.Circle) b.AddCircle(t.Position, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), Area);
        else b.AddBox(t.Position, new Vector2(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Z)), Area, t.EulerAngles.Y);
    }
}

/// <summary>
/// Something that stands on the walkable areas and that agents walk around (a tree, a bench, a kiosk).
/// It carves the mesh when the scene bakes; moving it later does not re-carve.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public NavShape Shape = NavShape.Box;
    /// <summary>Full size of a box, in metres, before the object's scale; it stands on the object's position.</summary>
    public Vector3 Size = Vector3.One;
    public float Radius = 0.5f;
    public float Height = 2f;

    internal void AddTo(NavMeshBuilder b)
    {
        var t = Transform;
        var scale = t.LossyScale;
        if (Shape == NavShape.Circle) b.AddObstacleCircle(t.Position, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), Height * MathF.Abs(scale.Y));
        else b.AddObstacleBox(t.Position, Size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)), t.EulerAngles.Y);
    }
}
