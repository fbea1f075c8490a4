using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// A prop that, pressed with the pointer, plays its impact clip and drops out of kinematic mode, so
/// gravity and collisions take it over from then on. Every press plays the clip again, over the last.
/// </summary>
public sealed class TiklaPatlat : Component
{
    public AudioClip impact = null!;
    public AudioSource audioSource = null!;
    /// <summary>The rigid body a press releases: the prop's own unless the scene links another.</summary>
    public Rigidbody rb = null!;

    public const float ImpactVolumeScale = 0.7f;

    // The prop needs a channel to play on: one is added with the component when the scene has none.
    protected override void Awake()
    {
        if (GetComponent<AudioSource>() == null) Object.AddComponent(new AudioSource());
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>()!;
        rb ??= GetComponent<Rigidbody>()!;
    }

    protected override void OnPointerDown()
    {
        Log.Info("Tıkladı");
        audioSource.PlayOneShot(impact, ImpactVolumeScale);
        rb.IsKinematic = false;
    }
}
