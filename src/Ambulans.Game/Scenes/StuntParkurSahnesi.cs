using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;

namespace Ambulans.Game.Scenes;

/// <summary>One stunt track's scene, "StuntMap1" to "StuntMap5", built from the track's own layout.</summary>
public sealed class StuntParkurSahnesi(int no) : ISceneDefinition
{
    public int No { get; } = no;
    public string Name { get; } = string.Create(CultureInfo.InvariantCulture, $"StuntMap{no}");
    public void Build(SceneBuilder b) => StuntSahnesi.Build(b, No);
}
