/*
 * Runs BenchmarkScene in a headless engine and checks what it measures, what it writes and what it
 * leaves untouched. Host() covers the file format, odd settings and failures with near-empty
 * scenes and made-up quality levels; MeasureSmallCity() steps a fuller scene frame by frame and
 * records the state behind each sampled frame. In both, the platform and documents folder are set
 * before Start, and a run is over when the app is asked to quit. Smoothing and percentiles are
 * tested directly, without a host. Results go to a folder of the test's own, which Dispose
 * deletes.
 */
using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Tests;

public sealed class BenchmarkSceneTests : IDisposable
{
    private readonly string _docs = Path.Combine(Path.GetTempPath(), "ambulans-bench-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One test switches the thread to Turkish. The thread may go on to run other tests, so Dispose
    /// puts this value back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        if (Directory.Exists(_docs)) Directory.Delete(_docs, true);
    }

    private sealed class FakeCapture : IScreenCapture
    {
        public int Calls;
        public RgbImage ReadScreen() { Calls++; return new RgbImage(4, 3); }
    }

    /// <summary>
    /// Builds a host that is ready but not started, so a test can still prepare files or engine
    /// values before Start("Boot"). The levels differ only in name, and a frame lasts 0.1 s, so one
    /// second of settling or measuring is about ten frames.
    /// </summary>
    private HeadlessHost Host(string[] levels, Action<BenchmarkScene> configure, string platform = "LinuxPlayer", FakeCapture? capture = null)
    {
        var q = levels.Select(n => new QualityLevel(n, 1f, ShadowMode.None, 100f, false, 1f)).ToArray();
        var host = new HeadlessHost(new EngineOptions { QualityLevels = q }, frameTime: 0.1f, register: e =>
        {
            e.Scenes.Register("A", b => b.Object("a"));
            e.Scenes.Register("B", b => b.Object("b"));
            e.Scenes.Register("Boot", b =>
            {
                var r = b.Object("Runner").AddComponent(new BenchmarkScene { sceneToBenchmark = new() { "A", "B" }, secondsBeforeStart = 1, secondsForBenchmark = 1 });
                // Runs while the Boot scene is being built, after the defaults above are set, so a
                // test can override any of them before the runner's first frame.
                configure(r);
            });
        });
        host.Engine.App.PlatformName = platform;
        host.Engine.App.DocumentsFolder = _docs;
        if (capture != null) host.Engine.Screen.Capture = capture;
        return host;
    }

    private string Folder => Path.Combine(_docs, "KivraBench");

    [Fact]
    public void Two_scenes_and_three_levels_write_two_files_six_screenshots_then_quit()
    {
        var capture = new FakeCapture();
        using var host = Host(new[] { "Low", "Medium", "Very High" }, _ => { }, capture: capture);
        Directory.CreateDirectory(Folder);
        // Leftovers of an earlier run: the new run must replace this file, not append to it.
        File.WriteAllText(Path.Combine(Folder, "A.txt"), "old run\r\nold\r\n");
        host.Start("Boot");
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 2000));
        foreach (var scene in new[] { "A", "B" })
        {
            var text = File.ReadAllText(Path.Combine(Folder, scene + ".txt"));
            Assert.DoesNotContain("old run", text);
            // With every CR LF pair taken out, any line feed left over would be a bare one.
            Assert.DoesNotContain("\n", text.Replace("\r\n", ""));
            var lines = text.Split("\r\n");
            // Three header lines, then six lines for each of three levels, make 21. Split returns
            // one more, empty element after the closing CR LF, hence the minus one.
            Assert.Equal(3 + 3 * 6, lines.Length - 1); // the last line ends with CR LF
            Assert.Equal("", lines[0]);
            Assert.Equal("Scene    : " + scene, lines[1]);
            Assert.Equal("Platform : LinuxPlayer", lines[2]);
            // The third level's block starts at 3 + 2 x 6 = 15 and its name stands one line in, at
            // 16, in capitals.
            Assert.Equal("VERY HIGH", lines[3 + 12 + 1]);
            Assert.StartsWith("Time to load = ", lines[3 + 2]);
            // The numbers follow the current culture, so either a point or a comma may separate
            // the decimals.
            Assert.Matches(@"^Min FPS : [\d.,]+ Max FPS : [\d.,]+$", lines[3 + 3]);
            Assert.StartsWith("Total F : ", lines[3 + 4]);
            Assert.StartsWith("Average : ", lines[3 + 5]);
        }
        var pngs = Directory.GetFiles(Folder, "*.PNG").Select(Path.GetFileName).OrderBy(x => x, StringComparer.Ordinal).ToArray();
        // A name is made of the scene, the level's index in two digits and the level's name, so
        // ordinal sorting gives the order of the run.
        Assert.Equal(new[] { "A_00_Low.PNG", "A_01_Medium.PNG", "A_02_Very High.PNG", "B_00_Low.PNG", "B_01_Medium.PNG", "B_02_Very High.PNG" }, pngs);
        Assert.Equal(6, capture.Calls);
        // The first four bytes of the PNG signature show that a real image was encoded, not just a
        // file with that ending.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(Path.Combine(Folder, "A_00_Low.PNG")).Take(4));
        Assert.Equal(0, host.Engine.ComponentErrors);
        Assert.Equal(0, host.Prefs.Count);
    }

    [Fact]
    public void Turkish_culture_upper_cases_with_the_dotted_capital_i()
    {
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        using var host = Host(new[] { "Very High" }, r => r.sceneToBenchmark = new() { "A" });
        host.Start("Boot");
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 2000));
        var lines = File.ReadAllText(Path.Combine(Folder, "A.txt")).Split("\r\n");
        // Turkish turns i into a dotted capital İ. Invariant upper-casing would give HIGH and fail
        // here, so this pins the use of the current culture. Index 4 is the name line of the first
        // block: 3 header lines plus 1.
        Assert.Equal("VERY HİGH", lines[4]);
    }

    [Fact]
    public void A_settling_time_of_zero_waits_one_second_and_is_stored_as_one()
    {
        using var host = Host(new[] { "L" }, r => { r.sceneToBenchmark = new() { "A" }; r.secondsBeforeStart = 0; r.secondsForBenchmark = 0; });
        host.Start("Boot");
        var runner = host.FindComponent<BenchmarkScene>()!;
        // The runner itself replaces the 0 by 1 once it is running, so this moment marks the start
        // of the settling time.
        Assert.True(host.RunUntil(() => runner.secondsBeforeStart == 1, 20));
        var start = host.Time.GameTime;
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 200));
        // With a measuring time of 0, nearly all that is left until the quit is the one second of
        // settling. The upper bound leaves about three frames of 0.1 s for loading and writing.
        Assert.InRange(host.Time.GameTime - start, 0.95f, 1.35f);
        // No sampled frame: the reset minimum and maximum and a not-a-number average.
        var lines = File.ReadAllText(Path.Combine(Folder, "A.txt")).Split("\r\n");
        Assert.Equal("Min FPS : 1000 Max FPS : 0", lines[6]);
        Assert.Equal("Total F : 0", lines[7]);
        // The text for not-a-number depends on the culture, so the expected text is formatted the
        // same way.
        Assert.Equal("Average : " + float.NaN.ToString(CultureInfo.CurrentCulture), lines[8]);
    }

    [Fact]
    public void Smoothing_starts_from_the_first_frame_and_carries_over_between_measurements()
    {
        var r = new BenchmarkScene();
        r.Sample(0.5f);                       // first frame sets the rate to its own: 2
        Assert.Equal(2f, r.fps);
        r.Sample(0.5f);
        Assert.Equal(2f, r.fps);
        // The expected weights fit t = dt / (dt + 0.5): 0.25 s gives a third and 0.5 s gives a
        // half. Long frames therefore pull the smoothed rate harder than short ones.
        r.Sample(0.25f);                      // t = 0.25 / 0.75: a third of the way from 2 to 4
        Assert.Equal(2f + 2f / 3f, r.fps, 4);
        // Clears the count, sum, minimum and maximum but leaves fps alone, since its carry-over is
        // what the next sample shows.
        r.fCount = 0; r.sumfps = 0; r.minfps = 1000; r.maxfps = 0;
        var carried = r.fps;
        r.Sample(0.5f);                       // a new measurement smooths from the last rate
        // Worked through: carried is 2.667 and a 0.5 s frame has rate 2, so the result is 2.667 -
        // 0.667 x 0.5 = 2.333. Starting afresh would have given exactly 2.
        Assert.Equal(carried + (2f - carried) * 0.5f, r.fps, 4);
        Assert.Equal(1, r.fCount);
    }

    [Theory]
    [InlineData("OSXPlayer")]
    [InlineData("WebGLPlayer")]
    public void An_unsupported_platform_quits_before_writing(string platform)
    {
        using var host = Host(new[] { "L" }, _ => { }, platform);
        host.Start("Boot");
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 5));
        // Nothing may be created at all, not even the empty results folder.
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void A_results_folder_that_cannot_be_written_is_said_once_and_ends_the_run()
    {
        var failures = new List<string>();
        using var host = Host(new[] { "L", "M" }, r => r.WriteFailed = failures.Add);
        // A file where the results folder should be: the folder can never be made.
        Directory.CreateDirectory(_docs);
        File.WriteAllText(Folder, "not a folder");
        host.Start("Boot");
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 20));
        // Runs on after the quit request, so that a second report of the same failure would be
        // caught below.
        host.Step(10);
        Assert.Single(failures);
        Assert.Contains("Ölçüm sonuçları yazılamıyor", failures[0]);
        // The message goes both to the callback and to the log as a warning, once each, although
        // two scenes at two levels were due to be written.
        Assert.Equal(1, host.Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Ölçüm sonuçları yazılamıyor", StringComparison.Ordinal)));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    /// <summary>
    /// Covers a step up out of the folder, a separator inside the name, the bare parent folder and
    /// an empty name. Each must be refused by the name check, and a run given such a name must
    /// still end by quitting.
    /// </summary>
    [Theory]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void A_scene_name_that_leaves_the_folder_is_refused(string name)
    {
        Assert.False(BenchmarkScene.IsSafeFileName(name));
        using var host = Host(new[] { "L" }, r => r.sceneToBenchmark = new() { name });
        host.Start("Boot");
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 5));
        // This is where "../evil" would land, one level above the results folder.
        Assert.False(File.Exists(Path.Combine(_docs, "evil.txt")));
    }


    // A small city: the in-game settings with their scenery groups and camera, and the 4 s loading screen.
    private static void SmallCity(SceneBuilder b)
    {
        var groups = new SceneObject[8];
        for (int g = 0; g < groups.Length; g++) groups[g] = b.Object("Grup" + g);
        var cam = b.Object("Kamera");
        // 400 is also the view distance of level 4. For any other row the camera shows the right
        // distance only if the in-game settings have changed it.
        cam.AddComponent(new Camera { FarClip = 400f });
        // The group numbers matter to the tests: ShownGroups lists these indexes, so 0 stands for
        // Agaclar and 2 for SokakIsiklari.
        b.Object("OyunAyarlari").AddComponent(new AyarlarOyunici
        {
            FPSsayaci = b.Object("Sayac"),
            Agaclar = groups[0],
            BoxAgaclar = groups[1],
            SokakIsiklari = groups[2],
            TrafikIsiklari = groups[3],
            Parketmisarabalar = groups[4],
            Sandalyeler = groups[5],
            CimDuvarlar = groups[6],
            TrafikSistemi = groups[7],
            Kamera = cam,
        });
        var canvas = UiKit.Canvas(b, "YuklemeTuvali", 40, modal: false);
        var loading = UiKit.LoadingScreen(b, canvas, "YuklemeEkrani");
        b.Object("YuklemeBekletmesi").AddComponent(new ReklamYuklemeOncesiLoadingSahne { LoadingEkrani = loading.Screen });
    }

    /// <summary>
    /// State seen at one sampled frame. Row is the level the runner is filing the frame under and
    /// Quality the level the engine is really at, kept apart so that a mismatch shows. ShownGroups
    /// holds the indexes of the Grup objects that are switched on.
    /// </summary>
    private sealed record Frame(int Row, int Quality, float FarClip, bool Loading, int[] ShownGroups);

    // Runs a benchmark of the small city over the project's six levels and returns every sampled frame.
    private List<Frame> MeasureSmallCity(Dictionary<string, int> profile, Action<HeadlessHost>? after = null)
    {
        var frames = new List<Frame>();
        using var host = new HeadlessHost(new EngineOptions { Profile = profile }, frameTime: 0.1f, register: e =>
        {
            e.Scenes.Register("Sehir", SmallCity);
            e.Scenes.Register("Boot", b => b.Object("Runner").AddComponent(new BenchmarkScene { sceneToBenchmark = new() { "Sehir" }, secondsBeforeStart = 1, secondsForBenchmark = 1 }));
        });
        host.Engine.App.PlatformName = "LinuxPlayer";
        host.Engine.App.DocumentsFolder = _docs;
        // The player's level before the run. The benchmark goes through all six levels and has to
        // come back to this one.
        host.Engine.Quality.SetQualityLevel(2, true);
        // Entries are sorted and joined into text so that the comparison after the run doesn't
        // depend on the order in which the preferences are listed.
        var before = host.Prefs.All.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value).ToArray();
        host.Start("Boot");
        var runner = host.FindComponent<BenchmarkScene>()!;
        // Starts as true so that a sample in the very first step, with no known frame before it,
        // would count as taken under the loading screen.
        bool loadingBefore = true;
        int counted = 0;
        // The cap of 3000 frames, 300 s of game time, only stops a run that never ends; the check
        // for the quit request after the loop then fails the test.
        for (int f = 0; f < 3000 && !host.Engine.App.QuitRequested; f++)
        {
            host.Step();
            var loading = host.Scene.FindFirst<YuklemeEkraniIsareti>() != null;
            // A count higher than after the last step means this step took a sample. The stored
            // count is refreshed on every step, so when the runner starts a new row from zero the
            // comparison follows it down.
            if (runner.fCount > counted && runner.Measuring)
            {
                // A sampled frame time covers the frame before it as well: both must show the world.
                var cam = host.Scene.FindIncludingInactive("Kamera")!.GetComponent<Camera>()!;
                // Inactive objects are searched too, because a group that is switched off must
                // still be found to be read as hidden.
                var shown = Enumerable.Range(0, 8).Where(g => host.Scene.FindIncludingInactive("Grup" + g)!.ActiveSelf).ToArray();
                frames.Add(new Frame(runner.RowLevel, host.Engine.Quality.CurrentIndex, cam.FarClip, loading || loadingBefore, shown));
            }
            counted = runner.fCount;
            loadingBefore = loading;
        }
        Assert.True(host.Engine.App.QuitRequested);
        Assert.Equal(0, host.Engine.ComponentErrors);
        // The player's settings are as they were: the profile untouched, the level restored.
        Assert.Equal(before, host.Prefs.All.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value).ToArray());
        Assert.Equal(2, host.Engine.Quality.CurrentIndex);
        after?.Invoke(host);
        return frames;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_row_measures_its_own_level_after_the_loading_screen_whatever_level_is_stored(int grafik)
    {
        // 0 switches a group off and 1 switches it on; groups without an entry keep the state the
        // scene gave them.
        var profile = new Dictionary<string, int> { ["Grafik"] = grafik, ["Agaclar"] = 0, ["SokakIsiklari"] = 1 };
        var frames = MeasureSmallCity(profile);
        // Compares the order as well as the set: rows run from level 0 to level 5 and none is
        // missing.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, frames.Select(f => f.Row).Distinct().ToArray());
        foreach (var f in frames)
        {
            // The stored Grafik value is 1, 2 or 3, so a settings script that applied it during
            // the run would make at least five of the six rows disagree here.
            Assert.Equal(f.Row, f.Quality);
            Assert.Equal(AyarlarOyunici.GorusMesafesi(f.Row), f.FarClip);
            Assert.False(f.Loading);
            // The player's own switches: trees stay hidden, lamps shown, the rest as the scene built them.
            Assert.DoesNotContain(0, f.ShownGroups);
            Assert.Contains(2, f.ShownGroups);
        }
        // The loop above takes its expected distance from GorusMesafesi itself, so the actual
        // figures are pinned here.
        Assert.Equal(new[] { 120f, 180f, 240f, 300f, 400f, 500f }, Enumerable.Range(0, 6).Select(AyarlarOyunici.GorusMesafesi));
        // Every row still gets its full second: 10 frames of 0.1 s.
        Assert.All(frames.GroupBy(f => f.Row), g => Assert.InRange(g.Count(), 10, 11));
    }

    [Fact]
    public void A_profile_without_scenery_switches_is_measured_with_every_group_shown()
    {
        var frames = MeasureSmallCity(new Dictionary<string, int> { ["Grafik"] = 2 });
        // Assert.All passes on an empty list, so a run without samples has to be ruled out first.
        Assert.NotEmpty(frames);
        Assert.All(frames, f => Assert.Equal(Enumerable.Range(0, 8).ToArray(), f.ShownGroups));
    }

    [Fact]
    public void The_second_file_holds_frame_times_drawing_counts_and_the_machine_per_level()
    {
        using var host = Host(new[] { "Low", "Very High" }, r => r.sceneToBenchmark = new() { "A" });
        // These machine and drawing figures are set before Start and must come out unchanged in
        // the header and in the last two columns.
        host.Engine.App.ProcessorName = "Test CPU 3000";
        host.Engine.App.ProcessorCount = 6;
        host.Engine.Screen.GraphicsRenderer = "softpipe";
        host.Engine.Screen.DrawCalls = 12;
        host.Engine.Screen.Triangles = 34567;
        host.Start("Boot");
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 2000));
        var text = File.ReadAllText(Path.Combine(Folder, "A" + BenchmarkScene.DetailSuffix));
        Assert.DoesNotContain("\n", text.Replace("\r\n", ""));
        var lines = text.Split("\r\n");
        Assert.Equal(new[]
        {
            "", "Scene    : A", "Platform : LinuxPlayer", "CPU      : Test CPU 3000", "Cores    : 6", "Renderer : softpipe", "Screen   : 1280x720", "",
            "Level\tName\tFrames\tMedian ms\tP95 ms\tP99 ms\tWorst ms\tDraw calls\tTriangles",
        }, lines.Take(9));
        var main = File.ReadAllText(Path.Combine(Folder, "A.txt")).Split("\r\n");
        // Rows start after the nine header lines; the filter drops the empty piece behind the last
        // CR LF.
        var rows = lines.Skip(9).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToArray();
        Assert.Equal(2, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(9, rows[i].Length);
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), rows[i][0]);
            Assert.Equal(new[] { "Low", "Very High" }[i], rows[i][1]);
            // Both files must report the same number of frames for a level. In the main file that
            // line is at 3 + 6i + 4, so 7 for the first level and 13 for the second.
            Assert.Equal(main[3 + i * 6 + 4], "Total F : " + rows[i][2]);
            // Every frame took 0.1 s, so every figure is 100 ms.
            Assert.Equal(new[] { "100.00", "100.00", "100.00", "100.00", "12", "34567" }, rows[i][3..]);
        }
        Assert.Equal("", lines[^1]);
    }

    /// <summary>
    /// With 100 frames the rank equals the percentage: 0.95 picks the 95th time, still 10 ms, 0.98
    /// the 98th, 20 ms, 0.99 the 99th, 40 ms, and 1 the last, 250 ms. No value is interpolated
    /// between two frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f)]
    [InlineData(0.95f, 10f)]
    [InlineData(0.98f, 20f)]
    [InlineData(0.99f, 40f)]
    [InlineData(1f, 250f)]
    public void Percentiles_are_the_nearest_rank_of_the_raw_frame_times(float q, float expectedMs)
    {
        // 100 frames: 97 of 10 ms, then one each of 20, 40 and 250 ms.
        var times = Enumerable.Repeat(10f, 97).Concat(new[] { 250f, 20f, 40f }).ToArray();
        // The slow frames are added out of order on purpose of the test data, and Percentile is
        // handed the times in ascending order.
        Array.Sort(times);
        Assert.Equal(expectedMs, BenchmarkScene.Percentile(times, q));
    }

    [Fact]
    public void A_measured_menu_on_a_fresh_profile_shows_no_consent_dialog_and_stores_no_acceptance()
    {
        var profileDir = Path.Combine(_docs, "profile");
        Directory.CreateDirectory(profileDir);
        var settings = new BenchmarkSettings { Scenes = new() { "AnaMenu" }, SettleSeconds = 1, MeasureSeconds = 1 };
        using (var host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = profileDir }, register: e =>
        {
            GameSetup.Register(e);
            e.Scenes.Register(new OlcumSahnesi(settings));
        }))
        {
            host.Engine.App.DocumentsFolder = _docs;
            host.Start(OlcumSahnesi.SceneName);
            // The consent canvas is expected to be hidden, so it is looked up with inactive
            // objects included; its presence shows that the menu has been built.
            Assert.True(host.RunUntil(() => host.Scene.Name == "AnaMenu" && host.Scene.FindIncludingInactive("OnayPenceresiTuvali") != null, 600));
            // Ten more frames give the dialog time to open if it were going to.
            host.Step(10);
            Assert.False(host.Scene.FindIncludingInactive("OnayPenceresiTuvali")!.ActiveSelf);
            Assert.True(host.Prefs.IsIsolated);
            Assert.Equal(0, host.Engine.ComponentErrors);
        }
        var saved = Path.Combine(profileDir, "profile.json");
        // The host is disposed by now, so a save made while closing is covered too. Having no
        // profile file at all also counts as nothing stored.
        Assert.True(!File.Exists(saved) || !File.ReadAllText(saved).Contains("\"policy\"", StringComparison.Ordinal));
    }
}
