using System.Globalization;
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans;

/// <summary>
/// A scripted run: replaces the window's input with a script of waits, clicks on UI objects by name,
/// held keys and screenshots, then quits. One step a line; see README "Scripted runs".
/// A click goes through the same path as the mouse: a press at the centre of the object's rectangle.
/// </summary>
public sealed class ScriptRunner : IInputSource
{
    /// <summary>Frames a step waits for its UI object to appear before the script fails.</summary>
    public const int FindTimeoutFrames = 3600;

    private readonly List<Step> _steps;
    private readonly string _screenshotDir;
    private readonly HashSet<Key> _held = new();
    private readonly List<(Key Key, double Until)> _timedHolds = new();
    private Engine.Engine? _engine;
    private Action<string>? _screenshot;
    private int _index;
    private int _waitFrames;
    private double _waitUntil = -1;
    private int _findFrames;
    private bool _pointerDown;
    private Vector2 _mouse = new(-100, -100);
    private readonly List<InputEvent> _events = new();

    private ScriptRunner(List<Step> steps, string screenshotDir)
    {
        _steps = steps;
        _screenshotDir = screenshotDir;
    }

    public bool Finished => _index >= _steps.Count;
    public List<string> Errors { get; } = new();
    /// <summary>Screenshots written so far (full paths).</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the bad line.</summary>
    public static ScriptRunner Parse(string text, string screenshotDir)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var cmd = parts[0].ToLowerInvariant();
            string Arg(int k) => parts.Length > k ? parts[k] : throw new FormatException($"betik satır {i + 1}: '{cmd}' bir değer bekliyor");
            float Num(int k) => float.TryParse(Arg(k), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw new FormatException($"betik satır {i + 1}: sayı bekleniyor: {Arg(k)}");
            Key KeyOf(int k) => Enum.TryParse<Key>(Arg(k), ignoreCase: true, out var key) && key != Key.None ? key : throw new FormatException($"betik satır {i + 1}: bilinmeyen tuş: {Arg(k)}");
            Step s = cmd switch
            {
                "wait" => new Step(Op.WaitFrames, Number: Num(1)),
                "waits" => new Step(Op.WaitSeconds, Number: Num(1)),
                "click" => new Step(Op.Click, Text: Arg(1)),
                "clickat" => new Step(Op.ClickAt, Text: Num(1).ToString(CultureInfo.InvariantCulture) + " " + Num(2).ToString(CultureInfo.InvariantCulture)),
                "pointerdown" => new Step(Op.PointerDown, Text: Arg(1)),
                "pointerup" => new Step(Op.PointerUp),
                "hold" => new Step(Op.Hold, Key: KeyOf(1), Number: Num(2)),
                "press" => new Step(Op.Press, Key: KeyOf(1)),
                "key" => Arg(1).ToLowerInvariant() switch
                {
                    "down" => new Step(Op.KeyDown, Key: KeyOf(2)),
                    "up" => new Step(Op.KeyUp, Key: KeyOf(2)),
                    _ => throw new FormatException($"betik satır {i + 1}: 'key down|up TUŞ' bekleniyor"),
                },
                "quality" => new Step(Op.Quality, Number: Num(1)),
                "scene" => new Step(Op.Scene, Text: Arg(1)),
                "screenshot" => new Step(Op.Screenshot, Text: SafeName(Arg(1), i + 1)),
                "log" => new Step(Op.Log, Text: line[3..].Trim()),
                "camera" => new Step(Op.Camera, Text: Pose(i + 1)),
                "place" => new Step(Op.Place, Text: Arg(1) + " " + Signed(2) + " " + Signed(3) + " " + Signed(4) + " " + Signed(5)),
                "active" => new Step(Op.Active, Text: Arg(1), Number: OnOff(2)),
                "stillworld" => new Step(Op.StillWorld, Number: OnOff(1)),
                "quit" => new Step(Op.Quit),
                _ => throw new FormatException($"betik satır {i + 1}: bilinmeyen komut: {parts[0]}"),
            };
            steps.Add(s with { Line = i + 1 });

            string Signed(int k) => float.TryParse(Arg(k), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v.ToString(CultureInfo.InvariantCulture) : throw new FormatException($"betik satır {i + 1}: sayı bekleniyor: {Arg(k)}");
            float OnOff(int k) => Arg(k).ToLowerInvariant() switch
            {
                "1" or "on" => 1f,
                "0" or "off" => 0f,
                _ => throw new FormatException($"betik satır {i + 1}: 'on' ya da 'off' bekleniyor: {Arg(k)}"),
            };

            // "camera X Y Z TX TY TZ": six signed numbers, kept as text until the step runs.
            string Pose(int n)
            {
                if (parts.Length != 7) throw new FormatException($"betik satır {n}: 'camera X Y Z HX HY HZ' bekleniyor");
                for (int k = 1; k < 7; k++)
                    if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                        throw new FormatException($"betik satır {n}: sayı bekleniyor: {parts[k]}");
                return string.Join(' ', parts, 1, 6);
            }
        }
        return new ScriptRunner(steps, screenshotDir);
    }

    // Screenshot names become file names in the chosen folder: no folders, no "..".
    private static string SafeName(string name, int line)
    {
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
            throw new FormatException($"betik satır {line}: ekran görüntüsü adı yalnızca bir dosya adı olabilir: {name}");
        return name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
    }

    /// <summary>Connects the script to the engine it drives and to the backend's screenshot queue.</summary>
    public void Attach(Engine.Engine engine, Action<string> screenshot)
    {
        _engine = engine;
        _screenshot = screenshot;
    }

    public void Poll(InputState s)
    {
        var engine = _engine ?? throw new InvalidOperationException("The script is not attached to an engine.");
        double now = engine.Time.RealtimeSinceStartup;
        for (int i = _timedHolds.Count - 1; i >= 0; i--)
            if (now >= _timedHolds[i].Until) { KeyUp(_timedHolds[i].Key); _timedHolds.RemoveAt(i); }
        Advance(engine, now);

        Array.Clear(s.KeysDown);
        foreach (var k in _held) s.KeysDown[(int)k] = true;
        s.Events.AddRange(_events);
        _events.Clear();
        s.MousePosition = _mouse;
        Array.Clear(s.MouseDown);
        s.MouseDown[0] = _pointerDown;
        s.Wheel = 0;
        s.GamepadAvailable = false;
    }

    private void KeyDown(Key k) { if (_held.Add(k)) _events.Add(InputEvent.KeyEvent(k, true)); }
    private void KeyUp(Key k) { if (_held.Remove(k)) _events.Add(InputEvent.KeyEvent(k, false)); }

    private void Advance(Engine.Engine engine, double now)
    {
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (_waitUntil >= 0) { if (now < _waitUntil) return; _waitUntil = -1; }
        if (_timedHolds.Count > 0) return;
        if (_index >= _steps.Count) { engine.App.Quit(); return; }
        var step = _steps[_index];
        switch (step.Op)
        {
            case Op.WaitFrames: _waitFrames = (int)step.Number - 1; break;
            case Op.WaitSeconds: _waitUntil = now + step.Number; break;
            case Op.Click:
            case Op.PointerDown:
                var r = FindUi(engine, step.Text!);
                if (r == null)
                {
                    if (++_findFrames < FindTimeoutFrames) return;
                    Fail(engine, step, $"UI nesnesi bulunamadı: {step.Text}");
                    break;
                }
                _findFrames = 0;
                _mouse = r.ScreenBox.Center;
                _events.Add(InputEvent.MouseEvent(MouseButton.Left, true, _mouse));
                _pointerDown = step.Op == Op.PointerDown;
                if (!_pointerDown) _events.Add(InputEvent.MouseEvent(MouseButton.Left, false, _mouse));
                break;
            case Op.ClickAt:
                // A press at a window point (1280×720 reference pixels, scaled to the window): world props.
                var xy = step.Text!.Split(' ');
                float sx = engine.Screen.Width / 1280f, sy = engine.Screen.Height / 720f;
                _mouse = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture) * sx, float.Parse(xy[1], CultureInfo.InvariantCulture) * sy);
                _events.Add(InputEvent.MouseEvent(MouseButton.Left, true, _mouse));
                _events.Add(InputEvent.MouseEvent(MouseButton.Left, false, _mouse));
                _pointerDown = false;
                break;
            case Op.PointerUp:
                if (_pointerDown) _events.Add(InputEvent.MouseEvent(MouseButton.Left, false, _mouse));
                _pointerDown = false;
                break;
            case Op.Hold:
                KeyDown(step.Key);
                _timedHolds.Add((step.Key, now + step.Number));
                break;
            case Op.Press: _events.Add(InputEvent.KeyEvent(step.Key, true)); _events.Add(InputEvent.KeyEvent(step.Key, false)); break;
            case Op.KeyDown: KeyDown(step.Key); break;
            case Op.KeyUp: KeyUp(step.Key); break;
            case Op.Quality: engine.Quality.SetQualityLevel((int)step.Number, true); break;
            case Op.Scene:
                if (!engine.Scenes.IsRegistered(step.Text!)) { Fail(engine, step, $"bilinmeyen sahne: {step.Text}"); break; }
                engine.Scenes.Load(step.Text!);
                break;
            case Op.Screenshot:
                var path = Path.Combine(_screenshotDir, step.Text!);
                Screenshots.Add(path);
                _screenshot?.Invoke(path);
                break;
            case Op.Log: engine.Log.Info($"Betik: {step.Text}"); break;
            case Op.Camera: PlaceCamera(engine, step.Text!); break;
            case Op.Place:
                if (!PlaceObject(engine, step.Text!)) { Fail(engine, step, $"nesne bulunamadı: {step.Text!.Split(' ')[0]}"); break; }
                break;
            case Op.Active:
                var target = engine.Scene.FindIncludingInactive(step.Text!);
                if (target == null) { Fail(engine, step, $"nesne bulunamadı: {step.Text}"); break; }
                target.SetActive(step.Number > 0);
                break;
            case Op.StillWorld: engine.Quality.StillWorldPictures = step.Number > 0; break;
            case Op.Quit: engine.App.Quit(); break;
        }
        _index++;
    }

    /// <summary>
    /// Shows the scene from a fixed point looking at a target (screenshots of places no game camera
    /// goes): the script's own camera replaces the scene's screen cameras until the next scene load.
    /// </summary>
    private static void PlaceCamera(Engine.Engine engine, string pose)
    {
        var v = pose.Split(' ');
        float F(int k) => float.Parse(v[k], NumberStyles.Float, CultureInfo.InvariantCulture);
        var scene = engine.Scene;
        var obj = scene.FindIncludingInactive("BetikKamerasi");
        if (obj == null)
        {
            var cams = new List<Camera>();
            scene.FindAll(cams);
            foreach (var c in cams) if (c.TargetTexture == null) c.Enabled = false;
            obj = scene.CreateObject("BetikKamerasi");
            obj.Tag = Tags.MainCamera;
            obj.AddComponent(new Camera { FarClip = 2500f, Depth = 1000f });
        }
        obj.Transform.Position = new Vector3(F(0), F(1), F(2));
        obj.Transform.LookAt(new Vector3(F(3), F(4), F(5)));
    }

    /// <summary>Puts the first active object of a name at a point, turned to a heading, at rest (its body with it).</summary>
    private static bool PlaceObject(Engine.Engine engine, string text)
    {
        var v = text.Split(' ');
        float F(int k) => float.Parse(v[k], NumberStyles.Float, CultureInfo.InvariantCulture);
        var obj = engine.Scene.Find(v[0]);
        if (obj == null) return false;
        var at = new Vector3(F(1), F(2), F(3));
        var turn = QuaternionEx.Euler(0f, F(4), 0f);
        if (obj.GetComponent<Rigidbody>() is { } rb)
        {
            rb.Teleport(at, turn);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        else obj.Transform.SetPositionAndRotation(at, turn);
        return true;
    }

    private void Fail(Engine.Engine engine, Step step, string message)
    {
        var text = $"Betik satır {step.Line}: {message}";
        Errors.Add(text);
        engine.Log.Error(text);
        _findFrames = 0;
    }

    private static UiRect? FindUi(Engine.Engine engine, string name)
    {
        var order = engine.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
            if (order[i].Object.Name == name && order[i].Object.ActiveInHierarchy) return order[i];
        return null;
    }

    private enum Op { WaitFrames, WaitSeconds, Click, ClickAt, PointerDown, PointerUp, Hold, Press, KeyDown, KeyUp, Quality, Scene, Screenshot, Log, Camera, Place, Active, StillWorld, Quit }

    private readonly record struct Step(Op Op, string? Text = null, float Number = 0, Key Key = Key.None, int Line = 0);
}
