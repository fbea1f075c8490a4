using System.Diagnostics;
using System.Text;

namespace Ambulans.Engine.Tests;

/// <summary>
/// The profile under the faults a desktop disk shows: read errors that pass and that last, files nobody
/// may read, a check that does not match, folders and special files at the profile's names, a full disk,
/// failed syncs, links planted at the temporary names, a byte-order mark. For each: what is loaded, what
/// stays on the disk, and what the player is shown.
/// </summary>
public class ProfileFaultTests
{
    private static readonly Dictionary<string, int> A = new(StringComparer.Ordinal) { ["DahiliPara"] = 5400, ["Ambulans_3_SatinAlindimi"] = 1, ["StuntMap2"] = 1, ["ilkacilis"] = 1 };
    private static readonly Dictionary<string, int> B = new(StringComparer.Ordinal) { ["DahiliPara"] = 5050, ["Ambulans_3_SatinAlindimi"] = 1, ["ilkacilis"] = 1 };
    private static readonly Dictionary<string, int> Empty = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> AEdited = new(A, StringComparer.Ordinal) { ["DahiliPara"] = 9400 };

    private static byte[] Good(Dictionary<string, int> v) => PrefsStore.Serialize(v);

    // A hand edit: one digit changed, the check left as it was.
    private static byte[] Edited() => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Good(A)).Replace("5400", "9400", StringComparison.Ordinal));

    private static IOException Errno(string what, int errno) => new(what, errno);

    /// <summary>
    /// One row of the table. Files: main/tmp/bak contents (null: absent). Faults: which disk call fails on
    /// which file. Loads, Shown: the values loaded and the saving problem after a change was saved; ReadOnly:
    /// nothing in the folder may change; Kept: a file that must hold these bytes afterwards.
    /// </summary>
    internal sealed record Case(string Name, Func<string, byte[]?>? Main, byte[]? Bak, FaultyDisk.Rule[] Faults, Dictionary<string, int> Loads,
        ProfileSaveProblem Shown, string Says = "", string? Warns = null, bool ReadOnly = false, (string Suffix, Func<byte[]> Bytes)? Kept = null,
        Action<string>? Setup = null, bool Unix = false);

    private static readonly Case[] Cases =
    [
        new("a read error that passes (EIO twice)", _ => Good(A), Good(B),
            [new("read", "profile.json", () => Errno("Input/output error", 5), Times: 2)],
            A, ProfileSaveProblem.None),
        new("a read error that lasts (EIO)", _ => Good(A), Good(B),
            [new("read", "profile.json", () => Errno("Input/output error", 5))],
            B, ProfileSaveProblem.ReadOnlySession, "okunamadı", Warns: "salt okunur", ReadOnly: true),
        new("too many open files (EMFILE), no backup", _ => Good(A), null,
            [new("read", "profile.json", () => Errno("Too many open files", 24))],
            Empty, ProfileSaveProblem.ReadOnlySession, "okunamadı", Warns: "salt okunur", ReadOnly: true),
        new("the file and its backup both unreadable (mode 000)", _ => Good(A), Good(B),
            [new("read", "profile.json", () => new UnauthorizedAccessException("Permission denied")),
             new("read", "profile.json.bak", () => new UnauthorizedAccessException("Permission denied"))],
            Empty, ProfileSaveProblem.ReadOnlySession, "okunamadı", Warns: "salt okunur", ReadOnly: true),
        new("a bad check and no backup", _ => Edited(), null, [],
            AEdited, ProfileSaveProblem.None, Warns: "sağlaması tutmayan", Kept: (".damaged", Edited)),
        new("a bad check and a valid backup", _ => Edited(), Good(B), [],
            B, ProfileSaveProblem.None, Warns: "profile.json.bak dosyasından", Kept: (".damaged", Edited)),
        new("a folder at profile.json", f => { Directory.CreateDirectory(Path.Combine(f, "profile.json", "x")); return null; }, Good(B), [],
            B, ProfileSaveProblem.FolderInTheWay, "profile.json adında bir klasör", Warns: "bir klasör", Kept: (".bak", () => Good(B))),
        new("a full disk", _ => Good(A), null,
            [new("write", "", () => Errno("No space left on device", 28))],
            A, ProfileSaveProblem.DiskFull, "disk dolu", Kept: ("", () => Good(A))),
        new("a read-only folder", _ => Good(A), null,
            [new("write", "", () => Errno("Read-only file system", 30))],
            A, ProfileSaveProblem.NoAccess, "yazma izni", Kept: ("", () => Good(A))),
        new("a failed sync of the new file", _ => Good(A), null,
            [new("sync", "profile.json.tmp", () => new SyncFailedException("profile.json.tmp", 5))],
            A, ProfileSaveProblem.SyncFailed, "saklayamadı", Kept: ("", () => Good(A))),
        new("a failed sync of the folder", _ => Good(A), null,
            [new("syncfolder", "", () => new SyncFailedException("data", 5))],
            A, ProfileSaveProblem.SyncFailed, "saklayamadı"),
        new("a byte-order mark in front", _ => [0xEF, 0xBB, 0xBF, .. Good(A)], null, [],
            A, ProfileSaveProblem.None),
        new("profile.json a link to /dev/zero", f => { File.CreateSymbolicLink(Path.Combine(f, "profile.json"), "/dev/zero"); return null; }, Good(B), [],
            B, ProfileSaveProblem.NotAFile, "profile.json bir dosya değil", Warns: "düzenli bir dosya değil", Kept: (".bak", () => Good(B)), Unix: true),
        new("profile.json a named pipe", f => { MakeFifo(Path.Combine(f, "profile.json")); return null; }, Good(B), [],
            B, ProfileSaveProblem.NotAFile, "profile.json bir dosya değil", Warns: "düzenli bir dosya değil", Kept: (".bak", () => Good(B)), Unix: true),
        new("profile.json over 4 MB", _ => new byte[5 * 1024 * 1024], Good(B), [],
            B, ProfileSaveProblem.None, Warns: ".damaged", Kept: (".damaged", () => new byte[5 * 1024 * 1024])),
        new("a link planted at profile.json.tmp", _ => Good(A), Good(B), [],
            A, ProfileSaveProblem.None, Setup: f => PlantLink(f, "profile.json.tmp"), Unix: true),
        new("a link planted at profile.json.bak.tmp", _ => Good(A), Good(B), [],
            A, ProfileSaveProblem.None, Setup: f => PlantLink(f, "profile.json.bak.tmp"), Unix: true),
    ];

    public static TheoryData<string> CaseNames()
    {
        var d = new TheoryData<string>();
        foreach (var c in Cases) d.Add(c.Name);
        return d;
    }

    private static void PlantLink(string folder, string name)
    {
        File.WriteAllText(Path.Combine(folder, "target"), "someone else's file");
        File.CreateSymbolicLink(Path.Combine(folder, name), Path.Combine(folder, "target"));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFileSystemEntries(folder)
            .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal) && File.Exists(f) && BoundedFile.KindOf(f) == FileKind.Regular)
            .ToDictionary(f => f, File.ReadAllBytes);

    private static Dictionary<string, int> Values(PrefsStore p) => p.All.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_fault_keeps_the_profile_loads_the_best_copy_and_says_why_saving_stops(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        if (c.Unix && OperatingSystem.IsWindows()) return;
        var folder = TestKit.NewFolder("fault");
        var main = Path.Combine(folder, "profile.json");
        var mainBytes = c.Main?.Invoke(folder);
        if (mainBytes != null) File.WriteAllBytes(main, mainBytes);
        if (c.Bak != null) File.WriteAllBytes(main + ".bak", c.Bak);
        c.Setup?.Invoke(folder);
        var before = Snapshot(folder);
        var disk = new FaultyDisk(c.Faults);
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);

        using (var p = PrefsStore.OpenFile(main, log, disk))
        {
            // Loaded: the best copy there is.
            Assert.Equal(c.Loads, Values(p));
            var warnings = logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
            if (c.Warns != null) Assert.Contains(warnings, w => w.Contains(c.Warns, StringComparison.Ordinal));
            else Assert.Empty(warnings);
            // A failed read is tried again for about a second before the file counts as unreadable.
            if (c.Faults.Any(f => f.Op == "read")) Assert.True(c.ReadOnly ? disk.PausedMs >= 1000 : disk.PausedMs is > 0 and < 1000, $"paused {disk.PausedMs} ms");

            // The game goes on as a first launch would: the starting coins, then progress.
            p.SetInt("DahiliPara", 9000);
            p.SetInt("ilkacilis", 1);
            p.SaveIfDirty();
            p.WaitForSaves();
            p.SetInt("DahiliPara", 9350);
            p.Flush();

            // Shown: the saving state and its reason for the notice.
            var status = p.SaveStatus;
            Assert.Equal(c.Shown, status.Problem);
            Assert.Contains(c.Says, status.Reason);
            Assert.Equal(c.ReadOnly, !p.IsPersistent);

            // Kept: nothing touched in a read-only session, the named file as it must be, no link followed.
            if (c.ReadOnly) Assert.Equal(before, Snapshot(folder));
            if (c.Kept is { } kept) Assert.Equal(kept.Bytes(), File.ReadAllBytes(main + kept.Suffix));
            if (File.Exists(Path.Combine(folder, "target"))) Assert.Equal("someone else's file", File.ReadAllText(Path.Combine(folder, "target")));
            if (c.Shown == ProfileSaveProblem.None && !c.ReadOnly)
                Assert.Equal(9350, PrefsStore.Parse(File.ReadAllBytes(main))["DahiliPara"]);

            // A fault that passes: the waiting save goes through and the notice goes with it.
            if (c.Shown != ProfileSaveProblem.None && c.Faults.Length > 0 && !c.ReadOnly)
            {
                Assert.Single(logs.Entries, e => e.Message.StartsWith("Profil kaydedilemedi", StringComparison.Ordinal));
                disk.Clear();
                p.Flush();
                Assert.Equal(ProfileSaveStatus.Ok, p.SaveStatus);
                Assert.Equal(9350, PrefsStore.Parse(File.ReadAllBytes(main))["DahiliPara"]);
            }
        }

        // A read-only session lost nothing: with the fault gone the next launch finds the player's profile.
        if (c.ReadOnly)
        {
            using var again = PrefsStore.OpenFile(main, new Log());
            Assert.Equal(A, Values(again));
        }
    }

    [Fact]
    public void Special_files_are_read_with_a_bound_and_never_block()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = TestKit.NewFolder("special");
        var fifo = Path.Combine(folder, "fifo");
        MakeFifo(fifo);
        var big = Path.Combine(folder, "big");
        File.WriteAllBytes(big, new byte[1000]);
        var zeroLink = Path.Combine(folder, "zero");
        File.CreateSymbolicLink(zeroLink, "/dev/zero");
        var bom = Path.Combine(folder, "bom.txt");
        File.WriteAllBytes(bom, [0xEF, 0xBB, 0xBF, .. "wait 1\n"u8.ToArray()]);

        Assert.Equal(FileKind.Other, Assert.Throws<NotARegularFileException>(() => BoundedFile.ReadAllText("/dev/zero", 64 << 20)).Kind);
        Assert.Equal(FileKind.Other, Assert.Throws<NotARegularFileException>(() => BoundedFile.ReadAllBytes(zeroLink, 4 << 20)).Kind);
        Assert.Equal(FileKind.Other, Assert.Throws<NotARegularFileException>(() => BoundedFile.ReadAllBytes(fifo, 4 << 20)).Kind);
        Assert.Equal(FileKind.Directory, Assert.Throws<NotARegularFileException>(() => BoundedFile.ReadAllBytes(folder, 4 << 20)).Kind);
        Assert.Throws<FileTooLargeException>(() => BoundedFile.ReadAllBytes(big, 999));
        Assert.Equal(1000, BoundedFile.ReadAllBytes(big, 1000).Length);
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(Path.Combine(folder, "none"), 10));
        Assert.Equal("wait 1\n", BoundedFile.ReadAllText(bom, 100));

        // The sync's own result is checked: a pipe cannot be synced, and that is an error, not a silent success.
        using var pipe = UnixFile.Open(fifo, UnixFile.ReadOnly | UnixFile.NonBlock);
        Assert.Throws<SyncFailedException>(() => UnixFile.Fsync(pipe, fifo));
    }

    [Fact]
    public void A_new_file_is_never_written_through_a_link_at_its_name()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = TestKit.NewFolder("nofollow");
        var target = Path.Combine(folder, "target");
        File.WriteAllText(target, "keep");
        foreach (var link in new[] { Path.Combine(folder, "to-file"), Path.Combine(folder, "dangling") })
        {
            File.CreateSymbolicLink(link, link.EndsWith("dangling", StringComparison.Ordinal) ? Path.Combine(folder, "nowhere") : target);
            Assert.ThrowsAny<IOException>(() => ProfileDisk.Instance.WriteNew(link, "x"u8.ToArray()));
        }
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(folder, "nowhere")));
        // And the managed create-new that other platforms use refuses a link too.
        Assert.ThrowsAny<IOException>(() => new FileStream(Path.Combine(folder, "to-file"), FileMode.CreateNew, FileAccess.Write).Dispose());
        Assert.Equal("keep", File.ReadAllText(target));
    }
}

/// <summary>The real disk, with chosen calls failing on chosen files, as a flaky or full disk does.</summary>
internal sealed class FaultyDisk : IProfileDisk
{
    /// <summary>Calls of <paramref name="Op"/> (read, write, sync, syncfolder) on a file whose name ends with <paramref name="File"/> throw; Times 0 = always.</summary>
    public sealed record Rule(string Op, string File, Func<Exception> Error, int Times = 0);

    private readonly List<(Rule Rule, int Left)> _rules;
    private readonly IProfileDisk _real = ProfileDisk.Instance;
    public int PausedMs;

    public FaultyDisk(IEnumerable<Rule> rules) => _rules = rules.Select(r => (r, r.Times)).ToList();

    public void Clear() { lock (_rules) _rules.Clear(); }

    private void Check(string op, string path)
    {
        lock (_rules)
            for (int i = 0; i < _rules.Count; i++)
            {
                var (rule, left) = _rules[i];
                if (rule.Op != op || !path.EndsWith(rule.File, StringComparison.Ordinal)) continue;
                if (rule.Times > 0)
                {
                    if (left == 0) continue;
                    _rules[i] = (rule, left - 1);
                }
                throw rule.Error();
            }
    }

    public FileKind KindOf(string path) => _real.KindOf(path);
    public byte[] Read(string path, long maxBytes) { Check("read", path); return _real.Read(path, maxBytes); }
    public void WriteNew(string path, byte[] bytes)
    {
        Check("write", path);
        _real.WriteNew(path, bytes);
        Check("sync", path); // the bytes are written; the disk then fails to keep them
    }
    public void Replace(string from, string to) => _real.Replace(from, to);
    public void MoveAside(string from, string to) => _real.MoveAside(from, to);
    public void Delete(string path) => _real.Delete(path);
    public bool Exists(string path) => _real.Exists(path);
    public void CreateFolder(string folder) => _real.CreateFolder(folder);
    public void SyncFolder(string folder) { Check("syncfolder", folder); _real.SyncFolder(folder); }
    public FileStream OpenLock(string path) => _real.OpenLock(path);
    public void Pause(int milliseconds) => PausedMs += milliseconds;
}
