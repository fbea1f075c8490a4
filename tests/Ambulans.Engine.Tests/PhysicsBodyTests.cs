/*
 * Runs small scenes on a headless host to check rigid bodies, colliders and ray casts through the
 * engine's public surface. Most tests follow one path: Scene registers a builder and starts it,
 * the builder stores the bodies in captured variables, RunSeconds or Step advances the simulation,
 * and the resulting poses are compared with values worked out from the shapes. Two tests ask for
 * exact repetition instead: one beside a warm-up running on a worker, the other across two
 * processes, with TumbleFingerprint as the common measure.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ambulans.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>
    /// The builder has run by the time this returns, so variables it assigns can be used straight
    /// away. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Scene(Action<SceneBuilder> build)
    {
        var host = new HeadlessHost(register: e => e.Scenes.Register("T", build));
        host.Start("T");
        return host;
    }

    /// <summary>
    /// The box is 1 m thick and centred half a metre below top, so its upper face lies exactly at
    /// top. A unit box resting on it has its centre at top + 0.5, the height many checks expect.
    /// </summary>
    private static void Ground(SceneBuilder b, float top = 0f)
    {
        var g = b.Object("Ground").At(new Vector3(0, top - 0.5f, 0));
        g.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
    }

    [Fact]
    public async Task The_start_up_warm_up_on_a_worker_leaves_a_running_simulation_exactly_as_it_would_be()
    {
        // Builds a fresh host on each call, so the two runs share no scene. The callback comes
        // after the scene has started and before the first simulated second, so that the work it
        // launches can overlap the run.
        static List<Vector3> Tumble(Action? alongside)
        {
            var bodies = new List<Rigidbody>();
            using var host = Scene(b =>
            {
                Ground(b);
                for (int i = 0; i < 4; i++)
                {
                    // Heights of 1, 2.2, 3.4 and 4.6 with small sideways shifts make the boxes
                    // land off-centre on each other, so a slight disturbance would grow into a
                    // visible difference.
                    var o = b.Object("Box" + i).At(new Vector3(i * 0.3f, 1 + i * 1.2f, i * 0.2f));
                    bodies.Add(o.AddComponent(new Rigidbody { Mass = 2 }));
                    o.AddComponent(new BoxCollider());
                }
            });
            alongside?.Invoke();
            host.RunSeconds(3f);
            // The positions are copied out before the host is disposed on return.
            return bodies.ConvertAll(r => r.Transform.Position);
        }

        var alone = Tumble(null);
        Task? warm = null;
        var beside = Tumble(() => warm = Task.Run(PhysicsWarmUp.Run));
        // Awaiting also brings out an exception thrown in the warm-up, and the limit keeps a hang
        // from blocking the run.
        await warm!.WaitAsync(TimeSpan.FromSeconds(60));
        // Compared without tolerance: a difference in the last bit of one coordinate fails.
        Assert.Equal(alone, beside);
    }

    [Fact]
    public void A_kinematic_prop_hangs_in_the_air_until_it_turns_dynamic_then_falls_and_lands()
    {
        Rigidbody rb = null!;
        using var host = Scene(b =>
        {
            Ground(b);
            var prop = b.Object("Prop").At(new Vector3(0, 5, 0));
            rb = prop.AddComponent(new Rigidbody { IsKinematic = true, Mass = 3 });
            prop.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        });
        host.RunSeconds(1f);
        // A second without any drop shows that gravity leaves a kinematic body alone.
        Assert.Equal(5f, rb.Transform.Position.Y, 3);

        rb.IsKinematic = false;
        host.RunSeconds(0.3f);
        Assert.True(rb.Velocity.Y < -1f, "falling");
        // The fall is 4.5 m, about one second at ordinary gravity, so the rest of the time is for
        // settling.
        host.RunSeconds(3f);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_dynamic_body_reset_to_rest_stays_where_it_was_put()
    {
        Rigidbody rb = null!;
        using var host = Scene(b =>
        {
            Ground(b);
            var o = b.Object("Box").At(new Vector3(0, 0.5f, 0));
            rb = o.AddComponent(new Rigidbody { Mass = 10 });
            o.AddComponent(new BoxCollider());
        });
        // Sliding first gives the body real motion to clear; a body that had never moved would
        // pass the later check trivially.
        rb.Velocity = new Vector3(5, 0, 0);
        host.RunSeconds(0.5f);
        Assert.True(rb.Transform.Position.X > 0.5f);

        // What the showroom does on deselect: move back, reset inertia, zero velocities.
        rb.Transform.Position = new Vector3(0, 0.5f, 0);
        rb.Transform.Rotation = Quaternion.Identity;
        rb.ResetInertiaTensor();
        // Moving the transform does not by itself prove the motion is gone. Speed left over here
        // would carry the box beyond the 3 cm allowed after another second.
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.03f);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_push_dynamic_bodies()
    {
        Rigidbody pusher = null!, box = null!;
        using var host = Scene(b =>
        {
            Ground(b);
            var p = b.Object("Pusher").At(new Vector3(-3, 1, 0));
            pusher = p.AddComponent(new Rigidbody { IsKinematic = true });
            p.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3) });
            // At 3 m/s for 2 s the pusher goes from x -3 to 3. Its front face starts at -2.5 and
            // meets the box's side at -0.5 after about 0.67 s, so the remaining time is spent
            // pushing.
            p.AddComponent(new PhysicsTriggerTests.Mover { Velocity = new Vector3(3, 0, 0) });
            var o = b.Object("Box").At(new Vector3(0, 0.5f, 0));
            box = o.AddComponent(new Rigidbody { Mass = 1 });
            o.AddComponent(new BoxCollider());
        });
        host.RunSeconds(2f);
        Assert.InRange(pusher.Transform.Position.X, 2.9f, 3.1f);
        // The pusher's face ends near x 3.5, so a box that was really pushed lies past that. The
        // looser limit still rules out one that was passed through and left near 0.
        Assert.True(box.Transform.Position.X > 2.5f, $"box pushed to {box.Transform.Position.X}");
    }

    [Fact]
    public void Ray_casts_find_the_nearest_collider_respect_layers_and_skip_triggers_and_the_ignored_body()
    {
        Rigidbody car = null!;
        using var host = Scene(b =>
        {
            Ground(b);
            var wall = b.Object("Wall").At(new Vector3(0, 1, 10));
            wall.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 1) });
            var near = b.Object("NearOnLayer8").At(new Vector3(0, 1, 5));
            near.Layer = 8;
            near.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 1) });
            var trig = b.Object("Trigger").At(new Vector3(0, 1, 2));
            trig.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 1) });
            var c = b.Object("Car").At(new Vector3(0, 1, 0));
            car = c.AddComponent(new Rigidbody { IsKinematic = true });
            c.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 4) });
        });
        var physics = host.Engine.Physics;
        // This point lies inside the car's collider, which spans z -2 to 2. That is why the first
        // ray reports the car and the later ones have to ignore it.
        var origin = new Vector3(0, 1, 0);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Car", hit.Collider.Object.Name);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100f, out hit, ignore: car));
        Assert.Equal("NearOnLayer8", hit.Collider.Object.Name);
        // The box is centred at z 5 and 1 m deep, so its near face is at 4.5. The normal points
        // back towards the ray's start.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // The mask has every bit set except bit 8, so the ray passes the layer 8 box and goes on
        // to the wall.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100f, out hit, layerMask: ~(1 << 8), ignore: car));
        Assert.Equal("Wall", hit.Collider.Object.Name);
        // The trigger's face at z 1.5 is the nearest of all, yet the casts above passed through
        // it: triggers count only on request.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100f, out hit, hitTriggers: true, ignore: car));
        Assert.Equal("Trigger", hit.Collider.Object.Name);
        // Within 3 m there is only the trigger, which is not asked for; the wall begins at 9.5.
        Assert.False(physics.Raycast(origin, Vector3.UnitZ, 3f, out _, layerMask: ~(1 << 8), ignore: car));

        // Static scenery follows its transform when moved.
        host.Find("Wall")!.Transform.Position = new Vector3(0, 1, 7);
        // The step comes between the move and the ray so that the physics can take up the new
        // transform. The wall's face is then at 7 - 0.5 = 6.5.
        host.Step();
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100f, out hit, layerMask: ~(1 << 8), ignore: car));
        Assert.Equal(6.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_mesh_collider_holds_a_ball_and_ray_casts_hit_the_ramp_slope()
    {
        Rigidbody ball = null!;
        using var host = Scene(b =>
        {
            var floor = b.Object("Floor");
            // A flat sheet with no thickness, so the ball must be held by the triangles
            // themselves.
            floor.AddComponent(new MeshCollider { Mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(40, 40), Color32.White).Build("floor") });
            var ramp = b.Object("Ramp").At(new Vector3(0, 0, 10));
            ramp.AddComponent(new MeshCollider { Mesh = new MeshBuilder().Ramp(Vector3.Zero, 4, 6, 1.5f, Color32.White).Build("ramp") });
            var o = b.Object("Ball").At(new Vector3(-5, 3, 0));
            ball = o.AddComponent(new Rigidbody());
            o.AddComponent(new SphereCollider { Radius = 0.5f });
        });
        host.RunSeconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.56f);
        var physics = host.Engine.Physics;
        // Straight down through the ramp's middle, where a 1.5 m rise has reached 0.75.
        Assert.True(physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("Ramp", hit.Collider.Object.Name);
        Assert.InRange(hit.Point.Y, 0.7f, 0.8f); // half-way up the slope
        // The slope climbs towards +Z, so its normal leans back towards -Z while still pointing
        // mostly up.
        Assert.True(hit.Normal.Y > 0.9f && hit.Normal.Z < 0f);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        Rigidbody rb = null!;
        // The host is made directly here, not through Scene, because the layer pair has to be set
        // before the scene starts.
        using var host = new HeadlessHost(register: e => e.Scenes.Register("T", b =>
        {
            Ground(b);
            var slab = b.Object("Slab").At(new Vector3(0, 3, 0));
            slab.Layer = 9;
            slab.AddComponent(new BoxCollider { Size = new Vector3(10, 0.5f, 10) });
            var o = b.Object("Ghost").At(new Vector3(0, 6, 0));
            o.Layer = 10;
            rb = o.AddComponent(new Rigidbody());
            o.AddComponent(new BoxCollider());
        }));
        host.Engine.Physics.IgnoreLayerCollision(9, 10);
        host.Start("T");
        host.RunSeconds(3f);
        // Had the slab, whose top is at 3.25, stopped the box, it would rest near 3.75. The ground
        // is not on layer 9 and still holds it.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Physics_stands_still_while_the_game_is_paused()
    {
        Rigidbody rb = null!;
        using var host = Scene(b =>
        {
            var o = b.Object("Ball").At(new Vector3(0, 50, 0));
            rb = o.AddComponent(new Rigidbody());
            o.AddComponent(new SphereCollider());
        });
        host.Time.TimeScale = 0f;
        // Taken as a baseline, since the count need not be zero after the start.
        var steps = host.Engine.Physics.StepCount;
        host.RunSeconds(1f);
        Assert.Equal(steps, host.Engine.Physics.StepCount);
        Assert.Equal(50f, rb.Transform.Position.Y, 3);
        host.Time.TimeScale = 1f;
        host.RunSeconds(0.5f);
        // Half a second of fall is about 1.2 m at ordinary gravity, just enough to pass 49.
        Assert.True(rb.Transform.Position.Y < 49f);
    }

    [Fact]
    public void A_scene_load_empties_the_world()
    {
        using var host = new HeadlessHost(register: e =>
        {
            e.Scenes.Register("A", b => { for (int i = 0; i < 5; i++) b.Object("c" + i).AddComponent(new BoxCollider()); });
            e.Scenes.Register("B", b => b.Object("one").AddComponent(new SphereCollider()));
        });
        host.Start("A");
        Assert.Equal(5, host.Engine.Physics.ColliderCount);
        host.Engine.Scenes.Load("B");
        host.Step(2);
        // Colliders surviving from the first scene would make this 6.
        Assert.Equal(1, host.Engine.Physics.ColliderCount);
    }

    [Fact]
    public void Instantiated_copies_get_bodies_of_their_own()
    {
        using var host = Scene(b =>
        {
            Ground(b);
            var t = b.Object("Template").At(new Vector3(0, 2, 0));
            t.AddComponent(new Rigidbody());
            t.AddComponent(new BoxCollider());
        });
        var template = host.Find("Template")!;
        // Placed 5 m to the side, so that the two boxes fall without touching and each one's
        // landing shows its own body at work.
        var copy = host.Scene.Instantiate(template, new Vector3(5, 2, 0), Quaternion.Identity);
        host.RunSeconds(2f);
        Assert.InRange(template.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.Transform.Position.X, 2);
        Assert.Equal(2, host.Engine.Physics.RigidbodyCount);
    }

    [Fact]
    public void A_tumbling_heap_comes_to_rest_bit_for_bit_the_same_in_another_process()
    {
        // The physics library finds contacts in an order that changes from one process to the next (its
        // hash sets are seeded per process); the drive of a seeded run must not depend on it.
        var here = TumbleFingerprint();
        using var child = Program.StartChild(TumbleMode);
        // Read to the end before waiting: a child blocked on a full output pipe would otherwise
        // never exit.
        var there = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(60_000));
        Assert.Equal(0, child.ExitCode);
        // Trimmed because the child may end its output with a line break.
        Assert.Equal(here, there.Trim());
    }

    /// <summary>
    /// Passed to the child process to ask for a fingerprint; the test expects that text on standard
    /// output and exit code 0.
    /// </summary>
    internal const string TumbleMode = "tumble";

    /// <summary>
    /// Boxes and balls dropped in a heap onto a floor of stepped tiles, each landing on several triangles
    /// and on each other; after 3 s, the bits of every pose and velocity, as text.
    /// </summary>
    internal static string TumbleFingerprint()
    {
        var bodies = new List<Rigidbody>();
        using var host = Scene(b =>
        {
            var floor = new MeshBuilder();
            // Lays 36 tiles of 2 × 2 m from -6 to 6 in a checkerboard, odd ones raised 5 cm. The &
            // 1 also works for negative sums: -5 & 1 is 1.
            for (int x = -3; x < 3; x++)
                for (int z = -3; z < 3; z++)
                    floor.Plane(new Vector3(x * 2 + 1, ((x + z) & 1) * 0.05f, z * 2 + 1), new Vector2(2, 2), Color32.White);
            b.Object("Floor").AddComponent(new MeshCollider { Mesh = floor.Build("floor") });
            for (int i = 0; i < 12; i++)
            {
                // Three columns by two rows, each body 0.6 m above the one before. For i = 4 this
                // gives x 0, y 3.4, z 0.3.
                var o = b.Object("Body" + i).At(new Vector3(i % 3 * 0.7f - 0.7f, 1f + i * 0.6f, i / 3 % 2 * 0.6f - 0.3f));
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 0.5f);
                bodies.Add(o.AddComponent(new Rigidbody { Mass = 1 + i % 3 }));
                if (i % 2 == 0) o.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.6f, 0.8f) });
                else o.AddComponent(new SphereCollider { Radius = 0.4f });
            }
        });
        host.RunSeconds(3f);
        var text = new StringBuilder();
        // Writes the raw bits as eight hex digits. Rounded decimals could hide a difference in the
        // last bit.
        void Bits(float f) => text.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
        foreach (var rb in bodies)
        {
            Vector3 p = rb.Position, v = rb.Velocity;
            var q = rb.Rotation;
            // Ten values make 80 digits per body, in creation order. Both processes must use the
            // same layout, or equal runs would compare as different.
            Bits(p.X); Bits(p.Y); Bits(p.Z); Bits(q.X); Bits(q.Y); Bits(q.Z); Bits(q.W); Bits(v.X); Bits(v.Y); Bits(v.Z);
            text.Append(' ');
        }
        return text.ToString().Trim();
    }
}
