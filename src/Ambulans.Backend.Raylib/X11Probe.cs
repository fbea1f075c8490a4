using System.Runtime.InteropServices;

namespace Ambulans.Backend.Raylib;

/// <summary>Asks the X display named by DISPLAY whether it answers and offers OpenGL, before a window is made.</summary>
internal static partial class X11Probe
{
    public static string? Problem()
    {
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Ekran açılamıyor: X11 kitaplığı (libX11) bulunamadı.";
        }
        if (display == IntPtr.Zero)
            return $"Ekran bulunamadı: \"{Environment.GetEnvironmentVariable("DISPLAY")}\" ekranına bağlanılamadı.";
        try
        {
            try
            {
                if (!GlxQueryExtension(display, out _, out _)) return "OpenGL kullanılamıyor: ekran GLX sunmuyor (OpenGL 3.3 gerekir).";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "OpenGL kullanılamıyor: OpenGL kitaplığı (libGL) bulunamadı (OpenGL 3.3 gerekir).";
            }
            return null;
        }
        finally { XCloseDisplay(display); }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
