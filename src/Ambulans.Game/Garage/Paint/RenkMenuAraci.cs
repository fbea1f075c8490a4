using Ambulans.Engine;

namespace Ambulans.Game.Garage.Paint;

/// <summary>
/// Paints the main menu's parked ambulance with the colour chosen in the garage, by the garage's own
/// table; an unchosen colour (0 or out of range) leaves the body's own material.
/// </summary>
public sealed class RenkMenuAraci : RenkTablosu
{
    public void Boya(SceneObject body)
    {
        ArabaKaportasi1 = body;
        ApplyStored();
    }
}
