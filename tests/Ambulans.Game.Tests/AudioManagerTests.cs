/*
 * Checks the sound registry by name lookup, channel state and the mixed output itself. Each test
 * passes its Sound entries to Host, which starts a scene with an AudioManager and a Caller; the
 * Caller plays and stops sounds through the static Sounds calls, and the test then reads the
 * source that the registry stored in each entry. Clips hold a constant level, so after a stepped
 * frame one output sample tells which sounds are playing and how many copies.
 */
using Ambulans.Engine;
using Ambulans.Game;

namespace Ambulans.Game.Tests;

public class AudioManagerTests
{
    // Calls the registry the way game components do: found anew at each call.
    private sealed class Caller : Component
    {
        public void Play(string name) => Sounds.Play(name);
        public void Stop(string name) => Sounds.Stop(name);
    }

    // A clip holding a constant level makes the mixed output read as a number: level × volume per copy.
    private static AudioClip Level(string name, float level, float seconds = 2f)
    {
        var d = new float[(int)(seconds * 48000)];
        Array.Fill(d, level);
        return AudioClip.FromPcm(name, d, 1, 48000);
    }

    /// <summary>
    /// Starts in scene S, which holds the registry and a caller; Other has a caller but no
    /// registry. The test keeps the Sound objects it passes in, so it can read their source fields
    /// after creation.
    /// </summary>
    private static HeadlessHost Host(params Sound[] entries)
    {
        var host = new HeadlessHost(register: e =>
        {
            e.Scenes.Register("S", b =>
            {
                b.Object("Ses").AddComponent(new AudioManager { SesDosyalari = entries });
                b.Object("Caller").AddComponent<Caller>();
            });
            e.Scenes.Register("Other", b => b.Object("Caller").AddComponent<Caller>());
        });
        host.Start("S");
        return host;
    }

    /// <summary>
    /// Looked up at each use, since a scene change replaces the caller.
    /// </summary>
    private static Caller C(HeadlessHost h) => h.FindComponent<Caller>()!;
    /// <summary>
    /// Reads a single sample of the recent mix, so a frame must be stepped after Play or Stop
    /// before the change shows in it.
    /// </summary>
    private static float Out(HeadlessHost h) { var b = new float[1]; h.Engine.Audio.CopyRecent(b, 0); return b[0]; }

    [Fact]
    public void Creation_gives_each_entry_its_own_silent_channel_with_the_entry_values()
    {
        // Both entries share one clip, so their differing volume, pitch and loop values have to
        // live on separate channels.
        var clip = Level("a", 0.1f);
        var entries = new[]
        {
            new Sound { name = "A", clip = clip, volume = 0.3f, pitch = 1.5f, loop = true },
            new Sound { name = "B", clip = clip, volume = 0.7f, pitch = 0.5f, loop = false },
        };
        using var h = Host(entries);
        var sources = h.Find("Ses")!.GetComponentsInChildren<AudioSource>();
        Assert.Equal(2, sources.Count);
        Assert.Same(sources[0], entries[0].source);
        Assert.Same(sources[1], entries[1].source);
        Assert.Equal((clip, 0.3f, 1.5f, true), (sources[0].Clip, sources[0].Volume, sources[0].Pitch, sources[0].Loop));
        Assert.Equal((clip, 0.7f, 0.5f, false), (sources[1].Clip, sources[1].Volume, sources[1].Pitch, sources[1].Loop));
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.Equal(0, h.Engine.Audio.PlayingChannels);
    }

    [Fact]
    public void Two_entries_with_one_name_always_use_the_first()
    {
        var first = new Sound { name = "Jeton", clip = Level("j1", 0.2f) };
        var second = new Sound { name = "Jeton", clip = Level("j2", 0.4f) };
        using var h = Host(first, second);
        C(h).Play("Jeton");
        h.Step();
        Assert.True(first.source!.IsPlaying);
        Assert.False(second.source!.IsPlaying);
        // 0.2 is the first clip alone; the second would read 0.4 and both together 0.6.
        Assert.Equal(0.2f, Out(h), 3);
        second.source.Play(); // the second plays only when reached directly
        C(h).Stop("Jeton");
        Assert.False(first.source.IsPlaying);
        Assert.True(second.source.IsPlaying);
    }

    /// <summary>
    /// Names are compared exactly, so letter case and a trailing space count. A miss is ignored and
    /// must not surface as a component error.
    /// </summary>
    [Theory]
    [InlineData("menu_clickses")]
    [InlineData("MENU_CLICKSES")]
    [InlineData("Menu_ClickSes ")]
    [InlineData("")]
    public void A_name_in_other_letter_case_or_spelling_matches_nothing(string name)
    {
        var click = new Sound { name = "Menu_ClickSes", clip = Level("c", 0.2f) };
        using var h = Host(click);
        C(h).Play(name);
        h.Step();
        Assert.False(click.source!.IsPlaying);
        Assert.Equal(0f, Out(h));
        Assert.Equal(0, h.Engine.ComponentErrors);
    }

    [Fact]
    public void Playing_twice_restarts_from_the_beginning_instead_of_layering()
    {
        var music = new Sound { name = "MenuMuzik", clip = Level("m", 0.25f), loop = true };
        using var h = Host(music);
        C(h).Play("MenuMuzik");
        h.RunSeconds(0.5f);
        Assert.True(music.source!.Position > 0.45f);
        C(h).Play("MenuMuzik");
        C(h).Play("MenuMuzik");
        // The position returns to zero within the call, before another frame is mixed. The level
        // then tells the copies apart: one reads 0.25, two would read 0.5.
        Assert.Equal(0f, music.source.Position);
        h.Step();
        Assert.Equal(1, h.Engine.Audio.PlayingChannels);
        Assert.Equal(0.25f, Out(h), 3); // one copy, not two or three
        Assert.InRange(music.source.Position, 0.01f, 0.03f);
    }

    [Fact]
    public void Stop_on_a_silent_entry_changes_nothing_and_stop_on_a_playing_one_silences_it()
    {
        var a = new Sound { name = "A", clip = Level("a", 0.2f), loop = true };
        var b = new Sound { name = "B", clip = Level("b", 0.1f), loop = true };
        using var h = Host(a, b);
        C(h).Play("A");
        h.Step();
        C(h).Stop("B");
        h.Step();
        Assert.True(a.source!.IsPlaying);
        Assert.False(b.source!.IsPlaying);
        Assert.Equal(0.2f, Out(h), 3);
        C(h).Stop("A");
        h.Step();
        Assert.False(a.source.IsPlaying);
        Assert.Equal(0f, Out(h));
    }

    [Fact]
    public void A_scene_without_a_registry_or_with_an_empty_list_ignores_every_call()
    {
        // Host without entries covers a registry with an empty list; the scene Other, loaded
        // below, covers having no registry.
        using var h = Host();
        Assert.Empty(h.Find("Ses")!.GetComponentsInChildren<AudioSource>());
        C(h).Play("Jeton");
        h.Engine.Scenes.LoadImmediately("Other");
        h.Step();
        C(h).Play("Jeton");
        C(h).Stop("Jeton");
        h.Step();
        Assert.Equal(0, h.Engine.ComponentErrors);
        Assert.Equal(0, h.Engine.Audio.PlayingChannels);
    }

    [Fact]
    public void Leaving_the_scene_ends_its_sounds_whether_or_not_they_were_stopped()
    {
        // The clip loops and the test never calls Stop, so the silence at the end has to come from
        // leaving the scene.
        var music = new Sound { name = "MenuMuzik", clip = Level("m", 0.25f), loop = true };
        using var h = Host(music);
        C(h).Play("MenuMuzik");
        h.Step();
        Assert.Equal(0.25f, Out(h), 3);
        h.Engine.Scenes.Load("Other");
        h.Step(2);
        Assert.Equal(0, h.Engine.Audio.PlayingChannels);
        Assert.Equal(0f, Out(h));
    }

    [Fact]
    public void The_registry_is_found_anew_at_each_call()
    {
        var a = new Sound { name = "A", clip = Level("a", 0.2f) };
        using var h = Host(a);
        var reg = h.FindComponent<AudioManager>()!;
        // The lookup passes over a disabled registry, so the call does nothing. Once it is enabled
        // the next call finds it again, which a remembered miss would prevent.
        reg.Enabled = false;
        C(h).Play("A");
        Assert.False(a.source!.IsPlaying);
        reg.Enabled = true;
        C(h).Play("A");
        Assert.True(a.source.IsPlaying);
    }
}
