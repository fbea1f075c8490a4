namespace Ambulans.Engine;

/// <summary>Settings an engine is created with.</summary>
public sealed class EngineOptions
{
    /// <summary>Where the profile and the log live; null keeps the profile in memory only.</summary>
    public string? DataFolder { get; set; }
    public int? Seed { get; set; }
    /// <summary>Initial profile values (tests).</summary>
    public IReadOnlyDictionary<string, int>? Profile { get; set; }
    /// <summary>Write log lines to standard error (the window host does).</summary>
    public IEnumerable<ILogSink>? LogSinks { get; set; }
    public IReadOnlyList<QualityLevel>? QualityLevels { get; set; }
    /// <summary>Physics worker threads; 0 or 1 steps on the main thread.</summary>
    public int PhysicsThreads { get; set; } = 1;

    internal EngineOptions Copy() => (EngineOptions)MemberwiseClone();
}

/// <summary>
/// Owns every service a game needs: time, profile, log, random numbers, scenes, physics, audio,
/// input, quality, screen and app. Components reach them through their protected properties.
/// </summary>
public sealed class Engine : IDisposable
{
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new Log();
        if (options.LogSinks != null) foreach (var s in options.LogSinks) Log.AddSink(s);
        Time = new Time();
        Random = new GameRandom(options.Seed);
        var dataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "ambulans-memory");
        App = new AppServices(Log, dataFolder);
        Prefs = options.DataFolder != null ? PrefsStore.OpenFile(Path.Combine(options.DataFolder, "profile.json"), Log) : PrefsStore.InMemory(Log);
        if (options.Profile != null) foreach (var kv in options.Profile) Prefs.SetInt(kv.Key, kv.Value);
        Input = new Input();
        Quality = new QualitySettings(options.QualityLevels);
        Screen = new ScreenInfo();
        Physics = new PhysicsWorld(this, options.PhysicsThreads);
        Audio = new AudioMixer(this);
        Ui = new UiSystem(this);
        Debug = new DebugDraw();
        Scenes = new SceneManager(this);
    }

    public Time Time { get; }
    public PrefsStore Prefs { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public Input Input { get; }
    public QualitySettings Quality { get; }
    public ScreenInfo Screen { get; }
    public AppServices App { get; }
    public UiSystem Ui { get; }
    /// <summary>Lines and spheres for the debug view (F3).</summary>
    public DebugDraw Debug { get; }
    /// <summary>Services the game adds (one per type), living as long as the engine.</summary>
    public ServiceRegistry Services { get; } = new();
    public Scene Scene => Scenes.Current;
    /// <summary>Exceptions thrown by components, counted (tests assert none happened).</summary>
    public int ComponentErrors { get; private set; }
    /// <summary>A diagnostic run's per-part frame timer; null in play.</summary>
    public IFramePhases? Phases { get; set; }

    internal void OnSceneSwitching(Scene next)
    {
        Physics.OnSceneSwitching(next);
        Ui.OnSceneSwitching(next);
    }

    /// <summary>Runs one frame up to drawing: input, UI, physics steps, starts, updates, routines, late updates.</summary>
    public void BeginFrame(float realDeltaSeconds, IInputSource? input)
    {
        var t = Time;
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0f;
        t.FrameCount++;
        t.RealtimeSinceStartupPrecise += realDeltaSeconds;
        t.RealFrameTime = realDeltaSeconds;
        var clamped = MathF.Min(realDeltaSeconds, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = clamped;
        t.ScaledDelta = clamped * t.TimeScale;
        t.TimePrecise += t.ScaledDelta;
        Scenes.BeginFrame();
        Input.BeginFrame(input, t.RealtimeSinceStartup);
        var scene = Scene;
        Ui.Dispatch();
        scene.RunStarts();
        var phases = Phases;
        phases?.End(FramePhase.Input);
        // Fixed steps on scaled time: none while paused.
        t.FixedAccumulator += t.ScaledDelta;
        int steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7 && steps < t.MaxFixedStepsPerFrame)
        {
            t.InFixedStep = true;
            scene.RunFixedUpdate();
            phases?.End(FramePhase.FixedScripts);
            Physics.Step(t.FixedDeltaTime);
            phases?.End(FramePhase.Physics);
            t.InFixedStep = false;
            t.FixedTime += t.FixedDeltaTime;
            t.FixedAccumulator -= t.FixedDeltaTime;
            steps++;
        }
        if (steps == t.MaxFixedStepsPerFrame && t.FixedAccumulator > t.FixedDeltaTime) t.FixedAccumulator = 0;
        t.FixedAlpha = (float)Math.Clamp(t.FixedAccumulator / t.FixedDeltaTime, 0, 1);
        scene.RunStarts();
        scene.RunUpdate();
        phases?.End(FramePhase.Update);
        scene.Routines.StepFrame();
        scene.RunLateUpdate();
        Audio.Advance(realDeltaSeconds);
        phases?.End(FramePhase.LateUpdate);
    }

    /// <summary>Ends the frame after drawing: end-of-frame routines, deferred removals, profile save, scene switch.</summary>
    public void EndFrame()
    {
        var scene = Scene;
        scene.Routines.StepEndOfFrame();
        scene.FlushDestroys();
        Prefs.SaveIfDirty();
        Scenes.ApplyPending();
        Debug.EndFrame();
    }

    /// <summary>A whole frame with nothing drawn (the headless host).</summary>
    public void Frame(float realDeltaSeconds, IInputSource? input = null)
    {
        BeginFrame(realDeltaSeconds, input);
        EndFrame();
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportComponentError($"{c}: {e}"); }
    }

    /// <summary>Counts and logs a failure of game code; the frame goes on.</summary>
    internal void ReportComponentError(string message)
    {
        ComponentErrors++;
        Log.Error(message);
    }

    public void Dispose()
    {
        Prefs.Dispose();
        Physics.Dispose();
    }
}
