namespace Ambulans.Engine;

/// <summary>
/// The profile's file on disk. A save copies the current good file to the backup, writes the new
/// profile to a temporary file in the same folder, flushes it to disk and renames it over the old
/// one, so a crash at any moment leaves a complete profile in place. Loading tries the file, the
/// temporary file, then the backup; a file that cannot be read is kept aside, never overwritten.
/// A lock keeps a second copy of the game from writing the same profile.
/// </summary>
internal sealed class ProfileFile : IDisposable
{
    // Far above any real profile; a bigger file is not ours and is not read into memory.
    private const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Log _log;
    private readonly object _gate = new();
    private Task _writer = Task.CompletedTask;
    private Dictionary<string, int>? _queued;
    private FileStream? _lock;
    private volatile bool _warned, _retryPending, _canWrite = true;
    // The bytes of the main file as we know it to be good (loaded or written by us); null when the
    // main file is missing or was not ours to trust, so it is never copied to the backup.
    private byte[]? _mainBytes;
    // A damaged main file that could not be moved aside yet; no save may replace it before it is.
    private bool _mainDamagedInPlace;

    public ProfileFile(string path, Log log)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Folder = System.IO.Path.GetDirectoryName(Path)!;
        TryLock();
    }

    public string Path { get; }
    public string Folder { get; }
    public string BackupPath => Path + ".bak";
    public string TempPath => Path + ".tmp";
    private string BackupTempPath => Path + ".bak.tmp";
    public string LockPath => Path + ".lock";
    /// <summary>False when another running copy of the game holds the profile.</summary>
    public bool CanWrite => _canWrite;
    /// <summary>The last save failed; the next one tries again.</summary>
    public bool RetryPending => _retryPending;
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
            Directory.CreateDirectory(Folder);
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (IsLockedByOther(e))
        {
            _canWrite = false;
            _log.Warning($"Oyunun başka bir kopyası çalışıyor; bu oturumdaki ilerleme kaydedilmeyecek ({Path}).");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or missing folder: saving warns once and retries.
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

    /// <summary>Reads the profile, then the temporary file, then the backup, then nothing, and says which.</summary>
    public Dictionary<string, int> Load()
    {
        var problems = new List<string>();
        if (TryRead(Path, problems, out var values, out var bytes, out var damagedInPlace))
        {
            _mainBytes = bytes;
            return values;
        }
        _mainDamagedInPlace = damagedInPlace;
        var mainProblem = problems.Count > 0 ? problems[0] : $"{Path} yok";
        foreach (var candidate in new[] { TempPath, BackupPath })
        {
            if (!TryRead(candidate, problems, out values, out _, out _)) continue;
            if (problems.Count == 0) problems.Add(mainProblem);
            _log.Warning($"Profil dosyası kullanılamadı ({string.Join("; ", problems)}); {candidate} dosyasından yüklendi.");
            return values;
        }
        if (problems.Count > 0)
            _log.Warning($"Profil dosyası ve yedeği kullanılamadı ({string.Join("; ", problems)}); boş bir profille başlatıldı.");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private bool TryRead(string file, List<string> problems, out Dictionary<string, int> values, out byte[] bytes, out bool damagedInPlace)
    {
        values = null!;
        bytes = null!;
        damagedInPlace = false;
        string reason;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return false;
            if (info.Length > MaxFileBytes) throw new FormatException($"{info.Length} bayt, profil olamayacak kadar büyük");
            bytes = File.ReadAllBytes(file);
            values = PrefsStore.Parse(bytes);
            return true;
        }
        catch (FormatException e) { reason = $"bozuk: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = $"okunamadı: {e.Message}"; }
        var aside = KeepAside(file);
        damagedInPlace = aside == null && File.Exists(file);
        problems.Add(aside != null ? $"{file} {reason}, {aside} olarak ayrıldı" : $"{file} {reason}, yerinde bırakıldı");
        return false;
    }

    // Renames an unreadable file out of the way so no save ever overwrites it; null if it stays where it is.
    private string? KeepAside(string file)
    {
        if (!CanWrite || _lock == null) return null; // only the copy that holds the lock touches the files
        for (int i = 0; i < 1000; i++)
        {
            var aside = file + ".damaged" + (i == 0 ? "" : "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(file, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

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
            if (_warned)
            {
                _warned = false;
                _log.Info($"Profil yeniden kaydedilebildi: {Path}");
            }
        }
        catch (Exception e)
        {
            // Full disk, read-only or vanished folder: the game runs on and the next save tries again.
            _retryPending = true;
            TryDelete(TempPath);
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
        Directory.CreateDirectory(Folder);
        if (!TryLock())
        {
            if (!CanWrite) return false;
            throw new IOException($"{LockPath} oluşturulamadı");
        }
        if (_mainDamagedInPlace)
        {
            if (File.Exists(Path) && KeepAside(Path) == null) throw new IOException($"bozuk profil dosyası {Path} kenara alınamadı");
            _mainDamagedInPlace = false;
        }
        var bytes = PrefsStore.Serialize(values);
        if (_mainBytes != null)
        {
            // The backup is the previous good profile, itself written safely.
            WriteDurable(BackupTempPath, _mainBytes);
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }
        WriteDurable(TempPath, bytes);
        File.Move(TempPath, Path, overwrite: true); // an atomic replace: the old file or the new, never neither
        _mainBytes = bytes;
        Interlocked.Increment(ref SavesWritten);
        return true;
    }

    private static void WriteDurable(string file, byte[] bytes)
    {
        using var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
