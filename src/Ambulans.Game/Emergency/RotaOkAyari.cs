using Ambulans.Engine;

namespace Ambulans.Game.Emergency;

/// <summary>The settings switch for the route's chevrons on the road: on unless the player turned them off.</summary>
public sealed class RotaOkAyari : Component
{
    public bool Acik => Prefs.GetInt(ProfileKeys.YolOklariKapali) != 1;

    public void Degistir()
    {
        Prefs.SetInt(ProfileKeys.YolOklariKapali, Acik ? 1 : 0);
        Sounds.Play("Menu_ClickSes");
    }

    /// <summary>The switch row on a settings page.</summary>
    public static UiSwitchParts Build(SceneBuilder b, SceneObject page, UiPlace place)
    {
        var setting = page.AddComponent(new RotaOkAyari());
        var parts = UiKit.Switch(b, page, "RotaOklariButon", "Yolda rota okları", place, setting.Degistir);
        parts.Button.Object.AddComponent(new UiSwitch { State = () => setting.Acik, OnLook = parts.OnLook });
        return parts;
    }
}
