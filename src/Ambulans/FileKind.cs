using System.Runtime.InteropServices;

namespace Ambulans;

/// <summary>What a path names, asked of the file system without opening it (opening a named pipe would block).</summary>
internal static partial class FileKind
{
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>The kind of what <paramref name="path"/> names, links followed.</summary>
    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsLinux()) return LinuxKind(path);
        if (OperatingSystem.IsMacOS()) return MacKind(path);
        // Windows has no device or pipe files in ordinary folders.
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular;
    }

    private const int SIfmt = 0xF000, SIfreg = 0x8000, SIfdir = 0x4000;

    private static Kind FromMode(int mode) => (mode & SIfmt) switch
    {
        SIfreg => Kind.Regular,
        SIfdir => Kind.Directory,
        _ => Kind.Other,
    };

    // statx's buffer has one layout on every Linux architecture; stx_mode is a u16 at byte 28.
    private static unsafe Kind LinuxKind(string path)
    {
        const int AtFdCwd = -100;
        const uint StatxType = 1;
        byte* buf = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buf) != 0) return Kind.Missing;
        return FromMode(*(ushort*)(buf + 28));
    }

    // The 64-bit-inode struct stat of macOS: st_dev (4 bytes), then st_mode (u16).
    private static unsafe Kind MacKind(string path)
    {
        byte* buf = stackalloc byte[256];
        if (MacStat(path, buf) != 0) return Kind.Missing;
        return FromMode(*(ushort*)(buf + 4));
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buf);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int MacStat(string path, byte* buf);
}
