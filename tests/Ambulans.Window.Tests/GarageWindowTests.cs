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
        waits 7
        wait 30
        screenshot 04_sehir
        """;

    [Fact]
    public void The_vehicle_bought_painted_and_chosen_is_the_one_driven_in_the_city()
    {
        var dir = GameProcess.FreshFolder("garage-window");
        // Every advert fails to load, so none covers the garage.
        var log = GameProcess.RunScript(dir, "garaj.txt", Script, ["--seed", "1", "--ads-fail-rate", "1"]);
        Assert.Contains("Kalan Paranız: 3000", log);
        Assert.Contains("Yetersiz Para", log);

        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"));
        Assert.True(Shot("03_fusya").Count(430, 180, 900, 600, Fuchsia) > 3000, "painted body in the garage");
        Assert.True(Shot("04_sehir").Count(380, 220, 900, 620, Fuchsia) > 1500, "the same colour on the city's ambulance");
        Assert.True(Shot("02_yetersiz_para").Count(500, 180, 780, 300, Orange) > 200, "insufficient-funds dialog's coin icon");

        var saved = GameProcess.SavedInts(dir);
        Assert.Equal(1, saved["Ambulans_1_SatinAlindimi"]);
        Assert.Equal(0, saved["Ambulans_9_SatinAlindimi"]);
        Assert.Equal(12, saved["renk"]);
        Assert.Equal(0, saved["SelectedTmxVehicle"]);
        Assert.Equal(1, saved["ArabaSatinSecildimi"]);
        // "SEÇ VE SÜR" starts free roam.
        Assert.Equal(0, saved["GorevSistemi"]);
    }

    // The fuchsia paint in light and shade: strong red and blue, little green.
    private static bool Fuchsia(byte r, byte g, byte b) => r > 110 && b > 60 && g < r / 2 && b > g + 30 && r > b;

    private static bool Orange(byte r, byte g, byte b) => r > 180 && g > 100 && g < 200 && b < 90;
}
