using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// Plays the door-closing sound when a door-closing collider ("KapiKapanma") comes into its volume. A door
/// already standing shut in the volume when the scene starts has closed on nothing: the first physics
/// step, which only finds what is inside at the start, plays no sound.
/// </summary>
public sealed class SesTemasAlgilayicisi : Component
{
    private long _firstStep = -1;

    protected override void Start() => _firstStep = Physics.StepCount + 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.KapiKapanma)) return;
        if (Physics.StepCount <= _firstStep) return;
        Sounds.Play("KapiKapanmaSesi");
        Log.Info("Kapı Kapanma Sesi Çıktı");
    }
}
