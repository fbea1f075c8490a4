using System.Runtime.InteropServices;

namespace Ambulans.Backend.Raylib;

/// <summary>The few GL calls raylib does not offer, looked up once from the GL library the window uses.</summary>
internal static unsafe class Gl
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;

    private static bool _loaded;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, byte*> _getString;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    private static void Load()
    {
        _loaded = true;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GetProcAddress("glBlitFramebuffer");
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)GetProcAddress("glBindFramebuffer");
            _finish = (delegate* unmanaged<void>)GetProcAddress("glFinish");
            _flush = (delegate* unmanaged<void>)GetProcAddress("glFlush");
            _bindTexture = (delegate* unmanaged<int, uint, void>)GetProcAddress("glBindTexture");
            _texParameteri = (delegate* unmanaged<int, int, int, void>)GetProcAddress("glTexParameteri");
            _getString = (delegate* unmanaged<int, byte*>)GetProcAddress("glGetString");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The driver's renderer name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when GL cannot say.</summary>
    public static string RendererName()
    {
        if (!_loaded) Load();
        if (_getString == null) return "";
        const int Renderer = 0x1F01;
        var p = _getString(Renderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    /// <summary>
    /// Scales framebuffer <paramref name="fbo"/>'s colour onto the screen; false when GL cannot. A whole-number
    /// enlargement (each pixel to 2×2, 3×3…) repeats pixels: crisp, and on software GL about a millisecond quicker
    /// than filtering; any other ratio is filtered, where repeated pixels would come out uneven.
    /// </summary>
    public static bool Blit(uint fbo, int srcW, int srcH, int dstW, int dstH)
    {
        if (!_loaded) Load();
        if (_blitFramebuffer == null || _bindFramebuffer == null) return false;
        _bindFramebuffer(ReadFramebuffer, fbo);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, srcW, srcH, 0, 0, dstW, dstH, ColorBufferBit, WholeEnlargement(srcW, srcH, dstW, dstH) ? Nearest : Linear);
        _bindFramebuffer(Framebuffer, 0);
        return true;
    }

    private static bool WholeEnlargement(int srcW, int srcH, int dstW, int dstH) =>
        srcW > 0 && srcH > 0 && dstW % srcW == 0 && dstH % srcH == 0 && dstW / srcW == dstH / srcH;

    /// <summary>Makes a depth texture compare in the shader's lookups (a shadow sampler with filtering); false when GL cannot.</summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (!_loaded) Load();
        if (_bindTexture == null || _texParameteri == null) return false;
        const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessEqual = 0x0203;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, LessEqual);
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Hands the commands so far to GL without waiting: software GL starts drawing them on its threads meanwhile.</summary>
    public static void Flush()
    {
        if (!_loaded) Load();
        if (_flush != null) _flush();
    }

    /// <summary>True when framebuffers can be copied (<see cref="Blit"/>, <see cref="BlitDepth"/>).</summary>
    public static bool CanBlit
    {
        get
        {
            if (!_loaded) Load();
            return _blitFramebuffer != null && _bindFramebuffer != null;
        }
    }

    /// <summary>Copies the depth of one framebuffer into another of the same size.</summary>
    public static void BlitDepth(uint from, uint to, int size)
    {
        if (!CanBlit) return;
        const int DepthBufferBit = 0x0100, Nearest = 0x2600;
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, size, size, 0, 0, size, size, DepthBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Copies a rectangle of one framebuffer's colour (filtered when <paramref name="linear"/>) or depth
    /// (never filtered) into a rectangle of another; a rectangle half the size averages each 2×2 block.
    /// </summary>
    public static void BlitRegion(uint from, uint to, int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, bool depth, bool linear)
    {
        if (!CanBlit) return;
        const int DepthBufferBit = 0x0100;
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, depth ? DepthBufferBit : ColorBufferBit, !depth && linear ? Linear : Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Waits until GL has finished every command (benchmarks separate their phases with it).</summary>
    public static void Finish()
    {
        if (!_loaded) Load();
        if (_finish != null) _finish();
    }

    /// <summary>
    /// The context's version text ("2.1 Mesa …") when it is older than <paramref name="major"/>.<paramref name="minor"/>;
    /// null when it is new enough or cannot be asked.
    /// </summary>
    public static string? VersionBelow(int major, int minor)
    {
        if (!_loaded) Load();
        if (_getString == null) return null;
        const int GlVersion = 0x1F02;
        var p = _getString(GlVersion);
        if (p == null) return "?";
        var text = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
        int i = 0, ma = 0, mi = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i])) ma = ma * 10 + (text[i++] - '0');
        if (i < text.Length && text[i] == '.') i++;
        while (i < text.Length && char.IsAsciiDigit(text[i])) mi = mi * 10 + (text[i++] - '0');
        if (ma == 0) return null;
        return ma < major || (ma == major && mi < minor) ? text : null;
    }
}
