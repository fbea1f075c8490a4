using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// Places one vehicle, copied from its template, at one of 36 spawn points when the scene starts,
/// aligned with the world axes whatever the point's own rotation.
/// </summary>
public sealed class SpawnNoktalari : Component
{
    /// <summary>The draw is always over this many points, however many the scene lists.</summary>
    public const int PointCount = 36;

    /// <summary>The template object of the vehicle to place (kept inactive in the scene).</summary>
    public SceneObject arac = null!;
    public SceneObject[] cube = Array.Empty<SceneObject>();

    /// <summary>The vehicle placed on this load.</summary>
    public SceneObject? Yerlestirilen { get; private set; }

    protected override void Start()
    {
        int index = Random.Range(0, PointCount);
        // A scene with fewer points than the draw covers: a draw that lands past the end is made
        // again over the points there are, so the vehicle still appears (none without points).
        if (index >= cube.Length)
        {
            if (cube.Length == 0) return;
            index = Random.Range(0, cube.Length);
        }
        var copy = Instantiate(arac, cube[index].Transform.Position, Quaternion.Identity);
        copy.SetActive(true);
        Yerlestirilen = copy;
    }
}
