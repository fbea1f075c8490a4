using System.Numerics;

namespace Ambulans.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

// Colliders, rigid bodies and ray casts on Jitter2, plus our own trigger pass. The parts: body sync
// (membership and keeping bodies and transforms in step), the trigger pass, the queries and the pointer pick.
/// <summary>
/// The physics of the current scene: rigid bodies and contacts, the trigger pass and ray casts.
/// Stepped by the engine at the fixed step on scaled time.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Objects on this layer are skipped by ray casts with the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly BodySync _sync;
    private readonly TriggerPass _triggers;
    private readonly PhysicsQueries _queries;
    private readonly PointerPick _pointer;

    internal PhysicsWorld(Engine engine, int threads)
    {
        Threads = Math.Max(1, threads);
        if (Threads > 1) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Threads);
        _sync = new BodySync();
        _triggers = new TriggerPass(engine, _sync);
        _queries = new PhysicsQueries(_sync);
        _pointer = new PointerPick(engine, this);
    }

    public int Threads { get; }
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Physics steps run since the engine started.</summary>
    public long StepCount { get; private set; }
    /// <summary>Colliders in the world (static, attached and triggers).</summary>
    public int ColliderCount { get { _sync.Sync(); return _sync._colliders.Count; } }
    public int RigidbodyCount { get { _sync.Sync(); return _sync._bodies.Count; } }
    public int TriggerCount { get { _sync.Sync(); return _sync._triggers.Count; } }
    /// <summary>The collider the last pointer press hit (null when it hit nothing).</summary>
    public Collider? LastPointerHit => _pointer.LastHit;

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _sync.IgnoreLayerCollision(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _sync.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Applies pending enables, disables and changes of colliders and rigid bodies now.</summary>
    public void SyncTransforms() => _sync.SyncTransforms();

    /// <summary>
    /// Casts a ray; the nearest collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/>
    /// is returned in <paramref name="hit"/>. Triggers are skipped unless asked for; <paramref name="ignore"/>
    /// skips one rigid body's own colliders (a vehicle's wheels).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false, Rigidbody? ignore = null)
        => _queries.Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers, ignore);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => _queries.Raycast(origin, direction, maxDistance, out hit, layerMask, false, null);

    /// <summary>Adds every collider touching a sphere to <paramref name="results"/> (not cleared; each once).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
        => _queries.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    internal void Queue(Collider c) => _sync.Queue(c);
    internal void Queue(Rigidbody rb) => _sync.Queue(rb);
    internal void RebuildBody(Rigidbody rb) => _sync.RebuildBody(rb);
    internal void SyncBodyToTransform(Rigidbody rb) => _sync.SyncBodyToTransform(rb);
    internal void WriteInterpolated(Rigidbody rb, float alpha) => _sync.WriteInterpolated(rb, alpha);

    internal void Step(float dt)
    {
        _sync.SyncTransforms();
        var world = _sync._world;
        world.Gravity = Gravity.J();
        var bodies = _sync._bodies;
        for (int i = 0; i < bodies.Count; i++) BodySync.PreStep(bodies[i], dt);
        world.Step(dt, Threads > 1);
        for (int i = 0; i < bodies.Count; i++) BodySync.PostStep(bodies[i]);
        _triggers.Run();
        StepCount++;
        _triggers.Dispatch();
    }

    internal void OnSceneSwitching(Scene next)
    {
        _pointer.EnsureSubscribed();
        _sync.Reset();
        _triggers.Clear();
        _pointer.Clear();
    }

    public void Dispose() => _sync.Dispose();
}
