/*
 * Builds stunt track 3 by passing the scene's builder and the number 3 to StuntSahnesi.Build.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;

namespace Ambulans.Game.Scenes;

/// <summary>Stunt track 3: Dar Köprüler.</summary>
public sealed class StuntMap3Scene : ISceneDefinition
{
    public string Name => "StuntMap3";
    public void Build(SceneBuilder b) => StuntSahnesi.Build(b, 3);
}
