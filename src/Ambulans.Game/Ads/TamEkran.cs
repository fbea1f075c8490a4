using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads;

/// <summary>One full-screen advert per scene visit, straight from the network; it does not retry.</summary>
public sealed class TamEkran : Component
{
    /// <summary>The placement's full-screen ad unit (configuration value).</summary>
    public string interstitialKimligi = "";
    public AdInterstitial? reklamObjesi;

    protected override void Start()
    {
        reklamObjesi = AdService.Of(Engine).CreateInterstitial(interstitialKimligi);
        reklamObjesi.LoadAd(new AdRequestBuilder().Build());
    }

    /// <summary>Shows the advert without asking whether it has loaded; a new one comes only with the next visit.</summary>
    public void ReklamGoster()
    {
        reklamObjesi!.Show();
        Log.Info("Tam Ekran Reklam Gösterildi");
    }

    // Released with its scene; one on the screen stays until the player closes it.
    protected override void OnDestroy()
    {
        reklamObjesi?.Destroy();
        reklamObjesi = null;
    }
}
