using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.City;

/// <summary>
/// The city's lanes for the vehicle's reset: two each way on every road of the grid, driven on the right
/// (northbound and eastbound lanes lie right of the centre line in the direction of travel).
/// </summary>
public sealed class CityLanes : LaneGuide
{
    /// <summary>No lane farther than this from the vehicle is used (it fell off the map: the safe spot is).</summary>
    public float MaxDistance = 60f;

    private static readonly float[] Offsets = { CityPlan.LaneWidth / 2f, CityPlan.RoadHalf - CityPlan.LaneWidth / 2f };

    public override bool NearestLane(Vector3 at, Vector3 heading, out Vector3 point, out Vector3 facing)
    {
        point = default; facing = default;
        float best = float.MaxValue;
        const float lo = 0f, hi = CityPlan.Extent;
        for (int i = 0; i <= CityPlan.Blocks; i++)
        {
            float line = CityPlan.RoadLine(i);
            for (int o = 0; o < Offsets.Length; o++)
                for (int side = -1; side <= 1; side += 2)
                {
                    // North-south road: +x of the centre runs north.
                    Consider(new Vector3(line + side * Offsets[o], 0f, Math.Clamp(at.Z, lo, hi)), new Vector3(0, 0, side), at, heading, ref best, ref point, ref facing);
                    // East-west road: -z of the centre runs east.
                    Consider(new Vector3(Math.Clamp(at.X, lo, hi), 0f, line + side * Offsets[o]), new Vector3(-side, 0, 0), at, heading, ref best, ref point, ref facing);
                }
        }
        return best <= MaxDistance;
    }

    private static void Consider(Vector3 p, Vector3 dir, Vector3 at, Vector3 heading, ref float best, ref Vector3 point, ref Vector3 facing)
    {
        float d = new Vector2(p.X - at.X, p.Z - at.Z).Length();
        // Equally near lanes (at a junction, or both ways): the one the vehicle already points along wins.
        float score = d - 0.5f * Vector3.Dot(heading, dir);
        if (score >= best) return;
        best = score;
        point = p;
        facing = dir;
    }
}
