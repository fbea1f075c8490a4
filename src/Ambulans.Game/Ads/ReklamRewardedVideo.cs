using Ambulans.Engine;
using Ambulans.Game.Profile;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads;

/// <summary>
/// The rewarded video that pays 100 coins, straight from the network's shared video. Its subscriptions
/// on that shared object end with the placement, so each watched video pays once however many visits
/// the scene has had.
/// </summary>
public sealed class ReklamRewardedVideo : Component
{
    private const int Odul = 100;

    /// <summary>The placement's rewarded-video ad unit (configuration value).</summary>
    public string rewardedVideoKimligi = "";
    /// <summary>The coin balance written by the last reward (written only).</summary>
    public int dahiliPara;

    private AdRewardedVideo Video => AdService.Of(Engine).RewardedVideo;

    protected override void Start()
    {
        YeniReklamAl(this, EventArgs.Empty);
        var video = Video;
        video.Closed -= YeniReklamAl;
        video.Closed += YeniReklamAl;
        video.Rewarded -= OyuncuyuOdullendir;
        video.Rewarded += OyuncuyuOdullendir;
    }

    protected override void OnDestroy()
    {
        var video = Video;
        video.Closed -= YeniReklamAl;
        video.Rewarded -= OyuncuyuOdullendir;
    }

    /// <summary>Requests the next video (also every time one is closed).</summary>
    public void YeniReklamAl(object? sender, EventArgs args) => Video.LoadAd(new AdRequestBuilder().Build(), rewardedVideoKimligi);

    /// <summary>Pays 100 coins, whatever amount the network reports.</summary>
    public void OyuncuyuOdullendir(object? sender, AdReward odul)
    {
        dahiliPara = Coins.Add(Prefs, Odul);
        Log.Info("100 Jeton Video Reklamdan Kazanıldı");
    }

    /// <summary>Shows the shared video without asking whether it has loaded.</summary>
    public void OdulluReklamGoster() => Video.Show();
}
