using Ambulans.Engine;

namespace Ambulans;

/// <summary>Picks the backend and runs the game loop.</summary>
internal static class Launch
{
    public static void Configure(Ambulans.Engine.Engine engine, CliOptions opts)
    {
    }

    public static int Run(Ambulans.Engine.Engine engine, CliOptions opts, string firstScene)
    {
        engine.Scenes.LoadImmediately(firstScene);
        if (opts.Headless)
        {
            var frames = opts.Frames < 0 ? 600 : opts.Frames;
            for (int i = 0; i < frames && !engine.App.QuitRequested; i++) engine.Frame(1f / 60f);
            engine.Prefs.Flush();
            return 0;
        }
        using var backend = new Ambulans.Backend.Raylib.RaylibBackend(opts.Width, opts.Height, opts.Fullscreen);
        new GameHost(engine, backend).Run();
        return 0;
    }
}
