using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Stunt;

/// <summary>
/// A lock shown over a track card: while it is shown the card's button cannot take the keyboard focus
/// either (the pointer's presses the lock's own image takes).
/// </summary>
public sealed class StuntKilitOrtusu : Component
{
    public Button? Kart;

    protected override void OnEnable() { if (Kart != null) Kart.Interactable = false; }
    protected override void OnDisable() { if (Kart != null) Kart.Interactable = true; }
}
