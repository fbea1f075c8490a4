using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ambulans.Engine;

/// <summary>What stands at a path, links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing (or a link that leads nowhere).</summary>
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, a device, a socket: never read as a file.</summary>
    Other,
}

/// <summary>The path holds something that is not a regular file (a folder, a pipe, a device).</summary>
public sealed class NotARegularFileException(string path, FileKind kind)
    : IOException(kind == FileKind.Directory ? $"{path} bir klasör, dosya değil" : $"{path} düzenli bir dosya değil (aygıt, boru ya da soket)")
{
    public string FilePath { get; } = path;
    public FileKind Kind { get; } = kind;
}

/// <summary>The file is larger than the reader accepts.</summary>
public sealed class FileTooLargeException(string path, long limit)
    : IOException($"{path} {limit} bayttan büyük")
{
    public string FilePath { get; } = path;
    public long Limit { get; } = limit;
}

/// <summary>
/// Reads whole files that the game did not write itself (the profile, a script) safely: only regular
/// files, never more than a limit, and without ever blocking on a named pipe at the path. A link to
/// /dev/zero or a pipe is a clear error instead of a hang or running out of memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>. Throws <see cref="FileNotFoundException"/>
    /// when nothing is there, <see cref="NotARegularFileException"/>, <see cref="FileTooLargeException"/>,
    /// or the <see cref="IOException"/> / <see cref="UnauthorizedAccessException"/> of a failed read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (UnixFile.Supported)
        {
            // Non-blocking, so a named pipe with no writer cannot hold the open; a regular file reads as usual.
            using var handle = UnixFile.Open(path, UnixFile.ReadOnly | UnixFile.NonBlock);
            var (kind, size) = UnixFile.Stat(handle, path);
            if (kind != FileKind.Regular && kind != FileKind.Missing) throw new NotARegularFileException(path, kind);
            if (size > maxBytes) throw new FileTooLargeException(path, maxBytes);
            return ReadBounded(handle, path, maxBytes);
        }
        if (Directory.Exists(path)) throw new NotARegularFileException(path, FileKind.Directory);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (!fs.CanSeek) throw new NotARegularFileException(path, FileKind.Other);
        if (fs.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        return ReadBounded(fs.SafeFileHandle, path, maxBytes);
    }

    /// <summary>The text of a UTF-8 file (a byte-order mark in front is dropped), read as <see cref="ReadAllBytes"/> does.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return Encoding.UTF8.GetString(WithoutBom(bytes));
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, or all of them when there is none.</summary>
    public static ReadOnlySpan<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    /// <summary>What stands at the path, links followed; never opens it.</summary>
    public static FileKind KindOf(string path)
    {
        if (UnixFile.Supported) return UnixFile.StatPath(path);
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    // Reads to the end but never past the limit: the size seen before may have been wrong (a file that
    // grows, a device that reports 0), so the reading itself is bounded.
    private static byte[] ReadBounded(SafeFileHandle handle, string path, long maxBytes)
    {
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw new FileTooLargeException(path, maxBytes);
        return filled == buffer.Length ? buffer : buffer[..filled];
    }
}

/// <summary>
/// The few POSIX calls .NET does not offer as such, on Linux: open with exact flags (no following of a
/// final link, create-new, non-blocking), the file type of an open file, and an fsync whose failure is
/// seen. Elsewhere <see cref="Supported"/> is false and callers use the managed file API.
/// </summary>
internal static partial class UnixFile
{
    private const string Libc = "libc.so.6";

    public static bool Supported => Available;

    // Known once per process: Linux on a 64-bit processor, with glibc (a musl system has no libc.so.6
    // and takes the managed path).
    private static readonly bool Available = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64
        && NativeLibrary.TryLoad(Libc, out _);

    private static bool Arm => RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
    public const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Exclusive = 0x80, NonBlock = 0x800, CloseOnExec = 0x80000;
    public static int NoFollow => Arm ? 0x8000 : 0x20000;
    public static int DirectoryOnly => Arm ? 0x4000 : 0x10000;

    private const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    private const uint StatxType = 1, StatxSize = 0x200;
    private const int EIntr = 4, ENoEnt = 2, ENotDir = 20, EAccess = 13, EPerm = 1, ENoSys = 38;

    [LibraryImport(Libc, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags, int mode);

    [LibraryImport(Libc, EntryPoint = "fsync", SetLastError = true)]
    private static partial int SysFsync(int fd);

    [LibraryImport(Libc, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SysStatx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>Opens a file with exactly these flags (and mode 0644 when it creates one).</summary>
    public static SafeFileHandle Open(string path, int flags)
    {
        int fd;
        do fd = SysOpen(path, flags | CloseOnExec, 0x1A4);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0) throw Error(Marshal.GetLastPInvokeError(), path, "open");
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Flushes the file's data to the disk; throws when the disk says it failed.</summary>
    public static void Fsync(SafeFileHandle handle, string path)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int r;
            do r = SysFsync((int)handle.DangerousGetHandle());
            while (r < 0 && Marshal.GetLastPInvokeError() == EIntr);
            if (r < 0) throw new SyncFailedException(path, Marshal.GetLastPInvokeError());
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>The file type and size of an open file; Missing when the kernel cannot say (no statx).</summary>
    public static (FileKind Kind, long Size) Stat(SafeFileHandle handle, string path)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, path);
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>What stands at a path, links followed, without opening it.</summary>
    public static FileKind StatPath(string path)
    {
        try { return Statx(AtFdCwd, path, 0, path).Kind; }
        catch (FileNotFoundException) { return FileKind.Missing; }
        catch (DirectoryNotFoundException) { return FileKind.Missing; }
    }

    private static unsafe (FileKind Kind, long Size) Statx(int dirfd, string path, int flags, string shownPath)
    {
        var buffer = stackalloc byte[256];
        int r;
        try { r = SysStatx(dirfd, path, flags, StatxType | StatxSize, buffer); }
        catch (EntryPointNotFoundException) { return (FileKind.Missing, 0); }
        if (r < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ENoSys) return (FileKind.Missing, 0);
            throw Error(errno, shownPath, "stat");
        }
        // struct statx: stx_mode is the u16 at byte 28, stx_size the u64 at byte 40, on every Linux.
        var mode = *(ushort*)(buffer + 28) & 0xF000;
        var size = *(long*)(buffer + 40);
        var kind = mode switch { 0x8000 => FileKind.Regular, 0x4000 => FileKind.Directory, _ => FileKind.Other };
        return (kind, size);
    }

    /// <summary>Flushes a folder's entries (a rename in it) to the disk.</summary>
    public static void FsyncFolder(string folder)
    {
        using var handle = Open(folder, ReadOnly | DirectoryOnly);
        Fsync(handle, folder);
    }

    private static Exception Error(int errno, string path, string call)
    {
        var message = $"{call} {path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENoEnt => new FileNotFoundException(message, path),
            ENotDir => new DirectoryNotFoundException(message),
            EAccess or EPerm => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }
}

/// <summary>The disk reported that data written could not be made durable (fsync failed).</summary>
public sealed class SyncFailedException(string path, int errno)
    : IOException($"{path} diske işlenemedi (fsync: {Marshal.GetPInvokeErrorMessage(errno)})", errno)
{
}
