using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// The scene's navigation mesh. It bakes from the scene's <see cref="NavMeshArea"/>s and
/// <see cref="NavMeshObstacle"/>s once the scene is built (before any start), and every frame runs the
/// agents' queued path searches within a fixed amount of work, so no request stalls a frame.
/// One per scene; agents and other components find it with <see cref="Of"/>.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public float CellSize = 0.5f;
    public float AgentRadius = 0.3f;
    public float MaxStepHeight = 0.45f;
    /// <summary>Search work allowed per frame, in cells expanded, shared by every queued request.</summary>
    public int IterationsPerFrame = 2000;
    /// <summary>A search that expands this many cells ends with a path to the nearest point it reached.</summary>
    public int MaxNodesPerPath = 60_000;
    /// <summary>Cost per metre of each area type (index = type); missing entries cost 1.</summary>
    public float[]? AreaCosts;

    private NavMesh? _mesh;
    private NavGridSearch? _search;
    private readonly Queue<NavMeshAgent> _queue = new();
    private NavMeshAgent? _active;
    private int _activeSerial;

    /// <summary>The scene's surface, or null when the scene has none.</summary>
    public static NavMeshSurface? Of(Scene scene) => scene.FindFirst<NavMeshSurface>();

    /// <summary>The baked mesh; bakes on first use if the scene has not started yet.</summary>
    public NavMesh Mesh => _mesh ?? Bake();

    /// <summary>Requests waiting for or in a search.</summary>
    public int PendingRequests => _queue.Count + (_active != null ? 1 : 0);
    /// <summary>Search work done in the last frame (cells expanded plus smoothing).</summary>
    public int WorkLastFrame { get; private set; }

    /// <summary>Bakes the mesh anew from the scene's active areas and obstacles. Queued searches start over.</summary>
    public NavMesh Bake()
    {
        var b = new NavMeshBuilder();
        b.Settings.CellSize = CellSize;
        b.Settings.AgentRadius = AgentRadius;
        b.Settings.MaxStepHeight = MaxStepHeight;
        var areas = new List<NavMeshArea>();
        Scene.FindAll(areas);
        foreach (var a in areas) a.AddTo(b);
        var obstacles = new List<NavMeshObstacle>();
        Scene.FindAll(obstacles);
        foreach (var o in obstacles) o.AddTo(b);
        var mesh = b.Build();
        if (AreaCosts != null)
            for (int i = 0; i < AreaCosts.Length && i < NavAreas.Count; i++) mesh.SetAreaCost(i, AreaCosts[i]);
        _mesh = mesh;
        _search = new NavGridSearch(mesh);
        if (_active != null) { _active._inQueue = false; _active = null; }
        Log.Info($"Gezinme ağı hazır: {mesh.WalkableCellCount} hücre, {areas.Count} alan, {obstacles.Count} engel");
        return mesh;
    }

    protected internal override void Awake() { if (_mesh == null) Bake(); }

    protected internal override void Update() => RunSearches(IterationsPerFrame);

    internal void Enqueue(NavMeshAgent agent)
    {
        if (agent._inQueue) return;
        agent._inQueue = true;
        _queue.Enqueue(agent);
    }

    /// <summary>Runs queued searches until <paramref name="budget"/> work is spent; the active one resumes next frame.</summary>
    internal void RunSearches(int budget)
    {
        int spent = 0;
        if (_mesh == null) Bake();
        var search = _search!;
        while (spent < budget)
        {
            if (_active == null)
            {
                if (!_queue.TryDequeue(out var next)) break;
                if (next._wantedSerial == 0 || !next.IsActiveAndEnabled) { next._inQueue = false; continue; }
                spent++;
                if (!search.Begin(next.Transform.Position, next.Destination, next.AreaMask, MaxNodesPerPath))
                {
                    // Off the mesh: the agent asks again once it stands on it.
                    next._inQueue = false;
                    continue;
                }
                _active = next;
                _activeSerial = next._wantedSerial;
            }
            var agent = _active;
            if (agent._wantedSerial == 0 || !agent.IsActiveAndEnabled)
            {
                agent._inQueue = false; _active = null;
                continue;
            }
            if (!search.Done) spent += search.Step(budget - spent);
            if (!search.Done) break;
            // Straight-line checks cost far less than expansions: eight cells walked count as one.
            if (!search.CornersReady) spent += (search.Smooth((budget - spent) * 8) + 7) / 8;
            if (!search.CornersReady) break;
            _active = null;
            agent._inQueue = false;
            search.CopyCorners(agent._corners);
            agent.OnPathFound(search.ReachedGoal, _activeSerial);
            if (agent._wantedSerial != 0) Enqueue(agent); // the destination moved during the search
        }
        WorkLastFrame = spent;
    }

    /// <summary>Samples this surface's mesh (see <see cref="NavMesh.SamplePosition"/>).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
        => Mesh.SamplePosition(point, maxDistance, areaMask, out hit);
}
