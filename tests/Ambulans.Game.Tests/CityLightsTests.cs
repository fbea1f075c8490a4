/*
 * Checks the ambulance's equipment in the running city (headlights, siren beams, siren tones,
 * radio, horn and brake lamps) and the keys and buttons that work it and the menus. Most equipment
 * steps follow a number in the stored preferences: a press reads it, acts, logs a line and writes
 * the next number, so tests seed a value, press, and compare sound, log and store. Scene start
 * resets some of these numbers, which is why a value is sometimes written before the city is built
 * and sometimes after.
 */
using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

public class CityLightsTests
{
    /// <summary>
    /// Builds the city from the given stored values, passes the loading screen and adds the rig.
    /// Sounds are hushed last, so that a later check for a playing sound speaks of the press under
    /// test. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, DetectorRig Rig) Start(params (string Key, int Value)[] values)
    {
        var host = CityTestGame.City(CityTestGame.Profile(values)).PastLoading();
        var rig = host.AddRig();
        host.Hush();
        return (host, rig);
    }

    [Fact]
    public void The_equipment_buttons_show_a_lit_lamp_while_their_equipment_is_on()
    {
        using var host = CityTestGame.City().PastLoading();
        host.Hush();
        // The lamp is looked up afresh on each call, by name under its button, and its colour
        // alone tells on from off.
        Color Lamp(string button) => host.FindAny(button)!.Find("DurumLambasi")!.GetComponent<Image>()!.Color;
        void Expect(bool headlights, bool sirens, bool tone)
        {
            // The indicators are given one frame to pick up the new state before they are read.
            host.Step();
            Assert.Equal(headlights ? DonanimGostergesi.Yanik : DonanimGostergesi.Sonuk, Lamp("FarButonu"));
            Assert.Equal(sirens ? DonanimGostergesi.Yanik : DonanimGostergesi.Sonuk, Lamp("SirenIsikButonu"));
            Assert.Equal(tone ? DonanimGostergesi.Yanik : DonanimGostergesi.Sonuk, Lamp("SirenSesButonu"));
        }
        Expect(false, false, false);
        host.TapKey(Key.L);
        Expect(true, false, false);
        host.Click("SirenIsikButonu");
        Expect(true, true, false);
        // Three tones, then silence.
        for (int i = 0; i < 3; i++)
        {
            host.TapKey(Key.J);
            Expect(true, true, true);
        }
        // The fourth press brings silence, so the lamp goes out although the button was pressed
        // again.
        host.TapKey(Key.J);
        Expect(true, true, false);
        host.TapKey(Key.L);
        host.TapKey(Key.K);
        Expect(false, false, false);
    }

    [Fact]
    public void The_brake_lamps_light_while_the_pedal_or_space_is_held()
    {
        var (host, rig) = Start();
        // A using declaration cannot take a tuple apart, so a second variable is bound to the host
        // just to dispose it.
        using var _ = host;
        var lamp = rig.BrakeLamp.GetComponent<Renderer>()!;
        host.PressAndHold("FrenPedali");
        Assert.True(lamp.Enabled);
        Assert.Equal(1, host.Logs.Count("frene basti"));
        host.ReleasePointer();
        Assert.False(lamp.Enabled);
        Assert.Equal(1, host.Logs.Count("freni bırakti"));

        host.Input.Hold(Key.Space);
        // The key is held over three frames, yet the totals below rise by only one: the log marks
        // the change, not each frame of braking.
        host.Step(3);
        Assert.True(lamp.Enabled);
        host.Input.Release(Key.Space);
        host.Step();
        Assert.False(lamp.Enabled);
        Assert.Equal(2, host.Logs.Count("frene basti"));
        Assert.Equal(2, host.Logs.Count("freni bırakti"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_stale_headlight_flag_makes_the_first_press_switch_off_and_the_second_on()
    {
        // The stored flag says on while the scene starts with the beam dark. A press goes by the
        // flag, not by the beam.
        var (host, rig) = Start(("FarlarAcikmi", 1));
        using var _ = host;
        var beam = rig.Headlight.GetComponent<LightBeam>()!;
        var glass = rig.HeadlightLamp.GetComponent<Renderer>()!;
        Assert.False(beam.Enabled);
        host.Click("FarButonu");
        // The first press turns the stored 1 into 0 and reports switching off, though nothing was
        // lit. The next one turns 0 into 1 and lights the beam.
        Assert.Equal(1, host.Logs.Count("Far kapandı"));
        Assert.Equal(0, host.Prefs.GetInt("FarlarAcikmi"));
        Assert.False(beam.Enabled);
        Assert.False(glass.Enabled);
        host.TapKey(Key.L);
        Assert.Equal(1, host.Logs.Count("Far açıldı"));
        Assert.Equal(1, host.Prefs.GetInt("FarlarAcikmi"));
        Assert.True(beam.Enabled);
        Assert.True(beam.IsOn);
        Assert.True(glass.Enabled);
        // The headlights make no sound.
        Assert.False(host.Playing("MenuButonClickSes"));
    }

    [Fact]
    public void Siren_beams_toggle_with_a_click_and_turn_ten_degrees_every_frame_even_when_paused()
    {
        var (host, rig) = Start(("SirenlerAcikmi", 0));
        using var _ = host;
        var beam = rig.SirenBeam.GetComponent<LightBeam>()!;
        host.TapKey(Key.K);
        Assert.True(beam.Enabled);
        Assert.Equal(1, host.Prefs.GetInt("SirenlerAcikmi"));
        Assert.Equal(1, host.Logs.Count("Siren açıldı"));
        Assert.True(host.Playing("MenuButonClickSes"));
        // Silencing the first click makes the next check prove that the second press clicks too.
        host.Hush();
        host.Click("SirenIsikButonu");
        Assert.False(beam.Enabled);
        Assert.Equal(1, host.Logs.Count("Siren kapandı"));
        Assert.True(host.Playing("MenuButonClickSes"));

        host.Click("DuraklatButon");
        Assert.Equal(0f, host.Time.TimeScale);
        var before = rig.SirenBeam.Transform.LocalRotation;
        // Nine frames at ten degrees give 90. The count stays below 18 because the angle between
        // two rotations shrinks again past 180 degrees. With time scale 0, a turn based on game
        // time would give 0.
        host.Step(9);
        var turned = QuaternionEx.Angle(before, rig.SirenBeam.Transform.LocalRotation);
        Assert.Equal(90f, turned, 0.1f);
    }

    public static TheoryData<int, string, int, string?> SirenSteps => new()
    {
        // stored, log line, new value, tone left playing (null: silence)
        { 0, "Siren ses 1 açıldı", 1, "Siren1" },
        { 1, "Siren ses 2 açıldı", 2, "Siren2" },
        { 2, "Siren ses 3 açıldı", 3, "Siren3" },
        { 3, "Siren ses durdu", 0, null },
    };

    [Theory]
    [MemberData(nameof(SirenSteps))]
    public void The_siren_tone_button_steps_through_three_tones_and_silence(int stored, string log, int next, string? tone)
    {
        var (host, _) = Start();
        using var h = host;
        // The value is written after the start, since the scene's start puts this step back to 0.
        host.Prefs.SetInt("SirenSesDurum", stored);
        // Every tone playing before the press: the row's stops must silence the others.
        foreach (var s in new[] { "Siren1", "Siren2", "Siren3" }) host.Sound(s).source!.Play();
        host.Click("SirenSesButonu");
        Assert.Equal(1, host.Logs.Count(log));
        Assert.Equal(next, host.Prefs.GetInt("SirenSesDurum"));
        // Just the row's own tone may sound. In the silent row tone is null, equal to no name, so
        // all three must have stopped.
        foreach (var s in new[] { "Siren1", "Siren2", "Siren3" }) Assert.Equal(s == tone, host.Playing(s));
        Assert.True(host.Playing("MenuButonClickSes"));
    }

    [Fact]
    public void Five_presses_from_a_fresh_scene_play_one_two_three_silence_one_and_a_stored_seven_does_nothing()
    {
        // The seeded 2 would make the first press play the third tone if it survived the start.
        var (host, _) = Start(("SirenSesDurum", 2));
        using var h = host;
        // The scene start reset the stored step.
        Assert.Equal(0, host.Prefs.GetInt("SirenSesDurum"));
        var played = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            host.TapKey(Key.J);
            // The lowest-numbered tone still playing is recorded, or null when there is none. A
            // first tone left running under the second would therefore be recorded as Siren1 and
            // break the sequence.
            played.Add(new[] { "Siren1", "Siren2", "Siren3" }.FirstOrDefault(host.Playing));
        }
        Assert.Equal(new[] { "Siren1", "Siren2", "Siren3", null, "Siren1" }, played);

        host.Hush();
        // The known steps are 0 to 3. Any other value must leave the store, the log and the sounds
        // as they are.
        host.Prefs.SetInt("SirenSesDurum", 7);
        var logs = host.Logs.Entries.Count;
        host.Click("SirenSesButonu");
        Assert.Equal(7, host.Prefs.GetInt("SirenSesDurum"));
        Assert.Equal(logs, host.Logs.Entries.Count);
        Assert.False(host.Playing("MenuButonClickSes"));
        Assert.DoesNotContain(new[] { "Siren1", "Siren2", "Siren3" }, host.Playing);
    }

    /// <summary>
    /// Ten clips for stored steps 0 to 9, each press playing clip step + 1. At 0 it stops
    /// Telsiz_10, plays Telsiz_1 and stores 1; at 9 it stops Telsiz_9, plays Telsiz_10 and stores
    /// 0, closing the ring.
    /// </summary>
    public static TheoryData<int, string, int, string, string> RadioSteps()
    {
        var d = new TheoryData<int, string, int, string, string>();
        for (int s = 0; s <= 9; s++)
            d.Add(s, "Telsiz açıldı " + (s + 1), s == 9 ? 0 : s + 1, "Telsiz_" + (s == 0 ? 10 : s), "Telsiz_" + (s + 1));
        return d;
    }

    [Theory]
    [MemberData(nameof(RadioSteps))]
    public void The_radio_plays_the_next_clip_and_stops_the_one_before(int stored, string log, int next, string stops, string plays)
    {
        var (host, _) = Start();
        using var h = host;
        host.Prefs.SetInt("TelsizDurum", stored);
        // The earlier clip is started by hand, otherwise finding it silent after the press would
        // prove nothing.
        host.Sound(stops).source!.Play();
        host.Click("TelsizButonu");
        Assert.Equal(1, host.Logs.Count(log));
        Assert.Equal(next, host.Prefs.GetInt("TelsizDurum"));
        Assert.False(host.Playing(stops));
        Assert.True(host.Playing(plays));
        Assert.True(host.Playing("MenuButonClickSes"));
    }

    /// <summary>
    /// The two values lie just outside the valid steps 0 to 9, one on each side.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_radio_step_out_of_range_does_nothing_at_all(int stored)
    {
        var (host, _) = Start();
        using var h = host;
        host.Prefs.SetInt("TelsizDurum", stored);
        var logs = host.Logs.Entries.Count;
        host.TapKey(Key.T);
        Assert.Equal(stored, host.Prefs.GetInt("TelsizDurum"));
        Assert.Equal(logs, host.Logs.Entries.Count);
        Assert.False(host.Playing("MenuButonClickSes"));
    }

    [Fact]
    public void Eleven_radio_presses_come_back_round_to_the_first_clip()
    {
        // The stored 6 is reset at the start, so eleven presses play clips 1 to 10 and then 1
        // again, ending on step 1. Counting on from 6 would end on 7, with clip 1 logged only
        // once.
        var (host, _) = Start(("TelsizDurum", 6));
        using var h = host;
        for (int i = 0; i < 11; i++) host.TapKey(Key.T);
        Assert.Equal(1, host.Prefs.GetInt("TelsizDurum"));
        Assert.True(host.Playing("Telsiz_1"));
        Assert.Equal(2, host.Logs.Count("Telsiz açıldı 1"));
    }

    [Fact]
    public void The_horn_plays_the_warning_sound_and_stores_nothing()
    {
        var (host, _) = Start();
        using var h = host;
        // Recording begins after the start, so the writes of the scene's own set-up are not held
        // against the horn.
        host.Prefs.WriteLog = new();
        host.Click("KornaButonu");
        Assert.True(host.Playing("ikaz"));
        host.Hush();
        host.TapKey(Key.H);
        Assert.True(host.Playing("ikaz"));
        Assert.Empty(host.Prefs.WriteLog);
    }

    [Fact]
    public void The_city_registry_holds_every_sound_its_components_use()
    {
        using var host = CityTestGame.City();
        var names = host.FindComponent<AudioManager>()!.SesDosyalari.Select(s => s.name).ToHashSet();
        // The check runs one way: each name the scene lists must be registered, while further
        // sounds in the registry are allowed.
        foreach (var n in Ambulans.Game.Scenes.SehirSahnesiScene.SoundNames) Assert.Contains(n, names);
        Assert.All(host.FindComponent<AudioManager>()!.SesDosyalari, s => Assert.NotNull(s.clip));
    }
}

/// <summary>
/// Covers who gets the keyboard: driving, the pause menu, a menu above it, or the panel that is up.
/// </summary>
public class CityInputTests
{
    [Fact]
    public void Arrows_drive_in_the_city_escape_pauses_and_resumes_and_the_menu_gets_its_focus_keys_back()
    {
        using var host = CityTestGame.City().PastLoading();
        // With focus navigation off, the arrow keys are free for driving and do not move a
        // highlight between buttons.
        Assert.False(host.Engine.Ui.FocusNavigation);
        host.TapKey(Key.Down);
        host.TapKey(Key.Right);
        Assert.Null(host.Engine.Ui.Focused);

        host.TapKey(Key.Escape);
        Assert.True(host.Active("PauseMenuPaneli"));
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(0f, host.Engine.Audio.ListenerVolume);
        // Paused, the equipment keys wait.
        host.TapKey(Key.L);
        Assert.False(host.Logs.Contains("Far açıldı"));
        host.TapKey(Key.Escape);
        Assert.False(host.Active("PauseMenuPaneli"));
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(1f, host.Engine.Audio.ListenerVolume);

        host.Click("DuraklatButon");
        host.Click("AnaMenuyeDon");
        // The scene change needs frames to take effect before the new scene can be read.
        host.Step(2);
        Assert.Equal("AnaMenu", host.Scene.Name);
        Assert.True(host.Engine.Ui.FocusNavigation);
    }

    [Fact]
    public void The_view_distance_menu_stands_alone_over_the_pause_panel_and_escape_goes_back_to_it()
    {
        using var host = CityTestGame.City().PastLoading();
        host.TapKey(Key.Escape);
        host.Click("GrafikMenusuAc");
        // The pause panel's own card is put away while the menu is up, so it does not show through.
        Assert.True(host.Active("GrafikMenusu"));
        Assert.False(host.Active("PauseMenuPaneli_Panel"));
        // Escape closes one layer at a time: first the view distance menu, with time still
        // stopped, and only the next press resumes the game.
        host.TapKey(Key.Escape);
        Assert.False(host.Active("GrafikMenusu"));
        Assert.True(host.Active("PauseMenuPaneli") && host.Active("PauseMenuPaneli_Panel"));
        Assert.Equal(0f, host.Time.TimeScale);
        host.Click("GrafikMenusuAc");
        host.Click("GrafikMenusuKapat");
        Assert.True(host.Active("PauseMenuPaneli_Panel"));
        host.TapKey(Key.Escape);
        Assert.False(host.Active("PauseMenuPaneli"));
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void Enter_presses_the_main_button_of_the_panel_that_is_up()
    {
        using var host = CityTestGame.City().PastLoading();
        // Both panels are switched on directly, without playing up to them, to create the clash
        // that Enter has to settle. Time is stopped by hand, as a failure would leave it.
        host.FindAny("GorevBasarisizPaneli")!.SetActive(true);
        host.FindAny("HastaAlindiPaneli")!.SetActive(true);
        host.Engine.Time.TimeScale = 0f;
        // The failure panel outranks the picked-up card: Enter restarts the city.
        var old = host.Scene;
        host.TapKey(Key.Enter);
        host.Step();
        // A reload puts a new scene object in place, so comparing references tells a restart from
        // a panel that merely closed.
        Assert.NotSame(old, host.Scene);
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
