/*
 * Builds stunt track 2 by passing the scene's builder and the number 2 to StuntSahnesi.Build.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;

namespace Ambulans.Game.Scenes;

/// <summary>Stunt track 2: Rampa Vadisi.</summary>
public sealed class StuntMap2Scene : ISceneDefinition
{
    public string Name => "StuntMap2";
    public void Build(SceneBuilder b) => StuntSahnesi.Build(b, 2);
}
