namespace Ambulans.Engine;

/// <summary>
/// The managed mixer: every playing channel is mixed here; the backend only copies blocks to the device.
/// With no device it runs on the host's clock.
/// </summary>
public sealed partial class AudioMixer
{
    private readonly Engine _engine;

    internal AudioMixer(Engine engine)
    {
        _engine = engine;
        Init();
    }

    /// <summary>The global listener volume: 0 mutes everything without stopping it.</summary>
    public float ListenerVolume { get; set; } = 1f;

    partial void Init();
    partial void AdvanceCore(float realSeconds);

    /// <summary>Advances the mixer's clock by a frame when no device paces it.</summary>
    internal void Advance(float realSeconds) => AdvanceCore(realSeconds);
}
