namespace Ambulans.Engine;

/// <summary>
/// The profile's file on disk. A save writes a temporary file in the same folder, flushes it to disk,
/// moves the current file to the backup and renames the new one into place, so a crash at any moment
/// leaves either the new or the previous complete profile. A lock keeps a second copy of the game
/// from writing the same profile.
/// </summary>
internal sealed class ProfileFile : IDisposable
{
    private readonly Log _log;
    private readonly object _gate = new();
    private Task _writer = Task.CompletedTask;
    private Dictionary<string, int>? _queued;
    private FileStream? _lock;
    private bool _warned;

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
    public bool CanWrite { get; private set; } = true;
    public bool RetryPending { get; private set; }

    private void TryLock()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            _lock = new FileStream(System.IO.Path.Combine(Folder, "profile.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(System.IO.Path.Combine(Folder, "profile.lock")))
        {
            CanWrite = false;
            _log.Warning("Oyunun başka bir kopyası çalışıyor; bu oturumdaki ilerleme kaydedilmeyecek.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or missing folder: saving will warn and retry.
        }
    }

    /// <summary>Reads the profile, then the backup, then nothing; a damaged file is kept aside.</summary>
    public Dictionary<string, int> Load()
    {
        var anyFound = false;
        // The temporary file is only ever complete when the main file is missing (it is flushed before the moves).
        foreach (var (candidate, isBackup) in new[] { (Path, false), (TempPath, true), (BackupPath, true) })
        {
            if (!File.Exists(candidate)) continue;
            anyFound = true;
            try
            {
                var values = PrefsStore.Parse(File.ReadAllBytes(candidate));
                if (isBackup) _log.Warning($"Profil dosyası okunamadı; yedekten yüklendi: {candidate}");
                return values;
            }
            catch (FormatException e)
            {
                var aside = KeepAside(candidate);
                _log.Warning($"Profil dosyası bozuk ({e.Message}); {aside} olarak ayrıldı.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Profil dosyası okunamadı: {candidate}: {e.Message}");
            }
        }
        if (anyFound) _log.Warning("Profil ve yedeği okunamadı; boş bir profille başlatıldı.");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private string KeepAside(string file)
    {
        if (!CanWrite) return file;
        for (int i = 0; ; i++)
        {
            var aside = file + ".damaged" + (i == 0 ? "" : "." + i);
            if (File.Exists(aside)) continue;
            try { File.Move(file, aside); return aside; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return file; }
        }
    }

    public void SaveAsync(Dictionary<string, int> snapshot)
    {
        if (!CanWrite) return;
        lock (_gate)
        {
            var wasQueued = _queued != null;
            _queued = snapshot;
            if (wasQueued) return; // the running writer will pick the newest snapshot
            _writer = _writer.ContinueWith(_ => Drain(), TaskScheduler.Default);
        }
    }

    private void Drain()
    {
        Dictionary<string, int>? next;
        lock (_gate) { next = _queued; _queued = null; }
        if (next == null) return;
        try
        {
            WriteNow(next);
            RetryPending = false;
            if (_warned) { _warned = false; _log.Info("Profil yeniden kaydedilebildi."); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RetryPending = true;
            if (!_warned) { _warned = true; _log.Warning($"Profil kaydedilemedi ({e.Message}); bir sonraki kayıtta yeniden denenecek."); }
        }
    }

    internal void WriteNow(Dictionary<string, int> values)
    {
        Directory.CreateDirectory(Folder);
        if (_lock == null) TryLock();
        var bytes = PrefsStore.Serialize(values);
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(Path)) File.Move(Path, BackupPath, overwrite: true);
        File.Move(TempPath, Path, overwrite: false);
    }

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
    }
}
