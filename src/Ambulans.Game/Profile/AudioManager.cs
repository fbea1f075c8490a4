using Ambulans.Engine;

namespace Ambulans.Game.Profile;

/// <summary>
/// The scene's registry of named sounds. Each entry gets its own channel on this object when the registry
/// is created; components play and stop entries by exact name through <c>Sounds.Play</c>/<c>Sounds.Stop</c>,
/// which find the registry anew at each call. The channels end with the scene.
/// </summary>
public sealed class AudioManager : Component, ISoundRegistry
{
    /// <summary>The entries, in the order set in the scene.</summary>
    public Sound[] SesDosyalari = Array.Empty<Sound>();

    protected override void Awake()
    {
        foreach (var s in SesDosyalari)
        {
            if (s == null) continue;
            var source = Object.AddComponent<AudioSource>();
            s.source = source;
            source.Clip = s.clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            source.Group = SoundBank.GroupOf(s.name);
        }
        // The player's volumes, kept by the engine's mixer across scenes, as stored.
        SesDuzeyleri.Uygula(Engine.Audio, Prefs);
    }

    /// <summary>Starts the named entry from the beginning; a playing entry restarts.</summary>
    public void Play(string name) => Find(name)?.source?.Play();

    /// <summary>Stops the named entry; a silent entry stays silent.</summary>
    public void Stop(string name) => Find(name)?.source?.Stop();

    // The first entry with exactly this name; later entries of the same name are never reached.
    private Sound? Find(string name)
    {
        foreach (var s in SesDosyalari)
            if (s != null && string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    // A copied registry gets entries of its own, so the copy's channels do not overwrite the original's.
    protected override void OnCloned()
    {
        var copy = new Sound[SesDosyalari.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            var s = SesDosyalari[i];
            if (s != null) copy[i] = new Sound { name = s.name, clip = s.clip, volume = s.volume, pitch = s.pitch, loop = s.loop };
        }
        SesDosyalari = copy;
    }
}
