using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.CityLife;

/// <summary>
/// Bobs a walker's model up and down and rocks it a little in step with how fast its agent moves, so
/// a rigid low-poly figure reads as walking. Standing still, it settles.
/// </summary>
public sealed class WalkBob : Component
{
    public NavMeshAgent agent = null!;
    /// <summary>The model child that bobs; the walker's own transform stays on the mesh.</summary>
    public Transform model = null!;
    /// <summary>Steps per metre walked (dogs take many short ones).</summary>
    public float stepsPerMetre = 1.4f;
    public float height = 0.05f;
    public float rock = 3f;

    private float _phase;

    protected override void Update()
    {
        float speed = agent.Velocity.Length();
        _phase += speed * stepsPerMetre * MathF.PI * Time.DeltaTime;
        if (_phase > MathF.Tau) _phase -= MathF.Tau;
        float gait = MathF.Min(1f, speed / 0.6f);
        float s = MathF.Sin(_phase);
        model.LocalPosition = new Vector3(0, MathF.Abs(s) * height * gait, 0);
        model.LocalRotation = QuaternionEx.Euler(0, 0, s * rock * gait);
    }
}
