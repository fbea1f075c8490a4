using Ambulans.Engine;

namespace Ambulans.Game.Movement;

/// <summary>
/// Draws a loop of nodes in the debug view (F3), so the nodes can be placed by eye: a line from each
/// node to the one before it, closing the loop, and a small sphere on each node. No effect on play.
/// </summary>
public sealed class MyCarPath : Component
{
    public const float NodeRadius = 0.3f;

    public Color lineColor;
    public List<Transform> nodes = new();

    protected override void LateUpdate()
    {
        var debug = Engine.Debug;
        if (!debug.Enabled && !debug.Record) return;
        DrawLoop(debug);
    }

    /// <summary>Rebuilds the node list from the active transforms below this object and draws the loop.</summary>
    public void DrawLoop(DebugDraw debug)
    {
        nodes.Clear();
        var own = Transform;
        for (int i = 0; i < own.ChildCount; i++) Collect(own.GetChild(i));
        int count = nodes.Count;
        for (int i = 0; i < count; i++)
        {
            var end = nodes[i].Position;
            var start = i > 0 ? nodes[i - 1].Position : count >= 2 ? nodes[count - 1].Position : System.Numerics.Vector3.Zero;
            debug.DrawLine(start, end, lineColor);
            debug.DrawSphere(end, NodeRadius, lineColor);
        }
    }

    // Depth first; an inactive object hides its whole subtree.
    private void Collect(Transform t)
    {
        if (!t.Object.ActiveInHierarchy) return;
        nodes.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    protected override void OnCloned() => nodes = new List<Transform>();
}
