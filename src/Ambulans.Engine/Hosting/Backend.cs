namespace Ambulans.Engine;

/// <summary>What a host needs from a platform: a window (or none), drawing, sound output, input and a clock.</summary>
public interface IBackend : IDisposable
{
    IInputSource Input { get; }
    /// <summary>The window was closed.</summary>
    bool ShouldClose { get; }
    /// <summary>Seconds on the host's clock.</summary>
    double Now { get; }
    /// <summary>Polls window events and updates the engine's screen size.</summary>
    void BeginFrame(Engine engine);
    /// <summary>Draws the current scene, its full-screen passes, UI and debug view.</summary>
    void Render(Engine engine);
    /// <summary>Presents the frame, feeds the sound device and paces to the target frame rate.</summary>
    void EndFrame(Engine engine);
}

/// <summary>Input written by a script or a test: keys held, clicks at points.</summary>
public sealed class ScriptInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly List<InputEvent> _events = new();
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly HashSet<GamepadButton> _pad = new();
    private readonly float[] _axes = new float[6];

    public System.Numerics.Vector2 MousePosition { get; set; } = new(640, 360);
    public bool GamepadConnected { get; set; }
    public float Wheel { get; set; }

    public void Hold(Key k) { if (_held.Add(k)) _events.Add(InputEvent.KeyEvent(k, true)); }
    public void Release(Key k) { if (_held.Remove(k)) _events.Add(InputEvent.KeyEvent(k, false)); }
    public void ReleaseAll()
    {
        foreach (var k in _held) _events.Add(InputEvent.KeyEvent(k, false));
        for (int i = 0; i < 3; i++) if (_mouseHeld[i]) _events.Add(InputEvent.MouseEvent((MouseButton)i, false, MousePosition));
        _held.Clear(); Array.Clear(_mouseHeld); _pad.Clear(); Array.Clear(_axes);
    }
    /// <summary>A tap: pressed and released before the next frame.</summary>
    public void Tap(Key k) { _events.Add(InputEvent.KeyEvent(k, true)); _events.Add(InputEvent.KeyEvent(k, false)); }
    /// <summary>A click: pressed and released at a point before the next frame.</summary>
    public void Click(System.Numerics.Vector2 p, MouseButton b = MouseButton.Left)
    {
        MousePosition = p;
        _events.Add(InputEvent.MouseEvent(b, true, p));
        _events.Add(InputEvent.MouseEvent(b, false, p));
    }
    public void MouseDown(System.Numerics.Vector2 p, MouseButton b = MouseButton.Left) { MousePosition = p; _mouseHeld[(int)b] = true; _events.Add(InputEvent.MouseEvent(b, true, p)); }
    public void MouseUp(MouseButton b = MouseButton.Left)
    {
        if (!_mouseHeld[(int)b]) return;
        _mouseHeld[(int)b] = false;
        _events.Add(InputEvent.MouseEvent(b, false, MousePosition));
    }
    /// <summary>Adds one raw event as it stands (tests of event timing).</summary>
    public void Event(InputEvent e) => _events.Add(e);
    public void HoldPad(GamepadButton b) { if (_pad.Add(b)) _events.Add(InputEvent.PadEvent(b, true)); }
    public void ReleasePad(GamepadButton b) { if (_pad.Remove(b)) _events.Add(InputEvent.PadEvent(b, false)); }
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = v;

    public void Poll(InputState s)
    {
        Array.Clear(s.KeysDown);
        foreach (var k in _held) s.KeysDown[(int)k] = true;
        s.Events.AddRange(_events);
        _events.Clear();
        s.MousePosition = MousePosition;
        for (int i = 0; i < 3; i++) s.MouseDown[i] = _mouseHeld[i];
        s.Wheel = Wheel; Wheel = 0;
        s.GamepadAvailable = GamepadConnected;
        Array.Clear(s.PadDown);
        foreach (var b in _pad) s.PadDown[(int)b] = true;
        Array.Copy(_axes, s.PadAxes, 6);
    }
}
