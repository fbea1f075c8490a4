using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Settings;

/// <summary>
/// The player's bindings: two keys and one pad button for each driving action, stored under keys of
/// their own ("Tus_{action}_{1|2}", "Pad_{action}"; the key's code + 1, or -1 for none; never written
/// is the default), loaded into the engine's <see cref="ActionMap"/> and changed through it, with the
/// clash rule (a key is one action's) and the swap that resolves a clash.
/// </summary>
public static class TusAtamalari
{
    /// <summary>The actions the player binds, in the order the settings list them, with their Turkish names.</summary>
    public static readonly (GameAction Action, string Name)[] Actions =
    {
        (GameAction.Throttle, "Gaz"),
        (GameAction.Brake, "Fren / geri"),
        (GameAction.SteerLeft, "Sola dön"),
        (GameAction.SteerRight, "Sağa dön"),
        (GameAction.Handbrake, "El freni"),
        (GameAction.Headlights, "Farlar"),
        (GameAction.SirenLights, "Siren ışıkları"),
        (GameAction.SirenTone, "Siren sesi"),
        (GameAction.Horn, "Korna"),
        (GameAction.Radio, "Telsiz"),
        (GameAction.ChangeCamera, "Kamera"),
        (GameAction.ResetVehicle, "Aracı düzelt"),
        (GameAction.ToggleEngine, "Motor"),
        (GameAction.Pause, "Duraklat"),
    };

    /// <summary>Keys the game keeps for itself (debug view, demo drivers, fullscreen, screenshot): never bound.</summary>
    public static bool Reserved(Key k) => k is Key.F3 or Key.F8 or Key.F9 or Key.F10 or Key.F11 or Key.F12 or Key.None;

    private static readonly ActionMap Defaults = new();

    public static string KeyKey(GameAction a, int slot) => "Tus_" + a + "_" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string PadKey(GameAction a) => "Pad_" + a;

    /// <summary>The default keys and pad button of an action.</summary>
    public static (Key[] Keys, GamepadButton[] Pad) Default(GameAction a)
    {
        var k = Defaults.KeysOf(a);
        var p = Defaults.PadButtonsOf(a);
        var keys = new Key[k.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = k[i];
        var pad = new GamepadButton[p.Count];
        for (int i = 0; i < pad.Length; i++) pad[i] = p[i];
        return (keys, pad);
    }

    /// <summary>Applies the stored bindings over the defaults; the stick's dead zone and sensitivity too.</summary>
    public static void Yukle(ActionMap map, PrefsStore prefs)
    {
        foreach (var (action, _) in Actions)
        {
            var (defKeys, defPad) = Default(action);
            var keys = new List<Key>(2);
            for (int slot = 0; slot < 2; slot++)
            {
                int v = prefs.GetInt(KeyKey(action, slot));
                var k = v > 0 ? (Key)(v - 1) : v < 0 ? Key.None : slot < defKeys.Length ? defKeys[slot] : Key.None;
                if (k != Key.None && !Reserved(k)) keys.Add(k);
            }
            int pv = prefs.GetInt(PadKey(action));
            var pad = pv > 0 ? new[] { (GamepadButton)(pv - 1) } : pv < 0 ? Array.Empty<GamepadButton>() : defPad;
            map.Bind(action, keys.ToArray(), pad);
        }
        map.StickDeadZone = Math.Clamp(prefs.GetInt(ProfileKeys.PadOluBolge, 12), 0, 90) / 100f;
        map.StickSensitivity = Math.Clamp(prefs.GetInt(ProfileKeys.PadHassasiyet, 100), 50, 200) / 100f;
    }

    /// <summary>The key in an action's slot (0 or 1), or <see cref="Key.None"/>.</summary>
    public static Key KeyIn(ActionMap map, GameAction a, int slot)
    {
        var k = map.KeysOf(a);
        return slot < k.Count ? k[slot] : Key.None;
    }

    /// <summary>The other action (and slot) that already uses this key, if any.</summary>
    public static (GameAction Action, int Slot)? Clash(ActionMap map, Key key, GameAction except, int exceptSlot)
    {
        if (key == Key.None) return null;
        foreach (var (action, _) in Actions)
            for (int slot = 0; slot < 2; slot++)
                if ((action != except || slot != exceptSlot) && KeyIn(map, action, slot) == key) return (action, slot);
        return null;
    }

    /// <summary>Puts a key in an action's slot and stores it; a clash is swapped: the other action gets this slot's old key.</summary>
    public static void SetKey(ActionMap map, PrefsStore prefs, GameAction action, int slot, Key key)
    {
        var old = KeyIn(map, action, slot);
        if (Clash(map, key, action, slot) is { } other)
            Store(map, prefs, other.Action, other.Slot, old);
        Store(map, prefs, action, slot, key);
    }

    public static void SetPad(ActionMap map, PrefsStore prefs, GameAction action, GamepadButton button)
    {
        // A pad button is one action's too: the other action gets this one's old button.
        var old = map.PadButtonsOf(action);
        foreach (var (other, _) in Actions)
        {
            if (other == action) continue;
            var p = map.PadButtonsOf(other);
            if (p.Count > 0 && p[0] == button)
            {
                map.Bind(other, Keys(map, other), old.Count > 0 ? new[] { old[0] } : Array.Empty<GamepadButton>());
                prefs.SetInt(PadKey(other), old.Count > 0 ? (int)old[0] + 1 : -1);
            }
        }
        map.Bind(action, Keys(map, action), new[] { button });
        prefs.SetInt(PadKey(action), (int)button + 1);
    }

    /// <summary>Every binding back to the defaults (stored as such).</summary>
    public static void Reset(ActionMap map, PrefsStore prefs)
    {
        foreach (var (action, _) in Actions)
        {
            for (int slot = 0; slot < 2; slot++) prefs.SetInt(KeyKey(action, slot), 0);
            prefs.SetInt(PadKey(action), 0);
        }
        prefs.SetInt(ProfileKeys.PadOluBolge, 12);
        prefs.SetInt(ProfileKeys.PadHassasiyet, 100);
        Yukle(map, prefs);
    }

    private static void Store(ActionMap map, PrefsStore prefs, GameAction action, int slot, Key key)
    {
        var keys = new Key[2] { KeyIn(map, action, 0), KeyIn(map, action, 1) };
        keys[slot] = key;
        var list = new List<Key>(2);
        foreach (var k in keys) if (k != Key.None) list.Add(k);
        // Slot 1 moving up when slot 0 empties is only how the map keeps them; the profile keeps each slot.
        map.Bind(action, list.ToArray(), ToArray(map.PadButtonsOf(action)));
        prefs.SetInt(KeyKey(action, slot), key == Key.None ? -1 : (int)key + 1);
    }

    private static Key[] Keys(ActionMap map, GameAction a)
    {
        var k = map.KeysOf(a);
        var r = new Key[k.Count];
        for (int i = 0; i < r.Length; i++) r[i] = k[i];
        return r;
    }

    private static GamepadButton[] ToArray(IReadOnlyList<GamepadButton> p)
    {
        var r = new GamepadButton[p.Count];
        for (int i = 0; i < r.Length; i++) r[i] = p[i];
        return r;
    }

    /// <summary>A key's name as the game shows it.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.Space => "Boşluk",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Tab => "Tab",
        Key.Backspace => "Geri sil",
        Key.Up => "Yukarı",
        Key.Down => "Aşağı",
        Key.Left => "Sol ok",
        Key.Right => "Sağ ok",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        >= Key.D0 and <= Key.D9 => ((int)k - (int)Key.D0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.DpadUp => "Yön yukarı",
        GamepadButton.DpadDown => "Yön aşağı",
        GamepadButton.DpadLeft => "Yön sol",
        GamepadButton.DpadRight => "Yön sağ",
        GamepadButton.LeftThumb => "Sol çubuk bas",
        GamepadButton.RightThumb => "Sağ çubuk bas",
        GamepadButton.Back => "Back",
        _ => b.ToString(),
    };
}
