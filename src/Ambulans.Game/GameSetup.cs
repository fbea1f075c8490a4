using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;
using Ambulans.Game.Scenes;

namespace Ambulans.Game;

/// <summary>Wires the game into an engine: registers every scene the game defines.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens at launch.</summary>
    public const string FirstScene = "AnaMenu";

    /// <summary>
    /// Registers the game's scenes: the menu, the city, the five stunt tracks, the parking lot, the driving test ground,
    /// the renderer's test scene and the benchmark's bootstrap scene. A new scene is added here.
    /// </summary>
    public static void Register(Ambulans.Engine.Engine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(new AnaMenuScene());
        scenes.Register(new SehirSahnesiScene());
        for (int no = 1; no <= StuntParkurlari.Hepsi.Count; no++) scenes.Register(new StuntParkurSahnesi(no));
        scenes.Register(new ParkModuScene());
        scenes.Register(new TestAlaniScene());
        scenes.Register(new RenderTestScene());
        scenes.Register(new OlcumSahnesi());
    }
}
