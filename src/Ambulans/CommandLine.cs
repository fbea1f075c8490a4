/*
 * Turns the argument array into a checked CliOptions, or throws a CommandLineException carrying
 * the message and exit code. Parse walks the arguments once from left to right, finds each name in
 * OptionDefs and runs that entry's Apply, which checks the value through Int, Float, Folder,
 * ScriptFile or Scenes and stores it. CheckCombinations runs after the loop, so rules between
 * options do not depend on the order they were typed in. Usage prints the same table, while
 * AppVersion supplies its heading.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Ambulans;

/// <summary>A command line that cannot be run: one line for the player and the process's exit code.</summary>
public sealed class CommandLineException(string message, int exitCode = CliOptions.BadUsageExit) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// The command line, read strictly: an unknown option or a value out of range stops the start with one
/// Turkish line naming the option and what it takes. Every option is one entry of <see cref="OptionDefs"/>,
/// which both the parser and <c>--help</c> read, so the help can never miss one.
/// </summary>
public sealed class CliOptions
{
    public const int BadUsageExit = 2;
    /// <summary>
    /// These limits feed both the help text and the range check, so one edit changes both.
    /// </summary>
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;
    public const int DefaultHeadlessFrames = 600;

    public bool Help, Version;
    public string? ProfileDir;
    /// <summary>
    /// Null means no seed was given, which differs from a given 0.
    /// </summary>
    public int? Seed;
    public string? Scene;
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    public string? Script;
    public string? ScreenshotDir;
    public bool Headless;
    /// <summary>
    /// Nullable so that CheckCombinations can tell a given count from the default and refuse
    /// --frames without --headless.
    /// </summary>
    public int? Frames;
    public int PhysicsThreads = 1;
    public bool Benchmark;
    /// <summary>
    /// Stays null unless --benchmark-scenes is given; a list set by Scenes has at least one name.
    /// </summary>
    public List<string>? BenchmarkScenes;
    public float BenchmarkSeconds = 5f;
    public float BenchmarkSettle = 3f;
    public string? WriteIcon;
    /// <summary>The simulated ad network's options, checked, without their dashes ("ads-delay" → "0.5").</summary>
    public Dictionary<string, string> Extra = new();

    /// <summary>Headless frames to run: the given count, else <see cref="DefaultHeadlessFrames"/>.</summary>
    public int HeadlessFrames => Frames ?? DefaultHeadlessFrames;

    /// <summary>
    /// A null Value marks a switch, whose Apply receives an empty string. Default is only text for
    /// the help: the real defaults are the field initialisers above, so a change to Width = 1280
    /// must also be made in the "1280" of its entry. Apply writes into the options object and
    /// throws CommandLineException on a value it refuses.
    /// </summary>
    private sealed record OptionDef(string Name, string? Value, string Default, string Help, Action<CliOptions, string, ParseContext> Apply)
    {
        public bool TakesValue => Value != null;
    }

    /// <summary>What the checks need to know about this machine and this build.</summary>
    public sealed class ParseContext
    {
        /// <summary>
        /// The upper limit of --physics-threads; its entry raises a count below 1 to 1, so that 1
        /// is accepted whatever is set here.
        /// </summary>
        public int CoreCount { get; init; } = Environment.ProcessorCount;
        /// <summary>Scenes a benchmark can measure.</summary>
        public IReadOnlyList<string> BenchmarkScenes { get; init; } = new BenchmarkSettings().Scenes;
    }

    /// <summary>
    /// The order here is the order of the help, and it settles ties in Suggestion. Most value
    /// checks take the option name a second time for their message, so a renamed option has to be
    /// changed in both places of its entry.
    /// </summary>
    private static readonly OptionDef[] OptionDefs =
    [
        new("--help", null, "", "bu yardımı gösterir", (o, _, _) => o.Help = true),
        new("--version", null, "", "sürümü yazar", (o, _, _) => o.Version = true),
        new("--scene", "SAHNE", "AnaMenu", "açılış sahnesi (AnaMenu, SehirSahnesi, StuntMap1..5, ParkModu, TestAlani)", (o, v, _) => o.Scene = v),
        new("--width", "N", "1280", $"pencere genişliği ({MinWidth}…{MaxWidth})", (o, v, _) => o.Width = Int("--width", v, MinWidth, MaxWidth)),
        new("--height", "N", "720", $"pencere yüksekliği ({MinHeight}…{MaxHeight})", (o, v, _) => o.Height = Int("--height", v, MinHeight, MaxHeight)),
        new("--fullscreen", null, "kapalı", "tam ekran (F11, Alt+Enter)", (o, _, _) => o.Fullscreen = true),
        new("--profile-dir", "KLASÖR", "profil: $XDG_DATA_HOME/ambulans, günlük: $XDG_STATE_HOME/ambulans", "profilin ve günlüğün klasörü", (o, v, _) => o.ProfileDir = Folder("--profile-dir", v)),
        new("--seed", "N", "rastgele", "bütün rastgele çekilişlerin tohumu (tam sayı)", (o, v, _) => o.Seed = Int("--seed", v, int.MinValue, int.MaxValue)),
        new("--script", "DOSYA", "yok", "betikli çalıştırma: tıklamalar, tuşlar, ekran görüntüleri (pencere ister)", (o, v, _) => o.Script = ScriptFile(v)),
        new("--screenshot-dir", "KLASÖR", "geçerli klasör", "betiğin ekran görüntülerinin klasörü", (o, v, _) => o.ScreenshotDir = Folder("--screenshot-dir", v)),
        new("--headless", null, "kapalı", "pencere açmadan çalıştırır", (o, _, _) => o.Headless = true),
        new("--frames", "N", DefaultHeadlessFrames.ToString(CultureInfo.InvariantCulture), "--headless ile çalıştırılacak kare sayısı (1…10000000)", (o, v, _) => o.Frames = Int("--frames", v, 1, 10_000_000)),
        new("--physics-threads", "N", "1", "fizik iş parçacığı sayısı (1…çekirdek sayısı)", (o, v, c) => o.PhysicsThreads = Int("--physics-threads", v, 1, Math.Max(1, c.CoreCount))),
        new("--benchmark", null, "kapalı", "kare hızı ölçümü; sonuçlar ~/Documents/KivraBench/", (o, _, _) => o.Benchmark = true),
        new("--benchmark-scenes", "A,B", "SehirSahnesi,StuntMap1..5", "ölçülecek sahneler, virgülle", (o, v, c) => o.BenchmarkScenes = Scenes(v, c)),
        new("--benchmark-seconds", "S", "5", "her ölçümün süresi, saniye (1…3600)", (o, v, _) => o.BenchmarkSeconds = Float("--benchmark-seconds", v, 1f, 3600f)),
        new("--benchmark-settle", "S", "3", "sahne yüklendikten sonra bekleme, saniye (0…600; 0 bir saniye bekler)", (o, v, _) => o.BenchmarkSettle = Float("--benchmark-settle", v, 0f, 600f)),
        new("--ads-seed", "N", "--seed", "reklam benzetiminin tohumu", (o, v, _) => o.Extra["ads-seed"] = Int("--ads-seed", v, int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture)),
        new("--ads-fail-rate", "R", "0.08", "başarısız reklam yüklemelerinin payı (0…1)", (o, v, _) => o.Extra["ads-fail-rate"] = Num(Float("--ads-fail-rate", v, 0f, 1f))),
        new("--ads-delay", "S", "1", "bir reklam yüklemesinin olağan süresi, saniye (0…60)", (o, v, _) => o.Extra["ads-delay"] = Num(Float("--ads-delay", v, 0f, 60f))),
        new("--ads-slow-rate", "R", "0.05", "üç kat yavaş yüklemelerin payı (0…1)", (o, v, _) => o.Extra["ads-slow-rate"] = Num(Float("--ads-slow-rate", v, 0f, 1f))),
        new("--ads-video-seconds", "S", "5", "ödüllü videonun süresi, saniye (0.5…120)", (o, v, _) => o.Extra["ads-video-seconds"] = Num(Float("--ads-video-seconds", v, 0.5f, 120f))),
        new("--ads-interval", "S", "180", "iki tam ekran reklam arasında en az geçecek süre, saniye (0…3600; 0 sınırsız)", (o, v, _) => o.Extra["ads-interval"] = Num(Float("--ads-interval", v, 0f, 3600f))),
        new("--ads-grace", "S", "120", "oyunun başında tam ekran reklam gösterilmeyen süre, saniye (0…3600)", (o, v, _) => o.Extra["ads-grace"] = Num(Float("--ads-grace", v, 0f, 3600f))),
        new("--ads-show-window", "S", "0.3", "istenen tam ekran reklamın en geç gösterileceği süre, saniye (0…3600)", (o, v, _) => o.Extra["ads-show-window"] = Num(Float("--ads-show-window", v, 0f, 3600f))),
        new("--write-icon", "DOSYA", "yok", "oyunun simgesini PNG olarak yazar ve çıkar (paketleme için)", (o, v, _) => o.WriteIcon = Path.GetFullPath(v)),
    ];

    /// <summary>The version from the assembly ("1.0.0"), without any build suffix.</summary>
    public static string AppVersion
    {
        get
        {
            // Takes the informational version, then the three-part assembly version, then "0.0.0".
            var asm = typeof(CliOptions).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString(3) ?? "0.0.0";
            // A build suffix begins at the first plus sign: "1.0.0+abc" becomes "1.0.0".
            var plus = v.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? v[..plus] : v;
        }
    }

    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.Append("Ambulans ").Append(AppVersion).AppendLine(" — kullanım: ambulans [seçenekler]");
            foreach (var s in OptionDefs)
            {
                // The longest head now is "--screenshot-dir KLASÖR" with 23 characters, leaving
                // three spaces in the column of 26. PadRight adds nothing to a head of 26 or more,
                // which would then run straight into its help text.
                var head = s.TakesValue ? s.Name + " " + s.Value : s.Name;
                sb.Append("  ").Append(head.PadRight(26)).Append(s.Help);
                if (s.Default.Length > 0) sb.Append(" [varsayılan: ").Append(s.Default).Append(']');
                sb.AppendLine();
            }
            sb.Append("Değerler \"--seçenek değer\" ya da \"--seçenek=değer\" biçiminde verilir.");
            return sb.ToString();
        }
    }

    /// <summary>Reads the command line; throws <see cref="CommandLineException"/> for anything it cannot run.</summary>
    public static CliOptions Parse(string[] args, ParseContext? context = null)
    {
        context ??= new ParseContext();
        var o = new CliOptions();
        // Records which options were typed, because a value cannot show it: "--benchmark-seconds
        // 5" leaves the field exactly as it was by default.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            // The split is at the first equals sign: "--seed=7" has it at index 6 and gives
            // "--seed" and "7", and "--script=a=b" keeps "a=b" whole. With "--=x" the index is 2,
            // so nothing is split and the lookup below reports the whole text as unknown.
            // "--seed=" gives an empty but non-null value, which goes on to the option's own
            // check.
            if (arg == "-h") name = "--help";
            else if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is var eq and > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Values that follow their option are consumed further down and do not reach this
            // test, so what lands here without a dash, an empty argument included, belongs to no
            // option.
            if (!arg.StartsWith('-')) throw new CommandLineException($"Beklenmeyen değer: \"{arg}\" (her değer bir seçeneğin ardından gelir; seçenekler için: --help)");
            // Names must match exactly, including case; abbreviations are not accepted.
            var def = Array.Find(OptionDefs, s => s.Name == name)
                ?? throw new CommandLineException($"Bilinmeyen seçenek: {name}{Suggestion(name)} (seçenekler için: --help)");
            // Given twice, the last one holds, as the test tools add their own --profile-dir.
            seen.Add(def.Name);
            string value = "";
            if (def.TakesValue)
            {
                // An inline value wins and is taken as it stands, so "--scene=--headless" names a
                // scene, while "--scene --headless" is reported as a missing value. Taking the
                // next argument also advances i, otherwise the loop would read the value again as
                // an option.
                if (inline != null) value = inline;
                else if (i + 1 < args.Length && !IsOptionLike(args[i + 1])) value = args[++i];
                else throw new CommandLineException($"{def.Name} bir değer bekliyor: {def.Value} — {def.Help}");
            }
            else if (inline != null) throw new CommandLineException($"{def.Name} değer almaz (verilen: \"{inline}\")");
            // Values are checked as they are met, so "--help --width 5" still fails on the width.
            def.Apply(o, value, context);
        }
        // Has to wait for the whole line: "--frames 10 --headless" is valid although --headless
        // comes second.
        o.CheckCombinations(seen);
        return o;
    }

    private void CheckCombinations(HashSet<string> given)
    {
        // Help and version are allowed beside combinations that would otherwise be refused.
        if (Help || Version) return;
        if (Script != null && Headless)
            throw new CommandLineException("--script pencerede çalışır, --headless ile birlikte kullanılamaz");
        if (Script != null && Benchmark)
            throw new CommandLineException("--script ile --benchmark birlikte kullanılamaz");
        if (Frames != null && !Headless)
            throw new CommandLineException("--frames yalnızca --headless ile kullanılır");
        // These are looked up by name since two of their fields hold ordinary default values that
        // do not show whether the option was given.
        foreach (var benchOnly in new[] { "--benchmark-scenes", "--benchmark-seconds", "--benchmark-settle" })
            if (given.Contains(benchOnly) && !Benchmark) throw new CommandLineException($"{benchOnly} yalnızca --benchmark ile kullanılır");
        if (Benchmark && Scene != null) throw new CommandLineException("--benchmark ile --scene birlikte kullanılamaz (ölçülecek sahneler: --benchmark-scenes)");
    }

    /// <summary>The line for a <c>--scene</c> that names no registered scene, or null when it is known.</summary>
    public static string? UnknownScene(string scene, IEnumerable<string> known) =>
        known.Contains(scene, StringComparer.Ordinal) ? null : $"--scene: bilinmeyen sahne \"{scene}\"; bilinen sahneler: {string.Join(", ", known)}";

    // A value that is itself an option means the option's value was left out ("--scene --headless").
    // Negative numbers ("-5") are values: the checks then name the range.
    private static bool IsOptionLike(string s) => s.StartsWith("--", StringComparison.Ordinal) || s == "-h";

    /// <summary>
    /// Returns the tail of the unknown-option message, or an empty string when nothing is close.
    /// The nearest names come first, at most three: "--sced" is one slip from --seed and two from
    /// --scene, so it yields "; --seed ya da --scene mi demek istediniz?".
    /// </summary>
    private static string Suggestion(string name)
    {
        // Every option within two typing slips: "--sced" could be "--seed" or "--scene".
        var near = OptionDefs.Select(s => (s.Name, D: Distance(name, s.Name))).Where(x => x.D <= 2).OrderBy(x => x.D).Select(x => x.Name).Take(3).ToList();
        return near.Count == 0 ? "" : $"; {string.Join(" ya da ", near)} mi demek istediniz?";
    }

    /// <summary>
    /// Levenshtein distance, case-sensitive: the fewest single-character insertions, deletions and
    /// replacements that turn a into b. Only two rows of the table are kept, since each row depends
    /// on the one before it.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // Reaching the first j characters of b from nothing takes j insertions.
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            // Reaching an empty text from the first i characters of a takes i deletions.
            cur[0] = i;
            // Each cell takes the cheapest of an insertion, a deletion, or a replacement that
            // costs nothing when the characters match.
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The swap after each row leaves the finished one in prev; with an empty a it is still the
        // first row, giving b.Length.
        return prev[b.Length];
    }

    /// <summary>
    /// Accepts digits with an optional leading sign; spaces, separators and decimals are refused.
    /// </summary>
    private static int Int(string option, string text, int min, int max)
    {
        // An option open to the whole int range is described simply as a whole number, without its
        // limits.
        var range = min == int.MinValue ? "bir tam sayı" : $"{min} ile {max} arasında bir tam sayı";
        // Parsing as long lets the range test handle numbers beyond int: 3000000000 parses and
        // then fails against max. Text too large even for long fails to parse and gets the same
        // message. The cast below therefore loses nothing.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new CommandLineException($"{option}: {range} bekleniyor (verilen: \"{text}\")");
        return (int)v;
    }

    private static float Float(string option, string text, float min, float max)
    {
        // The invariant culture makes the dot the decimal sign on a Turkish desktop too: "0.5" is
        // read and "0,5" refused. NaN needs the IsFinite test because both comparisons are false
        // for it.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max)
            throw new CommandLineException($"{option}: {Num(min)} ile {Num(max)} arasında bir sayı bekleniyor (verilen: \"{text}\")");
        return v;
    }

    /// <summary>
    /// Writes a dot in messages and in the Extra values whatever the machine's culture.
    /// </summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns an absolute path, which a later change of the current directory cannot redirect. A
    /// folder that does not exist yet is accepted and is not created here.
    /// </summary>
    private static string Folder(string option, string text)
    {
        if (text.Length == 0) throw new CommandLineException($"{option}: bir klasör yolu bekleniyor");
        string full;
        try { full = Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option}: geçerli bir klasör yolu bekleniyor (verilen: \"{text}\")");
        }
        var kind = FileKind.Of(full);
        if (kind is not (FileKind.Kind.Directory or FileKind.Kind.Missing))
            throw new CommandLineException($"{option}: bir klasör bekleniyor, \"{text}\" bir dosya");
        return full;
    }

    /// <summary>
    /// Refuses a missing, special or non-text file before the start goes further, and returns the
    /// absolute path. The kind is tested before the file is opened, because opening a named pipe
    /// could block.
    /// </summary>
    private static string ScriptFile(string text)
    {
        switch (FileKind.Of(text))
        {
            case FileKind.Kind.Missing: throw new CommandLineException($"--script: betik dosyası bulunamadı: \"{text}\"");
            case FileKind.Kind.Directory: throw new CommandLineException($"--script: bir metin dosyası bekleniyor, \"{text}\" bir klasör");
            case FileKind.Kind.Other: throw new CommandLineException($"--script: bir metin dosyası bekleniyor, \"{text}\" sıradan bir dosya değil");
        }
        // A look at the start is enough to tell a script from a picture or a program; the whole file is read later.
        var head = new byte[8192];
        int n;
        try
        {
            // FileShare.ReadWrite allows the read while an editor still holds the file open for
            // writing.
            using var f = new FileStream(text, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Keeps reading until the buffer is full or the file ends, where a single Read may
            // return less. A short file just gives a smaller n, and only those n bytes are
            // examined.
            n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--script: betik dosyası okunamadı: \"{text}\" ({e.Message})");
        }
        if (!LooksLikeText(head.AsSpan(0, n)))
            throw new CommandLineException($"--script: bir metin dosyası (UTF-8) bekleniyor, \"{text}\" metin değil");
        return Path.GetFullPath(text);
    }

    /// <summary>No NUL bytes and valid UTF-8, allowing a character cut at the end of the sample.</summary>
    public static bool LooksLikeText(ReadOnlySpan<byte> bytes)
    {
        // Needs its own test, since a NUL byte is valid UTF-8.
        if (bytes.IndexOf((byte)0) >= 0) return false;
        // Trim a partial multi-byte character at the end of the sample.
        int end = bytes.Length;
        // A UTF-8 character has at most four bytes, so a cut one leaves at most three. The loop
        // walks back over continuation bytes (10xxxxxx) to the nearest lead byte.
        for (int back = 1; back <= 3 && end - back >= 0; back++)
        {
            var b = bytes[end - back];
            if ((b & 0xC0) != 0x80)
            {
                // The lead byte tells the character's length. A sample ending in E2 82 finds E2 at
                // back = 2 with need = 3, so both bytes are dropped; one ending in C3 A9 has need
                // = 2 at back = 2 and is complete, so it stays.
                int need = b >= 0xF0 ? 4 : b >= 0xE0 ? 3 : b >= 0xC0 ? 2 : 1;
                if (need > back) end -= back;
                break;
            }
        }
        return System.Text.Unicode.Utf8.IsValid(bytes[..end]);
    }

    /// <summary>
    /// Keeps the given order and any repeats. Names are trimmed and empty ones dropped, so
    /// "StuntMap1, ,SehirSahnesi" gives two; one unknown name, compared with case, rejects the
    /// whole list.
    /// </summary>
    private static List<string> Scenes(string text, ParseContext context)
    {
        var names = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        var known = string.Join(", ", context.BenchmarkScenes);
        // Reached by a value such as "," that leaves no name after the split.
        if (names.Count == 0) throw new CommandLineException($"--benchmark-scenes: en az bir sahne bekleniyor; bilinen sahneler: {known}");
        foreach (var n in names)
            if (!context.BenchmarkScenes.Contains(n, StringComparer.Ordinal))
                throw new CommandLineException($"--benchmark-scenes: bilinmeyen sahne \"{n}\"; bilinen sahneler: {known}");
        return names;
    }
}
