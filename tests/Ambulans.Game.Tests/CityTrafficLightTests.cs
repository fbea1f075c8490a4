using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.CityLife;

namespace Ambulans.Game.Tests;

/// <summary>Traffic keeping to the traffic lights: one vehicle on a straight road through one junction.</summary>
public sealed class CityTrafficLightTests
{
    private const float Speed = 9f, HalfLength = 2.2f;

    private sealed record Drive(HeadlessHost Host, PedestrianController Walker, TrafikIsiginaUy Keeper, TrafikIsigiDongusu Lights);

    /// <summary>
    /// A vehicle driving east along road <paramref name="road"/> (or north along it) from
    /// <paramref name="start"/> m before the centre of junction <paramref name="junction"/>. The lights
    /// show north-south green for <paramref name="green"/> s from the start, then amber, all red and
    /// east-west green.
    /// </summary>
    private static Drive Build(bool east, int road, int junction, float start, float green, bool lightsShown = true)
    {
        PedestrianController w = null!;
        TrafikIsiginaUy k = null!;
        TrafikIsigiDongusu l = null!;
        var host = Bare.Scene(b =>
        {
            var lights = b.Object("TrafikIsiklari");
            l = lights.AddComponent(new TrafikIsigiDongusu { YesilSuresi = green, SariSuresi = 2f, KirmiziArasi = 1f });
            float lane = CityPlan.RoadLine(road) + (east ? -1.5f : 1.5f);
            float centre = CityPlan.RoadLine(junction);
            Vector3 At(float along) => east ? new Vector3(along, 0, lane) : new Vector3(lane, 0, along);
            var loop = Bare.Nodes(b, At(centre + 200f), At(centre + 400f));
            var o = b.Object("Arac");
            o.Transform.LocalPosition = At(centre - start);
            o.Transform.LocalRotation = QuaternionEx.LookRotation(east ? Vector3.UnitX : Vector3.UnitZ);
            w = o.AddComponent(new PedestrianController { m_blok = loop.Transform, speed = Speed, currentNode = 0 });
            k = o.AddComponent(new TrafikIsiginaUy { yuruyen = w, isiklar = l, onMesafe = HalfLength });
            if (!lightsShown) lights.SetActive(false);
        });
        return new Drive(host, w, k, l);
    }

    private static float Along(Drive d, bool east) => east ? d.Walker.Transform.Position.X : d.Walker.Transform.Position.Z;

    [Fact]
    public void On_red_it_stops_behind_the_stop_line_and_pulls_away_on_green()
    {
        // Eastbound at a lit downtown junction while north-south has green: red for it until 11 s.
        var d = Build(east: true, road: 3, junction: 3, start: 60f, green: 8f);
        using var host = d.Host;
        float centre = CityPlan.RoadLine(3);
        float line = centre - CityPlan.RoadHalf - CityPlan.StopLineSetBack;
        host.RunSeconds(8f);
        float bumper = Along(d, true) + HalfLength;
        Assert.True(d.Keeper.Bekliyor);
        Assert.InRange(bumper, line - 1f, line);
        Assert.True(d.Walker.speed < 0.05f, $"still rolling at {d.Walker.speed} m/s");
        host.RunSeconds(2.5f);
        Assert.Equal(bumper, Along(d, true) + HalfLength, 2);

        // Green at 11 s: it pulls away (not at once at full speed) and crosses.
        host.RunSeconds(1.2f);
        Assert.False(d.Keeper.Bekliyor);
        Assert.InRange(d.Walker.speed, 0.1f, Speed - 1f);
        host.RunSeconds(6f);
        Assert.True(Along(d, true) > centre + CityPlan.RoadHalf, "over the junction");
        Assert.Equal(Speed, d.Walker.speed, 2);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    public static TheoryData<string, bool, int, int, float, float, bool> Through => new()
    {
        // What it meets, eastbound?, road, junction, start (m before the centre), north-south green (s), lights shown.
        { "its own green", false, 3, 3, 60f, 30f, true },
        { "a junction without lights", true, 1, 1, 60f, 30f, true },
        { "lights hidden by the scenery switch", true, 3, 3, 60f, 30f, false },
        // The green ends with the bumper 5 m from the line at 9 m/s: too close to stop, it carries on.
        { "too close when the green ends", false, 3, 3, 10.8f + 2.2f + 9f * 1f + 5f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Through))]
    public void It_drives_straight_through_without_slowing(string meets, bool east, int road, int junction, float start, float green, bool shown)
    {
        var d = Build(east, road, junction, start, green, shown);
        using var host = d.Host;
        float from = Along(d, east);
        host.RunSeconds(4f);
        Assert.True(Along(d, east) - from > Speed * 4f - 0.5f, meets);
        Assert.Equal(Speed, d.Walker.speed, 2);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void In_the_city_traffic_waits_at_red_lights_behind_the_line_and_every_vehicle_keeps_going()
    {
        using var host = CityTestGame.City();
        var keepers = new List<TrafikIsiginaUy>();
        foreach (var k in host.FindAny("TrafikAkisi")!.GetComponentsInChildren<TrafikIsiginaUy>(true)) keepers.Add(k);
        Assert.True(keepers.Count >= 30);
        var lights = host.Scene.FindFirst<TrafikIsigiDongusu>()!;
        var last = new Vector3[keepers.Count];
        var stillFor = new float[keepers.Count];
        var waited = new HashSet<TrafikIsiginaUy>();
        var onGreen = new float[keepers.Count];
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            host.Step();
            for (int i = 0; i < keepers.Count; i++)
            {
                var k = keepers[i];
                var p = k.Transform.Position;
                if (k.Bekliyor && k.yuruyen.speed < 0.01f && k.yuruyen.Enabled)
                {
                    waited.Add(k);
                    // Standing at a light: the bumper is behind a stop line, and it goes when its green comes.
                    var f = k.Transform.Forward;
                    int axis = MathF.Abs(f.Z) > MathF.Abs(f.X) ? 0 : 1;
                    onGreen[i] = lights.Gecebilir(axis) ? onGreen[i] + host.FrameTime : 0f;
                    Assert.True(onGreen[i] < 0.1f, $"{k.Name} stands on green");
                    float along = axis == 0 ? p.Z : p.X, dir = axis == 0 ? MathF.Sign(f.Z) : MathF.Sign(f.X);
                    float bumper = along + dir * k.onMesafe;
                    float toCentre = dir * (MathF.Round(bumper / CityPlan.Pitch) * CityPlan.Pitch - bumper);
                    Assert.InRange(toCentre, CityPlan.RoadHalf + CityPlan.StopLineSetBack, CityPlan.RoadHalf + CityPlan.StopLineSetBack + 1.5f);
                }
                stillFor[i] = Vector3.Distance(p, last[i]) < 1e-4f ? stillFor[i] + host.FrameTime : 0f;
                last[i] = p;
                Assert.True(stillFor[i] < 30f, $"{k.Name} has stood still for {stillFor[i]:0} s");
            }
        }
        Assert.True(waited.Count >= 5, $"{waited.Count} vehicles waited at a light");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    /// <summary>A traffic vehicle as the city builds one: the walker, its contact volume ahead, the tagged body.</summary>
    private static PedestrianController Vehicle(SceneBuilder b, string name, Vector3 at, Vector3 facing)
    {
        var loop = Bare.Nodes(b, at + facing * 300f, at + facing * 600f);
        var o = b.Object(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = QuaternionEx.LookRotation(facing);
        o.AddComponent(new MeshRenderer());
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1.1f, 3.95f), Size = new Vector3(1.6f, 1.4f, 3f) });
        var w = o.AddComponent(new PedestrianController { m_blok = loop.Transform, speed = Speed });
        o.AddComponent(new TrafikCarpisma());
        o.AddComponent(new TrafikKilidiAc { yuruyen = w });
        var body = b.Object("Govde", o);
        body.Tag = Tags.TrafikArabalar;
        body.AddComponent(new BoxCollider { Center = new Vector3(0, 0.85f, 0), Size = new Vector3(1.8f, 1.2f, 4.3f) });
        body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        return w;
    }

    [Fact]
    public void Two_vehicles_that_stopped_each_other_are_untangled_but_a_queue_behind_a_stopped_one_waits()
    {
        // Nose to nose, each in the other's volume: both stop, then one is let go and the other follows.
        PedestrianController a = null!, bb = null!;
        using (var host = Bare.Scene(b =>
        {
            a = Vehicle(b, "Arac_A", Vector3.Zero, Vector3.UnitZ);
            bb = Vehicle(b, "Arac_B", new Vector3(0.5f, 0, 7f), -Vector3.UnitZ);
        }))
        {
            host.Step(5);
            Assert.False(a.Enabled);
            Assert.False(bb.Enabled);
            host.RunSeconds(3f);
            Assert.False(a.Enabled || bb.Enabled);
            host.RunSeconds(2f);
            Assert.True(a.Enabled, "the first by name goes");
            host.RunSeconds(3f);
            Assert.True(bb.Enabled, "the other follows once the first has left its volume");
            Assert.Equal(1, host.Logs.Count("Trafik sıkışması çözüldü"));
            Assert.Equal(0, host.Engine.ComponentErrors);
        }

        // One behind another that stands for a reason of its own (here the ambulance's detector): no ring, both wait.
        using (var host = Bare.Scene(b =>
        {
            a = Vehicle(b, "Arac_A", Vector3.Zero, Vector3.UnitZ);
            bb = Vehicle(b, "Arac_B", new Vector3(0, 0, 6f), Vector3.UnitZ);
            var detector = b.Object("Dedektor");
            detector.Tag = Tags.AmbulansGorevTespitObj;
            detector.Transform.LocalPosition = new Vector3(0, 1f, 10.5f);
            detector.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
            detector.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        }))
        {
            host.RunSeconds(12f);
            Assert.False(a.Enabled);
            Assert.False(bb.Enabled);
            Assert.Equal(0, host.Logs.Count("Trafik sıkışması çözüldü"));
        }
    }
}
