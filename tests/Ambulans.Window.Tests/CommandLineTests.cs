/*
 * Checks the command line at two levels: CliOptions.Parse is called directly with a fixed machine
 * description, and the real executable is started through Run, which captures its exit code and
 * both output streams. Args builds the argument array for both levels from one written line,
 * turning the FILE: prefix into a path inside a temporary folder. That folder is filled once and
 * shared by the tests, so those needing a home of their own create a uniquely named one inside it.
 * Exit code 2 stands for a bad command line, 1 for a run that could not do its work.
 */
using System.Diagnostics;

namespace Ambulans.Window.Tests;

/// <summary>Bad command lines: one Turkish line naming the option and what it takes, exit code 2, never a stack trace.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Made once, when the class is first used, and kept for the whole test process; the GUID in
    /// its name keeps parallel test processes apart.
    /// </summary>
    private static readonly string Files = MakeFiles();
    /// <summary>
    /// Fixed at eight cores so the upper limit of --physics-threads, and the message quoting it, is
    /// the same on every machine that runs the tests.
    /// </summary>
    private static readonly CliOptions.ParseContext Machine = new() { CoreCount = 8 };

    private static string MakeFiles()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ambulans-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "file.txt"), "a file, not a folder");
        // Not text on two counts: 0x89 cannot begin a UTF-8 character, and zero bytes follow.
        File.WriteAllBytes(Path.Combine(dir, "picture.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 13]);
        File.WriteAllText(Path.Combine(dir, "script.txt"), "wait 1\n# Türkçe yorum: ışık\n");
        return dir;
    }

    private static string F(string name) => Path.Combine(Files, name);

    /// <summary>
    /// Each row pairs a command line with its exact message. Rows testing one option's range also
    /// carry the option it depends on, such as --benchmark before --benchmark-seconds -1, so the
    /// value is the only thing wrong. FILE: may stand in either column and is expanded to the same
    /// path in both.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "--sced SehirSahnesi", "Bilinmeyen seçenek: --sced; --seed ya da --scene mi demek istediniz? (seçenekler için: --help)" },
        { "--fulscreen --headless --frames 5", "Bilinmeyen seçenek: --fulscreen; --fullscreen mi demek istediniz? (seçenekler için: --help)" },
        { "--frame 5 --headless", "Bilinmeyen seçenek: --frame; --frames mi demek istediniz? (seçenekler için: --help)" },
        { "--ses-kapali", "Bilinmeyen seçenek: --ses-kapali (seçenekler için: --help)" },
        { "SehirSahnesi", "Beklenmeyen değer: \"SehirSahnesi\" (her değer bir seçeneğin ardından gelir; seçenekler için: --help)" },
        { "--width 0", "--width: 320 ile 7680 arasında bir tam sayı bekleniyor (verilen: \"0\")" },
        { "--width -5", "--width: 320 ile 7680 arasında bir tam sayı bekleniyor (verilen: \"-5\")" },
        { "--width 100000", "--width: 320 ile 7680 arasında bir tam sayı bekleniyor (verilen: \"100000\")" },
        { "--height 1.5", "--height: 240 ile 4320 arasında bir tam sayı bekleniyor (verilen: \"1.5\")" },
        { "--width", "--width bir değer bekliyor: N — pencere genişliği (320…7680)" },
        { "--scene --headless", "--scene bir değer bekliyor: SAHNE — açılış sahnesi (AnaMenu, SehirSahnesi, StuntMap1..5, ParkModu, TestAlani)" },
        { "--fullscreen=1", "--fullscreen değer almaz (verilen: \"1\")" },
        { "--seed abc", "--seed: bir tam sayı bekleniyor (verilen: \"abc\")" },
        { "--seed 99999999999", "--seed: bir tam sayı bekleniyor (verilen: \"99999999999\")" },
        { "--benchmark --benchmark-seconds -1", "--benchmark-seconds: 1 ile 3600 arasında bir sayı bekleniyor (verilen: \"-1\")" },
        { "--benchmark --benchmark-seconds NaN", "--benchmark-seconds: 1 ile 3600 arasında bir sayı bekleniyor (verilen: \"NaN\")" },
        { "--benchmark --benchmark-settle Infinity", "--benchmark-settle: 0 ile 600 arasında bir sayı bekleniyor (verilen: \"Infinity\")" },
        { "--benchmark-seconds 5", "--benchmark-seconds yalnızca --benchmark ile kullanılır" },
        { "--benchmark --benchmark-scenes ../../etc", "--benchmark-scenes: bilinmeyen sahne \"../../etc\"; bilinen sahneler: SehirSahnesi, StuntMap1, StuntMap2, StuntMap3, StuntMap4, StuntMap5" },
        { "--benchmark --benchmark-scenes Yok,Hic", "--benchmark-scenes: bilinmeyen sahne \"Yok\"; bilinen sahneler: SehirSahnesi, StuntMap1, StuntMap2, StuntMap3, StuntMap4, StuntMap5" },
        { "--benchmark --benchmark-scenes ,", "--benchmark-scenes: en az bir sahne bekleniyor; bilinen sahneler: SehirSahnesi, StuntMap1, StuntMap2, StuntMap3, StuntMap4, StuntMap5" },
        { "--benchmark --scene StuntMap1", "--benchmark ile --scene birlikte kullanılamaz (ölçülecek sahneler: --benchmark-scenes)" },
        { "--physics-threads 0", "--physics-threads: 1 ile 8 arasında bir tam sayı bekleniyor (verilen: \"0\")" },
        { "--physics-threads 100000", "--physics-threads: 1 ile 8 arasında bir tam sayı bekleniyor (verilen: \"100000\")" },
        { "--frames 5", "--frames yalnızca --headless ile kullanılır" },
        { "--headless --frames 0", "--frames: 1 ile 10000000 arasında bir tam sayı bekleniyor (verilen: \"0\")" },
        { "--ads-fail-rate 2", "--ads-fail-rate: 0 ile 1 arasında bir sayı bekleniyor (verilen: \"2\")" },
        { "--ads-slow-rate x", "--ads-slow-rate: 0 ile 1 arasında bir sayı bekleniyor (verilen: \"x\")" },
        { "--ads-video-seconds 0", "--ads-video-seconds: 0.5 ile 120 arasında bir sayı bekleniyor (verilen: \"0\")" },
        { "--profile-dir FILE:file.txt", "--profile-dir: bir klasör bekleniyor, \"FILE:file.txt\" bir dosya" },
        { "--screenshot-dir FILE:file.txt", "--screenshot-dir: bir klasör bekleniyor, \"FILE:file.txt\" bir dosya" },
        { "--script FILE:missing.txt", "--script: betik dosyası bulunamadı: \"FILE:missing.txt\"" },
        { "--script FILE:picture.png", "--script: bir metin dosyası (UTF-8) bekleniyor, \"FILE:picture.png\" metin değil" },
        { "--script /dev/zero", "--script: bir metin dosyası bekleniyor, \"/dev/zero\" sıradan bir dosya değil" },
        { "--script /tmp", "--script: bir metin dosyası bekleniyor, \"/tmp\" bir klasör" },
        { "--script FILE:script.txt --headless", "--script pencerede çalışır, --headless ile birlikte kullanılamaz" },
    };

    /// <summary>
    /// Splitting comes before the FILE: replacement, so a temporary path with spaces in it stays
    /// one argument. "--script FILE:script.txt" becomes two arguments, the second being the full
    /// path. An argument written directly in the line cannot contain a space.
    /// </summary>
    private static string[] Args(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace("FILE:", Files + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Runs in process, so it checks the wording and the code carried by the exception; that the
    /// program prints and returns them is checked separately by starting it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_command_line_gives_one_line_and_exit_code_2(string line, string message)
    {
        // Assert.Throws accepts only this exact type, so a FormatException or OverflowException
        // leaking out of number parsing, as 99999999999 might cause, fails the row.
        var e = Assert.Throws<CommandLineException>(() => CliOptions.Parse(Args(line), Machine));
        Assert.Equal(message.Replace("FILE:", Files + Path.DirectorySeparatorChar, StringComparison.Ordinal), e.Message);
        Assert.Equal(2, e.ExitCode);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Good_command_lines_read_as_meant()
    {
        // Mixes the "--width=1600" and "--height 900" forms. The seed -7 must be read as a value
        // although it starts with a dash, 8 threads is exactly the upper limit, and FILE:new does
        // not exist, so a profile folder need not be there beforehand.
        var o = CliOptions.Parse(Args("--scene SehirSahnesi --width=1600 --height 900 --seed -7 --physics-threads 8 --ads-slow-rate 0 --profile-dir FILE:new"), Machine);
        Assert.Equal(("SehirSahnesi", 1600, 900, -7, 8), (o.Scene, o.Width, o.Height, o.Seed, o.PhysicsThreads));
        // Advert settings are kept as unconverted text, under the option's name without its
        // dashes.
        Assert.Equal("0", o.Extra["ads-slow-rate"]);
        Assert.Equal(F("new"), o.ProfileDir);
        // The scenes must come back in the order given, not in the order the error messages list
        // them; a settle time of 0 is the lowest allowed.
        var b = CliOptions.Parse(Args("--benchmark --benchmark-scenes StuntMap2,SehirSahnesi --benchmark-seconds 2 --benchmark-settle 0"), Machine);
        Assert.Equal(new[] { "StuntMap2", "SehirSahnesi" }, b.BenchmarkScenes);
        Assert.Equal((2f, 0f), (b.BenchmarkSeconds, b.BenchmarkSettle));
        var h = CliOptions.Parse(Args("--headless"), Machine);
        Assert.Equal(CliOptions.DefaultHeadlessFrames, h.HeadlessFrames);
        Assert.Equal(F("script.txt"), CliOptions.Parse(Args("--script FILE:script.txt"), Machine).Script);
        // UnknownScene gets the known scenes from its caller and returns null for a known name,
        // otherwise the finished message. "Sehir" is close to a real scene name but not in the
        // list, so it is refused.
        Assert.Null(CliOptions.UnknownScene("StuntMap3", ["AnaMenu", "StuntMap3"]));
        Assert.Equal("--scene: bilinmeyen sahne \"Sehir\"; bilinen sahneler: AnaMenu, StuntMap3", CliOptions.UnknownScene("Sehir", ["AnaMenu", "StuntMap3"]));
    }

    [Theory]
    [InlineData("wait 1\n", true)]
    [InlineData("log Işıklar açık — ğüşiöç\n", true)]
    [InlineData("wait 1\0\n", false)]
    [InlineData("\u00ff\u00fe", false)] // UTF-16 byte-order mark read as Latin-1 bytes: not UTF-8
    public void A_script_is_text_when_it_is_utf8_without_nul_bytes(string content, bool text)
    {
        // Encoding the string "ÿþ" as UTF-8 would give valid text and defeat the case, so that row
        // only selects the raw bytes FF FE 77 00. FF never occurs in UTF-8.
        var bytes = content.StartsWith('\u00ff') ? [0xFF, 0xFE, (byte)'w', 0] : System.Text.Encoding.UTF8.GetBytes(content);
        Assert.Equal(text, CliOptions.LooksLikeText(bytes));
    }

    [Fact]
    public void A_utf8_character_cut_at_the_end_of_the_sample_is_still_text()
    {
        // The text takes 8 bytes: four for "log " and two each for ı and ş. Dropping the last
        // leaves 7, ending in half of ş, which must count as a cut sample and not as broken UTF-8.
        var bytes = System.Text.Encoding.UTF8.GetBytes("log ış");
        Assert.True(CliOptions.LooksLikeText(bytes.AsSpan(0, bytes.Length - 1)));
    }

    [Fact]
    public void Help_lists_every_option_with_its_default()
    {
        var (exit, stdout, stderr) = Run(["--help"]);
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        foreach (var option in new[] { "--scene", "--width", "--height", "--fullscreen", "--profile-dir", "--seed", "--script", "--screenshot-dir", "--headless", "--frames", "--physics-threads", "--benchmark", "--benchmark-scenes", "--benchmark-seconds", "--benchmark-settle", "--ads-seed", "--ads-fail-rate", "--ads-delay", "--ads-slow-rate", "--ads-video-seconds", "--ads-interval", "--ads-grace", "--ads-show-window", "--version", "--help", "--write-icon" })
            Assert.Matches(@"(?m)^  " + System.Text.RegularExpressions.Regex.Escape(option) + @"\b.*", stdout);
        // Works from the printed help instead of the list above, so an option missing from that
        // list still has to state its default. Only --help and --version are excused.
        foreach (var line in stdout.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal) && !l.Contains("--help ") && !l.Contains("--version ")))
            Assert.Contains("[varsayılan: ", line);
        Assert.Contains("--ads-slow-rate R", stdout);
        Assert.Contains("[varsayılan: 0.05]", stdout);
    }

    [Fact]
    public void Version_prints_the_assembly_version()
    {
        var (exit, stdout, _) = Run(["--version"]);
        Assert.Equal(0, exit);
        Assert.Equal("Ambulans " + CliOptions.AppVersion, stdout.Trim());
        // Exactly three numeric parts; a suffix such as "-beta" or a fourth number fails.
        Assert.Matches(@"^\d+\.\d+\.\d+$", CliOptions.AppVersion);
    }

    /// <summary>
    /// Covers the way from the parser's error to the terminal. The unknown scene "Yok" is checked
    /// here against the scenes the program itself knows.
    /// </summary>
    [Theory]
    [InlineData("--sced SehirSahnesi")]
    [InlineData("--fulscreen --headless --frames 5")]
    [InlineData("--width 100000")]
    [InlineData("--scene Yok --headless --frames 1")]
    [InlineData("--script /dev/zero")]
    public void The_real_program_prints_one_line_and_exits_2(string line)
    {
        var (exit, stdout, stderr) = Run(Args(line));
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        // TrimEnd removes the closing newline, which would otherwise split off an empty second
        // piece.
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Exception", stderr);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_1()
    {
        // Empty values hide any display inherited from the machine running the tests. The second
        // run names a display number where no server is expected, which must give a different
        // message: a display was named but could not be reached.
        var (exit, _, stderr) = Run([], new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(1, exit);
        Assert.Equal("Ekran bulunamadı (DISPLAY boş): pencere açılamıyor. Pencere olmadan çalıştırmak için: --headless", stderr.Trim());
        var (exit2, _, stderr2) = Run([], new() { ["DISPLAY"] = ":987" });
        Assert.Equal(1, exit2);
        Assert.Equal("Ekran bulunamadı: \":987\" ekranına bağlanılamadı. Pencere olmadan çalıştırmak için: --headless", stderr2.Trim());
    }

    [Fact]
    public void A_benchmark_that_cannot_write_its_results_says_so_once_and_exits_1()
    {
        var home = Path.Combine(Files, "home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(home, "Documents"));
        // A plain file at the folder's path makes creating the folder fail whatever rights the
        // user has, which a read-only folder would not do for root.
        File.WriteAllText(Path.Combine(home, "Documents", "KivraBench"), "a file where the results folder goes");
        var (exit, stdout, stderr) = Run(["--benchmark", "--benchmark-scenes", "StuntMap1", "--benchmark-seconds", "1"], new() { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") });
        Assert.Equal(1, exit);
        Assert.Equal("", stdout);
        var lines = stderr.TrimEnd().Split('\n');
        Assert.Single(lines);
        // Only the beginning is compared, because the reason in brackets is left open here.
        Assert.StartsWith($"Ölçüm sonuçları yazılamıyor: {Path.Combine(home, "Documents", "KivraBench")} (", lines[0]);
    }

    [Fact]
    public void A_headless_run_ends_after_its_frames()
    {
        var (exit, _, stderr) = Run(["--headless", "--frames", "3", "--scene", "AnaMenu"]);
        Assert.True(exit == 0, stderr);
    }

    [Fact]
    public void The_log_lives_in_the_state_folder_and_an_old_one_moves_there_once_while_the_profile_stays()
    {
        var home = Path.Combine(Files, "xdg-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(home, "data", "ambulans");
        var state = Path.Combine(home, "state", "ambulans");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "ambulans.log"), "[Info] older build\n");
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["XDG_STATE_HOME"] = Path.Combine(home, "state") };
        // The first run has to move the old log and append to it; the second must append again
        // without moving or overwriting anything. The state log therefore starts with the old
        // line, then the first run's header, and holds two headers in total.
        for (int run = 0; run < 2; run++)
        {
            // Without --profile-dir the program picks its own folders from the XDG variables,
            // which is what this test is about.
            var (exit, _, stderr) = Run(["--headless", "--frames", "2"], env, privateProfile: false);
            Assert.True(exit == 0, stderr);
        }
        Assert.False(File.Exists(Path.Combine(data, "ambulans.log")));
        Assert.True(File.Exists(Path.Combine(data, "profile.json")));
        Assert.False(File.Exists(Path.Combine(state, "profile.json")));
        var lines = File.ReadAllLines(Path.Combine(state, "ambulans.log"));
        Assert.Equal("[Info] older build", lines[0]);
        Assert.StartsWith("[Info] Ambulans " + CliOptions.AppVersion + " — ", lines[1]);
        Assert.Equal(2, lines.Count(l => l.StartsWith("[Info] Ambulans " + CliOptions.AppVersion + " — ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Starts the game and waits up to 120 seconds. Values in env are set last and replace
    /// inherited ones; the other variables pass through from the test process.
    /// </summary>
    private static (int Exit, string Stdout, string Stderr) Run(string[] args, Dictionary<string, string>? env = null, bool privateProfile = true)
    {
        var psi = new ProcessStartInfo(GameProcess.Executable()) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Last, so a test's own value would hold; a private profile either way.
        if (privateProfile && !args.Contains("--profile-dir"))
        {
            psi.ArgumentList.Add("--profile-dir");
            psi.ArgumentList.Add(Path.Combine(Files, "profile"));
        }
        // Selects OpenAL Soft's null output, so no sound device is needed.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs; if they were read only after the wait, a
        // full pipe could block it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole process tree is killed because a surviving child could hold the pipes open
            // and keep the reads from finishing. The -1 matches no expected exit code, and the
            // note in stderr shows up in tests that print it.
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "timed out\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
