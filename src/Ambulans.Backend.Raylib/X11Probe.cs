/*
 * Finds out whether an OpenGL 3.3 core context can be created on the X display, and reports the
 * answer as null or as a Turkish message for the player. Problem opens the display and hands the
 * connection to GlProblem, which goes through GLX support, a framebuffer configuration, the
 * context-creation function and a trial context, returning at the first step that fails. A missing
 * libX11 or libGL shows up as an exception on the first call into it, so Problem turns those
 * exceptions into messages too.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// Asks the X display named by DISPLAY whether it answers and can give an OpenGL 3.3 core context, the
/// way the window will ask for one, before any window is made.
/// </summary>
internal static unsafe partial class X11Probe
{
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 1;

    public static string? Problem()
    {
        IntPtr display;
        // A null name makes Xlib read DISPLAY itself. The library is loaded on this first call, so
        // a missing libX11 throws here rather than at startup.
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Ekran açılamıyor: X11 kitaplığı (libX11) bulunamadı.";
        }
        if (display == IntPtr.Zero)
            return $"Ekran bulunamadı: \"{Environment.GetEnvironmentVariable("DISPLAY")}\" ekranına bağlanılamadı.";
        // The connection stays open for the life of the process: closing it after GL has been asked
        // leaves the GL library's per-display state behind, and the window's own connection then fails
        // now and then.
        try { return GlProblem(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "OpenGL kullanılamıyor: OpenGL kitaplığı (libGL) bulunamadı; oyun OpenGL 3.3 ister.";
        }
    }

    private static string? GlProblem(IntPtr display)
    {
        if (!GlxQueryExtension(display, out _, out _)) return "OpenGL kullanılamıyor: ekran GLX sunmuyor; oyun OpenGL 3.3 ister.";
        // GLX reads this as name and value pairs up to the closing 0, so a new pair must go before
        // it.
        int* attribs = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        var configs = GlxChooseFbConfig(display, XDefaultScreen(display), attribs, out int count);
        if (configs == IntPtr.Zero || count == 0) return "OpenGL kullanılamıyor: ekranın uygun bir OpenGL görüntü biçimi yok; oyun OpenGL 3.3 ister.";
        try
        {
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)GlxGetProcAddress("glXCreateContextAttribsARB");
            if (create == null) return "OpenGL kullanılamıyor: ekran sürücüsü OpenGL 3.3 bağlamı açamıyor.";
            // Same pair layout: major 3, minor 3, core profile, then the terminating 0.
            int* context = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
            // A refused context is an X error, which by default ends the process: catch it for the probe.
            var previous = XSetErrorHandler(&IgnoreError);
            IntPtr ctx;
            try
            {
                // Tries only the first configuration of the returned array, with no shared context
                // and direct rendering requested.
                ctx = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, context);
                // Xlib delivers errors asynchronously. Waiting for the server here makes a refusal
                // arrive while IgnoreError is still installed; without it the error could reach
                // the restored handler.
                XSync(display, 0);
            }
            finally { XSetErrorHandler(previous); }
            if (ctx == IntPtr.Zero) return "OpenGL kullanılamıyor: ekran sürücüsü OpenGL 3.3 sunmuyor.";
            GlxDestroyContext(display, ctx);
            return null;
        }
        finally { XFree(configs); }
    }

    /// <summary>
    /// Xlib calls this through a raw function pointer, so it must stay static with the C calling
    /// convention, and no exception may escape it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    /// <summary>
    /// Same native function, taking the pointer the other overload returned, so the previous
    /// handler can be put back; zero restores Xlib's default.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseFBConfig")]
    private static partial IntPtr GlxChooseFbConfig(IntPtr display, int screen, int* attribs, out int count);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GlxGetProcAddress(string name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXDestroyContext")]
    private static partial void GlxDestroyContext(IntPtr display, IntPtr context);
}
