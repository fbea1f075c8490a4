using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// A traffic vehicle's contact volume. The player's vehicle or another traffic vehicle coming into it
/// stops the vehicle's node walker; only another traffic vehicle leaving it sets the walker going
/// again, so a vehicle the player ran into stays put until some traffic passes out of its volume.
/// </summary>
public sealed class TrafikCarpisma : Component
{
    protected override void Start() => GetComponent<MeshRenderer>()!.Enabled = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.AmbulansGorevTespitObj))
        {
            GetComponent<PedestrianController>()!.Enabled = false;
            Sounds.Play("TrafikKaza");
            Log.Info("Ambulans trafiğe koydu kaza oldu");
        }
        if (other.Object.CompareTag(Tags.TrafikArabalar))
        {
            GetComponent<PedestrianController>()!.Enabled = false;
            Log.Info("Trafik bir birine koydu");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.CompareTag(Tags.TrafikArabalar)) return;
        GetComponent<PedestrianController>()!.Enabled = true;
        Log.Info("Trafik bir birine koydu");
    }
}
