using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>
/// The one place the game's keys and pad buttons are bound to its actions: driving, the equipment, the
/// camera, pause. Components ask it whether an action is held or was pressed this frame instead of naming
/// keys, so a binding changed here (a settings screen) changes it everywhere. The analogue sticks and
/// triggers are read by the vehicle itself. One map per engine, shared through its services.
/// </summary>
public sealed class ActionMap
{
    private static readonly int Count = Enum.GetValues<GameAction>().Length;
    private readonly Key[][] _keys = new Key[Count][];
    private readonly GamepadButton[][] _pad = new GamepadButton[Count][];

    public ActionMap()
    {
        // The pad's face buttons, triggers and right bumper drive the vehicle (A gas, X brake, B handbrake,
        // Y reset, RB camera), so the equipment is on the d-pad and the left bumper.
        Bind(GameAction.Throttle, [Key.W, Key.Up], [GamepadButton.A]);
        Bind(GameAction.Brake, [Key.S, Key.Down], [GamepadButton.X]);
        Bind(GameAction.SteerLeft, [Key.A, Key.Left], []);
        Bind(GameAction.SteerRight, [Key.D, Key.Right], []);
        Bind(GameAction.Handbrake, [Key.Space], [GamepadButton.B]);
        Bind(GameAction.ResetVehicle, [Key.R], [GamepadButton.Y]);
        Bind(GameAction.ToggleEngine, [Key.E], []);
        Bind(GameAction.ChangeCamera, [Key.C], [GamepadButton.RightBumper]);
        Bind(GameAction.Headlights, [Key.L], [GamepadButton.DpadLeft]);
        Bind(GameAction.SirenLights, [Key.K], [GamepadButton.DpadUp]);
        Bind(GameAction.SirenTone, [Key.J], [GamepadButton.DpadDown]);
        Bind(GameAction.Horn, [Key.H], [GamepadButton.LeftBumper]);
        Bind(GameAction.Radio, [Key.T], [GamepadButton.DpadRight]);
        Bind(GameAction.Pause, [Key.Escape], [GamepadButton.Start]);
        Bind(GameAction.Confirm, [Key.Enter], [GamepadButton.A]);
    }

    /// <summary>The engine's map, made with the default bindings on first use.</summary>
    public static ActionMap Of(Ambulans.Engine.Engine engine)
    {
        var m = engine.Services.Find<ActionMap>();
        if (m == null)
        {
            m = new ActionMap();
            // The player's own bindings, as stored.
            Ambulans.Game.Settings.TusAtamalari.Yukle(m, engine.Prefs);
            engine.Services.Set(m);
        }
        return m;
    }

    /// <summary>Replaces an action's keys and pad buttons.</summary>
    public void Bind(GameAction action, Key[] keys, GamepadButton[] pad)
    {
        _keys[(int)action] = (Key[])keys.Clone();
        _pad[(int)action] = (GamepadButton[])pad.Clone();
        Version++;
    }

    /// <summary>Counts changes of the bindings, so read-outs of them know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>How far the steering stick must move before it steers (0..0.9).</summary>
    public float StickDeadZone { get; set; } = 0.12f;
    /// <summary>How strongly the stick steers past the dead zone (0.5..2; 1 as it comes).</summary>
    public float StickSensitivity { get; set; } = 1f;

    /// <summary>The stick's steering for a raw axis value: nothing inside the dead zone, then scaled and clamped.</summary>
    public float Steer(float axis)
    {
        float a = MathF.Abs(axis);
        if (a <= StickDeadZone) return 0f;
        float t = (a - StickDeadZone) / (1f - StickDeadZone) * StickSensitivity;
        return MathF.Sign(axis) * MathF.Min(1f, t);
    }

    public IReadOnlyList<Key> KeysOf(GameAction action) => _keys[(int)action];
    public IReadOnlyList<GamepadButton> PadButtonsOf(GameAction action) => _pad[(int)action];

    /// <summary>A key or pad button of the action is down.</summary>
    public bool Held(Input input, GameAction action) => HeldKey(input, action) || HeldPad(input, action);

    public bool HeldKey(Input input, GameAction action)
    {
        var keys = _keys[(int)action];
        for (int i = 0; i < keys.Length; i++) if (input.GetKey(keys[i])) return true;
        return false;
    }

    public bool HeldPad(Input input, GameAction action)
    {
        var pad = _pad[(int)action];
        for (int i = 0; i < pad.Length; i++) if (input.GetPadButton(pad[i])) return true;
        return false;
    }

    /// <summary>A key or pad button of the action went down this frame (a tap inside the frame counts).</summary>
    public bool Pressed(Input input, GameAction action) => PressedKey(input, action) || PressedPad(input, action);

    public bool PressedKey(Input input, GameAction action)
    {
        var keys = _keys[(int)action];
        for (int i = 0; i < keys.Length; i++) if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    public bool PressedPad(Input input, GameAction action)
    {
        var pad = _pad[(int)action];
        for (int i = 0; i < pad.Length; i++) if (input.GetPadButtonDown(pad[i])) return true;
        return false;
    }
}
