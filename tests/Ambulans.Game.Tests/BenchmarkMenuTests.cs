/*
 * Drives the benchmark from the settings menu through simulated clicks and keys: the confirmation
 * question, the progress strip over the run, and Escape as a way out. Menu() builds a headless
 * game on a known profile with two one-object scenes to measure, and OpenQuestion() clicks through
 * to the question. The tests then refuse, cancel midway or let the run finish, and check the
 * profile, quality level and result files. The estimate of minutes is checked on its own, without
 * a host.
 */
using Ambulans.Engine;
using static Ambulans.Game.Tests.FrontendTestGame;

namespace Ambulans.Game.Tests;

/// <summary>The benchmark started from the settings: the question first, the strip over the run, Escape back to the menu.</summary>
public sealed class BenchmarkMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// tests running side by side don't share results.
    /// </summary>
    private readonly string _docs = Path.Combine(Path.GetTempPath(), "ambulans-benchmenu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that only opens the question may never create the folder, and Directory.Delete
        // throws when the folder is missing.
        if (Directory.Exists(_docs)) Directory.Delete(_docs, true);
    }

    // Two small measured scenes in place of the city and the tracks.
    private HeadlessHost Menu() => FrontendTestGame.Menu(Later(("DahiliPara", 4321), ("Grafik", 2)), e =>
    {
        e.Scenes.Register("OlcumA", b => b.Object("a"));
        e.Scenes.Register("OlcumB", b => b.Object("b"));
        // The two times apply to each level of each scene, so a level takes about 3 s of game time
        // plus its load.
        e.Scenes.Register(new OlcumSahnesi(new BenchmarkSettings { Scenes = new() { "OlcumA", "OlcumB" }, SettleSeconds = 1, MeasureSeconds = 2 }));
        e.App.PlatformName = "LinuxPlayer";
        e.App.DocumentsFolder = _docs;
    });

    private static void OpenQuestion(HeadlessHost host)
    {
        host.Click("AyarlarButon");
        host.Click("OlcumBaslat");
    }

    [Fact]
    public void The_button_asks_first_and_saying_no_or_escape_changes_nothing()
    {
        using var host = Menu();
        OpenQuestion(host);
        var dialog = host.FindComponent<OlcumOnayPenceresi>()!;
        Assert.True(dialog.IsOpen);
        var text = host.Find("OlcumOnayMetni")!.GetComponent<Label>()!.Text;
        foreach (var part in new[] { "dakika", "kendiliğinden kapanır", _docs + "/KivraBench/", "Esc" })
            Assert.Contains(part, text, StringComparison.Ordinal);

        host.Click("OlcumOnayVazgec");
        Assert.False(dialog.IsOpen);
        // The question is opened a second time so that Escape gets the same check as the Vazgeç
        // button.
        host.Click("OlcumBaslat");
        host.TapKey(Key.Escape);
        Assert.False(dialog.IsOpen);
        // Escape shut the question only: the settings stay open behind it.
        Assert.True(host.Active("AyarlarUI"));
        // A run started by mistake gets five frames to change the scene or isolate the preferences
        // before both are checked.
        host.Step(5);
        Assert.Equal("AnaMenu", host.Scene.Name);
        Assert.False(host.Prefs.IsIsolated);
    }

    /// <summary>
    /// Settling and measuring alone take 6 x 6 x (3 + 5) = 288 s, or 4.8 minutes, so 6 is reached
    /// only if loading time counts too. The second case has 2 x 3 x (3 + 1) = 24 s and must say 1
    /// minute, not 0.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 5, 6)]  // the menu's run: six scenes at six levels, 3 + 5 s each and a load
    [InlineData(2, 3, 1, 1)]
    public void The_question_tells_the_length_of_the_run(int scenes, int levels, int measure, int minutes) =>
        Assert.Equal(minutes, OlcumOnayPenceresi.Minutes(scenes, levels, new BenchmarkSettings { SettleSeconds = 3, MeasureSeconds = measure }));

    [Fact]
    public void The_strip_follows_the_run_and_escape_cancels_back_to_the_menu_with_the_profile_as_it_was()
    {
        using var host = Menu();
        var qualityBefore = host.Engine.Quality.CurrentIndex;
        OpenQuestion(host);
        host.Click("OlcumOnayBaslat");
        Assert.True(host.RunUntil(() => host.Scene.Name == "OlcumA", 50));
        var strip = host.FindComponent<OlcumIlerlemesi>()!;
        host.Step(3);
        Assert.True(host.Active("OlcumIlerlemesi"));
        Assert.StartsWith("Sahne: OlcumA  (1 / 2)", strip.SahneMetni.Text, StringComparison.Ordinal);
        Assert.Contains("(1 / " + host.Engine.Quality.Levels.Count + ")", strip.SeviyeMetni.Text, StringComparison.Ordinal);

        // The bar fills and the time left runs down as the run goes on.
        var (progress, left) = (strip.Progress, strip.SecondsLeft);
        // Six seconds cover about two levels at 1 + 2 s each, so the run is still far from its
        // end.
        host.RunSeconds(6f);
        Assert.True(strip.Progress > progress, $"{strip.Progress} after {progress}");
        Assert.True(strip.SecondsLeft < left, $"{strip.SecondsLeft} after {left}");
        Assert.Contains("Kalan süre: ", strip.KalanMetni.Text, StringComparison.Ordinal);
        Assert.Equal(strip.Progress, strip.Cubuk.Fill);
        host.Prefs.SetInt("DahiliPara", 1); // something a measured scene could write

        host.TapKey(Key.Escape);
        Assert.True(host.RunUntil(() => host.Scene.Name == "AnaMenu", 10));
        host.Step(3);
        Assert.Null(host.FindComponent<BenchmarkScene>());
        Assert.Null(host.Find("OlcumIlerlemesi"));
        Assert.False(host.Prefs.IsIsolated);
        // The 1 written in the middle of the run must be gone: 4321 is the value the profile began
        // with.
        Assert.Equal(4321, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(qualityBefore, host.Engine.Quality.CurrentIndex);
        // A run that completes ends by asking the app to quit; a cancelled one must leave the game
        // open.
        Assert.False(host.Engine.App.QuitRequested);
        Assert.Equal(1, host.Logs.Count("Performans ölçümü iptal edildi"));
        // Nothing more is measured after the cancel.
        host.RunSeconds(10f);
        Assert.Equal("AnaMenu", host.Scene.Name);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_strip_steps_aside_for_each_screenshot_and_the_run_ends_as_before()
    {
        using var host = Menu();
        OpenQuestion(host);
        host.Click("OlcumOnayBaslat");
        var hiddenAtCapture = 0;
        var captures = 0;
        // The strip has to be looked for inside the callback, at the moment the screen is read,
        // because it may be back by the next step.
        host.Engine.Screen.Capture = new Capture(() =>
        {
            captures++;
            if (host.Find("OlcumIlerlemesi") == null) hiddenAtCapture++;
        });
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 20000));
        var levels = host.Engine.Quality.Levels.Count;
        // One screenshot per level of each of the two scenes. Checking this first keeps the next
        // comparison from passing on 0 = 0.
        Assert.Equal(2 * levels, captures);
        Assert.Equal(captures, hiddenAtCapture);
        Assert.True(File.Exists(Path.Combine(_docs, "KivraBench", "OlcumB.txt")));
    }

    private sealed class Capture(Action onRead) : IScreenCapture
    {
        public RgbImage ReadScreen() { onRead(); return new RgbImage(4, 3); }
    }
}
