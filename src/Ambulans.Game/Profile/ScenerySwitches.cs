using Ambulans.Engine;

namespace Ambulans.Game.Profile;

/// <summary>
/// The eight scenery switches, applied the one way the menu and the city share: a stored 1 shows the
/// group, a stored 0 hides it, with two separate reads; any other value leaves the group as the scene
/// built it.
/// </summary>
public static class ScenerySwitches
{
    /// <summary>
    /// Applies every switch to its group, given in the order of <see cref="ProfileKeys.SceneryKeys"/>: trees,
    /// box trees, street lights, traffic lights, parked cars, benches, grass walls, traffic.
    /// </summary>
    public static void Apply(PrefsStore prefs, ReadOnlySpan<SceneObject> groups)
    {
        var keys = ProfileKeys.SceneryKeys;
        if (groups.Length != keys.Count) throw new ArgumentException($"{keys.Count} scenery groups expected, {groups.Length} given.", nameof(groups));
        for (int i = 0; i < keys.Count; i++)
        {
            if (prefs.GetInt(keys[i]) == 1) groups[i].SetActive(true);
            if (prefs.GetInt(keys[i]) == 0) groups[i].SetActive(false);
        }
    }
}
