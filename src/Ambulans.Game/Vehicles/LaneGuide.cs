using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>
/// A scene's roads as the vehicle's reset sees them: where the nearest lane is and which way its traffic
/// runs. A scene without one (the stunt tracks) resets a vehicle upright where it stands.
/// </summary>
public abstract class LaneGuide : Component
{
    /// <summary>
    /// The point on the lane nearest to <paramref name="at"/> (on the road's surface level) and the way along
    /// it that traffic drives; <paramref name="heading"/> breaks ties between lanes equally near. False where
    /// there is no road near enough to go to.
    /// </summary>
    public abstract bool NearestLane(Vector3 at, Vector3 heading, out Vector3 point, out Vector3 facing);

    /// <summary>How far to move along a lane to look for a free place when the nearest one is taken.</summary>
    public virtual float FreeSpotStep => 7f;
}
