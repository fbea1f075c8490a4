namespace Ambulans.Game.Services;

/// <summary>Where a load stands.</summary>
public enum AdLoadState { None, Loading, Loaded, Failed }

/// <summary>What every advert handle shares: its network, its load and the advert that load brought.</summary>
public abstract class AdHandle
{
    private protected AdHandle(AdService service, AdKind kind)
    {
        Service = service;
        Kind = kind;
    }

    internal AdService Service { get; }
    public AdKind Kind { get; }
    public AdLoadState LoadState { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>The ad unit of the last load.</summary>
    public string AdUnitId { get; internal set; } = "";
    /// <summary>The advert the last successful load brought.</summary>
    internal AdCreative? Creative { get; set; }
    internal bool IsTest { get; set; }
    // The pending load, answered by the network's tick.
    internal float ReadyAt;
    internal bool WillFail;
    internal AdCreative? Pending;
    internal bool PendingIsTest;

    internal abstract void RaiseLoaded();
    internal abstract void RaiseFailed(AdFailedToLoadEventArgs args);
}

/// <summary>A banner strip at a fixed position. New banners are visible; they appear once loaded.</summary>
public sealed class AdBanner : AdHandle
{
    internal AdBanner(AdService service, string adUnitId, AdSize size, AdPosition position) : base(service, AdKind.Banner)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Shown rather than hidden (it is drawn only once loaded).</summary>
    public bool Visible { get; private set; } = true;
    /// <summary>Drawn on the screen now.</summary>
    public bool OnScreen => Visible && !IsDestroyed && LoadState == AdLoadState.Loaded;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        Service.BeginLoad(this, AdUnitId, request);
    }

    public void Show() { if (!IsDestroyed) Visible = true; }
    public void Hide() { if (!IsDestroyed) Visible = false; }
    public void Destroy() => Service.Release(this);

    internal override void RaiseLoaded() => Service.Raise(Loaded, this, EventArgs.Empty);
    internal override void RaiseFailed(AdFailedToLoadEventArgs args) => Service.Raise(FailedToLoad, this, args);
}

/// <summary>A full-screen advert. Showing uses it up; load another for the next time.</summary>
public sealed class AdInterstitial : AdHandle
{
    internal AdInterstitial(AdService service, string adUnitId) : base(service, AdKind.Interstitial) => AdUnitId = adUnitId;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    /// <summary>The player closed it.</summary>
    public event EventHandler<EventArgs>? Closed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        Service.BeginLoad(this, AdUnitId, request);
    }

    /// <summary>
    /// Whether the advert can be shown now. Every question counts as the game asking to show it, and the
    /// network answers "no" while its caps hold (see <see cref="AdSimSettings"/>).
    /// </summary>
    public bool IsLoaded()
    {
        if (IsDestroyed || LoadState != AdLoadState.Loaded)
        {
            Service.NoteAsk(this);
            return false;
        }
        return Service.MayShowFullScreen(this);
    }

    /// <summary>Covers the screen with the advert when it has loaded and the network's caps allow; otherwise nothing happens.</summary>
    public void Show()
    {
        if (IsLoaded()) Service.Display(this);
    }

    // The ask the game is making: when it began, and the frame of the latest question in it.
    internal float AskedAt;
    internal long LastAskFrame = -1;

    /// <summary>Releases the advert. One on the screen stays until the player closes it, but reports nothing more.</summary>
    public void Destroy() => Service.Release(this);

    internal override void RaiseLoaded() => Service.Raise(Loaded, this, EventArgs.Empty);
    internal override void RaiseFailed(AdFailedToLoadEventArgs args) => Service.Raise(FailedToLoad, this, args);
    internal void RaiseClosed() => Service.Raise(Closed, this, EventArgs.Empty);
}

/// <summary>
/// The one rewarded video of the whole application: every caller loads, queries and shows the same
/// object, and every subscriber hears its events. It pays only when watched to its end.
/// </summary>
public sealed class AdRewardedVideo : AdHandle
{
    private EventHandler<EventArgs>? _closed;
    private EventHandler<AdReward>? _rewarded;

    internal AdRewardedVideo(AdService service) : base(service, AdKind.RewardedVideo) { }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    /// <summary>The video was closed, watched to its end or not.</summary>
    public event EventHandler<EventArgs>? Closed
    {
        add => _closed += value;
        remove => _closed -= value;
    }

    /// <summary>The video was watched to its end; carries the reward.</summary>
    public event EventHandler<AdReward>? Rewarded
    {
        add => _rewarded += value;
        remove => _rewarded -= value;
    }

    /// <summary>How many handlers listen for the close (inspection).</summary>
    public int ClosedHandlerCount => _closed?.GetInvocationList().Length ?? 0;
    /// <summary>How many handlers listen for the reward (inspection).</summary>
    public int RewardedHandlerCount => _rewarded?.GetInvocationList().Length ?? 0;

    /// <summary>Asks for a video; while one is loading or loaded the request changes nothing.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        if (LoadState is AdLoadState.Loading or AdLoadState.Loaded)
        {
            Service.Record(AdKind.RewardedVideo, adUnitId, request);
            return;
        }
        AdUnitId = adUnitId;
        Service.BeginLoad(this, adUnitId, request);
    }

    public bool IsLoaded() => LoadState == AdLoadState.Loaded;

    /// <summary>Plays the video when one has loaded; otherwise nothing happens.</summary>
    public void Show()
    {
        if (IsLoaded()) Service.Display(this);
    }

    internal override void RaiseLoaded() => Service.Raise(Loaded, this, EventArgs.Empty);
    internal override void RaiseFailed(AdFailedToLoadEventArgs args) => Service.Raise(FailedToLoad, this, args);
    internal void RaiseClosed() => Service.Raise(_closed, this, EventArgs.Empty);
    internal void RaiseRewarded(AdReward reward) => Service.Raise(_rewarded, this, reward);
}
