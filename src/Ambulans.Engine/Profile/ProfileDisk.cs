namespace Ambulans.Engine;

/// <summary>
/// The file operations the profile store uses, one place for each, so tests can make any of them fail
/// the way a disk does (a read error, a full disk, a failed sync) and check what the store keeps.
/// </summary>
internal interface IProfileDisk
{
    /// <summary>What stands at the path, links followed.</summary>
    FileKind KindOf(string path);
    /// <summary>The bytes of a regular file, at most <paramref name="maxBytes"/>; throws as <see cref="BoundedFile.ReadAllBytes"/>.</summary>
    byte[] Read(string path, long maxBytes);
    /// <summary>Creates a new file (never through a link), writes the bytes and makes them durable; throws on any failure.</summary>
    void WriteNew(string path, byte[] bytes);
    /// <summary>Renames a file over another in one step.</summary>
    void Replace(string from, string to);
    /// <summary>Renames a file to a name that must not exist yet.</summary>
    void MoveAside(string from, string to);
    /// <summary>Removes a file or a link (not what it points to); nothing there is fine.</summary>
    void Delete(string path);
    bool Exists(string path);
    void CreateFolder(string folder);
    /// <summary>Makes the folder's entries (the renames in it) durable.</summary>
    void SyncFolder(string folder);
    /// <summary>Opens the lock file, held for as long as the stream is open.</summary>
    FileStream OpenLock(string path);
    /// <summary>Waits before a read is tried again.</summary>
    void Pause(int milliseconds);
}

/// <summary>The real disk.</summary>
internal sealed class ProfileDisk : IProfileDisk
{
    public static readonly ProfileDisk Instance = new();

    public FileKind KindOf(string path) => BoundedFile.KindOf(path);

    public byte[] Read(string path, long maxBytes) => BoundedFile.ReadAllBytes(path, maxBytes);

    public void WriteNew(string path, byte[] bytes)
    {
        if (UnixFile.Supported)
        {
            // O_EXCL|O_NOFOLLOW: a link or file planted at this name makes the open fail instead of
            // sending our bytes to wherever it points.
            using var handle = UnixFile.Open(path, UnixFile.WriteOnly | UnixFile.Create | UnixFile.Exclusive | UnixFile.NoFollow);
            long at = 0;
            RandomAccess.Write(handle, bytes, at);
            UnixFile.Fsync(handle, path);
            return;
        }
        // CreateNew never opens an existing name (a link included); write-through and a flush to the disk.
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.WriteThrough);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void MoveAside(string from, string to) => File.Move(from, to, overwrite: false);

    public void Delete(string path)
    {
        if (KindOf(path) == FileKind.Directory && !IsLink(path)) throw new NotARegularFileException(path, FileKind.Directory);
        File.Delete(path);
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public void SyncFolder(string folder)
    {
        if (!UnixFile.Supported) return; // Windows makes a rename durable with the file's own write-through
        UnixFile.FsyncFolder(folder);
    }

    public FileStream OpenLock(string path) => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    // Only while the profile is loaded at start-up, before the first frame.
#pragma warning disable RS0030
    public void Pause(int milliseconds) => Thread.Sleep(milliseconds);
#pragma warning restore RS0030
}
