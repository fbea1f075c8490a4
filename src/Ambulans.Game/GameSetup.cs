using System.Reflection;
using Ambulans.Engine;

namespace Ambulans.Game;

/// <summary>Wires the game into an engine: registers every scene the game defines.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens at launch.</summary>
    public const string FirstScene = "AnaMenu";

    /// <summary>Registers every <see cref="ISceneDefinition"/> of the game assembly.</summary>
    public static void Register(Ambulans.Engine.Engine engine)
    {
        foreach (var t in typeof(GameSetup).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(ISceneDefinition).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            engine.Scenes.Register((ISceneDefinition)Activator.CreateInstance(t)!);
        }
    }
}
