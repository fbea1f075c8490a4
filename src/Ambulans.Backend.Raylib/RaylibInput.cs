using Ambulans.Engine;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// Keyboard, mouse and gamepad from the window as events. Raylib keeps only a held state per mouse button,
/// so a click whose press and release arrive in the same poll leaves no trace there; the window's own
/// mouse-button events are taken from GLFW instead (<see cref="GlfwMouseEvents"/>), and where that is not
/// possible the held state's changes stand in. Keys come from raylib's press queue, a pad from its polled state.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    // Engine pad buttons in order, as raylib names them.
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1, Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight,
        Raylib_cs.GamepadButton.Middle, Raylib_cs.GamepadButton.LeftThumb, Raylib_cs.GamepadButton.RightThumb,
        Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceRight, Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft,
    ];

    private readonly GlfwMouseEvents? _mouse;
    private readonly bool[] _keysWere = new bool[InputState.KeyCount];
    private readonly bool[] _keyQueued = new bool[InputState.KeyCount];
    private readonly bool[] _padWas = new bool[InputState.PadButtonCount];

    public RaylibInput() : this(GlfwMouseEvents.Locate()) { }

    /// <param name="glfw">GLFW's mouse functions, found before the window opened.</param>
    public RaylibInput(GlfwMouseEvents.Functions? glfw) => _mouse = GlfwMouseEvents.TryInstall(glfw);

    /// <summary>True when mouse buttons come as the window's events rather than a polled state.</summary>
    public bool MouseEvents => _mouse != null;

    public void Poll(InputState s)
    {
        PollKeys(s);
        int ch;
        while ((ch = R.GetCharPressed()) != 0) if (ch < 0x10000) s.Chars.Add((char)ch);
        var m = R.GetMousePosition();
        s.MousePosition = new System.Numerics.Vector2(m.X, m.Y);
        if (_mouse != null) _mouse.Drain(s.Events);
        else
        {
            for (int b = 0; b < 3; b++)
            {
                var rb = (Raylib_cs.MouseButton)b;
                if (R.IsMouseButtonPressed(rb)) s.Events.Add(InputEvent.MouseEvent((MouseButton)b, true, s.MousePosition));
                if (R.IsMouseButtonReleased(rb)) s.Events.Add(InputEvent.MouseEvent((MouseButton)b, false, s.MousePosition));
            }
        }
        for (int b = 0; b < 3; b++) s.MouseDown[b] = R.IsMouseButtonDown((Raylib_cs.MouseButton)b);
        s.Wheel = R.GetMouseWheelMove();
        PollPad(s);
    }

    private void PollKeys(InputState s)
    {
        Array.Clear(_keyQueued);
        int k;
        while ((k = R.GetKeyPressed()) != 0)
        {
            if (k <= 0 || k >= InputState.KeyCount) continue;
            // A key let go of before the next poll is already up: its release belongs to the same frame.
            if (_keysWere[k] && !_keyQueued[k]) s.Events.Add(InputEvent.KeyEvent((Key)k, false));
            s.Events.Add(InputEvent.KeyEvent((Key)k, true));
            _keyQueued[k] = true;
        }
        for (int i = 32; i < InputState.KeyCount; i++)
        {
            bool down = R.IsKeyDown((Raylib_cs.KeyboardKey)i);
            s.KeysDown[i] = down;
            if (_keyQueued[i] && !down) s.Events.Add(InputEvent.KeyEvent((Key)i, false));
            else if (!_keyQueued[i] && down && !_keysWere[i]) s.Events.Add(InputEvent.KeyEvent((Key)i, true));
            else if (!_keyQueued[i] && !down && _keysWere[i]) s.Events.Add(InputEvent.KeyEvent((Key)i, false));
            _keysWere[i] = down;
        }
    }

    // The pads are polled once a frame by raylib: their events are the changes between polls. Every pad
    // plugged in counts (a second pad drives too; a pad plugged in or pulled out mid-game is seen on
    // the next frame): a button is down while it is down on any of them, and each stick or trigger
    // reads from the pad that moves it most.
    private const int MaxPads = 4;

    private void PollPad(InputState s)
    {
        bool any = false;
        Array.Clear(s.PadDown);
        Array.Clear(s.PadAxes);
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!R.IsGamepadAvailable(pad)) continue;
            any = true;
            for (int i = 0; i < PadMap.Length && i < s.PadDown.Length; i++)
                if (R.IsGamepadButtonDown(pad, PadMap[i])) s.PadDown[i] = true;
            for (int a = 0; a < s.PadAxes.Length; a++)
            {
                float v = R.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)a);
                if (MathF.Abs(v) > MathF.Abs(s.PadAxes[a])) s.PadAxes[a] = v;
            }
        }
        s.GamepadAvailable = any;
        // A pad pulled out lets go of what it held: the releases are events too.
        for (int i = 0; i < PadMap.Length && i < s.PadDown.Length; i++)
        {
            bool down = s.PadDown[i];
            if (down != _padWas[i]) s.Events.Add(InputEvent.PadEvent((GamepadButton)i, down));
            _padWas[i] = down;
        }
    }
}
