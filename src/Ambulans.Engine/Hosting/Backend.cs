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
    private readonly List<Key> _presses = new();
    private readonly List<(MouseButton, System.Numerics.Vector2)> _clicks = new();
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly HashSet<GamepadButton> _pad = new();
    private readonly float[] _axes = new float[6];

    public System.Numerics.Vector2 MousePosition { get; set; } = new(640, 360);
    public bool GamepadConnected { get; set; }
    public float Wheel { get; set; }

    public void Hold(Key k) { if (_held.Add(k)) _presses.Add(k); }
    public void Release(Key k) => _held.Remove(k);
    public void ReleaseAll() { _held.Clear(); Array.Clear(_mouseHeld); _pad.Clear(); Array.Clear(_axes); }
    /// <summary>A tap: pressed and released before the next frame.</summary>
    public void Tap(Key k) => _presses.Add(k);
    /// <summary>A click: pressed and released at a point before the next frame.</summary>
    public void Click(System.Numerics.Vector2 p, MouseButton b = MouseButton.Left) { MousePosition = p; _clicks.Add((b, p)); }
    public void MouseDown(System.Numerics.Vector2 p, MouseButton b = MouseButton.Left) { MousePosition = p; _mouseHeld[(int)b] = true; _clicks.Add((b, p)); }
    public void MouseUp(MouseButton b = MouseButton.Left) => _mouseHeld[(int)b] = false;
    public void HoldPad(GamepadButton b) => _pad.Add(b);
    public void ReleasePad(GamepadButton b) => _pad.Remove(b);
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = v;

    public void Poll(InputState s)
    {
        Array.Clear(s.KeysDown);
        foreach (var k in _held) s.KeysDown[(int)k] = true;
        s.KeyPresses.AddRange(_presses);
        _presses.Clear();
        s.MousePosition = MousePosition;
        for (int i = 0; i < 3; i++) s.MouseDown[i] = _mouseHeld[i];
        foreach (var c in _clicks) s.MousePresses.Add(c);
        _clicks.Clear();
        s.Wheel = Wheel; Wheel = 0;
        s.GamepadAvailable = GamepadConnected;
        Array.Clear(s.PadDown);
        foreach (var b in _pad) s.PadDown[(int)b] = true;
        Array.Copy(_axes, s.PadAxes, 6);
    }
}
