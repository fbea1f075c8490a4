using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ambulans.Engine;

/// <summary>Opening files the game writes without following a link someone planted at their name.</summary>
public static partial class SafeFile
{
    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it (mode 0644). A symbolic link at that name
    /// is removed and a plain file made in its place, so the write never lands in the link's target.
    /// A file longer than <paramref name="rotateAbove"/> bytes is started afresh.
    /// </summary>
    public static FileStream OpenAppend(string path, long rotateAbove = long.MaxValue)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var info = new FileInfo(path);
        if (info.LinkTarget != null) File.Delete(path);
        else if (info.Exists && info.Length > rotateAbove) File.Delete(path);

        FileStream stream;
        if (OperatingSystem.IsLinux()) stream = OpenLinuxNoFollow(path);
        else
        {
            // No portable no-follow flag here: the link was removed just above, and the check after the
            // open catches one slipped in between.
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (new FileInfo(path).LinkTarget != null)
            {
                stream.Dispose();
                throw new IOException($"{path} bir bağlantı; yazılmadı");
            }
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"{path} sıradan bir dosya değil; yazılmadı");
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static FileStream OpenLinuxNoFollow(string path)
    {
        const int OWronly = 0x1, OCreat = 0x40, ONonblock = 0x800, OAppend = 0x400, ONofollow = 0x20000, OCloexec = 0x80000;
        const int Eloop = 40;
        // Non-blocking so a named pipe in the way fails at once instead of hanging the start.
        const int flags = OWronly | OCreat | OAppend | ONofollow | OCloexec | ONonblock;
        for (int attempt = 0; ; attempt++)
        {
            int fd = Open(path, flags, 0x1A4);
            if (fd >= 0)
            {
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                return new FileStream(handle, FileAccess.Write, 4096);
            }
            int errno = Marshal.GetLastPInvokeError();
            // A link made after the check above: replace it too, once.
            if (errno == Eloop && attempt == 0) { File.Delete(path); continue; }
            throw new IOException($"{path} açılamadı (errno {errno})");
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);
}
