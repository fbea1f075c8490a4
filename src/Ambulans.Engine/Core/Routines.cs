using System.Collections;

namespace Ambulans.Engine;

/// <summary>What a routine may yield besides <c>null</c> (next frame) and another <see cref="Routine"/>.</summary>
public static class Wait
{
    /// <summary>Waits in scaled game time: frozen while the game is paused.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, real: false);
    /// <summary>Waits in real time: goes on during a pause.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, real: true);
    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();
    /// <summary>Resumes on the first frame the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class EndOfFrameMarker { }
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool real) { Duration = seconds; Real = real; }
    public float Duration { get; }
    public bool Real { get; }
}

public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running routine; yield it to wait for its end, or pass it to StopRoutine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal double ResumeAt;
    internal bool ResumeReal;
    internal Routine? WaitingFor;
    // The routine that yielded this one, resumed the moment this one ends.
    internal Routine? Waiter;
    internal WaitUntil? Until;
    internal bool AtEndOfFrame;
    internal long LastFrame = -1;
    internal Routine(Component owner) => Owner = owner;

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Steps the routines of one scene on the main loop.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private List<Routine> _active = new();
    private readonly List<Routine> _added = new();
    private bool _stepping;

    public RoutineRunner(Engine engine) => _engine = engine;
    public int Count => _active.Count + _added.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.Stack.Push(body);
        // A routine lives on its component's object: none starts on a hidden or removed one.
        if (owner._destroyed || !owner.Object.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine not started: {owner} is inactive.");
            r.IsDone = true;
            return r;
        }
        Advance(r); // runs to the first yield at once
        if (!r.IsDone) { if (_stepping) _added.Add(r); else _active.Add(r); }
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var r in _active) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _added) if (r.Owner == owner) r.IsDone = true;
    }

    public void StopAllExcept(List<SceneObject> survivors)
    {
        foreach (var r in _active) if (!Survives(r, survivors)) r.IsDone = true;
        foreach (var r in _added) if (!Survives(r, survivors)) r.IsDone = true;
    }

    private static bool Survives(Routine r, List<SceneObject> survivors)
    {
        for (var o = r.Owner._object; o != null; o = o.Parent)
            if (survivors.Contains(o)) return true;
        return false;
    }

    public void MoveTo(RoutineRunner other, SceneObject obj)
    {
        Move(_active, other, obj);
        Move(_added, other, obj);

        static void Move(List<Routine> from, RoutineRunner to, SceneObject obj)
        {
            for (int i = 0; i < from.Count; i++)
                if (from[i].Owner._object == obj && !from[i].IsDone) { to._active.Add(from[i]); from.RemoveAt(i--); }
        }
    }

    /// <summary>Resumes routines waiting on a frame, a time or another routine.</summary>
    public void StepFrame() => Step(endOfFrame: false);
    /// <summary>Resumes routines that waited for the end of the frame.</summary>
    public void StepEndOfFrame() => Step(endOfFrame: true);

    private void Step(bool endOfFrame)
    {
        _stepping = true;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.IsDone) continue;
            if (r.Owner._destroyed) { r.IsDone = true; continue; }
            if (r.AtEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && r.LastFrame == _engine.Time.FrameCount) continue;
            bool ready;
            try { ready = Ready(r); }
            catch (Exception e)
            {
                Fail(r, e);
                continue;
            }
            if (ready) Advance(r);
        }
        _stepping = false;
        if (_added.Count > 0) { _active.AddRange(_added); _added.Clear(); }
        _active.RemoveAll(static r => r.IsDone);
    }

    private bool Ready(Routine r)
    {
        if (r.WaitingFor != null) { if (!r.WaitingFor.IsDone) return false; r.WaitingFor = null; return true; }
        if (r.Until != null) { if (!r.Until.Condition()) return false; r.Until = null; return true; }
        if (r.ResumeAt > 0)
        {
            var now = r.ResumeReal ? _engine.Time.RealtimeSinceStartupPrecise : _engine.Time.TimePrecise;
            if (now < r.ResumeAt) return false;
            r.ResumeAt = 0;
        }
        return true;
    }

    private void Advance(Routine r)
    {
        r.AtEndOfFrame = false;
        r.LastFrame = _engine.Time.FrameCount;
        while (r.Stack.Count > 0 && !r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            if (r.IsDone) return;
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w:
                    r.ResumeReal = w.Real;
                    var now = w.Real ? _engine.Time.RealtimeSinceStartupPrecise : _engine.Time.TimePrecise;
                    r.ResumeAt = now + Math.Max(w.Duration, 0f);
                    if (r.ResumeAt <= 0) r.ResumeAt = double.Epsilon;
                    return;
                case Routine other:
                    if (!other.IsDone) { r.WaitingFor = other; other.Waiter = r; return; }
                    continue;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitUntil u:
                    bool met;
                    try { met = u.Condition(); }
                    catch (Exception e)
                    {
                        Fail(r, e);
                        return;
                    }
                    if (met) continue;
                    r.Until = u; return;
                default:
                    if (ReferenceEquals(top.Current, Wait.EndOfFrame)) { r.AtEndOfFrame = true; return; }
                    return; // any other value: next frame
            }
        }
        r.IsDone = true;
        // Whoever waited for this routine goes on in the same frame, as a nested iterator would.
        var waiter = r.Waiter;
        r.Waiter = null;
        if (waiter != null && waiter.WaitingFor == r && !waiter.IsDone && !waiter.Owner._destroyed)
        {
            waiter.WaitingFor = null;
            Advance(waiter);
        }
    }

    // A failing routine ends; it counts as a component error like a throwing call point.
    private void Fail(Routine r, Exception e)
    {
        r.IsDone = true;
        _engine.ReportComponentError($"Routine of {r.Owner} failed: {e}");
    }
}
