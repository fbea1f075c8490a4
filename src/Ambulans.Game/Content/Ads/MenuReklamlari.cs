using Ambulans.Engine;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Content.Ads;

/// <summary>The menu scene's adverts: the live manager, the banner, the store's cards and the garage's advert.</summary>
public sealed class MenuReklamlari : IAnaMenuContent
{
    public void Build(SceneBuilder b, AnaMenuParts menu)
    {
        var garage = b.Scene.FindIncludingInactive("GarajButon")?.GetComponent<Button>();
        AdPlacements.BuildMenu(b, menu.MagazaIcerik, menu.Canvas, garage);
    }
}
