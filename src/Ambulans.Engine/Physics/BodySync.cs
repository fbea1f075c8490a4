/*
 * Turns the engine's colliders and rigid bodies into Jitter bodies and shapes and carries poses
 * between the two sides. Queue only records a component; Sync then creates or removes bodies,
 * registers colliders against them and finally rebuilds the shapes of the bodies that changed, and
 * that order matters because each stage feeds the next. PreStep and PostStep handle one body on
 * either side of a world step, and WriteInterpolated shows a pose between two steps. A transform's
 * Version compared with the stored _writtenVersion tells a move made by hand from one written
 * here. Reset carries surviving components into a new world.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ambulans.Engine;

// Membership: colliders and rigid bodies queue themselves when enabled or disabled; the queue is applied
// before each step and before every query. A collider under an enabled Rigidbody (its own object or the
// nearest ancestor's) becomes one of that body's shapes; one without becomes static scenery with its own
// static Jitter body that follows the transform when it is moved; a trigger never enters the Jitter
// world at all, so triggers and detectors push nothing. Bodies and transforms are kept in step here:
// before a step what was moved by hand goes to the bodies, after it the bodies' poses go to the transforms.
internal sealed class BodySync
{
    internal World _world = null!;
    internal DynamicTree _triggerTree = null!;
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<Rigidbody> _queuedBodies = new();
    /// <summary>
    /// Register puts colliders of all roles in this list, so a trigger sits both here and in
    /// _triggers, with a separate index for each list.
    /// </summary>
    internal readonly List<Collider> _colliders = new();
    internal readonly List<Collider> _triggers = new();
    internal readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Bodies whose collider set changed. Several changes in one Sync lead to a single rebuild at
    /// its end.
    /// </summary>
    private readonly List<Rigidbody> _rebuild = new();
    /// <summary>
    /// Leads from a Jitter shape back to its collider, compared by reference. Whoever drops a shape
    /// from a body must drop its entry here too, or the map keeps pointing at a collider that no
    /// longer has that shape.
    /// </summary>
    internal readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Triangle meshes by source mesh and scale, kept until Reset. BuildShapes stores only those
    /// built without rotation or offset, because the key does not hold a pose.
    /// </summary>
    private readonly Dictionary<(Mesh, Vector3), TriangleMesh> _meshCache = new();
    /// <summary>
    /// One row per layer, one bit per other layer. Both rows of a pair are kept equal, so a lookup
    /// gives the same answer in either order.
    /// </summary>
    private readonly uint[] _ignoreLayers = new uint[32];
    private bool _anyIgnored;
    /// <summary>
    /// Starts at 1 because an id of 0 marks a collider that has not been given one.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// Scratch list shared by Register and RebuildShapes; each clears it before filling it and uses
    /// it up before the next fill.
    /// </summary>
    private readonly List<RigidBodyShape> _tmpShapes = new();
    private readonly List<(Collider C, RigidBodyShape Shape, Vector3 Center, Quaternion Rot, float Mass)> _tmpParts = new();

    internal BodySync() => CreateWorld();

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
        // The filter refuses every pair: the tree serves to look triggers up by their boxes, not
        // to pair them with each other.
        _triggerTree = new DynamicTree(static (_, _) => false);
    }

    internal void Dispose() => _world.Dispose();

    // ---------------------------------------------------------------- layers

    internal void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA));
        // For layers 3 and 5, row 3 gets bit 5 (value 32) and row 5 gets bit 3 (value 8).
        if (ignore) { _ignoreLayers[layerA] |= 1u << layerB; _ignoreLayers[layerB] |= 1u << layerA; }
        else { _ignoreLayers[layerA] &= ~(1u << layerB); _ignoreLayers[layerB] &= ~(1u << layerA); }
        // Recomputed from all rows, since allowing one pair again says nothing about the others.
        _anyIgnored = false;
        foreach (var m in _ignoreLayers) if (m != 0) _anyIgnored = true;
    }

    /// <summary>
    /// Unlike the setter, a layer out of range is answered with false instead of an exception.
    /// </summary>
    internal bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA < 32 && (uint)layerB < 32 && (_ignoreLayers[layerA] & (1u << layerB)) != 0;

    private sealed class LayerFilter(BodySync w) : IBroadPhaseFilter
    {
        // Runs on worker threads when stepping multi-threaded: reads only.
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // With no ignored pair the two dictionary lookups are skipped for each candidate pair.
            if (!w._anyIgnored) return true;
            // A pair is refused only when both shapes have a known collider; anything else goes on
            // to collide.
            if (a is RigidBodyShape sa && b is RigidBodyShape sb && w._shapeOwner.TryGetValue(sa, out var ca) && w._shapeOwner.TryGetValue(sb, out var cb))
                return (w._ignoreLayers[ca.Object.Layer & 31] & (1u << (cb.Object.Layer & 31))) == 0;
            return true;
        }
    }

    // ---------------------------------------------------------------- membership

    internal void Queue(Collider c)
    {
        // The flag keeps a collider in the queue once, however often it changes before the next
        // Sync, which clears it.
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

    internal void SyncTransforms()
    {
        // The first pass registers what is waiting so that the scan works on current lists; the
        // second applies what the scan queued.
        Sync();
        ScanMoved();
        Sync();
    }

    internal void Sync()
    {
        // Bodies come first because FindOwner accepts only a Rigidbody whose _body exists, and
        // because creating or removing one queues its colliders for the loop below. Shapes come
        // last, when each body's collider list is settled.
        if (_queuedColliders.Count == 0 && _queuedBodies.Count == 0 && _rebuild.Count == 0) return;
        for (int i = 0; i < _queuedBodies.Count; i++)
        {
            var rb = _queuedBodies[i];
            rb._queued = false;
            bool want = rb.IsActiveAndEnabled;
            // Wanted without a body creates one, unwanted with a body removes it, and wanted with
            // a body only refreshes its shapes. Unwanted without a body needs nothing.
            if (want && rb._body == null) CreateBody(rb);
            else if (!want && rb._body != null) RemoveBody(rb);
            else if (want) MarkRebuild(rb);
        }
        _queuedBodies.Clear();
        for (int i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c._queued = false;
            // Taking the collider out first makes registration start from a blank state, so the
            // same path serves enabling, disabling, a new owner, a new scale and a changed trigger
            // flag.
            Unregister(c);
            if (c.IsActiveAndEnabled) Register(c);
        }
        _queuedColliders.Clear();
        for (int i = 0; i < _rebuild.Count; i++)
        {
            var rb = _rebuild[i];
            rb._needsShapes = false;
            // A body may have been marked and then removed before this point; it is skipped.
            if (rb._body != null) RebuildShapes(rb);
        }
        _rebuild.Clear();
    }

    private void MarkRebuild(Rigidbody rb)
    {
        // The flag alone is not proof of a place in the list, because Reset empties the list
        // without going through Sync. The search runs only when the flag is set.
        if (rb._needsShapes && _rebuild.Contains(rb)) return;
        rb._needsShapes = true;
        _rebuild.Add(rb);
    }

    internal void RebuildBody(Rigidbody rb)
    {
        // Waiting changes are applied first so the rebuild sees the current collider list. Without
        // a body the call does nothing more.
        Sync();
        if (rb._body != null) RebuildShapes(rb);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest usable Rigidbody wins. A
        // disabled one, or one without a body yet, is passed over and the climb goes on.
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
        rb._prevPos = rb._lastPos = body.Position;
        rb._prevRot = rb._lastRot = body.Orientation;
        rb._writtenVersion = t.Version;
        // The body remembers its place in the list so that RemoveBody can take it out without a
        // search.
        rb._listIndex = _bodies.Count;
        _bodies.Add(rb);
        // Colliders below may have registered as static scenery first; re-home them.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>(includeInactive: true)) Queue(c);
        MarkRebuild(rb);
    }

    private void RemoveBody(Rigidbody rb)
    {
        var body = rb._body!;
        // These colliders are registered again later in the same Sync, where they find another
        // owner further up or become static.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>(includeInactive: true)) Queue(c);
        foreach (var c in rb._colliders) foreach (var s in c._shapes) _shapeOwner.Remove(s);
        // Emptied here, so Unregister must not touch this list afterwards; it checks for a null
        // _body to know that.
        rb._colliders.Clear();
        _world.Remove(body);
        rb._body = null;
        SwapRemove(_bodies, rb._listIndex, static (r, i) => r._listIndex = i);
        rb._listIndex = -1;
    }

    private void Register(Collider c)
    {
        // The id is given once and stays the same when the collider is registered again.
        if (c._id == 0) c._id = _nextId++;
        var t = c.Transform;
        c._scale = t.LossyScale;
        // The flag, scale and version are remembered as they were at registration; ScanMoved
        // compares them with the present values to find changes.
        c._registeredAsTrigger = c.IsTrigger;
        c._poseVersion = t.Version;
        var owner = FindOwner(c);
        var pos = t.Position.J();
        var rot = t.Rotation.J();
        if (c.IsTrigger)
        {
            var shape = c.CreateShape(c._scale, out var center, out var r);
            // Without a shape the role stays None and the collider enters no list, so Unregister
            // has nothing to undo. It is tried again only when queued again.
            if (shape == null) return;
            c._query = Collider.Place(shape, center, r);
            c._attached = owner;
            // Previous and current pose start equal, so the trigger has no movement behind it on
            // its first step.
            c._curPos = c._prevPos = pos;
            c._curRot = c._prevRot = rot;
            c._proxy = new TriggerProxy(c);
            // The box has to be filled before the proxy is added, since the tree places a proxy by
            // its box.
            c._query.CalculateBoundingBox(rot, pos, out c._proxy.Box);
            _triggerTree.AddProxy(c._proxy, false);
            c._role = ColliderRole.Trigger;
            c._triggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        else if (owner != null)
        {
            c._attached = owner;
            c._role = ColliderRole.Attached;
            owner._colliders.Add(c);
            // No shapes are made here: their placement depends on the centre of mass, which is
            // known only once all of the body's colliders are in.
            MarkRebuild(owner);
        }
        else
        {
            _tmpShapes.Clear();
            // Built without rotation or offset because the static body carries the pose. This also
            // lets colliders with the same mesh and scale share a cached triangle mesh.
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
        // Undoes what Register did according to the recorded role, not the present settings, as
        // the trigger flag or the parent may have changed since.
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
                // The Jitter body keeps the old shapes until the rebuild clears them.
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

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // Removes in constant time by moving the last item into the gap, so order is not kept.
        // Removing index 1 from A, B, C, D gives A, D, C, and setIndex tells D it is now at 1. An
        // index of -1 is ignored.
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
            // A rotated or shifted mesh has the pose worked into its vertices, so it fits one body
            // only and is built afresh instead of cached.
            bool identity = pos == Vector3.Zero && PhysicsMath.IsIdentity(rot);
            if (!identity || !_meshCache.TryGetValue((mesh, scale), out var tm))
            {
                var verts = new JVector[mesh.VertexCount];
                for (int i = 0; i < verts.Length; i++) verts[i] = (pos + Vector3.Transform(mesh.Positions[i] * scale, rot)).J();
                tm = new TriangleMesh(verts, mesh.Indices, true);
                if (identity) _meshCache[(mesh, scale)] = tm;
            }
            // One shape per triangle. The shapes are new for each collider even when the mesh is
            // cached, so _shapeOwner can tell the colliders apart.
            foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
            return;
        }
        var shape = c.CreateShape(scale, out var center, out var r);
        if (shape == null) return;
        // The collider's own rotation r applies first and the frame's rot after it, matching how
        // the centre is turned.
        into.Add(Collider.Place(shape, pos + Vector3.Transform(center, rot), rot * r));
    }

    private void RebuildShapes(Rigidbody rb)
    {
        var body = rb._body!;
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            foreach (var s in c._shapes) _shapeOwner.Remove(s);
            c._shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // The object's pose: the body's own while the transform still shows what physics wrote.
        var t = rb.Transform;
        Quaternion rbRot;
        Vector3 rbPos;
        // After WriteInterpolated the transform shows a pose between two steps; reading it back
        // would shift the body. The body's own pose is used unless the transform was changed
        // since, and the old _com must still be in place for this subtraction.
        if (rb._writtenVersion == t.Version && rb._listIndex >= 0)
        {
            rbRot = body.Orientation.Q();
            rbPos = body.Position.V() - Vector3.Transform(rb._com, rbRot);
        }
        else { rbRot = t.Rotation; rbPos = t.Position; }
        var tRot = t.Rotation;
        var tPos = t.Position;
        // Child colliders are placed relative to the transform as it stands now, since their world
        // poses follow it and not the body's pose.
        var inv = Quaternion.Inverse(tRot);

        // Convex parts first: they give the centre of mass and the inertia.
        _tmpParts.Clear();
        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            if (c is MeshCollider) continue;
            var ct = c.Transform;
            var relRot = inv * ct.Rotation;
            var relPos = Vector3.Transform(ct.Position - tPos, inv);
            var shape = c.CreateShape(c._scale, out var center, out var r);
            if (shape == null) continue;
            // This mass serves only as a weight for the average; the body's final mass is rb.Mass.
            shape.CalculateMassInertia(out _, out _, out var m);
            var placed = relPos + Vector3.Transform(center, relRot);
            _tmpParts.Add((c, shape, placed, relRot * r, m));
            totalMass += m;
            weighted += placed * m;
        }
        // An override wins. Otherwise masses 1 at x = 0 and 3 at x = 2 give 6 / 4 = 1.5, and with
        // no mass the object's origin is used.
        var com = rb.CenterOfMassOverride ?? (totalMass > 0f ? weighted / totalMass : Vector3.Zero);
        rb._com = com;
        // A Jitter body's position is its centre of mass, so the offset is added here and
        // subtracted wherever a transform is written. An unrotated object at height 2 with its
        // centre 0.5 up has its body at 2.5.
        body.Position = (rbPos + Vector3.Transform(com, rbRot)).J();
        body.Orientation = rbRot.J();
        foreach (var (c, shape, center, r, _) in _tmpParts)
        {
            var s = Collider.Place(shape, center - com, r);
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwner[s] = c;
            c._shapes.Add(s);
        }
        // Inertia is worked out from the shapes attached so far, so this has to run after the
        // convex parts and before the triangles, which enclose no volume.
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
        // The centre of mass may have moved, so both remembered poses are replaced; blending from
        // the old one would make the object slide.
        rb._prevPos = rb._lastPos = body.Position;
        rb._prevRot = rb._lastRot = body.Orientation;
        rb.TakePending();
        body.SetActivationState(true);
    }

    // Moves a body to its transform at once (teleport).
    internal void SyncBodyToTransform(Rigidbody rb)
    {
        var body = rb._body;
        if (body == null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        body.Position = (t.Position + Vector3.Transform(rb._com, rot)).J();
        body.Orientation = rot.J();
        // A kinematic body's velocity comes from chasing its transform and would carry it on past
        // the new place. A dynamic body keeps its velocity.
        if (body.MotionType == MotionType.Kinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        rb._prevPos = rb._lastPos = body.Position;
        rb._prevRot = rb._lastRot = body.Orientation;
        // Marks this move as handled, so PreStep does not take it for a second one.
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
            tc._query!.CalculateBoundingBox(tc._curRot, tc._curPos, out var box);
            // The new box goes in before the update, because the tree re-places the proxy by it.
            tc._proxy!.Box = box;
            _triggerTree.Update(tc._proxy);
            tc._poseVersion = tt.Version;
        }
    }

    internal void WriteInterpolated(Rigidbody rb, float alpha)
    {
        // An alpha of 0 gives the previous pose and 1 the last: from x = 1 to x = 3, 0.25 gives
        // 1.5. The centre of mass is interpolated first and the offset then removed with the
        // blended rotation.
        var pos = (rb._prevPos + (rb._lastPos - rb._prevPos) * alpha).V();
        var rot = Quaternion.Slerp(rb._prevRot.Q(), rb._lastRot.Q(), alpha);
        var t = rb.Transform;
        t.SetPositionAndRotation(pos - Vector3.Transform(rb._com, rot), rot);
        rb._writtenVersion = t.Version;
    }

    // Static scenery that was moved, and colliders whose trigger flag changed.
    private void ScanMoved()
    {
        // Queue only adds to the waiting list, so _colliders does not change under this loop.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger != c._registeredAsTrigger) { Queue(c); continue; }
            if (c._role != ColliderRole.Static) continue;
            var t = c.Transform;
            if (t.Version == c._poseVersion) continue;
            c._poseVersion = t.Version;
            // Scale is built into the shapes and needs a new registration; a plain move only needs
            // the body's pose set.
            if (t.LossyScale != c._scale) { Queue(c); continue; }
            c._ownBody!.Position = t.Position.J();
            c._ownBody.Orientation = t.Rotation.J();
        }
    }


    // A scene load: what is still registered now belongs to objects that survive it; they are carried
    // over into a fresh world.
    internal void Reset()
    {
        // Survivors are gathered before the lists are cleared. Waiting components count as well,
        // since they may not be registered yet, and the Contains checks keep one found in both
        // places from being taken twice.
        var keepColliders = new List<Collider>();
        var keepBodies = new List<Rigidbody>();
        foreach (var c in _colliders) if (!c.IsDestroyed && c._object is { IsDestroyed: false }) keepColliders.Add(c);
        foreach (var c in _queuedColliders) if (!c.IsDestroyed && c._object is { IsDestroyed: false } && !keepColliders.Contains(c)) keepColliders.Add(c);
        foreach (var rb in _bodies) if (!rb.IsDestroyed && rb._object is { IsDestroyed: false }) keepBodies.Add(rb);
        foreach (var rb in _queuedBodies) if (!rb.IsDestroyed && rb._object is { IsDestroyed: false } && !keepBodies.Contains(rb)) keepBodies.Add(rb);
        _world.Dispose();
        CreateWorld();
        _colliders.Clear(); _triggers.Clear(); _bodies.Clear(); _rebuild.Clear();
        _queuedColliders.Clear(); _queuedBodies.Clear();
        _shapeOwner.Clear(); _meshCache.Clear();
        // Comes after the clearing above, because Queue adds to those same lists. The bodies and
        // shapes themselves are made by the next Sync.
        foreach (var c in keepColliders) { c.ResetRegistration(); Queue(c); }
        foreach (var rb in keepBodies) { rb.ResetRegistration(); Queue(rb); }
    }

    internal static void PreStep(Rigidbody rb, float dt)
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
                // Compares squares: beyond 5 units the body jumps instead of sweeping. A move of 6
                // gives 36 and jumps; a move of 3 gives 9 and, with dt 0.02, a speed of 150.
                if (d.LengthSquared() > 25f) { body.Position = target.J(); body.Orientation = rot.J(); body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; rb._teleported = true; }
                else
                {
                    body.Velocity = (d / dt).J();
                    var dq = rot * Quaternion.Inverse(body.Orientation.Q());
                    // A quaternion and its negative are the same rotation; the one with positive W
                    // takes the shorter way. A turn of 270 degrees thus becomes 90 the other way.
                    if (dq.W < 0) dq = -dq;
                    // W is the cosine of half the angle, so s is its sine and dividing by it
                    // yields the axis. Max and Clamp keep rounding errors from producing NaN, and
                    // a tiny s means no turn, which avoids dividing by zero.
                    var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    body.AngularVelocity = s > 1e-6f ? (new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)).J() : JVector.Zero;
                }
                rb._kinematicTarget = true;
                rb._targetPos = target.J();
                rb._targetRot = rot.J();
            }
            else if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                // The transform has stood still since the last step, so the speed left from
                // following it is cleared or the body would drift on.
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
        // Taken after any jump above, so interpolation starts at the new place and not at the old
        // one.
        rb._prevPos = body.Position;
        rb._prevRot = body.Orientation;
    }

    internal static void PostStep(Rigidbody rb)
    {
        var body = rb._body!;
        var t = rb.Transform;
        if (body.MotionType == MotionType.Kinematic)
        {
            if (rb._kinematicTarget)
            {
                // Sets the exact target, removing the small error that integrating the velocity
                // leaves.
                body.Position = rb._targetPos;
                body.Orientation = rb._targetRot;
                rb._kinematicTarget = false;
            }
            // A kinematic body does not write its transform; noting the version makes PreStep act
            // only on a later move.
            rb._writtenVersion = t.Version;
        }
        else if (body.IsActive || t.Version != rb._writtenVersion)
        {
            // Reached by an active body or when the transform changed during the step. A sleeping
            // body with an untouched transform is left alone.
            var rot = body.Orientation.Q();
            t.SetPositionAndRotation(body.Position.V() - Vector3.Transform(rb._com, rot), rot);
            rb._writtenVersion = t.Version;
        }
        rb._lastPos = body.Position;
        rb._lastRot = body.Orientation;
    }
}
