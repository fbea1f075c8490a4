/*
 * Builds stunt track 5 by passing the scene's builder and the number 5 to StuntSahnesi.Build.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;

namespace Ambulans.Game.Scenes;

/// <summary>Stunt track 5: Usta Parkuru.</summary>
public sealed class StuntMap5Scene : ISceneDefinition
{
    public string Name => "StuntMap5";
    public void Build(SceneBuilder b) => StuntSahnesi.Build(b, 5);
}
