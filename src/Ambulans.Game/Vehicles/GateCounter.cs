using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>Counts vehicles driving through the test ground's gate and logs each pass.</summary>
public sealed class GateCounter : Component
{
    public int Passes;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.AmbulansGorevTespitObj) return;
        Passes++;
        Log.Info("Kapıdan geçildi");
    }
}
