namespace Ambulans.Engine;

/// <summary>The parts of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>The backend's start of frame: window size, pacing.</summary>
    Poll,
    /// <summary>Scene switch bookkeeping, input, UI dispatch, new components' starts.</summary>
    Input,
    /// <summary>Components' fixed updates, every fixed step of the frame together.</summary>
    FixedScripts,
    /// <summary>The physics world's steps.</summary>
    Physics,
    /// <summary>Starts and updates.</summary>
    Update,
    /// <summary>Routines, late updates and the audio mixer's advance.</summary>
    LateUpdate,
    /// <summary>Drawing the frame (commands handed to the GPU).</summary>
    Render,
    /// <summary>End-of-frame routines, deferred removals, the profile save, a scene switch.</summary>
    EndOfFrame,
    /// <summary>The backend's end of frame: the buffer swap, the frame limiter, audio streaming.</summary>
    Present,
    /// <summary>What the host does after the frame (scripted steps, hot keys).</summary>
    Host,
}

/// <summary>
/// Told where each part of a frame ends, so a diagnostic run can say which part a slow frame spent its
/// time in. Nothing is told when none is set, which is how the game plays.
/// </summary>
public interface IFramePhases
{
    /// <summary>The time since the last call is charged to <paramref name="phase"/>.</summary>
    void End(FramePhase phase);

    /// <summary>The frame is over (after <see cref="FramePhase.Host"/>).</summary>
    void FrameDone();
}
