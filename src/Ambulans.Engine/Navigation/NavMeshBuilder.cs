using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Settings of a navigation mesh bake.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Edge of one grid cell in metres; smaller is finer and costs more memory.</summary>
    public float CellSize = 0.5f;
    /// <summary>Obstacles are widened by this much so an agent's body keeps clear of them.</summary>
    public float AgentRadius = 0.3f;
    /// <summary>The largest height difference between neighbouring cells an agent steps over (curbs).</summary>
    public float MaxStepHeight = 0.45f;
}

/// <summary>
/// Collects walkable shapes and obstacles, then bakes them into a <see cref="NavMesh"/>. Shapes are
/// flat footprints at a height; later shapes win where they overlap; obstacles carve every shape.
/// </summary>
public sealed class NavMeshBuilder
{
    internal enum ShapeKind { Box, Circle }

    internal readonly struct Shape
    {
        public Shape(ShapeKind kind, Vector3 center, Vector2 halfSize, float yawDegrees, int area, float height)
        {
            Kind = kind; Center = center; HalfSize = halfSize; Area = area; Height = height;
            var a = yawDegrees * Mathf.Deg2Rad;
            Cos = MathF.Cos(a); Sin = MathF.Sin(a);
        }

        public readonly ShapeKind Kind;
        public readonly Vector3 Center;
        /// <summary>Half extents along the local X and Z axes; for a circle X is the radius.</summary>
        public readonly Vector2 HalfSize;
        public readonly float Cos, Sin;
        public readonly int Area;
        /// <summary>For obstacles, how tall they stand above <see cref="Center"/>'s height.</summary>
        public readonly float Height;

        /// <summary>Whether the horizontal point lies inside the footprint widened by <paramref name="grow"/>.</summary>
        public bool Contains(float x, float z, float grow)
        {
            float dx = x - Center.X, dz = z - Center.Z;
            if (Kind == ShapeKind.Circle)
            {
                var r = HalfSize.X + grow;
                return dx * dx + dz * dz <= r * r;
            }
            // Into the shape's frame: a positive yaw turns right (clockwise from above) in this world.
            float lx = dx * Cos - dz * Sin, lz = dx * Sin + dz * Cos;
            return MathF.Abs(lx) <= HalfSize.X + grow && MathF.Abs(lz) <= HalfSize.Y + grow;
        }

        public void Bounds(float grow, out Vector2 min, out Vector2 max)
        {
            if (Kind == ShapeKind.Circle)
            {
                var r = HalfSize.X + grow;
                min = new Vector2(Center.X - r, Center.Z - r);
                max = new Vector2(Center.X + r, Center.Z + r);
                return;
            }
            float hx = HalfSize.X + grow, hz = HalfSize.Y + grow;
            float ex = MathF.Abs(Cos) * hx + MathF.Abs(Sin) * hz, ez = MathF.Abs(Sin) * hx + MathF.Abs(Cos) * hz;
            min = new Vector2(Center.X - ex, Center.Z - ez);
            max = new Vector2(Center.X + ex, Center.Z + ez);
        }
    }

    internal readonly List<Shape> Areas = new();
    internal readonly List<Shape> Obstacles = new();

    public NavMeshBuildSettings Settings { get; } = new();
    public int AreaCount => Areas.Count;

    /// <summary>A walkable rectangle centred on <paramref name="center"/> (its height is the surface), turned by a yaw in degrees.</summary>
    public NavMeshBuilder AddBox(Vector3 center, Vector2 size, int area = NavAreas.Walkable, float yawDegrees = 0f)
    {
        CheckArea(area);
        Areas.Add(new Shape(ShapeKind.Box, center, size * 0.5f, yawDegrees, area, 0f));
        return this;
    }

    /// <summary>A walkable disc (round squares, islands).</summary>
    public NavMeshBuilder AddCircle(Vector3 center, float radius, int area = NavAreas.Walkable)
    {
        CheckArea(area);
        Areas.Add(new Shape(ShapeKind.Circle, center, new Vector2(radius, radius), 0f, area, 0f));
        return this;
    }

    /// <summary>A box that stands on the mesh and carves it; <paramref name="center"/> is the middle of its base.</summary>
    public NavMeshBuilder AddObstacleBox(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        Obstacles.Add(new Shape(ShapeKind.Box, center, new Vector2(size.X, size.Z) * 0.5f, yawDegrees, 0, size.Y));
        return this;
    }

    /// <summary>An upright cylinder that carves the mesh (trees, posts, fountains).</summary>
    public NavMeshBuilder AddObstacleCircle(Vector3 center, float radius, float height)
    {
        Obstacles.Add(new Shape(ShapeKind.Circle, center, new Vector2(radius, radius), 0f, 0, height));
        return this;
    }

    public void Clear() { Areas.Clear(); Obstacles.Clear(); }

    /// <summary>Bakes the collected shapes.</summary>
    public NavMesh Build() => new(this);

    private static void CheckArea(int area)
    {
        if (area < 0 || area >= NavAreas.Count) throw new ArgumentOutOfRangeException(nameof(area), "Area types run from 0 to 31.");
    }
}
