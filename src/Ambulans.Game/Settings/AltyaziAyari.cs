/*
 * Stores the subtitle choice as an inverted flag: the row made by Build calls Degistir on a press,
 * and its UiSwitch reads the result back through Acik.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>The settings switch for the speech subtitles: on unless the player turned them off.</summary>
public sealed class AltyaziAyari : Component
{
    public bool Acik => Prefs.GetInt(ProfileKeys.AltyaziKapali) != 1;

    public void Degistir()
    {
        // Acik is read before the write, so on stores 1 and off stores 0.
        Prefs.SetInt(ProfileKeys.AltyaziKapali, Acik ? 1 : 0);
        Sounds.Play("Menu_ClickSes");
    }

    public static UiSwitchParts Build(SceneBuilder b, SceneObject page, UiPlace place)
    {
        var setting = page.AddComponent(new AltyaziAyari());
        var parts = UiKit.Switch(b, page, "AltyaziButon", "Telsiz ve konuşma altyazıları", place, setting.Degistir);
        parts.Button.Object.AddComponent(new UiSwitch { State = () => setting.Acik, OnLook = parts.OnLook });
        return parts;
    }
}
