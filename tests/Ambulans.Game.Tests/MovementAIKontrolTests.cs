using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

public class MovementAIKontrolTests
{
    /// <summary>A flat 200 × 200 mesh of the first area type around the origin, plus one wanderer.</summary>
    private static (HeadlessHost Host, AIKontrol Ai) Wanderer(int walkRadius, Vector3 at, Action<SceneBuilder>? extra = null, int seed = 7)
    {
        AIKontrol ai = null!;
        var host = new HeadlessHost(new EngineOptions { Seed = seed }, register: e => e.Scenes.Register("Park", b =>
        {
            b.Object("NavMesh").AddComponent<NavMeshSurface>();
            b.Object("Park").AddComponent(new NavMeshArea { Size = new Vector2(200, 200) });
            extra?.Invoke(b);
            var w = b.Object("Wanderer").At(at);
            var agent = w.AddComponent(new NavMeshAgent { Speed = 2f });
            ai = w.AddComponent(new AIKontrol { agent = agent, walkRadius = walkRadius });
        }));
        host.Start("Park");
        return (host, ai);
    }

    [Fact]
    public void With_the_default_radius_every_frame_brings_a_new_destination_within_two_units()
    {
        var (host, ai) = Wanderer(walkRadius: new AIKontrol().walkRadius, at: Vector3.Zero);
        using var _ = host;
        Assert.Equal(1, ai.walkRadius);
        var last = ai.finalPosition;
        for (int f = 0; f < 120; f++)
        {
            var before = ai.Transform.Position;
            host.Step();
            Assert.NotEqual(last, ai.finalPosition);
            Assert.True(Vector3.Distance(before, ai.finalPosition) <= 2f + 0.05f, $"frame {f}: {ai.finalPosition}");
            Assert.Equal(ai.finalPosition, ai.agent.Destination);
            last = ai.finalPosition;
        }
        Assert.True(Vector3.Distance(Vector3.Zero, ai.Transform.Position) < 10f, "it shuffles about its place");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData(20.0f, false)]
    [InlineData(19.99f, true)]
    public void A_new_pick_needs_the_last_destination_strictly_closer_than_20_units(float distance, bool picks)
    {
        var (host, ai) = Wanderer(walkRadius: 1, at: Vector3.Zero);
        using var _ = host;
        ai.agent.IsStopped = true;
        Assert.True(ai.agent.Warp(Vector3.Zero));
        var set = new Vector3(distance, 0, 0);
        ai.finalPosition = set;
        host.Step();
        Assert.Equal(picks, ai.finalPosition != set);
    }

    [Fact]
    public void A_large_radius_walks_long_legs_and_picks_again_only_within_20_units_of_the_goal()
    {
        var (host, ai) = Wanderer(walkRadius: 40, at: Vector3.Zero);
        using var _ = host;
        ai.agent.Speed = 6f;
        int picks = 0, framesOnLeg = 0, longestLeg = 0;
        var goal = ai.finalPosition;
        for (int f = 0; f < 60 * 30; f++)
        {
            var distBefore = Vector3.Distance(ai.Transform.Position, goal);
            host.Step();
            if (ai.finalPosition == goal) { framesOnLeg++; continue; }
            Assert.True(distBefore < 20.5f, $"re-targeted {distBefore:0.0} units from the goal");
            picks++;
            longestLeg = Math.Max(longestLeg, framesOnLeg);
            framesOnLeg = 0;
            goal = ai.finalPosition;
        }
        Assert.True(picks >= 3, $"{picks} picks");
        Assert.True(longestLeg > 30, "a leg lasts many frames, not one");
        Assert.InRange(MathF.Abs(ai.Transform.Position.X), 0f, 100f);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Destinations_come_only_from_the_first_area_type()
    {
        // The wanderer stands on a sidewalk (area 3) beside the park (area 0).
        var (host, ai) = Wanderer(walkRadius: 8, at: new Vector3(103, 0, 0), extra: b =>
            b.Object("Sidewalk").At(new Vector3(105, 0, 0)).AddComponent(new NavMeshArea { Size = new Vector2(10, 40), Area = 3 }));
        using var _ = host;
        ai.agent.Speed = 0f;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            Assert.True(ai.finalPosition.X <= 100f, $"picked {ai.finalPosition} off the park");
        }
    }

    [Fact]
    public void Off_the_mesh_it_retries_every_frame_and_starts_wandering_once_the_mesh_is_within_reach()
    {
        var (host, ai) = Wanderer(walkRadius: 5, at: new Vector3(150, 0, 0));
        using var _ = host;
        host.Step(30);
        Assert.Equal(new Vector3(999, 999, 999), ai.finalPosition);
        Assert.False(ai.agent.HasPath);
        // One bounded pick when the scene started and one on each later frame, no more: the random
        // stream has moved on by exactly that many draws.
        var reference = new GameRandom(7);
        var drawn = Vector3.Zero;
        for (int d = 0; d < 31 * AIKontrol.DrawsPerPick; d++) drawn += reference.InsideUnitSphere;
        Assert.Equal(reference.Value, host.Engine.Random.Value);

        // 101.5 is half a metre off the park's edge: within the radius and within the agent's reach.
        ai.Transform.Position = new Vector3(101.5f, 0, 0);
        host.Step();
        Assert.NotEqual(new Vector3(999, 999, 999), ai.finalPosition);
        Assert.True(ai.finalPosition.X <= 100f);
        host.RunSeconds(2f);
        Assert.True(ai.agent.IsOnNavMesh);
        Assert.True(ai.Transform.Position.X < 100f);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
