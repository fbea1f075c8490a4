using System.Diagnostics;
using StbImageSharp;

namespace Ambulans.Window.Tests;

/// <summary>
/// Runs the real game window on the RenderTest scene with a script (under Xvfb), then reads the
/// screenshots: lit objects on the correct sides, Turkish text, the map view, the clicked button.
/// </summary>
public sealed class RenderTestSceneTests : IClassFixture<RenderTestSceneTests.Run>
{
    private readonly Run _run;
    public RenderTestSceneTests(Run run) => _run = run;

    /// <summary>One scripted run shared by the tests: screenshots before and after the click, at two quality levels.</summary>
    public sealed class Run : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "ambulans-window-" + Guid.NewGuid().ToString("N"));
        public readonly int ExitCode;
        public readonly string Output;

        public Run()
        {
            Directory.CreateDirectory(Dir);
            var script = Path.Combine(Dir, "script.txt");
            File.WriteAllText(script, """
                # settle, look, click the button, look again at the lowest and highest levels
                wait 10
                quality 3
                wait 5
                screenshot before
                click RenkButonu
                wait 5
                screenshot clicked
                quality 0
                wait 5
                screenshot q0
                quality 5
                wait 5
                screenshot q5
                quit
                """);
            (ExitCode, Output) = GameProcess.Start(Dir, "--scene", "RenderTest", "--script", script, "--screenshot-dir", Dir);
        }

        public Png Load(string name) => Png.Load(Path.Combine(Dir, name + ".png"));

        public void Dispose()
        {
            try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_run_ends_cleanly_with_every_screenshot()
    {
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}\n{_run.Output}");
        foreach (var n in new[] { "before", "clicked", "q0", "q5" })
        {
            var png = _run.Load(n);
            Assert.Equal((1280, 720), (png.Width, png.Height));
        }
    }

    [Fact]
    public void Lit_objects_are_shaded_and_not_mirrored()
    {
        var png = _run.Load("before");
        // The red box stands at +X, the blue cylinder at -X, the camera looks along +Z.
        static bool Red(byte r, byte g, byte b) => r > 120 && g < 70 && b < 70;
        static bool Blue(byte r, byte g, byte b) => b > 120 && r < 80 && g < 150 && b > g + 30;
        var region = (x0: 250, y0: 340, x1: 1030, y1: 500);
        var redRight = png.Count(640, region.y0, region.x1, region.y1, Red);
        var redLeft = png.Count(region.x0, region.y0, 640, region.y1, Red);
        var blueLeft = png.Count(region.x0, region.y0, 640, region.y1, Blue);
        var blueRight = png.Count(640, region.y0, region.x1, region.y1, Blue);
        Assert.True(redRight > 2000 && redRight > redLeft * 5, $"red box right {redRight} left {redLeft}");
        Assert.True(blueLeft > 1500 && blueLeft > blueRight * 5, $"blue cylinder left {blueLeft} right {blueRight}");
        // Lit and shaded faces: the box's reds span a range of brightness, not one flat colour.
        var (lo, hi) = png.BrightnessRange(640, region.y0, region.x1, region.y1, Red);
        Assert.True(hi - lo > 40, $"red brightness {lo}..{hi}");
    }

    [Fact]
    public void Turkish_text_draws_white_on_the_navy_panel()
    {
        var png = _run.Load("before");
        // The label's rectangle in the 1280×720 layout: panel at (24,24), text inset by 20 px.
        int white = png.Count(44, 34, 624, 104, static (r, g, b) => r > 215 && g > 215 && b > 215);
        int navy = png.Count(44, 34, 624, 104, static (r, g, b) => b > r + 10 && r < 60 && g < 70);
        Assert.True(white > 1500, $"white text pixels {white}");
        Assert.True(navy > 10000, $"navy panel pixels {navy}");
    }

    [Fact]
    public void The_map_view_shows_the_world_from_above()
    {
        var png = _run.Load("before");
        // Map image at the top right (1016..1256 × 24..264): grass and the dark road.
        int green = png.Count(1020, 28, 1252, 260, static (r, g, b) => g > 140 && g > r + 40 && g > b + 40);
        int road = png.Count(1020, 28, 1252, 260, static (r, g, b) => r < 90 && g < 90 && b < 100 && Math.Abs(r - g) < 20);
        Assert.True(green > 8000, $"map grass {green}");
        Assert.True(road > 2000, $"map road {road}");
    }

    [Fact]
    public void The_clicked_button_changes_colour()
    {
        var before = _run.Load("before");
        var after = _run.Load("clicked");
        // The button is 300×72 at the bottom centre, 110 px above the bottom edge; sample beside its label.
        var (r0, g0, _) = before.Average(500, 560, 540, 590);
        var (r1, g1, _) = after.Average(500, 560, 540, 590);
        Assert.True(r0 > g0 + 60, $"before: r {r0} g {g0}");
        Assert.True(g1 > r1 + 40, $"after: r {r1} g {g1}");
    }

    [Fact]
    public void Quality_levels_look_different()
    {
        var low = _run.Load("q0");
        var high = _run.Load("q5");
        Assert.True(low.MeanDifference(high) > 2.0, "the lowest and highest levels drew the same picture");
    }
}

/// <summary>A decoded screenshot with a few pixel statistics.</summary>
public sealed class Png
{
    private readonly ImageResult _img;
    private Png(ImageResult img) => _img = img;
    public int Width => _img.Width;
    public int Height => _img.Height;

    public static Png Load(string path)
    {
        Assert.True(File.Exists(path), $"missing screenshot {path}");
        using var s = File.OpenRead(path);
        return new Png(ImageResult.FromStream(s, ColorComponents.RedGreenBlue));
    }

    private (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * _img.Width + x) * 3;
        return (_img.Data[i], _img.Data[i + 1], _img.Data[i + 2]);
    }

    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }

    public (int Low, int High) BrightnessRange(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var values = new List<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (match(r, g, b)) values.Add(r + g + b);
            }
        if (values.Count == 0) return (0, 0);
        values.Sort();
        // Ignore the outermost 5 % (edge pixels blended with the background).
        return (values[values.Count / 20], values[values.Count * 19 / 20]);
    }

    public (double R, double G, double B) Average(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = At(x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    public double MeanDifference(Png other)
    {
        long sum = 0;
        var a = _img.Data; var b = other._img.Data;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)a.Length;
    }
}

/// <summary>Starts the built game executable with fixed software-GL threads and a private profile folder.</summary>
public static class GameProcess
{
    public static string Executable()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Ambulans.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var exe = Path.Combine(d.FullName, "src", "Ambulans", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "Ambulans.exe" : "Ambulans");
                if (File.Exists(exe)) return exe;
            }
        }
        throw new FileNotFoundException("The Ambulans executable is not built (dotnet build -c Release).");
    }

    public static (int ExitCode, string Output) Start(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo(Executable())
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--profile-dir");
        psi.ArgumentList.Add(Path.Combine(workDir, "profile"));
        psi.ArgumentList.Add("--physics-threads");
        psi.ArgumentList.Add("1");
        psi.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "4";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
