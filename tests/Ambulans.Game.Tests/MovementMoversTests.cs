/*
 * Runs wandering people and dogs on a walkable mesh together with line-following boats and trams,
 * first in a small hand-made park and then in the full city. Park returns the layout that
 * Movers.Build turns into a scene; the city comes from CityTestGame. Both tests note positions,
 * let the game run for some seconds, and then check that the wanderers are still on the mesh and
 * that followers have moved. The outcomes are stated as bounds, not exact places, because the
 * wandering is random.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Movers;

namespace Ambulans.Game.Tests;

public class MovementMoversTests
{
    /// <summary>A 40 × 40 park with a sidewalk ring, a fountain and trees; 24 wanderers; a boat loop and a tram.</summary>
    internal static MoverLayout Park()
    {
        var l = new MoverLayout();
        // The 46 m ground lies 2 cm below the 40 m lawn and reaches 3 m past it on each side,
        // which forms the sidewalk ring.
        l.Areas.Add(new WalkArea(new Vector3(0, 0.15f, 0), new Vector2(46, 46), Area: 3));
        l.Areas.Add(new WalkArea(new Vector3(0, 0.17f, 0), new Vector2(40, 40)));
        l.Obstacles.Add(new WalkObstacle(new Vector3(0, 0.15f, 0), new Vector3(8, 0.6f, 8), Round: true));
        // Trees in three rows of four: x = −16, −6, 4, 14 and z = −15, 0, 15.
        for (int i = 0; i < 12; i++)
            l.Obstacles.Add(new WalkObstacle(new Vector3(-16 + (i % 4) * 10, 0.15f, -15 + (i / 4) * 15), new Vector3(0.6f, 3, 0.6f), Round: true));
        for (int i = 0; i < 24; i++)
        {
            var kind = i % 4 == 3 ? WandererKind.Dog : WandererKind.Person;
            // One in three gets the large radius 15; the others get 2 to 6 (i = 4 gives 6). No
            // value falls near the limit of 10 that the tests use to tell strollers apart.
            var radius = i % 3 == 0 ? 15 : 2 + i % 5;
            // Six columns by four rows. The spot for i = 14 is (−3, 1), 3.2 m from the centre and
            // so inside the fountain, which means that not every spot is walkable itself.
            l.Wanderers.Add(new WandererSpot(new Vector3(-17 + (i % 6) * 7, 0.17f, -17 + (i / 6) * 9), kind, radius));
        }
        l.Routes.Add(new MoverRoute("Yelkenli", RouteKind.Sailboat, new[] { new Vector3(60, -1.6f, 0), new Vector3(80, -1.6f, 20), new Vector3(100, -1.6f, 0), new Vector3(80, -1.6f, -20) }, 6f, Smooth: true, JustOnce: false));
        l.Routes.Add(new MoverRoute("Tramvay", RouteKind.Tram, new[] { new Vector3(-40, 0.15f, 30), new Vector3(40, 0.15f, 30) }, 6f, Smooth: false, JustOnce: false));
        return l;
    }

    [Fact]
    public void Placed_wanderers_keep_to_the_mesh_and_walk_while_the_followers_run_their_lines()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 5 }, register: e => e.Scenes.Register("Movers", b => Movers.Build(b, null, Park())));
        host.Start("Movers");
        var ais = new List<AIKontrol>();
        host.Scene.FindAll(ais);
        Assert.Equal(24, ais.Count);
        // Positions are copied out before the run, in the order of ais, so start[i] belongs to
        // ais[i] below.
        var start = ais.Select(a => a.Transform.Position).ToArray();
        var tram = host.Find("Tramvay")!;
        var boat = host.Find("Yelkenli")!;
        var boatStart = boat.Transform.Position;

        host.RunSeconds(20f);

        Assert.Equal(0, host.Engine.ComponentErrors);
        var mesh = host.Scene.FindFirst<NavMeshSurface>()!.Mesh;
        for (int i = 0; i < ais.Count; i++)
        {
            var p = ais[i].Transform.Position;
            Assert.True(ais[i].agent.IsOnNavMesh, ais[i].Name);
            Assert.True(mesh.IsWalkable(p, -1, out _, out _), $"{ais[i].Name} at {p}");
            // Measured in plan, ignoring height; 4 m is half the fountain's width of 8.
            Assert.False(Vector2.Distance(new(p.X, p.Z), Vector2.Zero) < 4f, $"{ais[i].Name} walked into the fountain");
            // Only large radii are checked, since a wanderer with a small one may well end near
            // its start. A stroller that has come back within 1 m still passes if it has a path.
            if (ais[i].walkRadius >= 10) Assert.True(Vector3.Distance(start[i], p) > 1f || ais[i].agent.HasPath, ais[i].Name);
        }
        Assert.NotEqual(boatStart, boat.Transform.Position);
        Assert.InRange(tram.Transform.Position.X, -40.01f, 40.01f);
        Assert.Equal(30f, tram.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void The_city_has_people_and_dogs_wandering_with_large_and_small_radii_and_its_followers_moving()
    {
        using var host = CityTestGame.City();
        var ais = new List<AIKontrol>();
        host.Scene.FindAll(ais);
        Assert.True(ais.Count >= 20, $"{ais.Count} wanderers");
        Assert.Contains(ais, a => a.walkRadius < 10);
        Assert.Contains(ais, a => a.walkRadius >= 10);
        Assert.Contains(ais, a => a.Name.StartsWith("Kopek", StringComparison.Ordinal));
        var followers = new List<LineFollower>();
        host.Scene.FindAll(followers);
        var names = followers.Select(f => f.Name).ToHashSet();
        foreach (var n in new[] { "Vapur", "Yelkenli1", "YukGemisi", "Helikopter", "Tramvay" }) Assert.Contains(n, names);
        // Keyed by name, so two followers with the same name would make this call throw.
        var before = followers.ToDictionary(f => f.Name, f => f.Transform.Position);

        host.RunSeconds(15f);

        Assert.Equal(0, host.Engine.ComponentErrors);
        var mesh = host.Scene.FindFirst<NavMeshSurface>()!.Mesh;
        foreach (var a in ais)
        {
            Assert.True(a.agent.IsOnNavMesh, a.Name);
            Assert.True(mesh.IsWalkable(a.Transform.Position, -1, out _, out _), a.Name);
            Assert.NotEqual(new Vector3(999, 999, 999), a.finalPosition);
        }
        // A wanderer may be standing still at the moment of the check, so only five strollers need
        // to be moving.
        Assert.True(ais.Count(a => a.walkRadius >= 10 && a.agent.Velocity.Length() > 0.3f) >= 5, "the strollers are walking");
        foreach (var f in followers) Assert.NotEqual(before[f.Name], f.Transform.Position);
    }
}
