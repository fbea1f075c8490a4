using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Content.Visualiser;

/// <summary>
/// The spectrum analyser in the main menu: a ring of bars on the garage floor around the turntable that
/// follows the menu music, and beside the about dialog a small panel of steppers for its settings.
/// </summary>
public static class SpektrumMenu
{
    /// <summary>The ring stands just outside the turntable's edge (3.4 m).</summary>
    public const float RingRadius = 4.4f;
    // The menu music spreads over many bins; this gain keeps the tallest bars near a metre at 60 frames
    // a second, so the ring in front of the camera does not hide the vehicle (the default 40 would
    // raise them past the garage roof).
    public const float MenuSensitivity = 2f;

    private const float PanelWidth = 228, RowHeight = 50, RowTop = 58;

    /// <summary>Builds the analyser, its templates and its settings panel; returns the analyser.</summary>
    public static SpectrumAnalyzer Build(SceneBuilder b, SceneObject aboutOverlay)
    {
        var holder = b.Object("SpektrumSablonlari");
        holder.SetActive(false);
        var analyzerObj = b.Object("SpektrumAnalizoru");
        var analyzer = analyzerObj.AddComponent(new SpectrumAnalyzer());
        analyzer.Reset();
        analyzer.settings.Templates = SpectrumPillars.Build(b, holder);
        analyzer.settings.pillar.radius = RingRadius;
        analyzer.settings.pillar.sensitivity = MenuSensitivity;
        BuildPanel(b, aboutOverlay, analyzer);
        return analyzer;
    }

    private static void BuildPanel(SceneBuilder b, SceneObject overlay, SpectrumAnalyzer analyzer)
    {
        // Right of the centred about dialog (780 wide), level with it.
        var panel = UiKit.Panel(b, overlay, "SpektrumAyarlari", UiPlace.TopLeft(1042, 110, PanelWidth, 500));
        UiKit.Icon(b, panel, "Ikon", UiIcon.Music, UiPlace.TopLeft(14, 14, 30, 30), UiPalette.TextWarm);
        UiKit.Label(b, panel, "Baslik", "Spektrum", UiPlace.TopLeft(50, 12, 170, 34), 24, bold: true, align: TextAlign.Left);

        (string name, string text, SpektrumAyari setting)[] rows =
        {
            ("SpektrumSekil", "Şekil", SpektrumAyari.Sekil),
            ("SpektrumTur", "Çubuk türü", SpektrumAyari.Tur),
            ("SpektrumAdet", "Çubuk sayısı", SpektrumAyari.Adet),
            ("SpektrumYaricap", "Yarıçap", SpektrumAyari.Yaricap),
            ("SpektrumHassasiyet", "Hassasiyet", SpektrumAyari.Hassasiyet),
            ("SpektrumHiz", "Hız", SpektrumAyari.Hiz),
            ("SpektrumPencere", "Pencere", SpektrumAyari.Pencere),
            ("SpektrumOrnek", "Örnek sayısı", SpektrumAyari.OrnekSayisi),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            var row = UiKit.Element(b, panel, r.name, UiPlace.TopBand(RowHeight, RowTop + i * RowHeight, 12, 12));
            UiKit.Label(b, row, "Ad", r.text, UiPlace.TopBand(18), 15, align: TextAlign.Left, color: UiPalette.TextDim);
            var box = UiKit.Card(b, row, "Kutu", UiPlace.TopBand(30, 20));
            var value = UiKit.Label(b, box, "Deger", "", UiPlace.Fill(34, 0, 34, 0), 16, bold: true);
            var stepper = row.AddComponent(new SpektrumAyarSatiri { Analizor = analyzer, Ayar = r.setting, Deger = value });
            StepButton(b, box, r.name + "_Azalt", UiIcon.ArrowLeft, UiPlace.At(0, 0.5f, 30, 30), stepper.Azalt);
            StepButton(b, box, r.name + "_Arttir", UiIcon.ArrowRight, UiPlace.At(1, 0.5f, 30, 30), stepper.Arttir);
        }
        UiKit.Label(b, panel, "Ipucu", "R tuşu çubukları yeniden dizer", UiPlace.BottomBand(20, 12, 12, 12), 13, color: UiPalette.TextDim);
    }

    // A small icon button whose arrow fills most of it (the kit's leaves a wide margin).
    private static void StepButton(SceneBuilder b, SceneObject parent, string name, UiIcon icon, UiPlace place, Action onClick)
    {
        var button = UiKit.IconButton(b, parent, name, icon, place, UiButtonStyle.Secondary, onClick);
        var rect = button.Object.Find("Ikon")?.GetComponent<UiRect>();
        if (rect != null) UiPlace.Fill(5, 5, 5, 5).ApplyTo(rect);
    }
}
