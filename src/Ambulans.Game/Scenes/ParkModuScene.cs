using Ambulans.Engine;
using Ambulans.Game.Content.Parking;

namespace Ambulans.Game.Scenes;

/// <summary>The parking mode's scene: the lot beside the hospital, its levels and their select.</summary>
public sealed class ParkModuScene : ISceneDefinition
{
    public string Name => ParkModuSahnesi.SahneAdi;
    public void Build(SceneBuilder b) => ParkModuSahnesi.Build(b);
}
