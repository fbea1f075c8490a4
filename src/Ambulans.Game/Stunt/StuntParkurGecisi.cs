using Ambulans.Engine;

namespace Ambulans.Game.Stunt;

/// <summary>
/// The track's own scene changes, for the pause panel and the finish panel: drive this track again or
/// go on to the next one, running and audible, with the loading screen shown during the switch.
/// </summary>
public sealed class StuntParkurGecisi : Component
{
    public string BuParkur = "";
    /// <summary>The next track's scene, or null on the last track.</summary>
    public string? SonrakiParkur;
    public SceneObject Loading = null!;

    public void YenidenBasla() => Git(BuParkur);

    public void SonrakiParkuraGec()
    {
        if (SonrakiParkur != null) Git(SonrakiParkur);
    }

    private void Git(string scene)
    {
        Time.TimeScale = 1f;
        Audio.ListenerVolume = 1f;
        Loading.SetActive(true);
        Scenes.Load(scene);
    }
}
