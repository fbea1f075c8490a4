using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.CityLife;
using Xunit.Abstractions;

namespace Ambulans.Game.Tests;

/// <summary>
/// The city's loops as the real walker drives them: one walker per loop in a bare scene, a lap
/// recorded. Traffic keeps to its lane and off the kerbs, no two loops' vehicles ever come close enough
/// to stop each other, and people keep to the sidewalks.
/// </summary>
public sealed class CityLifeLayoutTests(ITestOutputHelper output)
{
    /// <summary>Each loop driven once round by the real walker, sampled every physics step.</summary>
    private static List<Vector3>[] Drive(IReadOnlyList<LifeLoop> loops, float laps = 1.05f)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var walkers = new PedestrianController[loops.Count];
        host.Engine.Scenes.Register("Yollar", b =>
        {
            for (int i = 0; i < loops.Count; i++)
            {
                var loop = loops[i];
                var path = b.Object("Yol" + i);
                for (int k = 0; k < loop.Nodes.Length; k++) b.Object("N" + k, path).Transform.LocalPosition = loop.Nodes[k];
                var (at, next) = loop.At(0f);
                var o = b.Object("Yuruyen" + i);
                o.Transform.LocalPosition = at;
                o.Transform.LocalRotation = QuaternionEx.LookRotation(loop.Nodes[next] - at);
                walkers[i] = o.AddComponent(new PedestrianController { m_blok = path.Transform, speed = loop.Speed, lookingSpeed = 6f, currentNode = next });
            }
        });
        host.Start("Yollar");
        var tracks = new List<Vector3>[loops.Count];
        for (int i = 0; i < loops.Count; i++) tracks[i] = new List<Vector3>();
        float longest = 0;
        foreach (var l in loops) longest = MathF.Max(longest, l.Length / l.Speed);
        int steps = (int)(longest * laps / 0.02f);
        for (int s = 0; s < steps; s++)
        {
            host.Step(1, 0.02f);
            for (int i = 0; i < loops.Count; i++)
                if (s * 0.02f * loops[i].Speed < loops[i].Length * laps) tracks[i].Add(walkers[i].Transform.Position);
        }
        return tracks;
    }

    private static float DistanceToLoop(Vector3 p, Vector3[] nodes)
    {
        float best = float.MaxValue;
        for (int i = 0; i < nodes.Length; i++) best = MathF.Min(best, CityLifePlan.DistanceToSegment(p, nodes[i], nodes[(i + 1) % nodes.Length]));
        return best;
    }

    /// <summary>How far a point lies inside the nearest block's raised slab (negative: outside, on the road).</summary>
    private static float InsideBlock(Vector3 p)
    {
        float best = float.MinValue;
        for (int bx = 0; bx < CityPlan.Blocks; bx++)
            for (int bz = 0; bz < CityPlan.Blocks; bz++)
            {
                float x0 = CityPlan.BlockMin(bx), x1 = CityPlan.BlockMax(bx), z0 = CityPlan.BlockMin(bz), z1 = CityPlan.BlockMax(bz);
                float inside = MathF.Min(MathF.Min(p.X - x0, x1 - p.X), MathF.Min(p.Z - z0, z1 - p.Z));
                if (inside > 0) return inside;
                float dx = MathF.Max(MathF.Max(x0 - p.X, p.X - x1), 0), dz = MathF.Max(MathF.Max(z0 - p.Z, p.Z - z1), 0);
                best = MathF.Max(best, -MathF.Sqrt(dx * dx + dz * dz));
            }
        return best;
    }

    [Fact]
    public void Traffic_keeps_its_lane_off_the_kerbs_and_clear_of_every_other_loop()
    {
        var loops = CityLifePlan.Traffic;
        var tracks = Drive(loops);
        float worstLane = 0, worstKerb = float.MaxValue;
        for (int i = 0; i < loops.Count; i++)
            foreach (var p in tracks[i])
            {
                worstLane = MathF.Max(worstLane, DistanceToLoop(p, loops[i].Path));
                worstKerb = MathF.Min(worstKerb, -InsideBlock(p));
            }
        float closest = float.MaxValue;
        for (int i = 0; i < loops.Count; i++)
            for (int j = i + 1; j < loops.Count; j++)
                foreach (var p in tracks[i])
                    foreach (var q in tracks[j])
                    {
                        float dx = p.X - q.X, dz = p.Z - q.Z;
                        if (MathF.Abs(dx) > 4 || MathF.Abs(dz) > 4) continue;
                        closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
                    }
        output.WriteLine($"lane {worstLane:F2} kerb {worstKerb:F2} closest {closest:F2}");
        Assert.True(worstLane < 1.0f, $"a vehicle strays {worstLane:F2} m from its loop");
        // Centre line at least half a car's width (plus a little) from every kerb.
        Assert.True(worstKerb > 0.6f, $"a vehicle's centre comes within {worstKerb:F2} m of a kerb");
        // Two loops' vehicles side by side still have the width of a bus between their centre lines.
        Assert.True(closest > 2.6f, $"two loops come within {closest:F2} m of each other");
    }

    [Fact]
    public void People_keep_to_the_sidewalk_band()
    {
        var loops = CityLifePlan.Sidewalks;
        var tracks = Drive(loops);
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < loops.Count; i++)
            foreach (var p in tracks[i])
            {
                float d = InsideBlock(p);
                min = MathF.Min(min, d);
                max = MathF.Max(max, d);
            }
        output.WriteLine($"sidewalk band {min:F2} .. {max:F2}");
        // Inside the block, clear of the kerb's lamps, and never past the 3 m sidewalk into yards and walls.
        Assert.InRange(min, 1.0f, 3f);
        Assert.InRange(max, 1.0f, 3.0f);
    }
}
