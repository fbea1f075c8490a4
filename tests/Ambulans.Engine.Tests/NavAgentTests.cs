/*
 * Runs navigation agents in headless scenes and checks how they search for paths, walk and stop.
 * Most tests share a walled square whose wall forces a detour; the area mask test lays out its own
 * ground. A destination is set first, then the host is stepped until a condition holds or a frame
 * limit runs out, so a stuck agent fails the test instead of hanging it.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class NavAgentTests
{
    /// <summary>A 30 × 30 square with a wall across the middle (gaps at both ends) and agents on the west side.</summary>
    private static HeadlessHost WalledSquare(int agents = 1, int iterationsPerFrame = 2000, Action<SceneBuilder>? extra = null)
    {
        // The wall covers X -0.5 to 0.5 and Z -12 to 12 on ground reaching 15 each way, which
        // leaves a gap 3 wide at either end. Agents start at X = -8, half a unit apart in Z, so 24
        // of them span Z -6 to 5.5.
        var host = new HeadlessHost(new EngineOptions { Seed = 3 }, register: e => e.Scenes.Register("Nav", b =>
        {
            b.Object("NavMesh").AddComponent(new NavMeshSurface { IterationsPerFrame = iterationsPerFrame });
            b.Object("Ground").AddComponent(new NavMeshArea { Size = new Vector2(30, 30) });
            b.Object("Wall").AddComponent(new NavMeshObstacle { Size = new Vector3(1, 2, 24) });
            for (int i = 0; i < agents; i++)
                b.Object($"Agent{i}").At(new Vector3(-8, 0, -6 + i * 0.5f)).AddComponent(new NavMeshAgent { Speed = 3f, StoppingDistance = 0.2f });
            extra?.Invoke(b);
        }));
        return host.Start("Nav");
    }

    /// <summary>
    /// Height is ignored and the bounds are strict, so touching the wall's face does not count as
    /// being inside.
    /// </summary>
    private static bool InWall(Vector3 p) => MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 12f;

    [Fact]
    public void An_agent_walks_around_an_obstacle_to_its_destination_and_stops_there()
    {
        using var host = WalledSquare();
        var agent = host.Find("Agent0")!.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        Assert.True(agent.PathPending, "the wall blocks the straight line, so the path is searched");
        var crossed = false;
        // The condition doubles as a per-frame probe: it records any frame spent inside the wall
        // while waiting. Low speed is required as well as a short remaining distance, because the
        // resting position is compared exactly further down.
        Assert.True(host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            crossed |= InWall(p);
            return agent.HasPath && !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + 0.01f && agent.Velocity.Length() < 0.05f;
        }, maxFrames: 60 * 20));
        Assert.False(crossed);
        var end = agent.Transform.Position;
        Assert.InRange(Vector3.Distance(end, new Vector3(8, 0, 0)), 0f, 0.25f);
        Assert.True(MathF.Abs(agent.Transform.Forward.X) > 0.5f || MathF.Abs(agent.Transform.Forward.Z) > 0.5f);
        host.Step(30);
        Assert.Equal(end, agent.Transform.Position); // stays put once there
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_new_destination_takes_over_at_any_time_and_near_ones_need_no_search()
    {
        using var host = WalledSquare();
        var agent = host.Find("Agent0")!.GetComponent<NavMeshAgent>()!;
        agent.SetDestination(new Vector3(8, 0, 0));
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-8, 0, -6)) > 3f, "it set off");

        // Straight and unobstructed: the path is there at once.
        var p = agent.Transform.Position;
        // Moving 3 units west at the same Z leads away from the wall, so the straight line is
        // clear and the path is just its start and end corners.
        var target = new Vector3(p.X - 3f, 0, p.Z);
        Assert.True(agent.SetDestination(target));
        Assert.False(agent.PathPending);
        Assert.Equal(2, agent.Corners.Count);
        Assert.True(host.RunUntil(() => Vector3.Distance(agent.Transform.Position, target) < 0.25f, 60 * 5));
    }

    [Fact]
    public void Path_searches_share_a_fixed_amount_of_work_per_frame_and_all_finish()
    {
        using var host = WalledSquare(agents: 24, iterationsPerFrame: 300);
        var surface = host.Scene.FindFirst<NavMeshSurface>()!;
        var agents = new List<NavMeshAgent>();
        host.Scene.FindAll(agents);
        foreach (var a in agents) a.SetDestination(new Vector3(8, 0, 6));
        // Setting a destination only queues the search; the count is read before any step has
        // worked on it.
        Assert.Equal(24, surface.PendingRequests);
        int frames = 0, maxWork = 0;
        while (surface.PendingRequests > 0 && frames < 600)
        {
            host.Step();
            frames++;
            // Keeps the busiest frame, since an average could hide one that went over budget.
            maxWork = Math.Max(maxWork, surface.WorkLastFrame);
        }
        Assert.Equal(0, surface.PendingRequests);
        Assert.True(frames > 2, "24 searches do not fit into one frame's budget");
        Assert.InRange(maxWork, 1, 300 + 64); // the budget, plus at most one straight-line check
        foreach (var a in agents) Assert.True(a.HasPath && !a.PathPartial, a.Name);
    }

    [Fact]
    public void An_agent_off_the_mesh_stands_still_and_joins_it_when_set_down_near_it()
    {
        // The ground ends at X = 15, so 60 is far out of reach of the mesh.
        using var host = WalledSquare(extra: b => b.Object("Lost").At(new Vector3(60, 0, 0)).AddComponent(new NavMeshAgent()));
        var agent = host.Find("Lost")!.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)), "the destination itself is on the mesh");
        host.Step(10);
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(60, 0, 0), agent.Transform.Position);

        agent.Transform.Position = new Vector3(16, 0, 10); // a metre off the east edge
        Assert.True(host.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 10)) < 0.3f, 60 * 10));
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Areas_outside_the_agents_mask_are_walked_around()
    {
        // West and East cover X -15 to -5 and 5 to 15. Between them lie grass of area 4 up to Z =
        // 12 and a strip from Z = 12 to 15. Mask 1 has only bit 0 set, so it leaves out area 4 and
        // the strip is the one way across.
        using var host = new HeadlessHost(register: e => e.Scenes.Register("Nav", b =>
        {
            b.Object("NavMesh").AddComponent<NavMeshSurface>();
            b.Object("West").At(new Vector3(-10, 0, 0)).AddComponent(new NavMeshArea { Size = new Vector2(10, 30) });
            b.Object("East").At(new Vector3(10, 0, 0)).AddComponent(new NavMeshArea { Size = new Vector2(10, 30) });
            b.Object("Grass").AddComponent(new NavMeshArea { Size = new Vector2(10, 24), Area = 4 });
            b.Object("Path").At(new Vector3(0, 0, 13.5f)).AddComponent(new NavMeshArea { Size = new Vector2(10, 3) });
            b.Object("A").At(new Vector3(-10, 0, 0)).AddComponent(new NavMeshAgent { AreaMask = 1, Speed = 5 });
        }));
        host.Start("Nav");
        var agent = host.Find("A")!.GetComponent<NavMeshAgent>()!;
        agent.SetDestination(new Vector3(10, 0, 0));
        var maxZ = float.MinValue;
        Assert.True(host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            maxZ = MathF.Max(maxZ, p.Z);
            // The limits are drawn in by 0.1 from the grass edges at X = 5 and Z = 12, so walking
            // along the border passes.
            Assert.False(MathF.Abs(p.X) < 4.9f && p.Z < 11.9f, $"stepped on the grass at {p}");
            return Vector3.Distance(p, new Vector3(10, 0, 0)) < 0.3f;
        }, 60 * 20));
        // Confirms that the agent really crossed by the strip, which begins at Z = 12.
        Assert.True(maxZ > 12f);
    }
}
