using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Services;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

public class VehiclePackageTests
{
    public static IEnumerable<object[]> Templates() => Enumerable.Range(0, AmbulanceModels.Designs.Count).Select(i => new object[] { i });

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(4, 4, false)]
    [InlineData(8, 8, false)]
    [InlineData(9, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(1000, 0, true)]
    public void The_city_spawner_creates_the_stored_vehicle_as_the_controllable_running_player_vehicle(int stored, int expected, bool warns)
    {
        using var host = VehicleDrivingTests.Flat(stored);
        var manager = host.Scene.FindFirst<VehicleManager>()!;
        var v = manager.ActivePlayerVehicle!;
        Assert.Equal(AmbulanceModels.Designs[expected].Name, v.DisplayName);
        Assert.True(v.IsPlayer && v.CanControl && v.EngineRunning);
        Assert.NotSame(manager.ShowroomVehicles[expected], v);
        Assert.Same(v, host.Scene.FindFirst<VehicleSpawner>()!.Spawned);
        Assert.Equal(warns ? 1 : 0, host.Logs.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Single(host.Scene.FindObjectsWithTag(Tags.AmbulansGorevTespitObj));
    }

    [Fact]
    public void A_missing_stored_key_reads_as_the_first_vehicle()
    {
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
        {
            AmbulanceModels.BuildShowroom(b);
            b.Object("Baslangic").AddComponent(new VehicleSpawner());
        }));
        host.Start("S");
        Assert.Equal(AmbulanceModels.Designs[0].Name, host.Scene.FindFirst<VehicleManager>()!.ActivePlayerVehicle!.DisplayName);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_carries_what_the_city_finds_and_rests_and_drives_on_its_wheels(int index)
    {
        using var host = VehicleDrivingTests.Flat(index);
        var v = VehicleDrivingTests.Player(host);
        var o = v.Object;

        var body = o.Find("Kaporta");
        Assert.NotNull(body?.GetComponent<MeshRenderer>());
        var lamps = Tagged(o, Tags.FrenIsik);
        Assert.NotEmpty(lamps);
        Assert.All(lamps, l => Assert.NotNull(l.GetComponent<Renderer>()));
        Assert.All(Tagged(o, Tags.FrenFar), l => Assert.NotNull(l.GetComponent<Renderer>()));
        Assert.Equal(2, Tagged(o, Tags.FarIsik).Count(l => l.GetComponent<LightBeam>() != null));
        var sirens = Tagged(o, Tags.SirenIsik);
        Assert.True(sirens.Count >= 2);
        Assert.All(sirens, s => { Assert.NotNull(s.GetComponent<LightBeam>()); Assert.Equal("IsikBari", s.Parent!.Name); });

        var detector = Tagged(o, Tags.AmbulansGorevTespitObj).Single();
        Assert.True(detector.GetComponent<Collider>()!.IsTrigger);
        var onBoard = detector.Parent!.GetChild(0);
        Assert.NotSame(detector, onBoard);
        Assert.False(onBoard.ActiveSelf);
        var wide = Tagged(o, Tags.TrafikTespitAmbulansn).Single().GetComponent<BoxCollider>()!;
        Assert.True(wide.IsTrigger);
        Assert.True(wide.Size.X > ((BoxCollider)detector.GetComponent<Collider>()!).Size.X);

        host.RunSeconds(2f);
        Assert.Equal(v.Wheels.Length, v.WheelsGrounded);
        Assert.True(v.Transform.Up.Y > 0.99f);
        Assert.InRange(v.Transform.Position.Y, -0.08f, 0.08f);
        host.HoldKey(Key.W, 3f);
        Assert.True(v.Transform.Position.Z > 10f, $"{v.DisplayName} moved {v.Transform.Position.Z:0.0} m");
        Assert.True(v.Transform.Up.Y > 0.97f);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_nine_templates_differ_in_name_size_colour_and_handling()
    {
        var d = AmbulanceModels.Designs;
        Assert.Equal(9, d.Count);
        Assert.Equal(9, d.Select(x => x.Name).Distinct().Count());
        Assert.Equal(9, d.Select(x => x.Mass).Distinct().Count());
        Assert.Equal(9, d.Select(x => (x.Body.Max(p => p.X) - (x.Body2 ?? x.Body).Min(p => p.X), x.Body.Max(p => p.Y))).Distinct().Count());
        Assert.Equal(9, d.Select(x => (x.Stripe, x.CheckA, x.CheckB, x.BodyColor)).Distinct().Count());
        Assert.True(d.Select(x => x.Drive).Distinct().Count() == 3);
        Assert.Contains(d, x => x.Axles.Length == 3);
    }

    [Fact]
    public void The_showroom_operations_spawn_hide_show_register_and_put_back_a_vehicle()
    {
        using var host = VehicleDrivingTests.Flat(extra: b =>
        {
            var cam = b.Object("Kamera").At(new Vector3(0, 3, -10));
            cam.AddComponent(new Camera());
            cam.AddComponent(new PlayerCamera());
            cam.AddComponent(new CarSelectionCamera { Enabled = false });
        });
        var manager = host.Scene.FindFirst<VehicleManager>()!;
        var player = manager.ActivePlayerVehicle!;
        manager.DeRegisterPlayerVehicle();
        Assert.Null(manager.ActivePlayerVehicle);
        Assert.False(player.IsPlayer);

        // What the garage does: every template spawned at one spot with all switches off, all hidden but one.
        var spot = new Vector3(20, 0.1f, 20);
        var spawned = manager.ShowroomVehicles.Select(t => manager.SpawnVehicle(t, spot, Quaternion.Identity, false, false, false)).ToList();
        foreach (var s in spawned) { Assert.False(s.IsPlayer || s.CanControl || s.EngineRunning); s.Object.SetActive(false); }
        var shown = spawned[3];
        shown.Object.SetActive(true);
        manager.ActivePlayerVehicle = shown;
        var selection = host.Scene.FindFirst<PlayerCamera>()!.Object.GetComponent<CarSelectionCamera>()!;
        selection.Enabled = true;
        host.RunSeconds(1f);
        var camPos = selection.Transform.Position;
        Assert.InRange(Vector3.Distance(camPos, shown.Transform.Position + Vector3.UnitY * selection.TargetHeight), selection.Distance - 0.1f, selection.Distance + 0.1f);
        host.RunSeconds(1.5f);
        Assert.NotEqual(camPos, selection.Transform.Position); // turning slowly by itself

        // Select: register and start; deselect: back to the spot, stopped, out of control, at rest.
        manager.RegisterPlayerVehicle(shown);
        shown.StartEngine();
        Assert.True(shown.IsPlayer && shown.EngineRunning);
        shown.CanControl = true;
        host.HoldKey(Key.W, 1.5f);
        Assert.True(Vector3.Distance(shown.Transform.Position, spot) > 3f);
        manager.DeRegisterPlayerVehicle();
        shown.Transform.Position = spot;
        shown.Transform.Rotation = Quaternion.Identity;
        shown.StopEngine();
        shown.CanControl = false;
        shown.Rigidbody!.ResetInertiaTensor();
        shown.Rigidbody.Velocity = Vector3.Zero;
        shown.Rigidbody.AngularVelocity = Vector3.Zero;
        host.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(shown.Transform.Position.Flat(), spot.Flat()) < 0.1f);
        Assert.False(shown.EngineRunning);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_chase_camera_follows_the_player_vehicle_and_C_changes_the_view()
    {
        PlayerCamera cam = null!;
        using var host = VehicleDrivingTests.Flat(extra: b =>
        {
            var o = b.Object("Kamera");
            o.AddComponent(new Camera());
            cam = o.AddComponent(new PlayerCamera());
        });
        var v = VehicleDrivingTests.Player(host);
        host.HoldKey(Key.W, 4f);
        var d = Vector3.Distance(cam.Transform.Position, v.Transform.Position);
        Assert.InRange(d, 8f, 16f);
        Assert.True(cam.Transform.Position.Z < v.Transform.Position.Z, "behind the car");
        Assert.True(Vector3.Dot(cam.Transform.Forward, v.Transform.Forward) > 0.8f);
        host.TapKey(Key.C);
        Assert.Equal(PlayerCamera.View.FarChase, cam.CurrentView);
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(cam.Transform.Position, v.Transform.Position) > d + 2f);
    }

    [Fact]
    public void A_binding_changed_in_the_action_map_drives_the_vehicle_and_the_old_key_no_longer_does()
    {
        using var host = VehicleDrivingTests.Flat();
        var v = VehicleDrivingTests.Player(host);
        ActionMap.Of(host.Engine).Bind(GameAction.Throttle, [Key.I], []);
        host.HoldKey(Key.W, 1f);
        Assert.True(v.SpeedKmh < 1f, $"W still drives: {v.SpeedKmh:F1} km/h");
        host.HoldKey(Key.I, 2f);
        Assert.True(v.SpeedKmh > 10f, $"I does not drive: {v.SpeedKmh:F1} km/h");
    }

    private static List<SceneObject> Tagged(SceneObject root, string tag)
    {
        var list = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.Tag == tag) list.Add(o);
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
        }
        Walk(root);
        return list;
    }
}
