namespace Ambulans.Engine;

/// <summary>
/// The profile's file on disk. A save copies the current good file to the backup, writes the new
/// profile to a temporary file in the same folder, syncs it to disk and renames it over the old one,
/// then syncs the folder, so a crash at any moment leaves a complete profile in place. Loading tries the
/// file, the temporary file, then the backup. A file whose bytes were read and are damaged is kept aside,
/// never overwritten; a file that could not be read at all (a read error, no permission) makes the
/// session read-only, so a passing disk fault never costs the player a profile.
/// A lock keeps a second copy of the game from writing the same profile.
/// </summary>
internal sealed class ProfileFile : IDisposable
{
    // Far above any real profile; a bigger file is not ours and is not read into memory.
    internal const long MaxFileBytes = 4 * 1024 * 1024;
    // A failed read is tried again after these pauses (about a second in all): antivirus and sync
    // tools hold files for a moment.
    private static readonly int[] ReadRetryPauses = [50, 100, 200, 300, 400];

    private readonly Log _log;
    private readonly IProfileDisk _disk;
    private readonly object _gate = new();
    private Task _writer = Task.CompletedTask;
    private Dictionary<string, int>? _queued;
    private FileStream? _lock;
    private Exception? _lockError;
    private volatile bool _warned, _retryPending, _canWrite = true;
    private volatile ProfileSaveStatus _status = ProfileSaveStatus.Ok;
    // The bytes of the main file as we know it to be good (loaded or written by us); null when the
    // main file is missing or was not ours to trust, so it is never copied to the backup.
    private byte[]? _mainBytes;
    // A damaged main file that could not be moved aside yet; no save may replace it before it is.
    private bool _mainDamagedInPlace;

    public ProfileFile(string path, Log log, IProfileDisk disk)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _disk = disk;
        Folder = System.IO.Path.GetDirectoryName(Path)!;
        TryLock();
    }

    public string Path { get; }
    public string Folder { get; }
    public string BackupPath => Path + ".bak";
    public string TempPath => Path + ".tmp";
    private string BackupTempPath => Path + ".bak.tmp";
    public string LockPath => Path + ".lock";
    /// <summary>False when another running copy of the game holds the profile, or the session is read-only.</summary>
    public bool CanWrite => _canWrite;
    /// <summary>The last save failed; the next one tries again.</summary>
    public bool RetryPending => _retryPending;
    /// <summary>Whether saves reach the disk, and why not.</summary>
    public ProfileSaveStatus Status => _status;
    /// <summary>Saves that reached the disk (tests).</summary>
    internal int SavesWritten;
    /// <summary>Runs on the writer at the start of each save (tests hold it there).</summary>
    internal Action? WriteStarting;

    // True when this process holds the lock.
    private bool TryLock()
    {
        if (_lock != null) return true;
        if (!_canWrite) return false;
        try
        {
            _disk.CreateFolder(Folder);
            _lock = _disk.OpenLock(LockPath);
            _lockError = null;
            return true;
        }
        catch (IOException e) when (IsLockedByOther(e))
        {
            _canWrite = false;
            _status = new ProfileSaveStatus(ProfileSaveProblem.OtherCopyRunning, Path);
            _log.Warning($"Oyunun başka bir kopyası çalışıyor; bu oturumdaki ilerleme kaydedilmeyecek ({Path}).");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or missing folder, a folder in the lock's place: saving warns once and retries.
            _lockError = e;
            return false;
        }
    }

    // The lock file opened but its lock is held (a sharing violation), as opposed to a folder we cannot write.
    private static bool IsLockedByOther(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        var code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33; // sharing or lock violation
        return code is 11 or 35; // EWOULDBLOCK on Linux and on macOS
    }

    // ------------------------------------------------------------------ loading

    private enum Found { Missing, Good, Damaged, Unreadable, NotAFile }

    private sealed record Candidate(string File, Found Found, Dictionary<string, int>? Values = null, byte[]? Bytes = null,
        Dictionary<string, int>? Unchecked = null, string Reason = "");

    /// <summary>Reads the profile, then the temporary file, then the backup, then nothing, and says which.</summary>
    public Dictionary<string, int> Load()
    {
        var main = Inspect(Path);
        if (main.Found == Found.Good)
        {
            _mainBytes = main.Bytes;
            return main.Values!;
        }
        var seen = new List<Candidate> { main };
        Candidate? chosen = null;
        foreach (var file in new[] { TempPath, BackupPath })
        {
            var c = Inspect(file);
            seen.Add(c);
            if (c.Found == Found.Good) { chosen = c; break; }
        }

        // A file we could not read may be the newest profile: touch nothing and save nothing this session.
        var unreadable = seen.Find(c => c.Found == Found.Unreadable);
        if (unreadable != null)
        {
            _canWrite = false;
            _status = new ProfileSaveStatus(ProfileSaveProblem.ReadOnlySession, unreadable.File, unreadable.Reason);
        }

        var problems = new List<string>();
        foreach (var c in seen)
        {
            switch (c.Found)
            {
                case Found.Damaged:
                    var aside = unreadable == null ? KeepAside(c.File) : null;
                    if (c.File == Path) _mainDamagedInPlace = aside == null && _disk.Exists(c.File);
                    problems.Add(aside != null ? $"{c.File} bozuk: {c.Reason}, {aside} olarak ayrıldı" : $"{c.File} bozuk: {c.Reason}, yerinde bırakıldı");
                    break;
                case Found.Unreadable:
                    problems.Add($"{c.File} okunamadı: {c.Reason}");
                    break;
                case Found.NotAFile:
                    problems.Add(c.Reason);
                    break;
            }
        }
        if (problems.Count == 0 && chosen != null) problems.Add($"{Path} yok");

        var readOnly = unreadable != null
            ? "; profil bu oturumda salt okunur: hiçbir dosyaya dokunulmayacak, ilerleme kaydedilmeyecek"
            : "";
        if (chosen != null)
        {
            _log.Warning($"Profil dosyası kullanılamadı ({string.Join("; ", problems)}); {chosen.File} dosyasından yüklendi{readOnly}.");
            return chosen.Values!;
        }
        // No file is whole, but one still parses with only its check wrong (a hand edit, one flipped
        // digit): its values are better than an empty profile that hides the player's vehicles.
        var parsed = seen.Find(c => c.Unchecked != null);
        if (parsed != null)
        {
            _log.Warning($"Profil dosyası ve yedeği kullanılamadı ({string.Join("; ", problems)}); sağlaması tutmayan {parsed.File} dosyasındaki değerler yüklendi{readOnly}.");
            return parsed.Unchecked!;
        }
        if (problems.Count > 0)
            _log.Warning($"Profil dosyası ve yedeği kullanılamadı ({string.Join("; ", problems)}); boş bir profille başlatıldı{readOnly}.");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    // Reads one file, trying again for a second when the read itself fails. Only bytes that were read and
    // are not a whole profile count as damage.
    private Candidate Inspect(string file)
    {
        for (int attempt = 0; ; attempt++)
        {
            byte[] bytes;
            try { bytes = _disk.Read(file, MaxFileBytes); }
            catch (FileNotFoundException) { return new Candidate(file, Found.Missing); }
            catch (DirectoryNotFoundException) { return new Candidate(file, Found.Missing); }
            catch (NotARegularFileException e) { return new Candidate(file, Found.NotAFile, Reason: e.Message); }
            catch (FileTooLargeException) { return new Candidate(file, Found.Damaged, Reason: $"{MaxFileBytes} bayttan büyük, profil olamaz"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt < ReadRetryPauses.Length) { _disk.Pause(ReadRetryPauses[attempt]); continue; }
                return new Candidate(file, Found.Unreadable, Reason: e.Message);
            }
            if (attempt > 0) _log.Info($"Profil dosyası {attempt + 1}. denemede okundu: {file}");
            try { return new Candidate(file, Found.Good, PrefsStore.Parse(bytes), bytes); }
            catch (FormatException e)
            {
                Dictionary<string, int>? values = null;
                try { values = PrefsStore.ParseUnchecked(bytes, out _); }
                catch (FormatException) { }
                return new Candidate(file, Found.Damaged, Bytes: bytes, Unchecked: values, Reason: e.Message);
            }
        }
    }

    // Renames a damaged file out of the way so no save ever overwrites it; null if it stays where it is.
    private string? KeepAside(string file)
    {
        if (!CanWrite || _lock == null) return null; // only the copy that holds the lock touches the files
        for (int i = 0; i < 1000; i++)
        {
            var aside = file + ".damaged" + (i == 0 ? "" : "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (_disk.Exists(aside)) continue;
            try
            {
                _disk.MoveAside(file, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    // ------------------------------------------------------------------ saving

    /// <summary>Queues a save of the snapshot on a worker; a newer snapshot replaces one still waiting.</summary>
    public void SaveAsync(Dictionary<string, int> snapshot)
    {
        if (!CanWrite) return;
        lock (_gate)
        {
            var wasQueued = _queued != null;
            _queued = snapshot;
            if (wasQueued) return; // the waiting writer will take the newest snapshot
            _writer = _writer.ContinueWith(static (_, self) => ((ProfileFile)self!).Drain(), this, CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void Drain()
    {
        Dictionary<string, int>? next;
        lock (_gate) { next = _queued; _queued = null; }
        if (next == null) return;
        try
        {
            if (!WriteNow(next)) return;
            _retryPending = false;
            _status = ProfileSaveStatus.Ok;
            if (_warned)
            {
                _warned = false;
                _log.Info($"Profil yeniden kaydedilebildi: {Path}");
            }
        }
        catch (Exception e)
        {
            // Full disk, read-only or vanished folder, a failed sync: the game runs on and the next save tries again.
            _retryPending = true;
            _status = Classify(e);
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"Profil kaydedilemedi ({e.Message}); bir sonraki kayıtta yeniden denenecek.");
            }
        }
    }

    /// <summary>Writes the profile safely; false when another copy holds the lock (nothing written).</summary>
    internal bool WriteNow(Dictionary<string, int> values)
    {
        WriteStarting?.Invoke();
        _disk.CreateFolder(Folder);
        if (!TryLock())
        {
            if (!CanWrite) return false;
            throw new IOException($"{LockPath} oluşturulamadı: {_lockError?.Message}", _lockError);
        }
        // Something that is not a file at the profile's names is never replaced: it is not ours.
        foreach (var file in new[] { Path, BackupPath })
        {
            var kind = _disk.KindOf(file);
            if (kind is FileKind.Directory or FileKind.Other) throw new NotARegularFileException(file, kind);
        }
        if (_mainDamagedInPlace)
        {
            if (_disk.Exists(Path) && KeepAside(Path) == null) throw new IOException($"bozuk profil dosyası {Path} kenara alınamadı");
            _mainDamagedInPlace = false;
        }
        var bytes = PrefsStore.Serialize(values);
        if (_mainBytes != null)
        {
            // The backup is the previous good profile, itself written safely.
            WriteFresh(BackupTempPath, _mainBytes);
            _disk.Replace(BackupTempPath, BackupPath);
        }
        WriteFresh(TempPath, bytes);
        _disk.Replace(TempPath, Path); // an atomic replace: the old file or the new, never neither
        _mainBytes = bytes;
        _disk.SyncFolder(Folder); // the renames themselves reach the disk
        Interlocked.Increment(ref SavesWritten);
        return true;
    }

    // A temporary name left over (a crash, or a link planted there) is removed, then made anew.
    private void WriteFresh(string file, byte[] bytes)
    {
        _disk.Delete(file);
        _disk.WriteNew(file, bytes);
    }

    private void TryDelete(string file)
    {
        try { _disk.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // What the player is told about a failed save.
    private ProfileSaveStatus Classify(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is SyncFailedException) return new ProfileSaveStatus(ProfileSaveProblem.SyncFailed, Path, e.Message);
            if (x is NotARegularFileException n)
                return new ProfileSaveStatus(n.Kind == FileKind.Directory ? ProfileSaveProblem.FolderInTheWay : ProfileSaveProblem.NotAFile, n.FilePath, e.Message);
        }
        foreach (var file in new[] { Path, BackupPath, LockPath, TempPath, BackupTempPath })
        {
            try
            {
                if (_disk.KindOf(file) == FileKind.Directory) return new ProfileSaveStatus(ProfileSaveProblem.FolderInTheWay, file, e.Message);
            }
            catch (Exception k) when (k is IOException or UnauthorizedAccessException) { }
        }
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is UnauthorizedAccessException) return new ProfileSaveStatus(ProfileSaveProblem.NoAccess, Path, e.Message);
            if (x is not IOException) continue;
            var code = OperatingSystem.IsWindows() ? x.HResult & 0xFFFF : x.HResult;
            if (OperatingSystem.IsWindows() ? code is 39 or 112 : code is 28 or 122) // ENOSPC, EDQUOT; disk full
                return new ProfileSaveStatus(ProfileSaveProblem.DiskFull, Path, e.Message);
            if (OperatingSystem.IsWindows() ? code is 5 or 19 : code is 1 or 13 or 30) // EPERM, EACCES, EROFS
                return new ProfileSaveStatus(ProfileSaveProblem.NoAccess, Path, e.Message);
        }
        return new ProfileSaveStatus(ProfileSaveProblem.WriteFailed, Path, e.Message);
    }

    /// <summary>Blocks until every queued save has reached the disk or failed.</summary>
    public void WaitIdle()
    {
        Task t;
        lock (_gate) t = _writer;
        t.Wait();
    }

    public void Dispose()
    {
        WaitIdle();
        _lock?.Dispose();
        _lock = null;
    }
}
