/*
 * Exercises small city-life components one at a time: walkers, loop drawing, a colour changer, a
 * clickable prop, door sound and doors, the spawn draw and the map view. Bare.Scene builds a scene
 * from the test's callback, with a fixed seed and 0.02 s frames, and returns a host that the
 * caller must dispose. Callbacks store the components they add in captured locals, which the test
 * reads once Bare.Scene has returned. Time moves on only when a test steps, runs or clicks through
 * the host, so distances and timers can be worked out by hand from the step count.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>Records the names played through the scene's sound registry.</summary>
internal sealed class SoundRecorder : Component, ISoundRegistry
{
    /// <summary>
    /// Keeps call order and repeats, so comparing the whole list checks the name and the number of
    /// plays together.
    /// </summary>
    public readonly List<string> Played = new();
    public void Play(string name) => Played.Add(name);
    /// <summary>
    /// Leaves no trace, so tests can assert on sounds started but not on sounds stopped.
    /// </summary>
    public void Stop(string name) { }
}

/// <summary>A bare scene built by a test, one physics step per frame.</summary>
internal static class Bare
{
    /// <summary>
    /// The scene is loaded before this returns, so locals assigned inside the build callback are
    /// already set when the caller uses them. The default seed makes random draws repeatable; a
    /// test about randomness passes its own.
    /// </summary>
    public static HeadlessHost Scene(Action<SceneBuilder> build, int seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed }, frameTime: 0.02f);
        host.Engine.Scenes.Register("Deneme", b => { b.Object("Sesler").AddComponent(new SoundRecorder()); build(b); });
        host.Engine.Scenes.LoadImmediately("Deneme");
        return host;
    }

    /// <summary>
    /// Child order is the order of the points, and that is the order in which a walker visits them.
    /// The parent stays at the origin, so the local positions given here are also world positions.
    /// </summary>
    public static SceneObject Nodes(SceneBuilder b, params Vector3[] points)
    {
        var loop = b.Object("Dugumler");
        for (int i = 0; i < points.Length; i++) b.Object("D" + i, loop).Transform.LocalPosition = points[i];
        return loop;
    }
}

public sealed class CityLifeWalkerTests
{
    /// <summary>
    /// The walker starts already heading for currentNode, so a test can begin at any leg of the
    /// loop. Ownership of the host passes to the caller, which disposes it.
    /// </summary>
    private static (HeadlessHost Host, PedestrianController Walker) Walker(Vector3 start, int currentNode, float speed, params Vector3[] nodes)
    {
        PedestrianController w = null!;
        var host = Bare.Scene(b =>
        {
            var loop = Bare.Nodes(b, nodes);
            var o = b.Object("Yuruyen");
            o.Transform.LocalPosition = start;
            w = o.AddComponent(new PedestrianController { m_blok = loop.Transform, speed = speed, currentNode = currentNode });
        });
        return (host, w);
    }

    [Theory]
    // Exactly 2.0 from node 0: no move on the first step, on to node 1.
    [InlineData(2.0f, 0, 1, 0f)]
    // Just beyond: one step of 5 m/s × 0.02 s towards node 0, still heading for it.
    [InlineData(2.01f, 0, 0, 0.1f)]
    // Within 2.0 of the last node: the loop wraps to node 0 without a move.
    [InlineData(1.5f, 2, 0, 0f)]
    public void First_step_moves_or_advances_by_the_arrival_distance(float away, int current, int nextNode, float moved)
    {
        var nodes = new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) };
        // Backs off along Z only, so the distance to the current node is exactly the row's value.
        // For 2.01 from node 0 the start is (0, 0, 7.99), and one step should end 0.1 m further
        // on.
        var start = nodes[current] - new Vector3(0, 0, away);
        var (host, w) = Walker(start, current, 5f, nodes);
        using (host)
        {
            host.Step();
            Assert.Equal(nextNode, w.currentNode);
            Assert.Equal(moved, Vector3.Distance(start, w.Transform.Position), 3);
        }
    }

    [Fact]
    public void Nodes_are_the_direct_children_in_order_inactive_included_grandchildren_not()
    {
        PedestrianController w = null!;
        SceneObject a = null!, c = null!;
        using var host = Bare.Scene(b =>
        {
            var loop = b.Object("Dugumler");
            a = b.Object("A", loop);
            a.SetActive(false);
            var bb = b.Object("B", loop);
            b.Object("Torun", bb);
            c = b.Object("C", loop);
            w = b.Object("Yuruyen").AddComponent(new PedestrianController { m_blok = loop.Transform });
        });
        host.Step();
        // The grandchild "Torun" must be missing and the inactive "A" present, in the order the
        // children were created.
        Assert.Equal(new[] { "A", "B", "C" }, w.Intersections.Select(t => t.Object.Name));
        // Built once: a node added later is not walked.
        host.Scene.CreateObject("D", a.Parent);
        host.Step();
        Assert.Equal(3, w.Intersections.Count);
    }

    [Fact]
    public void A_single_node_keeps_the_walker_within_reach_turning_towards_it()
    {
        var node = new Vector3(0, 0, 10);
        var (host, w) = Walker(new Vector3(3, 0, 0), 0, 5f, node);
        using (host)
        {
            // The start is about 10.44 m away, so at 0.1 m a step the 2.0 m arrival distance is
            // reached after about 85 steps. The remaining steps show that the walker then holds
            // its place, with the single node following itself.
            host.Step(100);
            Assert.Equal(0, w.currentNode);
            // The last move can begin just beyond 2.0 m and end up to 0.1 m inside it, so the
            // resting distance is a little under 2.0; the lower bound leaves slack.
            Assert.InRange(Vector3.Distance(w.Transform.Position, node), 1.8f, 2.0f);
            Assert.True(Vector3.Dot(w.Transform.Forward, Vector3.Normalize(node - w.Transform.Position)) > 0.99f);
        }
    }

    [Fact]
    public void Disabled_it_stands_still_and_enabled_again_it_carries_on_to_the_same_node()
    {
        var nodes = new[] { new Vector3(0, 0, 20), new Vector3(20, 0, 20) };
        var (host, w) = Walker(Vector3.Zero, 1, 5f, nodes);
        using (host)
        {
            host.Step(10);
            w.Enabled = false;
            var stopped = w.Transform.Position;
            host.Step(30);
            Assert.Equal(stopped, w.Transform.Position);
            w.Enabled = true;
            host.Step(10);
            // Still node 1: switching the component off and on must not restart the loop from node
            // 0.
            Assert.Equal(1, w.currentNode);
            // Ten steps cover 1 m straight towards the node; 0.9 allows for rounding but not for a
            // lost step or a detour.
            Assert.True(Vector3.Distance(w.Transform.Position, nodes[1]) < Vector3.Distance(stopped, nodes[1]) - 0.9f);
        }
    }

    [Fact]
    public void It_climbs_to_a_higher_node_pitching_up()
    {
        var nodes = new[] { new Vector3(0, 10, 30) };
        var (host, w) = Walker(Vector3.Zero, 0, 5f, nodes);
        using (host)
        {
            host.Step(50);
            // Fifty steps are 5 m of travel, and the slope rises 10 / √(10² + 30²) = 0.316 per
            // metre, so about 1.58 m of height is expected.
            Assert.True(w.Transform.Position.Y > 1.5f);
            // Facing up the slope (0.316 rise), give or take the turn still closing in.
            Assert.InRange(w.Transform.Forward.Y, 0.29f, 0.33f);
        }
    }

    [Fact]
    public void The_loop_drawing_joins_each_node_to_the_one_before_and_the_first_to_the_last()
    {
        foreach (var (points, starts) in new (Vector3[] Nodes, Vector3[] Starts)[]
        {
            // One node: drawn from the world origin.
            (new[] { new Vector3(3, 0, 4) }, new[] { Vector3.Zero }),
            // Two nodes: both lines join the same pair.
            (new[] { new Vector3(3, 0, 4), new Vector3(8, 0, 1) }, new[] { new Vector3(8, 0, 1), new Vector3(3, 0, 4) }),
        })
        {
            MyCarPath path = null!;
            using var host = Bare.Scene(b =>
            {
                var loop = Bare.Nodes(b, points);
                // Inactive subtrees are left out; deeper nodes of active ones are not.
                b.Object("Gizli", loop).SetActive(false);
                path = loop.AddComponent(new MyCarPath { lineColor = Color.Red });
            });
            // Must be set before the step, because with recording off the drawing adds no lines at
            // all.
            host.Engine.Debug.Record = true;
            host.Step();
            var lines = host.Engine.Debug.Lines;
            // One line per point also proves that neither the inactive child nor the loop object
            // itself was taken for a node.
            Assert.Equal(points.Length, lines.Count);
            for (int i = 0; i < points.Length; i++)
            {
                Assert.Equal(starts[i], lines[i].From);
                Assert.Equal(points[i], lines[i].To);
                Assert.Equal(Color.Red, lines[i].Color);
                Assert.Equal(MyCarPath.NodeRadius, host.Engine.Debug.Spheres[i].Radius);
            }
        }
    }

    [Fact]
    public void The_loop_drawing_costs_nothing_with_the_debug_view_off()
    {
        // Two nodes would give two lines with recording on, so the empty list comes from the
        // switch and not from a lack of nodes.
        using var host = Bare.Scene(b => Bare.Nodes(b, Vector3.One, Vector3.UnitX).AddComponent(new MyCarPath()));
        host.Step(3);
        Assert.Empty(host.Engine.Debug.Lines);
    }
}

public sealed class CityLifePropTests
{
    [Fact]
    public void The_colour_changer_repaints_its_own_copy_every_2_seconds_of_game_time_and_a_long_frame_once()
    {
        MeshRenderer r = null!;
        renkdegisimi c = null!;
        var shared = new Material("Tabela", Color.White);
        using var host = Bare.Scene(b =>
        {
            var o = b.Object("Tabela");
            r = o.AddComponent(new MeshRenderer { Mesh = MeshBuilder.UnitCube(), SharedMaterial = shared });
            c = o.AddComponent(new renkdegisimi());
        }, seed: 7);
        // Raises the cap on frame time so that the 3 s frame below reaches the component whole
        // instead of being shortened.
        host.Engine.Time.MaximumDeltaTime = 5f;
        // A second generator with the scene's seed predicts the colours. It stays in step only
        // while the component is the sole user of the scene's random numbers and takes three
        // values per repaint, so an extra draw would show up as a wrong colour.
        var draws = new GameRandom(7);
        host.Step(1, 1.5f);
        Assert.Equal(Color.White, r.SharedMaterial!.Color);
        host.Step(1, 0.5f);
        // 2.0 accumulated: red, green and blue drawn in that order, opaque; the shared material untouched.
        var expected = new Color(draws.Value, draws.Value, draws.Value, 1f);
        Assert.Equal(expected, r.SharedMaterial!.Color);
        Assert.NotSame(shared, r.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(0f, c.timer);
        // A 3 s frame repaints once and starts again from 0 (not from 1).
        host.Step(1, 3f);
        // The next three values of the same sequence: had the long frame repainted twice, the
        // colour would come from the three after these.
        Assert.Equal(new Color(draws.Value, draws.Value, draws.Value, 1f), r.SharedMaterial!.Color);
        Assert.Equal(0f, c.timer);
        // Paused, it does not count.
        host.Engine.Time.TimeScale = 0f;
        // Longer than the 2 s interval, so a timer that ignored the time scale would repaint and
        // fail here.
        host.Step(1, 2.5f);
        Assert.Equal(0f, c.timer);
    }

    [Fact]
    public void A_pressed_prop_plays_overlapping_impacts_and_stays_released()
    {
        Rigidbody rb = null!;
        TiklaPatlat prop = null!;
        // One second of sound, long enough for the first impact to be still playing when the
        // second click comes.
        var clip = AudioClip.FromPcm("impact", new float[44100], 1, 44100);
        using var host = Bare.Scene(b =>
        {
            var cam = b.Object("Kamera");
            cam.Tag = Tags.MainCamera;
            cam.Transform.LocalPosition = new Vector3(0, 1, -6);
            cam.AddComponent(new Camera());
            var o = b.Object("Koni");
            o.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            o.AddComponent(new BoxCollider { Size = Vector3.One });
            // Kinematic at first, so the prop hangs where it was placed until a click releases it.
            rb = o.AddComponent(new Rigidbody { IsKinematic = true });
            // No audio source of its own: the prop adds one.
            prop = o.AddComponent(new TiklaPatlat { impact = clip });
        });
        host.Step();
        var centre = new Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f);
        host.ClickAt(centre);
        host.ClickAt(centre);
        Assert.Equal(2, host.Logs.Count("Tıkladı"));
        Assert.Same(prop.GetComponent<AudioSource>(), prop.audioSource);
        // Two at once means the second impact did not cut off the first.
        Assert.Equal(2, prop.audioSource.OneShotsPlaying);
        Assert.False(rb.IsKinematic);
        var y = rb.Transform.Position.Y;
        host.Step(20);
        Assert.True(rb.Transform.Position.Y < y - 0.1f, "released, the prop falls");
        Assert.False(rb.IsKinematic);
    }

    [Fact]
    public void The_door_sound_plays_only_for_the_door_closing_collider()
    {
        SceneObject door = null!, other = null!;
        using var host = Bare.Scene(b =>
        {
            b.Object("Algilayici").AddComponent(new BoxCollider { IsTrigger = true, Size = Vector3.One }).Object.AddComponent(new SesTemasAlgilayicisi());
            // Both movers are parked 5 units from the sensor, kinematic and without gravity, so
            // they touch it only when the test places them there. They differ only in name and
            // tag, which leaves the tag to decide the outcome.
            SceneObject Mover(string name, string tag)
            {
                var o = b.Object(name);
                o.Tag = tag;
                o.Transform.LocalPosition = new Vector3(0, 0, -5);
                o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
                o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                return o;
            }
            door = Mover("Kanat", Tags.KapiKapanma);
            other = Mover("Baska", Tags.TrafikArabalar);
        });
        host.Step();
        other.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.Equal(0, host.Logs.Count("Kapı Kapanma Sesi Çıktı"));
        door.Transform.Position = Vector3.Zero;
        host.Step(2);
        // The door stays inside the trigger for two steps, yet the count is one: the sound belongs
        // to entering, not to staying. The other collider is still inside as well and adds
        // nothing.
        Assert.Equal(1, host.Logs.Count("Kapı Kapanma Sesi Çıktı"));
        Assert.Equal(new[] { "KapiKapanmaSesi" }, host.Scene.FindFirst<SoundRecorder>()!.Played);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(200f, false)]
    public void Hospital_doors_open_for_people_only_within_earshot_of_the_listener(float listenerAway, bool opens)
    {
        Ambulans.Game.CityLife.OtomatikKapi doors = null!;
        using var host = Bare.Scene(b =>
        {
            b.Object("Kamera").AddComponent(new AudioListener()).Transform.LocalPosition = new Vector3(listenerAway, 0, 0);
            var left = b.Object("Sol");
            var right = b.Object("Sag");
            doors = b.Object("Kapi").AddComponent(new Ambulans.Game.CityLife.OtomatikKapi { solKanat = left.Transform, sagKanat = right.Transform, aralik = 1f, acikSure = 2f });
        });
        // At rest when the scene starts, the doors first open for people at 1 s.
        host.RunSeconds(0.9f);
        // Checked at 0.9 s, just before the first opening is due, so both rows must still be shut
        // here.
        Assert.Equal(0f, doors.Aciklik);
        host.RunSeconds(1f);
        // At 1.9 s one comparison serves both rows: the doors must be more than half open with the
        // listener 20 away, and must not be with it 200 away.
        Assert.Equal(opens, doors.Aciklik > 0.5f);
    }

    [Fact]
    public void The_spawn_draw_covers_all_36_points_the_36th_included_and_ignores_their_rotation()
    {
        var seen = new HashSet<int>();
        // Each seed gives one draw, so many scenes are loaded until every index has turned up. The
        // seeds are fixed, so the result repeats from run to run; a draw that could not reach
        // index 35 would use up all 400 and fail the final count.
        for (int seed = 1; seed <= 400 && seen.Count < 36; seed++)
        {
            SpawnNoktalari s = null!;
            SceneObject[] points = null!;
            using var host = Bare.Scene(b =>
            {
                var template = b.Object("Sablon");
                template.AddComponent(new BoxCollider());
                template.SetActive(false);
                points = new SceneObject[36];
                for (int i = 0; i < 36; i++)
                {
                    points[i] = b.Object("Nokta" + i);
                    points[i].Transform.LocalPosition = new Vector3(i * 10, 0, 0);
                    // Turned on purpose: with unrotated points, the identity check below would
                    // pass even if the copy took over their rotation.
                    points[i].Transform.LocalRotation = QuaternionEx.Euler(0, 90, 0);
                }
                s = b.Object("Dogma").AddComponent(new SpawnNoktalari { arac = template, cube = points });
            }, seed);
            host.Step();
            var placed = s.Yerlestirilen!;
            Assert.True(placed.ActiveSelf);
            Assert.Equal(Quaternion.Identity, placed.Transform.Rotation);
            // The points are 10 apart, so an exact position match names one of them. No match
            // gives -1, which the range check rejects.
            int index = Array.FindIndex(points, p => p.Transform.Position == placed.Transform.Position);
            Assert.InRange(index, 0, 35);
            // One vehicle a load: the template and one copy.
            Assert.Equal(2, host.Scene.Objects.Count(o => o.Name == "Sablon"));
            seen.Add(index);
        }
        Assert.Equal(36, seen.Count);
    }

    [Fact]
    public void The_map_view_keeps_its_height_and_turns_with_the_target()
    {
        SceneObject target = null!;
        MapKontrolScriptt map = null!;
        using var host = Bare.Scene(b =>
        {
            target = b.Object("Arac");
            var view = b.Object("Harita");
            view.Transform.LocalPosition = new Vector3(5, 120, 5);
            map = view.AddComponent(new MapKontrolScriptt { target = target.Transform });
        });
        // The targets' heights differ, from -12 to 35, to show that the map follows X and Z but
        // keeps the 120 it was placed at.
        foreach (var (pos, yaw) in new[] { (new Vector3(10, 0, 20), 0f), (new Vector3(-40, 35, 7), 90f), (new Vector3(3, -12, -8), 225f) })
        {
            target.Transform.Position = pos;
            // Pitch and roll of the target do not turn the map.
            target.Transform.Rotation = QuaternionEx.Euler(8f, yaw, -5f);
            host.Step();
            var t = map.Transform;
            Assert.Equal(new Vector3(pos.X, 120f, pos.Z), t.Position);
            Assert.Equal(120f, map.defaultPosY);
            Assert.True(Vector3.Dot(t.Forward, -Vector3.UnitY) > 0.9999f, "looks straight down");
            // The expected heading uses yaw alone; at 90 degrees it is +X. As the view looks
            // straight down, its up vector is what lies at the top of the map, so that is compared
            // with the heading.
            var heading = Vector3.Transform(Vector3.UnitZ, QuaternionEx.Euler(0, yaw, 0));
            Assert.True(Vector3.Dot(t.Up, heading) > 0.999f, $"the top of the map points along the heading at {yaw}");
        }
    }
}
