/*
 * Runs the pause menu's handlers in a tiny city scene and checks time scale, listener volume,
 * panel, loading screen and scene change. City() builds the host and sets the starting scale and
 * volume; the theory then calls one handler by name, looks at the state at once, and steps one
 * frame to see whether a scene was loaded. A last test pauses, checks that game time stands still,
 * and returns to the real menu.
 */
using Ambulans.Engine;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Tests;

public class FrontendPauseMenuTests
{
    // A small city with only the pause menu; "AnaMenu" is the real menu.
    private static HeadlessHost City(float timeScale, float volume)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = FrontendTestGame.Later() }, register: e =>
        {
            // The game's registration supplies "AnaMenu". The small scene takes the name that the
            // restarting handlers load, so a restart comes back to it.
            GameSetup.Register(e);
            e.Scenes.Register("SehirSahnesi", b =>
            {
                var panel = b.Object("PauseMenuPaneli");
                var loading = b.Object("Loading");
                panel.SetActive(false);
                loading.SetActive(false);
                b.Object("Duraklat").AddComponent(new PauseMenu { PauseMenuPaneli = panel, Loading = loading });
            });
        });
        host.Start("SehirSahnesi");
        // Set after the scene has started, so these are the values the handler meets.
        host.Engine.Time.TimeScale = timeScale;
        host.Engine.Audio.ListenerVolume = volume;
        return host;
    }

    // Handler, then: time scale, listener volume, pause panel, loading screen shown, scene loaded (null: none).
    [Theory]
    [InlineData("DuraklatButon", 1f, 1f, 0f, 0f, true, false, null)]
    [InlineData("DevamEtButon", 0f, 0f, 1f, 1f, false, false, null)]
    [InlineData("DevamEtButon", 1f, 1f, 1f, 1f, false, false, null)]
    [InlineData("YenidenBasla", 0f, 0f, 1f, 1f, true, true, "SehirSahnesi")]
    [InlineData("AnaMenuyeDon", 0f, 0f, 1f, 1f, true, true, "AnaMenu")]
    [InlineData("DevamEtButonGorevUIsi", 0f, 0f, 0f, 0f, false, true, "SehirSahnesi")]
    [InlineData("DevamEtButonGorevUIsi", 1f, 1f, 1f, 1f, false, true, "SehirSahnesi")]
    public void Pause_menu_handlers(string handler, float scale0, float volume0, float scale, float volume, bool panelShown, bool loadingShown, string? loads)
    {
        using var host = City(scale0, volume0);
        var pause = host.FindComponent<PauseMenu>()!;
        // The panel starts the other way round from what pausing or resuming should leave.
        pause.PauseMenuPaneli.SetActive(handler != "DuraklatButon");
        // A restart loads a scene of the same name, so only the instance can tell a reload from no
        // load.
        var scene = host.Scene;
        // The handler is found by its name in the row, so renaming one in PauseMenu breaks this at
        // run time, not at compile time.
        typeof(PauseMenu).GetMethod(handler)!.Invoke(pause, null);

        // DevamEtButonGorevUIsi leaves scale and volume as it finds them, 0 staying 0 and 1
        // staying 1, while the other resuming handlers set both to 1.
        Assert.Equal(scale, host.Engine.Time.TimeScale);
        Assert.Equal(volume, host.Engine.Audio.ListenerVolume);
        if (loads == null) Assert.Equal(panelShown, pause.PauseMenuPaneli.ActiveSelf);
        Assert.Equal(loadingShown, pause.Loading.ActiveSelf);
        // Loading is deferred: the old scene is still current when the handler returns and is
        // replaced during the next step.
        Assert.Same(scene, host.Scene);
        host.Step();
        if (loads == null) Assert.Same(scene, host.Scene);
        else { Assert.NotSame(scene, host.Scene); Assert.Equal(loads, host.Scene.Name); }
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Paused_then_back_to_the_menu_runs_audibly_with_music()
    {
        using var host = City(1f, 1f);
        var pause = host.FindComponent<PauseMenu>()!;
        pause.DuraklatButon();
        var t = host.Engine.Time.GameTime;
        // Ten frames would move GameTime if the pause had not stopped it.
        host.Step(10);
        Assert.Equal(t, host.Engine.Time.GameTime);
        pause.AnaMenuyeDon();
        host.Step(2);
        Assert.Equal("AnaMenu", host.Scene.Name);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal(1f, host.Engine.Audio.ListenerVolume);
        Assert.True(FrontendTestGame.Playing(host, "MenuMuzik"));
    }
}
