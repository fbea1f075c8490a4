namespace Ambulans.Game.Garage;

/// <summary>Paints the driving scene's vehicle body once, with the colour stored in the garage.</summary>
public sealed class RenkOyunIci : RenkTablosu
{
    protected override void Start() => ApplyStored();
}
