/*
 * Checks how a frame's length turns into game time and physics steps, and in which order the
 * phases of a frame run. The first test feeds frames of a given length to a host and compares its
 * clocks and a step counter with worked totals; the second lets components, a UI handler and
 * routines write to one list and compares the sequence. Since host.Start already plays frame 1,
 * both discard or subtract what it left.
 */
using System.Collections;
using System.Numerics;

namespace Ambulans.Engine.Tests;

public class TimeTests
{
    private sealed class Stepper : Component
    {
        public int Fixed;
        public float FixedDelta;
        /// <summary>
        /// Inside FixedUpdate, Time.DeltaTime is the physics step; it is kept here because after
        /// the frame the same property reads the frame's scaled length.
        /// </summary>
        protected internal override void FixedUpdate() { Fixed++; FixedDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// Steps are game time over 0.02 s: 120 frames of 1/60 s at scale 0.5 give 1 s, so 50. In the
    /// stalled row 1/3 s would hold 16 steps, the cap leaves 8, and 3 x 8 = 24.
    /// </summary>
    [Theory]
    // frame time, time scale, frames, physics steps, game time
    [InlineData(1f / 60f, 1f, 60, 50, 1f)]
    [InlineData(0.02f, 1f, 10, 10, 0.2f)]
    [InlineData(0.1f, 1f, 10, 50, 1f)]
    [InlineData(1f / 60f, 0.5f, 120, 50, 1f)]
    [InlineData(1f / 60f, 0f, 120, 0, 0f)]
    [InlineData(5f, 1f, 3, 24, 1f)] // each stalled frame counts as 1/3 s, at most 8 steps
    public void Physics_steps_follow_scaled_time_in_steps_of_two_hundredths(float frameTime, float scale, int frames, int steps, float gameTime)
    {
        using var host = TestKit.Host(b => b.Object("s").AddComponent<Stepper>());
        host.Start("S");
        var s = host.Find("s")!.GetComponent<Stepper>()!;
        s.Fixed = 0;
        var (game0, real0) = (host.Time.GameTime, host.Time.RealtimeSinceStartup);
        host.Time.TimeScale = scale;
        host.Step(frames, frameTime);
        Assert.InRange(s.Fixed, steps - 1, steps);
        Assert.Equal(gameTime, host.Time.GameTime - game0, 3);
        // Real time is not clamped: three frames of 5 s add 15 s here but only 1 s of game time.
        Assert.Equal(frameTime * frames, host.Time.RealtimeSinceStartup - real0, 2);
        Assert.Equal(MathF.Min(frameTime, 1f / 3f), host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(MathF.Min(frameTime, 1f / 3f) * scale, host.Time.DeltaTime, 5);
        if (steps > 0) Assert.Equal(0.02f, s.FixedDelta);
    }

    private sealed class Order : Component
    {
        public List<string> Calls = null!;
        protected internal override void Start() => Calls.Add("start");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void Update()
        {
            Calls.Add("update");
            // Frame 3 is the second one the test steps. The three requests are made in the middle
            // of Update to show that they wait for the frame's end and settle there in order:
            // routine, removal, load.
            if (Time.FrameCount == 3)
            {
                StartRoutine(EndOfFrame());
                Destroy(Object.Scene.Find("victim"));
                Scenes.Load("T");
            }
        }
        protected internal override void LateUpdate() => Calls.Add("late");
        private IEnumerator EndOfFrame() { yield return Wait.EndOfFrame; Calls.Add("end of frame"); }
    }

    [Fact]
    public void A_frame_runs_input_ui_physics_starts_updates_routines_late_updates_then_the_end_of_frame()
    {
        var calls = new List<string>();
        using var host = TestKit.Host(
            b =>
            {
                b.Object("o").AddComponent(new Order { Calls = calls });
                b.Object("victim").AddComponent(new Probe { Calls = calls });
            },
            null,
            ("T", b => b.Object("t").AddComponent(new Probe { Calls = calls })));
        // The entry depends on the key's state at the press, so "ui sees input" shows that input
        // was taken in before the UI ran.
        host.Engine.Ui.WorldPointerPress += _ => calls.Add(host.Engine.Input.GetKey(Key.Space) ? "ui sees input" : "ui");
        host.Start("S");
        var o = host.Find("o")!.GetComponent<Order>()!;
        IEnumerator Each() { while (true) { yield return null; calls.Add("routine"); } }
        o.StartRoutine(Each());
        calls.Clear();
        host.Input.Hold(Key.Space);
        host.Input.Click(new Vector2(5, 5));
        host.Step(frameTime: 0.02f);
        host.Input.Release(Key.Space);
        host.Step(frameTime: 0.02f);
        // Of the victim only its removal matters. The list below has no "t.Start": a loaded object
        // awakes at the end of the frame but does not start in it.
        calls.RemoveAll(c => c.StartsWith("victim.", StringComparison.Ordinal) && c != "victim.OnDestroy");
        Assert.Equal(new[]
        {
            "ui sees input", "fixed", "update", "routine", "late",
            "fixed", "update", "routine", "late", "end of frame", "victim.OnDestroy", "t.Awake", "t.OnEnable",
        }, calls);
    }
}
