using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>The scenery switches shared by the menu and the city: 1 shows, 0 hides, anything else leaves the group.</summary>
public class ScenerySwitchesTests
{
    [Fact]
    public void Each_group_follows_its_own_key_and_other_values_leave_it_as_built()
    {
        // Key by key in switch order: 1 shows, 0 hides, a key never stored reads 0, other values leave the group.
        int?[] stored = { 1, 0, 7, null, 0, 1, -1, 2 };
        var profile = new Dictionary<string, int>();
        for (int i = 0; i < stored.Length; i++)
            if (stored[i] is int v) profile[ProfileKeys.SceneryKeys[i]] = v;
        using var host = new HeadlessHost(new EngineOptions { Profile = profile });
        host.Engine.Scenes.Register("Bos", _ => { });
        host.Start("Bos");
        var groups = new SceneObject[8];
        bool[] builtActive = { false, true, true, true, true, false, false, true };
        for (int i = 0; i < groups.Length; i++)
        {
            groups[i] = host.Scene.CreateObject(ProfileKeys.SceneryKeys[i]);
            groups[i].SetActive(builtActive[i]);
        }
        ScenerySwitches.Apply(host.Prefs, groups);
        bool[] expected = { true, false, true, false, false, true, false, true };
        Assert.Equal(expected, groups.Select(g => g.ActiveSelf));
    }
}
