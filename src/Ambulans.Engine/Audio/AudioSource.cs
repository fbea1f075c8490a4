namespace Ambulans.Engine;

/// <summary>The mixer's volume groups: each channel belongs to one and is scaled by its volume.</summary>
public enum AudioGroup { Effects, Music, Siren, Radio, Voice }

/// <summary>
/// A playback channel on a scene object: one clip at a volume, pitch and loop setting. <see cref="Play"/>
/// starts from the beginning (a playing channel restarts rather than layering); <see cref="PlayOneShot"/>
/// adds copies that overlap freely. Everything it plays ends when its object is disabled or destroyed.
/// Volume, pitch and position are read by the mixer at every block, so changes apply while playing.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;

    // Mixer state: index in the mixer's active list (-1 when silent), read position in clip frames.
    internal int _activeIndex = -1;
    internal double _position;
    internal float _gainL, _gainR;
    internal bool _gainPrimed;
    internal int _oneShots;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>Volume, clamped to 0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback rate: 1 is normal, 2 an octave up; clamped to 0..4 (0 holds the position).</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f); }
    /// <summary>Repeat the clip until stopped.</summary>
    public bool Loop { get; set; }
    /// <summary>The volume group the mixer scales this channel by (music, effects, siren, radio, voice).</summary>
    public AudioGroup Group { get; set; }
    /// <summary>Start playing whenever the channel becomes active (scene start, object shown).</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Placed in the world: fades with distance from the listener and pans to its side.</summary>
    public bool Spatial { get; set; }
    /// <summary>Within this distance a spatial source plays at full volume (metres).</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>At and beyond this distance a spatial source is silent; the fade is linear in between.</summary>
    public float MaxDistance { get; set; } = 100f;

    /// <summary>The main clip is playing (one-shots are not counted).</summary>
    public bool IsPlaying => _activeIndex >= 0;
    /// <summary>One-shot copies still sounding.</summary>
    public int OneShotsPlaying => _oneShots;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Position
    {
        get => Clip == null ? 0f : (float)(_position / Clip.Frequency);
        set { if (Clip != null) PositionFrames = (int)(value * Clip.Frequency); }
    }

    /// <summary>Playback position of the main clip in clip sample frames.</summary>
    public int PositionFrames
    {
        get => (int)_position;
        set => _position = Clip == null ? 0 : Math.Clamp(value, 0, Math.Max(0, Clip.Samples - 1));
    }

    /// <summary>Starts the clip from the beginning; a playing channel restarts. Does nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Audio.FadeOutMain(this); // a restart: the sound so far fades out under the new start
        _position = 0;
        Audio.StartChannel(this);
    }

    /// <summary>Stops the main clip (back to its start) and every one-shot of this channel, with a fade of a few milliseconds so nothing clicks; stopping a silent channel changes nothing.</summary>
    public void Stop()
    {
        if (_object == null) return;
        var playing = IsPlaying;
        Audio.StopChannel(this); // fades out from where it had got to
        if (playing) _position = 0;
    }

    /// <summary>Plays a clip once on top of whatever is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Audio.StartOneShot(this, clip, Math.Max(0f, volumeScale));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Audio.StopChannel(this);
    protected internal override void OnDestroy() => Audio.StopChannel(this);

    protected internal override void OnCloned()
    {
        _activeIndex = -1;
        _position = 0;
        _oneShots = 0;
        _gainPrimed = false;
    }
}

/// <summary>The ears of the scene, usually on the main camera: spatial sources fade with distance from it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Audio.AddListener(this);
    protected internal override void OnDisable() => Audio.RemoveListener(this);
}
