/*
 * Checks the engine's platform layer: random numbers, opening web addresses, platform name and
 * folders, input, and the log file. Tests that need a running engine create their own
 * HeadlessHost, feed it through host.Input or host.Engine, and read back what the engine or
 * host.Logs reports. Input set on the host is read after host.Step(), which plays one frame. The
 * log file tests use a FileLogSink on a new folder and read the file again once the sink is
 * disposed.
 */
using System.Numerics;

namespace Ambulans.Engine.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(1, 2)]
    [InlineData(0, 10)]
    public void Random_integers_cover_the_half_open_range_and_nothing_else(int min, int max)
    {
        // The fixed seed makes the draws repeat from run to run, and 2000 of them are plenty for
        // the widest range here, ten values.
        var r = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        // Enumerable.Range takes a count, not an end, hence max - min: for (-2, 2) it yields the
        // four values -2, -1, 0, 1. The set has no promised order, so it is sorted before
        // comparing.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void Random_floats_and_points_stay_in_their_ranges_and_a_seed_repeats_them()
    {
        var r = new GameRandom(9);
        // The bounds start crossed so that draws pull them apart; a generator stuck on one value
        // could not satisfy both limits checked after the loop.
        float lo = 1, hi = 0;
        for (int i = 0; i < 5000; i++)
        {
            var v = r.Value;
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            // The f suffixes select the float overload. InRange accepts both ends, so a result of
            // exactly 2 passes here, unlike in the integer test.
            Assert.InRange(r.Range(-3f, 2f), -3f, 2f);
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.True(lo < 0.01f && hi > 0.99f && lo >= 0f && hi <= 1f);
        Assert.Equal(7, new GameRandom(1).Range(7, 7)); // an empty range gives its start
        // Both generators are drawn in step, so the whole sequence must match, not just the first
        // value.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Theory]
    [InlineData("https://www.example.com/oyun?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("www.example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened_and_the_rest_is_refused_in_the_log(string? address, bool opened)
    {
        // A new host for each row keeps the count of opened addresses at 0 or 1 and the log free
        // of other rows' refusals.
        using var host = new HeadlessHost();
        Assert.Equal(opened, host.Engine.App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, host.Engine.App.OpenedUrls.Count);
        Assert.Equal(!opened, host.Logs.Contains("Adres açılmadı"));
    }

    [Fact]
    public void The_platform_names_itself_and_knows_its_folders()
    {
        using var host = new HeadlessHost();
        var expected = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
        Assert.Equal(expected, host.Engine.App.PlatformName);
        Assert.False(string.IsNullOrEmpty(host.Engine.App.DocumentsFolder));
        host.Engine.App.TargetFrameRate = 3000;
        Assert.Equal(3000, host.Engine.App.TargetFrameRate);
        // The separator is part of the expected ending, so a folder such as "MyAmbulans" would not
        // pass.
        Assert.EndsWith(Path.DirectorySeparatorChar + "Ambulans", host.Engine.App.PicturesFolder);
        if (!OperatingSystem.IsWindows())
        {
            // The profile goes to the data folder, the log to the state folder; a relative value is ignored.
            var cases = new (string Variable, Func<string> Folder, string Fallback)[]
            {
                ("XDG_DATA_HOME", AppServices.DefaultDataFolder, "/.local/share/ambulans"),
                ("XDG_STATE_HOME", AppServices.DefaultStateFolder, "/.local/state/ambulans"),
            };
            foreach (var (variable, folder, fallback) in cases)
            {
                // Environment variables belong to the whole process, so the old value is put back
                // in the finally block even when an assert fails. A null here means it was unset,
                // and setting null unsets it again.
                var old = Environment.GetEnvironmentVariable(variable);
                try
                {
                    Environment.SetEnvironmentVariable(variable, "/var/tmp/xdg");
                    Assert.Equal("/var/tmp/xdg/ambulans", folder());
                    Environment.SetEnvironmentVariable(variable, "relative/path");
                    // Only the ending is compared, because the home folder in front of it differs
                    // between machines.
                    Assert.EndsWith(fallback, folder());
                    Environment.SetEnvironmentVariable(variable, null);
                    Assert.EndsWith(fallback, folder());
                }
                finally { Environment.SetEnvironmentVariable(variable, old); }
            }
        }
    }

    [Fact]
    public void Input_reads_held_keys_quick_taps_clicks_and_the_gamepad()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.Tap(Key.Escape);
        host.Input.Hold(Key.W);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Escape)); // pressed and released between two frames: not lost
        Assert.False(input.GetKey(Key.Escape));
        Assert.True(input.GetKey(Key.W) && input.GetKeyDown(Key.W));
        // The second step has no new input: the pressed-this-frame flags must drop while the held
        // state of W stays.
        host.Step();
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        host.Input.Release(Key.W);
        host.Step();
        Assert.True(input.GetKeyUp(Key.W) && !input.GetKey(Key.W));

        host.Input.Click(new Vector2(100, 200));
        host.Step();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(new Vector2(100, 200), input.MousePosition);
        host.Step();
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));

        host.Input.GamepadConnected = true;
        host.Input.HoldPad(GamepadButton.A);
        host.Input.SetAxis(GamepadAxis.LeftX, -0.5f);
        host.Step();
        Assert.True(input.GetPadButtonDown(GamepadButton.A));
        Assert.Equal(-0.5f, input.GetPadAxis(GamepadAxis.LeftX));
        host.Step();
        Assert.True(input.GetPadButton(GamepadButton.A) && !input.GetPadButtonDown(GamepadButton.A));
        // A was never released, so the disconnection alone must make it read as up.
        host.Input.GamepadConnected = false;
        host.Step();
        Assert.False(input.GetPadButton(GamepadButton.A));
    }

    [Fact]
    public void The_log_reaches_its_file_and_memory_with_levels()
    {
        var folder = TestKit.NewFolder("log");
        var file = Path.Combine(folder, "ambulans.log");
        // The sink is declared outside the host's block, so the host is disposed first and the
        // sink last.
        using (var sink = new FileLogSink(file))
        {
            using var host = new HeadlessHost(new EngineOptions { LogSinks = new[] { sink } });
            host.Engine.Log.Info("Hastaneye teslim başarılı");
            host.Engine.Log.Warning("dikkat");
            Assert.Equal(1, host.Logs.Count("Hastaneye teslim başarılı"));
            Assert.Equal(LogLevel.Warning, host.Logs.Entries[^1].Level);
            // A warning sends the queue to disk while the game runs (a killed game keeps its log).
            Assert.True(SpinWait.SpinUntil(() => sink.LinesWritten == 2, TimeSpan.FromSeconds(30)));
            // The sink is still in use, so the reader has to share write access; File.ReadAllText
            // does not, and Windows would refuse it while a writer has the file open.
            using var open = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal("[Info] Hastaneye teslim başarılı\n[Warning] dikkat\n", open.ReadToEnd().ReplaceLineEndings("\n"));
        }
        // Read again after disposal: closing the sink must neither drop nor repeat a line.
        var lines = File.ReadAllLines(file);
        Assert.Equal(new[] { "[Info] Hastaneye teslim başarılı", "[Warning] dikkat" }, lines);
    }

    [Fact]
    public void Informative_lines_reach_the_disk_without_a_warning_and_none_are_lost_on_quit()
    {
        var file = Path.Combine(TestKit.NewFolder("log-burst"), "ambulans.log");
        using (var sink = new FileLogSink(file))
        {
            var log = new Log();
            log.AddSink(sink);
            log.Info("ilk");
            // The writer's once-a-second pass, not only a warning, puts lines on disk.
            Assert.True(SpinWait.SpinUntil(() => sink.LinesWritten == 1, TimeSpan.FromSeconds(30)));
            // Disposal follows right after this burst, so lines still waiting then must be written
            // before Dispose returns.
            for (int i = 0; i < 12_000; i++) log.Info("satır " + i);
        }
        var lines = File.ReadAllLines(file);
        // 12,000 burst lines plus the first "ilk".
        Assert.Equal(12_001, lines.Length);
        Assert.Equal("[Info] satır 11999", lines[^1]);
    }

    [Fact]
    public void A_link_planted_at_the_log_is_replaced_not_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = TestKit.NewFolder("log-link");
        var target = Path.Combine(folder, "victim.txt");
        File.WriteAllText(target, "untouched");
        var file = Path.Combine(folder, "ambulans.log");
        // The link has to exist before the sink is created, since opening the log is the step
        // under test.
        File.CreateSymbolicLink(file, target);
        using (var sink = new FileLogSink(file))
        {
            Assert.True(sink.IsOpen);
            sink.Write(new LogEntry(LogLevel.Info, "merhaba"));
        }
        Assert.Equal("untouched", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file, which shows that the link itself is gone from
        // that name.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal("[Info] merhaba", File.ReadAllText(file).TrimEnd());
    }
}
