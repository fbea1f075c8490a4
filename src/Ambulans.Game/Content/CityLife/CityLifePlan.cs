using System.Numerics;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Content.CityLife;

/// <summary>The kinds of traffic vehicle; each has its models in several paints.</summary>
public enum TrafficKind { Sedan, Hatchback, Van, Taxi, Bus }

/// <summary>One traffic vehicle on a loop: its kind, paint and where on the loop it starts (0..1 of the length).</summary>
public readonly record struct TrafficVehicle(TrafficKind Kind, int Paint, float Start);

/// <summary>
/// A closed loop that vehicles or people walk round: the path they should follow, the walker's nodes
/// that make them follow it, its speed and the walkers on it.
/// </summary>
public sealed class LifeLoop
{
    public required string Name { get; init; }
    /// <summary>The path as it is walked: points on the lane or sidewalk line, closed.</summary>
    public required Vector3[] Path { get; init; }
    public required float Speed { get; init; }
    /// <summary>Traffic loops: the vehicles on it.</summary>
    public TrafficVehicle[] Vehicles { get; init; } = Array.Empty<TrafficVehicle>();
    /// <summary>Sidewalk loops: where each person starts (0..1 of the length) and their look.</summary>
    public (float Start, int Look)[] People { get; init; } = Array.Empty<(float, int)>();

    private Vector3[]? _nodes;

    /// <summary>
    /// The walker's nodes, one per path point: each lies 2 m (the arrival distance) beyond its point
    /// along the way in. A walker heading for node k from point k − 1 moves along the path and turns
    /// for node k + 1 exactly at point k, so it walks the path itself, corners and all.
    /// </summary>
    public Vector3[] Nodes => _nodes ??= Lead(Path);

    public static Vector3[] Lead(Vector3[] path)
    {
        var nodes = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            var prev = path[(i + path.Length - 1) % path.Length];
            var d = path[i] - prev;
            nodes[i] = d.LengthSquared() > 1e-9f ? path[i] + Vector3.Normalize(d) * PedestrianController.ArrivalDistance : path[i];
        }
        return nodes;
    }

    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 0; i < Path.Length; i++) l += Vector3.Distance(Path[i], Path[(i + 1) % Path.Length]);
            return l;
        }
    }

    /// <summary>The point at a fraction of the path's length, and the index of the path point (and node) after it.</summary>
    public (Vector3 Point, int Next) At(float fraction)
    {
        float target = (fraction - MathF.Floor(fraction)) * Length;
        for (int i = 0; i < Path.Length; i++)
        {
            var a = Path[i];
            int j = (i + 1) % Path.Length;
            var b = Path[j];
            float d = Vector3.Distance(a, b);
            if (target < d || i == Path.Length - 1)
                return (d > 1e-6f ? Vector3.Lerp(a, b, Math.Clamp(target / d, 0f, 1f)) : a, j);
            target -= d;
        }
        return (Path[0], Path.Length > 1 ? 1 : 0);
    }
}

/// <summary>
/// Where the city's life goes, derived from the road grid of <see cref="CityPlan"/>. Traffic keeps right
/// and never crosses another loop's path, so two vehicles can never stop each other for good:
/// single-block loops run clockwise in the kerb lane (right turns only), loops round a quarter of the
/// city clockwise in the inner lane (straight across the junctions between, right turns at its
/// corners, concentric with the kerb lane's), and one loop round the whole city runs anticlockwise in
/// the outer halves of the boundary roads. People walk round the sidewalks of blocks.
/// </summary>
public static class CityLifePlan
{
    public const float KerbLane = CityPlan.RoadHalf - CityPlan.LaneWidth / 2f;   // 4.5
    public const float InnerLane = CityPlan.LaneWidth / 2f;                       // 1.5
    /// <summary>Path radius of a right turn in the kerb lane; the inner lane's turn shares its centre.</summary>
    public const float KerbTurnRadius = 2.6f;
    public const float InnerTurnRadius = KerbTurnRadius + (KerbLane - InnerLane);
    public const float OuterTurnRadius = 8f;
    /// <summary>Node spacing along straight roads; arrivals at 2 m need nodes well apart.</summary>
    public const float StraightSpacing = 14f;
    public const float WalkSpacing = 9f;

    public const float CarSpeed = 9f;
    public const float QuarterSpeed = 10.5f;
    public const float RingSpeed = 12f;

    private const int Paints = 6;

    /// <summary>The blocks whose kerb lanes carry a loop of their own, with the vehicles on each.</summary>
    private static readonly (int X, int Z, TrafficKind[] Kinds)[] BlockLoops =
    {
        (5, 3, new[] { TrafficKind.Sedan, TrafficKind.Taxi }),
        (4, 4, new[] { TrafficKind.Hatchback, TrafficKind.Sedan }),
        (5, 4, new[] { TrafficKind.Van, TrafficKind.Sedan }),
        (6, 4, new[] { TrafficKind.Taxi, TrafficKind.Hatchback }),
        (5, 5, new[] { TrafficKind.Sedan, TrafficKind.Van }),
        (3, 3, new[] { TrafficKind.Hatchback, TrafficKind.Taxi }),
        (2, 4, new[] { TrafficKind.Sedan }),
        (6, 2, new[] { TrafficKind.Van }),
        (1, 1, new[] { TrafficKind.Sedan, TrafficKind.Hatchback }),
        (6, 6, new[] { TrafficKind.Taxi }),
        (3, 6, new[] { TrafficKind.Sedan }),
    };

    private static LifeLoop[] BuildTraffic()
    {
        var loops = new List<LifeLoop>();
        int paint = 0;
        foreach (var (bx, bz, kinds) in BlockLoops)
        {
            float x0 = CityPlan.RoadLine(bx), x1 = CityPlan.RoadLine(bx + 1), z0 = CityPlan.RoadLine(bz), z1 = CityPlan.RoadLine(bz + 1);
            var nodes = Clockwise(x0 + KerbLane, x1 - KerbLane, z0 + KerbLane, z1 - KerbLane, KerbTurnRadius);
            var v = new TrafficVehicle[kinds.Length];
            for (int i = 0; i < kinds.Length; i++) v[i] = new TrafficVehicle(kinds[i], paint++ % Paints, (float)i / kinds.Length + 0.13f * bx);
            loops.Add(new LifeLoop { Name = $"Blok_{bx}_{bz}", Path = nodes, Speed = CarSpeed, Vehicles = v });
        }

        // The four quarters of the city, each round its outer roads in the inner lane.
        int q = 0;
        foreach (var (qx, qz) in new[] { (0, 0), (4, 0), (0, 4), (4, 4) })
        {
            float x0 = CityPlan.RoadLine(qx), x1 = CityPlan.RoadLine(qx + 4), z0 = CityPlan.RoadLine(qz), z1 = CityPlan.RoadLine(qz + 4);
            var nodes = Clockwise(x0 + InnerLane, x1 - InnerLane, z0 + InnerLane, z1 - InnerLane, InnerTurnRadius);
            var kinds = q % 2 == 0
                ? new[] { TrafficKind.Bus, TrafficKind.Sedan, TrafficKind.Van, TrafficKind.Taxi }
                : new[] { TrafficKind.Sedan, TrafficKind.Hatchback, TrafficKind.Bus, TrafficKind.Sedan };
            var v = new TrafficVehicle[kinds.Length];
            for (int i = 0; i < kinds.Length; i++) v[i] = new TrafficVehicle(kinds[i], paint++ % Paints, (float)i / kinds.Length + 0.07f * q);
            loops.Add(new LifeLoop { Name = $"Ceyrek_{q}", Path = nodes, Speed = QuarterSpeed, Vehicles = v });
            q++;
        }

        // Round the whole city, anticlockwise in the outer halves of the boundary roads (the seafront among them).
        {
            float e = CityPlan.Extent;
            var nodes = Anticlockwise(-KerbLane, e + KerbLane, -KerbLane, e + KerbLane, OuterTurnRadius);
            var kinds = new[] { TrafficKind.Sedan, TrafficKind.Van, TrafficKind.Taxi, TrafficKind.Hatchback, TrafficKind.Bus, TrafficKind.Sedan, TrafficKind.Van };
            var v = new TrafficVehicle[kinds.Length];
            for (int i = 0; i < kinds.Length; i++) v[i] = new TrafficVehicle(kinds[i], paint++ % Paints, (float)i / kinds.Length);
            loops.Add(new LifeLoop { Name = "Cevre", Path = nodes, Speed = RingSpeed, Vehicles = v });
        }
        return loops.ToArray();
    }

    /// <summary>Clockwise seen from above (north up): north on the west side, the block on the right.</summary>
    public static Vector3[] Clockwise(float xMin, float xMax, float zMin, float zMax, float radius)
        => Rounded(new[] { new Vector3(xMin, 0, zMin), new Vector3(xMin, 0, zMax), new Vector3(xMax, 0, zMax), new Vector3(xMax, 0, zMin) }, radius, StraightSpacing);

    /// <summary>Anticlockwise: south on the west side, the city on the left.</summary>
    public static Vector3[] Anticlockwise(float xMin, float xMax, float zMin, float zMax, float radius)
        => Rounded(new[] { new Vector3(xMin, 0, zMax), new Vector3(xMin, 0, zMin), new Vector3(xMax, 0, zMin), new Vector3(xMax, 0, zMax) }, radius, StraightSpacing);

    /// <summary>
    /// A path round a closed polygon of right-angled corners: straight runs with points at most
    /// <paramref name="spacing"/> apart and each corner a quarter circle of <paramref name="radius"/>.
    /// </summary>
    public static Vector3[] Rounded(Vector3[] corners, float radius, float spacing)
    {
        var nodes = new List<Vector3>();
        int n = corners.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n];
            var c = corners[i];
            var next = corners[(i + 1) % n];
            var dIn = Vector3.Normalize(c - prev);
            var dOut = Vector3.Normalize(next - c);
            var centre = c - dIn * radius + dOut * radius;
            // The arc in steps of about a metre.
            int segments = Math.Max(2, (int)MathF.Ceiling(radius * MathF.PI / 2f));
            for (int k = 0; k <= segments; k++)
            {
                float a = k * MathF.PI / 2f / segments;
                nodes.Add(centre - dOut * radius * MathF.Cos(a) + dIn * radius * MathF.Sin(a));
            }
            // The straight run to the next corner's arc.
            var runStart = c + dOut * radius;
            var runEnd = next - dOut * radius;
            float len = Vector3.Distance(runStart, runEnd);
            int pieces = Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int k = 1; k < pieces; k++) nodes.Add(Vector3.Lerp(runStart, runEnd, (float)k / pieces));
        }
        return nodes.ToArray();
    }

    // ------------------------------------------------------------------ sidewalks

    /// <summary>Blocks whose sidewalks people walk round: no alley splits them, no patient lies there.</summary>
    public static bool Walkable(int bx, int bz)
    {
        if (CityPlan.HasAlley(bx, bz)) return false;
        var d = CityPlan.DistrictOf(bx, bz);
        if (d == District.Hospital) return false;
        float x0 = CityPlan.BlockMin(bx) - 1, x1 = CityPlan.BlockMax(bx) + 1, z0 = CityPlan.BlockMin(bz) - 1, z1 = CityPlan.BlockMax(bz) + 1;
        foreach (var m in CityPlan.Missions)
            if (m.Kerb.X >= x0 && m.Kerb.X <= x1 && m.Kerb.Z >= z0 && m.Kerb.Z <= z1) return false;
        return true;
    }

    /// <summary>Distance of the sidewalk walking lines from the kerb: clear of lamps and trees, and of box-tree canopies downtown.</summary>
    public const float OuterWalk = 2.45f, InnerWalk = 1.75f;
    public const float WalkSpeed = 1.35f;

    private static readonly (int X, int Z)[] WalkBlocks =
    {
        (4, 3), (4, 5), (3, 4), (6, 3), (6, 5), (5, 2), (4, 2), (2, 3), (5, 6), (3, 1), (2, 2), (1, 3), (0, 3), (6, 1), (7, 4), (1, 0), (4, 0), (5, 0), (2, 5), (5, 1),
    };

    private static LifeLoop[] BuildSidewalks()
    {
        var loops = new List<LifeLoop>();
        int look = 0;
        foreach (var (bx, bz) in WalkBlocks)
        {
            if (!Walkable(bx, bz)) continue;
            float x0 = CityPlan.BlockMin(bx), x1 = CityPlan.BlockMax(bx), z0 = CityPlan.BlockMin(bz), z1 = CityPlan.BlockMax(bz);
            float y = CityPlan.KerbHeight;
            bool downtown = CityPlan.DistrictOf(bx, bz) == District.Downtown;
            float o = OuterWalk;
            var cw = RoundedWalk(new[] { new Vector3(x0 + o, y, z0 + o), new Vector3(x0 + o, y, z1 - o), new Vector3(x1 - o, y, z1 - o), new Vector3(x1 - o, y, z0 + o) });
            loops.Add(new LifeLoop
            {
                Name = $"Kaldirim_{bx}_{bz}",
                Path = cw,
                Speed = WalkSpeed + 0.05f * ((bx + bz) % 3),
                People = new[] { (0.1f + 0.05f * bx, look++ % PeopleLooks), (0.6f + 0.05f * bz, look++ % PeopleLooks) },
            });
            if (downtown) continue;
            // The other way round, nearer the kerb: people pass each other.
            float p = InnerWalk;
            var ccw = RoundedWalk(new[] { new Vector3(x0 + p, y, z0 + p), new Vector3(x1 - p, y, z0 + p), new Vector3(x1 - p, y, z1 - p), new Vector3(x0 + p, y, z1 - p) });
            loops.Add(new LifeLoop
            {
                Name = $"KaldirimTers_{bx}_{bz}",
                Path = ccw,
                Speed = WalkSpeed - 0.1f,
                People = new[] { (0.35f + 0.03f * bz, look++ % PeopleLooks) },
            });
        }
        return loops.ToArray();
    }

    /// <summary>How many looks the people have (kept in step with the models).</summary>
    public const int PeopleLooks = 6;

    // People turn the corners on a small arc.
    private static Vector3[] RoundedWalk(Vector3[] corners) => Rounded(corners, 1.2f, WalkSpacing);

    // ------------------------------------------------------------------ parked van

    /// <summary>
    /// The parked van's 36 spawn points: northbound kerb-lane spots on north-south roads (the van faces
    /// north, the world's axes), in lanes no traffic loop uses, clear of coins and patients, spread
    /// over the city.
    /// </summary>
    public static Vector3[] SpawnPoints()
    {
        var coins = CityPlan.CoinPositions();
        var candidates = new List<(float Key, Vector3 Point)>();
        for (int road = 0; road < CityPlan.Blocks; road++)
            for (int seg = 0; seg < CityPlan.Blocks; seg++)
                foreach (var along in new[] { -9f, 9f })
                {
                    var p = new Vector3(CityPlan.RoadLine(road) + KerbLane, 0, (seg + 0.5f) * CityPlan.Pitch + along);
                    if (NearAny(p, coins, 10f) || NearMission(p, 14f) || NearTraffic(p, 2.6f)) continue;
                    candidates.Add((CityPlan.Hash(road, seg, along > 0 ? 5 : 9), p));
                }
        candidates.Sort((a, b) => a.Key.CompareTo(b.Key));
        var points = new Vector3[Math.Min(36, candidates.Count)];
        for (int i = 0; i < points.Length; i++) points[i] = candidates[i].Point;
        return points;
    }

    private static bool NearAny(Vector3 p, Vector3[] points, float r)
    {
        foreach (var q in points)
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < r) return true;
        return false;
    }

    private static bool NearMission(Vector3 p, float r)
    {
        foreach (var m in CityPlan.Missions)
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(m.Kerb.X, m.Kerb.Z)) < r) return true;
        return false;
    }

    /// <summary>Whether a point lies within a distance of some traffic loop's path.</summary>
    public static bool NearTraffic(Vector3 p, float r)
    {
        foreach (var loop in Traffic)
            for (int i = 0; i < loop.Path.Length; i++)
                if (DistanceToSegment(p, loop.Path[i], loop.Path[(i + 1) % loop.Path.Length]) < r) return true;
        return false;
    }

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }

    // Built last: the tables above are needed first.
    /// <summary>Traffic loops, built once (the layout is fixed).</summary>
    public static IReadOnlyList<LifeLoop> Traffic { get; } = BuildTraffic();

    /// <summary>Sidewalk loops.</summary>
    public static IReadOnlyList<LifeLoop> Sidewalks { get; } = BuildSidewalks();
}
