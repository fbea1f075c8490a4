using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads;

/// <summary>A banner at the top of the screen, straight from the network, shown as its scene starts.</summary>
public sealed class BannerTop : Component
{
    /// <summary>The top-banner ad unit (configuration value).</summary>
    public string bannerKimligi = "";
    public AdBanner? reklamObjesi;

    protected override void Start()
    {
        reklamObjesi = AdService.Of(Engine).CreateBanner(bannerKimligi, AdSize.SmartBanner, AdPosition.Top);
        reklamObjesi.LoadAd(new AdRequestBuilder().Build());
        // Shown at once: it appears when the load finishes.
        reklamObjesi.Show();
        Log.Info("Banner BOTTOM Reklam Gösterildi");
    }

    public void BannerKaldirTop() => reklamObjesi?.Hide();

    // The banner belongs to this placement: it must not stay over the next scene or pile up per visit.
    protected override void OnDestroy()
    {
        reklamObjesi?.Destroy();
        reklamObjesi = null;
    }
}
