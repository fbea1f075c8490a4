/*
 * Builds stunt track 4 by passing the scene's builder and the number 4 to StuntSahnesi.Build.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;

namespace Ambulans.Game.Scenes;

/// <summary>Stunt track 4: Dönen Engeller.</summary>
public sealed class StuntMap4Scene : ISceneDefinition
{
    public string Name => "StuntMap4";
    public void Build(SceneBuilder b) => StuntSahnesi.Build(b, 4);
}
