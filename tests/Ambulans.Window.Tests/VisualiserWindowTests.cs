using System.Diagnostics;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ambulans.Window.Tests;

/// <summary>
/// Runs the real game in a window with no sound device, so the menu music plays through the mixer on
/// the game's own clock, and checks on the screenshots that the spectrum ring around the turntable moves
/// with it and that its settings panel lays the bars out again.
/// </summary>
public class VisualiserWindowTests(ITestOutputHelper output)
{
    private const string Script = """
        wait 20
        click KabulButonu
        waits 2
        screenshot spektrum_1
        waits 0.5
        screenshot spektrum_2
        click HakkindaButon
        wait 5
        click SpektrumSekil_Azalt
        click SpektrumAdet_Arttir
        wait 5
        screenshot spektrum_ayarlar
        click HakkindaKapat
        waits 1
        screenshot spektrum_yarim_halka
        quit
        """;

    // In front of the turntable, right of the menu tiles and above the link buttons: the near half of the
    // ring stands here; the vehicle's siren beams and the street's traffic do not reach it.
    private const int X0 = 470, Y0 = 505, X1 = 1280, Y1 = 600;

    [Fact]
    public void The_ring_moves_with_the_menu_music_and_the_panel_lays_it_out_again()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "visualiser-window");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var profile = Path.Combine(dir, "profil");
        var shots = Path.Combine(dir, "ekran");
        Directory.CreateDirectory(profile);
        Directory.CreateDirectory(shots);

        var log = Run(dir, profile, shots);
        Assert.Contains("oyun sessiz çalışıyor", log);

        var first = BarPixels(shots, "spektrum_1");
        var second = BarPixels(shots, "spektrum_2");
        var changed = first.Count(p => !second.Contains(p)) + second.Count(p => !first.Contains(p));
        Assert.True(first.Count > 2000 && second.Count > 2000, $"bars in front of the turntable: {first.Count}, {second.Count}");
        Assert.True(changed > 1000, $"the bars did not move: {changed} pixels changed ({first.Count}, {second.Count})");

        // The panel beside the about dialog with its steel-blue step buttons.
        Assert.True(IsBlue(Pixel(shots, "spektrum_ayarlar", 1057, 203)), "the panel's first step button");
        Assert.True(IsNavy(Pixel(shots, "spektrum_ayarlar", 1200, 125)), "the panel");

        // A half ring stands behind the turntable: the near half is gone.
        var half = BarPixels(shots, "spektrum_yarim_halka");
        output.WriteLine($"bar pixels in front: {first.Count}, {second.Count}, changed {changed}; half ring {half.Count}");
        Assert.True(half.Count < first.Count / 20, $"bars left in front after the half ring: {half.Count} (ring: {first.Count})");
    }

    private static string Run(string dir, string profile, string shots)
    {
        var scriptPath = Path.Combine(dir, "betik.txt");
        File.WriteAllText(scriptPath, Script.ReplaceLineEndings("\n") + "\n");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameDll(), "--profile-dir", profile, "--script", scriptPath, "--screenshot-dir", shots, "--seed", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "4";
        // No sound device: the mixer runs on the game's clock, as on a machine without a sound card.
        psi.Environment["AMBULANS_NO_AUDIO"] = "1";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not finish its script in time"); }
        var text = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{text}");
        return text;
    }

    private static string GameDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        var root = Path.GetFullPath(Path.Combine(baseDir, "..", "..", "..", "..", ".."));
        var dll = Path.Combine(root, "src", "Ambulans", "bin", config, "net10.0", "Ambulans.dll");
        Assert.True(File.Exists(dll), $"game not built: {dll}");
        return dll;
    }

    private static ImageResult Load(string shots, string name)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, name + ".png")), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        return img;
    }

    // The bars' light sky blue, lit or in shade; nothing else in front of the turntable has it.
    private static HashSet<(int, int)> BarPixels(string shots, string name)
    {
        var img = Load(shots, name);
        var set = new HashSet<(int, int)>();
        for (int y = Y0; y < Y1; y++)
            for (int x = X0; x < X1; x++)
            {
                var i = (y * img.Width + x) * 3;
                int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                if (b > 190 && g > 120 && r < 150 && b > r + 80) set.Add((x, y));
            }
        return set;
    }

    private static (int R, int G, int B) Pixel(string shots, string name, int x, int y)
    {
        var img = Load(shots, name);
        var i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static bool IsBlue((int R, int G, int B) c) => c.B > 110 && c.B > c.R + 40;
    private static bool IsNavy((int R, int G, int B) c) => c.B < 90 && c.B > c.R && c.R < 50;
}
