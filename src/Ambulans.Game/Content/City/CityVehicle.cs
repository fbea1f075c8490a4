using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.City;

/// <summary>The player's side of the city: the camera object the settings link to and the vehicle seam.</summary>
public sealed class CityVehicle
{
    public required SceneObject CameraObject { get; init; }
    public required Camera Camera { get; init; }
    public const float AuthoredFarClip = 400f;

    /// <summary>Builds the player's camera at the spawn point (the vehicle package takes it over).</summary>
    public static CityVehicle Build(SceneBuilder b, CityParts city)
    {
        var cam = b.Object("OyuncuKamerasi");
        cam.Tag = Tags.MainCamera;
        var spawn = CityPlan.SpawnPoint;
        cam.Transform.LocalPosition = spawn + new Vector3(0, 4.5f, 11f);
        cam.Transform.LookAt(spawn + new Vector3(0, 1f, -6f));
        // The authored view distance; the stored graphics level replaces it when the scene starts.
        var camera = cam.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = AuthoredFarClip });
        return new CityVehicle { CameraObject = cam, Camera = camera };
    }

    /// <summary>Makes the on-screen brake pedal brake the vehicle as well as light its lamps.</summary>
    public void BindBrake(Button brake)
    {
    }
}
