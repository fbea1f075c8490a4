using Ambulans.Backend.Raylib;
using Ambulans.Engine;

namespace Ambulans;

/// <summary>Picks the backend and runs the game loop.</summary>
internal static class Launch
{
    private const long MaxScriptBytes = 64L * 1024 * 1024;

    public static void Configure(Ambulans.Engine.Engine engine, CliOptions opts)
    {
        // The simulated ad network: --ads-seed (else --seed), --ads-fail-rate, --ads-delay, --ads-slow-rate, --ads-video-seconds and its full-screen caps --ads-interval, --ads-grace, --ads-show-window.
        Ambulans.Game.Services.AdService.Install(engine, Ambulans.Game.Services.AdSimSettings.FromOptions(opts.Extra, opts.Seed, engine.Log));
        engine.App.ProcessorName = ProcessorName();
    }

    /// <summary>The processor's model name from the kernel's list (Linux), else the architecture.</summary>
    private static string ProcessorName()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var c and > 0) return line[(c + 1)..].Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>The --script file read, or null without one; false (the reason said) when it cannot be read.</summary>
    private static bool ReadScript(CliOptions opts, out ScriptRunner? script)
    {
        script = null;
        if (opts.Script == null) return true;
        try
        {
            var dir = Path.GetFullPath(opts.ScreenshotDir ?? Directory.GetCurrentDirectory());
            Directory.CreateDirectory(dir);
            // Only a regular file, and not without end (a script named /dev/zero or a pipe is an error, not a hang).
            script = ScriptRunner.Parse(BoundedFile.ReadAllText(opts.Script, MaxScriptBytes), dir);
            return true;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Betik okunamadı: {e.Message}");
            return false;
        }
    }

    private static void PrepareEngine(Ambulans.Engine.Engine engine, CliOptions opts, ScriptRunner? script)
    {
        engine.App.Platform = new DesktopBrowser(engine.Log, open: script == null && !opts.Headless && !opts.Benchmark);
        // In a window, a sound is made on a worker thread the first time it plays: the menu tune no longer
        // holds back the first frame, nor a radio clip a frame of the drive.
        engine.Audio.PrepareClipsInBackground = !opts.Headless;
    }

    // In a window the physics code is compiled on a worker meanwhile, not in the frame a car first hits something.
    private static void WarmUpPhysics() => _ = Task.Run(PhysicsWarmUp.Run);

    /// <summary>An engine set up on a worker and not to be used after all, let go once the worker is done with it.</summary>
    public static void LetGo(Task<(Ambulans.Engine.Engine Engine, FileLogSink Log)>? made)
    {
        if (made == null) return;
        ((IAsyncResult)made).AsyncWaitHandle.WaitOne();
        if (!made.IsCompletedSuccessfully) return;
        made.Result.Engine.Dispose();
        made.Result.Log.Dispose();
    }

    /// <summary>
    /// A window opened at once, while a worker (<paramref name="early"/>, begun already) sets up the engine
    /// and builds the first scene; the game runs in it when both are done. The engine and its log are the
    /// worker's until then.
    /// </summary>
    public static int RunEarly(CliOptions opts, EarlyStart early)
    {
        if (!ReadScript(opts, out var script))
        {
            early.Go(false, null);
            LetGo(early.Ready);
            return 2;
        }
        var prepared = WindowPreparation.Begin();
        early.Go(true, script);
        var ready = early.Ready;
        OpenedWindow window;
        try { window = RaylibBackend.OpenWindow(new WindowOptions { Width = opts.Width, Height = opts.Height, Fullscreen = opts.Fullscreen }, prepared); }
        catch (WindowStartException)
        {
            // No window: the engine is let go once the worker is done with it.
            LetGo(ready);
            throw;
        }
        var (e, fileLog) = ready.GetAwaiter().GetResult();
        using (fileLog)
        using (e)
        {
            using var backend = new RaylibBackend(e, window);
            // The physics code is compiled once the first picture is up: meanwhile it would only take the
            // processor from the start-up, and no car moves in the menu.
            return RunIn(e, backend, script, warmUpPhysicsAfterFirstFrame: true);
        }
    }

    /// <summary>
    /// The usual start's worker: the engine set up at once (while the display is still being asked), its
    /// first scene built once the window is sure to be tried (<see cref="Go"/>), with the scripted input.
    /// </summary>
    internal sealed class EarlyStart
    {
        private readonly TaskCompletionSource<(bool Build, ScriptRunner? Script)> _go = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public EarlyStart(CliOptions opts, Func<(Ambulans.Engine.Engine Engine, FileLogSink Log)> setUp, string firstScene)
        {
            Ready = Task.Run(() =>
            {
                var made = setUp();
                var (build, script) = _go.Task.GetAwaiter().GetResult();
                if (!build) return made;
                PrepareEngine(made.Engine, opts, script);
                made.Engine.Scenes.LoadImmediately(firstScene);
                return made;
            });
        }

        public Task<(Ambulans.Engine.Engine Engine, FileLogSink Log)> Ready { get; }

        /// <summary>Lets the worker build the first scene (<paramref name="build"/>), or stop after the set-up.</summary>
        public void Go(bool build, ScriptRunner? script) => _go.TrySetResult((build, script));
    }

    public static int Run(Ambulans.Engine.Engine engine, CliOptions opts, string firstScene)
    {
        if (!ReadScript(opts, out var script)) return 2;
        PrepareEngine(engine, opts, script);
        if (opts.Headless)
        {
            engine.Scenes.LoadImmediately(firstScene);
            var frames = opts.HeadlessFrames;
            for (int i = 0; i < frames && !engine.App.QuitRequested; i++) engine.Frame(1f / 60f);
            engine.Prefs.Flush();
            return 0;
        }
        WarmUpPhysics();
        // The first scene is built on a worker while the window opens and its fonts load: until the build
        // is done the engine is the worker's, and the window reads nothing of it but its vsync setting.
        var prepared = WindowPreparation.Begin();
        var built = Task.Run(() => engine.Scenes.LoadImmediately(firstScene));
        RaylibBackend opened;
        try { opened = new RaylibBackend(engine, new WindowOptions { Width = opts.Width, Height = opts.Height, Fullscreen = opts.Fullscreen }, built, prepared); }
        catch (WindowStartException)
        {
            // No window: the build finishes before the engine is let go.
            ((IAsyncResult)built).AsyncWaitHandle.WaitOne();
            throw;
        }
        using var backend = opened;
        return RunIn(engine, backend, script);
    }

    private static int RunIn(Ambulans.Engine.Engine engine, RaylibBackend backend, ScriptRunner? script, bool warmUpPhysicsAfterFirstFrame = false)
    {
        if (script != null)
        {
            script.Attach(engine, backend.QueueScreenshot);
            backend.InputOverride = script;
        }
        Action<string, DateTime> queueScreenshot = backend.QueueNewScreenshot;
        // A diagnostic run times every part of every frame and writes the table when it ends.
        var tracePath = Environment.GetEnvironmentVariable(FrameTrace.Variable);
        FrameTrace? trace = null;
        if (!string.IsNullOrEmpty(tracePath))
        {
            trace = new FrameTrace(() => engine.Scene.FindFirst<Ambulans.Game.Content.Ui.YuklemeEkraniIsareti>() != null,
                () => backend.GpuObjects.Meshes, () => engine.Scene, () => (backend.DrawCalls, backend.DrawnRenderers, backend.Triangles, backend.TextureViews));
            engine.Phases = trace;
            engine.Log.AddSink(trace);
        }
        bool warmPhysics = warmUpPhysicsAfterFirstFrame;
        new GameHost(engine, backend)
        {
            AfterFrame = e =>
            {
                if (warmPhysics) { warmPhysics = false; WarmUpPhysics(); }
                HostKeys.Handle(e, queueScreenshot);
            },
        }.Run();
        if (trace != null)
        {
            engine.Phases = null;
            try { trace.Write(tracePath!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"{tracePath}: {e.Message}"); }
        }
        if (script != null && script.Errors.Count > 0) return 3;
        return 0;
    }
}
