using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Ambulans.Window.Tests;

/// <summary>
/// The game's window under Xvfb with a scripted run through the menu's adverts: the bottom banner,
/// the store's rewarded video watched to its end (the balance rises by 100) and a full-screen advert
/// that is closed once it can be. The ad network is told to answer in 0.5 s and never fail.
/// </summary>
public sealed class AdWindowTests : IClassFixture<AdWindowTests.Run>
{
    private readonly Run _run;
    public AdWindowTests(Run run) => _run = run;

    public sealed class Run : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "ambulans-ads-" + Guid.NewGuid().ToString("N"));
        public readonly int ExitCode;
        public readonly string Output;

        public Run()
        {
            Directory.CreateDirectory(Dir);
            var script = Path.Combine(Dir, "script.txt");
            File.WriteAllText(script, """
                # first launch: accept the terms, then look at the menu's banner
                wait 20
                click KabulButonu
                waits 1
                screenshot menu
                click MagazaButon
                wait 5
                screenshot store_before
                click OdulluReklamDugmesi
                waits 2
                screenshot video
                waits 3.5
                wait 5
                screenshot store_after
                click TamEkranReklamDugmesi
                waits 0.5
                screenshot full_waiting
                waits 2
                screenshot full_closable
                click ReklamKapat
                wait 5
                screenshot closed
                quit
                """);
            (ExitCode, Output) = Start(Dir, "--script", script, "--screenshot-dir", Dir,
                "--ads-seed", "5", "--ads-fail-rate", "0", "--ads-delay", "0.5", "--ads-slow-rate", "0", "--ads-video-seconds", "5");
        }

        public Shot Load(string name) => Shot.Load(Path.Combine(Dir, name + ".png"));

        public int StoredCoins()
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Dir, "profile", "profile.json")));
            return doc.RootElement.GetProperty("ints").GetProperty("DahiliPara").GetInt32();
        }

        public void Dispose()
        {
            try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 170 && g < 215 && b < 110;
    private static bool White(byte r, byte g, byte b) => r > 230 && g > 230 && b > 230;

    // The store's "Mağaza" title: bright while the store is in view, dimmed under a full-screen advert.
    private static int Title(Shot s) => s.Count(560, 20, 720, 64, White);

    [Fact]
    public void The_run_ends_cleanly_and_the_watched_video_paid_100_coins_once()
    {
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}\n{_run.Output}");
        Assert.Equal(9100, _run.StoredCoins()); // 9000 from the first launch, then one video
        int Lines(string line) => _run.Output.Split('\n').Count(l => l.Trim() == line);
        Assert.Equal(1, Lines("100 Jeton Video Reklamdan Kazanıldı"));
        Assert.Equal(1, Lines("Ödül Verildi"));
        Assert.Equal(1, Lines("Tam Ekran Reklam Gösterildi"));
    }

    [Fact]
    public void The_menu_shows_a_banner_marked_as_an_advert_along_the_bottom()
    {
        var menu = _run.Load("menu");
        // The "Reklam" tag at the banner's left end, and the strip's text across it.
        Assert.True(menu.Count(10, 682, 88, 708, Gold) > 800, "no advert tag");
        Assert.True(menu.Count(140, 680, 900, 710, White) > 1500, "no advert text on the strip");
    }

    [Fact]
    public void The_rewarded_video_covers_the_store_and_its_end_shows_the_raised_balance()
    {
        var before = _run.Load("store_before");
        var video = _run.Load("video");
        var after = _run.Load("store_after");
        Assert.True(Title(before) > 300, "the store is not in view");
        Assert.True(video.Count(130, 60, 248, 98, Gold) > 1500, "no advert tag on the video");
        Assert.True(Title(video) < 30, "the video does not cover the store");
        Assert.True(Title(after) > 300, "the video did not close");
        Assert.True(after.Count(130, 60, 248, 98, Gold) < 100, "the video is still on the screen");
        // The balance's digits changed (9.000 to 9.100).
        Assert.True(before.Differing(after, 1130, 112, 1240, 158) > 150, "the coin badge did not change");
    }

    [Fact]
    public void The_full_screen_advert_can_be_closed_after_two_seconds_and_then_is_gone()
    {
        var waiting = _run.Load("full_waiting");
        var closable = _run.Load("full_closable");
        var closed = _run.Load("closed");
        Assert.True(waiting.Count(162, 110, 280, 148, Gold) > 1500, "no advert tag on the full-screen advert");
        Assert.True(Title(waiting) < 30, "the advert does not cover the store");
        // The close button replaced the countdown at the card's corner.
        Assert.True(waiting.Differing(closable, 1066, 58, 1130, 122) > 300, "the close button did not appear");
        Assert.True(Title(closed) > 300, "the advert is still on the screen");
        Assert.True(closed.Count(162, 110, 280, 148, Gold) < 100, "the advert's tag is still on the screen");
    }

    /// <summary>A decoded screenshot with a few pixel statistics.</summary>
    public sealed class Shot
    {
        private readonly ImageResult _img;
        private Shot(ImageResult img) => _img = img;

        public static Shot Load(string path)
        {
            Assert.True(File.Exists(path), $"missing screenshot {path}");
            using var s = File.OpenRead(path);
            var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            return new Shot(img);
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

        public (double R, double G, double B) Average(int x0, int y0, int x1, int y1)
        {
            double r = 0, g = 0, b = 0;
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = At(x, y);
                    r += p.R; g += p.G; b += p.B; n++;
                }
            return (r / n, g / n, b / n);
        }

        /// <summary>Pixels where some channel differs by more than 60.</summary>
        public int Differing(Shot other, int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var a = At(x, y);
                    var b = other.At(x, y);
                    if (Math.Abs(a.R - b.R) > 60 || Math.Abs(a.G - b.G) > 60 || Math.Abs(a.B - b.B) > 60) n++;
                }
            return n;
        }

        public double MeanDifference(Shot other, int x0 = 0, int y0 = 0, int x1 = 1280, int y1 = 720)
        {
            long sum = 0, n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var a = At(x, y);
                    var b = other.At(x, y);
                    sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                    n += 3;
                }
            return sum / (double)n;
        }
    }

    private static string Executable()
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

    private static (int ExitCode, string Output) Start(string workDir, params string[] args)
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
