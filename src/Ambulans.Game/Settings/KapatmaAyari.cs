using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>
/// A settings switch for something shown unless the player turns it off (the road's route chevrons,
/// the speech subtitles): its key stores 1 for off, and anything else, never written included, is on.
/// </summary>
public sealed class KapatmaAyari : Component
{
    public string Anahtar = "";

    public bool Acik => Prefs.GetInt(Anahtar) != 1;

    public void Degistir()
    {
        Prefs.SetInt(Anahtar, Acik ? 1 : 0);
        Sounds.Play("Menu_ClickSes");
    }

    /// <summary>The switch row on a settings page.</summary>
    public static UiSwitchParts Build(SceneBuilder b, SceneObject page, string name, string text, string key, UiPlace place)
    {
        var setting = page.AddComponent(new KapatmaAyari { Anahtar = key });
        var parts = UiKit.Switch(b, page, name, text, place, setting.Degistir);
        parts.Button.Object.AddComponent(new UiSwitch { State = () => setting.Acik, OnLook = parts.OnLook });
        return parts;
    }
}
