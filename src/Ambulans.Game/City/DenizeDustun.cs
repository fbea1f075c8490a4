using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>The sea's trigger volume: the ambulance falling in fails the run and stops game time.</summary>
public sealed class DenizeDustun : Component
{
    public SceneObject GorevBasarisizUI = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.AmbulansGorevTespitObj)) return;
        GorevBasarisizUI.SetActive(true);
        Time.TimeScale = 0f;
        Sounds.Play("DenizeDustunTelsiz");
        Log.Info("Denize düştüm");
    }
}
