using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Content.Visualiser;

/// <summary>
/// The spectrum analyser in the main menu: a ring of bars on the garage floor around the turntable that
/// follows the menu music, and on the settings' "Gelişmiş" page a set of steppers for its settings.
/// </summary>
public static class SpektrumMenu
{
    /// <summary>The ring stands just outside the turntable's edge (3.4 m).</summary>
    public const float RingRadius = 4.4f;
    // The menu music spreads over many bins; this gain keeps the tallest bars near a metre at 60 frames
    // a second, so the ring in front of the camera does not hide the vehicle (the default 40 would
    // raise them past the garage roof).
    public const float MenuSensitivity = 2f;

    private const float RowWidth = 436, RowHeight = 70, RowTop = 86;

    /// <summary>Builds the analyser, its templates and, on <paramref name="settingsPage"/> if there is one, its steppers; returns the analyser.</summary>
    public static SpectrumAnalyzer Build(SceneBuilder b, SceneObject? settingsPage)
    {
        var holder = b.Object("SpektrumSablonlari");
        holder.SetActive(false);
        var analyzerObj = b.Object("SpektrumAnalizoru");
        var analyzer = analyzerObj.AddComponent(new SpectrumAnalyzer());
        analyzer.Reset();
        analyzer.settings.Templates = SpectrumPillars.Build(b, holder);
        analyzer.settings.pillar.radius = RingRadius;
        analyzer.settings.pillar.sensitivity = MenuSensitivity;
        if (settingsPage != null) BuildPanel(b, settingsPage, analyzer);
        return analyzer;
    }

    private static void BuildPanel(SceneBuilder b, SceneObject page, SpectrumAnalyzer analyzer)
    {
        UiKit.Label(b, page, "SayfaBasligi", "Gelişmiş", UiPlace.TopBand(50, 18, 30, 30), 32, bold: true, align: TextAlign.Left);
        UiKit.Label(b, page, "SayfaAciklamasi", "Geliştirici ayarları. Oyunun kendisini değiştirmez; kaydedilmez.", UiPlace.TopBand(30, 66, 30, 30), 19, align: TextAlign.Left, color: UiPalette.TextDim);
        var panel = UiKit.Element(b, page, "SpektrumAyarlari", UiPlace.Fill(0, 110, 0, 0));
        UiKit.Icon(b, panel, "Ikon", UiIcon.Music, UiPlace.TopLeft(30, 10, 32, 32), UiPalette.TextWarm);
        UiKit.Label(b, panel, "Baslik", "Menü spektrum çubukları", UiPlace.TopLeft(72, 8, 500, 36), 24, bold: true, align: TextAlign.Left);
        UiKit.Label(b, panel, "Ipucu", "Menü müziğiyle aracın çevresinde yükselip alçalan çubuklar. R tuşu çubukları yeniden dizer.",
            UiPlace.TopBand(26, 46, 30, 30), 17, align: TextAlign.Left, color: UiPalette.TextDim);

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
            var row = UiKit.Card(b, panel, r.name, UiPlace.TopLeft(30 + (i % 2) * 450, RowTop + (i / 2) * (RowHeight + 10), RowWidth, RowHeight));
            UiKit.Label(b, row, "Ad", r.text, UiPlace.Fill(16, 0, 280, 0), 20, align: TextAlign.Left, color: UiPalette.TextWarm);
            var box = UiKit.Element(b, row, "Kutu", UiPlace.At(1, 0.5f, 270, 44, -12, 0));
            var value = UiKit.Label(b, box, "Deger", "", UiPlace.Fill(46, 0, 46, 0), 18, bold: true);
            var stepper = row.AddComponent(new SpektrumAyarSatiri { Analizor = analyzer, Ayar = r.setting, Deger = value });
            StepButton(b, box, r.name + "_Azalt", UiIcon.ArrowLeft, UiPlace.At(0, 0.5f, 44, 44), stepper.Azalt);
            StepButton(b, box, r.name + "_Arttir", UiIcon.ArrowRight, UiPlace.At(1, 0.5f, 44, 44), stepper.Arttir);
        }
    }
    // A small icon button whose arrow fills most of it (the kit's leaves a wide margin).
    private static void StepButton(SceneBuilder b, SceneObject parent, string name, UiIcon icon, UiPlace place, Action onClick)
    {
        var button = UiKit.IconButton(b, parent, name, icon, place, UiButtonStyle.Secondary, onClick);
        var rect = button.Object.Find("Ikon")?.GetComponent<UiRect>();
        if (rect != null) UiPlace.Fill(5, 5, 5, 5).ApplyTo(rect);
    }
}
