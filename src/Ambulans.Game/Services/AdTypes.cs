namespace Ambulans.Game.Services;

/// <summary>Where a banner sits on the screen (stored as 0 to 6 in this order).</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner's size in reference pixels; a full-width size spans the screen.</summary>
public readonly record struct AdSize(float Width, float Height, bool FullWidth)
{
    /// <summary>As wide as the screen and as tall as suits a landscape screen of its height.</summary>
    public static readonly AdSize SmartBanner = new(0, 50, true);

    /// <summary>The classic 320×50 strip.</summary>
    public static readonly AdSize Banner = new(320, 50, false);

    /// <summary>Height for a screen this many reference pixels tall: short screens get a slimmer strip.</summary>
    public float HeightFor(float screenHeight) => !FullWidth ? Height : screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90;
}

/// <summary>What kind of advert a load was for.</summary>
public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>One ad request: the test devices it names and, when set, the child-directed tag.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> testDevices, bool? childDirected)
    {
        TestDevices = testDevices;
        TagForChildDirectedTreatment = childDirected;
    }

    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Null when the request does not say either way.</summary>
    public bool? TagForChildDirectedTreatment { get; }
}

/// <summary>Builds an <see cref="AdRequest"/>.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> _devices = new();
    private bool? _childDirected;

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        _devices.Add(deviceId);
        return this;
    }

    public AdRequestBuilder TagForChildDirectedTreatment(bool value)
    {
        _childDirected = value;
        return this;
    }

    public AdRequest Build() => new(_devices.ToArray(), _childDirected);
}

/// <summary>Why an advert did not load.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward a rewarded video reports when it was watched to its end.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>
/// The simulated network's published test ad units: requests for them always get test adverts,
/// whatever the account. Scenes in test mode without a test device use these.
/// </summary>
public static class AdTestUnits
{
    public const string Banner = "sim-pub-0000000000000000/banner-test";
    public const string Interstitial = "sim-pub-0000000000000000/interstitial-test";
    public const string RewardedVideo = "sim-pub-0000000000000000/rewarded-test";

    public static bool IsTestUnit(string adUnitId) => adUnitId is Banner or Interstitial or RewardedVideo;
}

/// <summary>One load request as the network received it (kept for inspection).</summary>
public sealed record AdLoadRecord(AdKind Kind, string AdUnitId, AdRequest Request, float Time);
