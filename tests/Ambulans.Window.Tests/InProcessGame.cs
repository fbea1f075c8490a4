using Ambulans.Backend.Raylib;
using Ambulans.Engine;

namespace Ambulans.Window.Tests;

/// <summary>
/// The game's engine and a real 1280×720 window in the test process, drawing as fast as it can, stepped
/// by hand at 1/30 s a frame. Tests using it run in the in-process window collection.
/// </summary>
public sealed class InProcessGame : IDisposable
{
    public Engine.Engine Engine { get; }
    public RaylibBackend Backend { get; }

    public InProcessGame(int seed, Dictionary<string, int> profile)
    {
        Engine = new Engine.Engine(new EngineOptions { Seed = seed, PhysicsThreads = 1, Profile = profile });
        Engine.App.VSync = false;
        Engine.App.TargetFrameRate = -1;
        Engine.Scenes.Register("Bos", static _ => { });
        GameSetup.Register(Engine);
        Engine.Scenes.LoadImmediately("Bos");
        Backend = new RaylibBackend(Engine, new WindowOptions { Width = 1280, Height = 720 });
    }

    public void Step()
    {
        Backend.BeginFrame(Engine);
        Engine.BeginFrame(1f / 30f, Backend.Input);
        Backend.Render(Engine);
        Engine.EndFrame();
        Backend.EndFrame(Engine);
    }

    /// <summary>The same moment drawn again (the engine does not step), read back, with that frame's draw calls and triangles.</summary>
    public (RgbImage Image, int Draws, long Triangles) Redraw()
    {
        Backend.BeginFrame(Engine);
        Backend.Render(Engine);
        var image = Engine.Screen.Capture.ReadScreen();
        var result = (image, Backend.DrawCalls, Backend.Triangles);
        Backend.EndFrame(Engine);
        return result;
    }

    public void Dispose()
    {
        Backend.Dispose();
        Engine.Dispose();
    }
}
