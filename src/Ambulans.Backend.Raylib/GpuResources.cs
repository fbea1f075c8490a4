using Ambulans.Engine;
using Raylib_cs;
using EMesh = Ambulans.Engine.Mesh;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>The render target of a camera drawing into a texture.</summary>
internal sealed class GpuTarget
{
    public GpuTarget(RenderTexture2D target) => Target = target;
    public readonly RenderTexture2D Target;
    /// <summary>Drawn at least once (until then it may not be skipped by a redraw interval).</summary>
    public bool Drawn;
}

/// <summary>
/// The GPU copies of the engine's meshes and texture cameras' targets, made on first use, and their
/// release: a mesh's copy when the game no longer holds the mesh, a target's when a scene goes that
/// its camera belonged to (the next scene's cameras keep theirs).
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private const int SweepFrames = RenderList.SweepFrames;
    private readonly List<(WeakReference<EMesh> Mesh, GpuMesh Gpu)> _uploaded = new();
    private readonly List<RenderTexture> _targets = new();
    private readonly HashSet<RenderTexture> _kept = new();
    private readonly List<Ambulans.Engine.Camera> _sceneCameras = new();
    private Scene? _scene;
    private int _frame;
    private Task<Dictionary<EMesh, GpuMesh>>? _prepared;
    // Meshes the first frame did not draw, sent a few at a time in the frames after it.
    private readonly List<EMesh> _later = new();
    private int _laterNext;
    /// <summary>Wall time a frame may spend sending meshes the first frame left for later.</summary>
    public const double LaterSecondsPerFrame = 0.003;

    /// <param name="prepared">The first scene's meshes, being made ready for the GPU on workers: each is
    /// sent when it is first asked for, and what the first frames did not ask for is let go.</param>
    public GpuResources(Task<Dictionary<EMesh, GpuMesh>>? prepared = null) => _prepared = prepared;

    /// <summary>
    /// Starts making <paramref name="scene"/>'s meshes ready for the GPU on workers (the scene is read
    /// here, on the calling thread; the workers read only the meshes, which are not changed once made).
    /// </summary>
    public static Task<Dictionary<EMesh, GpuMesh>> Prepare(Scene scene)
    {
        var renderers = new List<MeshRenderer>();
        scene.FindAll(renderers, includeInactive: true);
        var set = new HashSet<EMesh>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            if (r.Mesh is { VertexCount: > 0 } m) set.Add(m);
            if (r.FarMesh is { VertexCount: > 0 } far) set.Add(far);
        }
        var meshes = set.ToArray();
        return Task.Run(() =>
        {
            var made = new GpuMesh[meshes.Length];
            Parallel.For(0, meshes.Length, i => made[i] = GpuMesh.Prepare(meshes[i]));
            var table = new Dictionary<EMesh, GpuMesh>(meshes.Length, ReferenceEqualityComparer.Instance);
            for (int i = 0; i < meshes.Length; i++) table[meshes[i]] = made[i];
            return table;
        });
    }

    /// <summary>Meshes on the GPU now.</summary>
    public int MeshCount => _uploaded.Count;
    /// <summary>Texture cameras' targets on the GPU now.</summary>
    public int TargetCount => _targets.Count;

    public GpuMesh MeshOf(EMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g) return g;
        g = _prepared != null && _prepared.Result.Remove(mesh, out var ready) ? ready.Send() : GpuMesh.Upload(mesh);
        mesh.BackendHandle = g;
        _uploaded.Add((new WeakReference<EMesh>(mesh), g));
        return g;
    }

    /// <summary>
    /// The meshes a scene brings, sent to the GPU: all at once, except on the window's first frame when
    /// it is shown (<paramref name="shown"/>: no loading screen over it), which sends only what it draws
    /// (<see cref="MeshOf"/>, as it draws) and leaves the rest to the frames after it, a few milliseconds'
    /// worth each, so the first picture is not held back by geometry nothing on it shows.
    /// </summary>
    public void Upload(IReadOnlyList<EMesh> meshes, bool shown)
    {
        if (_frame <= 1 && shown)
        {
            for (int i = 0; i < meshes.Count; i++) _later.Add(meshes[i]);
            return;
        }
        // The first frame's backlog holds the whole scene: it goes first, and what is drawn meanwhile is sent as it is drawn.
        if (_laterNext < _later.Count)
        {
            SendLater();
            return;
        }
        for (int i = 0; i < meshes.Count; i++) MeshOf(meshes[i]);
    }

    private void SendLater()
    {
        if (_laterNext >= _later.Count) return;
        double until = R.GetTime() + LaterSecondsPerFrame;
        do
        {
            var m = _later[_laterNext++];
            if (m.BackendHandle == null) MeshOf(m);
        }
        while (_laterNext < _later.Count && R.GetTime() < until);
        if (_laterNext < _later.Count) return;
        _later.Clear();
        _laterNext = 0;
    }

    public RenderTexture2D TargetOf(RenderTexture tex)
    {
        if (tex.BackendHandle is GpuTarget g) return g.Target;
        var rt = R.LoadRenderTexture(tex.Width, tex.Height);
        R.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        tex.BackendHandle = new GpuTarget(rt);
        _targets.Add(tex);
        return rt;
    }

    /// <summary>The texture a camera drew into, for UI images; null before its first draw.</summary>
    public static Texture2D? TextureOf(RenderTexture? tex) => tex?.BackendHandle is GpuTarget g ? g.Target.Texture : null;

    /// <summary>A screen-sized target, made again when the size changes.</summary>
    public static void EnsureTarget(ref RenderTexture2D rt, ref int w, ref int h, int nw, int nh)
    {
        if (rt.Id != 0 && w == nw && h == nh) return;
        if (rt.Id != 0) R.UnloadRenderTexture(rt);
        rt = R.LoadRenderTexture(nw, nh);
        R.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        w = nw; h = nh;
    }

    /// <summary>
    /// Once a frame: on a new scene, frees the targets no camera of it draws into (the minimap and
    /// previews of the scene gone); every few seconds (and on a new scene) frees the GPU copy of every
    /// mesh the game no longer holds, so loading scenes again and again does not pile up geometry.
    /// </summary>
    public void Sweep(Scene scene)
    {
        _frame++;
        bool newScene = scene != _scene;
        // What the first frame left for later belongs to its scene; the next scene sends its own.
        if (newScene && _frame > 1) { _later.Clear(); _laterNext = 0; }
        if (_prepared != null && _frame > 2 && _later.Count == 0) ReleasePrepared();
        _scene = scene;
        if (newScene) ReleaseTargets(scene);
        if (!newScene && _frame % SweepFrames != 0) return;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Mesh.TryGetTarget(out _)) continue;
            _uploaded[i].Gpu.Unload();
            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
        }
    }

    // Prepared meshes the scene dropped before they were drawn.
    private void ReleasePrepared()
    {
        foreach (var left in _prepared!.Result.Values) left.Unload();
        _prepared = null;
    }

    private void ReleaseTargets(Scene scene)
    {
        if (_targets.Count == 0) return;
        _sceneCameras.Clear();
        scene.FindAll(_sceneCameras, includeInactive: true);
        for (int i = 0; i < _sceneCameras.Count; i++)
            if (_sceneCameras[i].TargetTexture is { } t) _kept.Add(t);
        _sceneCameras.Clear();
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var tex = _targets[i];
            if (_kept.Contains(tex)) continue;
            Unload(tex);
            _targets[i] = _targets[^1];
            _targets.RemoveAt(_targets.Count - 1);
        }
        _kept.Clear();
    }

    private static void Unload(RenderTexture tex)
    {
        // Shown again later (a texture kept by a component that outlived its scene), it is made afresh.
        if (tex.BackendHandle is GpuTarget g) R.UnloadRenderTexture(g.Target);
        tex.BackendHandle = null;
    }

    public void Dispose()
    {
        _later.Clear();
        if (_prepared != null) ReleasePrepared();
        foreach (var t in _targets) Unload(t);
        _targets.Clear();
        foreach (var (_, gpu) in _uploaded) gpu.Unload();
        _uploaded.Clear();
    }
}
