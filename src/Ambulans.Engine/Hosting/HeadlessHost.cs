using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// A real host with nothing drawn: a fixed step per frame, scripted input and an in-memory log.
/// Every game test runs on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameTime = 1f / 60f, Action<Engine>? register = null)
    {
        // A copy: the caller's options may be reused for another host.
        options = options?.Copy() ?? new EngineOptions();
        Logs = new MemoryLogSink();
        var sinks = new List<ILogSink> { Logs };
        if (options.LogSinks != null) sinks.AddRange(options.LogSinks);
        options.LogSinks = sinks;
        Engine = new Engine(options);
        FrameTime = frameTime;
        register?.Invoke(Engine);
    }

    public Engine Engine { get; }
    public ScriptInput Input { get; } = new();
    public MemoryLogSink Logs { get; }
    /// <summary>Real seconds each frame advances by.</summary>
    public float FrameTime { get; set; }
    public Scene Scene => Engine.Scene;
    public PrefsStore Prefs => Engine.Prefs;
    public Time Time => Engine.Time;

    /// <summary>Loads a scene now and runs its first frame (so its starts have run).</summary>
    public HeadlessHost Start(string scene)
    {
        Engine.Scenes.LoadImmediately(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(frameTime ?? FrameTime, Input);
    }

    /// <summary>Runs frames for a span of real time.</summary>
    public void RunSeconds(float seconds, float? frameTime = null)
    {
        var dt = frameTime ?? FrameTime;
        var n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(n, dt);
    }

    /// <summary>Runs frames until the condition holds; false if <paramref name="maxFrames"/> ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Clicks the centre of the active UI object with that name and runs one frame.</summary>
    public void Click(string objectName)
    {
        Engine.Ui.Layout(force: true);
        var r = FindUi(objectName) ?? throw new InvalidOperationException($"No active UI object named '{objectName}'.");
        Input.Click(r.ScreenBox.Center);
        Step();
    }

    /// <summary>Presses (and holds) the UI object with that name; <see cref="ReleasePointer"/> lets go.</summary>
    public void PressAndHold(string objectName)
    {
        Engine.Ui.Layout(force: true);
        var r = FindUi(objectName) ?? throw new InvalidOperationException($"No active UI object named '{objectName}'.");
        Input.MouseDown(r.ScreenBox.Center);
        Step();
    }

    public void ReleasePointer() { Input.MouseUp(); Step(); }

    /// <summary>Clicks a screen point and runs one frame.</summary>
    public void ClickAt(Vector2 p) { Input.Click(p); Step(); }

    public UiRect? FindUi(string objectName)
    {
        foreach (var r in Engine.Ui.DrawOrder) if (r.Object.Name == objectName) return r;
        return null;
    }

    public void HoldKey(Key k, float seconds)
    {
        Input.Hold(k);
        RunSeconds(seconds);
        Input.Release(k);
    }

    public void TapKey(Key k) { Input.Tap(k); Step(); }

    public SceneObject? Find(string name) => Scene.Find(name);
    public SceneObject? FindAny(string name) => Scene.FindIncludingInactive(name);
    public T? FindComponent<T>() where T : class => Scene.FindFirst<T>();

    public void Dispose() => Engine.Dispose();
}
