using Ambulans.Engine;

namespace Ambulans.Game.Content.Audio;

/// <summary>
/// Every sound of the game, by name. <see cref="Get"/> is cheap: it hands out deferred clips, synthesized
/// in code or decoded from assets/audio the first time they are played, then kept for the life of the
/// engine (shared by all its scenes). Synthesized sounds depend on nothing but their name, so their samples
/// are made once per process and shared read-only by every engine (tests start many).
///
/// Names (stable; scenes fill their <see cref="AudioManager"/> with them through <see cref="Entries"/>):
/// <list type="table">
/// <item>"Menu_ClickSes" — the main menu's button click (short, bright)</item>
/// <item>"MenuButonClickSes" — the city's button click (lower, softer tick; distinct from the menu's)</item>
/// <item>"MenuMuzik" — the menu tune, 32 s, loops seamlessly (entry loops)</item>
/// <item>"AcilDurumBilgileriGeliyorMesaj" — dispatcher announcement over the radio, with a chime</item>
/// <item>"Siren1" wail, "Siren2" yelp, "Siren3" hi-lo two-tone — seamless loops (entries loop)</item>
/// <item>"ikaz" — air horn blast</item>
/// <item>"Telsiz_1" … "Telsiz_10" — ten Turkish dispatcher radio messages</item>
/// <item>"Jeton" — coin pickup</item>
/// <item>"HastayiAldim", "HastaTeslimEdildi", "DenizeDustunTelsiz" — short radio cues with a chime</item>
/// <item>"KapiKapanmaSesi" — a door closing</item>
/// <item>"TrafikKaza" — a car crash</item>
/// <item>"SatinAlmaSesi" — purchase chime (played as a one-shot, not through the registry)</item>
/// <item>"impact" — a thud (one-shot of the clickable prop)</item>
/// <item>"SinyalTik" — a traffic car's indicator tick; "HastaUyari" — the patient's condition dropped a band</item>
/// <item>"MerkezHastaAlindi", "MerkezTeslimAlindi" — the dispatcher's answers on pickup and on delivery</item>
/// <item>"Motor" — engine loop at idle; set the channel's pitch from the engine speed (about 0.8 idle to 2.5 redline)</item>
/// </list>
/// </summary>
public sealed class SoundBank
{
    /// <summary>Every name <see cref="Get"/> knows.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Menu_ClickSes", "MenuButonClickSes", "MenuMuzik", "AcilDurumBilgileriGeliyorMesaj",
        "Siren1", "Siren2", "Siren3", "ikaz",
        "Telsiz_1", "Telsiz_2", "Telsiz_3", "Telsiz_4", "Telsiz_5", "Telsiz_6", "Telsiz_7", "Telsiz_8", "Telsiz_9", "Telsiz_10",
        "Jeton", "HastayiAldim", "HastaTeslimEdildi", "DenizeDustunTelsiz", "KapiKapanmaSesi", "TrafikKaza",
        "SatinAlmaSesi", "impact", "Motor",
        "SinyalTik", "HastaUyari", "MerkezHastaAlindi", "MerkezTeslimAlindi",
    };

    // Constant data made on first use: a pure function of the name, never written after it is made.
    private static readonly Dictionary<string, Lazy<AudioClip>> Synthesized = MakeSynthesizedTable();

    private static Dictionary<string, Lazy<AudioClip>> MakeSynthesizedTable()
    {
        var t = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal);
        foreach (var n in Names)
            if (!IsVoice(n)) t[n] = new Lazy<AudioClip>(() => GameSounds.Make(n), LazyThreadSafetyMode.ExecutionAndPublication);
        return t;
    }

    private readonly AudioMixer? _mixer;
    private readonly Dictionary<string, AudioClip>? _own;
    private readonly string _assetFolder;

    /// <summary>A bank whose clips are kept by the engine, so every scene of it shares them.</summary>
    public SoundBank(Ambulans.Engine.Engine engine, string? assetFolder = null)
    {
        _mixer = engine.Audio;
        _assetFolder = assetFolder ?? DefaultAssetFolder;
    }

    /// <summary>A bank with a cache of its own (tools).</summary>
    public SoundBank(string? assetFolder = null)
    {
        _own = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        _assetFolder = assetFolder ?? DefaultAssetFolder;
    }

    /// <summary>Where pre-rendered clips are: assets/audio beside the program.</summary>
    public static string DefaultAssetFolder => Path.Combine(AppContext.BaseDirectory, "assets", "audio");

    public static bool IsKnown(string name) => name != null && Array.IndexOf((string[])Names, name) >= 0;

    /// <summary>The clip of that name (deferred: made when first played), cached. Unknown names throw (a scene-building mistake).</summary>
    public AudioClip Get(string name)
    {
        if (!IsKnown(name)) throw new KeyNotFoundException($"No sound named '{name}'. Known: {string.Join(", ", Names)}");
        if (_mixer != null) return _mixer.CachedClip("bank:" + name, _ => Deferred(name));
        if (!_own!.TryGetValue(name, out var clip)) _own[name] = clip = Deferred(name);
        return clip;
    }

    private AudioClip Deferred(string name)
    {
        if (Synthesized.TryGetValue(name, out var lazy)) return AudioClip.Deferred(name, () => lazy.Value);
        return AudioClip.Deferred(name, () => SpeechOrFallback(name));
    }

    // Pre-rendered voices: the radio messages and the cues.
    private static bool IsVoice(string name) => name.StartsWith("Telsiz_", StringComparison.Ordinal)
        || name is "AcilDurumBilgileriGeliyorMesaj" or "HastayiAldim" or "HastaTeslimEdildi" or "DenizeDustunTelsiz"
        or "MerkezHastaAlindi" or "MerkezTeslimAlindi";

    /// <summary>Registry entries for these names with their clips and the game's volume and loop settings.</summary>
    public Sound[] Entries(params string[] names)
    {
        var r = new Sound[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var n = names[i];
            r[i] = new Sound { name = n, clip = Get(n), volume = DefaultVolume(n), pitch = 1f, loop = Loops(n) };
        }
        return r;
    }

    /// <summary>The volume group a sound plays in: the tune is music, sirens and the horn are siren, the radio chatter
    /// is radio, the crew's and the dispatcher's lines are voice, everything else is effects.</summary>
    public static AudioGroup GroupOf(string name) => name switch
    {
        "MenuMuzik" => AudioGroup.Music,
        "Siren1" or "Siren2" or "Siren3" or "ikaz" => AudioGroup.Siren,
        _ when name.StartsWith("Telsiz_", StringComparison.Ordinal) => AudioGroup.Radio,
        _ when IsVoice(name) => AudioGroup.Voice,
        _ => AudioGroup.Effects,
    };

    /// <summary>The names that loop: the menu tune, the sirens and the engine.</summary>
    public static bool Loops(string name) => name is "MenuMuzik" or "Siren1" or "Siren2" or "Siren3" or "Motor";

    /// <summary>The volume the game plays a sound at.</summary>
    public static float DefaultVolume(string name) => name switch
    {
        "MenuMuzik" => 0.55f,
        "Menu_ClickSes" or "MenuButonClickSes" => 0.8f,
        // A siren is a near-square tone, loud for its peak: at this level the radio and the cues still come through it.
        "Siren1" or "Siren2" or "Siren3" => 0.35f,
        "Motor" => 0.6f,
        "Jeton" => 0.8f,
        _ => 1f,
    };

    // Voice clips are pre-rendered (tools/render_speech.sh); without the files a radio squelch stands in.
    private AudioClip SpeechOrFallback(string name)
    {
        foreach (var ext in new[] { ".ogg", ".wav" })
        {
            var path = Path.Combine(_assetFolder, name + ext);
            if (File.Exists(path)) return GameSounds.AtOutputRate(GameSounds.WithCue(name, AudioClip.Load(path, name)));
        }
        return GameSounds.RadioSquelch(name);
    }
}
