using static Ambulans.Window.Tests.ScreenColours;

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
        screenshot 10a_ilk_kare
        wait 20
        screenshot 10_ikinci_acilis
        """;

    [Fact]
    public void Clicking_through_the_menu_on_a_fresh_profile()
    {
        var dir = GameProcess.FreshFolder("menu-window");
        string Run(string scriptName, string script) => GameProcess.RunScript(dir, scriptName, script, ["--seed", "1"], timeoutSeconds: 240);
        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"));

        var log = Run("gezinti.txt", Walkthrough);
        Assert.Contains("Politika Onaylandi", log);
        Assert.Contains("ilk açılış kodu 0'dı 1 e çevirildi ve ayarlar yapıldı", log);

        // The consent dialog over the menu: its green accept button.
        Assert.True(Shot("01_onay").Is(640, 586, Green), "accept button");
        // The home panel: the red missions tile, no dialog.
        Assert.True(Shot("02_ana_menu").Is(130, 219, Red), "missions tile");
        Assert.False(Shot("02_ana_menu").Is(640, 586, Green), "dialog gone");
        // Graphics page: the medium mark first, then the high mark after the click.
        Assert.True(Shot("03_ayarlar_grafik").Is(886, 252, Green), "medium mark");
        Assert.False(Shot("03_ayarlar_grafik").Is(1186, 252, Green), "no high mark");
        Assert.True(Shot("05_grafik_yuksek").Is(1186, 252, Green), "high mark");
        Assert.False(Shot("05_grafik_yuksek").Is(886, 252, Green), "medium mark gone");
        // The trees switch reads off; its neighbour (box trees) still on.
        Assert.False(Shot("06_agaclar_kapali").Is(646, 254, Green), "trees switch off");
        Assert.True(Shot("06_agaclar_kapali").Is(1096, 254, Green), "box trees switch on");
        // About overlay with its steel-blue close button; the no-vehicle warning with its green garage button.
        Assert.True(Shot("07_hakkinda").Is(640, 553, Blue), "about close button");
        Assert.True(Shot("08_arac_yok").Is(600, 480, Green), "warning's garage button");
        Assert.True(Shot("09_ana_menu_geri").Is(130, 219, Red), "back home");

        var saved = GameProcess.SavedInts(dir);
        Assert.Equal(1, saved["policy"]);
        Assert.Equal(1, saved["ilkacilis"]);
        Assert.Equal(3, saved["Grafik"]);
        Assert.Equal(0, saved["Agaclar"]);
        Assert.False(saved.ContainsKey("GorevSistemi"));

        // The second launch writes no starting profile and asks for consent no more.
        var second = Run("ikinci.txt", SecondLaunch);
        Assert.Contains("ilk defa çalıştırma daha önce yapıldı ilkacilikodu devre dışı bırakıldı", second);
        Assert.True(Shot("10_ikinci_acilis").Is(130, 219, Red), "second launch opens on the menu");
        Assert.False(Shot("10_ikinci_acilis").Is(640, 586, Green), "no consent dialog");
        // Its very first frame is already the whole menu: the tiles with their text as they are a moment
        // later, the title lettered, and the turntable's ambulance drawn in the world behind.
        static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
        var first = Shot("10a_ilk_kare");
        Assert.True(first.Is(130, 219, Red), "missions tile in the first frame");
        Assert.True(first.Differing(Shot("10_ikinci_acilis"), 30, 150, 450, 590) < 500, "tiles and their text as in a later frame");
        Assert.True(first.Count(130, 45, 400, 85, White) > 2000, "title text in the first frame");
        Assert.True(first.Count(620, 250, 1080, 470, White) > 15000, "ambulance in the first frame");
    }
}
