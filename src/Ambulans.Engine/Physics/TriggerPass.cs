using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ambulans.Engine;

// After each step every moving body's shapes (and every moving trigger) are swept from their previous to
// their current pose through a tree of trigger volumes; candidates are confirmed by the narrow phase
// (overlap now, or a sweep hit during the step for a pair that was apart). This step's set of pairs is
// diffed against the last: new pairs enter, missing pairs exit. A body resting (or sleeping) inside stays
// in the set, so there is no false exit; a thin volume crossed within one step enters on that step and
// exits on the next. A collider disabled, deactivated or destroyed while inside drops out of the set, so
// the other side gets its exit on the next step (the removed side only if its components can still
// receive calls). Static triggers never report static scenery.
internal sealed class TriggerPass
{
    private readonly Engine _engine;
    private readonly BodySync _sync;
    private Dictionary<long, TriggerPair> _pairs = new(), _lastPairs = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private Collider? _dispatchOther;
    private readonly Action<Component> _enterCall, _exitCall;

    internal TriggerPass(Engine engine, BodySync sync)
    {
        _engine = engine;
        _sync = sync;
        _enterCall = c => c.OnTriggerEnter(_dispatchOther!);
        _exitCall = c => c.OnTriggerExit(_dispatchOther!);
    }

    internal void Clear()
    {
        _pairs.Clear(); _lastPairs.Clear(); _events.Clear();
    }

    private struct TriggerPair
    {
        public Collider A, B;
        public SceneObject? BodyA, BodyB;
    }

    private struct TriggerEvent
    {
        public bool Enter;
        public TriggerPair Pair;
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a._id, b._id), hi = Math.Max(a._id, b._id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void AddPair(long key, Collider a, Collider b)
        => _pairs[key] = new TriggerPair { A = a, B = b, BodyA = a._attached?.Object, BodyB = b._attached?.Object };

    internal void Run()
    {
        _pairs.Clear();
        if (_sync._triggers.Count == 0) { FinishPass(); return; }

        for (int i = 0; i < _sync._triggers.Count; i++)
        {
            var tc = _sync._triggers[i];
            var t = tc.Transform;
            if (t.Version == tc._poseVersion) continue;
            tc._poseVersion = t.Version;
            if (t.LossyScale != tc._scale) _sync.Queue(tc);
            tc._curPos = t.Position.J();
            tc._curRot = t.Rotation.J();
            // A teleport is a jump, not a sweep: nothing on the way is crossed.
            if (tc._attached is { _teleported: true }) { tc._prevPos = tc._curPos; tc._prevRot = tc._curRot; }
            tc._query!.CalculateBoundingBox(tc._curRot, tc._curPos, out var box);
            if (tc._attached != null) box = PhysicsMath.Merge(box, Swept(tc._query, tc._prevRot, tc._prevPos));
            tc._proxy!.Box = box;
            _sync._triggerTree.Update(tc._proxy);
        }

        // Moving bodies against every trigger volume.
        for (int i = 0; i < _sync._bodies.Count; i++)
        {
            var rb = _sync._bodies[i];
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
                    if (s is TriangleShape) continue;
                    s.CalculateBoundingBox(ori, pos, out var box);
                    if (moved) { s.CalculateBoundingBox(prevOri, prevPos, out var b0); box = PhysicsMath.Merge(box, b0); }
                    _hits.Clear();
                    _sync._triggerTree.Query(_hits, box);
                    for (int h = 0; h < _hits.Count; h++)
                    {
                        var tc = ((TriggerProxy)_hits[h]).Collider;
                        if (tc._attached == rb) continue;
                        var key = Key(tc, c);
                        if (_pairs.ContainsKey(key)) continue;
                        if (Touches(tc._query!, tc._curRot, tc._curPos, tc._prevPos, s, ori, pos, prevPos, _lastPairs.ContainsKey(key)))
                            AddPair(key, tc, c);
                    }
                }
            }
        }

        // Moving triggers (detectors) against static scenery and against other triggers.
        for (int i = 0; i < _sync._triggers.Count; i++)
        {
            var tc = _sync._triggers[i];
            if (tc._attached == null) continue;
            var q = tc._query!;
            var box = tc._proxy!.Box;
            _hits.Clear();
            _sync._world.DynamicTree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not RigidBodyShape s || !_sync._shapeOwner.TryGetValue(s, out var c) || c._role != ColliderRole.Static) continue;
                var key = Key(tc, c);
                if (_pairs.ContainsKey(key)) continue;
                var sb = s.RigidBody;
                var sp = sb.Position;
                if (Touches(q, tc._curRot, tc._curPos, tc._prevPos, s, sb.Orientation, sp, sp, _lastPairs.ContainsKey(key)))
                    AddPair(key, tc, c);
            }
            _hits.Clear();
            _sync._triggerTree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                var u = ((TriggerProxy)_hits[h]).Collider;
                if (u == tc || u._attached == tc._attached) continue;
                var key = Key(tc, u);
                if (_pairs.ContainsKey(key)) continue;
                if (Touches(q, tc._curRot, tc._curPos, tc._prevPos, u._query!, u._curRot, u._curPos, u._prevPos, _lastPairs.ContainsKey(key)))
                    AddPair(key, tc, u);
            }
        }
        FinishPass();
    }

    private static JBoundingBox Swept(RigidBodyShape q, in JQuaternion rot, in JVector pos)
    {
        q.CalculateBoundingBox(rot, pos, out var b);
        return b;
    }

    private static bool Touches(RigidBodyShape a, in JQuaternion oriA, in JVector posA, in JVector prevA,
        RigidBodyShape b, in JQuaternion oriB, in JVector posB, in JVector prevB, bool wasTouching)
    {
        if (NarrowPhase.Overlap(a, b, oriA, oriB, posA, posB)) return true;
        if (wasTouching) return false;
        // Apart now: did they meet during the step (a thin volume crossed fast)?
        var dA = posA - prevA;
        var dB = posB - prevB;
        if ((dA - dB).LengthSquared() < 1e-8f) return false;
        return NarrowPhase.Sweep(a, b, oriA, oriB, prevA, prevB, dA, dB, out _, out _, out _, out var lambda) && lambda <= 1f;
    }

    private void FinishPass()
    {
        for (int i = 0; i < _sync._bodies.Count; i++) _sync._bodies[i]._teleported = false;
        foreach (var kv in _pairs)
            if (!_lastPairs.ContainsKey(kv.Key)) _events.Add(new TriggerEvent { Enter = true, Pair = kv.Value });
        foreach (var kv in _lastPairs)
            if (!_pairs.ContainsKey(kv.Key)) _events.Add(new TriggerEvent { Enter = false, Pair = kv.Value });
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        for (int i = 0; i < _sync._triggers.Count; i++)
        {
            var tc = _sync._triggers[i];
            tc._prevPos = tc._curPos;
            tc._prevRot = tc._curRot;
        }
    }

    internal void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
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
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c._calls & CallPoints.Trigger) == 0 || !c.IsActiveAndEnabled) continue;
            _dispatchOther = other;
            _engine.Invoke(c, enter ? _enterCall : _exitCall);
        }
    }
}

/// <summary>A trigger volume's entry in the trigger tree (never part of the Jitter world).</summary>
internal sealed class TriggerProxy(Collider collider) : IDynamicTreeProxy, IRayCastable
{
    public readonly Collider Collider = collider;
    public JBoundingBox Box;
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => Box;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var q = Collider._query;
        if (q == null) { normal = default; lambda = 0; return false; }
        return NarrowPhase.RayCast(q, Collider._curRot, Collider._curPos, origin, direction, out lambda, out normal);
    }
}
