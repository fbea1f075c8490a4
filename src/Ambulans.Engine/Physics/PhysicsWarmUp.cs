using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// A few seconds of a small physics scene, stepped once on a worker thread while the game starts: the
/// physics code (contacts between each kind of shape, bodies coming to rest, triggers, ray and sphere
/// queries) is compiled there, not in the frame of a drive where a car first touches a kerb or a wall.
/// </summary>
public static class PhysicsWarmUp
{
    private const string SceneName = "FizikIsinmasi";

    public static void Run()
    {
        using var host = new HeadlessHost(register: e => e.Scenes.Register(SceneName, Build));
        host.Start(SceneName);
        var physics = host.Engine.Physics;
        var near = new List<Collider>();
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            physics.Raycast(new Vector3(i % 7 - 3, 6, 0), -Vector3.UnitY, 20f, out _);
            near.Clear();
            physics.OverlapSphere(new Vector3(0, 1, 0), 2f, near, hitTriggers: true);
        }
    }

    private static void Build(SceneBuilder b)
    {
        b.Object("Zemin").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        b.Object("Rampa").At(new Vector3(0, 0.01f, 8)).AddComponent(new MeshCollider
        {
            Mesh = new MeshBuilder().Ramp(Vector3.Zero, 4, 6, 1.5f, Color32.White).Build("isinma-rampa"),
        });
        b.Object("Tetik").At(new Vector3(0, 1, 0)).AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 2, 6) });
        // Bodies of every shape dropped on each other, the ramp and the ground, where they come to rest.
        Body(b, "Kutu", new Vector3(0, 2, 0)).AddComponent(new BoxCollider { Center = new Vector3(0, 0.2f, 0) });
        Body(b, "Top", new Vector3(0.3f, 3.5f, 0.2f)).AddComponent(new SphereCollider { Radius = 0.5f });
        Body(b, "Kapsul", new Vector3(-0.2f, 5, 0.1f)).AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.4f });
        var car = Body(b, "Araba", new Vector3(0.5f, 7, -0.3f));
        car.AddComponent(new BoxCollider { Size = new Vector3(2, 0.8f, 4) });
        car.AddComponent(new BoxCollider { Center = new Vector3(0, 0.7f, -0.5f), Size = new Vector3(1.8f, 0.7f, 2) });
        Body(b, "RampaTopu", new Vector3(0, 3, 8)).AddComponent(new SphereCollider { Radius = 0.4f });
        Body(b, "RampaKutusu", new Vector3(1, 3, 9)).AddComponent(new BoxCollider());
        var pusher = b.Object("Itici").At(new Vector3(3, 0.5f, 0));
        pusher.AddComponent(new Rigidbody { IsKinematic = true });
        pusher.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 3) });
    }

    private static SceneObject Body(SceneBuilder b, string name, Vector3 at)
    {
        var o = b.Object(name).At(at);
        o.AddComponent(new Rigidbody { Mass = 5 });
        return o;
    }
}
