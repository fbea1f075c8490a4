using Ambulans.Engine;

namespace Ambulans.Game.Stunt;

/// <summary>A checkpoint's trigger volume across the road: tells the track when the player's detector passes it.</summary>
public sealed class StuntKontrolNoktasi : Component
{
    public StuntGeriDonus Parkur = null!;
    /// <summary>1 for the first checkpoint after the start.</summary>
    public int Sira;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.AmbulansGorevTespitObj) return;
        Parkur.NoktayaUlasildi(Sira);
    }
}
