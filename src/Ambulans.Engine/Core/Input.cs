using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Keyboard keys; the numbers follow the desktop key codes so the backend maps them 1:1.</summary>
public enum Key
{
    None = 0, Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons in the common layout (A bottom face button).</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, Guide, LeftThumb, RightThumb, DpadUp, DpadRight, DpadDown, DpadLeft,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Which kind of device an input event or the last activity came from.</summary>
public enum InputDevice : byte { None, Keyboard, Mouse, Gamepad }

/// <summary>
/// One press or release, in the order it happened between two frames. <see cref="Code"/> is the
/// <see cref="Key"/>, <see cref="MouseButton"/> or <see cref="GamepadButton"/> number.
/// </summary>
public readonly record struct InputEvent(InputDevice Device, int Code, bool Down, Vector2 Position)
{
    public static InputEvent KeyEvent(Key k, bool down) => new(InputDevice.Keyboard, (int)k, down, default);
    public static InputEvent MouseEvent(MouseButton b, bool down, Vector2 at) => new(InputDevice.Mouse, (int)b, down, at);
    public static InputEvent PadEvent(GamepadButton b, bool down) => new(InputDevice.Gamepad, (int)b, down, default);
}

/// <summary>The raw state an input source writes each frame.</summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int PadButtonCount = 15;
    public readonly bool[] KeysDown = new bool[KeyCount];
    /// <summary>
    /// Presses and releases since the last poll, in order. A press and its release inside one frame both
    /// stand here, so a quick tap or click is seen even though the held state never shows it.
    /// </summary>
    public readonly List<InputEvent> Events = new();
    public readonly List<char> Chars = new();
    public Vector2 MousePosition;
    public readonly bool[] MouseDown = new bool[3];
    public float Wheel;
    public bool GamepadAvailable;
    public readonly bool[] PadDown = new bool[PadButtonCount];
    public readonly float[] PadAxes = new float[6];

    public void ClearEvents()
    {
        Events.Clear(); Chars.Clear(); Wheel = 0f;
    }
}

/// <summary>Where input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's state; events since the last poll are appended.</summary>
    void Poll(InputState state);
}

/// <summary>
/// Keyboard, mouse and gamepad as game code reads them. "Down" and "up" for a frame come from the
/// source's events and from changes of the held state, whichever shows them: a tap whose press and
/// release fall between the same two frames reads as down and up in that one frame.
/// </summary>
public sealed class Input
{
    private readonly InputState _state = new();
    private readonly bool[] _prevKeys = new bool[InputState.KeyCount];
    private readonly bool[] _keyDownNow = new bool[InputState.KeyCount];
    private readonly bool[] _keyUpNow = new bool[InputState.KeyCount];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _mouseDownNow = new bool[3];
    private readonly bool[] _mouseUpNow = new bool[3];
    private readonly bool[] _prevPad = new bool[InputState.PadButtonCount];
    private readonly bool[] _padDownNow = new bool[InputState.PadButtonCount];
    private readonly bool[] _padUpNow = new bool[InputState.PadButtonCount];
    private Vector2 _prevMousePos;
    private bool _hasMousePos;

    internal InputState State => _state;
    public Vector2 MousePosition => _state.MousePosition;
    public float MouseWheel => _state.Wheel;
    public bool GamepadAvailable => _state.GamepadAvailable;
    public IReadOnlyList<char> TypedChars => _state.Chars;
    /// <summary>This frame's presses and releases in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => _state.Events;
    /// <summary>Set by the UI when it took this frame's pointer press, so the world ignores it.</summary>
    public bool PointerOverUi { get; internal set; }
    /// <summary>The device the player touched last: a key or pad button or stick, or a mouse press or move.</summary>
    public InputDevice LastDevice { get; private set; }
    /// <summary>Real seconds since start at which <see cref="LastDevice"/> was last used (held keys count).</summary>
    public double LastDeviceTime { get; private set; }

    internal void BeginFrame(IInputSource? source, double now = 0)
    {
        Array.Copy(_state.KeysDown, _prevKeys, _prevKeys.Length);
        Array.Copy(_state.MouseDown, _prevMouse, _prevMouse.Length);
        Array.Copy(_state.PadDown, _prevPad, _prevPad.Length);
        _state.ClearEvents();
        source?.Poll(_state);
        Array.Clear(_keyDownNow); Array.Clear(_keyUpNow);
        Array.Clear(_mouseDownNow); Array.Clear(_mouseUpNow);
        Array.Clear(_padDownNow); Array.Clear(_padUpNow);
        var events = _state.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Device)
            {
                case InputDevice.Keyboard: Mark(_keyDownNow, _keyUpNow, e); break;
                case InputDevice.Mouse: Mark(_mouseDownNow, _mouseUpNow, e); break;
                case InputDevice.Gamepad: Mark(_padDownNow, _padUpNow, e); break;
            }
            if (e.Down) Touch(e.Device, now);
        }
        Transitions(_state.KeysDown, _prevKeys, _keyDownNow, _keyUpNow);
        Transitions(_state.MouseDown, _prevMouse, _mouseDownNow, _mouseUpNow);
        if (_state.GamepadAvailable) Transitions(_state.PadDown, _prevPad, _padDownNow, _padUpNow);
        for (int i = 0; i < _padDownNow.Length; i++) if (_padDownNow[i]) { Touch(InputDevice.Gamepad, now); break; }
        for (int i = 32; i < _keyDownNow.Length; i++) if (_keyDownNow[i]) { Touch(InputDevice.Keyboard, now); break; }
        if (_state.GamepadAvailable)
            for (int a = 0; a < 4; a++) if (MathF.Abs(_state.PadAxes[a]) > 0.3f) { Touch(InputDevice.Gamepad, now); break; }
        // Driving with a held key or pad keeps that device the last used one.
        if (LastDevice is InputDevice.Keyboard or InputDevice.Gamepad && AnyHeld(LastDevice)) LastDeviceTime = now;
        if (_hasMousePos && Vector2.DistanceSquared(_prevMousePos, _state.MousePosition) > 9f) Touch(InputDevice.Mouse, now);
        for (int i = 0; i < 3; i++) if (_mouseDownNow[i]) Touch(InputDevice.Mouse, now);
        _prevMousePos = _state.MousePosition;
        _hasMousePos = true;
        PointerOverUi = false;
    }

    private static void Mark(bool[] down, bool[] up, in InputEvent e)
    {
        if ((uint)e.Code >= (uint)down.Length) return;
        if (e.Down) down[e.Code] = true; else up[e.Code] = true;
    }

    // Sources that only report what is held (or miss an event) still give the edges.
    private static void Transitions(bool[] now, bool[] prev, bool[] down, bool[] up)
    {
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i] && !prev[i]) down[i] = true;
            else if (!now[i] && prev[i]) up[i] = true;
        }
    }

    private void Touch(InputDevice d, double now) { LastDevice = d; LastDeviceTime = now; }

    private bool AnyHeld(InputDevice d)
    {
        if (d == InputDevice.Keyboard) { for (int i = 32; i < _state.KeysDown.Length; i++) if (_state.KeysDown[i]) return true; return false; }
        if (!_state.GamepadAvailable) return false;
        for (int i = 0; i < _state.PadDown.Length; i++) if (_state.PadDown[i]) return true;
        for (int a = 0; a < 6; a++) if (MathF.Abs(_state.PadAxes[a]) > 0.3f) return true;
        return false;
    }

    public bool GetKey(Key k) => (uint)k < InputState.KeyCount && _state.KeysDown[(int)k];
    /// <summary>The key went down this frame (a tap inside the frame counts).</summary>
    public bool GetKeyDown(Key k) => (uint)k < InputState.KeyCount && _keyDownNow[(int)k];
    /// <summary>The key came up this frame (a tap inside the frame counts).</summary>
    public bool GetKeyUp(Key k) => (uint)k < InputState.KeyCount && _keyUpNow[(int)k];
    public bool GetMouseButton(MouseButton b) => _state.MouseDown[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDownNow[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUpNow[(int)b];
    public bool GetPadButton(GamepadButton b) => _state.GamepadAvailable && _state.PadDown[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => _padDownNow[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => _padUpNow[(int)b];
    public float GetPadAxis(GamepadAxis a) => _state.GamepadAvailable ? _state.PadAxes[(int)a] : 0f;
}
