/*
 * Checks script parsing, then plays scripts against a headless engine. A parsed script is attached
 * to the engine with a screenshot callback, a scene is loaded, and the script is handed to each
 * Frame call as its input until it asks to quit. Problems met while playing collect in Errors,
 * whereas malformed lines throw from Parse.
 */
using Ambulans.Engine;

namespace Ambulans.Window.Tests;

/// <summary>The scripted-run format, driven headless through the same input path the window uses.</summary>
public class ScriptRunnerTests
{
    [Theory]
    [InlineData("screenshot ../evil", "dosya adı")]
    [InlineData("screenshot a/b", "dosya adı")]
    [InlineData("hold W", "değer bekliyor")]
    [InlineData("hold W -1", "sayı")]
    [InlineData("press NoSuchKey", "tuş")]
    [InlineData("key sideways W", "key down|up")]
    [InlineData("jump 3", "bilinmeyen komut")]
    public void Bad_lines_are_refused_with_their_line_number(string line, string fragment)
    {
        // The valid first line puts the bad one second, so the message must carry a counted line
        // number.
        var e = Assert.Throws<FormatException>(() => ScriptRunner.Parse("wait 1\n" + line, "."));
        Assert.Contains("satır 2", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void A_script_clicks_by_name_holds_keys_takes_screenshots_and_quits()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        int clicks = 0;
        bool sawW = false;
        host.Engine.Scenes.Register("S", b =>
        {
            var canvas = b.Object("Canvas");
            canvas.AddComponent(new Canvas());
            var btn = b.Object("Dugme", canvas);
            btn.AddComponent(new UiRect().Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(100, 40), System.Numerics.Vector2.Zero));
            btn.AddComponent(new Image());
            btn.AddComponent(new Button()).OnClick.AddListener(() => clicks++);
            // The probe polls the key from inside the scene, so sawW turns true only if the hold
            // reaches a component's Update.
            b.Object("Probe").AddComponent(new KeyProbe { Seen = () => sawW = true });
        });
        var shots = new List<string>();
        var script = ScriptRunner.Parse("""
            # comment
            wait 2
            click Dugme
            hold W 0.1
            screenshot one
            quit
            """, "/tmp/shots");
        // The callback only records the path, so no picture is needed and the list can be compared
        // below.
        script.Attach(host.Engine, shots.Add);
        host.Engine.Scenes.LoadImmediately("S");
        // The 100-frame cap, about 1.7 s of game time, stops a stuck script from hanging the test;
        // the 0.1 s hold takes about 6 frames.
        for (int i = 0; i < 100 && !host.Engine.App.QuitRequested; i++) host.Engine.Frame(1f / 60f, script);
        Assert.True(host.Engine.App.QuitRequested);
        Assert.Equal(1, clicks);
        Assert.True(sawW);
        Assert.Equal([Path.Combine("/tmp/shots", "one.png")], shots);
        Assert.Empty(script.Errors);
    }

    [Fact]
    public void A_missing_object_fails_the_script_after_waiting()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register("Empty", _ => { });
        var script = ScriptRunner.Parse("click Yok\nquit", ".");
        script.Attach(host.Engine, _ => { });
        host.Engine.Scenes.LoadImmediately("Empty");
        // The bound follows the runner's own timeout with 10 frames to spare, so the failed search
        // has time to be reported.
        for (int i = 0; i < ScriptRunner.FindTimeoutFrames + 10 && !host.Engine.App.QuitRequested; i++) host.Engine.Frame(1f / 60f, script);
        Assert.Single(script.Errors);
        Assert.Contains("Yok", script.Errors[0]);
    }

    private sealed class KeyProbe : Component
    {
        public Action Seen = () => { };
        protected override void Update() { if (Input.GetKey(Key.W)) Seen(); }
    }
}
