using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

/// <summary>
/// The simulated network's own caps on full-screen adverts, seen through the ad manager: none in the first
/// two minutes, one per three minutes, and none shown later than 0.3 s after it was asked for.
/// </summary>
public class AdFrequencyCapTests
{
    private const float Frame = 1f / 20f;

    private static AdSimSettings Network(float delay) => new() { Seed = 7, Delay = delay, DelayJitter = 0f, SlowRate = 0f, FailRate = 0f };

    private static void RunTo(AdTestGame g, float t)
    {
        while (g.Now < t) g.Host.Step();
    }

    /// <summary>Asks for a full-screen advert; true when one went up within the show window.</summary>
    private static bool Ask(AdTestGame g, out bool reportedLoaded)
    {
        var asked = g.Now;
        var before = g.Service.DisplayCount;
        reportedLoaded = ReklamScript.InterstitialHazirMi(g.Engine);
        ReklamScript.InsterstitialGoster(g.Engine);
        // Long past the window and the manager's own 2.5 s wait: a late advert would be up by now.
        RunTo(g, asked + 3f);
        if (g.Service.DisplayCount == before) return false;
        Assert.IsType<AdInterstitial>(g.Service.Displayed);
        Assert.InRange(g.Service.DisplayedSince - asked, 0f, 0.3f + 0.001f);
        g.Host.Click(AdOverlay.CloseButtonName);
        Assert.Null(g.Service.Displayed);
        return true;
    }

    public static TheoryData<float[], string> Asks() => new()
    {
        // Times of the asks (real seconds since start) → S shown, - reported not loaded.
        { new[] { 5f, 60f, 119f }, "---" },                 // the first two minutes show none
        { new[] { 121f, 200f, 297f, 305f }, "S--S" },         // then one per three minutes after the last shown
        { new[] { 150f, 151f, 329f, 331f, 600f }, "S--SS" },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void Full_screen_adverts_are_capped_by_the_network(float[] asks, string expected)
    {
        using var g = new AdTestGame(Network(0.1f), frameTime: Frame).Start();
        var seen = "";
        foreach (var t in asks)
        {
            RunTo(g, t);
            var shown = Ask(g, out var reportedLoaded);
            // A capped network says so to the game's question too.
            if (!shown) Assert.False(reportedLoaded);
            seen += shown ? "S" : "-";
        }
        Assert.Equal(expected, seen);
        Assert.Equal(0, g.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    [InlineData(2f, false)]
    public void An_advert_that_arrives_after_the_show_window_is_reported_not_loaded_until_asked_again(float delay, bool shownAtOnce)
    {
        using var g = new AdTestGame(Network(delay), frameTime: Frame).Start();
        RunTo(g, 130f);
        // The advert in hand failed: the ask has to wait for a fresh load of `delay` seconds.
        var m = g.Manager!;
        m.interstitialReklam!.Destroy();
        m.interstitialReklam = null;
        Assert.Equal(shownAtOnce, Ask(g, out _));
        if (shownAtOnce) return;
        // Nothing stood over the game while the late advert was refused.
        Assert.Null(g.Host.FindUi("ReklamArkaPlan"));
        // Loaded by now, it goes up at once on the next ask.
        RunTo(g, 140f);
        Assert.True(Ask(g, out var loaded));
        Assert.True(loaded);
    }

    [Fact]
    public void A_press_made_before_a_video_appeared_does_not_skip_it_and_the_game_takes_presses_again_once_it_is_gone()
    {
        using var g = new AdTestGame(AdTestGame.Quiet(0.2f)).Start();
        g.WaitForVideo();
        g.Service.RewardedVideo.Show();
        // Handled in the first frame after the video went up: the player had not seen it yet.
        g.Host.Click(AdOverlay.SkipButtonName);
        Assert.IsType<AdRewardedVideo>(g.Service.Displayed);
        g.Host.Click(AdOverlay.SkipButtonName);
        Assert.Null(g.Service.Displayed);
        g.Host.Step();
        Assert.Null(g.Host.FindUi("ReklamArkaPlan"));
    }
}
