using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Movement;

/// <summary>
/// Moves its object along the points of a drawn line: straight from point to point facing the point
/// ahead, or (smooth) round every corner on a quadratic Bézier from the middle of the incoming edge to
/// the middle of the outgoing one. Runs the line once or loops it.
/// </summary>
public sealed class LineFollower : Component
{
    private const int MaxPoints = 500;

    public float speed;
    public LineRenderer? lineToFollow;
    public bool justOnce = true;
    public bool completed;
    public bool smooth;
    public int iterations = 10;
    public Vector3[] wayPoints = Array.Empty<Vector3>();
    public int currentPoint;
    public int i = 1;

    protected override void OnEnable() => CopyLine();

    protected override void Start() => CopyLine();

    private void CopyLine()
    {
        var buffer = new Vector3[MaxPoints];
        int count = lineToFollow != null ? lineToFollow.GetPositions(buffer) : 0;
        wayPoints = new Vector3[count];
        Array.Copy(buffer, wayPoints, count);
        completed = false;
        // A follower enabled again after its single pass (or given a shorter line) would point past the
        // last point: a single-pass follower stays finished where it is, a looping one wraps to point 0.
        if (count > 0 && (currentPoint >= count || currentPoint < 0))
        {
            if (justOnce) completed = true;
            else currentPoint = 0;
        }
    }

    protected override void Update()
    {
        if (completed || wayPoints.Length == 0) return;
        if (smooth) FollowSmooth();
        else FollowClumsy();
    }

    private Vector3 Prevoius(int k) => k == 0 ? wayPoints[^1] : wayPoints[k - 1];

    private Vector3 Current(int k) => wayPoints[k];

    private Vector3 Next(int k) => k + 1 == wayPoints.Length ? wayPoints[0] : wayPoints[k + 1];

    private void IncreaseIndex()
    {
        currentPoint++;
        if (currentPoint != wayPoints.Length) return;
        if (justOnce) completed = true;
        else currentPoint = 0;
    }

    private void FollowClumsy()
    {
        float d = speed * Time.DeltaTime;
        var target = Current(currentPoint);
        Transform.LookAt(target);
        Transform.Position = VectorEx.MoveTowards(Transform.Position, target, d);
        if ((target - Transform.Position).LengthSquared() < d * d) IncreaseIndex();
    }

    private void FollowSmooth()
    {
        int c = currentPoint;
        var a = (Prevoius(c) + Current(c)) / 2f;
        var corner = Current(c);
        var b = (Current(c) + Next(c)) / 2f;
        if (i < iterations)
        {
            float t = 1f / iterations * i;
            var q1 = Vector3.Lerp(a, corner, t);
            var q2 = Vector3.Lerp(corner, b, t);
            Transform.LookAt(q1);
            Transform.Position = Vector3.Lerp(q1, q2, t);
            i++;
            return;
        }

        // The segment's closing frame. Its step count for the next segment divides by this frame's
        // travel; with none (a paused game, a speed of 0) there is no finite count, so the segment stays
        // open, the object holding at its last curve point, until a frame with travel closes it.
        float travel = speed * Time.DeltaTime;
        if (!(travel > 0f)) return;
        i = 1;
        IncreaseIndex();
        if (completed) return;
        var c2 = Current(currentPoint);
        var m = ((a + c2) / 2f + (c2 + b) / 2f) / 2f;
        float steps = (Vector3.Distance(a, m) + Vector3.Distance(b, m)) / travel;
        iterations = steps >= int.MaxValue ? int.MaxValue : (int)steps;
    }
}
