using System.Numerics;

namespace Ambulans.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

/// <summary>
/// The physics of the current scene: rigid bodies and contacts, the trigger pass and ray casts.
/// Stepped by the engine at the fixed step on scaled time.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine, int threads)
    {
        _engine = engine;
        Threads = Math.Max(1, threads);
        Init();
    }

    public int Threads { get; }
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    partial void Init();
    partial void StepCore(float dt);
    partial void SwitchScene(Scene next);
    partial void DisposeCore();

    internal void Step(float dt) => StepCore(dt);
    internal void OnSceneSwitching(Scene next) => SwitchScene(next);
    public void Dispose() => DisposeCore();
}

/// <summary>Base of every collider component. Triggers report enters and exits and push nothing.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger volume: reports crossings, never collides.</summary>
    public bool IsTrigger;
}
