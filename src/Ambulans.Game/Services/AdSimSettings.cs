using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game.Services;

/// <summary>
/// How the simulated ad network behaves in one run. The defaults feel like a real network: most loads
/// answer in about a second, a few take several, a few fail.
/// </summary>
public sealed class AdSimSettings
{
    /// <summary>Seed of the network's own random draws (delays, failures, which advert); null draws a fresh one.</summary>
    public int? Seed { get; set; }

    /// <summary>Share of loads that fail, 0..1.</summary>
    public float FailRate { get; set; } = 0.08f;

    /// <summary>Typical real seconds a load takes.</summary>
    public float Delay { get; set; } = 1f;

    /// <summary>How far a load's delay may stray from <see cref="Delay"/>, as a share of it (0.4: 0.6 to 1.4 times).</summary>
    public float DelayJitter { get; set; } = 0.4f;

    /// <summary>Share of loads that take three times as long (a slow network moment).</summary>
    public float SlowRate { get; set; } = 0.05f;

    /// <summary>Real seconds before a full-screen advert can be closed.</summary>
    public float InterstitialCloseDelay { get; set; } = 2f;

    /// <summary>Real seconds a rewarded video runs before it pays.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>
    /// Real seconds that must pass between two full-screen adverts on the screen; until then the network
    /// reports none loaded. 0 lifts the cap.
    /// </summary>
    public float InterstitialInterval { get; set; } = 180f;

    /// <summary>Real seconds of play, from the start, in which the network shows no full-screen advert.</summary>
    public float InterstitialGrace { get; set; } = 120f;

    /// <summary>
    /// A full-screen advert is shown within this many real seconds of being asked for, or not at all: a
    /// request still waiting after that reports "not loaded", so an advert never lands late on a click
    /// meant for the game. Infinity lifts the limit.
    /// </summary>
    public float InterstitialShowWindow { get; set; } = 0.3f;

    /// <summary>The reward the network reports for a watched video.</summary>
    public string RewardType { get; set; } = "Jeton";
    public double RewardAmount { get; set; } = 10;

    /// <summary>Loads that answer at once and never fail (headless tests that do not care about adverts).</summary>
    public static AdSimSettings Instant() => new AdSimSettings { Seed = 1, FailRate = 0f, Delay = 0f, DelayJitter = 0f, SlowRate = 0f }.Uncapped();

    /// <summary>These settings with the full-screen caps lifted (tools and tests of the game's own advert timing).</summary>
    public AdSimSettings Uncapped()
    {
        InterstitialInterval = 0f;
        InterstitialGrace = 0f;
        InterstitialShowWindow = float.PositiveInfinity;
        return this;
    }

    /// <summary>
    /// Reads the command line's advert options: <c>--ads-seed N</c>, <c>--ads-fail-rate R</c>,
    /// <c>--ads-delay S</c>, <c>--ads-slow-rate R</c>, <c>--ads-video-seconds S</c>, and the full-screen caps
    /// <c>--ads-interval S</c>, <c>--ads-grace S</c>, <c>--ads-show-window S</c>. A value that does not
    /// parse keeps the default and is reported through <paramref name="log"/>.
    /// </summary>
    public static AdSimSettings FromOptions(IReadOnlyDictionary<string, string> options, int? fallbackSeed = null, Log? log = null)
    {
        var s = new AdSimSettings { Seed = fallbackSeed };
        if (options.TryGetValue("ads-seed", out var seed))
        {
            if (int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) s.Seed = v;
            else log?.Warning($"--ads-seed: sayı bekleniyor ({seed})");
        }
        s.FailRate = Read(options, "ads-fail-rate", s.FailRate, 0f, 1f, log);
        s.Delay = Read(options, "ads-delay", s.Delay, 0f, 60f, log);
        s.SlowRate = Read(options, "ads-slow-rate", s.SlowRate, 0f, 1f, log);
        s.VideoSeconds = Read(options, "ads-video-seconds", s.VideoSeconds, 0.5f, 120f, log);
        s.InterstitialInterval = Read(options, "ads-interval", s.InterstitialInterval, 0f, 3600f, log);
        s.InterstitialGrace = Read(options, "ads-grace", s.InterstitialGrace, 0f, 3600f, log);
        s.InterstitialShowWindow = Read(options, "ads-show-window", s.InterstitialShowWindow, 0f, 3600f, log);
        return s;
    }

    private static float Read(IReadOnlyDictionary<string, string> options, string key, float fallback, float min, float max, Log? log)
    {
        if (!options.TryGetValue(key, out var text)) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !float.IsNaN(v)) return Math.Clamp(v, min, max);
        log?.Warning($"--{key}: sayı bekleniyor ({text})");
        return fallback;
    }
}
