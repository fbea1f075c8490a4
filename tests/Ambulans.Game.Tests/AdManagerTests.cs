/*
 * Exercises the ad manager, ReklamScript, against a simulated ad service with load delays and
 * failures that the tests choose. A test starts an AdTestGame, whose manager requests its banner,
 * full-screen advert and rewarded video at once, then calls the manager's static methods with the
 * engine and moves the clock with Step, RunSeconds or RunUntil. Results are read from the
 * service's load list and displayed advert, from the manager's fields, and from counts of log
 * lines and running routines. A store placement in the same scene also loads a rewarded video and
 * logs a banner line, so several counts have to leave it out or allow for it.
 */
using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

public class AdManagerTests
{
    private const string Shown = "Tam Ekran Reklam Gösterildi";

    [Fact]
    public void A_second_manager_removes_itself_and_leaves_the_live_one_untouched()
    {
        using var g = new AdTestGame().Start();
        var live = g.Manager!;
        var banner = live.bannerReklam;
        var interstitial = live.interstitialReklam;
        // Time for the first loads to finish before they are counted, so any growth afterwards
        // would come from the second manager.
        g.Host.RunSeconds(1.5f);
        var loads = g.Service.Loads.Count;

        g.Load("Ikinci");
        g.Host.Step();

        Assert.Same(live, g.Manager);
        Assert.NotNull(g.Host.Find("ReklamYonetici")); // the live manager's object came along
        var copy = g.Host.Find("IkinciYonetici")!;
        Assert.Null(copy.GetComponent<ReklamScript>()); // only the component went; its object stays
        Assert.Equal(1, g.Service.InitializeCount);
        Assert.Equal(loads, g.Service.Loads.Count);
        Assert.Same(banner, live.bannerReklam);
        Assert.Same(interstitial, live.interstitialReklam);
        Assert.True(interstitial!.IsLoaded());
        Assert.Equal(0, g.Engine.ComponentErrors);
    }

    /// <summary>
    /// The device ID matters only in test mode, and there it takes precedence over the test units:
    /// with an ID the real units are requested and the device is listed, without one the test units
    /// are requested and no device is listed.
    /// </summary>
    [Theory]
    [InlineData(false, "", false, "")]
    [InlineData(false, "CIHAZ-42", false, "")]
    [InlineData(true, "", true, "")]
    [InlineData(true, "CIHAZ-42", false, "CIHAZ-42")]
    public void Test_mode_chooses_the_ad_units_and_the_test_device(bool testModu, string device, bool testUnits, string expectedDevice)
    {
        using var g = new AdTestGame(configure: m => { m.testModu = testModu; m.testDeviceID = device; }).Start();
        ReklamScript.BannerReklamAl(g.Engine); // a later request is built the same way

        var expected = testUnits
            ? new[] { AdTestUnits.Banner, AdTestUnits.Interstitial, AdTestUnits.RewardedVideo }
            : new[] { AdTestGame.BannerUnit, AdTestGame.InterstitialUnit, AdTestGame.RewardedUnit };
        // The store placement requests its own rewarded unit without the manager, so its load is
        // left out.
        var managerLoads = g.Service.Loads.Where(l => l.AdUnitId != "sim-pub-9911/store-rewarded").ToList();
        Assert.Equal(new[] { AdKind.Banner, AdKind.Interstitial, AdKind.RewardedVideo, AdKind.Banner }, managerLoads.Select(l => l.Kind));
        // The fourth load is the banner asked for again above, so the first unit is expected a
        // second time at the end.
        Assert.Equal(expected.Append(expected[0]), managerLoads.Select(l => l.AdUnitId));
        foreach (var l in managerLoads)
            Assert.Equal(expectedDevice == "" ? Array.Empty<string>() : new[] { expectedDevice }, l.Request.TestDevices);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, true)]
    public void The_child_directed_tag_is_set_only_when_asked_for(bool on, bool? expected)
    {
        // With the option off the tag stays null, which is not the same as sending false.
        using var g = new AdTestGame(configure: m => m.cocuklaraYonelikReklamGoster = on).Start();
        var managerLoads = g.Service.Loads.Where(l => l.AdUnitId.StartsWith("sim-pub-9911/", StringComparison.Ordinal) && l.AdUnitId != "sim-pub-9911/store-rewarded").ToList();
        Assert.Equal(3, managerLoads.Count);
        Assert.All(managerLoads, l => Assert.Equal(expected, l.Request.TagForChildDirectedTreatment));
    }

    // The manager is created at 0 s with its first full-screen request; the show call comes one frame later.
    [Theory]
    [InlineData(0f, 0f, false)]   // already loaded: shown within the call
    [InlineData(1f, 1f, false)]
    [InlineData(2.4f, 2.4f, false)]
    [InlineData(3f, -1f, false)]  // loads after the 2.5 s wait: not shown by that call
    [InlineData(1f, 1f, true)]    // the wait counts real time: it goes on while the game is paused
    public void A_full_screen_show_waits_up_to_two_and_a_half_seconds_of_real_time(float loadsAt, float shownAt, bool paused)
    {
        using var g = new AdTestGame(AdTestGame.Quiet(loadsAt)).Start();
        if (paused) g.Host.Time.TimeScale = 0f;
        // Read after the pause is set, so finding the same value at the end shows that game time
        // stood still while real time ran.
        var gameTime = g.Host.Time.GameTime;
        ReklamScript.InsterstitialGoster(g.Engine);
        if (shownAt == 0f)
        {
            Assert.IsType<AdInterstitial>(g.Service.Displayed);
            Assert.Equal(0, g.Host.Scene.Routines.Count); // no routine began
            return;
        }
        // When the advert comes too late for this call the condition is never met, and the run
        // ends at its limit with nothing displayed.
        g.Host.RunUntil(() => g.Service.Displayed != null, 300);
        if (shownAt < 0f)
        {
            Assert.Null(g.Service.Displayed);
            Assert.True(ReklamScript.InterstitialHazirMi(g.Engine)); // it loaded later and waits, untouched
            return;
        }
        // The load began at 0 s, so the advert appears at the load time itself. With 2.4 s that is
        // just inside a wait which began one frame after the start and lasts 2.5 s.
        Assert.InRange(g.Now, shownAt - 0.02f, shownAt + 0.02f);
        if (paused) Assert.Equal(gameTime, g.Host.Time.GameTime);
    }

    [Fact]
    public void Two_show_calls_while_loading_leave_one_routine_and_log_once()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(1f)).Start();
        ReklamScript.InsterstitialGoster(g.Engine);
        // The first call finds no earlier routine and writes nothing. The second finds the handle
        // of the first and writes the line, although no advert is up yet, so this count says
        // nothing about adverts displayed.
        Assert.Equal(0, g.LogCount(Shown));
        ReklamScript.InsterstitialGoster(g.Engine);
        Assert.Equal(1, g.LogCount(Shown));
        g.Host.Step();
        Assert.Equal(1, g.Host.Scene.Routines.Count);

        // Long enough for the 1 s load to finish, and one display shows that the two calls did not
        // each put up an advert.
        g.Host.RunSeconds(1.2f);
        Assert.Equal(1, g.Service.DisplayCount);
        // The finished routine's handle is kept, so the next call logs the line again.
        g.Host.RunSeconds(2.5f);
        g.Host.Click(AdOverlay.CloseButtonName);
        ReklamScript.InsterstitialGoster(g.Engine);
        Assert.Equal(2, g.LogCount(Shown));
    }

    [Fact]
    public void Request_timeouts_count_real_time_while_the_game_is_paused()
    {
        // Every load fails: the rewarded video has no failure handler and is noticed only by its 30 s timeout.
        using var g = new AdTestGame(AdTestGame.Quiet(1f, failRate: 1f)).Start();
        g.Host.Time.TimeScale = 0f;
        var gameTime = g.Host.Time.GameTime;
        // Counts the manager's own rewarded unit, which keeps the store placement's requests out
        // of the number.
        int RewardedLoads() => g.Service.Loads.Count(l => l.AdUnitId == AdTestGame.RewardedUnit);
        g.Host.RunSeconds(5f);

        // The video already failed at 1 s, but the manager still takes its request as pending, so
        // this call waits for it and sends no new one.
        ReklamScript.RewardedReklamGoster(g.Engine, _ => { });
        Assert.Equal(1, RewardedLoads());
        g.Host.RunSeconds(10.1f);
        Assert.Equal(0, g.Host.Scene.Routines.Count); // the 10 s wait ended without showing
        g.Host.RunSeconds(15f);
        // About 30.1 s have passed since the first request (5 + 10.1 + 15), just over the 30 s
        // timeout, so this call requests the video again.
        ReklamScript.RewardedReklamGoster(g.Engine, _ => { });
        Assert.Equal(2, RewardedLoads());
        Assert.Equal(gameTime, g.Host.Time.GameTime);
        Assert.Null(g.Service.Displayed);
    }

    [Fact]
    public void A_full_screen_request_older_than_ten_seconds_is_replaced_at_the_next_show()
    {
        // A 20 s load keeps the request unanswered throughout, so only its age can cause the
        // replacement.
        using var g = new AdTestGame(AdTestGame.Quiet(20f)).Start();
        g.Host.Time.TimeScale = 0f;
        var first = g.Manager!.interstitialReklam!;
        g.Host.RunSeconds(5f);
        ReklamScript.InsterstitialGoster(g.Engine);
        // The request is 5 s old here, half of its limit, and is kept.
        Assert.Same(first, g.Manager.interstitialReklam);
        g.Host.RunSeconds(5f);
        ReklamScript.InsterstitialGoster(g.Engine);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, g.Manager.interstitialReklam);
        // The field holds a moment on the real-time clock, not a duration: the time of the new
        // request plus 10 s.
        Assert.InRange(g.Manager.interstitialIstekTimeoutZamani, g.Now + 9.9f, g.Now + 10.1f);
    }

    [Fact]
    public void A_failed_full_screen_load_clears_the_advert_and_ends_the_wait()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(1f, failRate: 1f)).Start();
        g.Host.RunSeconds(1.2f);
        // The failure handler empties the field, and that is how the next show call knows it must
        // request a new advert.
        Assert.Null(g.Manager!.interstitialReklam);
        Assert.False(ReklamScript.InterstitialHazirMi(g.Engine));

        ReklamScript.InsterstitialGoster(g.Engine); // requests a new one and waits for it
        Assert.NotNull(g.Manager.interstitialReklam);
        // The second load fails after 1 s, well inside the 2.5 s wait, so an empty routine list
        // below means that the failure ended the wait.
        g.Host.RunSeconds(1.1f);
        Assert.Null(g.Manager.interstitialReklam);
        Assert.Equal(0, g.Host.Scene.Routines.Count); // ended before its 2.5 s
    }

    [Fact]
    public void Closing_a_full_screen_advert_requests_the_next()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.5f)).Start();
        g.Host.RunSeconds(0.6f);
        var first = g.Manager!.interstitialReklam!;
        ReklamScript.InsterstitialGoster(g.Engine);
        g.Host.RunSeconds(2.1f);
        g.Host.Click(AdOverlay.CloseButtonName);
        Assert.Null(g.Service.Displayed);
        // Closing destroys the shown advert and starts a new load of 0.5 s, so the ready query
        // answers false first and true 0.6 s later.
        Assert.True(first.IsDestroyed);
        Assert.False(ReklamScript.InterstitialHazirMi(g.Engine));
        g.Host.RunSeconds(0.6f);
        Assert.True(ReklamScript.InterstitialHazirMi(g.Engine));
    }

    [Fact]
    public void The_stored_reward_callback_is_called_again_for_a_later_reward()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.5f)).Start();
        g.WaitForVideo();
        var rewards = new List<AdReward>();
        ReklamScript.RewardedReklamGoster(g.Engine, rewards.Add);
        g.WatchVideo();
        Assert.Single(rewards);

        // The next video is shown by another caller; the manager's stored callback still hears it.
        g.WaitForVideo();
        // Showing the video on the service directly passes the manager by, so the callback stored
        // by the earlier call is not replaced.
        g.Service.RewardedVideo.Show();
        g.WatchVideo();
        Assert.Equal(2, rewards.Count);
        Assert.All(rewards, r => { Assert.Equal("Jeton", r.Type); Assert.Equal(7, r.Amount); });
        Assert.Equal(2, g.LogCount("Ödül Verildi"));
    }

    [Fact]
    public void Before_any_manager_the_queries_answer_false_and_the_operations_do_nothing()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.2f), withManager: false).Start();
        g.WaitForVideo(); // loaded by the store placement, not by a manager
        var loads = g.Service.Loads.Count;

        Assert.False(ReklamScript.InterstitialHazirMi(g.Engine));
        // The store's video is loaded at this point, yet the answer is false because the query
        // goes through the manager and there is none.
        Assert.False(ReklamScript.RewardedReklamHazirMi(g.Engine));
        ReklamScript.BannerReklamAl(g.Engine);
        ReklamScript.BannerGoster(g.Engine);
        ReklamScript.BannerGizle(g.Engine);
        ReklamScript.InterstitialReklamAl(g.Engine);
        ReklamScript.InsterstitialGoster(g.Engine);
        ReklamScript.RewardedReklamAl(g.Engine);
        ReklamScript.RewardedReklamGoster(g.Engine, _ => { });
        g.Host.Step();

        Assert.Equal(loads, g.Service.Loads.Count);
        Assert.Empty(g.Service.Banners);
        Assert.Null(g.Service.Displayed);
        // Initializing the service is the manager's work; the store placement loads its video
        // without it.
        Assert.False(g.Service.IsInitialized);
        Assert.Equal(1, g.LogCount("Banner Gösterildi")); // the placement's own line only
        Assert.Equal(0, g.Engine.ComponentErrors);
    }

    [Fact]
    public void A_banner_that_failed_to_load_is_cleared_and_the_next_show_starts_over()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(1f, failRate: 1f)).Start();
        g.Host.RunSeconds(1.2f);
        Assert.Null(g.Manager!.bannerReklam);
        Assert.Empty(g.Service.Banners);

        // Changing the live settings lets only the loads from here on succeed; the failed banner
        // stays gone until something asks for it again.
        g.Service.Settings.FailRate = 0f;
        // Removes the lines written at the start, so the count below covers only the second visit
        // to the menu.
        g.Host.Logs.Clear();
        g.Load("Menu"); // the placement asks again: the manager makes a banner, then both write the line
        Assert.Equal(2, g.LogCount("Banner Gösterildi"));
        var banner = g.Manager.bannerReklam!;
        // Visible records that the banner was asked to show and is true at once, while OnScreen
        // turns true only when its 1 s load is done.
        Assert.True(banner.Visible);
        g.Host.RunSeconds(1.1f);
        Assert.True(banner.OnScreen);
        Assert.Equal(AdPosition.Bottom, banner.Position);
    }

    [Fact]
    public void Empty_ad_units_create_nothing_and_shows_return_quietly()
    {
        using var g = new AdTestGame(configure: m => { m.bannerKimligi = ""; m.interstitialKimligi = ""; m.rewardedVideoKimligi = ""; }).Start();
        var rewards = 0;
        ReklamScript.InsterstitialGoster(g.Engine);
        ReklamScript.RewardedReklamGoster(g.Engine, _ => rewards++);
        Assert.Null(g.Manager!.bannerReklam);
        Assert.Null(g.Manager.interstitialReklam);
        // Without an ad unit the callback is not stored either, so no later reward from another
        // caller can reach it.
        Assert.Null(g.Manager.odulDelegate);
        Assert.Equal(2, g.LogCount("Banner Gösterildi")); // the manager's line still comes, then the placement's
        Assert.DoesNotContain(g.Service.Loads, l => l.AdUnitId != "sim-pub-9911/store-rewarded");
    }
}
