using System.Numerics;

namespace Ambulans.Game.Content.City;

/// <summary>What a block of the grid holds.</summary>
public enum District { Residential, Downtown, Harbour, Park, Hospital }

/// <summary>A side of a block, named by the road it faces.</summary>
public enum BlockSide { South, North, West, East }

/// <summary>A place where a patient waits: on a sidewalk, next to the kerb of the road it faces.</summary>
/// <param name="Kerb">The kerb point at ground level, on the block's edge.</param>
/// <param name="ToRoad">Unit direction from the kerb into the road.</param>
public readonly record struct MissionSpot(string District, string Street, Vector3 Kerb, Vector3 ToRoad, int Code)
{
    /// <summary>Where the patient lies: on the sidewalk, 2 m back from the kerb.</summary>
    public Vector3 Patient => Kerb - ToRoad * 2f + new Vector3(0, CityPlan.KerbHeight, 0);
}

/// <summary>A hospital: its block and the ambulance bay in front of it.</summary>
public readonly record struct Hospital(string Name, int BlockX, int BlockZ, Vector3 Bay, Vector3 BayFacing);

/// <summary>
/// The coastal city's layout as plain data: a grid of 8×8 blocks between 9×9 roads, a waterfront
/// promenade and quay on the south side with the sea beyond, districts, hospitals, missions and coins.
/// X runs east, Z north; the first road centre lines lie on x = 0 and z = 0.
/// </summary>
public static class CityPlan
{
    public const int Blocks = 8;
    /// <summary>Road centre line to road centre line.</summary>
    public const float Pitch = 56f;
    /// <summary>Half the carriageway: two 3 m lanes each way.</summary>
    public const float RoadHalf = 6f;
    public const float LaneWidth = 3f;
    public const float SidewalkWidth = 3f;
    public const float KerbHeight = 0.15f;
    /// <summary>Centre line of the last road.</summary>
    public const float Extent = Blocks * Pitch;
    /// <summary>The promenade runs from the first road's southern kerb to the quay edge.</summary>
    public const float QuayEdgeZ = -16f;
    public const float SeaLevel = -1.6f;
    public const float QuayDepth = 7f;
    /// <summary>Green belt beyond the outer roads on the west, north and east.</summary>
    public const float Margin = 40f;
    public const float LandMinX = -RoadHalf - Margin, LandMaxX = Extent + RoadHalf + Margin, LandMaxZ = Extent + RoadHalf + Margin;
    /// <summary>The pier on the line of road 3 reaches out to here.</summary>
    public const float PierEndZ = -84f;
    public const int PierRoad = 3;
    public const float PierHalfWidth = 6f;

    public static float RoadLine(int i) => i * Pitch;
    public static float BlockMin(int j) => j * Pitch + RoadHalf;
    public static float BlockMax(int j) => (j + 1) * Pitch - RoadHalf;
    public static float BlockSize => Pitch - 2 * RoadHalf;
    public static Vector3 BlockCentre(int bx, int bz) => new((bx + 0.5f) * Pitch, 0, (bz + 0.5f) * Pitch);

    public static readonly Hospital[] Hospitals =
    {
        new("Merkez Hastanesi", 5, 4, new Vector3(5.5f * Pitch, 0, 4 * Pitch + RoadHalf + 10f), new Vector3(0, 0, -1)),
        new("Sahil Hastanesi", 1, 2, new Vector3(1.5f * Pitch, 0, 2 * Pitch + RoadHalf + 10f), new Vector3(0, 0, -1)),
    };

    public static District DistrictOf(int bx, int bz)
    {
        foreach (var h in Hospitals) if (h.BlockX == bx && h.BlockZ == bz) return District.Hospital;
        if ((bx, bz) is (2, 5) or (5, 1) or (6, 6) or (3, 2)) return District.Park;
        if (bz == 0) return District.Harbour;
        if (bx >= 3 && bx <= 5 && bz >= 3 && bz <= 6) return District.Downtown;
        return District.Residential;
    }

    /// <summary>The park whose ramps make a jump; the park crossed by a drivable diagonal path.</summary>
    public static readonly (int X, int Z) RampPark = (2, 5), ShortcutPark = (5, 1);

    /// <summary>Residential blocks split by a drivable alley running north-south through the middle.</summary>
    public static bool HasAlley(int bx, int bz) => (bx, bz) is (0, 4) or (6, 2) or (1, 6) or (7, 5);
    public const float AlleyHalfWidth = 4f;

    /// <summary>Intersections with traffic lights: the downtown core.</summary>
    public static bool HasTrafficLights(int ix, int iz) => ix >= 2 && ix <= 6 && iz >= 2 && iz <= 6;
    /// <summary>How far the stop line before a junction lies back from the road's edge (the zebra crossing is between).</summary>
    public const float StopLineSetBack = 4.2f;

    /// <summary>The kerb point in the middle of a block side (t = 0..1 along it, west to east or south to north).</summary>
    public static (Vector3 Kerb, Vector3 ToRoad) KerbPoint(int bx, int bz, BlockSide side, float t)
    {
        float x0 = BlockMin(bx), x1 = BlockMax(bx), z0 = BlockMin(bz), z1 = BlockMax(bz);
        return side switch
        {
            BlockSide.South => (new Vector3(x0 + (x1 - x0) * t, 0, z0), new Vector3(0, 0, -1)),
            BlockSide.North => (new Vector3(x0 + (x1 - x0) * t, 0, z1), new Vector3(0, 0, 1)),
            BlockSide.West => (new Vector3(x0, 0, z0 + (z1 - z0) * t), new Vector3(-1, 0, 0)),
            _ => (new Vector3(x1, 0, z0 + (z1 - z0) * t), new Vector3(1, 0, 0)),
        };
    }

    private static MissionSpot Spot(string district, string street, int bx, int bz, BlockSide side, float t, int code)
    {
        var (k, n) = KerbPoint(bx, bz, side, t);
        return new MissionSpot(district, street, k, n, code);
    }

    /// <summary>The emergency calls, one per district; the scene draws one of them per visit.</summary>
    public static readonly MissionSpot[] Missions =
    {
        // On the quay promenade: the kerb of the waterfront road's southern side, the sea behind the patient.
        new("Liman", "Rıhtım Caddesi", new Vector3(6.5f * Pitch, 0, -RoadHalf), new Vector3(0, 0, 1), 1),
        Spot("Merkez", "Cumhuriyet Caddesi", 3, 5, BlockSide.North, 0.55f, 2),
        Spot("Kuzeybatı", "Lale Sokak", 1, 6, BlockSide.East, 0.4f, 3),
        Spot("Çamlık Parkı", "Park Yolu", 6, 6, BlockSide.South, 0.5f, 4),
        Spot("Doğu", "Sahil Yolu", 7, 3, BlockSide.East, 0.6f, 5),
        Spot("Güneybatı", "Martı Sokak", 0, 1, BlockSide.North, 0.5f, 6),
        Spot("Kuzey", "Tepe Caddesi", 4, 7, BlockSide.North, 0.35f, 7),
        Spot("Tersane", "Vinç Sokak", 2, 0, BlockSide.West, 0.5f, 8),
    };

    /// <summary>The hospital nearer to a point (the ambulance takes the patient there).</summary>
    public static int NearestHospital(Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < Hospitals.Length; i++)
            if (Vector3.DistanceSquared(Hospitals[i].Bay, p) < Vector3.DistanceSquared(Hospitals[best].Bay, p)) best = i;
        return best;
    }

    /// <summary>
    /// Where the player's ambulance starts: beside the central hospital, in the southbound inner lane of
    /// the road along its west side (a lane no traffic loop uses), well clear of the junctions, with
    /// straight road ahead down to the junction by the hospital's front.
    /// </summary>
    public static Vector3 SpawnPoint => new(RoadLine(Hospitals[0].BlockX) - LaneWidth / 2f, 0.6f, RoadLine(Hospitals[0].BlockZ) + RoadHalf + 30f);
    /// <summary>Facing south, along the road.</summary>
    public const float SpawnYaw = 180f;

    /// <summary>Coins: rows of three on the lanes of chosen road segments, plus a few on the shortcuts.</summary>
    public static Vector3[] CoinPositions()
    {
        var list = new List<Vector3>();
        // (road index, segment index, along X?, lane offset from the centre line)
        (int Road, int Seg, bool AlongX, float Lane)[] rows =
        {
            (0, 1, true, -1.5f), (0, 5, true, 1.5f), (1, 3, true, -4.5f), (2, 6, true, 1.5f),
            (3, 0, true, -1.5f), (4, 2, true, 4.5f), (5, 4, true, -1.5f), (6, 1, true, 1.5f),
            (7, 6, true, -4.5f), (8, 3, true, 1.5f), (1, 1, false, 1.5f), (2, 4, false, -1.5f),
            (4, 6, false, 4.5f), (5, 2, false, -4.5f), (7, 0, false, 1.5f), (6, 5, false, -1.5f),
        };
        foreach (var r in rows)
        {
            var mid = (r.Seg + 0.5f) * Pitch;
            for (int k = -1; k <= 1; k++)
            {
                var along = mid + k * 8f;
                list.Add(r.AlongX ? new Vector3(along, 1.1f, RoadLine(r.Road) + r.Lane) : new Vector3(RoadLine(r.Road) + r.Lane, 1.1f, along));
            }
        }
        // Along the pier, through an alley and along the park's diagonal shortcut.
        list.Add(new Vector3(RoadLine(PierRoad), 1.1f, -40f));
        list.Add(new Vector3(RoadLine(PierRoad), 1.1f, -60f));
        list.Add(new Vector3(BlockCentre(6, 2).X, 1.1f, BlockCentre(6, 2).Z - 8f));
        list.Add(new Vector3(BlockCentre(6, 2).X, 1.1f, BlockCentre(6, 2).Z + 8f));
        var sp = BlockCentre(ShortcutPark.X, ShortcutPark.Z);
        list.Add(sp + new Vector3(-8f, 1.3f, -8f));
        list.Add(sp + new Vector3(8f, 1.3f, 8f));
        return list.ToArray();
    }

    /// <summary>A stable pseudo-random value in [0, 1) for a block and a salt (layout variety without a shared random source).</summary>
    public static float Hash(int a, int b, int salt)
    {
        unchecked
        {
            uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(salt * 83492791);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
