using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Movement;

/// <summary>
/// Walks its object round a closed loop of nodes for ever (pedestrians and traffic): straight to the
/// current node, turning smoothly towards it, on to the next once within 2 m, from the last back to the
/// first. A traffic vehicle's contact volume pauses it by disabling it; enabled again, it carries on
/// towards the same node.
/// </summary>
public sealed class PedestrianController : Component
{
    /// <summary>Within this distance of a node the walker moves on to the next one.</summary>
    public const float ArrivalDistance = 2.0f;

    /// <summary>The transform whose direct children are the nodes.</summary>
    public Transform m_blok = null!;
    public float speed = 5f;
    /// <summary>Fraction of the remaining turn made per second.</summary>
    public float lookingSpeed = 5f;
    public List<Transform> Intersections = new();
    public int currentNode;

    protected override void Start()
    {
        // Direct children only, inactive ones included, in the children's order.
        for (int i = 0; i < m_blok.ChildCount; i++) Intersections.Add(m_blok.GetChild(i));
    }

    protected override void FixedUpdate()
    {
        int count = Intersections.Count;
        // A loop without nodes has nowhere to go; an index off the list starts the loop again.
        if (count == 0) return;
        if ((uint)currentNode >= (uint)count) currentNode = 0;

        var t = Transform;
        float step = Time.FixedDeltaTime;
        var position = t.Position;
        var node = Intersections[currentNode].Position;
        if (Vector3.Distance(position, node) > ArrivalDistance)
        {
            position = VectorEx.MoveTowards(position, node, speed * step);
            t.Position = position;
        }
        else
        {
            currentNode++;
            if (currentNode == count) currentNode = 0;
        }

        var look = Intersections[currentNode].Position - position;
        // Standing exactly on the node there is no direction to face: keep the heading.
        if (look.LengthSquared() < 1e-12f) return;
        var goal = QuaternionEx.LookRotation(look);
        t.Rotation = Quaternion.Slerp(t.Rotation, goal, Mathf.Clamp01(lookingSpeed * step));
    }

    protected override void OnCloned() => Intersections = new List<Transform>(Intersections);
}
