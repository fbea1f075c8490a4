using Ambulans.Engine;

namespace Ambulans.Game;

/// <summary>Plays the door-closing sound when a door-closing collider ("KapiKapanma") comes into its volume.</summary>
public sealed class SesTemasAlgilayicisi : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.KapiKapanma)) return;
        Sounds.Play("KapiKapanmaSesi");
        Log.Info("Kapı Kapanma Sesi Çıktı");
    }
}
