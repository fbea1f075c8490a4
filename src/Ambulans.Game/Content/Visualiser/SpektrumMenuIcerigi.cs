using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Content.Visualiser;

/// <summary>Puts the spectrum ring into the main menu and its steppers on the settings' "Gelişmiş" page.</summary>
public sealed class SpektrumMenuIcerigi : IAnaMenuContent
{
    public void Build(SceneBuilder b, AnaMenuParts menu)
    {
        var page = menu.Ayarlar?.AddPage(b, "GelismisUI", "Gelişmiş", UiIcon.Gear);
        var analyzer = SpektrumMenu.Build(b, page);
        // The garage camera orbits low over the ring: its bars would stand between it and the vehicle on show.
        menu.GarajIcerik.AddComponent(new ArkaPaneliGizle { Gizlenen = analyzer.Object });
    }
}
