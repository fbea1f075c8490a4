using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Ambulans.Window.Tests;

/// <summary>
/// Runs the real game in a window with a script that clicks through the main menu on a fresh profile,
/// then checks the screenshots at the spots where the menu's state shows, and the saved profile.
/// </summary>
public class FrontendMenuWindowTests
{
    private const string Walkthrough = """
        wait 20
        screenshot 01_onay
        click KabulButonu
        wait 10
        screenshot 02_ana_menu
        click AyarlarButon
        wait 5
        screenshot 03_ayarlar_grafik
        click SekmePerformans
        wait 3
        click SekmeDil
        wait 3
        click SekmeKontroller
        wait 3
        screenshot 04_kontroller
        click SekmeGrafik
        click GrafikYuksek
        wait 5
        screenshot 05_grafik_yuksek
        click SekmePerformans
        click P_Agaclar
        wait 5
        screenshot 06_agaclar_kapali
        click AyarlarBaslik_Geri
        click HakkindaButon
        wait 5
        screenshot 07_hakkinda
        click HakkindaKapat
        wait 3
        click GorevlerButon
        click GorevModuBaslat
        wait 5
        screenshot 08_arac_yok
        click UyariTamam
        press Escape
        wait 5
        screenshot 09_ana_menu_geri
        """;

    private const string SecondLaunch = """
        wait 20
        screenshot 10_ikinci_acilis
        """;

    [Fact]
    public void Clicking_through_the_menu_on_a_fresh_profile()
    {
        // Beside the test build, replaced on every run, so the screenshots can be looked at afterwards.
        var dir = Path.Combine(AppContext.BaseDirectory, "menu-window");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var profile = Path.Combine(dir, "profil");
        var shots = Path.Combine(dir, "ekran");
        Directory.CreateDirectory(profile);
        Directory.CreateDirectory(shots);

        var log = Run(dir, profile, shots, "gezinti.txt", Walkthrough);
        Assert.Contains("Politika Onaylandi", log);
        Assert.Contains("ilk açılış kodu 0'dı 1 e çevirildi ve ayarlar yapıldı", log);

        // The consent dialog over the menu: its green accept button.
        Assert.True(IsGreen(Pixel(shots, "01_onay", 640, 586)), "accept button");
        // The home panel: the red missions tile, no dialog.
        Assert.True(IsRed(Pixel(shots, "02_ana_menu", 130, 219)), "missions tile");
        Assert.False(IsGreen(Pixel(shots, "02_ana_menu", 640, 586)), "dialog gone");
        // Graphics page: the medium mark first, then the high mark after the click.
        Assert.True(IsGreen(Pixel(shots, "03_ayarlar_grafik", 886, 252)), "medium mark");
        Assert.False(IsGreen(Pixel(shots, "03_ayarlar_grafik", 1186, 252)), "no high mark");
        Assert.True(IsGreen(Pixel(shots, "05_grafik_yuksek", 1186, 252)), "high mark");
        Assert.False(IsGreen(Pixel(shots, "05_grafik_yuksek", 886, 252)), "medium mark gone");
        // The trees switch reads off; its neighbour (box trees) still on.
        Assert.False(IsGreen(Pixel(shots, "06_agaclar_kapali", 646, 254)), "trees switch off");
        Assert.True(IsGreen(Pixel(shots, "06_agaclar_kapali", 1096, 254)), "box trees switch on");
        // About overlay with its steel-blue close button; the no-vehicle warning with its green garage button.
        Assert.True(IsBlue(Pixel(shots, "07_hakkinda", 640, 553)), "about close button");
        Assert.True(IsGreen(Pixel(shots, "08_arac_yok", 600, 480)), "warning's garage button");
        Assert.True(IsRed(Pixel(shots, "09_ana_menu_geri", 130, 219)), "back home");

        var saved = Profile(profile);
        Assert.Equal(1, saved["policy"]);
        Assert.Equal(1, saved["ilkacilis"]);
        Assert.Equal(3, saved["Grafik"]);
        Assert.Equal(0, saved["Agaclar"]);
        Assert.False(saved.ContainsKey("GorevSistemi"));

        // The second launch writes no starting profile and asks for consent no more.
        var second = Run(dir, profile, shots, "ikinci.txt", SecondLaunch);
        Assert.Contains("ilk defa çalıştırma daha önce yapıldı ilkacilikodu devre dışı bırakıldı", second);
        Assert.True(IsRed(Pixel(shots, "10_ikinci_acilis", 130, 219)), "second launch opens on the menu");
        Assert.False(IsGreen(Pixel(shots, "10_ikinci_acilis", 640, 586)), "no consent dialog");
    }

    private static string Run(string dir, string profile, string shots, string scriptName, string script)
    {
        var scriptPath = Path.Combine(dir, scriptName);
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
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not finish its script in time"); }
        var text = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{text}");
        return text;
    }

    // The game's build sits beside the tests' in the same configuration.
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
        // The reference layout is 1280×720; scale the spot if the window differs.
        x = x * img.Width / 1280;
        y = y * img.Height / 720;
        var i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static bool IsGreen((int R, int G, int B) c) => c.G > 120 && c.G > c.R + 50 && c.G > c.B + 30;
    private static bool IsRed((int R, int G, int B) c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 60;
    private static bool IsBlue((int R, int G, int B) c) => c.B > 110 && c.B > c.R + 40;
}
