using Ambulans.Engine;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Content.Visualiser;

/// <summary>Puts the spectrum ring and its settings panel into the main menu.</summary>
public sealed class SpektrumMenuIcerigi : IAnaMenuContent
{
    public int Order => 100;
    public void Build(SceneBuilder b, AnaMenuParts menu)
    {
        var analyzer = SpektrumMenu.Build(b, menu.Menu.HakkindaUI);
        // The garage camera orbits low over the ring: its bars would stand between it and the vehicle on show.
        menu.GarajIcerik.AddComponent(new ArkaPaneliGizle { Gizlenen = analyzer.Object });
    }
}
