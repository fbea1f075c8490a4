using Ambulans.Engine;

namespace Ambulans.Game.CityLife;

/// <summary>On the sea's volume: once the ambulance has fallen in, the player's camera shows the underwater look.</summary>
public sealed class SualtiGecisi : Component
{
    public UnderwaterCameraFX efekt = null!;

    protected override void Start() => efekt.Enabled = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.AmbulansGorevTespitObj)) efekt.Enabled = true;
    }
}
