using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ambulans.Engine;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The window's mouse-button presses and releases as GLFW reports them, queued until the next poll.
/// Raylib's own handler stores only the latest state of a button, so a press and release inside one frame
/// cancel out; this handler sits in front of raylib's (and still calls it) and keeps both. Raylib does not
/// export GLFW, so the two GLFW functions are found through the library's symbol table; where that table
/// is missing (a stripped or non-ELF build) <see cref="Locate"/> returns null and the polled state is used.
/// </summary>
internal sealed unsafe class GlfwMouseEvents
{
    // GLFW calls back with no context of ours: the one window's queue is reached from here.
    private static GlfwMouseEvents? s_active;

    private readonly List<InputEvent> _queue = new(64);
    private readonly nint _previous;

    private GlfwMouseEvents(nint previous) => _previous = previous;

    /// <summary>Where raylib's copies of the two GLFW functions are (<see cref="Locate"/>).</summary>
    internal readonly record struct Functions(nint GetContext, nint SetCallback);

    /// <summary>
    /// Finds the two GLFW functions in raylib's library, null where they cannot be found. Needs no window:
    /// any thread, before the window opens (reading the library's symbol table takes a few milliseconds).
    /// </summary>
    public static Functions? Locate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(R).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor)) return null;
            var path = MappedFile(anchor);
            if (path == null) return null;
            var syms = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (syms[0] == 0 || syms[1] == 0 || syms[2] == 0) return null;
            nint bias = anchor - (nint)syms[0];
            return new Functions(bias + (nint)syms[1], bias + (nint)syms[2]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Installs the handler on the current window with the functions <see cref="Locate"/> found; null where it cannot.</summary>
    public static GlfwMouseEvents? TryInstall(Functions? functions)
    {
        if (functions is not { } f || s_active != null) return null;
        var getContext = (delegate* unmanaged[Cdecl]<nint>)f.GetContext;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)f.SetCallback;
        var window = getContext();
        if (window == 0) return null;
        var previous = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        var hook = new GlfwMouseEvents(previous);
        s_active = hook;
        return hook;
    }

    /// <summary>Moves the queued events into the frame's list, in order.</summary>
    public void Drain(List<InputEvent> into)
    {
        into.AddRange(_queue);
        _queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        var hook = s_active;
        if (hook == null) return;
        // Raylib keeps the cursor position current from its own cursor handler.
        if (button is >= 0 and < 3 && action is 0 or 1 && hook._queue.Count < 256)
        {
            var m = R.GetMousePosition();
            hook._queue.Add(InputEvent.MouseEvent((Engine.MouseButton)button, action == 1, new System.Numerics.Vector2(m.X, m.Y)));
        }
        if (hook._previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)hook._previous)(window, button, action, mods);
    }

    // The file a loaded address belongs to, from the process's memory map.
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var hi)) continue;
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}

/// <summary>Symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;

    /// <summary>The value of each named symbol, 0 for one not found (or no table).</summary>
    public static ulong[] Read(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new ulong[names.Length];
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)elf.Length) return found;
        for (int s = 0; s < shnum; s++)
        {
            var sh = elf.Slice((int)shoff + s * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[56..]);
            if (entsize < 24 || off + size > (ulong)elf.Length || link >= shnum) return found;
            var strSh = elf.Slice((int)shoff + (int)link * shentsize, 64);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]);
            if (strOff + strSize > (ulong)elf.Length) return found;
            var strings = elf.Slice((int)strOff, (int)strSize);
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = elf.Slice((int)(off + e), 24);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int i = 0; i < names.Length; i++)
                    if (found[i] == 0 && name.Length == names[i].Length && System.Text.Encoding.ASCII.GetString(name) == names[i]) found[i] = value;
            }
            return found;
        }
        return found;
    }
}
