/*
 * Mirrors colliders and rigid bodies into a Jitter2 world, steps it, writes the results back to
 * transforms and answers ray, sphere and pointer queries. Changes collect through Queue until Sync
 * applies them; StepCore then runs PreStep, the Jitter step, PostStep, TriggerPass and
 * DispatchEvents in that order. A body with shapes sits at its centre of mass in Jitter while the
 * transform holds the object's origin, and _com is the offset between the two. Comparing a
 * transform's Version with _writtenVersion tells whether something other than physics moved it.
 * The scratch lists and ray fields are shared by steps and queries, so these must run one at a
 * time.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ambulans.Engine;

// Colliders, rigid bodies and ray casts on Jitter2, plus our own trigger pass.
//
// Membership: colliders and rigid bodies queue themselves when enabled or disabled; the queue is applied
// before each step and before every query. A collider under an enabled Rigidbody (its own object or the
// nearest ancestor's) becomes one of that body's shapes; one without becomes static scenery with its own
// static Jitter body that follows the transform when it is moved; a trigger never enters the Jitter
// world at all, so triggers and detectors push nothing.
//
// Triggers: after each step every moving body's shapes (and every moving trigger) are swept from their
// previous to their current pose through a tree of trigger volumes; candidates are confirmed by the narrow
// phase (overlap now, or a sweep hit during the step for a pair that was apart). This step's set of pairs
// is diffed against the last: new pairs enter, missing pairs exit. A body resting (or sleeping) inside
// stays in the set, so there is no false exit; a thin volume crossed within one step enters on that step
// and exits on the next. A collider disabled, deactivated or destroyed while inside drops out of the set,
// so the other side gets its exit on the next step (the removed side only if its components can still
// receive calls). Static triggers never report static scenery.
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Objects on this layer are skipped by ray casts with the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// CreateWorld replaces this on a scene switch, so a Jitter body or shape must not be kept
    /// across one.
    /// </summary>
    private World _world = null!;
    private DynamicTree _triggerTree = null!;
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<Rigidbody> _queuedBodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Bodies whose shapes are stale. Sync empties this last, so several collider changes on one
    /// body cost a single rebuild.
    /// </summary>
    private readonly List<Rigidbody> _rebuild = new();
    /// <summary>
    /// Leads from a Jitter shape back to its collider, compared by reference. Whoever drops a shape
    /// must remove its entry here too, and a shape without an entry is skipped by rays, sphere
    /// queries and detectors.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Triangle data with the scale already applied, shared by colliders that use the same mesh at
    /// the same scale. It holds only meshes placed without rotation or offset, because those are
    /// not part of the key.
    /// </summary>
    private readonly Dictionary<(Mesh, Vector3), TriangleMesh> _meshCache = new();
    /// <summary>
    /// Bit b of entry a is set when layers a and b pass through each other, and the table is kept
    /// symmetric: ignoring 3 and 5 sets bit 5 in entry 3 and bit 3 in entry 5.
    /// </summary>
    private readonly uint[] _ignoreLayers = new uint[32];
    private bool _anyIgnored;
    /// <summary>
    /// Starts at 1 because an id of 0 marks a collider that has none yet. A collider that already
    /// has an id keeps it when it registers again, so its pair keys still match those of the last
    /// step.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// Touching pairs of this step and of the step before, by Key. FinishPass swaps the two
    /// dictionaries instead of copying them.
    /// </summary>
    private Dictionary<long, TriggerPair> _pairs = new(), _lastPairs = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly List<RigidBodyShape> _tmpShapes = new();
    private readonly List<(Collider C, RigidBodyShape Shape, Vector3 Center, Quaternion Rot, float Mass)> _tmpParts = new();
    private bool _subscribed;

    /// <summary>
    /// The argument for the two cached delegates below. Deliver sets it right before the call,
    /// which spares a new closure for each event.
    /// </summary>
    private Collider? _dispatchOther;
    private Action<Component> _enterCall = null!, _exitCall = null!;
    private DynamicTree.RayCastFilterPre _rayPre = null!, _triggerRayPre = null!;
    /// <summary>
    /// The ray fields carry the arguments of the running Raycast to its filter callbacks, which
    /// receive nothing but the proxy.
    /// </summary>
    private int _rayMask;
    private Rigidbody? _rayIgnore;
    private Vector3 _rayOrigin, _rayDir, _rayTriangleNormal;
    /// <summary>
    /// The nearest triangle distance so far. It starts at the maximum distance and shrinks as
    /// RayFilter accepts closer triangles.
    /// </summary>
    private float _rayBest;
    private TriangleShape? _rayTriangle;

    /// <summary>Physics steps run since the engine started.</summary>
    public long StepCount { get; private set; }
    /// <summary>Colliders in the world (static, attached and triggers).</summary>
    public int ColliderCount { get { Sync(); return _colliders.Count; } }
    public int RigidbodyCount { get { Sync(); return _bodies.Count; } }
    public int TriggerCount { get { Sync(); return _triggers.Count; } }
    /// <summary>The collider the last pointer press hit (null when it hit nothing).</summary>
    public Collider? LastPointerHit { get; private set; }

    partial void Init()
    {
        _enterCall = c => c.OnTriggerEnter(_dispatchOther!);
        _exitCall = c => c.OnTriggerExit(_dispatchOther!);
        _rayPre = RayFilter;
        _triggerRayPre = TriggerRayFilter;
        // The thread pool is a single shared instance, so this count applies to whatever else in
        // the process uses Jitter's pool.
        if (Threads > 1) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Threads);
        CreateWorld();
    }

    /// <summary>
    /// Runs at start and again on a scene switch. The layer table lives outside the world, so
    /// ignored layer pairs outlast the switch.
    /// </summary>
    private void CreateWorld()
    {
        _world = new World
        {
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            BroadPhaseFilter = new LayerFilter(this),
            // Jitter finds contacts in the order of a hash set whose hash is seeded anew in every
            // process, and the regular solver solves them in that order: the same seed and inputs then
            // gave a different drive in each run. Solved in a fixed order, a run repeats exactly.
            SolveMode = SolveMode.Deterministic,
        };
        // The filter refuses all pairs: this tree is only asked with boxes and rays, and
        // TriggerPass does the pairing itself.
        _triggerTree = new DynamicTree(static (_, _) => false);
    }

    partial void DisposeCore() => _world.Dispose();

    // ---------------------------------------------------------------- layers

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison covers
        // both ends: -1 becomes 4294967295 and is refused.
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA));
        if (ignore) { _ignoreLayers[layerA] |= 1u << layerB; _ignoreLayers[layerB] |= 1u << layerA; }
        else { _ignoreLayers[layerA] &= ~(1u << layerB); _ignoreLayers[layerB] &= ~(1u << layerA); }
        // Recomputed from the whole table, because allowing one pair again says nothing about the
        // other pairs still ignored.
        _anyIgnored = false;
        foreach (var m in _ignoreLayers) if (m != 0) _anyIgnored = true;
    }

    /// <summary>
    /// A layer outside 0 to 31 gives false here, where IgnoreLayerCollision throws.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA < 32 && (uint)layerB < 32 && (_ignoreLayers[layerA] & (1u << layerB)) != 0;

    private sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        // Runs on worker threads when stepping multi-threaded: reads only.
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // With no ignored layers this skips two dictionary lookups per candidate pair.
            if (!w._anyIgnored) return true;
            if (a is RigidBodyShape sa && b is RigidBodyShape sb && w._shapeOwner.TryGetValue(sa, out var ca) && w._shapeOwner.TryGetValue(sb, out var cb))
                return (w._ignoreLayers[ca.Object.Layer & 31] & (1u << (cb.Object.Layer & 31))) == 0;
            return true;
        }
    }

    // ---------------------------------------------------------------- membership

    internal void Queue(Collider c)
    {
        // Queuing twice has no further effect. Sync looks at the state at the time it runs, so a
        // collider enabled and disabled again in between simply ends up unregistered.
        if (c._queued) return;
        c._queued = true;
        _queuedColliders.Add(c);
    }

    internal void Queue(Rigidbody rb)
    {
        if (rb._queued) return;
        rb._queued = true;
        _queuedBodies.Add(rb);
    }

    /// <summary>Applies pending enables, disables and changes of colliders and rigid bodies now.</summary>
    public void SyncTransforms()
    {
        // The first pass registers what is pending, so that ScanMoved has recorded poses to
        // compare. The scan may queue colliders again, for a new scale or trigger flag, and the
        // second pass applies those.
        Sync();
        ScanMoved();
        Sync();
    }

    /// <summary>
    /// The order matters. Bodies go first, since FindOwner accepts only a Rigidbody that already
    /// has a Jitter body, and creating or removing one queues the colliders below it for the second
    /// loop. Registering and unregistering colliders then marks bodies for the last loop, which
    /// builds their shapes once.
    /// </summary>
    private void Sync()
    {
        if (_queuedColliders.Count == 0 && _queuedBodies.Count == 0 && _rebuild.Count == 0) return;
        for (int i = 0; i < _queuedBodies.Count; i++)
        {
            var rb = _queuedBodies[i];
            rb._queued = false;
            // Three cases act: wanted without a body creates one, unwanted with a body removes it,
            // and wanted with a body only has its shapes rebuilt. Unwanted without a body needs
            // nothing.
            bool want = rb.IsActiveAndEnabled;
            if (want && rb._body == null) CreateBody(rb);
            else if (!want && rb._body != null) RemoveBody(rb);
            else if (want) MarkRebuild(rb);
        }
        _queuedBodies.Clear();
        for (int i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c._queued = false;
            // Taken out and put in again even when it stays enabled, so a new owner, scale or
            // trigger flag is picked up from scratch. For a collider that was not registered this
            // does nothing.
            Unregister(c);
            if (c.IsActiveAndEnabled) Register(c);
        }
        _queuedColliders.Clear();
        for (int i = 0; i < _rebuild.Count; i++)
        {
            var rb = _rebuild[i];
            rb._needsShapes = false;
            if (rb._body != null) RebuildShapes(rb);
        }
        _rebuild.Clear();
    }

    private void MarkRebuild(Rigidbody rb)
    {
        // The flag spares the list search for a body not yet marked. The search is still needed
        // when the flag is set, in case the list was emptied in the meantime.
        if (rb._needsShapes && _rebuild.Contains(rb)) return;
        rb._needsShapes = true;
        _rebuild.Add(rb);
    }

    /// <summary>
    /// Rebuilds at once instead of at the next Sync. Pending changes are applied first so that the
    /// new shapes come from the current set of colliders.
    /// </summary>
    internal void RebuildBody(Rigidbody rb)
    {
        Sync();
        if (rb._body != null) RebuildShapes(rb);
    }

    /// <summary>
    /// Walks from the collider's own object upwards, so the nearest body wins. A Rigidbody that is
    /// disabled or has no Jitter body yet is passed over and the walk goes on; null means static
    /// scenery or a free trigger.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled && rb._body != null) return rb;
        }
        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb._body = body;
        rb.ApplySettings(body);
        var t = rb.Transform;
        body.Position = t.Position.J();
        body.Orientation = t.Rotation.J();
        // Previous and last pose start out equal, so neither interpolation nor the trigger sweep
        // sees a movement from somewhere else.
        rb._prevPos = rb._lastPos = body.Position;
        rb._prevRot = rb._lastRot = body.Orientation;
        // Marks the transform as already seen; otherwise PreStep would take the new body for one
        // that had been teleported.
        rb._writtenVersion = t.Version;
        rb._listIndex = _bodies.Count;
        _bodies.Add(rb);
        // Colliders below may have registered as static scenery first; re-home them.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>(includeInactive: true)) Queue(c);
        MarkRebuild(rb);
    }

    private void RemoveBody(Rigidbody rb)
    {
        var body = rb._body!;
        // The colliders below lose this body, so they are queued to find an ancestor's body or
        // become static. The Sync that removes the body handles them in its next loop.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>(includeInactive: true)) Queue(c);
        foreach (var c in rb._colliders) foreach (var s in c._shapes) _shapeOwner.Remove(s);
        rb._colliders.Clear();
        _world.Remove(body);
        rb._body = null;
        SwapRemove(_bodies, rb._listIndex, static (r, i) => r._listIndex = i);
        rb._listIndex = -1;
    }

    private void Register(Collider c)
    {
        if (c._id == 0) c._id = _nextId++;
        var t = c.Transform;
        c._scale = t.LossyScale;
        c._registeredAsTrigger = c.IsTrigger;
        c._poseVersion = t.Version;
        var owner = FindOwner(c);
        var pos = t.Position.J();
        var rot = t.Rotation.J();
        if (c.IsTrigger)
        {
            var shape = c.CreateShape(c._scale, out var center, out var r);
            // Without a shape the collider stays unregistered, with no role and no place in the
            // lists, until something queues it again.
            if (shape == null) return;
            c._query = Collider.Place(shape, center, r);
            c._attached = owner;
            // Equal poses keep the first trigger pass from sweeping the volume in from an old
            // place.
            c._curPos = c._prevPos = pos;
            c._curRot = c._prevRot = rot;
            c._proxy = new TriggerProxy(c);
            c._query.CalculateBoundingBox(rot, pos, out c._proxy.Box);
            _triggerTree.AddProxy(c._proxy, false);
            c._role = ColliderRole.Trigger;
            c._triggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        else if (owner != null)
        {
            c._attached = owner;
            // No shapes are built yet: their placement depends on the body's centre of mass, which
            // is known only once all its colliders are in. RebuildShapes makes them at the end of
            // Sync.
            c._role = ColliderRole.Attached;
            owner._colliders.Add(c);
            MarkRebuild(owner);
        }
        else
        {
            _tmpShapes.Clear();
            // Built without rotation or offset, because the static body below carries the pose.
            // Moving the scenery then only moves that body, and equal meshes can share the cached
            // triangles.
            BuildShapes(c, c._scale, Quaternion.Identity, Vector3.Zero, _tmpShapes);
            if (_tmpShapes.Count == 0) return;
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Friction = c.Friction;
            body.Position = pos;
            body.Orientation = rot;
            foreach (var s in _tmpShapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwner[s] = c;
                c._shapes.Add(s);
            }
            c._ownBody = body;
            c._role = ColliderRole.Static;
        }
        c._listIndex = _colliders.Count;
        _colliders.Add(c);
    }

    private void Unregister(Collider c)
    {
        switch (c._role)
        {
            case ColliderRole.None: return;
            case ColliderRole.Static:
                foreach (var s in c._shapes) _shapeOwner.Remove(s);
                _world.Remove(c._ownBody!);
                c._ownBody = null;
                break;
            case ColliderRole.Attached:
                foreach (var s in c._shapes) _shapeOwner.Remove(s);
                var rb = c._attached!;
                // RemoveBody may have run earlier in the same Sync. It has then already emptied
                // the body's collider list, and there is nothing left to rebuild.
                if (rb._body != null) { rb._colliders.Remove(c); MarkRebuild(rb); }
                break;
            case ColliderRole.Trigger:
                _triggerTree.RemoveProxy(c._proxy!);
                SwapRemove(_triggers, c._triggerIndex, static (x, i) => x._triggerIndex = i);
                c._triggerIndex = -1;
                break;
        }
        SwapRemove(_colliders, c._listIndex, static (x, i) => x._listIndex = i);
        c._listIndex = -1;
        c._shapes.Clear();
        c._role = ColliderRole.None;
        c._attached = null;
        c._query = null;
        c._proxy = null;
    }

    /// <summary>
    /// Removes without shifting the list: the last entry fills the gap and is told its new index.
    /// From [A, B, C], removing index 0 gives [C, B] with C now at 0. Order is not kept, and an
    /// index of -1 is ignored.
    /// </summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // Shapes of a collider placed in a body frame: (rot, pos) map the collider's scaled local space into it.
    private void BuildShapes(Collider c, Vector3 scale, Quaternion rot, Vector3 pos, List<RigidBodyShape> into)
    {
        if (c is MeshCollider mc)
        {
            var mesh = mc.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) return;
            // Only an unmoved, unrotated mesh may use the cache. Anything else has its placement
            // baked into the vertices and would hand wrong triangles to the next user of the same
            // mesh and scale.
            bool identity = pos == Vector3.Zero && PhysicsMath.IsIdentity(rot);
            if (!identity || !_meshCache.TryGetValue((mesh, scale), out var tm))
            {
                var verts = new JVector[mesh.VertexCount];
                // Scale first, then rotation, then offset; scaling after the rotation would
                // stretch the mesh along the wrong axes.
                for (int i = 0; i < verts.Length; i++) verts[i] = (pos + Vector3.Transform(mesh.Positions[i] * scale, rot)).J();
                tm = new TriangleMesh(verts, mesh.Indices, true);
                if (identity) _meshCache[(mesh, scale)] = tm;
            }
            foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
            return;
        }
        var shape = c.CreateShape(scale, out var center, out var r);
        if (shape == null) return;
        // The collider's own centre is turned and shifted into the body frame. In rot * r the
        // shape's own rotation r applies first, then that of the collider.
        into.Add(Collider.Place(shape, pos + Vector3.Transform(center, rot), rot * r));
    }

    /// <summary>
    /// Rebuilds all shapes of a body together, since adding or removing one part can shift the
    /// centre of mass and with it the placement of the others.
    /// </summary>
    private void RebuildShapes(Rigidbody rb)
    {
        var body = rb._body!;
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            foreach (var s in c._shapes) _shapeOwner.Remove(s);
            c._shapes.Clear();
        }
        // Preserve leaves mass and inertia alone for the moment; they are set below, once the
        // convex parts are in.
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // The object's pose: the body's own while the transform still shows what physics wrote.
        var t = rb.Transform;
        Quaternion rbRot;
        Vector3 rbPos;
        // Interpolation may have left the transform between two steps. As long as physics was the
        // last to write it, the body's own pose is the exact one, and reading the transform would
        // pull the body back a little.
        if (rb._writtenVersion == t.Version && rb._listIndex >= 0)
        {
            rbRot = body.Orientation.Q();
            rbPos = body.Position.V() - Vector3.Transform(rb._com, rbRot);
        }
        else { rbRot = t.Rotation; rbPos = t.Position; }
        var tRot = t.Rotation;
        var tPos = t.Position;
        // Turns world offsets and rotations into the body's frame. Both sides come from
        // transforms, so the relative placement holds even while the transform shows an
        // interpolated pose.
        var inv = Quaternion.Inverse(tRot);

        // Convex parts first: they give the centre of mass and the inertia.
        _tmpParts.Clear();
        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            // Meshes take no part in the centre of mass. A body with nothing but meshes gets zero
            // unless CenterOfMassOverride is set.
            if (c is MeshCollider) continue;
            var ct = c.Transform;
            var relRot = inv * ct.Rotation;
            var relPos = Vector3.Transform(ct.Position - tPos, inv);
            var shape = c.CreateShape(c._scale, out var center, out var r);
            if (shape == null) continue;
            shape.CalculateMassInertia(out _, out _, out var m);
            var placed = relPos + Vector3.Transform(center, relRot);
            _tmpParts.Add((c, shape, placed, relRot * r, m));
            totalMass += m;
            weighted += placed * m;
        }
        // The average of the part centres weighted by their masses: a part of mass 6 at height 0
        // and one of mass 2 at height 0.8 give 1.6 / 8 = 0.2. An override replaces the result, and
        // the test on totalMass avoids a division by zero.
        var com = rb.CenterOfMassOverride ?? (totalMass > 0f ? weighted / totalMass : Vector3.Zero);
        rb._com = com;
        // The Jitter body moves to the centre of mass and the shapes below move back by the same
        // offset, so nothing shifts in the world.
        body.Position = (rbPos + Vector3.Transform(com, rbRot)).J();
        body.Orientation = rbRot.J();
        foreach (var (c, shape, center, r, _) in _tmpParts)
        {
            var s = Collider.Place(shape, center - com, r);
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwner[s] = c;
            c._shapes.Add(s);
        }
        // Must stand between the two loops: the inertia comes from the convex parts attached so
        // far, scaled to the body's mass, and mesh triangles added afterwards with Preserve leave
        // it untouched.
        body.SetMassInertia(rb.Mass);
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            if (c is not MeshCollider) continue;
            var ct = c.Transform;
            _tmpShapes.Clear();
            BuildShapes(c, c._scale, inv * ct.Rotation, Vector3.Transform(ct.Position - tPos, inv) - com, _tmpShapes);
            foreach (var s in _tmpShapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwner[s] = c;
                c._shapes.Add(s);
            }
        }
        _tmpParts.Clear();
        // The body's position may now refer to another centre of mass, so blending from the old
        // one would show a jump.
        rb._prevPos = rb._lastPos = body.Position;
        rb._prevRot = rb._lastRot = body.Orientation;
        rb.TakePending();
        // Wakes the body, because a sleeping one would not react to its changed shapes.
        body.SetActivationState(true);
    }

    /// <summary>Moves a body to its transform at once (teleport).</summary>
    internal void SyncBodyToTransform(Rigidbody rb)
    {
        var body = rb._body;
        if (body == null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        body.Position = (t.Position + Vector3.Transform(rb._com, rot)).J();
        body.Orientation = rot.J();
        // A kinematic body's speed only served to reach its last target, so it is dropped after
        // the jump. A dynamic body keeps its velocity.
        if (body.MotionType == MotionType.Kinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        rb._prevPos = rb._lastPos = body.Position;
        rb._prevRot = rb._lastRot = body.Orientation;
        // Marks this pose as known, or PreStep would treat the same move as a second teleport.
        rb._writtenVersion = t.Version;
        rb._teleported = true;
        body.SetActivationState(true);
        // The body's detectors jump with it: no sweep through the volumes between the old pose and the new.
        for (int i = 0; i < _triggers.Count; i++)
        {
            var tc = _triggers[i];
            if (tc._attached != rb) continue;
            var tt = tc.Transform;
            tc._curPos = tc._prevPos = tt.Position.J();
            tc._curRot = tc._prevRot = tt.Rotation.J();
            // The pose, the box and the tree entry change together, so a query made before the
            // next step already finds the detector at its new place.
            tc._query!.CalculateBoundingBox(tc._curRot, tc._curPos, out var box);
            tc._proxy!.Box = box;
            _triggerTree.Update(tc._proxy);
            tc._poseVersion = tt.Version;
        }
    }

    /// <summary>
    /// Blends the last two step poses, with alpha 0 for the older and 1 for the newer: from x 2 to
    /// x 4, alpha 0.25 gives 2.5. The centre of mass is blended, and the object's origin follows
    /// from the blended rotation.
    /// </summary>
    internal void WriteInterpolated(Rigidbody rb, float alpha)
    {
        var pos = (rb._prevPos + (rb._lastPos - rb._prevPos) * alpha).V();
        var rot = Quaternion.Slerp(rb._prevRot.Q(), rb._lastRot.Q(), alpha);
        var t = rb.Transform;
        t.SetPositionAndRotation(pos - Vector3.Transform(rb._com, rot), rot);
        // Without this the next PreStep would take the blended pose for a move by game code and
        // set the body back to it.
        rb._writtenVersion = t.Version;
    }

    // Static scenery that was moved, and colliders whose trigger flag changed.
    private void ScanMoved()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // A changed flag means another role, tree and body, so the collider has to register
            // afresh.
            if (c.IsTrigger != c._registeredAsTrigger) { Queue(c); continue; }
            // Attached colliders move with their body, and triggers are brought up to date in
            // TriggerPass.
            if (c._role != ColliderRole.Static) continue;
            var t = c.Transform;
            if (t.Version == c._poseVersion) continue;
            c._poseVersion = t.Version;
            // The scale is baked into the shapes, so a new one needs new shapes; a new position or
            // rotation is just copied to the body.
            if (t.LossyScale != c._scale) { Queue(c); continue; }
            c._ownBody!.Position = t.Position.J();
            c._ownBody.Orientation = t.Rotation.J();
        }
    }

    partial void SwitchScene(Scene next)
    {
        EnsureSubscribed();
        // What is still registered now belongs to objects that survive the load: carry them over.
        var keepColliders = new List<Collider>();
        var keepBodies = new List<Rigidbody>();
        foreach (var c in _colliders) if (!c.IsDestroyed && c._object is { IsDestroyed: false }) keepColliders.Add(c);
        // A queued collider may be registered as well, so the Contains test keeps it from being
        // listed twice.
        foreach (var c in _queuedColliders) if (!c.IsDestroyed && c._object is { IsDestroyed: false } && !keepColliders.Contains(c)) keepColliders.Add(c);
        foreach (var rb in _bodies) if (!rb.IsDestroyed && rb._object is { IsDestroyed: false }) keepBodies.Add(rb);
        foreach (var rb in _queuedBodies) if (!rb.IsDestroyed && rb._object is { IsDestroyed: false } && !keepBodies.Contains(rb)) keepBodies.Add(rb);
        _world.Dispose();
        CreateWorld();
        _colliders.Clear(); _triggers.Clear(); _bodies.Clear(); _rebuild.Clear();
        _queuedColliders.Clear(); _queuedBodies.Clear();
        _shapeOwner.Clear(); _meshCache.Clear();
        // Forgotten pairs get no exit call. Survivors that still overlap in the new world count as
        // new and enter again.
        _pairs.Clear(); _lastPairs.Clear(); _events.Clear();
        LastPointerHit = null;
        // The reset comes before queuing because Sync unregisters first, and a role or body left
        // from the disposed world would make it remove things the new world does not hold.
        foreach (var c in keepColliders) { c.ResetRegistration(); Queue(c); }
        foreach (var rb in keepBodies) { rb.ResetRegistration(); Queue(rb); }
    }

    // ---------------------------------------------------------------- stepping

    partial void StepCore(float dt)
    {
        // Moved scenery and pending changes must be in the world before Jitter looks for contacts.
        SyncTransforms();
        _world.Gravity = Gravity.J();
        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt);
        _world.Step(dt, Threads > 1);
        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
        TriggerPass();
        StepCount++;
        // Handlers run last, when the lists are no longer being walked. They can query, which
        // reuses the shared scratch lists, or queue changes that the next Sync applies.
        DispatchEvents();
    }

    private static void PreStep(Rigidbody rb, float dt)
    {
        var body = rb._body!;
        rb.ApplyDamping(dt);
        var t = rb.Transform;
        if (body.MotionType == MotionType.Kinematic)
        {
            if (t.Version != rb._writtenVersion)
            {
                // Follow the transform: a velocity that reaches it this step, so contacts feel the push.
                var rot = t.Rotation;
                var target = t.Position + Vector3.Transform(rb._com, rot);
                var d = target - body.Position.V();
                // A distance above 5 units (25 squared) in one step counts as a jump. The body is
                // then placed without speed, so it does not hit what lies between at an enormous
                // velocity.
                if (d.LengthSquared() > 25f) { body.Position = target.J(); body.Orientation = rot.J(); body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; rb._teleported = true; }
                else
                {
                    // The speed that covers the distance in one step: 0.1 units with dt 0.02 gives
                    // 5 units per second.
                    body.Velocity = (d / dt).J();
                    var dq = rot * Quaternion.Inverse(body.Orientation.Q());
                    // A quaternion and its negative are the same rotation. The one with positive W
                    // gives the shorter way round, at most half a turn.
                    if (dq.W < 0) dq = -dq;
                    // The sine of half the angle, which is also the length of the vector part. Max
                    // guards against rounding that makes W slightly larger than 1.
                    var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    // Axis times angle per second: a quarter turn has W 0.7071 and angle 1.5708,
                    // so with dt 0.02 the result is 78.54 radians per second. Near zero there is
                    // no usable axis to divide out, and the spin is set to zero.
                    body.AngularVelocity = s > 1e-6f ? (new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)).J() : JVector.Zero;
                }
                // Tells PostStep to put the body exactly on the target, where the integrated speed
                // may only land close by.
                rb._kinematicTarget = true;
                rb._targetPos = target.J();
                rb._targetRot = rot.J();
            }
            else if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                // The transform has stopped moving, so the speed set for an earlier move must go,
                // or the body would drift on.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        else if (t.Version != rb._writtenVersion)
        {
            // Someone moved a dynamic body's transform: teleport, keep its velocity.
            var rot = t.Rotation;
            body.Position = (t.Position + Vector3.Transform(rb._com, rot)).J();
            body.Orientation = rot.J();
            body.SetActivationState(true);
            rb._lastPos = body.Position;
            rb._lastRot = body.Orientation;
            rb._teleported = true;
        }
        // Taken after any teleport and before the step, so the difference to the pose afterwards
        // is pure simulated motion. TriggerPass and WriteInterpolated both start from it.
        rb._prevPos = body.Position;
        rb._prevRot = body.Orientation;
    }

    private static void PostStep(Rigidbody rb)
    {
        var body = rb._body!;
        var t = rb.Transform;
        if (body.MotionType == MotionType.Kinematic)
        {
            if (rb._kinematicTarget)
            {
                body.Position = rb._targetPos;
                body.Orientation = rb._targetRot;
                rb._kinematicTarget = false;
            }
            // A kinematic body follows its transform and does not write to it here; only the
            // version is noted as handled.
            rb._writtenVersion = t.Version;
        }
        else if (body.IsActive || t.Version != rb._writtenVersion)
        {
            // A sleeping body with an untouched transform is skipped, so its Version stays the
            // same and checks based on it see no movement.
            var rot = body.Orientation.Q();
            t.SetPositionAndRotation(body.Position.V() - Vector3.Transform(rb._com, rot), rot);
            rb._writtenVersion = t.Version;
        }
        rb._lastPos = body.Position;
        rb._lastRot = body.Orientation;
    }

    // ---------------------------------------------------------------- triggers

    private struct TriggerPair
    {
        public Collider A, B;
        /// <summary>
        /// Noted when the pair is found. Unregister clears a collider's _attached, so the exit
        /// could not otherwise reach the body's object.
        /// </summary>
        public SceneObject? BodyA, BodyB;
    }

    private struct TriggerEvent
    {
        public bool Enter;
        public TriggerPair Pair;
    }

    /// <summary>
    /// The smaller id goes into the upper half, so both orders of a pair give one key: ids 7 and 3
    /// give 3 * 4294967296 + 7 = 12884901895.
    /// </summary>
    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a._id, b._id), hi = Math.Max(a._id, b._id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void AddPair(long key, Collider a, Collider b)
        => _pairs[key] = new TriggerPair { A = a, B = b, BodyA = a._attached?.Object, BodyB = b._attached?.Object };

    private void TriggerPass()
    {
        _pairs.Clear();
        // Even without triggers the pass must be finished: pairs of the last step still need their
        // exits, and the teleport flags have to be cleared.
        if (_triggers.Count == 0) { FinishPass(); return; }

        for (int i = 0; i < _triggers.Count; i++)
        {
            var tc = _triggers[i];
            var t = tc.Transform;
            if (t.Version == tc._poseVersion) continue;
            tc._poseVersion = t.Version;
            // New shapes come with the next Sync; this step still tests with the old scale at the
            // new pose.
            if (t.LossyScale != tc._scale) Queue(tc);
            tc._curPos = t.Position.J();
            tc._curRot = t.Rotation.J();
            // A teleport is a jump, not a sweep: nothing on the way is crossed.
            if (tc._attached is { _teleported: true }) { tc._prevPos = tc._curPos; tc._prevRot = tc._curRot; }
            tc._query!.CalculateBoundingBox(tc._curRot, tc._curPos, out var box);
            // The box of an attached trigger covers the old and new places, which for a straight
            // move encloses the whole path. A free trigger is entered with its present pose alone.
            if (tc._attached != null) box = PhysicsMath.Merge(box, Swept(tc._query, tc._prevRot, tc._prevPos));
            tc._proxy!.Box = box;
            _triggerTree.Update(tc._proxy);
        }

        // Moving bodies against every trigger volume.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            var pos = body.Position; var ori = body.Orientation;
            var prevPos = rb._prevPos; var prevOri = rb._prevRot;
            bool moved = !pos.Equals(prevPos) || !ori.Equals(prevOri);
            for (int ci = 0; ci < rb._colliders.Count; ci++)
            {
                var c = rb._colliders[ci];
                for (int si = 0; si < c._shapes.Count; si++)
                {
                    var s = c._shapes[si];
                    // Mesh triangles on a moving body are not tested, so such a collider raises no
                    // trigger events.
                    if (s is TriangleShape) continue;
                    s.CalculateBoundingBox(ori, pos, out var box);
                    if (moved) { s.CalculateBoundingBox(prevOri, prevPos, out var b0); box = PhysicsMath.Merge(box, b0); }
                    _hits.Clear();
                    _triggerTree.Query(_hits, box);
                    for (int h = 0; h < _hits.Count; h++)
                    {
                        var tc = ((TriggerProxy)_hits[h]).Collider;
                        // A detector does not report the body that carries it.
                        if (tc._attached == rb) continue;
                        var key = Key(tc, c);
                        // A collider can have several shapes, and one touching shape is enough.
                        if (_pairs.ContainsKey(key)) continue;
                        if (Touches(tc._query!, tc._curRot, tc._curPos, tc._prevPos, s, ori, pos, prevPos, _lastPairs.ContainsKey(key)))
                            AddPair(key, tc, c);
                    }
                }
            }
        }

        // Moving triggers (detectors) against static scenery and against other triggers.
        for (int i = 0; i < _triggers.Count; i++)
        {
            var tc = _triggers[i];
            // Only triggers attached to a body look for others here. Free ones were met by bodies
            // in the loop above and are found by detectors below.
            if (tc._attached == null) continue;
            var q = tc._query!;
            var box = tc._proxy!.Box;
            _hits.Clear();
            _world.DynamicTree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                // Colliders attached to bodies were tested in the loop above, so only static ones
                // are left to take from Jitter's tree.
                if (_hits[h] is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var c) || c._role != ColliderRole.Static) continue;
                var key = Key(tc, c);
                if (_pairs.ContainsKey(key)) continue;
                var sb = s.RigidBody;
                var sp = sb.Position;
                // Scenery counts as still, so its position is passed as both the present and the
                // previous one.
                if (Touches(q, tc._curRot, tc._curPos, tc._prevPos, s, sb.Orientation, sp, sp, _lastPairs.ContainsKey(key)))
                    AddPair(key, tc, c);
            }
            _hits.Clear();
            _triggerTree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                var u = ((TriggerProxy)_hits[h]).Collider;
                // Two detectors on the same body do not report each other.
                if (u == tc || u._attached == tc._attached) continue;
                var key = Key(tc, u);
                // Two detectors find each other from both sides; the symmetric key stops the
                // second find.
                if (_pairs.ContainsKey(key)) continue;
                if (Touches(q, tc._curRot, tc._curPos, tc._prevPos, u._query!, u._curRot, u._curPos, u._prevPos, _lastPairs.ContainsKey(key)))
                    AddPair(key, tc, u);
            }
        }
        FinishPass();
    }

    /// <summary>
    /// Gives the box at the single pose passed in. The caller merges it with the box of the current
    /// pose.
    /// </summary>
    private static JBoundingBox Swept(RigidBodyShape q, in JQuaternion rot, in JVector pos)
    {
        q.CalculateBoundingBox(rot, pos, out var b);
        return b;
    }

    private static bool Touches(RigidBodyShape a, in JQuaternion oriA, in JVector posA, in JVector prevA,
        RigidBodyShape b, in JQuaternion oriB, in JVector posB, in JVector prevB, bool wasTouching)
    {
        if (NarrowPhase.Overlap(a, b, oriA, oriB, posA, posB)) return true;
        // A pair that touched in the last step and is apart now has separated. The sweep would
        // start inside the volume, report a hit and hold back the exit.
        if (wasTouching) return false;
        // Apart now: did they meet during the step (a thin volume crossed fast)?
        var dA = posA - prevA;
        var dB = posB - prevB;
        // Relative motion below 0.0001 units (1e-8 squared) is too little to have crossed
        // anything, so the costlier sweep is skipped.
        if ((dA - dB).LengthSquared() < 1e-8f) return false;
        // Moves both shapes in a straight line with their final rotations, so turning within the
        // step is not swept. Lambda is the fraction of the step at first contact: meeting after 1
        // of 4 units gives 0.25, and above 1 the contact lies beyond this step.
        return NarrowPhase.Sweep(a, b, oriA, oriB, prevA, prevB, dA, dB, out _, out _, out _, out var lambda) && lambda <= 1f;
    }

    private void FinishPass()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._teleported = false;
        // With A and B in the last set and B and C in this one, C enters, A exits and B causes no
        // event. Enters are queued ahead of exits.
        foreach (var kv in _pairs)
            if (!_lastPairs.ContainsKey(kv.Key)) _events.Add(new TriggerEvent { Enter = true, Pair = kv.Value });
        foreach (var kv in _lastPairs)
            if (!_pairs.ContainsKey(kv.Key)) _events.Add(new TriggerEvent { Enter = false, Pair = kv.Value });
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        // The next sweep has to start where this one ended, also for triggers that did not move.
        for (int i = 0; i < _triggers.Count; i++)
        {
            var tc = _triggers[i];
            tc._prevPos = tc._curPos;
            tc._prevRot = tc._curRot;
        }
    }

    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
            // Both sides hear of each other. The call goes to the collider's own object, and to
            // the object of its body when that is a different one.
            Deliver(p.A.Object, p.B, e.Enter);
            if (p.BodyA != null && p.BodyA != p.A.Object) Deliver(p.BodyA, p.B, e.Enter);
            Deliver(p.B.Object, p.A, e.Enter);
            if (p.BodyB != null && p.BodyB != p.B.Object) Deliver(p.BodyB, p.A, e.Enter);
        }
        _events.Clear();
        _dispatchOther = null;
    }

    private void Deliver(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj._components;
        // The count is fixed beforehand, so a component added by a handler misses this event; the
        // second bound in the loop covers components removed by one.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c._calls & CallPoints.Trigger) == 0 || !c.IsActiveAndEnabled) continue;
            _dispatchOther = other;
            _engine.Invoke(c, enter ? _enterCall : _exitCall);
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Casts a ray; the nearest collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/>
    /// is returned in <paramref name="hit"/>. Triggers are skipped unless asked for; <paramref name="ignore"/>
    /// skips one rigid body's own colliders (a vehicle's wheels).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        // Applies queued changes only. Scenery whose transform moved since the last step is still
        // hit at its old place until SyncTransforms or a step has run.
        Sync();
        var len = direction.Length();
        // A direction without length points nowhere. The negated comparison also turns away a NaN
        // distance, which a plain <= 0 would let through.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        // An infinite length would spoil the arithmetic, so the ray is cut at 1,000,000 units.
        if (float.IsInfinity(maxDistance)) maxDistance = 1e6f;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayOrigin = origin;
        _rayDir = dir;
        _rayBest = maxDistance;
        _rayTriangle = null;
        bool found = _world.DynamicTree.RayCast(origin.J(), dir.J(), maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda);
        // The tree reports only shapes Jitter tested, while triangles were tested in RayFilter and
        // set aside. The nearer one wins: a box at 7 and a triangle at 5 give the triangle.
        if (_rayTriangle != null && (!found || _rayBest < lambda))
        {
            found = true;
            proxy = _rayTriangle;
            lambda = _rayBest;
            normal = _rayTriangleNormal.J();
        }
        _rayTriangle = null;
        if (found)
        {
            // RayFilter admits only shapes with an owner, so this lookup finds an entry.
            var c = _shapeOwner[(RigidBodyShape)proxy!];
            hit = new RaycastHit { Collider = c, Point = origin + dir * lambda, Normal = normal.V(), Distance = lambda };
        }
        // The trigger tree is searched only up to the solid hit, so a trigger behind a wall is not
        // returned.
        if (hitTriggers && _triggers.Count > 0
            && _triggerTree.RayCast(origin.J(), dir.J(), found ? lambda : maxDistance, _triggerRayPre, null, out var tp, out var tn, out var tl)
            && (!found || tl < lambda))
        {
            hit = new RaycastHit { Collider = ((TriggerProxy)tp!).Collider, Point = origin + dir * tl, Normal = tn.V(), Distance = tl };
            found = true;
        }
        _rayIgnore = null;
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, maxDistance, out hit, layerMask);

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var c)) return false;
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        if (_rayIgnore != null && c._attached == _rayIgnore) return false;
        if (s is not TriangleShape tri) return true;
        // Jitter's own ray test can slip through the shared edge of two triangles (a wheel driving
        // along a quad's diagonal); test triangles here with a small tolerance instead.
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.V(), e1 = jb.V() - a, e2 = jc.V() - a;
        var n = Vector3.Cross(e1, e2);
        // Triangles are one-sided: a ray from behind, or along the surface, passes through.
        if (Vector3.Dot(n, _rayDir) >= 0f) return false; // back face
        var p = Vector3.Cross(_rayDir, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var tv = _rayOrigin - a;
        // Here u and v are the weights of the second and third corner; the point is inside when
        // neither is negative and their sum is at most 1. The small eps lets -0.00005 pass, so
        // neighbouring triangles overlap slightly at their shared edge.
        var u = Vector3.Dot(tv, p) * inv;
        const float eps = 1e-4f;
        if (u < -eps || u > 1f + eps) return false;
        var qv = Vector3.Cross(tv, e1);
        var v = Vector3.Dot(_rayDir, qv) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        var dist = Vector3.Dot(e2, qv) * inv;
        // Drops hits behind the origin, beyond the maximum distance or no closer than the best so
        // far.
        if (dist < 0f || dist >= _rayBest) return false;
        _rayBest = dist;
        _rayTriangle = tri;
        _rayTriangleNormal = Vector3.Normalize(n);
        // Even an accepted triangle is refused, so that Jitter does not test it again; Raycast
        // reads the result from the ray fields.
        return false;
    }

    private bool TriggerRayFilter(IDynamicTreeProxy proxy)
    {
        var c = ((TriggerProxy)proxy).Collider;
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        return _rayIgnore == null || c._attached != _rayIgnore;
    }

    /// <summary>Adds every collider touching a sphere to <paramref name="results"/> (not cleared; each once).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        Sync();
        int before = results.Count;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var c0 = center.J();
        var box = new JBoundingBox(c0 - new JVector(radius), c0 + new JVector(radius));
        _hits.Clear();
        _world.DynamicTree.Query(_hits, box);
        for (int h = 0; h < _hits.Count; h++)
        {
            if (_hits[h] is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var c)) continue;
            // A mesh brings many shapes of one collider, hence the search in the results.
            // Colliders the caller already had in the list are neither added again nor counted.
            if ((layerMask & (1 << (c.Object.Layer & 31))) == 0 || results.Contains(c)) continue;
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, b.Orientation, c0, b.Position)) results.Add(c);
        }
        if (hitTriggers)
        {
            _hits.Clear();
            _triggerTree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                var c = ((TriggerProxy)_hits[h]).Collider;
                if ((layerMask & (1 << (c.Object.Layer & 31))) == 0 || results.Contains(c)) continue;
                if (NarrowPhase.Overlap(sphere, c._query!, JQuaternion.Identity, c._curRot, c0, c._curPos)) results.Add(c);
            }
        }
        // Counts only what this call added: a list that held 3 and now holds 5 returns 2.
        return results.Count - before;
    }

    // ---------------------------------------------------------------- pointer pick

    private void EnsureSubscribed()
    {
        if (_subscribed) return;
        _subscribed = true;
        _engine.Ui.WorldPointerPress += OnWorldPointerPress;
    }

    // A press that no UI element took: a ray from the main camera through the pointer.
    private void OnWorldPointerPress(Vector2 screen)
    {
        // Cleared first, so a press without a camera or a hit leaves null behind. The ray below
        // uses the default layers and skips triggers.
        LastPointerHit = null;
        var cam = Camera.Main(_engine.Scene);
        if (cam == null) return;
        var (o, d) = cam.ScreenPointToRay(screen, _engine.Screen.Width, _engine.Screen.Height);
        if (!Raycast(o, d, cam.FarClip, out var hit)) return;
        var c = hit.Collider;
        LastPointerHit = c;
        DeliverPointer(c.Object);
        var rbObj = c._attached?.Object;
        if (rbObj != null && rbObj != c.Object) DeliverPointer(rbObj);
    }

    private void DeliverPointer(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj._components;
        // The same guard as in Deliver against handlers that add or remove components.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c._calls & CallPoints.Pointer) != 0 && c.IsActiveAndEnabled) _engine.Invoke(c, static x => x.OnPointerDown());
        }
    }
}

/// <summary>A trigger volume's entry in the trigger tree (never part of the Jitter world).</summary>
internal sealed class TriggerProxy(Collider collider) : IDynamicTreeProxy, IRayCastable
{
    public readonly Collider Collider = collider;
    /// <summary>
    /// The tree reads this box when the proxy is added or updated, so after changing it the proxy
    /// must be passed to Update.
    /// </summary>
    public JBoundingBox Box;
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => Box;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var q = Collider._query;
        // Unregister clears the shape, and a proxy without one cannot be hit.
        if (q == null) { normal = default; lambda = 0; return false; }
        // Tests the real shape, not its box, at the pose stored when the trigger was registered,
        // teleported with its body or last seen to move in TriggerPass.
        return NarrowPhase.RayCast(q, Collider._curRot, Collider._curPos, origin, direction, out lambda, out normal);
    }
}
