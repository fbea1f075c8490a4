/*
 * Plays the real menu, city and stunt track scenes with the simulated ad service installed, and
 * checks that adverts, layout, coins and input fit together. Game starts the menu with a chosen
 * load delay and coin balance and hands back the host and the service. The tests then click named
 * controls, or load scenes directly, and step the host until loads, loading screens or videos are
 * over. The manager and its banner come from the menu and stay alive in later scenes, so tests
 * about the city or a track begin in the menu too.
 */
using Ambulans.Engine;
using Ambulans.Game.Services;
using static Ambulans.Game.Tests.FrontendTestGame;

namespace Ambulans.Game.Tests;

/// <summary>The adverts in the game's own scenes.</summary>
public class AdSceneTests
{
    /// <summary>
    /// Starts the menu with saved coins and loads that do not fail. The service needs the engine,
    /// so it is installed in the register callback and caught in a local, which must be set before
    /// Menu returns. The caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, AdService Ads) Game(float delay = 0.5f, int coins = 500)
    {
        AdService? ads = null;
        var host = Menu(Later(("DahiliPara", coins)), register: e => ads = AdService.Install(e, AdTestGame.Quiet(delay)));
        return (host, ads!);
    }

    [Fact]
    public void The_menu_shows_its_banner_and_the_store_pays_100_coins_for_a_watched_video()
    {
        var (host, ads) = Game();
        using var _ = host;
        Assert.NotNull(ReklamScript.instance(host.Engine));
        Assert.Equal(1, host.Logs.Count("Banner Gösterildi")); // the manager already had its banner
        host.RunSeconds(0.6f);
        var strip = host.FindUi("ReklamBanner")!;
        // Y is the upper edge of the strip. A button whose Y plus height is exactly 670 touches
        // the banner without lying under it, so the check below allows equality.
        Assert.Equal(670f, strip.ScreenBox.Y);
        // Nothing of the home screen lies under the banner.
        foreach (var r in host.Engine.Ui.DrawOrder)
            if (r.Object.GetComponent<Button>() != null) Assert.True(r.ScreenBox.Y + r.ScreenBox.Height <= 670f, r.Object.Name);

        host.Click("MagazaButon");
        host.Click("OdulluReklamDugmesi");
        Assert.IsType<AdRewardedVideo>(ads.Displayed);
        // Nothing is clicked here: the video plays to its end and goes away by itself, which must
        // happen before the run reaches its limit.
        Assert.True(host.RunUntil(() => ads.Displayed == null, 600));
        host.Step();
        // 500 saved coins plus 100, and the badge in the store must show the new sum without the
        // screen being opened again.
        Assert.Equal(600, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal("600", host.Find("MagazaJetonRozeti")!.FindDeep("Metin")!.GetComponent<Label>()!.Text);

        host.RunSeconds(0.6f);
        host.Click("TamEkranReklamDugmesi");
        Assert.IsType<AdInterstitial>(ads.Displayed);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_press_that_brings_no_advert_says_so_and_the_failed_video_is_asked_for_again()
    {
        AdService? ads = null;
        var host = Menu(Later(("DahiliPara", 0)), register: e => ads = AdService.Install(e, AdTestGame.Quiet(0.2f, failRate: 1f)));
        using var _ = host;
        // Longer than the 0.2 s load, so the first video has failed before the store is opened.
        host.RunSeconds(0.5f);
        host.Click("MagazaButon");
        Assert.Equal(AdLoadState.Failed, ads!.RewardedVideo.LoadState);
        int loads = ads.Loads.Count;

        host.Click("OdulluReklamDugmesi");
        // The note does not come with the press itself but within the next 0.3 s, and it is gone
        // again 3.2 s after that.
        Assert.False(host.Active("ReklamYokUyarisi"));
        host.RunSeconds(0.3f);
        Assert.True(host.Active("ReklamYokUyarisi"));
        Assert.True(ads.Loads.Count > loads); // asked again
        host.RunSeconds(3.2f);
        Assert.False(host.Active("ReklamYokUyarisi"));

        // The full-screen advert: the manager waits for it first, so the note comes only after that wait.
        host.Click("TamEkranReklamDugmesi");
        // One second lies inside the manager's 2.5 s wait and three seconds lie beyond it, so the
        // two checks enclose the moment when the note appears.
        host.RunSeconds(1f);
        Assert.False(host.Active("ReklamYokUyarisi"));
        host.RunSeconds(2f);
        Assert.True(host.Active("ReklamYokUyarisi"));

        // Once the network answers, the next press plays the video and no note follows.
        ads.Settings.FailRate = 0f;
        host.Click("OdulluReklamDugmesi"); // the note's own retry is made now, against the working network
        // Leaves time for the retry to load in 0.2 s and for the note from the full-screen press
        // to disappear, so a note seen later could only belong to the next press.
        host.RunSeconds(3.5f);
        Assert.True(ads.RewardedVideo.IsLoaded());
        host.Click("OdulluReklamDugmesi");
        Assert.IsType<AdRewardedVideo>(ads.Displayed);
        // The same span after which the failed press showed its note above, so its absence here
        // means something.
        host.RunSeconds(0.3f);
        Assert.False(host.Active("ReklamYokUyarisi"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_garage_button_shows_the_garage_advert_with_its_indicator_left_off()
    {
        var (host, ads) = Game();
        using var _ = host;
        host.RunSeconds(0.6f);
        // The advert has loaded by now, so opening the garage and showing the advert both happen
        // within this one click.
        host.Click("GarajButon");
        Assert.True(host.Active("GarajUI"));
        Assert.Equal(1, host.Logs.Count("Garajın Tam Ekran Reklam Gösterildi"));
        Assert.False(host.Active("GarajReklamYukleniyor"));
        Assert.IsType<AdInterstitial>(ads.Displayed);
    }

    [Fact]
    public void One_manager_lives_through_city_visits_and_a_watched_video_still_pays_100_once()
    {
        var (host, ads) = Game(coins: 0);
        using var _ = host;
        var live = ReklamScript.instance(host.Engine);
        // Every return to the menu builds its scene anew, with another manager that has to remove
        // itself and another store placement that has to replace the last one's handlers.
        for (int i = 0; i < 5; i++)
        {
            host.Engine.Scenes.LoadImmediately("SehirSahnesi");
            host.Step();
            host.Engine.Scenes.LoadImmediately("AnaMenu");
            host.Step();
        }
        Assert.Same(live, ReklamScript.instance(host.Engine));
        Assert.Equal(1, ads.InitializeCount);
        // One handler belongs to the surviving manager and one to the store placement of the
        // current menu.
        Assert.Equal(2, ads.RewardedVideo.RewardedHandlerCount);

        Assert.True(host.RunUntil(() => ads.RewardedVideo.IsLoaded(), 120));
        host.Click("MagazaButon");
        host.Click("OdulluReklamDugmesi");
        Assert.True(host.RunUntil(() => ads.Displayed == null, 600));
        // From 0 to 100: a handler left over from any of the earlier menus would have raised this
        // further.
        Assert.Equal(100, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1, host.Logs.Count("100 Jeton Video Reklamdan Kazanıldı"));
    }

    [Fact]
    public void In_the_city_the_hud_makes_room_for_both_banners_and_the_continue_button_shows_an_advert_that_outlives_the_reload()
    {
        var (host, ads) = Game();
        using var _ = host;
        host.RunSeconds(0.6f); // the menu's banner along the bottom
        host.Engine.Scenes.LoadImmediately("SehirSahnesi");
        host.Step(2);
        var hud = host.FindUi("SurusArayuzu")!;
        // The driving interface already ends at 670 for the menu's banner, and its top stays at 0
        // until the other banner is really on screen.
        Assert.Equal(new UiBox(0, 0, 1280, 670), hud.ScreenBox); // the top banner is still loading
        host.RunSeconds(0.6f);
        // The top moves down by 50 and the height shrinks by the same amount, so the lower edge
        // stays at 50 + 620 = 670.
        Assert.Equal(new UiBox(0, 50, 1280, 620), host.FindUi("SurusArayuzu")!.ScreenBox);
        // Every control lies between the banners.
        var controls = host.Engine.Ui.DrawOrder.Where(r => r.Object.GetComponent<Button>() != null && IsUnder(r.Object, "SurusArayuzu")).ToList();
        // The loop below would pass on an empty list, so this first makes sure that the controls
        // were found.
        Assert.True(controls.Count >= 7);
        foreach (var c in controls)
        {
            Assert.InRange(c.ScreenBox.Y, 50f, 670f);
            Assert.InRange(c.ScreenBox.Y + c.ScreenBox.Height, 50f, 670f);
        }

        host.Click("BannerKaldirTop");
        host.Step(2);
        Assert.Equal(new UiBox(0, 0, 1280, 670), host.FindUi("SurusArayuzu")!.ScreenBox);

        host.RunSeconds(3.5f); // past the city's loading screen
        // The panel is switched on directly, which spares the test from finishing a mission to
        // reach the continue button.
        host.FindAny("GorevTamamlandiPaneli")!.SetActive(true);
        host.Step();
        host.Click("GorevDevamButonu");
        Assert.IsType<AdInterstitial>(ads.Displayed);
        host.Step(); // the city has been reloaded under the advert
        // The advert belongs to the service and not to the scene that asked for it, so the reload
        // does not take it down.
        Assert.IsType<AdInterstitial>(ads.Displayed);
        host.RunSeconds(2f);
        host.Click(AdOverlay.CloseButtonName);
        Assert.Null(ads.Displayed);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void While_the_advert_between_missions_is_up_the_keys_do_not_drive_or_switch_anything_behind_it()
    {
        var (host, ads) = Game();
        using var _ = host;
        host.Engine.Scenes.LoadImmediately("SehirSahnesi");
        // Gets past the city's loading screen and also gives the advert between missions time to
        // load.
        host.RunSeconds(4.5f);
        host.FindAny("GorevTamamlandiPaneli")!.SetActive(true);
        host.Step();
        host.Click("GorevDevamButonu");
        host.RunSeconds(5f); // the new city is past its loading screen, the advert still up
        Assert.IsType<AdInterstitial>(ads.Displayed);
        var ambulance = host.Ambulance();
        // None of these presses may have an effect: no light or siren line in the log, no pause
        // menu, and the ambulance stays held.
        foreach (var key in new[] { Key.L, Key.K, Key.Escape }) host.TapKey(key);
        host.Step(2);
        Assert.False(host.Logs.Contains("Far açıldı"));
        Assert.False(host.Logs.Contains("Siren açıldı"));
        Assert.False(host.Active("PauseMenuPaneli"));
        Assert.True(ambulance.Held);

        host.Click(AdOverlay.CloseButtonName);
        host.Step(2);
        Assert.False(ambulance.Held);
        // The same key that did nothing under the advert works now, which shows that the advert
        // had blocked it and the key is not simply unbound.
        host.TapKey(Key.L);
        host.Step();
        Assert.True(host.Logs.Contains("Far açıldı"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData("StuntMap1")]
    [InlineData("StuntMap3")]
    [InlineData("StuntMap5")]
    public void On_a_stunt_track_no_driving_control_lies_under_the_menus_banner(string track)
    {
        var (host, _) = Game();
        using var _h = host;
        host.RunSeconds(0.6f); // the menu's banner along the bottom stays up on the track
        host.Engine.Scenes.LoadImmediately(track);
        host.Step(2);
        Assert.Equal(670f, host.FindUi("ReklamBanner")!.ScreenBox.Y);
        var controls = host.Engine.Ui.DrawOrder.Where(r => r.Object.GetComponent<Button>() != null && IsUnder(r.Object, "SurusArayuzu")).ToList();
        // Proves that the list holds the real driving controls, since the height check below would
        // say nothing about an empty one.
        Assert.Contains(controls, c => c.Object.Name == "GazPedali");
        foreach (var c in controls) Assert.True(c.ScreenBox.Y + c.ScreenBox.Height <= 670f, c.Object.Name);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    /// <summary>
    /// Walks from the object itself up through its parents and compares names, so an object that
    /// carries the root's name counts as under it. Past the topmost parent the answer is false.
    /// </summary>
    private static bool IsUnder(SceneObject o, string root)
    {
        for (var p = o; p != null; p = p.Parent) if (p.Name == root) return true;
        return false;
    }

}
