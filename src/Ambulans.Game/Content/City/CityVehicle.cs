using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.City;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.City;

/// <summary>
/// The player's side of the city: the vehicle package's showroom and spawner at the central hospital,
/// the chase camera (the object the settings link to as the player's camera), the on-screen drive
/// controls and the in-game paint.
/// </summary>
public sealed class CityVehicle
{
    public required SceneObject CameraObject { get; init; }
    public required Camera Camera { get; init; }
    public required DriveControls Controls { get; init; }
    public required VehicleSpawner Spawner { get; init; }
    /// <summary>The view distance the scene authors; the stored graphics level replaces it when the scene starts.</summary>
    public const float AuthoredFarClip = 400f;

    public static CityVehicle Build(SceneBuilder b, SoundBank sounds)
    {
        AmbulanceModels.BuildShowroom(b, sounds.Get("Motor"));
        var spawn = b.Object("AracDogmaNoktasi");
        spawn.Transform.LocalPosition = CityPlan.SpawnPoint;
        spawn.Transform.LocalRotation = QuaternionEx.Euler(0, CityPlan.SpawnYaw, 0);
        var spawner = spawn.AddComponent(new VehicleSpawner());
        // R puts the vehicle back on the nearest lane.
        b.Object("Seritler").AddComponent(new CityLanes());

        // Paint: the garage's stored colour goes onto the spawned vehicle's body when the scene starts.
        AracBoyasi.Build(b);

        var cam = b.Object("OyuncuKamerasi");
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = CityPlan.SpawnPoint + Vector3.Transform(new Vector3(0, 3f, -8f), QuaternionEx.Euler(0, CityPlan.SpawnYaw, 0));
        cam.Transform.LookAt(CityPlan.SpawnPoint);
        var camera = cam.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = AuthoredFarClip });
        cam.AddComponent(new AudioListener());
        var chase = cam.AddComponent(new PlayerCamera());
        var controls = b.Object("SurusKontrolleri").AddComponent(new DriveControls { Camera = chase });
        return new CityVehicle { CameraObject = cam, Camera = camera, Controls = controls, Spawner = spawner };
    }
}
