using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Frontend;

/// <summary>
/// The stunt track list of the main menu: when the scene starts, hides the lock of every track whose
/// unlock flag is 1; the five handlers load the tracks. Track 1 has no lock.
/// </summary>
public sealed class StuntanaMenuKilit : Component
{
    public SceneObject StuntMap2_kilit = null!;
    public SceneObject StuntMap3_kilit = null!;
    public SceneObject StuntMap4_kilit = null!;
    public SceneObject StuntMap5_kilit = null!;

    protected override void Start()
    {
        // Only the value 1 unlocks; anything else leaves the lock as the scene built it.
        if (Prefs.GetInt(ProfileKeys.StuntMap2) == 1) StuntMap2_kilit.SetActive(false);
        if (Prefs.GetInt(ProfileKeys.StuntMap3) == 1) StuntMap3_kilit.SetActive(false);
        if (Prefs.GetInt(ProfileKeys.StuntMap4) == 1) StuntMap4_kilit.SetActive(false);
        if (Prefs.GetInt(ProfileKeys.StuntMap5) == 1) StuntMap5_kilit.SetActive(false);
    }

    // No unlock test here: a shown lock covers its button and takes the presses.
    public void Parkur1() => Scenes.Load(SceneNames.StuntMap1);
    public void Parkur2() => Scenes.Load(SceneNames.StuntMap2);
    public void Parkur3() => Scenes.Load(SceneNames.StuntMap3);
    public void Parkur4() => Scenes.Load(SceneNames.StuntMap4);
    public void Parkur5() => Scenes.Load(SceneNames.StuntMap5);
}
