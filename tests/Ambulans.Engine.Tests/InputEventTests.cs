using System.Numerics;

namespace Ambulans.Engine.Tests;

/// <summary>Press and release events against frames: what the game and the UI see of each timing.</summary>
public sealed class InputEventTests
{
    // One frame of raw input: the events that arrived before it ('P' press, 'R' release, over the button
    // unless marked 'o' for outside) and whether the button is still held when the frame polls.
    private sealed class Frames : IInputSource
    {
        private readonly string[] _frames;
        private int _i;
        public Frames(string[] frames) => _frames = frames;
        public static readonly Vector2 On = new(640, 360), Off = new(40, 40);

        public void Poll(InputState s)
        {
            var f = _i < _frames.Length ? _frames[_i++] : "";
            bool held = s.MouseDown[0];
            for (int c = 0; c < f.Length; c++)
            {
                if (f[c] is not ('P' or 'R')) continue;
                bool outside = c + 1 < f.Length && f[c + 1] == 'o';
                var at = outside ? Off : On;
                s.Events.Add(InputEvent.MouseEvent(MouseButton.Left, f[c] == 'P', at));
                s.Events.Add(InputEvent.KeyEvent(Key.Enter, f[c] == 'P'));
                held = f[c] == 'P';
                s.MousePosition = at;
            }
            s.MouseDown[0] = held;
            s.KeysDown[(int)Key.Enter] = held;
        }
    }

    public static TheoryData<string, string, string> Timings => new()
    {
        // frames (events before each),  clicks after each frame,  down/up seen by the game per frame
        { "PR",          "1",     "DU" },      // press and release between the same two frames
        { "P|R",         "0 1",   "D U" },
        { "P||R",        "0 0 1", "D - U" },
        { "PRPR",        "2",     "DU" },      // a double tap inside one frame: two clicks
        { "P|Ro",        "0 0",   "D U" },     // released off the button: no click
        { "PoRo",        "0",     "DU" },      // pressed and released beside it: nothing
        { "P|RP|R",      "0 1 2", "D DU U" },  // release and the next press inside one frame
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_click_counts_once_whenever_its_press_and_release_arrive(string frames, string clicksAfter, string downUp)
    {
        var plan = frames.Split('|');
        var source = new Frames(plan);
        using var host = TestKit.Host(b =>
        {
            var canvas = b.Object("Canvas");
            canvas.AddComponent(new Canvas());
            var o = b.Object("Button", canvas);
            o.AddComponent(new UiRect { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), OffsetMin = new(-100, -50), OffsetMax = new(100, 50) });
            o.AddComponent(new Image());
            o.AddComponent(new Button());
        });
        host.Engine.Screen.Width = 1280; host.Engine.Screen.Height = 720;
        host.Start("S");
        int clicks = 0;
        host.Find("Button")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var want = clicksAfter.Split(' ');
        var seen = downUp.Split(' ');
        var input = host.Engine.Input;
        for (int f = 0; f < plan.Length; f++)
        {
            host.Engine.Frame(1f / 60f, source);
            Assert.Equal(int.Parse(want[f], System.Globalization.CultureInfo.InvariantCulture), clicks);
            var s = (input.GetMouseButtonDown(MouseButton.Left) ? "D" : "") + (input.GetMouseButtonUp(MouseButton.Left) ? "U" : "");
            Assert.Equal(seen[f].Replace("-", ""), s);
            var k = (input.GetKeyDown(Key.Enter) ? "D" : "") + (input.GetKeyUp(Key.Enter) ? "U" : "");
            Assert.Equal(s, k);
        }
    }

    [Fact]
    public void The_last_device_follows_keys_pad_and_mouse_and_a_held_key_keeps_it()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.Hold(Key.W);
        host.RunSeconds(1f);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        Assert.True(host.Time.RealtimeSinceStartup - input.LastDeviceTime < 0.05f);
        host.Input.Release(Key.W);
        host.Input.MousePosition = new Vector2(300, 300);
        host.Step();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        host.Input.GamepadConnected = true;
        host.Input.SetAxis(GamepadAxis.LeftX, 0.8f);
        host.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
    }
}
