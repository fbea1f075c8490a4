/*
 * Checks the transform hierarchy and the engine's rotation and vector helpers against poses worked
 * out by hand. The hierarchy tests take a fresh headless scene from ParentAndChild, holding one
 * parent and its child, set local or world values on them and read the other side back through
 * Near. The Euler and interpolation tests need no scene and call the static helpers directly. The
 * expected numbers rest on a left-handed world with Y up and Z forward, with angles in degrees.
 */
using System.Numerics;

namespace Ambulans.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares the straight-line distance, so eps bounds the error of the three axes together and
    /// not each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static (HeadlessHost, SceneObject, SceneObject) ParentAndChild()
    {
        // The inner call runs first and makes "p", whose result is then passed as the parent of
        // "c".
        var host = TestKit.Host(b => b.Object("c", b.Object("p")));
        host.Start("S");
        return (host, host.Find("p")!, host.Find("c")!);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 180, 5)]
    [InlineData(80, 300, 200)]
    public void Euler_angles_come_back_as_they_were_set(float x, float y, float z)
    {
        var back = QuaternionEx.ToEuler(QuaternionEx.Euler(x, y, z));
        // The same rotation, whatever spelling of the angles comes back.
        var a = QuaternionEx.Euler(x, y, z);
        var b = QuaternionEx.Euler(back);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped before comparing with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{back}");
        // With a pitch beyond straight up or down the same rotation has a second spelling with yaw
        // and roll half a turn away, so the angles themselves are compared only outside that
        // range.
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back, 1e-2f);
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
    }

    [Fact]
    public void The_world_is_left_handed_a_positive_turn_about_up_goes_right()
    {
        var (host, p, _) = ParentAndChild();
        using var _h = host;
        p.Transform.Rotate(0, 90, 0);
        Near(Vector3.UnitX, p.Transform.Forward);
        Near(-Vector3.UnitZ, p.Transform.Right);
        p.Transform.LocalRotation = Quaternion.Identity;
        p.Transform.Rotate(30, 0, 0); // positive pitch looks down
        Assert.True(p.Transform.Forward.Y < 0);
        // Setting the angles replaces the pitch left from above, so the next turn adds to a clean
        // 45 and ends at 90.
        p.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        p.Transform.Rotate(Vector3.UnitY, 45);
        Assert.Equal(90f, p.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Children_follow_their_parent_and_world_values_convert_both_ways()
    {
        var (host, p, c) = ParentAndChild();
        using var _h = host;
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalRotation = QuaternionEx.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0),
        // then moved by the parent's 10.
        Near(new Vector3(12, 0, 0), c.Transform.Position);
        Near(Vector3.UnitX, c.Transform.Forward);
        Near(new Vector3(12, 0, 0), p.Transform.TransformPoint(new Vector3(0, 0, 1)));

        c.Transform.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0); the yaw leaves it alone and the scale of
        // 2 halves it.
        Near(new Vector3(0, 2, 0), c.Transform.LocalPosition);
        c.Transform.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, c.Transform.Forward);

        // Re-parenting keeps the world pose when asked to.
        var world = c.Transform.Position;
        c.Transform.SetParent(null, keepWorld: true);
        Near(world, c.Transform.Position);
        Near(Vector3.UnitZ, c.Transform.Forward);
        Assert.Equal(0, p.ChildCount);
    }

    [Fact]
    public void Look_at_turns_forward_to_the_point_keeping_world_up()
    {
        var (host, p, _) = ParentAndChild();
        using var _h = host;
        p.Transform.Position = new Vector3(1, 1, 1);
        // No target lies straight above or below, where the direction alone would not settle the
        // heading.
        foreach (var target in new[] { new Vector3(5, 1, 1), new Vector3(1, 1, -7), new Vector3(-3, 4, 6) })
        {
            p.Transform.LookAt(target);
            Near(Vector3.Normalize(target - p.Transform.Position), p.Transform.Forward);
            Assert.True(Math.Abs(p.Transform.Right.Y) < 1e-4f, "no roll");
            Assert.True(p.Transform.Up.Y > 0);
        }
    }

    [Fact]
    public void Move_towards_and_interpolation_stop_at_their_ends()
    {
        Near(new Vector3(1, 0, 0), VectorEx.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1));
        // Only 0.5 is left and the step is 1, so the result lands on the target instead of passing
        // it.
        Near(new Vector3(5, 0, 0), VectorEx.MoveTowards(new Vector3(4.5f, 0, 0), new Vector3(5, 0, 0), 1));
        Near(new Vector3(5, 0, 0), VectorEx.Lerp(Vector3.Zero, new Vector3(5, 0, 0), 2));
        Assert.Equal(3f, Mathf.MoveTowards(2f, 10f, 1f));
        Assert.Equal(10f, Mathf.Lerp(0, 10, 1.5f));

        // Spherical: the halfway direction between X and Z, magnitudes blended.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)) * 2f, VectorEx.Slerp(Vector3.UnitX, Vector3.UnitZ * 3, 0.5f));
        var half = VectorEx.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f); // opposite: some perpendicular, unit length
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(half, Vector3.UnitX), 4);

        var from = Quaternion.Identity;
        var to = QuaternionEx.Euler(0, 90, 0);
        Assert.Equal(30f, QuaternionEx.Angle(from, QuaternionEx.RotateTowards(from, to, 30f)), 2);
        // A step of 120 exceeds the 90 degrees between the two, so the target itself must come
        // back, compared exactly.
        Assert.Equal(to, QuaternionEx.RotateTowards(from, to, 120f));
        Assert.Equal(45f, QuaternionEx.ToEuler(Quaternion.Slerp(from, to, 0.5f)).Y, 2);
    }
}
