using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>
/// The sound settings: a row per volume (master, music, effects, siren, radio, voice) with a bar and
/// "−"/"+" steps of 10 %, stored at once and applied through the mixer's groups; each change plays a
/// short sound of that group at its new level. The pause menu's mute works over these, as before.
/// </summary>
public sealed class SesAyarlari : Component
{
    public const int Step = 10;

    public Image[] Cubuklar = Array.Empty<Image>();
    public Label[] Yuzdeler = Array.Empty<Label>();
    /// <summary>One channel per row for its test sound, in the row's group.</summary>
    public AudioSource[] Denemeler = Array.Empty<AudioSource>();

    private static readonly string[] PercentTexts = MakePercents();
    private static string[] MakePercents()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = "%" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    protected override void OnEnable() => Show();

    public int Yuzde(int row) => SesDuzeyleri.Percent(Prefs, SesDuzeyleri.Rows[row].Key);

    public void Azalt(int row) => Set(row, Yuzde(row) - Step);
    public void Arttir(int row) => Set(row, Yuzde(row) + Step);

    public void Set(int row, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        Prefs.SetInt(SesDuzeyleri.Rows[row].Key, percent);
        SesDuzeyleri.Uygula(Audio, Prefs);
        Show();
        if (row < Denemeler.Length && Denemeler[row].Clip != null) Denemeler[row].Play();
    }

    private void Show()
    {
        for (int i = 0; i < SesDuzeyleri.Rows.Length; i++)
        {
            int p = Yuzde(i);
            if (i < Cubuklar.Length) Cubuklar[i].Fill = p / 100f;
            if (i < Yuzdeler.Length) Yuzdeler[i].Text = PercentTexts[p];
        }
    }

    /// <summary>The rows on a settings page or in a dialog; <paramref name="rowHeight"/> apart from <paramref name="top"/>.</summary>
    public static SesAyarlari Build(SceneBuilder b, SceneObject parent, float top, float rowHeight, float width)
    {
        var rows = SesDuzeyleri.Rows;
        var bars = new Image[rows.Length];
        var percents = new Label[rows.Length];
        var tests = new AudioSource[rows.Length];
        var bank = new SoundBank(b.Engine);
        // What each row plays when changed: a click, a chime of music, a coin, the horn, a radio call, a crew line.
        string[] samples = { "Menu_ClickSes", "SatinAlmaSesi", "Jeton", "ikaz", "Telsiz_2", "HastayiAldim" };
        var holder = UiKit.Element(b, parent, "SesAyarlari", UiPlace.TopBand(rows.Length * rowHeight, top, 30, 30));
        var settings = holder.AddComponent(new SesAyarlari());
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i;
            var r = UiKit.Card(b, holder, "SesSatiri_" + i, UiPlace.TopBand(rowHeight - 10, i * rowHeight, 0, 0));
            UiKit.Label(b, r, "Ad", rows[i].Name, UiPlace.At(0, 0.5f, 240, 36, 18, 0), 21, bold: true, align: TextAlign.Left);
            UiKit.IconButton(b, r, "SesAzalt_" + i, UiIcon.ArrowLeft, UiPlace.At(0, 0.5f, 44, 40, 262, 0), UiButtonStyle.Secondary, () => settings.Azalt(row));
            float barW = width - 60 - 262 - 44 - 16 - 44 - 90;
            var track = UiKit.Element(b, r, "Ray", UiPlace.At(0, 0.5f, barW, 16, 262 + 44 + 12, 0));
            track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 8f, RaycastTarget = false });
            var fill = UiKit.Element(b, track, "Dolgu", UiPlace.Fill());
            bars[i] = fill.AddComponent(new Image { Color = UiPalette.Check, CornerRadius = 8f, RaycastTarget = false });
            UiKit.IconButton(b, r, "SesArttir_" + i, UiIcon.ArrowRight, UiPlace.At(0, 0.5f, 44, 40, 262 + 44 + 12 + barW + 12, 0), UiButtonStyle.Secondary, () => settings.Arttir(row));
            percents[i] = UiKit.Label(b, r, "Yuzde", "%100", UiPlace.At(1, 0.5f, 80, 36, -14, 0), 21, bold: true, align: TextAlign.Right, color: UiPalette.TextWarm);
            var source = holder.AddComponent(new AudioSource { Clip = bank.Get(samples[i]), Volume = SoundBank.DefaultVolume(samples[i]), Group = rows[i].Group ?? AudioGroup.Effects });
            tests[i] = source;
        }
        settings.Cubuklar = bars;
        settings.Yuzdeler = percents;
        settings.Denemeler = tests;
        return settings;
    }
}
