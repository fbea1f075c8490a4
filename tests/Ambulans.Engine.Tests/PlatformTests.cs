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
        var r = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void Random_floats_and_points_stay_in_their_ranges_and_a_seed_repeats_them()
    {
        var r = new GameRandom(9);
        float lo = 1, hi = 0;
        for (int i = 0; i < 5000; i++)
        {
            var v = r.Value;
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            Assert.InRange(r.Range(-3f, 2f), -3f, 2f);
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.True(lo < 0.01f && hi > 0.99f && lo >= 0f && hi <= 1f);
        Assert.Equal(7, new GameRandom(1).Range(7, 7)); // an empty range gives its start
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
        if (!OperatingSystem.IsWindows())
        {
            var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            try
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/var/tmp/xdg");
                Assert.Equal("/var/tmp/xdg/ambulans", AppServices.DefaultDataFolder());
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path"); // not absolute: ignored
                Assert.EndsWith("/.local/share/ambulans", AppServices.DefaultDataFolder());
            }
            finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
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
        host.Input.GamepadConnected = false;
        host.Step();
        Assert.False(input.GetPadButton(GamepadButton.A));
    }

    [Fact]
    public void The_log_reaches_its_file_and_memory_with_levels()
    {
        var folder = TestKit.NewFolder("log");
        var file = Path.Combine(folder, "ambulans.log");
        using (var sink = new FileLogSink(file))
        {
            using var host = new HeadlessHost(new EngineOptions { LogSinks = new[] { sink } });
            host.Engine.Log.Info("Hastaneye teslim başarılı");
            host.Engine.Log.Warning("dikkat");
            Assert.Equal(1, host.Logs.Count("Hastaneye teslim başarılı"));
            Assert.Equal(LogLevel.Warning, host.Logs.Entries[^1].Level);
            // Each line is on disk as soon as it is written (a killed game keeps its log).
            using var open = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal("[Info] Hastaneye teslim başarılı\n[Warning] dikkat\n", open.ReadToEnd().ReplaceLineEndings("\n"));
        }
        var lines = File.ReadAllLines(file);
        Assert.Equal(new[] { "[Info] Hastaneye teslim başarılı", "[Warning] dikkat" }, lines);
    }
}
