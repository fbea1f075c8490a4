using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Movement;

/// <summary>
/// Wanders at random over the navigation mesh: picks a reachable point near itself, lets the agent walk
/// there, and picks again as soon as it is within 20 units of the last one.
/// </summary>
public sealed class AIKontrol : Component
{
    /// <summary>Random points a single pick may try before it gives up until the next frame.</summary>
    internal const int DrawsPerPick = 8;
    private const float RepickDistance = 20.0f;
    private const int FirstAreaOnly = 1;

    public NavMeshAgent agent = null!;
    public int walkRadius = 1;
    public Vector3 finalPosition = new(999, 999, 999);

    // A pick that ran out of draws is tried again on the next frame.
    private bool _pickPending;
    private long _failedFrame = -1;

    protected override void Start() => RandomPozisizyon();

    protected override void Update()
    {
        bool retry = _pickPending && Time.FrameCount != _failedFrame;
        if (retry || Vector3.Distance(Transform.Position, finalPosition) < RepickDistance) RandomPozisizyon();
    }

    private void RandomPozisizyon()
    {
        var surface = NavMeshSurface.Of(Scene);
        float radius = walkRadius;
        for (int draw = 0; draw < DrawsPerPick; draw++)
        {
            var randomDirection = Random.InsideUnitSphere * radius + Transform.Position;
            if (surface != null && surface.SamplePosition(randomDirection, radius, FirstAreaOnly, out var hit))
            {
                finalPosition = hit.Position;
                agent.SetDestination(finalPosition);
                _pickPending = false;
                return;
            }
        }
        _pickPending = true;
        _failedFrame = Time.FrameCount;
    }
}
