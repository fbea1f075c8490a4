using Ambulans.Backend.Raylib;
using Ambulans.Engine;

namespace Ambulans;

/// <summary>Picks the backend and runs the game loop.</summary>
internal static class Launch
{
    public static void Configure(Ambulans.Engine.Engine engine, CliOptions opts)
    {
        // The simulated ad network: --ads-seed (else --seed), --ads-fail-rate, --ads-delay, --ads-slow-rate, --ads-video-seconds and its full-screen caps --ads-interval, --ads-grace, --ads-show-window.
        Ambulans.Game.Services.AdService.Install(engine, Ambulans.Game.Services.AdSimSettings.FromOptions(opts.Extra, opts.Seed, engine.Log));
    }

    public static int Run(Ambulans.Engine.Engine engine, CliOptions opts, string firstScene)
    {
        ScriptRunner? script = null;
        if (opts.Script != null)
        {
            try
            {
                var dir = Path.GetFullPath(opts.ScreenshotDir ?? Directory.GetCurrentDirectory());
                Directory.CreateDirectory(dir);
                script = ScriptRunner.Parse(File.ReadAllText(opts.Script), dir);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Betik okunamadı: {e.Message}");
                return 2;
            }
        }

        engine.App.Platform = new DesktopBrowser(engine.Log, open: script == null && !opts.Headless && !opts.Benchmark);
        engine.Scenes.LoadImmediately(firstScene);
        if (opts.Headless)
        {
            var frames = opts.HeadlessFrames;
            for (int i = 0; i < frames && !engine.App.QuitRequested; i++) engine.Frame(1f / 60f);
            engine.Prefs.Flush();
            return 0;
        }
        using var backend = new RaylibBackend(engine, new WindowOptions { Width = opts.Width, Height = opts.Height, Fullscreen = opts.Fullscreen });
        if (script != null)
        {
            script.Attach(engine, backend.QueueScreenshot);
            backend.InputOverride = script;
        }
        Action<string, DateTime> queueScreenshot = backend.QueueNewScreenshot;
        new GameHost(engine, backend) { AfterFrame = e => HostKeys.Handle(e, queueScreenshot) }.Run();
        if (script != null && script.Errors.Count > 0) return 3;
        return 0;
    }
}
