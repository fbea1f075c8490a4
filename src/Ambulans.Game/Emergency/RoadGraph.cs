using System.Numerics;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Emergency;

/// <summary>
/// The city's roads as a graph for the route guide: the intersections of the 9×9 grid of road centre
/// lines, joined along the roads. A route starts where the point nearest to the ambulance lies on a
/// road and ends where the target's nearest road point lies, then steps off to the target itself.
/// One instance keeps its own buffers, so planning allocates nothing.
/// </summary>
public sealed class RoadGraph
{
    /// <summary>Intersections along one axis.</summary>
    public const int Side = CityPlan.Blocks + 1;
    private const int Nodes = Side * Side;
    // Two extra nodes: the start's and the target's points on their roads.
    private const int Start = Nodes, Goal = Nodes + 1, All = Nodes + 2;

    private readonly float[] _dist = new float[All];
    private readonly int[] _prev = new int[All];
    private readonly bool[] _done = new bool[All];
    private readonly int[] _stack = new int[All];

    /// <summary>Where a point lies on a road: the point on the centre line and the two intersections of its block of road.</summary>
    public readonly record struct RoadPoint(Vector3 Point, int A, int B, float Off);

    public static Vector3 NodePosition(int n) => new((n % Side) * CityPlan.Pitch, 0, (n / Side) * CityPlan.Pitch);
    private static int NodeAt(int i, int j) => j * Side + i;

    /// <summary>The nearest point of any road centre line to <paramref name="p"/> (on the ground).</summary>
    public static RoadPoint Nearest(Vector3 p)
    {
        float max = CityPlan.Extent;
        float x = Math.Clamp(p.X, 0f, max), z = Math.Clamp(p.Z, 0f, max);
        // Along X on the nearest east-west line, or along Z on the nearest north-south line.
        int row = (int)MathF.Round(z / CityPlan.Pitch), col = (int)MathF.Round(x / CityPlan.Pitch);
        var onRow = new Vector3(x, 0, row * CityPlan.Pitch);
        var onCol = new Vector3(col * CityPlan.Pitch, 0, z);
        var flat = p with { Y = 0 };
        float dRow = Vector3.DistanceSquared(flat, onRow), dCol = Vector3.DistanceSquared(flat, onCol);
        if (dRow <= dCol)
        {
            int i = Math.Min((int)(x / CityPlan.Pitch), CityPlan.Blocks - 1);
            return new RoadPoint(onRow, NodeAt(i, row), NodeAt(i + 1, row), MathF.Sqrt(dRow));
        }
        int j = Math.Min((int)(z / CityPlan.Pitch), CityPlan.Blocks - 1);
        return new RoadPoint(onCol, NodeAt(col, j), NodeAt(col, j + 1), MathF.Sqrt(dCol));
    }

    /// <summary>
    /// The shortest way along the roads from <paramref name="from"/> to <paramref name="to"/>: fills
    /// <paramref name="points"/> with the start's road point, the intersections passed, the target's
    /// road point and the target, and returns the length from the start's road point to the target.
    /// </summary>
    // Planned every few seconds, not every frame: compiled optimised at its first use (on the scene's
    // load) rather than run unoptimised and recompiled mid-drive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float Plan(Vector3 from, Vector3 to, List<Vector3> points)
    {
        points.Clear();
        var s = Nearest(from);
        var t = Nearest(to);
        Array.Fill(_dist, float.PositiveInfinity);
        Array.Fill(_prev, -1);
        Array.Clear(_done);
        _dist[Start] = 0f;

        // Plain Dijkstra: 83 nodes, so picking the nearest open node by a scan is quicker than a heap.
        while (true)
        {
            int u = -1;
            float best = float.PositiveInfinity;
            for (int n = 0; n < All; n++)
                if (!_done[n] && _dist[n] < best) { best = _dist[n]; u = n; }
            if (u < 0 || u == Goal) break;
            _done[u] = true;
            if (u == Start)
            {
                Relax(u, s.A, Vector3.Distance(s.Point, NodePosition(s.A)));
                Relax(u, s.B, Vector3.Distance(s.Point, NodePosition(s.B)));
                // Both on the same block of road: straight along it.
                if (SameEdge(s, t)) Relax(u, Goal, Vector3.Distance(s.Point, t.Point));
                continue;
            }
            var pu = NodePosition(u);
            int i = u % Side, j = u / Side;
            if (i > 0) Relax(u, u - 1, CityPlan.Pitch);
            if (i < Side - 1) Relax(u, u + 1, CityPlan.Pitch);
            if (j > 0) Relax(u, u - Side, CityPlan.Pitch);
            if (j < Side - 1) Relax(u, u + Side, CityPlan.Pitch);
            if (u == t.A || u == t.B) Relax(u, Goal, Vector3.Distance(pu, t.Point));
        }

        // Walk back from the goal, then lay the points out start first.
        int count = 0;
        for (int n = _prev[Goal]; n >= 0 && n != Start; n = _prev[n]) _stack[count++] = n;
        points.Add(s.Point);
        for (int k = count - 1; k >= 0; k--) points.Add(NodePosition(_stack[k]));
        points.Add(t.Point);
        var target = to with { Y = 0 };
        points.Add(target);
        return _dist[Goal] + Vector3.Distance(t.Point, target);
    }

    private static bool SameEdge(RoadPoint a, RoadPoint b) => (a.A == b.A && a.B == b.B) || (a.A == b.B && a.B == b.A);

    private void Relax(int u, int v, float w)
    {
        float d = _dist[u] + w;
        if (d < _dist[v]) { _dist[v] = d; _prev[v] = u; }
    }
}
