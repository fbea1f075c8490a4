using System.Collections;
using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads;

/// <summary>
/// The game's one advertising manager. The first one created in an application run becomes the live
/// manager, survives every scene load and prepares a banner, a full-screen advert and the shared
/// rewarded video; later copies remove themselves. Other components reach it only through the
/// class-wide operations, which act on the live manager of the engine they are given and do nothing
/// while there is none. Adverts that are not ready are waited for by a routine that polls each frame
/// for a bounded real time; a new load is sent only when the last one is older than its timeout.
/// </summary>
public sealed class ReklamScript : Component
{
    /// <summary>The reward callback: takes the reward the network reports.</summary>
    public delegate void RewardedVideoOdul(AdReward odul);

    // Configuration, set in the scene (no defaults of its own).
    public string uygulamaKimligi = "";
    public string bannerKimligi = "";
    public string interstitialKimligi = "";
    public string rewardedVideoKimligi = "";
    public bool testModu;
    public string testDeviceID = "";
    public bool cocuklaraYonelikReklamGoster;
    public AdPosition bannerPozisyonu;

    // Run-time state.
    public AdBanner? bannerReklam;
    public AdInterstitial? interstitialReklam;
    public float interstitialIstekTimeoutZamani;
    public float rewardedVideoIstekTimeoutZamani;
    public RewardedVideoOdul? odulDelegate;
    // Not cleared when the routine ends: the next show call finds it and stops it.
    private Routine? _interstitialRutini;
    private Routine? _rewardedRutini;

    private const float InterstitialIstekTimeout = 10f;
    private const float RewardedIstekTimeout = 30f;
    internal const float InterstitialBeklemeSuresi = 2.5f;
    private const float RewardedBeklemeSuresi = 10f;

    /// <summary>Which manager is live in one engine: the application-wide slot, kept on the engine.</summary>
    private sealed class CanliYonetici
    {
        public ReklamScript? Yonetici;
    }

    private AdService Servis => AdService.Of(Engine);

    // ------------------------------------------------------------------ class-wide operations

    /// <summary>The live manager of this engine, or null (a destroyed one counts as none).</summary>
    public static ReklamScript? instance(Ambulans.Engine.Engine engine)
    {
        var m = engine.Services.Find<CanliYonetici>()?.Yonetici;
        return m != null && !m.IsDestroyed ? m : null;
    }

    /// <summary>Requests a fresh banner.</summary>
    public static void BannerReklamAl(Ambulans.Engine.Engine engine) => instance(engine)?.BannerReklamYukle();

    /// <summary>Shows the banner, creating it first if there is none.</summary>
    public static void BannerGoster(Ambulans.Engine.Engine engine)
    {
        var m = instance(engine);
        if (m == null) return;
        if (m.bannerReklam == null)
        {
            m.BannerReklamYukle();
            m.Log.Info("Banner Gösterildi");
            if (m.bannerReklam == null) return;
        }
        m.bannerReklam.Show();
    }

    /// <summary>Hides the banner if there is one.</summary>
    public static void BannerGizle(Ambulans.Engine.Engine engine) => instance(engine)?.bannerReklam?.Hide();

    /// <summary>True when a full-screen advert exists and has loaded.</summary>
    public static bool InterstitialHazirMi(Ambulans.Engine.Engine engine)
    {
        var m = instance(engine);
        return m != null && m.interstitialReklam != null && m.interstitialReklam.IsLoaded();
    }

    /// <summary>Requests a fresh full-screen advert unless one exists and has loaded.</summary>
    public static void InterstitialReklamAl(Ambulans.Engine.Engine engine)
    {
        var m = instance(engine);
        if (m == null) return;
        if (m.interstitialReklam == null || !m.interstitialReklam.IsLoaded()) m.InterstitialReklamYukle();
    }

    /// <summary>Shows a full-screen advert now, or as soon as it loads within 2.5 s of real time.</summary>
    public static void InsterstitialGoster(Ambulans.Engine.Engine engine)
    {
        var m = instance(engine);
        if (m == null) return;
        if (m.interstitialReklam == null)
        {
            m.InterstitialReklamYukle();
            if (m.interstitialReklam == null) return;
        }
        if (m._interstitialRutini != null)
        {
            m.StopRoutine(m._interstitialRutini);
            m._interstitialRutini = null;
            m.Log.Info("Tam Ekran Reklam Gösterildi");
        }
        if (m.interstitialReklam.IsLoaded())
        {
            m.interstitialReklam.Show();
            return;
        }
        // The old request has timed out: replace the advert with a new request.
        if (m.Time.RealtimeSinceStartup >= m.interstitialIstekTimeoutZamani) m.InterstitialReklamYukle();
        m._interstitialRutini = m.StartRoutine(m.InterstitialGosterRutini());
    }

    /// <summary>True when the shared rewarded video has loaded (false with no manager).</summary>
    public static bool RewardedReklamHazirMi(Ambulans.Engine.Engine engine)
    {
        var m = instance(engine);
        return m != null && m.Servis.RewardedVideo.IsLoaded();
    }

    /// <summary>Requests a rewarded video unless one has loaded.</summary>
    public static void RewardedReklamAl(Ambulans.Engine.Engine engine)
    {
        var m = instance(engine);
        if (m == null) return;
        if (!m.Servis.RewardedVideo.IsLoaded()) m.RewardedReklamYukle();
    }

    /// <summary>Stores the reward callback and shows the rewarded video now, or as soon as it loads within 10 s.</summary>
    public static void RewardedReklamGoster(Ambulans.Engine.Engine engine, RewardedVideoOdul odulFonksiyonu)
    {
        var m = instance(engine);
        if (m == null) return;
        if (string.IsNullOrEmpty(m.rewardedVideoKimligi)) return;
        if (m._rewardedRutini != null)
        {
            m.StopRoutine(m._rewardedRutini);
            m._rewardedRutini = null;
        }
        m.odulDelegate = odulFonksiyonu;
        var video = m.Servis.RewardedVideo;
        if (video.IsLoaded())
        {
            video.Show();
            return;
        }
        if (m.Time.RealtimeSinceStartup >= m.rewardedVideoIstekTimeoutZamani) m.RewardedReklamYukle();
        m._rewardedRutini = m.StartRoutine(m.RewardedGosterRutini());
    }

    // ------------------------------------------------------------------ creation

    protected override void Awake()
    {
        var slot = Engine.Services.GetOrAdd(() => new CanliYonetici());
        if (instance(Engine) == null)
        {
            slot.Yonetici = this;
            Object.SurviveSceneLoads();
            Servis.Initialize(uygulamaKimligi);
            BannerReklamYukle();
            InterstitialReklamYukle();
            RewardedReklamYukle();
        }
        else if (slot.Yonetici != this)
        {
            Destroy(this);
        }
    }

    protected override void OnDestroy()
    {
        // Only the live manager owns adverts and subscriptions; a copy that removed itself owns nothing.
        var slot = Engine.Services.Find<CanliYonetici>();
        if (slot == null || slot.Yonetici != this) return;
        var video = Servis.RewardedVideo;
        video.Closed -= RewardedVideoDelegate;
        video.Rewarded -= RewardedVideoOdullendir;
        bannerReklam?.Destroy();
        bannerReklam = null;
        interstitialReklam?.Destroy();
        interstitialReklam = null;
        slot.Yonetici = null;
    }

    // In test mode without a test device the network's own test units are used.
    private string Birim(string yapilandirilan, string testBirimi)
        => testModu && string.IsNullOrEmpty(testDeviceID) ? testBirimi : yapilandirilan;

    private AdRequest ReklamIstegiOlustur()
    {
        var builder = new AdRequestBuilder();
        if (testModu && !string.IsNullOrEmpty(testDeviceID)) builder.AddTestDevice(testDeviceID);
        // Off means the tag is not set at all, rather than set to false.
        if (cocuklaraYonelikReklamGoster) builder.TagForChildDirectedTreatment(true);
        return builder.Build();
    }

    private void BannerReklamYukle()
    {
        if (string.IsNullOrEmpty(bannerKimligi)) return;
        bannerReklam?.Destroy();
        bannerReklam = Servis.CreateBanner(Birim(bannerKimligi, AdTestUnits.Banner), AdSize.SmartBanner, bannerPozisyonu);
        bannerReklam.FailedToLoad += BannerYuklenemedi;
        bannerReklam.LoadAd(ReklamIstegiOlustur());
        // A freshly loaded banner stays hidden until BannerGoster shows it.
        bannerReklam.Hide();
    }

    private void InterstitialReklamYukle()
    {
        if (string.IsNullOrEmpty(interstitialKimligi)) return;
        interstitialReklam?.Destroy();
        interstitialReklam = Servis.CreateInterstitial(Birim(interstitialKimligi, AdTestUnits.Interstitial));
        interstitialReklam.Closed += InterstitialDelegate;
        interstitialReklam.FailedToLoad += InterstitialYuklenemedi;
        interstitialReklam.LoadAd(ReklamIstegiOlustur());
        interstitialIstekTimeoutZamani = Time.RealtimeSinceStartup + InterstitialIstekTimeout;
    }

    private void RewardedReklamYukle()
    {
        if (string.IsNullOrEmpty(rewardedVideoKimligi)) return;
        var video = Servis.RewardedVideo;
        // Removing first keeps exactly one subscription of each handler, however often this runs.
        video.Closed -= RewardedVideoDelegate;
        video.Closed += RewardedVideoDelegate;
        video.Rewarded -= RewardedVideoOdullendir;
        video.Rewarded += RewardedVideoOdullendir;
        video.LoadAd(ReklamIstegiOlustur(), Birim(rewardedVideoKimligi, AdTestUnits.RewardedVideo));
        rewardedVideoIstekTimeoutZamani = Time.RealtimeSinceStartup + RewardedIstekTimeout;
    }

    private IEnumerator InterstitialGosterRutini()
    {
        var sonZaman = Time.RealtimeSinceStartup + InterstitialBeklemeSuresi;
        while (true)
        {
            if (interstitialReklam != null && interstitialReklam.IsLoaded())
            {
                interstitialReklam.Show();
                yield break;
            }
            // At exactly the deadline it waits once more.
            if (Time.RealtimeSinceStartup > sonZaman) yield break;
            yield return null;
            // Cleared by a failed load: nothing left to wait for.
            if (interstitialReklam == null) yield break;
        }
    }

    private IEnumerator RewardedGosterRutini()
    {
        var video = Servis.RewardedVideo;
        var sonZaman = Time.RealtimeSinceStartup + RewardedBeklemeSuresi;
        while (true)
        {
            if (video.IsLoaded())
            {
                video.Show();
                yield break;
            }
            if (Time.RealtimeSinceStartup > sonZaman) yield break;
            yield return null;
        }
    }

    // ------------------------------------------------------------------ network events

    private void InterstitialDelegate(object? sender, EventArgs args) => InterstitialReklamYukle();

    private void RewardedVideoDelegate(object? sender, EventArgs args) => RewardedReklamYukle();

    private void BannerYuklenemedi(object? sender, AdFailedToLoadEventArgs args)
    {
        if (bannerReklam == null) return;
        bannerReklam.Destroy();
        bannerReklam = null;
    }

    private void InterstitialYuklenemedi(object? sender, AdFailedToLoadEventArgs args)
    {
        if (interstitialReklam == null) return;
        interstitialReklam.Destroy();
        interstitialReklam = null;
    }

    private void RewardedVideoOdullendir(object? sender, AdReward odul)
    {
        Log.Info("Ödül Verildi");
        // Kept after use: every later reward calls it again until the next show replaces it.
        odulDelegate?.Invoke(odul);
    }
}
