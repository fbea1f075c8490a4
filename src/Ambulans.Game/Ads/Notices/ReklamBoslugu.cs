using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Ads.Notices;

/// <summary>
/// Keeps a canvas's controls clear of the banners along the screen's edges: while a full-width banner
/// is on the screen at the top or the bottom, the canvas gives up that strip and shrinks its layout
/// evenly into the height that is left, so nothing of it slides under an advert or onto its neighbours.
/// </summary>
public sealed class ReklamBoslugu : Component
{
    private const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    public Canvas? Tuval;
    public UiRect? Hedef;
    private float _top = -1, _bottom = -1;

    protected override void LateUpdate()
    {
        if (Tuval == null || Hedef == null) return;
        float top = 0, bottom = 0;
        var banners = AdService.Of(Engine).Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (!banner.OnScreen || !banner.Size.FullWidth) continue;
            var h = banner.Size.HeightFor(ReferenceHeight);
            switch (banner.Position)
            {
                case AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight: top = MathF.Max(top, h); break;
                case AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight: bottom = MathF.Max(bottom, h); break;
            }
        }
        if (top == _top && bottom == _bottom) return;
        _top = top;
        _bottom = bottom;
        // The layout keeps its 720 reference rows in the height left: a smaller scale, insets in its units.
        var scale = MathF.Max(0.25f, (ReferenceHeight - top - bottom) / ReferenceHeight);
        Tuval.ReferenceSize = new Vector2(ReferenceWidth, ReferenceHeight / scale);
        Hedef.Stretch(0, top / scale, 0, bottom / scale);
    }
}
