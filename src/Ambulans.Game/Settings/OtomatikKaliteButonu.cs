using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>"Otomatik seç" on the graphics page: starts the measured drive, and shows what it suggested last.</summary>
public sealed class OtomatikKaliteButonu : Component
{
    public Label Oneri = null!;

    protected override void OnEnable()
    {
        int s = Prefs.GetInt(ProfileKeys.OnerilenGrafik);
        Oneri.Text = s is >= 1 and <= 3 ? "Önerilen: " + OtomatikKalite.Names[s - 1] : "Sürüşle ölçer, seçer";
    }

    public void Sec()
    {
        Sounds.Play("Menu_ClickSes");
        Prefs.SetInt(ProfileKeys.OtomatikKaliteIstegi, 1);
        // The drive is free roam: no mission is drawn for it.
        Prefs.SetInt(ProfileKeys.GorevSistemi, 0);
        Scenes.Load(SceneNames.SehirSahnesi);
    }

    public static OtomatikKaliteButonu Build(SceneBuilder b, SceneObject page, float x, float y)
    {
        var holder = UiKit.Element(b, page, "OtomatikKalite", UiPlace.TopLeft(x, y, 550, 56));
        var button = UiKit.Button(b, holder, "OtomatikSecButon", "Otomatik seç", UiPlace.At(0, 0.5f, 230, 52, 0, 0), UiButtonStyle.Secondary, UiIcon.Gear, null, 21);
        var label = UiKit.Label(b, holder, "Oneri", "", UiPlace.At(0, 0.5f, 300, 40, 244, 0), 19, bold: true, align: TextAlign.Left, color: UiPalette.TextWarm);
        var c = holder.AddComponent(new OtomatikKaliteButonu { Oneri = label });
        button.OnClick.AddListener(c.Sec);
        return c;
    }
}
