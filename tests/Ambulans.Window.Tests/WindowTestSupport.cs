using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Ambulans.Window.Tests;

/// <summary>Starts the built game executable with fixed software-GL threads and a private profile folder.</summary>
public static class GameProcess
{
    /// <summary>The game's build in the tests' own configuration, else in the other one.</summary>
    public static string Executable()
    {
        var sep = Path.DirectorySeparatorChar;
        var ownConfig = AppContext.BaseDirectory.Contains($"{sep}Debug{sep}", StringComparison.Ordinal) ? "Debug" : "Release";
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Ambulans.sln"))) continue;
            foreach (var config in new[] { ownConfig, ownConfig == "Release" ? "Debug" : "Release" })
            {
                var exe = Path.Combine(d.FullName, "src", "Ambulans", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "Ambulans.exe" : "Ambulans");
                if (File.Exists(exe)) return exe;
            }
        }
        throw new FileNotFoundException("The Ambulans executable is not built (dotnet build -c Release).");
    }

    /// <summary>Runs the game in <paramref name="workDir"/> with its profile in the folder's "profile" and waits for it to quit.</summary>
    /// <param name="noAudio">Runs without a sound device: the mixer plays on the game's own clock.</param>
    public static (int ExitCode, string Output) Start(string workDir, string[] args, int timeoutSeconds = 180, bool noAudio = false)
    {
        var psi = new ProcessStartInfo(Executable())
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--profile-dir");
        psi.ArgumentList.Add(ProfileDir(workDir));
        psi.ArgumentList.Add("--physics-threads");
        psi.ArgumentList.Add("1");
        psi.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "4";
        if (noAudio) psi.Environment["AMBULANS_NO_AUDIO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string ProfileDir(string workDir) => Path.Combine(workDir, "profile");

    /// <summary>The run's stored profile (it may be written before the run for a later launch).</summary>
    public static string ProfileFile(string workDir) => Path.Combine(ProfileDir(workDir), "profile.json");

    /// <summary>The whole numbers the game stored in the run's profile.</summary>
    public static Dictionary<string, int> SavedInts(string workDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(ProfileFile(workDir)));
        return doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>An empty folder beside the test build, replaced on every run so its screenshots can be looked at afterwards.</summary>
    public static string FreshFolder(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs a script in <paramref name="dir"/>, screenshots saved there, and checks that the game quit cleanly; returns its output.</summary>
    public static string RunScript(string dir, string scriptName, string script, string[] args, int timeoutSeconds = 180, bool noAudio = false)
    {
        var path = WriteScript(dir, scriptName, script);
        var (exit, log) = Start(dir, [.. args, "--script", path, "--screenshot-dir", dir], timeoutSeconds, noAudio);
        Assert.True(exit == 0, $"exit code {exit}:\n{log}");
        return log;
    }

    /// <summary>Writes a script with "\n" line ends and a last "quit"; returns its path.</summary>
    public static string WriteScript(string dir, string fileName, string script)
    {
        var path = Path.Combine(dir, fileName);
        File.WriteAllText(path, script.ReplaceLineEndings("\n") + "\nquit\n");
        return path;
    }
}

/// <summary>One scripted run of the game in a temporary folder, shared by a test class's tests; the folder goes with it.</summary>
public abstract class ScriptedRun : IDisposable
{
    public string Dir { get; }
    public int ExitCode { get; }
    public string Output { get; }

    protected ScriptedRun(string name, string script, params string[] args)
    {
        Dir = Path.Combine(Path.GetTempPath(), "ambulans-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        var path = GameProcess.WriteScript(Dir, "script.txt", script);
        (ExitCode, Output) = GameProcess.Start(Dir, [.. args, "--script", path, "--screenshot-dir", Dir]);
    }

    public Png Load(string name, bool wholeWindow = false) => Png.Load(Path.Combine(Dir, name + ".png"), wholeWindow);

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Colours the screenshot checks look for.</summary>
public static class ScreenColours
{
    public static bool Green(byte r, byte g, byte b) => g > 120 && g > r + 50 && g > b + 30;
    public static bool Red(byte r, byte g, byte b) => r > 150 && r > g + 80 && r > b + 60;
    public static bool Blue(byte r, byte g, byte b) => b > 110 && b > r + 40;
}

/// <summary>A decoded screenshot with a few pixel statistics.</summary>
public sealed class Png
{
    private readonly ImageResult _img;
    private Png(ImageResult img) => _img = img;
    public int Width => _img.Width;
    public int Height => _img.Height;

    /// <param name="wholeWindow">Also checks that the screenshot is of the whole 1280×720 window.</param>
    public static Png Load(string path, bool wholeWindow = false)
    {
        Assert.True(File.Exists(path), $"missing screenshot {path}");
        using var s = File.OpenRead(path);
        var png = new Png(ImageResult.FromStream(s, ColorComponents.RedGreenBlue));
        if (wholeWindow) Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    private (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * _img.Width + x) * 3;
        return (_img.Data[i], _img.Data[i + 1], _img.Data[i + 2]);
    }

    /// <summary>Whether the pixel at a point of the 1280×720 layout (scaled to the screenshot's size) matches.</summary>
    public bool Is(int x, int y, Func<byte, byte, byte, bool> match)
    {
        var (r, g, b) = At(x * _img.Width / 1280, y * _img.Height / 720);
        return match(r, g, b);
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

    /// <summary>The points of a region whose pixels match.</summary>
    public HashSet<(int X, int Y)> Matching(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var set = new HashSet<(int, int)>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (match(r, g, b)) set.Add((x, y));
            }
        return set;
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

    /// <summary>The mean difference of a region's channels (0..255).</summary>
    public double MeanDifference(Png other, int x0, int y0, int x1, int y1)
    {
        long sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var a = At(x, y);
                var b = other.At(x, y);
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// Pixels of a region where some channel's average over the 3×3 pixels round it differs by more than
    /// <paramref name="threshold"/>: a line thinner than a pixel drawn a pixel over, or faintly, counts little.
    /// </summary>
    /// <param name="skip">Pixels left out where it matches in both images.</param>
    public int DifferingAverages(Png other, int x0, int y0, int x1, int y1, int threshold, Func<byte, byte, byte, bool>? skip = null)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (skip != null && Is2(this, x, y, skip) && Is2(other, x, y, skip)) continue;
                int dr = 0, dg = 0, db = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int px = Math.Clamp(x + dx, 0, Width - 1), py = Math.Clamp(y + dy, 0, Height - 1);
                        var a = At(px, py);
                        var b = other.At(px, py);
                        dr += a.R - b.R; dg += a.G - b.G; db += a.B - b.B;
                    }
                if (Math.Abs(dr) > threshold * 9 || Math.Abs(dg) > threshold * 9 || Math.Abs(db) > threshold * 9) n++;
            }
        return n;
    }

    private static bool Is2(Png p, int x, int y, Func<byte, byte, byte, bool> match)
    {
        var (r, g, b) = p.At(x, y);
        return match(r, g, b);
    }

    /// <summary>Pixels of a region where some channel differs by more than 60.</summary>
    /// <param name="skip">Pixels left out where it matches in both images.</param>
    public int Differing(Png other, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool>? skip = null)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var a = At(x, y);
                var b = other.At(x, y);
                if (skip != null && skip(a.R, a.G, a.B) && skip(b.R, b.G, b.B)) continue;
                if (Math.Abs(a.R - b.R) > 60 || Math.Abs(a.G - b.G) > 60 || Math.Abs(a.B - b.B) > 60) n++;
            }
        return n;
    }
}
