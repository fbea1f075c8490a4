using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class NavMeshTests
{
    // A 20 × 20 park (area 0) at y = 0 with a 10 × 10 sidewalk (area 3) east of it at y = 0.15, and a
    // 2 × 2 kiosk carving the park's middle.
    private static NavMesh Park()
    {
        var b = new NavMeshBuilder();
        b.Settings.AgentRadius = 0f;
        b.AddBox(Vector3.Zero, new Vector2(20, 20));
        b.AddBox(new Vector3(15, 0.15f, 0), new Vector2(10, 10), area: 3);
        b.AddObstacleBox(Vector3.Zero, new Vector3(2, 3, 2));
        return b.Build();
    }

    public static TheoryData<Vector3, float, int, bool, Vector3> Samples => new()
    {
        // point, max distance, mask, found, expected position (when found)
        { new Vector3(5, 0.5f, 5), 1f, 1, true, new Vector3(5, 0, 5) },          // above the park: straight down
        { new Vector3(5, 3f, 5), 2.9f, 1, false, default },                      // too high above it
        { new Vector3(-13, 0, 4), 3.5f, 1, true, new Vector3(-10, 0, 4) },       // beside it: to the edge
        { new Vector3(-13, 0, 4), 2.9f, 1, false, default },                     // not within reach
        { new Vector3(0, 0, 0), 0.5f, 1, false, default },                       // inside the kiosk
        { new Vector3(0, 0, 0), 1.5f, -1, true, new Vector3(0, 0, -1) },         // to the kiosk's edge (first of four ties)
        { new Vector3(15, 0.15f, 0), 1f, 1, false, default },                    // sidewalk excluded by mask 1
        { new Vector3(15, 0.15f, 0), 1f, NavAreas.Mask(3), true, new Vector3(15, 0.15f, 0) },
        { new Vector3(12, 0.15f, 0), 3f, 1, true, new Vector3(10, 0, 0) },       // mask 1 from the sidewalk: back to the park
        { new Vector3(500, 0, 0), 1000f, NavAreas.Mask(5), false, default },     // no area of that type anywhere
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_point_of_the_masked_areas_within_the_distance(Vector3 p, float max, int mask, bool found, Vector3 expected)
    {
        var mesh = Park();
        Assert.Equal(found, mesh.SamplePosition(p, max, mask, out var hit));
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        Assert.True(Vector3.Distance(expected, hit.Position) < 0.01f, $"got {hit.Position}");
        Assert.Equal(Vector3.Distance(p, hit.Position), hit.Distance, 1e-4f);
        Assert.True(hit.Distance <= max);
    }

    // Terraces at several heights over more than one tile, turned and round shapes, two area types and
    // holes: sampling must find the same nearest cell as a look at every cell of the mesh.
    private static NavMesh Terraces()
    {
        var b = new NavMeshBuilder();
        b.Settings.AgentRadius = 0.3f;
        b.AddBox(Vector3.Zero, new Vector2(30, 24));
        b.AddBox(new Vector3(-6, 1.2f, 4), new Vector2(10, 7), yawDegrees: 30f);
        b.AddBox(new Vector3(20, 0.15f, -3), new Vector2(14, 5), area: 3);
        b.AddCircle(new Vector3(8, 2.5f, 9), 4f);
        b.AddCircle(new Vector3(-20, -0.6f, -8), 5f, area: 3);
        b.AddObstacleBox(new Vector3(3, 0, -4), new Vector3(3, 2, 6), yawDegrees: 15f);
        b.AddObstacleCircle(new Vector3(-9, 0, -6), 1.5f, 2f);
        return b.Build();
    }

    public static TheoryData<string, float, int> SampleSweeps => new()
    {
        // which mask, the largest distance tried, seed
        { "every area", 3f, 1 },
        { "every area", 16f, 2 },
        { "park only", 8f, 3 },
        { "sidewalk only", 25f, 4 },
    };

    [Theory]
    [MemberData(nameof(SampleSweeps))]
    public void Sampling_finds_what_a_look_at_every_cell_finds(string which, float maxReach, int seed)
    {
        var mesh = Terraces();
        int mask = which switch { "park only" => 1, "sidewalk only" => NavAreas.Mask(3), _ => -1 };
        var rng = new Random(seed);
        for (int i = 0; i < 1500; i++)
        {
            var p = new Vector3(rng.NextSingle() * 70 - 35, rng.NextSingle() * 8 - 3, rng.NextSingle() * 50 - 25);
            float max = 0.2f + rng.NextSingle() * maxReach;
            bool found = mesh.SamplePosition(p, max, mask, out var hit);
            float nearest = NearestByEveryCell(mesh, p, mask);
            if (MathF.Abs(nearest - max) < 1e-3f) continue; // on the edge of reach either answer is right
            Assert.True(found == nearest <= max, $"{p} within {max}: found {found}, nearest cell at {nearest}");
            if (!found) continue;
            Assert.True(MathF.Abs(hit.Distance - nearest) < 1e-3f, $"{p} within {max}: {hit.Distance} against {nearest}");
            Assert.True(mesh.IsWalkable(hit.Position, mask, out float h, out _) && h == hit.Position.Y, $"{p} -> {hit.Position}");
        }
    }

    private static float NearestByEveryCell(NavMesh mesh, Vector3 p, int mask)
    {
        float best = float.PositiveInfinity, half = mesh.CellSize / 2;
        for (int cz = 0; cz < mesh.CellsZ; cz++)
            for (int cx = 0; cx < mesh.CellsX; cx++)
            {
                int id = mesh.CellId(cx, cz);
                if (!mesh.Accepts(id, mask)) continue;
                float gx = MathF.Max(0, MathF.Abs(p.X - mesh.CenterX(cx)) - half);
                float gz = MathF.Max(0, MathF.Abs(p.Z - mesh.CenterZ(cz)) - half);
                float gy = p.Y - mesh.HeightOf(id);
                best = MathF.Min(best, MathF.Sqrt(gx * gx + gy * gy + gz * gz));
            }
        return best;
    }

    [Fact]
    public void Sampled_points_lie_on_the_mesh_and_turned_boxes_cover_their_own_footprint()
    {
        var b = new NavMeshBuilder();
        // 20 × 2 strip turned 90°: it runs along Z.
        b.AddBox(new Vector3(0, 2, 0), new Vector2(20, 2), yawDegrees: 90f);
        var mesh = b.Build();
        Assert.True(mesh.IsWalkable(new Vector3(0.5f, 0, 9f), -1, out var h, out _));
        Assert.Equal(2f, h);
        Assert.False(mesh.IsWalkable(new Vector3(5f, 0, 0), -1, out _, out _));
        var rng = new Random(4);
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 6 - 1, rng.NextSingle() * 30 - 15);
            if (mesh.SamplePosition(p, 12f, -1, out var hit))
                Assert.True(mesh.IsWalkable(hit.Position, -1, out _, out _), $"{p} -> {hit.Position}");
        }
    }

    [Fact]
    public void Paths_go_around_obstacles_and_a_cut_off_goal_gives_a_partial_path_to_the_nearest_point()
    {
        var b = new NavMeshBuilder();
        b.AddBox(Vector3.Zero, new Vector2(30, 30));
        b.AddObstacleBox(Vector3.Zero, new Vector3(1, 2, 24)); // a wall with gaps at both ends
        b.AddBox(new Vector3(40, 0, 0), new Vector2(4, 4));    // an island nobody can walk to
        var mesh = b.Build();
        var corners = new List<Vector3>();

        Assert.True(mesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), -1, corners));
        Assert.True(corners.Count >= 3, "a path around the wall turns");
        Assert.Equal(new Vector3(-8, 0, 0), corners[0]);
        Assert.Equal(new Vector3(8, 0, 0), corners[^1]);
        float length = 0;
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(mesh.IsLineClear(corners[i - 1], corners[i], -1), $"leg {i} crosses the wall");
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        Assert.InRange(length, 2 * MathF.Sqrt(64 + 144), 2 * MathF.Sqrt(64 + 144) + 3f); // about as short as the way round

        Assert.False(mesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(40, 0, 0), -1, corners));
        Assert.True(corners[^1].X > 14f && MathF.Abs(corners[^1].Z) < 1f, $"ends at the near edge, got {corners[^1]}");
    }

    [Fact]
    public void Straight_lines_stop_at_holes_height_jumps_and_excluded_areas()
    {
        var b = new NavMeshBuilder();
        b.Settings.AgentRadius = 0f;
        b.AddBox(Vector3.Zero, new Vector2(20, 4));
        b.AddBox(new Vector3(12, 1f, 0), new Vector2(4, 4));        // a ledge too high to step onto
        b.AddBox(new Vector3(0, 0, 6), new Vector2(4, 8), area: 3);
        b.AddObstacleCircle(new Vector3(5, 0, 0), 0.5f, 1f);
        var mesh = b.Build();
        Assert.True(mesh.IsLineClear(new Vector3(-9, 0, 1.5f), new Vector3(9, 0, 1.5f), -1));
        Assert.False(mesh.IsLineClear(new Vector3(-9, 0, 0), new Vector3(9, 0, 0), -1));
        Assert.False(mesh.IsLineClear(new Vector3(8, 0, 1.5f), new Vector3(12, 1, 1.5f), -1));
        Assert.True(mesh.IsLineClear(new Vector3(0, 0, 0.5f), new Vector3(0, 0, 8), -1));
        Assert.False(mesh.IsLineClear(new Vector3(0, 0, 0.5f), new Vector3(0, 0, 8), NavAreas.Mask(0)));
    }
}
