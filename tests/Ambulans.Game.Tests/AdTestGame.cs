using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

/// <summary>
/// Small advertising scenes on a headless host with the simulated network under control:
/// "Menu" holds a manager, a banner/buttons placement with its loading indicator and the rewarded-video
/// placement; "Bos" holds nothing; "Ikinci" holds a second manager; "Sehir" holds the city's placements.
/// </summary>
internal sealed class AdTestGame : IDisposable
{
    public const string AppId = "sim-app-9911";
    public const string BannerUnit = "sim-pub-9911/banner";
    public const string InterstitialUnit = "sim-pub-9911/interstitial";
    public const string RewardedUnit = "sim-pub-9911/rewarded";

    public AdTestGame(AdSimSettings? settings = null, Action<ReklamScript>? configure = null, bool withManager = true,
        Dictionary<string, int>? profile = null, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = profile }, frameTime, register: e =>
        {
            e.Scenes.Register("Menu", b =>
            {
                if (withManager) b.Object("ReklamYonetici").AddComponent(NewManager(configure));
                var loading = b.Object("ReklamYukleniyor");
                loading.AddComponent(new Probe());
                loading.SetActive(false);
                b.Object("ReklamDugmeleri").AddComponent(new ReklamGostermeButons { Loading = loading });
                b.Object("OdulluVideo").AddComponent(new ReklamRewardedVideo { rewardedVideoKimligi = "sim-pub-9911/store-rewarded" });
            });
            e.Scenes.Register("Bos", b => b.Object("Bos"));
            e.Scenes.Register("Ikinci", b => b.Object("IkinciYonetici").AddComponent(NewManager(configure)));
            e.Scenes.Register("Sehir", b =>
            {
                b.Object("UstBanner").AddComponent(new BannerTop { bannerKimligi = "sim-pub-9911/top" });
                b.Object("GorevArasiReklam").AddComponent(new TamEkran { interstitialKimligi = "sim-pub-9911/between" });
            });
        });
        Service = AdService.Install(Host.Engine, settings ?? Quiet(1f));
    }

    /// <summary>A network that answers every load after <paramref name="delay"/> real seconds, never fails and caps nothing.</summary>
    public static AdSimSettings Quiet(float delay, float failRate = 0f) => new AdSimSettings
    {
        Seed = 7,
        Delay = delay,
        DelayJitter = 0f,
        SlowRate = 0f,
        FailRate = failRate,
        RewardAmount = 7,
        VideoSeconds = 5f,
    }.Uncapped();

    public static ReklamScript NewManager(Action<ReklamScript>? configure)
    {
        var m = new ReklamScript
        {
            uygulamaKimligi = AppId,
            bannerKimligi = BannerUnit,
            interstitialKimligi = InterstitialUnit,
            rewardedVideoKimligi = RewardedUnit,
            bannerPozisyonu = AdPosition.Bottom,
        };
        configure?.Invoke(m);
        return m;
    }

    public HeadlessHost Host { get; }
    public AdService Service { get; }
    public Ambulans.Engine.Engine Engine => Host.Engine;
    public float Now => Host.Time.RealtimeSinceStartup;
    public ReklamScript? Manager => ReklamScript.instance(Host.Engine);
    public int Coins => Host.Prefs.GetInt("DahiliPara");

    public AdTestGame Start(string scene = "Menu")
    {
        Host.Start(scene);
        return this;
    }

    /// <summary>Switches scenes and runs the new scene's first frame (its starts).</summary>
    public void Load(string scene)
    {
        Host.Engine.Scenes.LoadImmediately(scene);
        Host.Step();
    }

    public T Placement<T>() where T : class => Host.FindComponent<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    /// <summary>Runs until the network reports the shared video loaded.</summary>
    public void WaitForVideo() => Assert.True(Host.RunUntil(() => Service.RewardedVideo.IsLoaded(), 600));

    /// <summary>Lets a shown video run to its end.</summary>
    public void WatchVideo()
    {
        Assert.IsType<AdRewardedVideo>(Service.Displayed);
        Assert.True(Host.RunUntil(() => Service.Displayed == null, 2000));
    }

    public int LogCount(string line) => Host.Logs.Count(line);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts how often its object was switched on and off.</summary>
internal sealed class Probe : Component
{
    public int OnCount, OffCount;
    protected internal override void OnEnable() => OnCount++;
    protected internal override void OnDisable() => OffCount++;
}
