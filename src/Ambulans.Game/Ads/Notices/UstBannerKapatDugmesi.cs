using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Profile;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads.Notices;

/// <summary>Shows the top banner's close button only while that banner is on the screen.</summary>
public sealed class UstBannerKapatDugmesi : Component
{
    public BannerTop? Banner;
    public SceneObject? Dugme;

    protected override void LateUpdate()
    {
        if (Dugme == null) return;
        var on = Banner != null && Banner.reklamObjesi != null && Banner.reklamObjesi.OnScreen;
        if (Dugme.ActiveSelf != on) Dugme.SetActive(on);
    }
}
