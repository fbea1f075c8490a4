using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Ambulans.Window.Tests;

/// <summary>
/// The real game in a window on a fresh profile: the stunt panel with its locks, track 1 driven to the
/// finish by the demo driver (F8), and the panel again with track 2 unlocked; checked on the screenshots
/// and the saved profile.
/// </summary>
public class StuntWindowTests
{
    private const string Script = """
        wait 20
        click KabulButonu
        wait 10
        click StuntButon
        wait 15
        screenshot s01_parkurlar_kilitli
        click Parkur1
        wait 40
        screenshot s02_parkur1_baslangic
        press F8
        waits 14
        screenshot s03_parkur1_surus
        # The reward card shows with the finish panel; the click waits for it and does nothing.
        waits 28
        click OdulKarti
        wait 5
        screenshot s04_parkur1_bitis
        click BitisAnaMenu
        wait 40
        click StuntButon
        wait 15
        screenshot s05_parkur2_acik
        """;

    [Fact]
    public void Track_1_driven_to_the_finish_unlocks_track_2_in_the_menu()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "stunt-window");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var profile = Path.Combine(dir, "profil");
        var shots = Path.Combine(dir, "ekran");
        Directory.CreateDirectory(profile);
        Directory.CreateDirectory(shots);

        var log = Run(dir, profile, shots, Script);
        Assert.Contains("Finishe Ulaşıldı", log);
        Assert.Equal(3, Count(log, "Kontrol noktası geçildi"));

        // Before: card 1's red drive pill bright, card 2's dimmed under its lock.
        Assert.True(IsRed(Pixel(shots, "s01_parkurlar_kilitli", 78, 542)), "card 1 open");
        Assert.False(IsRed(Pixel(shots, "s01_parkurlar_kilitli", 324, 542)), "card 2 locked");
        Assert.False(IsRed(Pixel(shots, "s01_parkurlar_kilitli", 570, 542)), "card 3 locked");
        // The finish panel with its green next-track button.
        Assert.True(IsGreen(Pixel(shots, "s04_parkur1_bitis", 900, 596)), "finish panel");
        // After: card 2 open, card 3 still locked.
        Assert.True(IsRed(Pixel(shots, "s05_parkur2_acik", 324, 542)), "card 2 open");
        Assert.False(IsRed(Pixel(shots, "s05_parkur2_acik", 570, 542)), "card 3 still locked");

        var saved = Profile(profile);
        Assert.Equal(1, saved["StuntMap2"]);
        Assert.False(saved.ContainsKey("StuntMap3"));
        Assert.Equal(9150, saved["DahiliPara"]);
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static string Run(string dir, string profile, string shots, string script)
    {
        var scriptPath = Path.Combine(dir, "stunt.txt");
        File.WriteAllText(scriptPath, script.ReplaceLineEndings("\n") + "\nquit\n");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameDll(), "--profile-dir", profile, "--script", scriptPath, "--screenshot-dir", shots, "--seed", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "4";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not finish its script in time"); }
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

    private static Dictionary<string, int> Profile(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "profile.json")));
        return doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    private static (int R, int G, int B) Pixel(string shots, string name, int x, int y)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, name + ".png")), ColorComponents.RedGreenBlue);
        x = x * img.Width / 1280;
        y = y * img.Height / 720;
        var i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static bool IsGreen((int R, int G, int B) c) => c.G > 120 && c.G > c.R + 50 && c.G > c.B + 30;
    private static bool IsRed((int R, int G, int B) c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 60;
}
