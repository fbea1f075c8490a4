/*
 * Runs the built city without a display and checks its surroundings: looping traffic and
 * pedestrians, hospital doors, the randomly placed parked van, the minimap and the underwater
 * look. Each test builds its own host from CityTestGame, moves a detector rig, a tagged body or
 * the ambulance to a chosen place, steps frames, then reads component state and the log. Contacts
 * are only noticed while the host steps, so a move is followed by a step before its effect is
 * checked. Disposing the host ends the test's world.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.CityLife;

namespace Ambulans.Game.Tests;

/// <summary>The city's life in the real SehirSahnesi: traffic, people, props, the minimap and the underwater look.</summary>
public sealed class CityLifeSceneTests
{
    /// <summary>
    /// Callers rely on the order of this list: entries 0 and 1 are taken as the two vehicles that
    /// share the first block loop.
    /// </summary>
    private static List<PedestrianController> Vehicles(HeadlessHost host)
    {
        var list = new List<PedestrianController>();
        foreach (var c in host.FindAny("TrafikAkisi")!.GetComponentsInChildren<PedestrianController>(true)) list.Add(c);
        return list;
    }

    /// <summary>The world centre of a vehicle's contact volume.</summary>
    private static Vector3 VolumeCentre(PedestrianController v)
        => v.Transform.TransformPoint(v.GetComponent<BoxCollider>()!.Center) - new Vector3(0, 0.8f, 0);

    /// <summary>
    /// Running the host is part of the measurement, so the whole scene advances by the given
    /// seconds. The distance is a straight line between the two positions, so a vehicle that turns
    /// a corner meanwhile reads slower than it drove. The seconds must be above zero.
    /// </summary>
    private static float Speed(HeadlessHost host, PedestrianController v, float seconds = 0.5f)
    {
        var p = v.Transform.Position;
        host.RunSeconds(seconds);
        return Vector3.Distance(p, v.Transform.Position) / seconds;
    }

    [Fact]
    public void The_city_has_its_traffic_and_people_on_loops_under_the_traffic_switch()
    {
        using var host = CityTestGame.City();
        var vehicles = Vehicles(host);
        Assert.True(vehicles.Count >= 30, $"{vehicles.Count} traffic vehicles");
        var meshes = new HashSet<Mesh>();
        foreach (var v in vehicles)
        {
            Assert.NotNull(v.GetComponent<TrafikCarpisma>());
            var volume = v.GetComponent<BoxCollider>()!;
            // The centre is in the vehicle's own space, where Z points forward. An offset above 2
            // lets the volume meet an obstacle before the body does.
            Assert.True(volume.IsTrigger && volume.Center.Z > 2f, "the contact volume lies ahead of the vehicle");
            Assert.False(v.GetComponent<MeshRenderer>()!.Enabled);
            // The root only walks the path and carries the contact volume; its own renderer is
            // off. The visible mesh, the traffic tag and the kinematic rigidbody sit on the first
            // child.
            var body = v.Object.GetChild(0);
            Assert.Equal(Tags.TrafikArabalar, body.Tag);
            Assert.True(body.GetComponent<Rigidbody>()!.IsKinematic);
            // Meshes are compared by reference, so the set counts distinct mesh objects, however
            // many vehicles share one.
            meshes.Add(body.GetComponent<MeshRenderer>()!.Mesh!);
            Assert.NotNull(v.m_blok.Object.GetComponent<MyCarPath>());
        }
        Assert.True(meshes.Count >= 8, "five kinds, several in more than one paint");
        Assert.True(host.Scene.FindObjectsWithTag(Tags.TrafikArabalar).Length >= 30);

        var people = host.FindAny("KaldirimYayalari")!.GetComponentsInChildren<PedestrianController>(true);
        Assert.True(people.Count >= 40, $"{people.Count} people on {CityLifePlan.Sidewalks.Count} loops");
        foreach (var p in people) Assert.NotNull(p.m_blok.Object.GetComponent<MyCarPath>());

        // The settings' switch takes the whole system: hidden, nothing of it runs.
        using var off = CityTestGame.City(CityTestGame.Profile(("TrafikSistemi", 0)));
        // A few frames pass first, so anything that would start the traffic late has its chance to
        // show up.
        off.Step(5);
        Assert.Empty(off.Scene.FindObjectsWithTag(Tags.TrafikArabalar));
        Assert.Null(off.Scene.FindFirst<PedestrianController>());
    }

    [Fact]
    public void Left_alone_the_traffic_keeps_moving_for_minutes_and_never_jams()
    {
        using var host = CityTestGame.City();
        var vehicles = Vehicles(host);
        var stoppedFor = new float[vehicles.Count];
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            host.Step();
            for (int i = 0; i < vehicles.Count; i++)
            {
                // Enabled stands for walking here: a contact switches the controller off and its
                // release switches it on. The counter falls back to zero on every release, so
                // short queues are allowed and only 20 unbroken seconds at a standstill fail.
                stoppedFor[i] = vehicles[i].Enabled ? 0f : stoppedFor[i] + host.FrameTime;
                Assert.True(stoppedFor[i] < 20f, $"{vehicles[i].Name} stopped for good");
            }
        }
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Contact_table_player_stops_for_good_traffic_stops_until_it_leaves_other_tags_ignored()
    {
        using var host = CityTestGame.City();
        var rig = host.AddRig();
        var v = Vehicles(host)[0];
        host.Step(30);

        // Another tag in the volume: nothing.
        var door = host.AddTagged(Tags.KapiKapanma, VolumeCentre(v));
        host.Step(2);
        Assert.True(v.Enabled);
        Assert.Equal(0, host.Logs.Count("Trafik bir birine koydu"));
        // The body is moved away, not destroyed, so it leaves the volume as a passing object
        // would. The offset keeps it off the rig's own parking place.
        door.GetComponent<Rigidbody>()!.Teleport(DetectorRig.Parked + new Vector3(20, 0, 0), Quaternion.Identity);

        // The player's detector: stopped, crash sound, and it stays stopped when the player drives off.
        rig.MoveTo(VolumeCentre(v));
        host.Step(2);
        Assert.False(v.Enabled);
        Assert.Equal(1, host.Logs.Count("Ambulans trafiğe koydu kaza oldu"));
        Assert.True(host.Playing("TrafikKaza"));
        // Leaving does not release the vehicle when the contact was the player's, and three
        // seconds are allowed for a late release to show.
        rig.Park();
        host.RunSeconds(3);
        Assert.False(v.Enabled);
        var at = v.Transform.Position;

        // Another traffic vehicle passing through: stopped while it is in, and its leaving resumes the walker.
        int before = host.Logs.Count("Trafik bir birine koydu");
        var other = host.AddTagged(Tags.TrafikArabalar, VolumeCentre(v));
        host.Step(2);
        Assert.False(v.Enabled);
        Assert.Equal(before + 1, host.Logs.Count("Trafik bir birine koydu"));
        other.GetComponent<Rigidbody>()!.Teleport(DetectorRig.Parked + new Vector3(40, 0, 0), Quaternion.Identity);
        host.Step(2);
        Assert.True(v.Enabled);
        // Entering and leaving both write the same line, hence two more than before for a single
        // visit.
        Assert.Equal(before + 2, host.Logs.Count("Trafik bir birine koydu"));
        // It pulls away from the standstill.
        Assert.True(Speed(host, v, 3f) > 3f);
        Assert.NotEqual(at, v.Transform.Position);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_vehicle_the_player_stopped_holds_up_the_traffic_behind_it()
    {
        using var host = CityTestGame.City();
        var rig = host.AddRig();
        var vehicles = Vehicles(host);
        // The first block loop has two vehicles: stop one, the other catches up and queues behind it.
        var first = vehicles[0];
        var second = vehicles[1];
        // The queue can only form if both vehicles follow the same loop; without this check the
        // long wait below would prove nothing.
        Assert.Same(first.m_blok, second.m_blok);
        rig.MoveTo(VolumeCentre(first));
        host.Step(2);
        rig.Park();
        // The second vehicle may be anywhere on the loop, so it gets 25 seconds to come round to
        // the stopped one.
        host.RunSeconds(25);
        Assert.False(first.Enabled);
        Assert.False(second.Enabled);
        Assert.True(host.Logs.Count("Trafik bir birine koydu") >= 1);
        float gap = Vector3.Distance(first.Transform.Position, second.Transform.Position);
        // The lower bound shows that the bodies did not run into each other, the upper one that
        // the second vehicle stopped because of the first and not somewhere else on the loop.
        Assert.InRange(gap, 4f, 10f);
    }

    [Fact]
    public void The_hospital_doors_stand_shut_and_silent_through_the_loading_screen_and_thud_when_they_shut_behind_the_ambulance()
    {
        using var host = CityTestGame.City();
        var doors = new List<OtomatikKapi>();
        host.Scene.FindAll(doors);
        Assert.Equal(CityPlan.Hospitals.Length, doors.Count);
        const string thud = "Kapı Kapanma Sesi Çıktı";
        host.PastLoading();
        // Doors that begin shut must not count as doors that have just closed, so the thud is
        // still unheard after loading.
        Assert.Equal(0, host.Logs.Count(thud));
        Assert.All(doors, d => Assert.Equal(0f, d.Aciklik));

        var door = doors[0];
        var start = host.Ambulance().Transform.Position;
        var sensor = door.Transform.TransformPoint(door.GetComponent<BoxCollider>()!.Center);
        // The sensor's centre floats above the ground, so its height is replaced by the kerb's
        // while X and Z are kept.
        host.PlaceAmbulance(sensor with { Y = CityPlan.KerbHeight }, new Vector3(0, 0, 1));
        host.RunSeconds(1.5f);
        Assert.Equal(1f, door.Aciklik);
        // Opening is silent; only the return from open to shut makes the sound, once.
        Assert.Equal(0, host.Logs.Count(thud));
        host.PlaceAmbulance(start, new Vector3(0, 0, 1));
        host.RunSeconds(1.5f);
        Assert.Equal(0f, door.Aciklik);
        Assert.Equal(1, host.Logs.Count(thud));
    }

    [Fact]
    public void The_parked_van_stands_at_one_of_the_36_spawn_points()
    {
        var spots = new HashSet<Vector3>();
        // Fixed seeds make the draws repeatable. Two of the five may land on a point already used,
        // since three different places are enough.
        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            using var host = CityTestGame.City(seed: seed);
            var spawner = host.Scene.FindFirst<SpawnNoktalari>()!;
            Assert.Equal(36, spawner.cube.Length);
            var van = spawner.Yerlestirilen!;
            Assert.Contains(spawner.cube, p => p.Transform.Position == van.Transform.Position);
            Assert.Equal(Quaternion.Identity, van.Transform.Rotation);
            spots.Add(van.Transform.Position);
        }
        Assert.True(spots.Count >= 3, "the point changes from load to load");
        // No traffic loop runs through a spawn point.
        foreach (var p in CityLifePlan.SpawnPoints()) Assert.False(CityLifePlan.NearTraffic(p, 2.6f));
    }

    [Fact]
    public void The_minimap_follows_the_ambulance_from_a_fixed_height_and_marks_the_target()
    {
        using var host = CityTestGame.City().PastLoading();
        var map = host.Scene.FindFirst<MapKontrolScriptt>()!;
        var amb = host.Ambulance();
        Assert.Same(amb.Transform, map.target);
        host.PlaceAmbulance(new Vector3(100, 0, 60), new Vector3(1, 0, 0));
        host.Step(3);
        var p = map.Transform.Position;
        // The height is fixed and compared to two decimals; X and Z follow a vehicle and are
        // compared to one.
        Assert.Equal(CityLifeBuilder.MapHeight, p.Y, 2);
        Assert.Equal(amb.Transform.Position.X, p.X, 1);
        Assert.Equal(amb.Transform.Position.Z, p.Z, 1);
        // The camera looks down, so its up vector shows the heading. A dot product above 0.95
        // allows about 18 degrees of lag behind due east.
        Assert.True(Vector3.Dot(map.Transform.Up, Vector3.UnitX) > 0.95f, "the map's top points east, the way the ambulance faces");
        // A mission is drawn in mission mode: its marker is shown.
        Assert.True(host.FindAny("HedefIsareti")!.ActiveSelf);
        var cam = map.GetComponent<Camera>()!;
        Assert.True(cam.Orthographic && cam.TargetTexture != null);
    }

    [Fact]
    public void Falling_into_the_sea_turns_on_the_underwater_look()
    {
        using var host = CityTestGame.City();
        var fx = host.FindAny("OyuncuKamerasi")!.GetComponent<UnderwaterCameraFX>()!;
        Assert.False(fx.Enabled);
        Assert.Equal(ScreenEffect.Underwater, fx.underwaterFx.Effect);
        var rig = host.AddRig();
        // The detector rig, not the ambulance itself, sets off the fall, so it alone is put below
        // the surface.
        rig.MoveTo(new Vector3(100, -3f, -60));
        host.Step(2);
        Assert.True(fx.Enabled);
        // The effect is the component that was there from the start, switched on, not a second one
        // added at the fall.
        Assert.Same(fx, host.FindAny("OyuncuKamerasi")!.GetComponent<UnderwaterCameraFX>());
        Assert.True(host.Logs.Contains("Denize düştüm"));
    }
}
