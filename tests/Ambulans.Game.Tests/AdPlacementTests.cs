/*
 * Covers the adverts that belong to scenes: the store's rewarded video and its coins, the buttons
 * that pass through the manager, the top banner, and the advert between missions. Loading a scene
 * creates its placements and leaving it ends them, while the service, its rewarded video and the
 * manager live on. Many checks therefore visit scenes in turn and look at what remains, such as
 * handler counts, banners and load counts. Payment is checked through the saved coins and the log
 * line written with it.
 */
using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

public class AdPlacementTests
{
    private const string Paid = "100 Jeton Video Reklamdan Kazanıldı";

    [Fact]
    public void A_watched_video_turns_250_coins_into_350_whatever_the_network_reports()
    {
        using var g = new AdTestGame(withManager: false, profile: new() { ["DahiliPara"] = 250 }).Start();
        var store = g.Placement<ReklamRewardedVideo>();
        g.WaitForVideo();
        store.OdulluReklamGoster();
        g.WatchVideo(); // the network reports 7 "Jeton"

        // The reward is a fixed 100 coins, 250 + 100, and the amount of 7 from the network plays
        // no part. The saved value and the placement's own copy must agree.
        Assert.Equal(350, g.Coins);
        Assert.Equal(350, store.dahiliPara);
        Assert.Equal(1, g.LogCount(Paid));
    }

    [Fact]
    public void Each_watched_video_pays_100_once_after_many_visits_of_the_scene()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.3f), profile: new() { ["DahiliPara"] = 1000 }).Start();
        // One video object serves all the visits, so a placement that kept its handlers after its
        // scene ended would go on paying from here.
        var video = g.Service.RewardedVideo;
        // Counting starts at 2 because Start has already made the first visit to the menu.
        for (int visit = 2; visit <= 6; visit++)
        {
            g.Load("Bos");
            // Only the live manager listens between visits: the ended placement took its handlers with it.
            Assert.Equal(1, video.RewardedHandlerCount);
            Assert.Equal(1, video.ClosedHandlerCount);
            g.Load("Menu");
            Assert.Equal(2, video.RewardedHandlerCount);
            Assert.Equal(2, video.ClosedHandlerCount);
        }
        g.WaitForVideo();
        g.Placement<ReklamRewardedVideo>().OdulluReklamGoster();
        g.WatchVideo();
        // Six store placements have existed by now, but only the current one may pay. Each handler
        // left behind would add another 100.
        Assert.Equal(1100, g.Coins);
        Assert.Equal(1, g.LogCount(Paid));

        // And the next video, requested again on close, pays once more.
        g.WaitForVideo();
        g.Placement<ReklamRewardedVideo>().OdulluReklamGoster();
        g.WatchVideo();
        Assert.Equal(1200, g.Coins);
        Assert.Equal(0, g.Engine.ComponentErrors);
    }

    [Fact]
    public void The_garage_advert_leaves_its_loading_indicator_off_in_the_same_frame()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(1f)).Start();
        var buttons = g.Placement<ReklamGostermeButons>();
        // No step is run before the checks below, so whatever they see happened inside the call
        // itself.
        var frame = g.Host.Time.FrameCount;
        buttons.GarajReklam();

        Assert.False(buttons.Loading.ActiveSelf);
        var probe = buttons.Loading.GetComponent<Probe>()!;
        Assert.Equal((1, 1), (probe.OnCount, probe.OffCount)); // switched on and off again
        Assert.Equal(frame, g.Host.Time.FrameCount);
        Assert.Equal(1, g.LogCount("Garajın Tam Ekran Reklam Gösterildi"));

        // The manager waits in its own routine; the advert comes with the indicator still off.
        g.Host.RunSeconds(1.1f);
        Assert.IsType<AdInterstitial>(g.Service.Displayed);
        Assert.False(buttons.Loading.ActiveSelf);
    }

    [Fact]
    public void A_video_through_the_manager_logs_the_callback_and_pays_through_the_store_placement()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.5f)).Start();
        g.WaitForVideo();
        g.Placement<ReklamGostermeButons>().OdulluVideoGoster();
        Assert.Equal(1, g.LogCount("Ödüllü Video Gösterildi"));
        g.WatchVideo();
        Assert.Equal(2, g.LogCount("Ödül Verildi")); // the manager's line and the callback's
        // The coins come from the store placement, which listens to the same video. The button's
        // callback only writes its line, so the player is paid once although two listeners hear
        // the reward.
        Assert.Equal(100, g.Coins);
    }

    [Fact]
    public void The_full_screen_button_goes_through_the_manager_and_logs()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.2f)).Start();
        g.Host.RunSeconds(0.3f);
        // The 0.2 s load is done by now, so the advert goes up within this call without a wait.
        g.Placement<ReklamGostermeButons>().TamEkranReklamGoster();
        Assert.IsType<AdInterstitial>(g.Service.Displayed);
        Assert.Equal(1, g.LogCount("Tam Ekran Reklam Gösterildi"));
    }

    [Fact]
    public void The_top_banner_shows_at_once_hides_on_its_button_and_ends_with_its_scene()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.5f)).Start();
        g.Host.RunSeconds(0.6f);
        var menuBanner = g.Manager!.bannerReklam!;
        Assert.True(menuBanner.OnScreen);

        g.Load("Sehir");
        Assert.Equal(1, g.LogCount("Banner BOTTOM Reklam Gösterildi"));
        var top = g.Placement<BannerTop>();
        var banner = top.reklamObjesi!;
        Assert.Equal((AdPosition.Top, AdSize.SmartBanner), (banner.Position, banner.Size));
        Assert.True(banner.Visible);
        Assert.False(banner.OnScreen); // asked to show before its load finished
        g.Host.RunSeconds(0.6f);
        Assert.True(banner.OnScreen);
        top.BannerKaldirTop();
        Assert.False(banner.OnScreen);

        g.Load("Bos");
        Assert.True(banner.IsDestroyed);
        // Leaving the scene destroyed the top banner and took it off the service's list, while the
        // manager's survives because its object is carried from scene to scene.
        Assert.Equal(new[] { menuBanner }, g.Service.Banners); // the manager's banner lives on across scenes
        Assert.True(menuBanner.OnScreen);
        g.Host.Step();
        Assert.Single(g.Host.Engine.Ui.DrawOrder, r => r.Object.Name == "ReklamBanner");
    }

    [Fact]
    public void The_between_missions_advert_is_shown_unasked_and_not_requested_again_until_the_next_visit()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(1f), withManager: false).Start("Sehir");
        var placement = g.Placement<TamEkran>();
        // Counts one ad unit, so the store's and the top banner's loads do not disturb the number.
        int Loads() => g.Service.Loads.Count(l => l.AdUnitId == "sim-pub-9911/between");

        placement.ReklamGoster(); // not loaded yet: nothing comes, the line is written anyway
        Assert.Null(g.Service.Displayed);
        g.Host.RunSeconds(1.1f);
        placement.ReklamGoster();
        Assert.IsType<AdInterstitial>(g.Service.Displayed);
        g.Host.RunSeconds(2.1f);
        g.Host.Click(AdOverlay.CloseButtonName);
        // The advert has been used and closing it requested no other, so this third call shows
        // nothing but still writes its line: three lines for one load and one display.
        placement.ReklamGoster();
        Assert.Null(g.Service.Displayed);
        Assert.Equal(3, g.LogCount("Tam Ekran Reklam Gösterildi"));
        Assert.Equal(1, Loads());

        g.Load("Sehir");
        // The ended placement has let go of its advert, and the second load comes from the new
        // placement made by this visit.
        Assert.True(placement.reklamObjesi == null);
        Assert.Equal(2, Loads());
    }

    [Fact]
    public void The_city_banner_close_button_shows_with_the_banner_and_the_continue_button_shows_the_full_screen_advert()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.5f), withManager: false);
        // The scene is registered before the game starts, because Start below opens it by name. It
        // holds only a canvas, the continue button and the city's placements.
        g.Engine.Scenes.Register("Sehir2", b =>
        {
            var c = Ambulans.Game.Content.Ui.UiKit.Canvas(b, "Tuval", 0);
            var cont = Ambulans.Game.Content.Ui.UiKit.Button(b, c, "DevamButonu", "Devam", Ambulans.Game.Content.Ui.UiPlace.Center(300, 80));
            AdPlacements.BuildCity(b, cont);
        });
        g.Start("Sehir2");
        Assert.Null(g.Host.FindUi("BannerKaldirTop")); // nothing to close before the banner has loaded
        g.Host.RunSeconds(0.6f);
        g.Host.Click("BannerKaldirTop");
        Assert.False(g.Placement<BannerTop>().reklamObjesi!.OnScreen);
        // The banner goes within the click, but its close button is checked only after a further
        // step.
        g.Host.Step();
        Assert.Null(g.Host.FindUi("BannerKaldirTop"));

        g.Host.Click("DevamButonu");
        Assert.IsType<AdInterstitial>(g.Service.Displayed);
        Assert.Equal(1, g.LogCount("Tam Ekran Reklam Gösterildi"));
    }

    [Fact]
    public void Placements_build_plain_requests_whatever_the_manager_is_set_to()
    {
        using var g = new AdTestGame(configure: m => { m.testModu = true; m.testDeviceID = "CIHAZ-42"; m.cocuklaraYonelikReklamGoster = true; }).Start();
        g.Load("Sehir");
        // The first unit is loaded by the menu's store placement and the other two by the city's.
        // The manager's requests, which do carry its settings, are left out.
        var placementLoads = g.Service.Loads.Where(l => l.AdUnitId is "sim-pub-9911/store-rewarded" or "sim-pub-9911/top" or "sim-pub-9911/between").ToList();
        Assert.Equal(3, placementLoads.Count);
        Assert.All(placementLoads, l => Assert.Empty(l.Request.TestDevices));
        Assert.All(placementLoads, l => Assert.Null(l.Request.TagForChildDirectedTreatment));
    }
}
