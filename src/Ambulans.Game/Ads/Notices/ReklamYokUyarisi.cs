using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads.Notices;

/// <summary>
/// Tells the player when an advert they asked for did not come up: a short note over the store a
/// moment after the press (once the manager has stopped waiting for it), instead of a button that
/// seems to do nothing. A rewarded video whose request failed is asked for again, so "try again"
/// can work without leaving the store.
/// </summary>
public sealed class ReklamYokUyarisi : Component
{
    /// <summary>The note (scene link); shown for <see cref="GosterimSuresi"/> seconds.</summary>
    public SceneObject Uyari = null!;
    /// <summary>The store's rewarded video, asked for again after a failed load (scene link).</summary>
    public ReklamRewardedVideo? OdulluVideo;
    public float GosterimSuresi = 3f;

    private int _gosterimSayisi;
    private float _kontrolZamani = -1f;
    private float _gizlemeZamani = -1f;

    /// <summary>Looks, <paramref name="bekleme"/> seconds from now, whether an advert has been shown since.</summary>
    public void Izle(float bekleme)
    {
        _gosterimSayisi = AdService.Of(Engine).DisplayCount;
        _kontrolZamani = Time.RealtimeSinceStartup + bekleme;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (_kontrolZamani >= 0f && now >= _kontrolZamani)
        {
            _kontrolZamani = -1f;
            var ads = AdService.Of(Engine);
            if (ads.DisplayCount == _gosterimSayisi && ads.Displayed == null)
            {
                Uyari.SetActive(true);
                _gizlemeZamani = now + GosterimSuresi;
                if (OdulluVideo != null && ads.RewardedVideo.LoadState == AdLoadState.Failed)
                    OdulluVideo.YeniReklamAl(this, EventArgs.Empty);
            }
        }
        if (_gizlemeZamani >= 0f && now >= _gizlemeZamani)
        {
            _gizlemeZamani = -1f;
            Uyari.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        // Leaving the store drops a pending check and the note with it.
        _kontrolZamani = -1f;
        _gizlemeZamani = -1f;
        if (Uyari != null) Uyari.SetActive(false);
    }
}
