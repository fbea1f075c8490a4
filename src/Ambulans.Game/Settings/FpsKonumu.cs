using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>Puts the driving HUD's frame-rate counter where the player chose: under the coins (as built) or left of the pause button.</summary>
public sealed class FpsKonumu : Component
{
    protected override void Start()
    {
        if (Prefs.GetInt(ProfileKeys.FPSKonumu) != 1) return;
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var size = rect.OffsetMax - rect.OffsetMin;
        // Top right, clear of the pause button (72 px wide, 20 px in).
        rect.Place(new Vector2(1, 0), size, new Vector2(-20 - 72 - 12, 20), new Vector2(1, 0));
    }
}
