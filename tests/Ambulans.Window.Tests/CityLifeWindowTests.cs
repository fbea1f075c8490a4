namespace Ambulans.Window.Tests;

/// <summary>
/// The city's life in a real window: into the city in mission mode, the ambulance driven out onto the
/// road where the traffic runs into it, a crate of the stack on the hospital's forecourt clicked off
/// its pile, and the debug view's loops; checked on the log and the screenshots.
/// </summary>
public class CityLifeWindowTests
{
    private const string Script = """
        wait 20
        click KabulButonu
        wait 5
        click GarajButon
        wait 10
        click SatinAlButon1
        wait 5
        click SelectVehicle
        waits 7
        wait 30
        press Escape
        click AnaMenuyeDon
        wait 10
        click GorevlerButon
        click GorevModuBaslat
        waits 7
        wait 30
        screenshot 01_sehir
        key down D
        hold W 1.6
        key up D
        hold Space 2
        waits 26
        screenshot 02_carpisma
        camera 296 2.6 244 291.98 1.2 249.25
        waits 0.5
        screenshot 03_esyalar
        clickat 640 360
        waits 1.5
        screenshot 04_tiklandi
        press F3
        camera 330 60 150 300 0 230
        waits 0.5
        screenshot 05_dugumler
        """;

    [Fact]
    public void Traffic_runs_into_the_ambulance_a_clicked_crate_falls_and_the_minimap_shows()
    {
        var dir = GameProcess.FreshFolder("citylife-window");
        var log = GameProcess.RunScript(dir, "sehir.txt", Script, ["--seed", "1", "--ads-fail-rate", "1"]);
        Assert.Contains("Tıkladı", log);
        // Turned right off its lane at the start, the ambulance stands across the kerb lane: the traffic
        // there comes up to it (after a red light, maybe).
        Assert.Contains("Ambulans trafiğe koydu kaza oldu", log);

        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"));
        var start = Shot("01_sehir");
        // The minimap in the left column: the yellow vehicle marker in its middle, the green hospital markers.
        Assert.True(start.Count(110, 230, 160, 280, (r, g, b) => r > 200 && g > 170 && b < 110) > 60, "vehicle marker");
        Assert.True(start.Count(24, 140, 250, 370, (r, g, b) => g > 130 && r < 90 && b < 120) > 30, "hospital markers");
        // The crate that hung over the edge of the stack is gone from its place after the click.
        static bool Wood(byte r, byte g, byte b) => r > 140 && g > 95 && g < 175 && b < 115 && r > g + 25;
        int before = Shot("03_esyalar").Count(585, 300, 695, 350, Wood), after = Shot("04_tiklandi").Count(585, 300, 695, 350, Wood);
        Assert.True(before > 1500 && after < before / 3, $"the clicked crate fell off the stack ({before} → {after} wood pixels)");
    }
}
