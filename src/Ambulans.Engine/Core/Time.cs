namespace Ambulans.Engine;

/// <summary>Frame and game time. Game code reads these instead of any clock.</summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledDelta;
    internal float ScaledDelta { get; set; }
    /// <summary>Seconds of this frame regardless of the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Real duration of the last frame, not clamped (measurements).</summary>
    public float RealFrameTime { get; internal set; }
    /// <summary>Scaled game time since the game started.</summary>
    public float GameTime => (float)TimePrecise;
    internal double TimePrecise { get; set; }
    /// <summary>Real seconds since start-up (goes on during a pause).</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupPrecise;
    internal double RealtimeSinceStartupPrecise { get; set; }
    public float UnscaledTime => RealtimeSinceStartup;
    /// <summary>1 running, 0 stopped; survives scene loads.</summary>
    public float TimeScale { get => _timeScale; set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }
    /// <summary>The physics step, 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game advances by; longer stalls are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Most physics steps run in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public double FixedTime { get; internal set; }
    /// <summary>Interpolation factor between the last two physics steps, for smooth drawing.</summary>
    public float FixedAlpha { get; internal set; }
    internal double FixedAccumulator;
}
