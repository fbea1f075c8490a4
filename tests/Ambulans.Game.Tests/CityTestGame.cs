using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

/// <summary>
/// A stand-in for the player's vehicle: a kinematic body carrying the mission detector, the wide
/// traffic detector, the hidden patient-on-board object as its first child, and one lamp of each tag.
/// Moving its transform moves it through the city's trigger volumes on the next physics step.
/// </summary>
internal sealed class DetectorRig
{
    public required SceneObject Body { get; init; }
    public required SceneObject OnBoard { get; init; }
    public required SceneObject Detector { get; init; }
    public required SceneObject Wide { get; init; }
    public required SceneObject BrakeLamp { get; init; }
    public required SceneObject HeadlightLamp { get; init; }
    public required SceneObject Headlight { get; init; }
    public required SceneObject SirenBeam { get; init; }

    /// <summary>Far from every volume: the north-west corner of the green belt.</summary>
    public static readonly Vector3 Parked = new(-30f, 1f, 470f);

    /// <summary>Jumps there (a teleport: nothing on the way is touched).</summary>
    public void MoveTo(Vector3 p) => Body.GetComponent<Rigidbody>()!.Teleport(p, Body.Transform.Rotation);
    public void Park() => MoveTo(Parked);
}

internal static class CityTestGame
{
    /// <summary>A later launch's profile in mission mode with 1,000 coins and everything shown, plus the given values.</summary>
    public static Dictionary<string, int> Profile(params (string Key, int Value)[] values)
    {
        var d = new Dictionary<string, int>
        {
            ["ilkacilis"] = 1,
            ["GorevSistemi"] = 1,
            ["DahiliPara"] = 1000,
            ["Grafik"] = 2,
            ["Agaclar"] = 1,
            ["BoxAgaclar"] = 1,
            ["SokakIsiklari"] = 1,
            ["TrafikIsiklari"] = 1,
            ["Parketmisarabalar"] = 1,
            ["Sandalyeler"] = 1,
            ["CimDuvarlar"] = 1,
            ["TrafikSistemi"] = 1,
        };
        foreach (var (k, v) in values) d[k] = v;
        return d;
    }

    /// <summary>A profile without some keys (never stored).</summary>
    public static Dictionary<string, int> Without(this Dictionary<string, int> profile, params string[] keys)
    {
        foreach (var k in keys) profile.Remove(k);
        return profile;
    }

    /// <summary>Starts the real city; <paramref name="onLoaded"/> runs after it is built and awake, before its first frame.</summary>
    public static HeadlessHost City(Dictionary<string, int>? profile = null, int seed = 1, Action<Scene>? onLoaded = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed, Profile = profile ?? Profile() }, register: GameSetup.Register);
        if (onLoaded != null) host.Engine.Scenes.SceneLoaded += onLoaded;
        host.Start("SehirSahnesi");
        if (onLoaded != null) host.Engine.Scenes.SceneLoaded -= onLoaded;
        return host;
    }

    /// <summary>Runs past the 4-second loading screen so the HUD takes presses.</summary>
    public static HeadlessHost PastLoading(this HeadlessHost host)
    {
        host.RunUntil(() => !host.FindAny("YuklemeEkrani")!.ActiveSelf, 400);
        return host;
    }

    public static DetectorRig AddRig(this HeadlessHost host, Vector3? at = null, float wideSize = 10f)
    {
        var s = host.Scene;
        var body = s.CreateObject("TestAraci");
        body.Transform.Position = DetectorRig.Parked;
        var onBoard = s.CreateObject("HastaIcerde", body);
        onBoard.SetActive(false);
        var detector = s.CreateObject("Dedektor", body);
        detector.Tag = Tags.AmbulansGorevTespitObj;
        detector.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.8f, 0), Size = new Vector3(1.8f, 1.4f, 4f) });
        var wide = s.CreateObject("GenisDedektor", body);
        wide.Tag = Tags.TrafikTespitAmbulansn;
        wide.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(wideSize, 3f, wideSize) });
        var mesh = MeshBuilder.UnitCube();
        var mat = new Material("Test", Color.White);
        SceneObject Lamp(string name, string tag, bool beam)
        {
            var o = s.CreateObject(name, body);
            o.Tag = tag;
            var r = o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = mat });
            r.Enabled = false;
            if (beam) o.AddComponent(new LightBeam { Enabled = false });
            return o;
        }
        var brake = Lamp("FrenLambasi", Tags.FrenIsik, false);
        var headLamp = Lamp("FarCami", Tags.FrenFar, false);
        var head = Lamp("FarHuzmesi", Tags.FarIsik, true);
        var siren = Lamp("SirenHuzmesi", Tags.SirenIsik, true);
        body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        host.Step();
        var rig = new DetectorRig { Body = body, OnBoard = onBoard, Detector = detector, Wide = wide, BrakeLamp = brake, HeadlightLamp = headLamp, Headlight = head, SirenBeam = siren };
        if (at != null) rig.MoveTo(at.Value);
        return rig;
    }

    /// <summary>A bare trigger collider with a tag, moved by a kinematic body of its own.</summary>
    public static SceneObject AddTagged(this HeadlessHost host, string tag, Vector3 at)
    {
        var o = host.Scene.CreateObject("Etiketli_" + tag);
        o.Transform.Position = at;
        var c = host.Scene.CreateObject("Carpisici", o);
        c.Tag = tag;
        c.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.8f, 1.4f, 4f), Center = new Vector3(0, 0.8f, 0) });
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        host.Step();
        o.GetComponent<Rigidbody>()!.Teleport(at, Quaternion.Identity);
        return o;
    }

    public static GorevAktiflestirme Draw(this HeadlessHost host) => host.Scene.FindFirst<GorevAktiflestirme>()
        ?? host.FindAny("GorevSistemi")!.GetComponent<GorevAktiflestirme>()!;

    /// <summary>Index of the mission the draw activated, or -1.</summary>
    public static int DrawnMission(this HeadlessHost host)
    {
        var list = host.FindAny("GorevSistemi")!.GetComponent<GorevAktiflestirme>()!.GorevObjeListesi;
        int found = -1;
        for (int i = 0; i < list.Length; i++)
            if (list[i].ActiveSelf) { Assert.Equal(-1, found); found = i; }
        return found;
    }

    public static SceneObject Mission(this HeadlessHost host, int i) => host.FindAny("GorevSistemi")!.GetComponent<GorevAktiflestirme>()!.GorevObjeListesi[i];

    public static HastayiTeslimAL Pickup(this HeadlessHost host, int mission) => host.Mission(mission).GetComponentInChildren<HastayiTeslimAL>(true)!;
    public static HastaneyeTeslimEetme Delivery(this HeadlessHost host, int mission) => host.Mission(mission).GetComponentInChildren<HastaneyeTeslimEetme>(true)!;

    /// <summary>The centre of a trigger volume at ground level, where the detector rig overlaps it.</summary>
    public static Vector3 Inside(Component trigger) => trigger.Transform.Position + new Vector3(0, 0.2f, 0);

    /// <summary>The spawned player ambulance.</summary>
    public static Ambulans.Game.Vehicles.VehicleController Ambulance(this HeadlessHost host)
        => host.Scene.FindFirst<Ambulans.Game.Vehicles.VehicleManager>()!.ActivePlayerVehicle!;

    /// <summary>Puts the ambulance down at a point (on the ground there), facing a direction, at rest.</summary>
    public static void PlaceAmbulance(this HeadlessHost host, Vector3 ground, Vector3 facing)
    {
        var v = host.Ambulance();
        var rb = v.Rigidbody!;
        rb.Teleport(new Vector3(ground.X, ground.Y + 0.4f, ground.Z), QuaternionEx.LookRotation(new Vector3(facing.X, 0, facing.Z)));
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    // Sound, Playing, Hush and Active come from FrontendTestGame.

    /// <summary>Runs until a condition holds, returning the seconds of real (host) time it took.</summary>
    public static float SecondsUntil(this HeadlessHost host, Func<bool> condition, float maxSeconds)
    {
        float t = 0f;
        while (!condition())
        {
            if (t > maxSeconds) throw new TimeoutException($"not within {maxSeconds} s");
            host.Step();
            t += host.FrameTime;
        }
        return t;
    }
}
