using Ambulans.Engine;

namespace Ambulans.Game.Services;

/// <summary>
/// The simulated advertising network of one engine: banners, full-screen adverts and the one shared
/// rewarded video. Loads take real time and can fail (see <see cref="AdSimSettings"/>); every event is
/// raised on the main loop, from the overlay's frame call or a button press, never inside the call that
/// asked for it. Adverts are drawn by <see cref="AdOverlay"/>, over everything else.
/// </summary>
public sealed class AdService
{
    private readonly Ambulans.Engine.Engine _engine;
    private readonly GameRandom _rng;
    private readonly List<AdHandle> _loading = new();
    private readonly List<AdHandle> _due = new();
    private readonly List<AdBanner> _banners = new();
    private readonly List<AdLoadRecord> _loads = new();
    private AdOverlay? _overlay;
    private const int LoadsKept = 256;

    public AdService(Ambulans.Engine.Engine engine, AdSimSettings settings)
    {
        _engine = engine;
        Settings = settings;
        _rng = new GameRandom(settings.Seed);
        RewardedVideo = new AdRewardedVideo(this);
    }

    /// <summary>
    /// The engine's network. When start-up installed none (tests, tools), one with the default behaviour
    /// and a fixed seed is made on first use, so such runs repeat.
    /// </summary>
    public static AdService Of(Ambulans.Engine.Engine engine) => engine.Services.Find<AdService>() ?? Install(engine, new AdSimSettings { Seed = 1 });

    /// <summary>Puts a network with these settings into the engine (start-up and tests, before any advert).</summary>
    public static AdService Install(Ambulans.Engine.Engine engine, AdSimSettings settings)
    {
        var s = new AdService(engine, settings);
        engine.Services.Set(s);
        return s;
    }

    public AdSimSettings Settings { get; }
    public bool IsInitialized => InitializeCount > 0;
    public int InitializeCount { get; private set; }
    internal string ApplicationId { get; private set; } = "";

    /// <summary>The rewarded video every caller shares.</summary>
    public AdRewardedVideo RewardedVideo { get; }

    /// <summary>Banners not yet destroyed.</summary>
    public IReadOnlyList<AdBanner> Banners => _banners;

    /// <summary>The latest load requests as they arrived, oldest first.</summary>
    public IReadOnlyList<AdLoadRecord> Loads => _loads;

    /// <summary>The full-screen advert or video on the screen, if any.</summary>
    public AdHandle? Displayed { get; private set; }
    internal float DisplayedSince { get; private set; }
    /// <summary>Full-screen adverts and videos shown so far.</summary>
    public int DisplayCount { get; private set; }

    internal Time Time => _engine.Time;

    /// <summary>Real time the last full-screen advert went up; none yet is minus infinity.</summary>
    internal float LastFullScreenAt { get; private set; } = float.NegativeInfinity;

    /// <summary>
    /// Records a question about a full-screen advert. Questions on consecutive frames are one ask (a game
    /// waiting for an advert asks again every frame); a question after a frame without one starts a new
    /// ask, and with it a new show window.
    /// </summary>
    internal void NoteAsk(AdInterstitial h)
    {
        var frame = Time.FrameCount;
        if (h.LastAskFrame < 0 || frame - h.LastAskFrame > 1) h.AskedAt = Time.RealtimeSinceStartup;
        h.LastAskFrame = frame;
    }

    /// <summary>
    /// The network's own frequency caps on a loaded full-screen advert: none in the first minutes of play,
    /// one per interval, and none later than the show window after the game asked for it.
    /// </summary>
    internal bool MayShowFullScreen(AdInterstitial h)
    {
        NoteAsk(h);
        var now = Time.RealtimeSinceStartup;
        if (now < Settings.InterstitialGrace) return false;
        if (now - LastFullScreenAt < Settings.InterstitialInterval) return false;
        return now - h.AskedAt <= Settings.InterstitialShowWindow;
    }

    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId ?? "";
        InitializeCount++;
        EnsureOverlay();
    }

    public AdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new AdBanner(this, adUnitId ?? "", size, position);
        _banners.Add(b);
        EnsureOverlay();
        return b;
    }

    public AdInterstitial CreateInterstitial(string adUnitId) => new(this, adUnitId ?? "");

    internal void Record(AdKind kind, string adUnitId, AdRequest request)
    {
        if (_loads.Count >= LoadsKept) _loads.RemoveAt(0);
        _loads.Add(new AdLoadRecord(kind, adUnitId, request, Time.RealtimeSinceStartup));
    }

    internal void BeginLoad(AdHandle h, string adUnitId, AdRequest request)
    {
        Record(h.Kind, adUnitId, request);
        var delay = Settings.Delay * (1f + Settings.DelayJitter * (2f * _rng.Value - 1f));
        if (_rng.Value < Settings.SlowRate) delay *= 3f;
        h.ReadyAt = Time.RealtimeSinceStartup + MathF.Max(0f, delay);
        h.WillFail = string.IsNullOrEmpty(adUnitId) || _rng.Value < Settings.FailRate;
        h.PendingIsTest = AdTestUnits.IsTestUnit(adUnitId) || request.TestDevices.Count > 0;
        h.Pending = AdCreative.Pick(h.Kind, _rng);
        h.LoadState = AdLoadState.Loading;
        if (!_loading.Contains(h)) _loading.Add(h);
        EnsureOverlay();
    }

    internal void Release(AdHandle h)
    {
        if (h.IsDestroyed) return;
        h.IsDestroyed = true;
        h.LoadState = AdLoadState.None;
        _loading.Remove(h);
        if (h is AdBanner b) _banners.Remove(b);
    }

    internal void Display(AdHandle h)
    {
        if (Displayed != null) return; // one full-screen advert at a time; this one stays loaded
        h.LoadState = AdLoadState.None;
        Displayed = h;
        DisplayedSince = Time.RealtimeSinceStartup;
        if (h is AdInterstitial) LastFullScreenAt = DisplayedSince;
        DisplayCount++;
        EnsureOverlay().ShowFullScreen(h);
    }

    /// <summary>Takes the full-screen advert off the screen; a video watched to its end pays first.</summary>
    internal void CloseDisplayed(bool watchedToEnd)
    {
        var h = Displayed;
        if (h == null) return;
        Displayed = null;
        _overlay?.HideFullScreen();
        if (h.IsDestroyed) return;
        if (h is AdRewardedVideo v)
        {
            if (watchedToEnd) v.RaiseRewarded(new AdReward(Settings.RewardType, Settings.RewardAmount));
            v.RaiseClosed();
        }
        else if (h is AdInterstitial i) i.RaiseClosed();
    }

    /// <summary>The player may close the full-screen advert now.</summary>
    internal bool CanClose => Displayed is AdInterstitial && Time.RealtimeSinceStartup - DisplayedSince >= Settings.InterstitialCloseDelay;

    /// <summary>Answers the loads that are due and ends a video that has run its length. Called once a frame.</summary>
    internal void Tick()
    {
        var now = Time.RealtimeSinceStartup;
        _due.Clear();
        for (int i = 0; i < _loading.Count; i++)
            if (now >= _loading[i].ReadyAt) _due.Add(_loading[i]);
        for (int i = 0; i < _due.Count; i++)
        {
            var h = _due[i];
            _loading.Remove(h);
            if (h.IsDestroyed || h.LoadState != AdLoadState.Loading) continue;
            if (h.WillFail)
            {
                h.LoadState = AdLoadState.Failed;
                h.RaiseFailed(new AdFailedToLoadEventArgs(string.IsNullOrEmpty(h.AdUnitId) ? "Geçersiz reklam birimi" : "Dolgu yok"));
            }
            else
            {
                h.LoadState = AdLoadState.Loaded;
                h.Creative = h.Pending;
                h.IsTest = h.PendingIsTest;
                h.RaiseLoaded();
            }
        }
        _due.Clear();
        if (Displayed is AdRewardedVideo && now - DisplayedSince >= Settings.VideoSeconds) CloseDisplayed(watchedToEnd: true);
    }

    /// <summary>
    /// Hands an event to each subscriber in turn; one that fails is logged and the rest still hear it,
    /// so a faulty listener never takes the network (or the frame) down with it.
    /// </summary>
    internal void Raise<T>(EventHandler<T>? handler, object sender, T args)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((EventHandler<T>)d)(sender, args); }
            catch (Exception e) { _engine.Log.Error($"Reklam olayı dinleyicisi hata verdi: {e}"); }
        }
    }

    private AdOverlay EnsureOverlay()
    {
        if (_overlay == null || _overlay.IsDestroyed)
            _overlay = AdOverlay.Create(_engine.Scenes.Current, this);
        return _overlay;
    }
}
