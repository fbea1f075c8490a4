using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Frontend;

/// <summary>
/// The city's in-game menu: pauses (game time stopped, every sound muted) and resumes, restarts the
/// city, returns to the main menu, and carries the mission panels' continue button.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject PauseMenuPaneli = null!;
    public SceneObject Loading = null!;

    public void DuraklatButon()
    {
        Time.TimeScale = 0f;
        Audio.ListenerVolume = 0f;
        PauseMenuPaneli.SetActive(true);
    }

    public void DevamEtButon()
    {
        Time.TimeScale = 1f;
        Audio.ListenerVolume = 1f;
        PauseMenuPaneli.SetActive(false);
    }

    public void YenidenBasla()
    {
        Time.TimeScale = 1f;
        Audio.ListenerVolume = 1f;
        Loading.SetActive(true);
        Scenes.Load(SceneNames.SehirSahnesi);
    }

    public void AnaMenuyeDon()
    {
        Time.TimeScale = 1f;
        Audio.ListenerVolume = 1f;
        Loading.SetActive(true);
        Scenes.Load(SceneNames.AnaMenu);
    }

    /// <summary>Starts the city afresh after a mission panel; time scale and volume stay as they are.</summary>
    public void DevamEtButonGorevUIsi()
    {
        Scenes.Load(SceneNames.SehirSahnesi);
        Loading.SetActive(true);
    }
}
