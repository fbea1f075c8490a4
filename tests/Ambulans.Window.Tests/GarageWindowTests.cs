using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Ambulans.Window.Tests;

/// <summary>
/// The garage in a real window: buy the first ambulance, fail to buy an expensive one, paint it,
/// choose it, start a mission and find the same ambulance in the same colour in the city.
/// </summary>
public class GarageWindowTests
{
    private const string Script = """
        wait 20
        click KabulButonu
        wait 5
        click GarajButon
        wait 10
        screenshot 01_garaj
        click SatinAlButon1
        click PreviousVehicle
        wait 5
        click SatinAlButon9
        wait 5
        screenshot 02_yetersiz_para
        click YetersizParaKapat
        click NextVehicle
        click Renk_Fuşya
        wait 10
        screenshot 03_fusya
        click SelectVehicle
        wait 3
        click GarajUIBaslik_Geri
        wait 3
        click GorevlerButon
        click GorevModuBaslat
        waits 7
        wait 30
        screenshot 04_sehir
        """;

    [Fact]
    public void The_vehicle_bought_painted_and_chosen_is_the_one_driven_in_the_city()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "garage-window");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var profile = Path.Combine(dir, "profil");
        var shots = Path.Combine(dir, "ekran");
        Directory.CreateDirectory(profile);
        Directory.CreateDirectory(shots);

        var log = Run(dir, profile, shots);
        Assert.Contains("Kalan Paranız: 3000", log);
        Assert.Contains("Yetersiz Para", log);

        Assert.True(CountFuchsia(shots, "03_fusya", 430, 180, 900, 600) > 3000, "painted body in the garage");
        Assert.True(CountFuchsia(shots, "04_sehir", 380, 220, 900, 620) > 1500, "the same colour on the city's ambulance");
        Assert.True(CountOrange(shots, "02_yetersiz_para", 500, 180, 780, 300) > 200, "insufficient-funds dialog's coin icon");

        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(profile, "profile.json")));
        var saved = doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(1, saved["Ambulans_1_SatinAlindimi"]);
        Assert.Equal(0, saved["Ambulans_9_SatinAlindimi"]);
        Assert.Equal(12, saved["renk"]);
        Assert.Equal(0, saved["SelectedTmxVehicle"]);
        Assert.Equal(1, saved["ArabaSatinSecildimi"]);
        Assert.Equal(1, saved["GorevSistemi"]);
    }

    // Every advert fails to load, so none covers the garage.
    private static string Run(string dir, string profile, string shots)
    {
        var scriptPath = Path.Combine(dir, "garaj.txt");
        File.WriteAllText(scriptPath, Script.ReplaceLineEndings("\n") + "\nquit\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll(), "--profile-dir", profile, "--script", scriptPath, "--screenshot-dir", shots, "--seed", "1", "--ads-fail-rate", "1" })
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

    private static string GameDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        var root = Path.GetFullPath(Path.Combine(baseDir, "..", "..", "..", "..", ".."));
        var dll = Path.Combine(root, "src", "Ambulans", "bin", config, "net10.0", "Ambulans.dll");
        Assert.True(File.Exists(dll), $"game not built: {dll}");
        return dll;
    }

    private static int Count(string shots, string name, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, name + ".png")), ColorComponents.RedGreenBlue);
        int n = 0;
        for (int y = y0 * img.Height / 720; y < y1 * img.Height / 720; y++)
            for (int x = x0 * img.Width / 1280; x < x1 * img.Width / 1280; x++)
            {
                var i = (y * img.Width + x) * 3;
                if (match(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
            }
        return n;
    }

    // The fuchsia paint in light and shade: strong red and blue, little green.
    private static int CountFuchsia(string shots, string name, int x0, int y0, int x1, int y1)
        => Count(shots, name, x0, y0, x1, y1, static (r, g, b) => r > 110 && b > 60 && g < r / 2 && b > g + 30 && r > b);

    private static int CountOrange(string shots, string name, int x0, int y0, int x1, int y1)
        => Count(shots, name, x0, y0, x1, y1, static (r, g, b) => r > 180 && g > 100 && g < 200 && b < 90);
}
