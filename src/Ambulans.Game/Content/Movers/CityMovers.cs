using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Content.Movers;

/// <summary>
/// The city's movers: people and dogs wandering in the four parks and on the waterfront promenade,
/// boats, a ferry and a departing cargo ship on the sea, an air ambulance circling downtown and a
/// heritage tram running along the promenade.
/// </summary>
public static class CityMovers
{
    /// <summary>Sidewalk rings: walkable, but no wanderer picks a destination there (the first area type only).</summary>
    public const int SidewalkArea = 3;

    private const float K = CityPlan.KerbHeight;
    private const float Sea = CityPlan.SeaLevel;
    /// <summary>The tram runs along the promenade's landward side, clear of the lamps and benches.</summary>
    private const float TramZ = -8.4f;
    private const float TramWestX = -36f, TramEastX = 150f;

    public static SceneObject Build(SceneBuilder b, SceneObject? parent, CityParts city)
        => Movers.Build(b, parent, Layout(city.Geometry));

    /// <summary>The walkable areas, obstacles, wanderers and routes of the city.</summary>
    public static MoverLayout Layout(CityGeometry geo)
    {
        var l = new MoverLayout { CellSize = 0.5f };
        int wanderer = 0;
        for (int bx = 0; bx < CityPlan.Blocks; bx++)
            for (int bz = 0; bz < CityPlan.Blocks; bz++)
                if (CityPlan.DistrictOf(bx, bz) == District.Park) Park(l, bx, bz, ref wanderer);
        Promenade(l, ref wanderer);
        Obstacles(l, geo);
        Routes(l);
        return l;
    }

    private static void Park(MoverLayout l, int bx, int bz, ref int n)
    {
        float x0 = CityPlan.BlockMin(bx), x1 = CityPlan.BlockMax(bx), z0 = CityPlan.BlockMin(bz), z1 = CityPlan.BlockMax(bz);
        var c = CityPlan.BlockCentre(bx, bz);
        float inner = x1 - x0 - 2 * CityPlan.SidewalkWidth;
        l.Areas.Add(new WalkArea(c with { Y = K }, new Vector2(x1 - x0, z1 - z0), SidewalkArea));
        l.Areas.Add(new WalkArea(c with { Y = K + 0.02f }, new Vector2(inner, inner)));

        bool shortcut = (bx, bz) == CityPlan.ShortcutPark, ramps = (bx, bz) == CityPlan.RampPark;
        if (shortcut)
            // The paved diagonal is a road for the ambulance: nobody strolls on it.
            l.Obstacles.Add(new WalkObstacle(c with { Y = K }, new Vector3(8f, 2f, (x1 - x0) * 1.45f), 45f));
        else if (ramps)
            // The north-south path is the jump run over the two kickers; its ends stay open to walk round.
            l.Obstacles.Add(new WalkObstacle(c with { Y = K }, new Vector3(6f, 2.5f, z1 - z0 - 14f)));
        else
            l.Obstacles.Add(new WalkObstacle(c with { Y = K }, new Vector3(8.4f, 2.5f, 8.4f), Round: true)); // the fountain

        // Five a park: two strolling the paths, two lingering (small radius, they shuffle about a spot),
        // one dog. On the shortcut park the spots keep to the two halves beside the diagonal.
        (float X, float Z, WandererKind Kind, int Radius)[] spots = shortcut
            ? new[] { (-10f, 8f, WandererKind.Person, 11), (10f, -8f, WandererKind.Person, 10), (-14f, 12f, WandererKind.Person, 3), (13f, -15f, WandererKind.Person, 5), (8f, -14f, WandererKind.Dog, 12) }
            : new[] { (-9f, -9f, WandererKind.Person, 16), (9f, 9f, WandererKind.Person, 14), (-12f, 10f, WandererKind.Person, 3), (10f, -12f, WandererKind.Person, 5), (6f, 6f, WandererKind.Dog, ramps ? 4 : 12) };
        foreach (var s in spots)
            l.Wanderers.Add(new WandererSpot(c + new Vector3(s.X, K + 0.02f, s.Z), s.Kind, s.Radius));
        n += spots.Length;
    }

    private static void Promenade(MoverLayout l, ref int n)
    {
        // From the bollards at the water's edge to the tram track, either side of the pier road.
        const float south = CityPlan.QuayEdgeZ + 1.5f, north = TramZ - 1.6f;
        float pier0 = CityPlan.RoadLine(CityPlan.PierRoad) - CityPlan.PierHalfWidth - 0.5f, pier1 = pier0 + 2 * CityPlan.PierHalfWidth + 1f;
        float west = CityPlan.LandMinX + 1f, east = CityPlan.LandMaxX - 1f;
        float midZ = (south + north) / 2, depth = north - south;
        l.Areas.Add(new WalkArea(new Vector3((west + pier0) / 2, K, midZ), new Vector2(pier0 - west, depth)));
        l.Areas.Add(new WalkArea(new Vector3((pier1 + east) / 2, K, midZ), new Vector2(east - pier1, depth)));

        (float X, WandererKind Kind, int Radius)[] spots =
        {
            (-20f, WandererKind.Person, 25), (30f, WandererKind.Person, 3), (34f, WandererKind.Dog, 6), (95f, WandererKind.Person, 30),
            (140f, WandererKind.Person, 4), (210f, WandererKind.Person, 22), (250f, WandererKind.Dog, 18), (300f, WandererKind.Person, 2),
            (420f, WandererKind.Person, 28), (455f, WandererKind.Person, 5),
        };
        for (int i = 0; i < spots.Length; i++)
            l.Wanderers.Add(new WandererSpot(new Vector3(spots[i].X, K, midZ + (i % 3 - 1) * 1.2f), spots[i].Kind, spots[i].Radius));
        n += spots.Length;
    }

    /// <summary>The props that stand on the walkable areas, and the patients' spots (nobody walks over a patient).</summary>
    private static void Obstacles(MoverLayout l, CityGeometry geo)
    {
        foreach (var p in geo.Props)
        {
            var o = p.Kind switch
            {
                PropKind.Tree => new WalkObstacle(p.Position, new Vector3(0.5f, 3f, 0.5f), Round: true),
                // Low canopies: people would walk into them.
                PropKind.Conifer => new WalkObstacle(p.Position, new Vector3(2.6f, 5f, 2.6f), Round: true),
                PropKind.BoxTree => new WalkObstacle(p.Position, new Vector3(1.8f, 3f, 1.8f), p.Yaw),
                PropKind.StreetLight => new WalkObstacle(p.Position, new Vector3(0.45f, 6f, 0.45f), Round: true),
                PropKind.TrafficLight => new WalkObstacle(p.Position, new Vector3(0.3f, 4f, 0.3f), Round: true),
                PropKind.Bench => new WalkObstacle(p.Position, new Vector3(1.9f, 1f, 0.7f), p.Yaw),
                PropKind.CafeSet => new WalkObstacle(p.Position, new Vector3(2.4f, 2.2f, 2.4f), Round: true),
                PropKind.Hedge => new WalkObstacle(p.Position, new Vector3(4.1f, 1.2f, 1f), p.Yaw),
                PropKind.ParkedCar => new WalkObstacle(p.Position, new Vector3(1.9f, 1.5f, 4.2f), p.Yaw),
                _ => (WalkObstacle?)null,
            };
            if (o != null) l.Obstacles.Add(o.Value);
        }
        foreach (var m in CityPlan.Missions)
            l.Obstacles.Add(new WalkObstacle(m.Patient, new Vector3(5f, 2f, 5f), Round: true));
    }

    private static void Routes(MoverLayout l)
    {
        float pierX = CityPlan.RoadLine(CityPlan.PierRoad);
        // The ferry shuttles between its berth off the pier's end and the open sea to the south-east.
        l.Routes.Add(new MoverRoute("Vapur", RouteKind.Ferry,
            new[] { new Vector3(pierX + 20f, Sea, CityPlan.PierEndZ - 26f), new Vector3(pierX + 360f, Sea, -540f) },
            7f, Smooth: false, JustOnce: false));
        // Sailing boats and a motor boat round their loops in the bay for ever.
        l.Routes.Add(new MoverRoute("Yelkenli1", RouteKind.Sailboat, Loop(new Vector3(330f, Sea, -95f), 55f, 30f, 7, 0f), 5f, Smooth: true, JustOnce: false));
        l.Routes.Add(new MoverRoute("Yelkenli2", RouteKind.Sailboat, Loop(new Vector3(40f, Sea, -85f), 45f, 28f, 6, 1f), 4f, Smooth: true, JustOnce: false));
        l.Routes.Add(new MoverRoute("Surat", RouteKind.Motorboat, Loop(new Vector3(-90f, Sea, -170f), 80f, 40f, 8, 0.5f), 13f, Smooth: true, JustOnce: false));
        // The cargo ship leaves the container quay once and lies at anchor off the coast.
        l.Routes.Add(new MoverRoute("YukGemisi", RouteKind.CargoShip,
            new[] { new Vector3(400f, Sea, -34f), new Vector3(450f, Sea, -62f), new Vector3(540f, Sea, -170f), new Vector3(700f, Sea, -430f) },
            3.5f, Smooth: false, JustOnce: true));
        // The air ambulance circles downtown, banking round a smooth loop.
        var centre = new Vector3(CityPlan.Extent / 2, 78f, CityPlan.Extent / 2);
        l.Routes.Add(new MoverRoute("Helikopter", RouteKind.Helicopter, Loop(centre, 170f, 150f, 8, 0.3f), 28f, Smooth: true, JustOnce: false));
        // The tram runs to the end of its track and back again.
        l.Routes.Add(new MoverRoute("Tramvay", RouteKind.Tram,
            new[] { new Vector3(TramWestX, K, TramZ), new Vector3(TramEastX, K, TramZ) }, 7f, Smooth: false, JustOnce: false));
    }

    /// <summary>Points on an ellipse, anticlockwise seen from above.</summary>
    private static Vector3[] Loop(Vector3 centre, float rx, float rz, int count, float phase)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = phase + i * MathF.Tau / count;
            pts[i] = centre + new Vector3(MathF.Cos(a) * rx, 0, MathF.Sin(a) * rz);
        }
        return pts;
    }
}
