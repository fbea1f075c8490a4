/*
 * Builds stunt track 1 by passing the scene's builder and the number 1 to StuntSahnesi.Build.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;

namespace Ambulans.Game.Scenes;

/// <summary>Stunt track 1: Isınma Turu.</summary>
public sealed class StuntMap1Scene : ISceneDefinition
{
    public string Name => "StuntMap1";
    public void Build(SceneBuilder b) => StuntSahnesi.Build(b, 1);
}
