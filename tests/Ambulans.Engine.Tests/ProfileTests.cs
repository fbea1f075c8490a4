/*
 * Tests the integer profile that PrefsStore keeps in profile.json: what is written, when, on which
 * thread, and what is loaded if files are damaged, missing or locked. Some tests drive a store
 * directly through Open and Save; others run a HeadlessHost, whose frame step hands changed values
 * to a background save and whose disposal stands for quitting. A save finishes on its own time, so
 * WaitForSaves must come before a look at the disk while the store is open. Loading falls back
 * from the main file to .tmp, then .bak, and sets damaged files aside as .damaged. Tests that
 * touch the disk take a folder from TestKit.NewFolder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ambulans.Engine.Tests;

/// <summary>
/// The output helper reports why a condition could not be set up on this machine; such a case
/// returns early and counts as passed.
/// </summary>
public class ProfileTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// DamagedFiles edits the serialized text of these values by searching for 9000 and "Grafik":
    /// 2. Change them together: a replacement that finds nothing leaves the file whole, and its
    /// case would pass through the early return.
    /// </summary>
    private static readonly Dictionary<string, int> A = new(StringComparer.Ordinal) { ["DahiliPara"] = 9000, ["Grafik"] = 2, ["ilkacilis"] = 1, ["GOLF1Sec"] = 1 };
    /// <summary>
    /// Differs from A in its values and in its number of keys, so the loaded content alone tells
    /// which file it came from.
    /// </summary>
    private static readonly Dictionary<string, int> B = new(StringComparer.Ordinal) { ["DahiliPara"] = 8650, ["Grafik"] = 3 };

    /// <summary>
    /// The sink is attached before the store opens, because the warnings under test are logged
    /// during loading. The caller disposes the store.
    /// </summary>
    private static PrefsStore Open(string folder, out MemoryLogSink logs)
    {
        logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        return PrefsStore.OpenFile(Path.Combine(folder, "profile.json"), log);
    }

    /// <summary>
    /// Copies the pairs into a plain ordinal dictionary, so that whole profiles can be compared and
    /// a later change to the store does not alter what was captured.
    /// </summary>
    private static Dictionary<string, int> Values(PrefsStore p) => p.All.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
    private static IEnumerable<LogEntry> Warnings(MemoryLogSink logs) => logs.Entries.Where(e => e.Level == LogLevel.Warning);

    /// <summary>
    /// SaveIfDirty only starts the write; without the wait, a test reading the file next would race
    /// with it.
    /// </summary>
    private static void Save(PrefsStore p)
    {
        p.SaveIfDirty();
        p.WaitForSaves();
    }

    [Fact]
    public void Values_survive_a_relaunch_exactly_including_the_extremes_under_a_turkish_culture()
    {
        // Besides extreme numbers, the keys probe the format: "version" and "ints" are also
        // property names of the file itself, and others need escaping, are empty or are very long.
        var values = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["min"] = int.MinValue,
            ["max"] = int.MaxValue,
            ["zero"] = 0,
            ["eksi"] = -1,
            ["GörevTamamlandiUI"] = 350,
            ["ığüşöçİĞÜŞÖÇ"] = 14,
            ["boşluk ve \"tırnak\" \\"] = 7,
            [""] = 5,
            ["😀"] = 3,
            ["version"] = 99,
            ["ints"] = 98,
            [new string('k', 500)] = 1,
        };
        var folder = TestKit.NewFolder("roundtrip");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Culture belongs to the running thread, so the finally puts the old one back for
            // whatever test runs there next.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            // The first host must be disposed before the second opens: nothing here waits for the
            // save, so quitting has to complete it.
            using (var host = new HeadlessHost(new EngineOptions { DataFolder = folder }))
            {
                foreach (var kv in values) host.Prefs.SetInt(kv.Key, kv.Value);
                host.Step();
            }
            using var again = new HeadlessHost(new EngineOptions { DataFolder = folder });
            Assert.Equal(values, Values(again.Prefs));
            // No warning means the main file itself was accepted, not a fallback that happened to
            // hold the same values.
            Assert.Empty(Warnings(again.Logs));
            // The file is plain JSON with invariant digits.
            var text = File.ReadAllText(Path.Combine(folder, "profile.json"), Encoding.UTF8);
            Assert.Contains("\"min\": -2147483648", text);
            // Matches only if the writer leaves ö unescaped and puts one space after the colon.
            Assert.Contains("\"GörevTamamlandiUI\": 350", text);
            using var doc = JsonDocument.Parse(text);
            // The outer "ints" is the object of values; the user key "ints" with 98 sits inside it
            // and must not collide.
            Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("ints").GetProperty("max").GetInt32());
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Keys_compare_exactly_whatever_the_culture_does_to_dotted_and_dotless_i()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // In Turkish casing i pairs with İ and ı with I, so a comparison that used the culture
            // would treat some of the spellings below as equal.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            using var p = PrefsStore.InMemory(new Log());
            p.SetInt("ilkacilis", 1);
            p.SetInt("GOLF1Sec", 1);
            foreach (var other in new[] { "İlkacilis", "Ilkacilis", "ILKACILIS", "İLKACİLİS", "ılkacılıs", "golf1sec", "GOLF1SEC", "Golf1Sec", "ilkacılis" })
                Assert.Equal(0, p.GetInt(other));
            Assert.Equal(1, p.GetInt("ilkacilis"));
            // The second argument is what a missing key returns; without it a missing key reads as
            // 0, as in the loop above.
            Assert.Equal(7, p.GetInt("ilkacilış", 7));
            // Tags too: the whole tag, case-sensitive.
            using var host = TestKit.Host(b => b.Object("s").Tag = "SirenIsik");
            host.Start("S");
            Assert.Single(host.Scene.FindObjectsWithTag("SirenIsik"));
            Assert.Empty(host.Scene.FindObjectsWithTag("SİRENISIK"));
            Assert.Empty(host.Scene.FindObjectsWithTag("Sirenısık"));
            Assert.False(host.Find("s")!.CompareTag("sirenisik"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_profile_is_saved_at_the_end_of_a_frame_that_changed_it_and_on_quit_and_only_then()
    {
        var folder = TestKit.NewFolder("when");
        var file = Path.Combine(folder, "profile.json");
        using (var host = new HeadlessHost(new EngineOptions { DataFolder = folder }))
        {
            var pf = host.Prefs.Disk!;
            host.Prefs.SetInt("DahiliPara", 100);
            // Gives a save started too early the time to reach the disk, so that the missing file
            // below proves something.
            host.Prefs.WaitForSaves();
            Assert.False(File.Exists(file)); // not before the end of the frame
            host.Step();
            host.Prefs.WaitForSaves();
            Assert.Equal(1, pf.SavesWritten);
            // Ten frames without a change, then a frame that sets the same value: the count of
            // written saves must stay at 1.
            host.Step(10);
            host.Prefs.SetInt("DahiliPara", 100); // the same value changes nothing
            host.Step();
            host.Prefs.WaitForSaves();
            Assert.Equal(1, pf.SavesWritten);
            host.Prefs.SetInt("DahiliPara", 130); // written after the last frame: saved on quit
        }
        // Opened only after the host's block has ended, since 130 was set with no frame after it
        // and reaches the file on disposal.
        using var again = Open(folder, out _);
        Assert.Equal(130, again.GetInt("DahiliPara"));
    }

    [Fact]
    public async Task Saving_happens_off_the_frame_thread_from_a_snapshot()
    {
        var folder = TestKit.NewFolder("offthread");
        using var host = new HeadlessHost(new EngineOptions { DataFolder = folder });
        using var gate = new ManualResetEventSlim(false);
        // Every disk write is held up until the frames are done: a frame that saved by itself would hang here.
        host.Prefs.Disk!.WriteStarting = () => gate.Wait(TimeSpan.FromSeconds(20));
        // The frames run on another thread so that a blocked frame shows as a failed assertion.
        // The 10 s limit is shorter than the 20 s gate, so a frame stuck at the gate cannot slip
        // through by the gate timing out.
        var frames = Task.Run(() =>
        {
            for (int i = 1; i <= 30; i++) { host.Prefs.SetInt("DahiliPara", i); host.Step(); }
        });
        Assert.True(await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(10))) == frames, "a frame waited for the disk");
        // The newest value is readable from memory while the gate still holds back the disk.
        Assert.Equal(30, host.Prefs.GetInt("DahiliPara"));
        gate.Set();
        host.Prefs.WaitForSaves();
        Assert.Equal(30, PrefsStore.Parse(File.ReadAllBytes(Path.Combine(folder, "profile.json")))["DahiliPara"]);
        // With the gate closed, one write can be held with an early value while later snapshots
        // replace each other, for example 1 and then 30: two saves. Three leaves some slack, while
        // a queue writing all 30 would fail.
        Assert.True(host.Prefs.Disk.SavesWritten <= 3, $"{host.Prefs.Disk.SavesWritten} saves: waiting snapshots are replaced by newer ones");
    }

    // ------------------------------------------------------------------ damaged files

    private static byte[] Good(Dictionary<string, int> v) => PrefsStore.Serialize(v);

    /// <summary>
    /// Each row is a label and the bytes to put in place of the main file. The random source has a
    /// fixed seed, so the rows are the same on every run.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = Good(A);
        var data = new TheoryData<string, byte[]>();
        // Cuts at about forty evenly spaced lengths, starting with 0. For 130 bytes the step is
        // 130 / 40 = 3, giving 0, 3, 6 and so on to 129; the full length is never reached.
        for (int n = 0; n < good.Length; n += Math.Max(1, good.Length / 40)) data.Add($"truncated at {n}", good[..n]);
        // Loses only the last two bytes, a cut that the stride above may step over.
        data.Add($"truncated at {good.Length - 2}", good[..^2]);
        var rng = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var at = rng.Next(good.Length);
            var f = (byte[])good.Clone();
            // Even rounds invert the whole byte, odd rounds flip a single bit: a shift of 5 gives
            // 0x20 and turns D (0x44) into d (0x64). The mask is never zero, so the byte does
            // change.
            f[at] ^= (byte)(i % 2 == 0 ? 0xFF : 1 << rng.Next(8));
            data.Add($"byte {at} flipped ({good[at]:X2} to {f[at]:X2})", f);
        }
        // As long as the good file, so its length alone gives nothing away.
        data.Add("zeros", new byte[good.Length]);
        data.Add("empty", Array.Empty<byte>());
        var junk = new byte[300];
        // Drawn from the same sequence as the flips, so changing the number of rounds above
        // changes these bytes too.
        rng.NextBytes(junk);
        data.Add("random junk", junk);
        // Texts with the wrong shape, value type or version; 2147483648 is one more than an int
        // can hold. The file must be refused as a whole: a bad entry is not skipped, and an empty
        // "ints" without a check does not count as an empty profile.
        foreach (var text in new[]
        {
            "hello", "{}", "[]", "null", "\"DahiliPara\"", "{\"version\":1}", "{\"version\":1,\"ints\":{}}",
            "{\"version\":1,\"ints\":{\"DahiliPara\":\"9000\"},\"check\":\"x\"}",
            "{\"version\":1,\"ints\":{\"DahiliPara\":9000.5},\"check\":\"x\"}",
            "{\"version\":1,\"ints\":{\"DahiliPara\":true},\"check\":\"x\"}",
            "{\"version\":1,\"ints\":{\"DahiliPara\":null},\"check\":\"x\"}",
            "{\"version\":1,\"ints\":{\"DahiliPara\":{\"a\":1}},\"check\":\"x\"}",
            "{\"version\":1,\"ints\":{\"DahiliPara\":[9000]},\"check\":\"x\"}",
            "{\"version\":1,\"ints\":{\"DahiliPara\":2147483648},\"check\":\"x\"}",
            "{\"version\":\"1\",\"ints\":{}}", "{\"version\":2,\"ints\":{}}", "{\"version\":1,\"ints\":[]}",
        })
            data.Add("text " + text, Encoding.UTF8.GetBytes(text));
        // Well-formed but not what was written: another value under the same check, a doubled key.
        var s = Encoding.UTF8.GetString(good);
        data.Add("a value changed", Encoding.UTF8.GetBytes(s.Replace("9000", "9999")));
        data.Add("a key doubled", Encoding.UTF8.GetBytes(s.Replace("\"Grafik\": 2", "\"Grafik\": 2, \"Grafik\": 2")));
        // Cuts before the comma that leads to "check" and closes the object again, so valid JSON
        // remains. It relies on the writer's line break and two-space indent: if they change,
        // IndexOf returns -1 and the slice throws.
        data.Add("no check", Encoding.UTF8.GetBytes(s[..s.IndexOf(",\n  \"check\"", StringComparison.Ordinal)] + "}"));
        return data;
    }

    /// <summary>
    /// Two outcomes pass: the file still reads as exactly A, without a warning, or exactly B comes
    /// from the backup, with one warning. A partial or mixed profile fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_profile_is_kept_aside_and_the_backup_is_loaded(string damage, byte[] bytes)
    {
        var folder = TestKit.NewFolder("damaged");
        var main = Path.Combine(folder, "profile.json");
        File.WriteAllBytes(main, bytes);
        File.WriteAllBytes(main + ".bak", Good(B));

        using (var p = Open(folder, out var logs))
        {
            var loaded = Values(p);
            // Equal counts plus every pair found in A mean equal content, whatever the order.
            if (loaded.Count == A.Count && loaded.All(kv => A.TryGetValue(kv.Key, out var v) && v == kv.Value))
            {
                // Only a change that left the content whole (whitespace) may load the file itself.
                Assert.Empty(Warnings(logs));
                return;
            }
            Assert.True(B.Count == loaded.Count && B.All(kv => loaded[kv.Key] == kv.Value), $"{damage}: loaded {string.Join(",", loaded)}");
            var warning = Assert.Single(Warnings(logs)).Message;
            Assert.Contains(main + ".bak", warning);
            Assert.Contains(".damaged", warning);
            // The bytes set aside must be the damaged ones, unaltered, so that they can still be
            // examined or rescued.
            Assert.Equal(bytes, File.ReadAllBytes(main + ".damaged"));

            // The next save neither overwrites the damaged file nor the good backup.
            p.SetInt("DahiliPara", 1);
            Save(p);
            Assert.Equal(bytes, File.ReadAllBytes(main + ".damaged"));
            // A save normally turns the previous main file into the backup; here that file was
            // damaged, so B must stay.
            Assert.Equal(Good(B), File.ReadAllBytes(main + ".bak"));
        }
        using var again = Open(folder, out var logs2);
        // The save above wrote a sound main file, so the next launch has nothing to warn about.
        Assert.Empty(Warnings(logs2));
        Assert.Equal(1, again.GetInt("DahiliPara"));
    }

    /// <summary>
    /// A warning is expected in every row except a good main file and an empty folder, where
    /// nothing has been lost.
    /// </summary>
    public static TheoryData<string, string[], string, bool> WhichFile => new()
    {
        // files present (main, tmp, bak: "A"/"B"/"T" good, "x" damaged, "-" missing), what loads, warned
        { "main good", new[] { "A", "T", "B" }, "A", false },
        { "main missing", new[] { "-", "-", "B" }, "B", true },
        { "main missing, temporary complete", new[] { "-", "T", "B" }, "T", true },
        { "main and temporary damaged", new[] { "x", "x", "B" }, "B", true },
        { "all damaged", new[] { "x", "x", "x" }, "empty", true },
        { "main damaged, no backup", new[] { "x", "-", "-" }, "empty", true },
        { "first launch", new[] { "-", "-", "-" }, "empty", false },
    };

    [Theory]
    [MemberData(nameof(WhichFile))]
    public void Loading_tries_the_file_then_the_temporary_file_then_the_backup_then_nothing(string situation, string[] files, string expected, bool warned)
    {
        var folder = TestKit.NewFolder("which");
        var main = Path.Combine(folder, "profile.json");
        var t = new Dictionary<string, int>(StringComparer.Ordinal) { ["DahiliPara"] = 1 };
        // Same order as the columns of the files array; the loops below pair them by index.
        var paths = new[] { main, main + ".tmp", main + ".bak" };
        for (int i = 0; i < 3; i++)
        {
            // "x" writes the start of a JSON text that breaks off; "-" gives null, and no file is
            // created.
            byte[]? content = files[i] switch { "A" => Good(A), "B" => Good(B), "T" => Good(t), "x" => Encoding.UTF8.GetBytes("{\"ver"), _ => null };
            if (content != null) File.WriteAllBytes(paths[i], content);
        }
        using var p = Open(folder, out var logs);
        var want = expected switch { "A" => A, "B" => B, "T" => t, _ => new Dictionary<string, int>() };
        Assert.Equal(want, Values(p));
        Assert.Equal(warned, Warnings(logs).Any());
        // Single also requires that several damaged files lead to one warning, not one each.
        if (warned && expected == "empty") Assert.Contains("boş", Warnings(logs).Single().Message);
        // Each damaged file is set aside under its own name, so three of them do not overwrite one
        // another.
        for (int i = 0; i < 3; i++)
            if (files[i] == "x") Assert.True(File.Exists(paths[i] + ".damaged"), situation);
    }

    /// <summary>
    /// After saving 1, 2 and 3 the main file holds 3 and the backup 2. The first save has no
    /// predecessor, hence the check from i = 2 on.
    /// </summary>
    [Fact]
    public void Each_save_keeps_the_previous_good_profile_as_the_backup()
    {
        var folder = TestKit.NewFolder("backup");
        var main = Path.Combine(folder, "profile.json");
        using var p = Open(folder, out _);
        for (int i = 1; i <= 3; i++)
        {
            p.SetInt("DahiliPara", i);
            Save(p);
            Assert.Equal(i, PrefsStore.Parse(File.ReadAllBytes(main))["DahiliPara"]);
            if (i > 1) Assert.Equal(i - 1, PrefsStore.Parse(File.ReadAllBytes(main + ".bak"))["DahiliPara"]);
        }
        // A leftover temporary file would matter later, because loading prefers it to the backup
        // when the main file is missing.
        Assert.False(File.Exists(main + ".tmp"));
    }

    // ------------------------------------------------------------------ unwritable folders

    public static TheoryData<string> Unwritable => new() { "read-only folder", "folder that cannot be created", "full disk" };

    /// <summary>
    /// Each case sets up an obstacle and an undo action. The obstacle stays for five changes, then
    /// undo removes it and the pending save must succeed without a new change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_profile_never_stops_the_game_warns_once_and_saves_when_it_can_again(string condition)
    {
        if (OperatingSystem.IsWindows()) return; // these conditions are built with Unix means (chattr, /dev/full)
        var root = TestKit.NewFolder("unwritable");
        var folder = Path.Combine(root, "data");
        Directory.CreateDirectory(folder);
        var main = Path.Combine(folder, "profile.json");
        File.WriteAllBytes(main, Good(A));
        Action undo;
        switch (condition)
        {
            case "read-only folder":
                var ro = MakeReadOnly(folder, out var why);
                if (ro == null)
                {
                    // Some temporary folders (tmpfs) refuse chattr; the build folder may not.
                    root = Path.Combine(AppContext.BaseDirectory, "unwritable-" + Guid.NewGuid().ToString("N")[..8]);
                    folder = Path.Combine(root, "data");
                    Directory.CreateDirectory(folder);
                    main = Path.Combine(folder, "profile.json");
                    File.WriteAllBytes(main, Good(A));
                    var cleanup = root;
                    ro = MakeReadOnly(folder, out why);
                    // The immutable folder has to be released before it can be deleted. The copy
                    // in inner is needed because the lambda captures the variable ro and would
                    // otherwise call itself. Undo also removes the folder here, so the retried
                    // save has to create it again.
                    if (ro != null) { var inner = ro; ro = () => { inner(); Directory.Delete(cleanup, recursive: true); }; }
                    else Directory.Delete(cleanup, recursive: true);
                }
                if (ro == null)
                {
                    output.WriteLine($"read-only folder not checked here: {why}");
                    return;
                }
                undo = ro;
                break;
            case "folder that cannot be created":
                // The data folder's place is taken by a file: no folder can be made there.
                Directory.Delete(folder, recursive: true);
                // With a file named data in the way, data/ambulans cannot be created until undo
                // deletes that file.
                File.WriteAllText(Path.Combine(root, "data"), "not a folder");
                folder = Path.Combine(root, "data", "ambulans");
                main = Path.Combine(folder, "profile.json");
                undo = () => { File.Delete(Path.Combine(root, "data")); };
                break;
            default:
                if (!File.Exists("/dev/full"))
                {
                    output.WriteLine("full disk not checked here: no /dev/full");
                    return;
                }
                // Every write of the backup copy hits a device that is always full.
                var full = main + ".bak.tmp";
                // Writes through the link fail for lack of space although the folder accepts
                // files. Deleting the link in undo leaves the device alone.
                File.CreateSymbolicLink(full, "/dev/full");
                undo = () => File.Delete(full);
                break;
        }
        // Null only where the folder cannot be created; otherwise these bytes must survive the
        // failed saves.
        var before = File.Exists(main) ? File.ReadAllBytes(main) : null;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder });
            for (int i = 1; i <= 5; i++)
            {
                host.Prefs.SetInt("DahiliPara", 9000 + i);
                host.Step();
                host.Prefs.WaitForSaves();
            }
            Assert.Equal(9005, host.Prefs.GetInt("DahiliPara"));
            // Five changes ran into the same obstacle, but the player is told once.
            Assert.Single(host.Logs.Entries, e => e.Message.StartsWith("Profil kaydedilemedi", StringComparison.Ordinal));
            Assert.Equal(0, host.Engine.ComponentErrors);
            if (before != null) Assert.Equal(before, File.ReadAllBytes(main));

            // The way is clear again: with no further change, the waiting save goes through within a few seconds.
            undo();
            // Keeps the finally from undoing twice. In the blocked-folder case the path data is a
            // directory by then, and File.Delete would throw on it.
            undo = () => { };
            // Running frames is what drives the retry. Waiting inside the condition makes sure
            // that RetryPending is read after a started write has ended.
            host.RunUntil(() => { host.Prefs.WaitForSaves(); return !host.Prefs.Disk!.RetryPending; }, maxFrames: 400);
            Assert.False(host.Prefs.Disk!.RetryPending);
            Assert.True(host.Logs.Contains("Profil yeniden kaydedilebildi"));
            Assert.Equal(9005, PrefsStore.Parse(File.ReadAllBytes(main))["DahiliPara"]);
        }
        finally { undo(); }
    }

    /// <summary>
    /// Makes a folder read-only. As root, permission bits do not stop writes, so the folder is made
    /// immutable instead; the probe proves the folder really refuses new files.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static Action? MakeReadOnly(string folder, out string why)
    {
        // On success the caller gets the action that makes the folder writable again and why stays
        // empty; on failure it gets null and the reason.
        Action undo;
        why = "";
        if (!IsRoot())
        {
            // Read and execute still let the existing profile be opened, while new entries in the
            // folder are refused.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            undo = () => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else if (RunTool("chattr", "+i", folder)) undo = () => RunTool("chattr", "-i", folder);
        else
        {
            why = $"running as root, where permission bits do not stop writes, and chattr +i is refused on {folder}";
            return null;
        }
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "x");
            // The probe was written, so the lock has no effect. It is lifted here because the
            // caller receives null and could not do it.
            undo();
            why = $"{folder} still accepts new files";
            return null;
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
        // Reached only when writing the probe threw, which is the wanted result.
        return undo;
    }

    /// <summary>
    /// The id tool runs only if the user name is not root. If it cannot be started the result is
    /// null, which compares unequal to "0" and counts as not root; Trim removes the line end of its
    /// output.
    /// </summary>
    private static bool IsRoot() => Environment.UserName == "root" || (RunToolOutput("id", "-u")?.Trim() == "0");

    /// <summary>
    /// True only for exit code 0. A tool that is not installed makes Process.Start throw, which
    /// counts as a refusal.
    /// </summary>
    private static bool RunTool(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static string? RunToolOutput(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, UseShellExecute = false })!;
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            var s = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return s;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    [Fact]
    public void A_second_running_copy_warns_and_runs_without_saving()
    {
        var folder = TestKit.NewFolder("second");
        var main = Path.Combine(folder, "profile.json");
        File.WriteAllBytes(main, Good(A));
        using var first = ProfileChild.Start("hold", folder);
        try
        {
            // Blocks until the child reports that it holds the profile; opening the host earlier
            // would be a race over who comes first.
            Assert.Equal("held", first.StandardOutput.ReadLine());
            using (var host = new HeadlessHost(new EngineOptions { DataFolder = folder }))
            {
                Assert.False(host.Prefs.IsPersistent);
                Assert.True(host.Logs.Contains("başka bir kopyası çalışıyor"));
                Assert.Equal(9000, host.Prefs.GetInt("DahiliPara")); // it still reads the profile
                host.Prefs.SetInt("DahiliPara", 1);
                host.Step(3);
                Assert.Equal(1, host.Prefs.GetInt("DahiliPara"));
            }
            // Checked after the host is disposed, so it covers the save on quit as well as those
            // of the frames.
            Assert.Equal(Good(A), File.ReadAllBytes(main));
            Assert.False(File.Exists(main + ".bak"));
        }
        finally
        {
            first.Kill();
            // Kill only requests the end; the wait makes sure that the child is gone before the
            // test finishes.
            first.WaitForExit();
        }
    }

    [Fact]
    public void Ending_an_isolation_brings_back_the_values_from_before_it_and_saving_resumes()
    {
        var folder = TestKit.NewFolder("isolation");
        using (var p = Open(folder, out _))
        {
            p.SetInt("DahiliPara", 9000);
            p.Isolate();
            p.SetInt("DahiliPara", 1);
            p.SetInt("policy", 1);
            Save(p);
            // 9000 was not saved before Isolate, yet it must reach the file, while the 1 set
            // during the isolation must not.
            Assert.Equal(9000, PrefsStore.ReadSnapshot(Path.Combine(folder, "profile.json"))["DahiliPara"]);

            p.EndIsolation();
            Assert.False(p.IsIsolated);
            // Compares the whole profile, so the key added during the isolation has to be gone,
            // not merely reset.
            Assert.Equal(new Dictionary<string, int> { ["DahiliPara"] = 9000 }, Values(p));
            p.SetInt("DahiliPara", 8650);
            Save(p);
        }
        using var again = Open(folder, out _);
        Assert.Equal(new Dictionary<string, int> { ["DahiliPara"] = 8650 }, Values(again));
    }
}
