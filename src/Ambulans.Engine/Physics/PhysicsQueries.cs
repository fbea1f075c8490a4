/*
 * Answers ray casts and sphere overlaps by syncing physics state first, then searching one tree of
 * solid shapes and another of trigger volumes. A ray cast hands its arguments to the tree filters
 * through the _ray fields; the solid filter also intersects triangles itself and leaves the
 * nearest there for Raycast to compare with the tree's hit. Overlaps collect candidates by
 * bounding box in a shared list, then test those that pass the layer mask exactly. This state
 * belongs to the instance, so queries on it must not overlap in time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ambulans.Engine;

// Ray casts and overlap tests against the world's bodies and, when asked, the trigger volumes.
internal sealed class PhysicsQueries
{
    private readonly BodySync _sync;
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre, _triggerRayPre;
    private int _rayMask;
    private Rigidbody? _rayIgnore;
    private Vector3 _rayOrigin, _rayDir, _rayTriangleNormal;
    private float _rayBest;
    private TriangleShape? _rayTriangle;

    internal PhysicsQueries(BodySync sync)
    {
        _sync = sync;
        _rayPre = RayFilter;
        _triggerRayPre = TriggerRayFilter;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        hit = default;
        _sync.Sync();
        var len = direction.Length();
        // Written as a negation so that a NaN distance is rejected along with zero and negative
        // ones.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        if (float.IsInfinity(maxDistance)) maxDistance = 1e6f;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayOrigin = origin;
        _rayDir = dir;
        _rayBest = maxDistance;
        _rayTriangle = null;
        bool found = _sync._world.DynamicTree.RayCast(origin.J(), dir.J(), maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda);
        // The tree never reports triangles, so the filter's nearest one wins here if it is closer
        // than the tree's hit or the tree found none.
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
            var c = _sync._shapeOwner[(RigidBodyShape)proxy!];
            hit = new RaycastHit { Collider = c, Point = origin + dir * lambda, Normal = normal.V(), Distance = lambda };
        }
        // The trigger cast stops at the solid hit: with a wall at 5, a trigger at 3 replaces it
        // and one at 7 is out of reach.
        if (hitTriggers && _sync._triggers.Count > 0
            && _sync._triggerTree.RayCast(origin.J(), dir.J(), found ? lambda : maxDistance, _triggerRayPre, null, out var tp, out var tn, out var tl)
            && (!found || tl < lambda))
        {
            hit = new RaycastHit { Collider = ((TriggerProxy)tp!).Collider, Point = origin + dir * tl, Normal = tn.V(), Distance = tl };
            found = true;
        }
        _rayIgnore = null;
        return found;
    }

    /// <summary>
    /// True lets the tree test the shape itself. A triangle gets false even when hit, because its
    /// result is recorded in the _ray fields instead.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_sync._shapeOwner.TryGetValue(s, out var c)) return false;
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        if (_rayIgnore != null && c._attached == _rayIgnore) return false;
        if (s is not TriangleShape tri) return true;
        // Jitter's own ray test can slip through the shared edge of two triangles (a wheel driving
        // along a quad's diagonal); test triangles here with a small tolerance instead.
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.V(), e1 = jb.V() - a, e2 = jc.V() - a;
        var n = Vector3.Cross(e1, e2);
        if (Vector3.Dot(n, _rayDir) >= 0f) return false; // back face
        var p = Vector3.Cross(_rayDir, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var tv = _rayOrigin - a;
        var u = Vector3.Dot(tv, p) * inv;
        const float eps = 1e-4f;
        // u and v are the hit's weights along e1 and e2; u = -0.00005, just outside the edge,
        // still counts as a hit.
        if (u < -eps || u > 1f + eps) return false;
        var qv = Vector3.Cross(tv, e1);
        var v = Vector3.Dot(_rayDir, qv) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        var dist = Vector3.Dot(e2, qv) * inv;
        // _rayBest starts at the ray's length and shrinks with each accepted triangle, so the
        // order of visits does not change the nearest distance.
        if (dist < 0f || dist >= _rayBest) return false;
        _rayBest = dist;
        _rayTriangle = tri;
        _rayTriangleNormal = Vector3.Normalize(n);
        return false;
    }

    private bool TriggerRayFilter(IDynamicTreeProxy proxy)
    {
        var c = ((TriggerProxy)proxy).Collider;
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        return _rayIgnore == null || c._attached != _rayIgnore;
    }

    /// <summary>
    /// Appends to results without clearing it and returns how many were added. A collider already
    /// in the list is skipped and not counted, so one with several shapes appears once.
    /// </summary>
    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        _sync.Sync();
        int before = results.Count;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var c0 = center.J();
        var box = new JBoundingBox(c0 - new JVector(radius), c0 + new JVector(radius));
        _hits.Clear();
        _sync._world.DynamicTree.Query(_hits, box);
        for (int h = 0; h < _hits.Count; h++)
        {
            if (_hits[h] is not RigidBodyShape s || !_sync._shapeOwner.TryGetValue(s, out var c)) continue;
            if ((layerMask & (1 << (c.Object.Layer & 31))) == 0 || results.Contains(c)) continue;
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, b.Orientation, c0, b.Position)) results.Add(c);
        }
        if (hitTriggers)
        {
            _hits.Clear();
            _sync._triggerTree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                var c = ((TriggerProxy)_hits[h]).Collider;
                if ((layerMask & (1 << (c.Object.Layer & 31))) == 0 || results.Contains(c)) continue;
                // Triggers are tested with their _query shape at the pose stored on the collider,
                // while solid shapes take theirs from the body.
                if (NarrowPhase.Overlap(sphere, c._query!, JQuaternion.Identity, c._curRot, c0, c._curPos)) results.Add(c);
            }
        }
        return results.Count - before;
    }
}
