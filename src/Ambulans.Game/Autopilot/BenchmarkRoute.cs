using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.Stunt;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Autopilot;

/// <summary>A fixed drive for the benchmark: the points the player's vehicle follows in a scene.</summary>
public sealed class BenchmarkRoute : Component
{
    public List<Vector3> Points = new();
    public bool Loop = true;
    /// <summary>Speed the autopilot holds on the route, km/h.</summary>
    public float CruiseKmh = 45f;
}
