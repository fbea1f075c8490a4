using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads;

/// <summary>
/// Adverts through the ad manager: the banner when its scene starts, and button handlers for a
/// full-screen advert, the garage's full-screen advert with its loading indicator, and a rewarded video.
/// </summary>
public sealed class ReklamGostermeButons : Component
{
    /// <summary>A loading indicator (scene link).</summary>
    public SceneObject Loading = null!;

    protected override void Start()
    {
        ReklamScript.BannerGoster(Engine);
        Log.Info("Banner Gösterildi");
    }

    public void TamEkranReklamGoster()
    {
        ReklamScript.InsterstitialGoster(Engine);
        Log.Info("Tam Ekran Reklam Gösterildi");
    }

    /// <summary>
    /// All four steps run in one frame: the manager's show returns at once and waits, if at all, in its
    /// own routine, so the indicator is off again before the next frame is drawn.
    /// </summary>
    public void GarajReklam()
    {
        Loading.SetActive(true);
        Log.Info("Garajın Tam Ekran Reklam Gösterildi");
        ReklamScript.InsterstitialGoster(Engine);
        Loading.SetActive(false);
    }

    public void OdulluVideoGoster()
    {
        ReklamScript.RewardedReklamGoster(Engine, RewardedReklamGosterildi);
        Log.Info("Ödüllü Video Gösterildi");
    }

    /// <summary>The reward callback handed to the manager; it grants nothing.</summary>
    public void RewardedReklamGosterildi(AdReward odul) => Log.Info("Ödül Verildi");
}
