using static Ambulans.Window.Tests.ScreenColours;

namespace Ambulans.Window.Tests;

/// <summary>
/// The parking mode in a window on a fresh profile: the level select with its locks, level 1 parked by
/// the demo driver (F8), the view from above on level 2 and the select again with level 2 open.
/// </summary>
public class ParkingWindowTests
{
    private const string Script = """
        wait 20
        click KabulButonu
        wait 10
        click ParkModuButon
        wait 10
        click ParkModuBasla
        wait 30
        screenshot k01_seviyeler
        click ParkSeviye1
        wait 30
        screenshot k02_seviye1
        press F8
        # The results panel's reward row shows once parked; the click waits for it and does nothing.
        waits 3
        click SonucOdul
        wait 5
        screenshot k03_sonuc
        press F8
        click SonrakiSeviye
        wait 10
        press C
        press C
        press C
        press C
        wait 10
        screenshot k04_kusbakisi
        press Escape
        wait 5
        click DuraklatSeviyeler
        wait 10
        screenshot k05_seviye2_acik
        """;

    [Fact]
    public void Level_1_parked_by_the_demo_driver_opens_level_2()
    {
        var dir = GameProcess.FreshFolder("parking-window");
        var log = GameProcess.RunScript(dir, "park.txt", Script, ["--seed", "1"], timeoutSeconds: 300);
        Assert.Contains("Park tamamlandı", log);

        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"));

        // Card 1's red number badge bright, card 2's dimmed under its lock; after the park, card 2's bright.
        Assert.True(Shot("k01_seviyeler").Is(72, 122, Red), "card 1 open");
        Assert.False(Shot("k01_seviyeler").Is(310, 122, Red), "card 2 locked");
        Assert.True(Shot("k03_sonuc").Is(945, 575, Green), "results panel");
        Assert.True(Shot("k05_seviye2_acik").Is(310, 122, Red), "card 2 open");
        Assert.False(Shot("k05_seviye2_acik").Is(548, 122, Red), "card 3 still locked");

        var saved = GameProcess.SavedInts(dir);
        Assert.Equal(1, saved["ParkModu1_Odul"]);
        Assert.InRange(saved["ParkModu1_Yildiz"], 1, 3);
        Assert.Equal(9100, saved["DahiliPara"]);
        Assert.False(saved.ContainsKey("ParkModu2_Yildiz"));
    }
}
