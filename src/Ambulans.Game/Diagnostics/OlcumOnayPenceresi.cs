using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Diagnostics;

/// <summary>
/// Asks before a benchmark run: what it does, about how long it takes, that the game closes at its end
/// and where the results go. "Başlat" starts it, "Vazgeç" (or Escape) leaves everything as it was.
/// </summary>
public sealed class OlcumOnayPenceresi : Component
{
    public SceneObject Root = null!;
    public OlcumBaslatici Baslatici = null!;

    public bool IsOpen => Root.ActiveSelf;

    public void Ac() => Root.SetActive(true);
    public void Vazgec() => Root.SetActive(false);

    public void Baslat()
    {
        Root.SetActive(false);
        Baslatici.Baslat();
    }

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(Key.Escape)) Vazgec();
    }

    /// <summary>The run's length in whole minutes, rounded up: every scene at every quality level.</summary>
    public static int Minutes(int scenes, int levels, BenchmarkSettings s)
    {
        var perStep = Math.Max(1, s.SettleSeconds) + Math.Max(0, s.MeasureSeconds) + OlcumIlerlemesi.LoadAllowance;
        return Math.Max(1, (int)MathF.Ceiling(scenes * levels * perStep / 60f));
    }

    /// <summary>Where the runner writes on this platform, as the player reads it.</summary>
    public static string ResultsFolder(AppServices app) => app.PlatformName == "Android"
        ? "/sdcard/KivraBench/"
        : app.DocumentsFolder.TrimEnd('/', '\\') + "/KivraBench/";

    /// <summary>The dialog's text for a run of <paramref name="scenes"/> scenes at <paramref name="levels"/> quality levels.</summary>
    public static string Text(int scenes, int levels, BenchmarkSettings s, string folder)
    {
        var c = CultureInfo.InvariantCulture;
        return "Oyun " + scenes.ToString(c) + " sahneyi " + levels.ToString(c) + " grafik kalitesinin her birinde açar, aracı kendisi sürer ve " +
            s.MeasureSeconds.ToString(c) + " saniye boyunca kare hızını ölçer. Ölçüm yaklaşık " + Minutes(scenes, levels, s).ToString(c) +
            " dakika sürer; bu sırada oyunu oynayamazsın. Esc tuşu ölçümü iptal edip menüye döner.\n\n" +
            "Ölçüm bitince oyun kendiliğinden kapanır. Sonuçlar (her sahne için bir metin dosyası ve ekran görüntüleri) şu klasöre yazılır:\n" +
            folder + "\n\nProfilin (jetonların, araçların, ayarların) değişmez.";
    }

    /// <summary>Builds the hidden dialog on a modal canvas of its own, so nothing under it takes a press or Escape.</summary>
    public static OlcumOnayPenceresi Build(SceneBuilder b, OlcumBaslatici starter, BenchmarkSettings settings)
    {
        var e = b.Engine;
        var canvas = UiKit.Canvas(b, "OlcumOnayTuvali", 905, modal: true);
        var scenes = 0;
        foreach (var s in settings.Scenes) if (e.Scenes.IsRegistered(s)) scenes++;
        var d = UiKit.Dialog(b, canvas, "OlcumOnayi", "Performans Ölçümü", 880, 560, UiIcon.Gas);
        UiKit.Label(b, d.Panel, "OlcumOnayMetni", Text(scenes, e.Quality.Levels.Count, settings, ResultsFolder(e.App)),
            UiPlace.Fill(48, 156, 48, 110), 20, align: TextAlign.Left, wrap: true, valign: TextVAlign.Top, color: UiPalette.TextDim);
        var holder = b.Object("OlcumOnayPenceresi");
        var dialog = holder.AddComponent(new OlcumOnayPenceresi { Root = canvas, Baslatici = starter });
        UiKit.Button(b, d.Panel, "OlcumOnayBaslat", "Başlat", UiPlace.At(0.5f, 1, 270, 64, -150, -26), UiButtonStyle.Confirm, UiIcon.Play, dialog.Baslat, 24);
        UiKit.Button(b, d.Panel, "OlcumOnayVazgec", "Vazgeç", UiPlace.At(0.5f, 1, 270, 64, 150, -26), UiButtonStyle.Secondary, UiIcon.Cross, dialog.Vazgec, 24);
        canvas.SetActive(false);
        return dialog;
    }
}
