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

/// <summary>The raw state an input source writes each frame.</summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public readonly bool[] KeysDown = new bool[KeyCount];
    /// <summary>Keys pressed since the last poll, in order (quick taps are not lost).</summary>
    public readonly List<Key> KeyPresses = new();
    public readonly List<char> Chars = new();
    public Vector2 MousePosition;
    public readonly bool[] MouseDown = new bool[3];
    /// <summary>Mouse presses since the last poll, with where they happened.</summary>
    public readonly List<(MouseButton Button, Vector2 Position)> MousePresses = new();
    public float Wheel;
    public bool GamepadAvailable;
    public readonly bool[] PadDown = new bool[15];
    public readonly float[] PadAxes = new float[6];

    public void ClearEvents()
    {
        KeyPresses.Clear(); Chars.Clear(); MousePresses.Clear(); Wheel = 0f;
    }
}

/// <summary>Where input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's state; events since the last poll are appended.</summary>
    void Poll(InputState state);
}

/// <summary>Keyboard, mouse and gamepad as game code reads them.</summary>
public sealed class Input
{
    private readonly InputState _state = new();
    private readonly bool[] _prevKeys = new bool[InputState.KeyCount];
    private readonly bool[] _pressedNow = new bool[InputState.KeyCount];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _mousePressedNow = new bool[3];
    private readonly bool[] _prevPad = new bool[15];

    internal InputState State => _state;
    public Vector2 MousePosition => _state.MousePosition;
    public float MouseWheel => _state.Wheel;
    public bool GamepadAvailable => _state.GamepadAvailable;
    public IReadOnlyList<char> TypedChars => _state.Chars;
    /// <summary>Mouse presses of this frame in order, with their positions.</summary>
    public IReadOnlyList<(MouseButton Button, Vector2 Position)> MousePresses => _state.MousePresses;
    /// <summary>Set by the UI when it took this frame's pointer press, so the world ignores it.</summary>
    public bool PointerOverUi { get; internal set; }

    internal void BeginFrame(IInputSource? source)
    {
        Array.Copy(_state.KeysDown, _prevKeys, _prevKeys.Length);
        Array.Copy(_state.MouseDown, _prevMouse, _prevMouse.Length);
        Array.Copy(_state.PadDown, _prevPad, _prevPad.Length);
        _state.ClearEvents();
        source?.Poll(_state);
        Array.Clear(_pressedNow);
        for (int i = 0; i < _state.KeyPresses.Count; i++)
        {
            var k = (int)_state.KeyPresses[i];
            if (k > 0 && k < _pressedNow.Length) _pressedNow[k] = true;
        }
        for (int i = 0; i < _pressedNow.Length; i++) if (_state.KeysDown[i] && !_prevKeys[i]) _pressedNow[i] = true;
        Array.Clear(_mousePressedNow);
        for (int i = 0; i < _state.MousePresses.Count; i++) _mousePressedNow[(int)_state.MousePresses[i].Button] = true;
        for (int i = 0; i < 3; i++) if (_state.MouseDown[i] && !_prevMouse[i]) _mousePressedNow[i] = true;
        PointerOverUi = false;
    }

    public bool GetKey(Key k) => (uint)k < InputState.KeyCount && _state.KeysDown[(int)k];
    public bool GetKeyDown(Key k) => (uint)k < InputState.KeyCount && _pressedNow[(int)k];
    public bool GetKeyUp(Key k) => (uint)k < InputState.KeyCount && !_state.KeysDown[(int)k] && _prevKeys[(int)k];
    public bool GetMouseButton(MouseButton b) => _state.MouseDown[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mousePressedNow[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_state.MouseDown[(int)b] && _prevMouse[(int)b];
    public bool GetPadButton(GamepadButton b) => _state.GamepadAvailable && _state.PadDown[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => _state.GamepadAvailable && _state.PadDown[(int)b] && !_prevPad[(int)b];
    public float GetPadAxis(GamepadAxis a) => _state.GamepadAvailable ? _state.PadAxes[(int)a] : 0f;
}
