using Ambulans.Engine;

namespace Ambulans.Game.Parking;

/// <summary>A lock over a level card: while shown, the card cannot take the keyboard focus either.</summary>
public sealed class ParkKilitOrtusu : Component
{
    public Button? Kart;

    protected override void OnEnable() { if (Kart != null) Kart.Interactable = false; }
    protected override void OnDisable() { if (Kart != null) Kart.Interactable = true; }
}
