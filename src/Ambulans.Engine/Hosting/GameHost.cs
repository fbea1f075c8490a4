using System.Diagnostics;

namespace Ambulans.Engine;

/// <summary>The frame loop on one thread: poll, step, draw, end the frame, until quit or close.</summary>
public sealed class GameHost
{
    private readonly Engine _engine;
    private readonly IBackend _backend;

    public GameHost(Engine engine, IBackend backend)
    {
        _engine = engine;
        _backend = backend;
    }

    /// <summary>Called after every frame (scripted runs hook screenshots here).</summary>
    public Action<Engine>? AfterFrame { get; set; }

    // Entered once and looped in for the whole session: compiled optimised at once, since the runtime
    // would otherwise swap in an optimised copy in the middle of play, a frame's worth of compiling.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Run()
    {
        var last = _backend.Now;
        while (!_backend.ShouldClose && !_engine.App.QuitRequested)
        {
            var now = _backend.Now;
            var dt = (float)(now - last);
            last = now;
            var phases = _engine.Phases;
            _backend.BeginFrame(_engine);
            phases?.End(FramePhase.Poll);
            _engine.BeginFrame(dt, _backend.Input);
            _backend.Render(_engine);
            phases?.End(FramePhase.Render);
            _engine.EndFrame();
            phases?.End(FramePhase.EndOfFrame);
            _backend.EndFrame(_engine);
            phases?.End(FramePhase.Present);
            AfterFrame?.Invoke(_engine);
            if (phases != null)
            {
                phases.End(FramePhase.Host);
                phases.FrameDone();
            }
        }
        _engine.Prefs.Flush();
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch { LogLevel.Warning => "UYARI ", LogLevel.Error => "HATA ", _ => "" };
        Console.Error.WriteLine(prefix + entry.Message);
    }
}

/// <summary>Real time for the hosts.</summary>
public static class HostClock
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    public static double Now => Clock.Elapsed.TotalSeconds;
}
