/*
 * Checks that widgets built with UiKit work once they stand in a running scene. Host() registers
 * and starts a scene from a build callback, and the tests keep the parts they need in captured
 * variables. One test clicks a button before and after a modal canvas covers it; the other follows
 * a switch that mirrors its target and a loading bar that ignores the time scale.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Tests;

public class FrontendUiKitTests
{
    private static HeadlessHost Host(Action<SceneBuilder> build)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register("KitDeneme", build);
        host.Start("KitDeneme");
        return host;
    }

    [Fact]
    public void Button_click_reaches_handler_and_a_dialog_on_a_higher_modal_canvas_blocks_it()
    {
        int clicks = 0;
        SceneObject? dialog = null;
        using var host = Host(b =>
        {
            var c = UiKit.Canvas(b, "Tuval", 0);
            UiKit.Button(b, c, "Dugme", "Başla", UiPlace.Center(300, 80), onClick: () => clicks++);
            var top = UiKit.Canvas(b, "Ust", 10, modal: true);
            dialog = UiKit.Dialog(b, top, "Pencere", "Uyarı", 400, 300).Root;
            // The modal canvas starts hidden so that the first click can reach the button below
            // it.
            top.SetActive(false);
        });
        host.Click("Dugme");
        Assert.Equal(1, clicks);

        dialog!.Parent!.SetActive(true);
        host.Step();
        // The press is aimed at the button's place on the screen, where the modal canvas now lies
        // above it.
        host.ClickAt(host.FindUi("Dugme")!.ScreenBox.Center);
        Assert.Equal(1, clicks);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Switch_shows_the_state_of_its_target_and_progress_fills_on_real_time()
    {
        SceneObject? target = null;
        UiSwitchParts? sw = null;
        UiLoadingParts? loading = null;
        using var host = Host(b =>
        {
            target = b.Object("Grup");
            var c = UiKit.Canvas(b, "Tuval", 0);
            // The loading screen goes first so the switch draws over it and takes the click.
            loading = UiKit.LoadingScreen(b, c, "Yukleniyor", fillSeconds: 1f);
            sw = UiKit.Switch(b, c, "Anahtar", "Ağaçlar", UiPlace.Center(500, 64), () => target!.SetActive(!target.ActiveSelf), showsActiveOf: target);
        });
        Assert.True(sw!.OnLook.ActiveSelf);
        // The click only flips the target; the switch's look has to follow the target's state by
        // the next frame.
        host.Click("Anahtar");
        host.Step();
        Assert.False(target!.ActiveSelf);
        Assert.False(sw.OnLook.ActiveSelf);

        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(0.5f);
        // Half of the one-second fill, reached with the time scale at 0. The range leaves room for
        // the frames already run.
        Assert.InRange(loading!.Bar.Fill, 0.4f, 0.6f);
        host.RunSeconds(1f);
        // About 1.5 seconds have passed by now, and the fill stops at 1.
        Assert.Equal(1f, loading.Bar.Fill);
        host.Engine.Time.TimeScale = 1f;
    }
}
