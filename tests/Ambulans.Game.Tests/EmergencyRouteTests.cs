using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Emergency;

namespace Ambulans.Game.Tests;

/// <summary>The route guide: the shortest way along the roads, kept up to date as the ambulance drives.</summary>
public class EmergencyRouteTests
{
    // Every mission's patient and hospital, the spawn, and a few awkward places (mid-block, a corner, the far edge).
    public static TheoryData<float, float, float, float> Pairs()
    {
        var d = new TheoryData<float, float, float, float>();
        var spawn = CityPlan.SpawnPoint;
        foreach (var m in CityPlan.Missions)
        {
            d.Add(spawn.X, spawn.Z, m.Patient.X, m.Patient.Z);
            var h = CityPlan.Hospitals[CityPlan.NearestHospital(m.Kerb)].Bay;
            d.Add(m.Patient.X, m.Patient.Z, h.X, h.Z);
        }
        d.Add(10f, 1.5f, 10f + 30f, 4.5f);        // same block of road
        d.Add(28f, 1.5f, 28f, 112f + 20f);        // along X, then up a side road
        d.Add(0f, 0f, CityPlan.Extent, CityPlan.Extent);
        d.Add(200f, 101f, 250f, 101f);            // mid-block, off the roads: each end snaps to its nearest road
        return d;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_route_is_the_shortest_way_along_the_roads(float fx, float fz, float tx, float tz)
    {
        var from = new Vector3(fx, 0, fz);
        var to = new Vector3(tx, 0, tz);
        var points = new List<Vector3>();
        float length = new RoadGraph().Plan(from, to, points);

        Assert.Equal(BruteForce(from, to), length, 2);
        // Never shorter than as the crow flies (from the start's road point).
        var s0 = RoadGraph.Nearest(from).Point;
        Assert.True(length >= Vector2.Distance(new(s0.X, s0.Z), new(to.X, to.Z)) - 0.01f);
        // Laid out start first: every leg but the last step off the road runs along a road centre line.
        Assert.Equal(RoadGraph.Nearest(from).Point, points[0]);
        Assert.Equal(to, points[^1]);
        for (int i = 0; i + 2 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            Assert.True(MathF.Abs(a.X - b.X) < 0.01f || MathF.Abs(a.Z - b.Z) < 0.01f, $"leg {i} is not along a road: {a} → {b}");
        }
        float sum = 0f;
        for (int i = 0; i + 1 < points.Count; i++) sum += Vector3.Distance(points[i], points[i + 1]);
        Assert.Equal(length, sum, 2);
    }

    [Fact]
    public void A_wrong_turn_gives_a_new_route_from_where_the_ambulance_now_is()
    {
        var graph = new RoadGraph();
        var target = new Vector3(4 * CityPlan.Pitch, 0, 3 * CityPlan.Pitch + 20f);
        var points = new List<Vector3>();
        float before = graph.Plan(new Vector3(2 * CityPlan.Pitch, 0, 3 * CityPlan.Pitch - 20f), target, points);
        // Turned the wrong way at the junction: now heading west on road z = 3.
        var wrong = new Vector3(2 * CityPlan.Pitch - 30f, 0, 3 * CityPlan.Pitch);
        float after = graph.Plan(wrong, target, points);
        Assert.Equal(BruteForce(wrong, target), after, 2);
        Assert.True(after > before);
        Assert.Equal(wrong, points[0]);
    }

    [Fact]
    public void In_the_city_the_route_follows_the_ambulance_and_the_guide_reads_it()
    {
        using var host = CityTestGame.City(seed: 3).PastLoading();
        var guide = host.FindComponent<GorevDurumGostergesi>()!;
        var route = host.FindComponent<RotaRehberi>()!;
        var ambulance = host.Ambulance();
        host.Step();
        Assert.True(route.Var);
        host.TapKey(OtomatikSurus.HedefTusu);
        float worst = 0f;
        for (int i = 0; i < 60 * 25 && guide.Asama == 0; i++)
        {
            host.Step();
            // Planned a few times a second, the route always starts about where the ambulance joins the roads.
            var p = ambulance.Transform.Position with { Y = 0 };
            worst = MathF.Max(worst, Vector3.Distance(p, route.Noktalar[0]) - RoadGraph.Nearest(p).Off);
        }
        Assert.True(worst < 8f, $"the route lagged {worst:0.0} m behind the ambulance");
        // The card shows the distance along the route, not as the crow flies.
        var shown = host.FindAny("Mesafe")!.GetComponent<Label>()!.Text;
        if (guide.Asama == 0) Assert.Equal(((int)MathF.Round(route.Kalan)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m", shown);
        Assert.StartsWith("Varış ", host.FindAny("TahminiVaris")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Free_roam_shows_no_route_and_no_chevrons()
    {
        using var host = CityTestGame.City(CityTestGame.Profile(("GorevSistemi", 0))).PastLoading();
        host.Step(30);
        Assert.False(host.FindComponent<RotaRehberi>()!.Var);
        for (int i = 0; i < EmergencyBuilder.RoadChevrons; i++) Assert.False(host.FindAny("RotaOku_" + i)!.ActiveSelf);
        Assert.Null(host.Find("RotaNoktasi"));
    }

    [Fact]
    public void Chevrons_lie_on_the_route_ahead_and_the_setting_hides_them()
    {
        using (var host = CityTestGame.City(seed: 3).PastLoading())
        {
            host.Step(5);
            var route = host.FindComponent<RotaRehberi>()!;
            int shown = 0;
            for (int i = 0; i < EmergencyBuilder.RoadChevrons; i++)
            {
                var c = host.FindAny("RotaOku_" + i)!;
                if (!c.ActiveSelf) continue;
                shown++;
                var p = c.Transform.Position;
                // In the inner lane beside a road centre line (the route runs along them), just above the road.
                float pitch = Content.City.CityPlan.Pitch;
                float dx = MathF.Abs(p.X - MathF.Round(p.X / pitch) * pitch), dz = MathF.Abs(p.Z - MathF.Round(p.Z / pitch) * pitch);
                bool inJunction = dx < 8f && dz < 8f;
                Assert.True(inJunction || MathF.Abs(MathF.Min(dx, dz) - 1.5f) < 0.05f, $"chevron {i} at {p} is off the route");
                Assert.InRange(p.Y, 0.01f, 0.2f);
            }
            Assert.True(shown >= 3, $"{shown} chevrons shown");
            Assert.True(route.Kalan > 0f);
        }
        using (var host = CityTestGame.City(CityTestGame.Profile((Ambulans.Game.Profile.ProfileKeys.YolOklariKapali, 1)), seed: 3).PastLoading())
        {
            host.Step(5);
            for (int i = 0; i < EmergencyBuilder.RoadChevrons; i++) Assert.False(host.FindAny("RotaOku_" + i)!.ActiveSelf);
            Assert.True(host.FindComponent<RotaRehberi>()!.Var);
        }
    }

    // Floyd–Warshall over the intersections plus the two road points, independent of the guide's search.
    private static float BruteForce(Vector3 from, Vector3 to)
    {
        const int side = RoadGraph.Side, n = side * side + 2, s = n - 2, t = n - 1;
        var d = new float[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++) d[i, j] = i == j ? 0f : float.PositiveInfinity;
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                int u = j * side + i;
                if (i + 1 < side) d[u, u + 1] = d[u + 1, u] = CityPlan.Pitch;
                if (j + 1 < side) d[u, u + side] = d[u + side, u] = CityPlan.Pitch;
            }
        var a = RoadGraph.Nearest(from);
        var b = RoadGraph.Nearest(to);
        foreach (var (v, rp) in new[] { (s, a), (t, b) })
        {
            d[v, rp.A] = d[rp.A, v] = Vector3.Distance(rp.Point, RoadGraph.NodePosition(rp.A));
            d[v, rp.B] = d[rp.B, v] = Vector3.Distance(rp.Point, RoadGraph.NodePosition(rp.B));
        }
        if ((a.A == b.A && a.B == b.B) || (a.A == b.B && a.B == b.A)) d[s, t] = d[t, s] = Vector3.Distance(a.Point, b.Point);
        for (int k = 0; k < n; k++)
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                    if (d[i, k] + d[k, j] < d[i, j]) d[i, j] = d[i, k] + d[k, j];
        return d[s, t] + Vector3.Distance(b.Point, to with { Y = 0 });
    }
}
