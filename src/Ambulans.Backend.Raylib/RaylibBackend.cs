using Ambulans.Engine;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>How the window starts.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>
    /// Multisampled edges on the screen. Off by default: under software GL it costs more than the
    /// whole world at the lower levels.
    /// </summary>
    public bool Msaa { get; set; }
    public bool Hidden { get; set; }
    public string Title { get; set; } = "Ambulans";
}

/// <summary>The window could not be opened; the message says why, in one line for the player.</summary>
public sealed class WindowStartException(string message) : Exception(message);

/// <summary>The desktop window: drawing, input and screen capture through Raylib-cs.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibInput _input;
    private readonly Ambulans.Engine.Engine _engine;
    private readonly GpuRenderer _gpu;
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;
    private readonly RaylibAudioOutput _audio;
    private readonly List<string> _screenshotQueue = new();
    private readonly List<(string Folder, DateTime Pressed)> _newScreenshots = new();
    private bool _vsync;
    private bool _scaledBlitWarm;
    private Scene? _lastScene;
    private int _targetFps = int.MinValue;
    private bool _fullscreen;
    private int _windowedW, _windowedH;

    /// <param name="sceneBuilt">
    /// The first scene being built on another thread: the window opens and the fonts load meanwhile, and
    /// nothing of the engine is touched until it is done.
    /// </param>
    /// <param name="prepared">The window's work begun before it opened (<see cref="WindowPreparation.Begin"/>).</param>
    public RaylibBackend(Ambulans.Engine.Engine engine, WindowOptions? options = null, Task? sceneBuilt = null, WindowPreparation? prepared = null)
        : this(engine, OpenWindow(options ?? new WindowOptions(), engine.App.VSync, prepared, warmScaledBlit: true), sceneBuilt, prepareMeshes: sceneBuilt != null)
    {
    }

    /// <summary>The game in a window opened before its engine was made (<see cref="OpenWindow(WindowOptions, WindowPreparation?)"/>), its first scene built.</summary>
    public RaylibBackend(Ambulans.Engine.Engine engine, OpenedWindow window) : this(engine, window, null, prepareMeshes: true)
    {
    }

    private RaylibBackend(Ambulans.Engine.Engine engine, OpenedWindow window, Task? sceneBuilt, bool prepareMeshes)
    {
        _engine = engine;
        var options = window.Options;
        _vsync = window.VSync;
        _input = window.Input;
        _fonts = window.Fonts;
        _scaledBlitWarm = window.ScaledBlitWarm;
        if (!_input.MouseEvents) engine.Log.Warning("Fare düğmeleri olay olarak okunamıyor; her karede durumları okunuyor");
        sceneBuilt?.GetAwaiter().GetResult();
        // The scene's meshes are made ready on workers while the audio opens and the first frame's update runs.
        var meshes = prepareMeshes ? GpuResources.Prepare(engine.Scene) : null;
        _audio = window.AudioDevice != null ? new RaylibAudioOutput(engine, window.AudioDevice.GetAwaiter().GetResult()) : new RaylibAudioOutput(engine);
        _windowedW = options.Width; _windowedH = options.Height;
        _gpu = new GpuRenderer(engine, Probe, meshes);
        _ui = new UiRenderer(_fonts);
        engine.Screen.Capture = new RaylibScreenCapture();
        engine.Screen.GraphicsRenderer = Gl.RendererName();
        if (options.Fullscreen) ToggleFullscreen();
        ApplyPacing();
        BeginFrame(engine);
    }

    /// <summary>
    /// Opens the window with its input and fonts, before there is an engine: the engine's own vsync setting
    /// (on unless the player turned it off) is applied with the first frame.
    /// </summary>
    public static OpenedWindow OpenWindow(WindowOptions options, WindowPreparation? prepared = null) => OpenWindow(options, vsync: true, prepared, warmScaledBlit: false);

    private static OpenedWindow OpenWindow(WindowOptions options, bool vsync, WindowPreparation? prepared, bool warmScaledBlit)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        R.SetConfigFlags(flags);
        if (DisplayProblem() is { } noDisplay) throw new WindowStartException(noDisplay);
        // Raylib's own start-up complaints are several lines each; the one line below says it for the player.
        R.SetTraceLogLevel(TraceLogLevel.None);
        R.InitWindow(options.Width, options.Height, options.Title);
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!R.IsWindowReady())
            throw new WindowStartException("Pencere açılamadı: OpenGL 3.3 destekleyen bir ekran sürücüsü bulunamadı. Pencere olmadan çalıştırmak için: --headless");
        if (Gl.VersionBelow(3, 3) is { } glVersion)
        {
            R.CloseWindow();
            throw new WindowStartException($"Pencere açılamadı: ekran sürücüsü OpenGL {glVersion} sunuyor, oyun 3.3 ister. Pencere olmadan çalıştırmak için: --headless");
        }
        var made = prepared?.Window.GetAwaiter().GetResult();
        AppIcon.SetOnWindow(made?.Icon);
        // Escape is the game's pause key, not a way out of the window.
        R.SetExitKey(KeyboardKey.Null);
        R.SetWindowMinSize(320, 240);
        // After the window exists: the mouse events are taken from it.
        var input = made is { } m ? new RaylibInput(m.Mouse) : new RaylibInput();
        // While the fonts and the scene are still being made on their workers. The usual start leaves it for a
        // frame under a loading screen: its first frame draws the world at the window's size, and the ~0.1 s
        // this takes under software GL would be spent after the engine is ready.
        if (warmScaledBlit) WarmScaledBlit();
        var fonts = prepared != null ? new FontSet(prepared.Fonts.GetAwaiter().GetResult()) : new FontSet(FontFolder());
        return new OpenedWindow(options, vsync, input, fonts, prepared?.AudioDevice) { ScaledBlitWarm = warmScaledBlit };
    }

    /// <summary>
    /// Software GL builds the shaders of a scaled framebuffer copy the first time it is asked for one, which
    /// is the end of the first frame when the world is drawn below the window's size. A tiny copy asked for
    /// while the workers are still busy, or under a loading screen, has them built before a frame needs them;
    /// what it leaves on the back buffer is cleared.
    /// </summary>
    private static void WarmScaledBlit()
    {
        // Sizes that are not powers of two, as the world's target is not: software GL builds other shaders for those.
        var rt = R.LoadRenderTexture(12, 10);
        R.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        R.BeginTextureMode(rt);
        R.ClearBackground(Raylib_cs.Color.Black);
        R.EndTextureMode();
        // A filtered enlargement and a 2×2 repeat of pixels: each has shaders of its own.
        Gl.Blit(rt.Id, 12, 10, 18, 15);
        Gl.Blit(rt.Id, 12, 10, 24, 20);
        R.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        R.UnloadRenderTexture(rt);
    }

    /// <summary>
    /// Why no window can be opened here, or null when a display is there to try: on Linux and the BSDs a
    /// window needs an X11 or Wayland display named in the environment.
    /// </summary>
    public static string? DisplayProblem() => DisplayCheck.Value;

    /// <summary>A display to try is named (or needs no name here): <see cref="DisplayProblem"/> without asking it anything.</summary>
    public static bool DisplayNamed() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    // Asked once per process: the program asks before it sets anything up, the window again when it is made.
    private static readonly Lazy<string?> DisplayCheck = new(CheckDisplay);

    private static string? CheckDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        const string headless = " Pencere olmadan çalıştırmak için: --headless";
        if (!DisplayNamed()) return "Ekran bulunamadı (DISPLAY boş): pencere açılamıyor." + headless;
        // Raylib goes on after a failed window and crashes in its GL set-up, so the display and its GL are
        // tried here first, with the same libraries the window will use.
        return X11Probe.Problem() is { } why ? why + headless : null;
    }

    /// <summary>Replaces the window's input (a scripted run wraps it).</summary>
    public IInputSource? InputOverride { get; set; }
    public IInputSource Input => InputOverride ?? _input;
    /// <summary>The window's own keyboard, mouse and gamepad.</summary>
    public IInputSource WindowInput => _input;
    public bool ShouldClose => R.WindowShouldClose();
    public double Now => R.GetTime();
    public int DrawCalls => _gpu.DrawCalls;
    /// <summary>Triangles submitted in the last frame (instances counted).</summary>
    public long Triangles => _gpu.Triangles;
    /// <summary>Benchmarks' switches and figures (the game never sets them).</summary>
    public RenderProbe Probe { get; } = new();
    /// <summary>Meshes and texture cameras' targets on the GPU now (the soak benchmark watches them).</summary>
    public (int Meshes, int Targets) GpuObjects => _gpu.GpuObjects;

    public int DrawnRenderers => _gpu.DrawnRenderers;
    /// <summary>Views drawn into textures in the last frame (map views, previews).</summary>
    public int TextureViews => _gpu.TextureViews;

    /// <summary>Saves a PNG of the finished frame at the end of this frame's drawing.</summary>
    public void QueueScreenshot(string path) => _screenshotQueue.Add(path);

    /// <summary>A screenshot into a folder, named by the time of the key press and never over an earlier one; saved with the next frame drawn.</summary>
    public void QueueNewScreenshot(string folder, DateTime pressed) => _newScreenshots.Add((folder, pressed));

    public void BeginFrame(Ambulans.Engine.Engine engine)
    {
        if (engine.Screen.FullscreenRequested) { engine.Screen.FullscreenRequested = false; ToggleFullscreen(); }
        if (engine.Screen.ModeRequested is { } mode) { engine.Screen.ModeRequested = null; SetMode(mode); }
        engine.Screen.Width = Math.Max(1, R.GetScreenWidth());
        engine.Screen.Height = Math.Max(1, R.GetScreenHeight());
        engine.Screen.Fullscreen = _fullscreen;
        ApplyPacing();
    }

    private void ApplyPacing()
    {
        var app = _engine.App;
        if (app.VSync != _vsync)
        {
            _vsync = app.VSync;
            if (_vsync) R.SetWindowState(ConfigFlags.VSyncHint); else R.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int target = app.EffectiveFrameRate;
        if (target != _targetFps)
        {
            _targetFps = target;
            // 0 or less: as fast as the display allows; very high values end up the same.
            R.SetTargetFPS(_targetFps > 0 ? _targetFps : 0);
        }
    }

    public void Render(Ambulans.Engine.Engine engine)
    {
        R.BeginDrawing();
        int w = R.GetRenderWidth(), h = R.GetRenderHeight();
        var probe = Probe;
        bool ui = probe.DrawUi;
        double t0 = R.GetTime();
        // Changed UI panels are redrawn into their atlas first, so they are done by the time they are shown.
        if (ui) _ui.Prepare(engine);
        bool covered = ui && UiRenderer.CoversScreen(engine, w, h);
        // Under a loading screen a moment spent on it is not seen; not in a scene's first frame, which sends
        // the whole scene to the GPU.
        if (covered && !_scaledBlitWarm && engine.Scene == _lastScene) { WarmScaledBlit(); _scaledBlitWarm = true; }
        _lastScene = engine.Scene;
        _gpu.Render(w, h, covered);
        probe.Finish();
        double t1 = R.GetTime();
        // Panels are copied pixel for pixel only where the UI's pixels are the framebuffer's.
        if (ui) _ui.Draw(engine, probe.FetchPanels && w == R.GetScreenWidth() && h == R.GetScreenHeight() ? h : 0);
        probe.Finish();
        double t2 = R.GetTime();
        engine.Screen.DrawCalls = _gpu.DrawCalls;
        engine.Screen.Triangles = _gpu.Triangles;
        probe.WorldSeconds += t1 - t0; probe.UiSeconds += t2 - t1;
        if (engine.Debug.Enabled) DrawDebugStats();
        if (R.GetTime() < _savedNoticeUntil) DrawSavedNotice(w, h);
        if (_screenshotQueue.Count > 0)
        {
            for (int i = 0; i < _screenshotQueue.Count; i++) SaveScreenshot(_screenshotQueue[i]);
            _screenshotQueue.Clear();
        }
        if (_newScreenshots.Count > 0)
        {
            for (int i = 0; i < _newScreenshots.Count; i++) SaveNewScreenshot(_newScreenshots[i].Folder, _newScreenshots[i].Pressed);
            _newScreenshots.Clear();
        }
    }

    // F12: a new file every time; two presses in one second get "_2", "_3" after the time.
    private void SaveNewScreenshot(string folder, DateTime now)
    {
        var stem = "Ambulans_" + now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            var img = _engine.Screen.Capture.ReadScreen();
            var path = ScreenshotFiles.WriteNew(folder, stem, img.EncodePng());
            _engine.Log.Info($"Ekran görüntüsü kaydedildi: {path}");
            // The player's own shot: a short notice on screen says it was kept (drawn after the capture).
            _savedNoticeUntil = R.GetTime() + 2.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Ekran görüntüsü kaydedilemedi: {Path.Combine(folder, stem)}.png: {e.Message}");
        }
    }

    private double _savedNoticeUntil = -1;
    private const string SavedNotice = "Ekran görüntüsü kaydedildi";

    private void DrawSavedNotice(int w, int h)
    {
        float size = MathF.Max(16f, h / 720f * 22f);
        var face = _fonts.Pick(size, bold: true);
        float tw = face.Measure(SavedNotice, size);
        float pw = tw + size * 1.6f, ph = size * 2f;
        var rect = new Raylib_cs.Rectangle((w - pw) / 2f, h * 0.22f, pw, ph);
        R.DrawRectangleRounded(rect, 0.5f, 8, new Raylib_cs.Color(10, 20, 40, 210));
        face.Draw(SavedNotice, new System.Numerics.Vector2(rect.X + size * 0.8f, rect.Y + (ph - size) / 2f), size, Raylib_cs.Color.White);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = _engine.Screen.Capture.ReadScreen();
            File.WriteAllBytes(path, img.EncodePng());
            _engine.Log.Info($"Ekran görüntüsü kaydedildi: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Ekran görüntüsü kaydedilemedi: {path}: {e.Message}");
        }
    }

    private readonly char[] _statBuf = new char[96];

    private void DrawDebugStats()
    {
        // "Anlık FPS 60  çizim 123  nesne 456" without allocating. The rate of the last frame alone, so it
        // differs from the HUD's counter, which counts frames over its own interval.
        int n = 0;
        Append(_statBuf, ref n, "Anlık FPS ");
        AppendInt(_statBuf, ref n, (int)MathF.Round(1f / MathF.Max(R.GetFrameTime(), 1e-4f)));
        Append(_statBuf, ref n, "  çizim ");
        AppendInt(_statBuf, ref n, _gpu.DrawCalls);
        Append(_statBuf, ref n, "  nesne ");
        AppendInt(_statBuf, ref n, _gpu.DrawnRenderers);
        var face = _fonts.Pick(18, bold: true);
        R.DrawRectangle(8, 8, (int)face.Measure(_statBuf.AsSpan(0, n), 18) + 16, 28, new Raylib_cs.Color(10, 20, 40, 170));
        face.Draw(_statBuf.AsSpan(0, n), new System.Numerics.Vector2(16, 12), 18, Raylib_cs.Color.White);
    }

    private static void Append(char[] buf, ref int n, string s) { foreach (var c in s) if (n < buf.Length) buf[n++] = c; }

    private static void AppendInt(char[] buf, ref int n, int v)
    {
        if (v.TryFormat(buf.AsSpan(n), out int written, default, System.Globalization.CultureInfo.InvariantCulture)) n += written;
    }

    // The window mode the settings ask for: exclusive fullscreen, borderless over the desktop, or a window.
    private void SetMode(WindowMode mode)
    {
        bool exclusive = R.IsWindowFullscreen();
        if (mode == WindowMode.Fullscreen)
        {
            if (_fullscreen) ToggleFullscreen();
            if (!exclusive)
            {
                _windowedW = R.GetScreenWidth(); _windowedH = R.GetScreenHeight();
                int monitor = R.GetCurrentMonitor();
                R.SetWindowSize(R.GetMonitorWidth(monitor), R.GetMonitorHeight(monitor));
                R.ToggleFullscreen();
            }
            return;
        }
        if (exclusive) { R.ToggleFullscreen(); R.SetWindowSize(_windowedW, _windowedH); }
        if ((mode == WindowMode.Borderless) != _fullscreen) ToggleFullscreen();
    }

    private void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            _windowedW = R.GetScreenWidth(); _windowedH = R.GetScreenHeight();
            R.ToggleBorderlessWindowed();
            _fullscreen = true;
        }
        else
        {
            R.ToggleBorderlessWindowed();
            R.SetWindowSize(_windowedW, _windowedH);
            _fullscreen = false;
        }
    }

    public void EndFrame(Ambulans.Engine.Engine engine) { R.EndDrawing(); _audio.Update(); }

    public void Dispose()
    {
        _audio.Dispose();
        _gpu.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
        R.CloseWindow();
    }

    /// <summary>The bundled fonts: next to the program, else in the source tree's assets folder.</summary>
    internal static string FontFolder()
    {
        var baseDir = AppContext.BaseDirectory;
        var direct = Path.Combine(baseDir, "assets", "fonts");
        if (File.Exists(Path.Combine(direct, "DejaVuSans.ttf"))) return direct;
        for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(p, "DejaVuSans.ttf"))) return p;
        }
        return direct;
    }
}

/// <summary>
/// What the window needs that needs no window (the fonts' glyphs, rasterised), begun on a worker before
/// the window opens so that opening it does not wait for them.
/// </summary>
public sealed class WindowPreparation
{
    internal Task<FontSet.Raster?> Fonts { get; }
    /// <summary>The sound device being opened: null when it is, else the warning to log.</summary>
    internal Task<string?> AudioDevice { get; }
    /// <summary>The window's icon and where GLFW's mouse functions are: small, but no longer on the window's way.</summary>
    internal Task<(byte[] Icon, GlfwMouseEvents.Functions? Mouse)> Window { get; }

    private WindowPreparation(Task<FontSet.Raster?> fonts, Task<string?> audioDevice, Task<(byte[] Icon, GlfwMouseEvents.Functions? Mouse)> window)
    {
        Fonts = fonts;
        AudioDevice = audioDevice;
        Window = window;
    }

    public static WindowPreparation Begin()
    {
        // Raylib's information lines stay unsaid from the start, as they are once a window is open.
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        return new(Task.Run(() => FontSet.Rasterise(RaylibBackend.FontFolder())), Task.Run(RaylibAudioOutput.OpenDevice),
            Task.Run(() => (AppIcon.Pixels(AppIcon.WindowSize), GlfwMouseEvents.Locate())));
    }
}

/// <summary>An open window with its input and fonts, not yet drawing any engine (<see cref="RaylibBackend.OpenWindow(WindowOptions, WindowPreparation?)"/>).</summary>
public sealed class OpenedWindow
{
    internal OpenedWindow(WindowOptions options, bool vsync, RaylibInput input, FontSet fonts, Task<string?>? audioDevice)
    {
        Options = options;
        VSync = vsync;
        Input = input;
        Fonts = fonts;
        AudioDevice = audioDevice;
    }

    /// <summary>The sound device opened meanwhile (<see cref="WindowPreparation.AudioDevice"/>), or null: opened with the engine.</summary>
    internal Task<string?>? AudioDevice { get; }

    internal WindowOptions Options { get; }
    internal bool VSync { get; }
    internal RaylibInput Input { get; }
    internal FontSet Fonts { get; }
    /// <summary>The scaled copy's shaders were built while the window opened.</summary>
    internal bool ScaledBlitWarm { get; init; }
}

/// <summary>Screenshot files that never replace one another.</summary>
public static class ScreenshotFiles
{
    /// <summary>
    /// Writes <paramref name="png"/> as <c>stem.png</c> in <paramref name="folder"/>, or <c>stem_2.png</c>,
    /// <c>stem_3.png</c>… when that name is taken; the file is created new, so an existing one (or a link
    /// at its name) is never written through. Returns the path written.
    /// </summary>
    public static string WriteNew(string folder, string stem, byte[] png)
    {
        Directory.CreateDirectory(folder);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + ".png" : stem + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
            FileStream f;
            try { f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (File.Exists(path) || new FileInfo(path).LinkTarget != null)
            {
                if (n >= 10_000) throw;
                continue;
            }
            using (f) f.Write(png);
            return path;
        }
    }
}

/// <summary>Reads the back buffer (the frame being drawn) into an RGB image.</summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    public RgbImage ReadScreen()
    {
        // Whatever is still batched must reach the frame before it is read.
        Rlgl.DrawRenderBatchActive();
        var img = R.LoadImageFromScreen();
        try
        {
            var result = new RgbImage(Math.Max(1, img.Width), Math.Max(1, img.Height));
            var src = (byte*)img.Data;
            var dst = result.Pixels;
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++)
            {
                dst[i * 3] = src[i * 4];
                dst[i * 3 + 1] = src[i * 4 + 1];
                dst[i * 3 + 2] = src[i * 4 + 2];
            }
            return result;
        }
        finally { R.UnloadImage(img); }
    }
}
