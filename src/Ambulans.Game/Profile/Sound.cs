using Ambulans.Engine;

namespace Ambulans.Game.Profile;

/// <summary>One named entry of a scene's <see cref="AudioManager"/>; every field but <see cref="source"/> is set in the scene.</summary>
public sealed class Sound
{
    /// <summary>The lookup name, compared exactly (letter case included).</summary>
    public string name = "";
    public AudioClip? clip;
    /// <summary>Playback volume, 0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback pitch, 0.1 to 3.</summary>
    public float pitch = 1f;
    /// <summary>The channel the registry made for this entry when it was created.</summary>
    public AudioSource? source;
    /// <summary>Whether the channel repeats the clip until stopped.</summary>
    public bool loop;

    public override string ToString() => name;
}
