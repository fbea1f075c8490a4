namespace Ambulans.Engine;

/// <summary>A scene written in code: builds its objects, components and field values.</summary>
public interface ISceneDefinition
{
    string Name { get; }
    void Build(SceneBuilder b);
}

/// <summary>
/// Handed to a scene definition while it builds; lifecycle calls wait until the build is done. Code that
/// adds objects to a scene already running (overlays built at run time) may make one too; there the
/// objects' components start at once.
/// </summary>
public sealed class SceneBuilder
{
    public SceneBuilder(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    public Engine Engine => Scene.Engine;

    /// <summary>Creates an empty named object, optionally under a parent, at a local position.</summary>
    public SceneObject Object(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent);
}

/// <summary>An asynchronous scene load; <see cref="IsDone"/> turns true on a frame after the switch.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : Switched ? 0.9f : 0f;
    internal bool Switched;
    internal bool Failed;
}

/// <summary>The registry of code-built scenes and the current scene.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, ISceneDefinition> _defs = new(StringComparer.Ordinal);
    private string? _pending;
    private SceneLoadOperation? _pendingOp;
    private readonly List<SceneLoadOperation> _finishing = new();
    private readonly List<SceneLoadOperation> _superseded = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Current = new Scene(engine, "(boş)");
        Current._live = true;
    }

    public Scene Current { get; private set; }
    /// <summary>Raised after a new scene is built and awake, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;
    public IEnumerable<string> Names => _defs.Keys;
    public bool IsRegistered(string name) => _defs.ContainsKey(name);
    public bool LoadPending => _pending != null;

    public void Register(ISceneDefinition def) => _defs[def.Name] = def;
    public void Register(string name, Action<SceneBuilder> build) => _defs[name] = new LambdaScene(name, build);

    /// <summary>Replaces the current scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name) => Request(name, null);

    /// <summary>Like <see cref="Load"/>, returning an operation that reports done on a later frame.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        Request(name, op);
        return op;
    }

    private void Request(string name, SceneLoadOperation? op)
    {
        if (name == null || !_defs.ContainsKey(name))
        {
            _engine.Log.Error($"Sahne '{name}' yüklenemedi: böyle bir sahne kayıtlı değil.");
            if (op != null) { op.Failed = true; op.IsDone = true; }
            return;
        }
        // A newer request replaces a pending one; the older operation completes with the switch.
        if (_pendingOp != null) _superseded.Add(_pendingOp);
        _pending = name;
        _pendingOp = op;
    }

    /// <summary>Builds and switches to a scene right now (start-up and tests).</summary>
    public void LoadImmediately(string name)
    {
        Request(name, null);
        ApplyPending();
    }

    internal void BeginFrame()
    {
        if (_finishing.Count == 0) return;
        foreach (var op in _finishing) op.IsDone = true;
        _finishing.Clear();
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending; var op = _pendingOp;
        _pending = null; _pendingOp = null;
        var old = Current;
        var survivors = old.Unload();
        var scene = new Scene(_engine, name);
        Current = scene;
        _engine.OnSceneSwitching(scene);
        try { _defs[name].Build(new SceneBuilder(scene)); }
        catch (Exception e)
        {
            // The game goes on with what was built; tests see the error count.
            _engine.ReportComponentError($"Sahne '{name}' kurulurken hata: {e}");
        }
        foreach (var s in survivors) scene.AdoptSurvivor(s, old.Routines);
        scene.SetLiveAndAwaken();
        if (op != null) { op.Switched = true; _finishing.Add(op); }
        foreach (var o in _superseded) { o.Switched = true; _finishing.Add(o); }
        _superseded.Clear();
        SceneLoaded?.Invoke(scene);
    }

    private sealed class LambdaScene(string name, Action<SceneBuilder> build) : ISceneDefinition
    {
        public string Name => name;
        public void Build(SceneBuilder b) => build(b);
    }
}
