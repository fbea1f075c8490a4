using System.Collections;

namespace Ambulans.Engine.Tests;

/// <summary>Records the call points it receives as "name.Call" lines in a shared list.</summary>
internal class Probe : Component
{
    public List<string> Calls = null!;
    /// <summary>Runs inside Awake (after recording it).</summary>
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnUpdate;

    private void Add(string call) => Calls.Add($"{Name}.{call}");
    protected internal override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDestroy() => Add("OnDestroy");

    public Routine Run(IEnumerator body) => StartRoutine(body);
}

/// <summary>Reaches the protected removal of a single component.</summary>
internal sealed class Remover : Component
{
    public static void Remove(Component c) => Destroy(c);
    public static void RemoveNow(Component c) => DestroyImmediate(c);
}

internal static class TestKit
{
    /// <summary>A host with one scene "S" built by <paramref name="build"/> (and any extra scenes), not started.</summary>
    public static HeadlessHost Host(Action<SceneBuilder> build, EngineOptions? options = null, params (string Name, Action<SceneBuilder> Build)[] more)
        => new(options, register: e =>
        {
            e.Scenes.Register("S", build);
            foreach (var (name, b) in more) e.Scenes.Register(name, b);
        });

    /// <summary>A started host whose scene holds one object "o" with a probe writing to <paramref name="calls"/>.</summary>
    public static (HeadlessHost Host, Probe Probe) OneProbe(List<string> calls)
    {
        var host = Host(b => b.Object("o").AddComponent(new Probe { Calls = calls }));
        host.Start("S");
        return (host, host.Find("o")!.GetComponent<Probe>()!);
    }

    // One folder per test run, removed when the run ends.
    private static readonly string RunFolder = CreateRunFolder();

    private static string CreateRunFolder()
    {
        var root = Path.Combine(Path.GetTempPath(), "ambulans-tests");
        var d = Path.Combine(root, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Runs that ended before they could clean up.
        if (Directory.Exists(root))
            foreach (var old in Directory.GetDirectories(root))
                if (int.TryParse(Path.GetFileName(old), out var pid) && pid != Environment.ProcessId && !ProcessAlive(pid))
                {
                    try { Directory.Delete(old, recursive: true); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
        Directory.CreateDirectory(d);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(d, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return d;
    }

    private static bool ProcessAlive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    public static string NewFolder(string what)
    {
        var d = Path.Combine(RunFolder, what + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
