/*
 * Covers the player's sound choices, both volumes and subtitles. The volume test changes levels
 * through the menu, reads them back from the preferences and the mixer, then starts the city from
 * the saved values and checks the group of the registered sounds. The subtitle tests run in the
 * city: a radio call must bring up its words unless they are switched off, and a clip that is
 * still loading must not delay the words or the frames.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>The player's volumes: stored per group, applied to the mixer, kept across a relaunch.</summary>
public class SettingsSoundTests
{
    [Fact]
    public void Volumes_set_in_the_settings_reach_the_mixer_and_survive_a_relaunch()
    {
        Dictionary<string, int> saved;
        using (var host = FrontendTestGame.Menu(FrontendTestGame.Later((ProfileKeys.SesMuzik, 40))))
        {
            var mixer = host.Engine.Audio;
            // Volumes are stored as whole percentages and reach the mixer as fractions: 40 becomes
            // 0.4.
            Assert.Equal(0.4f, mixer.GetGroupVolume(AudioGroup.Music), 3);
            Assert.Equal(1f, mixer.GetGroupVolume(AudioGroup.Siren));
            Assert.Equal(AudioGroup.Music, host.Sound("MenuMuzik").source!.Group);
            Assert.Equal(AudioGroup.Effects, host.Sound("Menu_ClickSes").source!.Group);

            host.Click("AyarlarButon");
            host.Click("SekmeSesUI");
            // The number in a button's name is the volume row: 0 is the master, 1 music, 3 sirens.
            // A click moves ten points, so music goes from 40 to 50 and the master from 100 to 90.
            host.Click("SesArttir_1");
            host.Click("SesAzalt_0");
            for (int i = 0; i < 12; i++) host.Click("SesAzalt_3"); // past zero: stays at 0
            Assert.Equal(50, host.Prefs.GetInt(ProfileKeys.SesMuzik));
            Assert.Equal(90, host.Prefs.GetInt(ProfileKeys.SesAna));
            Assert.Equal(0, host.Prefs.GetInt(ProfileKeys.SesSiren));
            Assert.Equal(0.9f, mixer.MasterVolume, 3);
            Assert.Equal(0f, mixer.GetGroupVolume(AudioGroup.Siren));
            // Found by position, as the row's fifth child; reordering the row's children would
            // break this line.
            Assert.Equal("%50", host.FindAny("SesSatiri_1")!.Transform.GetChild(4).Object.GetComponent<Label>()!.Text);
            saved = new Dictionary<string, int>();
            foreach (var kv in host.Prefs.All) saved[kv.Key] = kv.Value;
        }
        using (var host = CityTestGame.City(saved))
        {
            var mixer = host.Engine.Audio;
            Assert.Equal(0.5f, mixer.GetGroupVolume(AudioGroup.Music), 3);
            Assert.Equal(0f, mixer.GetGroupVolume(AudioGroup.Siren));
            Assert.Equal(0.9f, mixer.MasterVolume, 3);
            var registry = host.FindComponent<AudioManager>()!;
            // The tests run from top to bottom: siren names, then the `Telsiz_` prefix, then five
            // voice names, with Effects for the rest. `DenizeDustunTelsiz` only ends in that word,
            // so it falls to Voice. A new clip outside Effects needs its name added here.
            foreach (var s in registry.SesDosyalari)
                Assert.Equal(s.name is "Siren1" or "Siren2" or "Siren3" or "ikaz" ? AudioGroup.Siren
                    : s.name.StartsWith("Telsiz_", StringComparison.Ordinal) ? AudioGroup.Radio
                    : s.name is "HastayiAldim" or "HastaTeslimEdildi" or "DenizeDustunTelsiz" or "MerkezHastaAlindi" or "MerkezTeslimAlindi" ? AudioGroup.Voice
                    : AudioGroup.Effects, s.source!.Group);
        }
    }
}

/// <summary>
/// Reads the words on show from the Altyazi component, where null means that nothing is displayed.
/// </summary>
public class SettingsSubtitleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_radio_speaks_in_words_unless_subtitles_are_off(bool off)
    {
        // The stored key is the negative one: 1 turns subtitles off, 0 leaves them on.
        using var host = CityTestGame.City(CityTestGame.Profile((ProfileKeys.AltyaziKapali, off ? 1 : 0))).PastLoading();
        var subtitles = host.FindComponent<Altyazi>()!;
        Assert.Null(subtitles.Gosterilen);
        host.TapKey(Key.T);
        host.Step(2);
        if (off) { Assert.Null(subtitles.Gosterilen); Assert.False(host.Active("Altyazi")); return; }
        Assert.Equal(Altyazi.Metinler["Telsiz_1"], subtitles.Gosterilen);
        Assert.True(host.Active("Altyazi"));
        // Gone once the clip has played out.
        Assert.True(host.RunUntil(() => subtitles.Gosterilen == null, 60 * 20));
    }

    [Fact]
    public void The_words_of_a_voice_still_being_made_wait_for_it_without_holding_up_the_frames()
    {
        using var host = CityTestGame.City(CityTestGame.Profile((ProfileKeys.AltyaziKapali, 0))).PastLoading();
        var subtitles = host.FindComponent<Altyazi>()!;
        // The null check is needed because First may pass over empty entries before it reaches the
        // name.
        var sound = host.FindComponent<AudioManager>()!.SesDosyalari.First(s => s?.name == "HastayiAldim");
        var source = sound.source!;
        var real = source.Clip!;
        // The voice's worker is held until the test lets it go, as a slow synthesis would be. The gate is
        // never disposed: on a busy machine the worker may only start after the test is over.
        var release = new ManualResetEventSlim();
        // The ten-second limit lets the worker finish even if an assert fails before the gate is
        // opened.
        var voice = AudioClip.Deferred(real.Name, () => { release.Wait(TimeSpan.FromSeconds(10)); return real; });
        source.Clip = voice;
        // Has to be set before Play, so that the held clip is prepared off the game's thread and
        // the steps below can run on.
        host.Engine.Audio.PrepareClipsInBackground = true;
        source.Play();
        host.Step(3);
        // Proves the clip really is pending, without which the words appearing next would say
        // nothing about waiting.
        Assert.False(voice.IsLoaded);
        Assert.Equal(Altyazi.Metinler["HastayiAldim"], subtitles.Gosterilen);
        release.Set();
        // The worker runs on its own time, not the game's: wait for it by the clock.
        Assert.True(SpinWait.SpinUntil(() => voice.IsLoaded, TimeSpan.FromSeconds(30)));
        host.Step(1);
        Assert.Equal(Altyazi.Metinler["HastayiAldim"], subtitles.Gosterilen);
        Assert.True(host.RunUntil(() => subtitles.Gosterilen == null, 60 * 20));
    }
}
