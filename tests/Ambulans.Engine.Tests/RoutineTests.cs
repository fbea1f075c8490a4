/*
 * Checks when a routine resumes, what ends it and what its failure does to others, by stepping a
 * headless engine frame by frame. Each test builds its own host, hands iterators to a probe's Run
 * and compares recorded calls, counters or the returned handle with expected values. Two facts
 * underlie the numbers: host.Start already plays one whole frame, and Run executes the body up to
 * its first yield before it returns. A body that counts once a frame therefore shows one more than
 * the frames stepped since.
 */
using System.Collections;

namespace Ambulans.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// With the scale at 0, three seconds of frames complete the real wait and leave the game-time
    /// wait untouched. Once the scale is 1 again, the runs of 0.9 s and 0.2 s bracket the end of
    /// the game-time wait: pending at 0.9 s, over by 1.1 s.
    /// </summary>
    [Theory]
    [InlineData("game time", false)]
    [InlineData("real time", true)]
    public void A_wait_in_game_time_stops_during_a_pause_and_a_wait_in_real_time_goes_on(string kind, bool real)
    {
        var (host, probe) = TestKit.OneProbe(new());
        using var _ = host;
        float? doneAt = null;
        IEnumerator Body()
        {
            yield return real ? Wait.RealSeconds(1f) : Wait.Seconds(1f);
            doneAt = host.Time.RealtimeSinceStartup;
        }
        host.Time.TimeScale = 0f;
        var start = host.Time.RealtimeSinceStartup;
        probe.Run(Body());
        host.RunSeconds(3f);
        Assert.True(real == doneAt.HasValue, kind);
        host.Time.TimeScale = 1f;
        host.RunSeconds(0.9f);
        Assert.True(real == doneAt.HasValue, kind);
        host.RunSeconds(0.2f);
        Assert.NotNull(doneAt);
        // Real time: one second after the start. Game time: one second of running after the 3 s pause.
        Assert.Equal(real ? 1f : 4f, doneAt.Value - start, 0.02f);
    }

    [Fact]
    public void Frames_end_of_frame_and_conditions_resume_where_they_should()
    {
        var calls = new List<string>();
        var (host, probe) = TestKit.OneProbe(calls);
        using var _ = host;
        var flag = false;
        IEnumerator Body()
        {
            calls.Add("r.start");
            yield return null;
            calls.Add("r.next frame");
            yield return Wait.EndOfFrame;
            calls.Add("r.end of frame");
            yield return Wait.Until(() => flag);
            calls.Add("r.until");
        }
        // Started from inside Update on frame 2, the first one stepped, the body records r.start
        // between that frame's Update and LateUpdate; started from the test itself, it would come
        // before the Update.
        probe.OnUpdate = p => { if (host.Time.FrameCount == 2) p.Run(Body()); };
        host.Step(3);
        // The flag stays down throughout frame 4, which therefore shows no routine entry; raising
        // it lets frame 5 resume the body.
        flag = true;
        host.Step();
        Assert.Equal(new[]
        {
            "o.Update", "r.start", "o.LateUpdate",
            "o.Update", "r.next frame", "o.LateUpdate", "r.end of frame",
            "o.Update", "o.LateUpdate",
            "o.Update", "r.until", "o.LateUpdate",
        }, calls.Where(c => c != "o.FixedUpdate").Skip(5)); // after the first frame's creation and start
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_its_caller_goes_on()
    {
        var calls = new List<string>();
        var (host, probe) = TestKit.OneProbe(calls);
        using var _ = host;
        IEnumerator Inner(string name)
        {
            calls.Add($"{name} 1 @{host.Time.FrameCount}");
            yield return null;
            calls.Add($"{name} 2 @{host.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            calls.Add($"outer 1 @{host.Time.FrameCount}");
            // A bare iterator and a routine started with Run are both waited for, and neither
            // costs an extra frame: the inner part starts in the frame its caller reaches it, and
            // the caller resumes in the frame the inner part ends. So frame f + 1 holds "iterator
            // 2", "outer 2" and "routine 1".
            yield return Inner("iterator");
            calls.Add($"outer 2 @{host.Time.FrameCount}");
            yield return probe.Run(Inner("routine"));
            calls.Add($"outer 3 @{host.Time.FrameCount}");
        }
        calls.Clear();
        var f = host.Time.FrameCount;
        var handle = probe.Run(Outer());
        // Two frames are enough for the sequence; the other two would expose a repeated resumption
        // as extra lines.
        host.Step(4);
        Assert.Equal(new[]
        {
            $"outer 1 @{f}", $"iterator 1 @{f}", $"iterator 2 @{f + 1}", $"outer 2 @{f + 1}", $"routine 1 @{f + 1}",
            $"routine 2 @{f + 2}", $"outer 3 @{f + 2}",
        }, calls.Where(c => !c.StartsWith("o.", StringComparison.Ordinal)));
        Assert.True(handle.IsDone);
    }

    public static TheoryData<string> Endings => new() { "stopped by its handle", "component removed", "object removed", "object hidden", "parent hidden" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_ends_when_stopped_or_when_its_component_goes(string ending)
    {
        var ticks = 0;
        using var host = TestKit.Host(b =>
        {
            var p = b.Object("p");
            b.Object("o", p).AddComponent(new Probe { Calls = new() });
            b.Object("other").AddComponent(new Probe { Calls = new() });
        });
        host.Start("S");
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var probe = host.Find("o")!.GetComponent<Probe>()!;
        var handle = probe.Run(Tick());
        // A routine on an unrelated object shows that the ending reaches no further than its own
        // target: 1 tick in Run, 3 before the ending and 5 after it make 9, above the 8 asked for.
        var survivorTicks = 0;
        host.Find("other")!.GetComponent<Probe>()!.Run(Count());
        IEnumerator Count() { while (true) { survivorTicks++; yield return null; } }
        host.Step(3);
        Assert.Equal(4, ticks);

        switch (ending)
        {
            case "stopped by its handle": probe.StopRoutine(handle); break;
            case "component removed": Remover.Remove(probe); break;
            case "object removed": probe.Object.Destroy(); break;
            case "object hidden": probe.Object.SetActive(false); break;
            case "parent hidden": host.Find("p")!.SetActive(false); break;
        }
        host.Step(5);
        if (ending.EndsWith("hidden", StringComparison.Ordinal))
        {
            // Shown again, the routine does not come back.
            host.FindAny("p")!.SetActive(true);
            // Needed when the object itself was hidden; showing the parent covers the other case.
            probe.Object.SetActive(true);
            host.Step(3);
        }
        Assert.Equal(ending.EndsWith("removed", StringComparison.Ordinal) ? 5 : 4, ticks); // a removal waits for the end of the frame
        Assert.True(handle.IsDone);
        Assert.True(survivorTicks >= 8);
    }

    [Fact]
    public void A_failing_routine_is_counted_and_the_others_go_on()
    {
        var (host, probe) = TestKit.OneProbe(new());
        using var _ = host;
        var ticks = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        // Here the exception comes from evaluating the condition, not from the iterator's own
        // code.
        IEnumerator BadCondition() { yield return Wait.Until(() => throw new InvalidOperationException("koşul")); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        probe.Run(Bad());
        probe.Run(BadCondition());
        probe.Run(Good());
        host.Step(3);
        // One error per failure over three frames: a failed routine is dropped, as a condition
        // polled again would push the count past 2.
        Assert.Equal(2, host.Engine.ComponentErrors);
        Assert.Equal(4, ticks);
        Assert.True(host.Logs.Contains("boom"));
    }

    [Fact]
    public void A_routine_does_not_start_on_a_hidden_object()
    {
        using var host = TestKit.Host(b =>
        {
            var o = b.Object("o");
            o.AddComponent(new Probe { Calls = new() });
            o.SetActive(false);
        });
        host.Start("S");
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // The handle comes back already done, and even the part before the first yield, which
        // otherwise runs inside Run, is skipped.
        var r = host.FindAny("o")!.GetComponent<Probe>()!.Run(Body());
        Assert.False(ran);
        Assert.True(r.IsDone);
    }
}
