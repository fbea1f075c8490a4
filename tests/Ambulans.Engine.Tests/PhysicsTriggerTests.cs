/*
 * Checks trigger volumes: who is told, how often and in what order. TriggerProbe records the calls
 * on its object, and Mover drives kinematic bodies by moving their transform in each physics step.
 * The tests put something in, through or past a volume, advance the host, then compare the counts
 * and the recorded names. The common rule is that an overlap gives one enter and one exit, however
 * fast, slow or still the body is, while a jump from one place to another crosses nothing in
 * between.
 */
using System.Numerics;

namespace Ambulans.Engine.Tests;

public class PhysicsTriggerTests
{
    /// <summary>Counts trigger calls on its object, remembering the other colliders' object names.</summary>
    internal sealed class TriggerProbe : Component
    {
        public int Enters, Exits;
        /// <summary>
        /// Kept in call order, "+" for enter and "-" for exit, so a test can check names and order
        /// together.
        /// </summary>
        public List<string> Seen = new();
        protected internal override void OnTriggerEnter(Collider other) { Enters++; Seen.Add("+" + other.Object.Name); }
        protected internal override void OnTriggerExit(Collider other) { Exits++; Seen.Add("-" + other.Object.Name); }
    }

    /// <summary>Moves its transform at a constant velocity every physics step (a kinematic mover).</summary>
    internal sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }

    /// <summary>
    /// Picks both the scene and the way it is run: the theory switches on it once to build the
    /// mover and again to advance it.
    /// </summary>
    public enum Crossing { Slow, FastThroughThinVolume, RestingInsideThenLeaving, StartsInsideAndLeaves, DetectorThroughStaticTrigger }

    [Theory]
    [InlineData(Crossing.Slow)]
    [InlineData(Crossing.FastThroughThinVolume)]
    [InlineData(Crossing.RestingInsideThenLeaving)]
    [InlineData(Crossing.StartsInsideAndLeaves)]
    [InlineData(Crossing.DetectorThroughStaticTrigger)]
    public void A_crossing_reports_exactly_one_enter_and_one_exit_to_both_sides(Crossing kind)
    {
        TriggerProbe volumeProbe = null!, moverProbe = null!;
        Rigidbody rb = null!;
        using var host = new HeadlessHost(register: e => e.Scenes.Register("T", b =>
        {
            var ground = b.Object("Ground").At(new Vector3(0, -0.5f, 0));
            ground.AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100) });

            var volume = b.Object("Volume");
            volumeProbe = volume.AddComponent(new TriggerProbe());
            // The normal volume spans x -2 to 2. The thin one is only 5 cm deep, so a fast body
            // can pass it within one step.
            var thickness = kind == Crossing.FastThroughThinVolume ? 0.05f : 4f;
            volume.Transform.Position = new Vector3(0, 1.5f, 0);
            volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(thickness, 3, 6) });

            var mover = b.Object("Mover");
            moverProbe = mover.AddComponent(new TriggerProbe());
            switch (kind)
            {
                case Crossing.Slow:
                    mover.Transform.Position = new Vector3(-6, 1.5f, 0);
                    rb = mover.AddComponent(new Rigidbody { IsKinematic = true });
                    mover.AddComponent(new BoxCollider { Size = Vector3.One });
                    // From x -6 at 2 m/s, the unit box touches the volume at x -2.5 after 1.75 s
                    // and leaves it at 2.5 after 4.25 s, within the 5 s run.
                    mover.AddComponent(new Mover { Velocity = new Vector3(2, 0, 0) });
                    break;
                case Crossing.FastThroughThinVolume:
                    // 150 m/s: three metres per step through five centimetres.
                    mover.Transform.Position = new Vector3(-20, 1.5f, 0);
                    // Three-metre steps from -20 land at -2 and then 1, so no step ends inside the
                    // volume. The crossing is found only if the path between steps is examined.
                    rb = mover.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(150, 0, 0) });
                    mover.AddComponent(new SphereCollider { Radius = 0.2f });
                    break;
                case Crossing.RestingInsideThenLeaving:
                    mover.Transform.Position = new Vector3(0, 2.5f, 0);
                    // Dropped inside the volume, it settles on the ground at y 0.5 and stays
                    // within the trigger.
                    rb = mover.AddComponent(new Rigidbody { Mass = 2 });
                    mover.AddComponent(new BoxCollider { Size = Vector3.One });
                    break;
                case Crossing.StartsInsideAndLeaves:
                    mover.Transform.Position = new Vector3(0, 1.5f, 0);
                    // Nothing moves it across the boundary, so the enter has to come from the
                    // overlap present at the start.
                    rb = mover.AddComponent(new Rigidbody { IsKinematic = true });
                    mover.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.6f });
                    break;
                case Crossing.DetectorThroughStaticTrigger:
                    // A vehicle-like body with a detector child; the detector is a trigger too.
                    mover.Transform.Position = new Vector3(-8, 1.5f, 0);
                    rb = mover.AddComponent(new Rigidbody { IsKinematic = true });
                    // The detector, 0.5 m wide, is inside from x -2.25 to 2.25, between about 1.4
                    // s and 2.6 s of the run. The probe sits on the parent, so calls for the
                    // child's collider must reach the body's object.
                    mover.AddComponent(new Mover { Velocity = new Vector3(4, 0, 0) });
                    var det = b.Object("Detector", mover);
                    det.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.5f, 0.5f) });
                    break;
            }
        }));
        host.Start("T");

        switch (kind)
        {
            case Crossing.Slow:
            case Crossing.DetectorThroughStaticTrigger:
                host.RunSeconds(5f);
                break;
            case Crossing.FastThroughThinVolume:
                host.RunSeconds(0.5f);
                break;
            case Crossing.RestingInsideThenLeaving:
                host.RunSeconds(4f); // falls, lands inside, falls asleep
                Assert.True(rb.IsSleeping, "the box should have gone to sleep inside the volume");
                // Falling asleep must neither end the overlap nor report it again.
                Assert.Equal((1, 0), (volumeProbe.Enters, volumeProbe.Exits));
                // Moves it out sideways to resting height, far beyond the volume's edge at x 2, so
                // the exit comes from the move alone.
                rb.Transform.Position = new Vector3(20, 0.5f, 0);
                host.RunSeconds(0.2f);
                break;
            case Crossing.StartsInsideAndLeaves:
                host.RunSeconds(0.5f);
                Assert.Equal((1, 0), (volumeProbe.Enters, volumeProbe.Exits));
                // The volume ends at z 3, so z 10 is clear of it.
                rb.Transform.Position = new Vector3(0, 1.5f, 10);
                host.RunSeconds(0.2f);
                break;
        }

        Assert.Equal(0, host.Engine.ComponentErrors);
        Assert.Equal((1, 1), (volumeProbe.Enters, volumeProbe.Exits));
        Assert.Equal((1, 1), (moverProbe.Enters, moverProbe.Exits));
        // The volume is told the object that owns the collider, which here is the child and not
        // the moving body.
        var otherName = kind == Crossing.DetectorThroughStaticTrigger ? "Detector" : "Mover";
        Assert.Equal(new[] { "+" + otherName, "-" + otherName }, volumeProbe.Seen);
        // A full comparison of the list also catches repeated calls and an exit arriving before
        // its enter.
        Assert.Equal(new[] { "+Volume", "-Volume" }, moverProbe.Seen);
    }

    [Fact]
    public void A_collider_disabled_or_destroyed_inside_a_volume_ends_its_pair_with_an_exit_to_the_volume()
    {
        TriggerProbe probe = null!;
        using var host = new HeadlessHost(register: e => e.Scenes.Register("T", b =>
        {
            var volume = b.Object("Volume");
            probe = volume.AddComponent(new TriggerProbe());
            volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(10, 10, 10) });
            foreach (var name in new[] { "A", "B" })
            {
                var o = b.Object(name);
                // Kinematic, so the two overlapping spheres at the origin neither fall nor push
                // each other out of the volume.
                o.AddComponent(new Rigidbody { IsKinematic = true });
                o.AddComponent(new SphereCollider { Radius = 0.5f });
            }
        }));
        host.Start("T");
        host.Step(3);
        Assert.Equal(2, probe.Enters);

        // Two ways for a collider to vanish without moving; each must still give the volume its
        // exit, or it would go on counting something that is gone.
        host.Find("A")!.GetComponent<SphereCollider>()!.Enabled = false;
        host.Find("B")!.Destroy();
        host.Step(3);
        Assert.Equal(2, probe.Exits);
        Assert.Equal(0, host.Engine.ComponentErrors);

        // Enabling the collider again is a new crossing.
        host.Find("A")!.GetComponent<SphereCollider>()!.Enabled = true;
        host.Step(3);
        // Only A comes back, so the count rises from 2 to 3.
        Assert.Equal(3, probe.Enters);
    }

    [Fact]
    public void A_teleport_jumps_over_a_volume_without_crossing_it()
    {
        TriggerProbe probe = null!;
        Rigidbody rb = null!;
        using var host = new HeadlessHost(register: e => e.Scenes.Register("T", b =>
        {
            var volume = b.Object("Volume");
            probe = volume.AddComponent(new TriggerProbe());
            // Spans x -0.5 to 0.5, right on the line between the two places the car jumps between.
            volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 10, 10) });
            var car = b.Object("Car").At(new Vector3(-10, 0, 0));
            rb = car.AddComponent(new Rigidbody { UseGravity = false });
            car.AddComponent(new BoxCollider());
            b.Object("Detector", car).AddComponent(new SphereCollider { IsTrigger = true });
        }));
        host.Start("T");
        host.Step(3);
        // Examining the path from -10 to 10, as fast bodies need, would report a crossing here. A
        // teleport must be taken as a new place, not as travel.
        rb.Teleport(new Vector3(10, 0, 0), Quaternion.Identity);
        host.Step(3);
        // The way back sets the transform instead, and that must count as a jump too.
        rb.Transform.Position = new Vector3(-10, 0, 0);
        host.Step(3);
        Assert.Empty(probe.Seen);
    }

    [Fact]
    public void Triggers_push_nothing_and_static_triggers_ignore_static_scenery()
    {
        TriggerProbe probe = null!;
        Rigidbody rb = null!;
        using var host = new HeadlessHost(register: e => e.Scenes.Register("T", b =>
        {
            var ground = b.Object("Ground").At(new Vector3(0, -0.5f, 0));
            ground.AddComponent(new BoxCollider { Size = new Vector3(50, 1, 50) });
            // A static trigger overlapping static ground reports nothing.
            var volume = b.Object("Volume");
            probe = volume.AddComponent(new TriggerProbe());
            // Reaches from y -2 to 2 and so overlaps the ground; the ball starts above it and
            // comes to rest inside it.
            volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
            var ball = b.Object("Ball").At(new Vector3(0, 6, 0));
            rb = ball.AddComponent(new Rigidbody());
            ball.AddComponent(new SphereCollider { Radius = 0.5f });
        }));
        host.Start("T");
        host.RunSeconds(3f);
        // The ball fell through the volume onto the ground: the volume held nothing up.
        Assert.InRange(rb.Transform.Position.Y, 0.4f, 0.6f);
        // One enter and no exit, since the ball is still inside at y 0.5. The ground's name must
        // not appear, though it overlaps the volume throughout.
        Assert.Equal(new[] { "+Ball" }, probe.Seen);
    }
}
