/*
 * Runs the simulated advert service inside a headless game and checks full-screen adverts,
 * rewarded videos, banners, load timing and the parsing of command-line settings. Most tests build
 * an AdTestGame whose network never fails and answers after a fixed delay, start a scene, ask for
 * an advert, then run frames until the answer is due. Scenes made by a test must be registered
 * before Start names them. The expected times, rewards and positions depend on the values in
 * AdTestGame.Quiet and on its frame length.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

public class AdServiceTests
{
    [Fact]
    public void A_full_screen_advert_takes_every_press_and_closes_only_after_two_seconds()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.2f), withManager: false);
        int clicks = 0, worldPresses = 0, closed = 0;
        g.Engine.Scenes.Register("Dugmeli", b =>
        {
            var c = UiKit.Canvas(b, "Tuval", 0);
            UiKit.Button(b, c, "Arkadaki", "Başla", UiPlace.Center(300, 80), onClick: () => clicks++);
            b.Object("Reklam").AddComponent(new TamEkran { interstitialKimligi = "sim-pub-9911/between" });
        });
        g.Start("Dugmeli");
        g.Engine.Ui.WorldPointerPress += _ => worldPresses++;
        // The placement asks for its advert by itself; 0.3 s outlasts the 0.2 s network delay, so
        // it is loaded before it is shown.
        g.Host.RunSeconds(0.3f);
        var placement = g.Placement<TamEkran>();
        placement.reklamObjesi!.Closed += (_, _) => closed++;
        g.Host.TapKey(Key.Tab); // the button behind has the keyboard focus
        placement.ReklamGoster();
        g.Host.TapKey(Key.Enter);

        // The first press lands on a covered button, the second near the bottom-left corner, where
        // no button lies and it would otherwise count as a world press.
        g.Host.Click("Arkadaki");
        g.Host.ClickAt(new System.Numerics.Vector2(5, 715));
        Assert.Equal((0, 0), (clicks, worldPresses));
        g.Host.RunSeconds(1.8f);
        Assert.Null(g.Host.FindUi(AdOverlay.CloseButtonName));
        g.Host.RunSeconds(0.2f);
        g.Host.Click(AdOverlay.CloseButtonName);
        Assert.Equal(1, closed);
        Assert.Null(g.Service.Displayed);

        // The same press now gets through, so the zero counts above came from the advert and not
        // from a dead button.
        g.Host.Click("Arkadaki");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_its_end_even_while_paused_and_a_faulty_listener_harms_no_other()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.2f), withManager: false).Start("Bos");
        var video = g.Service.RewardedVideo;
        var events = new List<string>();
        // A faulty listener is logged; the others still hear every event and the frame goes on.
        video.Closed += (_, _) => throw new InvalidOperationException("bozuk dinleyici");
        video.Rewarded += (_, r) => events.Add("ödül " + r.Amount);
        video.Closed += (_, _) => events.Add("kapandı");
        var request = new AdRequestBuilder().Build();

        video.LoadAd(request, "sim-pub-9911/rewarded");
        g.WaitForVideo();
        video.Show();
        g.Host.RunSeconds(2f);
        g.Host.Click(AdOverlay.SkipButtonName);
        Assert.Equal(new[] { "kapandı" }, events);

        events.Clear();
        video.LoadAd(request, "sim-pub-9911/rewarded");
        g.WaitForVideo();
        // Game time stops only after the load has finished. The 5 s video must still advance in
        // real time: nothing has happened at 4.9 s, and by 5.1 s the reward has arrived, ahead of
        // the close.
        g.Host.Time.TimeScale = 0f;
        video.Show();
        g.Host.RunSeconds(4.9f);
        Assert.Empty(events);
        Assert.False(video.IsLoaded()); // shown videos are used up
        g.Host.RunSeconds(0.2f);
        Assert.Equal(new[] { "ödül 7", "kapandı" }, events);
        Assert.Null(g.Service.Displayed);
        // One error for each of the two closes, the skipped one and the finished one.
        Assert.Equal(2, g.Host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("bozuk dinleyici", StringComparison.Ordinal)));
    }

    [Fact]
    public void Loads_answer_on_a_later_frame_never_inside_the_call()
    {
        // Even with a delay of zero, the code after LoadAd must run before Loaded is raised.
        using var g = new AdTestGame(AdTestGame.Quiet(0f), withManager: false).Start("Bos");
        var ad = g.Service.CreateInterstitial("sim-pub-9911/x");
        var loaded = 0;
        ad.Loaded += (_, _) => loaded++;
        ad.LoadAd(new AdRequestBuilder().Build());
        Assert.Equal((0, false), (loaded, ad.IsLoaded()));
        g.Host.Step();
        Assert.Equal((1, true), (loaded, ad.IsLoaded()));
        ad.Show();
        ad.Show(); // used up by the first
        Assert.Equal(1, g.Service.DisplayCount);
    }

    [Fact]
    public void The_default_network_answers_most_loads_in_about_a_second_fails_a_few_and_repeats_with_its_seed()
    {
        static List<(bool Failed, float Seconds)> Run(int seed)
        {
            using var g = new AdTestGame(new AdSimSettings { Seed = seed }, withManager: false).Start("Bos");
            var ads = new List<AdInterstitial>();
            for (int i = 0; i < 400; i++)
            {
                var ad = g.Service.CreateInterstitial("sim-pub-9911/x");
                ad.LoadAd(new AdRequestBuilder().Build());
                ads.Add(ad);
            }
            var t0 = g.Now;
            // An entry stays null until its load leaves the Loading state, so the first frame with
            // an answer fixes outcome and time. The loop lasts 360 frames, or 6 s; a load still
            // pending then makes the unwrapping below throw.
            var done = new (bool, float)?[ads.Count];
            for (int f = 0; f < 60 * 6; f++)
            {
                g.Host.Step();
                for (int i = 0; i < ads.Count; i++)
                    if (done[i] == null && ads[i].LoadState != AdLoadState.Loading) done[i] = (ads[i].LoadState == AdLoadState.Failed, g.Now - t0);
            }
            return done.Select(d => d!.Value).ToList();
        }

        var outcomes = Run(seed: 11);
        var failShare = outcomes.Count(o => o.Failed) / (float)outcomes.Count;
        // Of 400 loads, 12 to 60 may fail; the default rate of 0.08 would give about 32.
        Assert.InRange(failShare, 0.03f, 0.15f);
        var times = outcomes.Select(o => o.Seconds).OrderBy(t => t).ToList();
        Assert.InRange(times[times.Count / 2], 0.85f, 1.15f);
        Assert.InRange(times.Count(t => t <= 1.45f) / (float)times.Count, 0.85f, 1f);
        // Compares outcomes and times in request order without tolerance, which works because each
        // run has its own game, the same seed and a fixed frame length.
        Assert.Equal(outcomes, Run(seed: 11));
    }

    /// <summary>
    /// Numbers outside a setting's range are pulled to its edge: a fail rate of 3 becomes 1 and a
    /// delay of -1 becomes 0. Text that is not a number leaves the default, 0.08 or 0.3 here, and a
    /// bad seed gives the fallback of -1.
    /// </summary>
    [Theory]
    [InlineData("ads-fail-rate", "0.25", 0.25f)]
    [InlineData("ads-fail-rate", "3", 1f)]
    [InlineData("ads-fail-rate", "çok", 0.08f)]
    [InlineData("ads-delay", "2.5", 2.5f)]
    [InlineData("ads-delay", "-1", 0f)]
    [InlineData("ads-video-seconds", "8", 8f)]
    [InlineData("ads-interval", "60", 60f)]
    [InlineData("ads-grace", "0", 0f)]
    [InlineData("ads-show-window", "1.5", 1.5f)]
    [InlineData("ads-show-window", "çok", 0.3f)]
    [InlineData("ads-seed", "12", 12f)]
    [InlineData("ads-seed", "x", -1f)]
    public void Command_line_options_set_the_network_and_bad_values_keep_the_defaults(string key, string value, float expected)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var s = AdSimSettings.FromOptions(new Dictionary<string, string> { [key] = value, ["unrelated"] = "1" }, fallbackSeed: -1, log);
        var actual = key switch
        {
            "ads-fail-rate" => s.FailRate,
            "ads-delay" => s.Delay,
            "ads-video-seconds" => s.VideoSeconds,
            "ads-interval" => s.InterstitialInterval,
            "ads-grace" => s.InterstitialGrace,
            "ads-show-window" => s.InterstitialShowWindow,
            _ => s.Seed!.Value,
        };
        Assert.Equal(expected, actual);
        // Unreadable text earns a warning; the clamped 3 and -1 and the unrelated key must pass
        // without one.
        Assert.Equal(value is "çok" or "x", sink.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// The dialog's canvas has order 900, above the button at 0 and below the banner, so one scene
    /// shows both sides of a modal block.
    /// </summary>
    [Fact]
    public void A_modal_dialog_below_the_advert_canvases_keeps_its_presses_and_blocks_only_what_is_under_it()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0f), withManager: false);
        int ok = 0, below = 0;
        g.Engine.Scenes.Register("Diyalog", b =>
        {
            var low = UiKit.Canvas(b, "Alt", 0);
            UiKit.Button(b, low, "Alttaki", "Ayarlar", UiPlace.TopLeft(20, 20, 200, 60), onClick: () => below++);
            var top = UiKit.Canvas(b, "Ust", 900, modal: true);
            UiKit.Button(b, top, "Tamam", "Tamam", UiPlace.Center(300, 80), onClick: () => ok++);
        });
        g.Start("Diyalog");
        var banner = g.Service.CreateBanner("sim-pub-9911/b", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequestBuilder().Build());
        g.Host.Step(2);

        g.Host.Click("Tamam");
        g.Host.Click("Alttaki");
        Assert.Equal((1, 0), (ok, below));
        var strip = g.Host.FindUi("ReklamBanner")!;
        Assert.Same(strip, g.Engine.Ui.HitTest(strip.ScreenBox.Center));
    }

    /// <summary>
    /// The boxes follow from a 1280 × 720 screen and a strip 50 high: the bottom is 720 − 50 = 670,
    /// the centre 670 / 2 = 335. A smart banner spans the width, so x is 0 even for left or right.
    /// The plain one is 320 wide, so x is 960 at the right and 480 in the centre.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, true, 0, 0, 1280)]
    [InlineData(AdPosition.TopLeft, true, 0, 0, 1280)]
    [InlineData(AdPosition.Bottom, true, 0, 670, 1280)]
    [InlineData(AdPosition.BottomRight, true, 0, 670, 1280)]
    [InlineData(AdPosition.Center, true, 0, 335, 1280)]
    [InlineData(AdPosition.TopRight, false, 960, 0, 320)]
    [InlineData(AdPosition.BottomLeft, false, 0, 670, 320)]
    [InlineData(AdPosition.Center, false, 480, 335, 320)]
    public void Banners_sit_at_their_position_over_the_game(AdPosition position, bool smart, float x, float y, float width)
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0f), withManager: false).Start("Bos");
        var banner = g.Service.CreateBanner("sim-pub-9911/b", smart ? AdSize.SmartBanner : AdSize.Banner, position);
        banner.LoadAd(new AdRequestBuilder().Build());
        g.Host.Step(2);
        var strip = g.Host.FindUi("ReklamBanner")!;
        Assert.Equal(new UiBox(x, y, width, 50), strip.ScreenBox);
        Assert.Contains(g.Engine.Ui.DrawOrder, r => r.Object.Name == "ReklamEtiketi" && r.Object.Parent == strip.Object);
        Assert.Same(strip, g.Engine.Ui.HitTest(strip.ScreenBox.Center)); // drawn over the game, it takes its own presses
        banner.Hide();
        g.Host.Step(2);
        Assert.Null(g.Host.FindUi("ReklamBanner"));
    }
}
