/*
 * Checks how a follower travels along the points of a line, frame by frame, in straight (plain)
 * and curved (smooth) mode. Follow builds a one-line scene with a fixed frame time and returns
 * after the first frame, so the expected positions and step counts can be worked out by hand. The
 * tests then step the host and read the follower's position, currentPoint, i, iterations and
 * completed. Frame counts matter here: one Step more or less shifts the expected numbers.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

public class MovementLineFollowerTests
{
    /// <summary>
    /// A line and a follower standing at <paramref name="start"/>. Frames last 0.25 s, so a speed of 4 moves
    /// d = 1 per frame. The host has run its first frame (the follower's first step) on return.
    /// </summary>
    private static (HeadlessHost Host, LineFollower F) Follow(Vector3[] points, Vector3 start, float speed = 4f, bool smooth = false, bool justOnce = true, int? iterations = null, float frameTime = 0.25f)
    {
        // The scene builder lambda fills this in, so the follower can be used only after the scene
        // has been built.
        LineFollower f = null!;
        var host = new HeadlessHost(frameTime: frameTime, register: e => e.Scenes.Register("Line", b =>
        {
            var line = b.Object("Line").AddComponent<LineRenderer>();
            line.SetPositions(points);
            f = b.Object("Follower").At(start).AddComponent(new LineFollower { speed = speed, lineToFollow = line, smooth = smooth, justOnce = justOnce });
            // Set only when the caller gives a count, so the component's own default of 10 stays
            // otherwise. It is set while the scene is built, before the first frame uses it.
            if (iterations is { } n) f.iterations = n;
        }));
        host.Start("Line");
        return (host, f);
    }

    private static Vector3 P(Transform t) => t.Position;

    [Fact]
    public void A_line_of_600_points_is_followed_over_its_first_500()
    {
        // Each point's x is its index, so the comparison shows that the first 500 are kept in
        // order and the last 100 are dropped.
        var points = new Vector3[600];
        for (int k = 0; k < points.Length; k++) points[k] = new Vector3(k, 0, 0);
        var (host, f) = Follow(points, Vector3.Zero);
        using var _ = host;
        Assert.Equal(500, f.wayPoints.Length);
        Assert.Equal(points.AsSpan(0, 500).ToArray(), f.wayPoints);
        Assert.True(new LineFollower().justOnce);
        Assert.Equal(10, new LineFollower().iterations);
    }

    [Fact]
    public void Plain_mode_advances_when_less_than_one_frames_travel_is_left_and_not_at_exactly_that()
    {
        // 2.5 from the point: after the first move 1.5 is left (kept), after the second 0.5 (advanced, short of it).
        var line = new[] { new Vector3(2.5f, 0, 0), new Vector3(2.5f, 0, 10) };
        var (host, f) = Follow(line, Vector3.Zero);
        using (host)
        {
            Assert.Equal(new Vector3(1, 0, 0), P(f.Transform));
            Assert.Equal(0, f.currentPoint);
            Assert.True(Vector3.Dot(f.Transform.Forward, Vector3.UnitX) > 0.999f, "faces the point");
            host.Step();
            Assert.Equal(new Vector3(2, 0, 0), P(f.Transform));
            Assert.Equal(1, f.currentPoint);
            host.Step();
            // The third frame already heads for point 1 from where the follower stands: the
            // direction (0.5, 0, 10) scaled to a length of d = 1.
            Assert.Equal(new Vector3(2, 0, 0) + Vector3.Normalize(new Vector3(0.5f, 0, 10)), P(f.Transform));
        }

        // 2.0 from the point: exactly d = 1 is left after the first move and the point is kept.
        (host, f) = Follow(line, new Vector3(0.5f, 0, 0));
        using (host)
        {
            Assert.Equal(new Vector3(1.5f, 0, 0), P(f.Transform));
            Assert.Equal(0, f.currentPoint);
            host.Step();
            // The second move covers the remaining 1.0 exactly, leaving 0, which is less than d,
            // so the index advances with the follower on the point.
            Assert.Equal(line[0], P(f.Transform));
            Assert.Equal(1, f.currentPoint);
        }
    }

    [Fact]
    public void Just_once_stops_for_good_near_the_last_point_and_a_looping_follower_heads_back_to_the_first()
    {
        var line = new[] { new Vector3(0, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, 0.3f) };
        var (host, f) = Follow(line, Vector3.Zero);
        using (host)
        {
            Assert.True(host.RunUntil(() => f.completed, 100));
            // The index ends one past the last point (3 for three points), and a completed
            // follower no longer moves.
            Assert.Equal(3, f.currentPoint);
            var end = P(f.Transform);
            Assert.True(Vector3.Distance(end, line[2]) < 1f);
            host.Step(20);
            Assert.Equal(end, P(f.Transform));
        }

        (host, f) = Follow(line, Vector3.Zero, justOnce: false);
        using (host)
        {
            // The index is 0 at the start, so waiting for 0 alone would succeed at once. Waiting
            // for 2 first makes the second wait catch the wrap.
            Assert.True(host.RunUntil(() => f.currentPoint == 2, 100));
            Assert.True(host.RunUntil(() => f.currentPoint == 0, 100));
            Assert.False(f.completed);
            var d0 = Vector3.Distance(P(f.Transform), line[0]);
            host.Step();
            Assert.True(Vector3.Distance(P(f.Transform), line[0]) < d0, "heads for point 0 again");
            // The follower turns back from within d of point 2 and not from the point itself, so
            // its heading only nearly matches the line from point 2 to point 0.
            Assert.True(Vector3.Dot(f.Transform.Forward, Vector3.Normalize(line[0] - line[2])) > 0.99f);
        }
    }

    [Fact]
    public void Smooth_mode_walks_the_corner_curve_and_takes_the_next_step_count_from_the_frames_travel()
    {
        // Point 0 at the origin: its curve runs from the middle of (point 2, point 0) to the middle of (point 0, point 1).
        var line = new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        // The start (3, 0, 3) is off the curve, and the first step puts the follower on the curve
        // regardless of it.
        var (host, f) = Follow(line, new Vector3(3, 0, 3), smooth: true, justOnce: false);
        using var _ = host;
        Vector3 a = new(5, 0, 5), c = Vector3.Zero, b = new(5, 0, 0);
        for (int n = 1; n <= 9; n++)
        {
            float t = 1f / 10 * n;
            // A quadratic curve with point 0 as its control point. For n = 1, t = 0.1: the inner
            // points are (4.5, 0, 4.5) and (0.5, 0, 0), and the result is (4.1, 0, 4.05).
            var expected = Vector3.Lerp(Vector3.Lerp(a, c, t), Vector3.Lerp(c, b, t), t);
            Assert.True(Vector3.Distance(expected, P(f.Transform)) < 1e-5f, $"step {n}: {P(f.Transform)} vs {expected}");
            // Start has already run step 1, so i names the next step. The Step at the end of the
            // pass for n = 9 is the tenth frame, which closes the segment.
            Assert.Equal(n + 1, f.i);
            host.Step();
        }
        // The tenth frame closed the segment without moving: M = (7.5, 0, 1.25), |A−M| + |B−M| = 7.30, d = 1.
        Assert.Equal(1, f.currentPoint);
        Assert.Equal(1, f.i);
        // A = (5, 0, 0) and B = (10, 0, 5) are the ends of the next curve: 2.80 + 4.51 = 7.30, and
        // at d = 1 that gives 7 steps.
        Assert.Equal(7, f.iterations);
        // The follower still stands at the curve point for t = 0.9, the last one it was moved to.
        Assert.True(Vector3.Distance(Vector3.Lerp(Vector3.Lerp(a, c, 0.9f), Vector3.Lerp(c, b, 0.9f), 0.9f), P(f.Transform)) < 1e-5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_segment_of_zero_or_one_steps_is_passed_without_movement(int steps)
    {
        var line = new[] { new Vector3(0, 0, 4), new Vector3(4, 0, 4), new Vector3(4, 0, 0) };
        var start = new Vector3(1, 0, 1);
        // A count of N gives N − 1 moves and then a closing frame, as 10 gives nine moves. With 0
        // or 1 no move is left, so the first frame closes the segment.
        var (host, f) = Follow(line, start, smooth: true, justOnce: false, iterations: steps);
        using (host)
        {
            Assert.Equal(start, P(f.Transform));
            Assert.Equal(1, f.currentPoint);
        }

        // Computed: the frame's travel (here 40) exceeds the next curve's length, so its count is 0 and
        // every following frame closes a segment at once.
        (host, f) = Follow(line, start, speed: 160f, smooth: true, justOnce: false);
        using (host)
        {
            // The first segment still has the default count of 10. Start ran frame 1 and these are
            // frames 2 to 10, the last of which closes it and computes the new count.
            host.Step(9);
            Assert.Equal(1, f.currentPoint);
            Assert.Equal(0, f.iterations);
            var held = P(f.Transform);
            host.Step();
            Assert.Equal(2, f.currentPoint);
            host.Step();
            Assert.Equal(0, f.currentPoint);
            Assert.Equal(held, P(f.Transform));
        }
    }

    [Fact]
    public void A_paused_game_stops_plain_mode_while_smooth_mode_steps_to_the_end_of_its_segment()
    {
        var line = new[] { new Vector3(0, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, 0) };
        var (host, f) = Follow(line, Vector3.Zero);
        using (host)
        {
            // With time stopped d is 0, so there is no move, and the distance left can't be less
            // than d, so the index stays too.
            host.Time.TimeScale = 0f;
            var at = P(f.Transform);
            host.Step(10);
            Assert.Equal(at, P(f.Transform));
            Assert.Equal(0, f.currentPoint);
        }

        (host, f) = Follow(line, Vector3.Zero, smooth: true);
        using (host)
        {
            host.Step(2); // i = 4 of 10
            host.Time.TimeScale = 0f;
            // A smooth position depends on i and iterations, not on elapsed time, so each frame
            // still moves the follower until i reaches 10.
            for (int n = 4; n < 10; n++)
            {
                var before = P(f.Transform);
                host.Step();
                Assert.NotEqual(before, P(f.Transform));
                Assert.Equal(n + 1, f.i);
            }
            // The segment's end needs a frame's travel for the next step count: it waits, holding still.
            var held = P(f.Transform);
            host.Step(10);
            Assert.Equal(held, P(f.Transform));
            Assert.Equal(0, f.currentPoint);
            Assert.Equal(10, f.iterations);
            host.Time.TimeScale = 1f;
            // With time running again the waiting frame has a travel to divide by, closes the
            // segment and sets i back to 1.
            host.Step();
            Assert.Equal(1, f.currentPoint);
            Assert.Equal(1, f.i);
            Assert.True(f.iterations > 1);
            Assert.Equal(0, host.Engine.ComponentErrors);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_point_line_places_the_follower_on_the_point(bool smooth)
    {
        // The point is 0.71 from the start, less than d = 1, so plain mode must not overshoot it.
        // In smooth mode the curve's ends and control point all fall on this one point.
        var point = new Vector3(0.5f, 0, 0.5f);
        var (host, f) = Follow(new[] { point }, Vector3.Zero, smooth: smooth, justOnce: false);
        using var _ = host;
        host.Step(30);
        Assert.Equal(point, P(f.Transform));
        // A looping follower wraps from the only point back to the same one, so it never
        // completes.
        Assert.False(f.completed);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Without_points_nothing_happens_and_enabling_again_after_a_single_pass_keeps_it_finished()
    {
        var (host, f) = Follow(Array.Empty<Vector3>(), new Vector3(1, 2, 3));
        using (host)
        {
            host.Step(5);
            Assert.Equal(new Vector3(1, 2, 3), P(f.Transform));
            Assert.Empty(f.wayPoints);
        }

        var line = new[] { new Vector3(0, 0, 2), new Vector3(2, 0, 2) };
        (host, f) = Follow(line, Vector3.Zero);
        using (host)
        {
            Assert.True(host.RunUntil(() => f.completed, 50));
            var end = P(f.Transform);
            f.Enabled = false;
            // A frame passes while the follower is disabled, so enabling it again is a real change
            // of state and not two writes within one frame.
            host.Step();
            f.Enabled = true;
            host.Step(5);
            Assert.True(f.completed);
            Assert.Equal(end, P(f.Transform));
            Assert.Equal(0, host.Engine.ComponentErrors);
        }
    }
}
