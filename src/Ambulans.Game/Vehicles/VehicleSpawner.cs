using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Vehicles;

/// <summary>
/// The package's spawner in a driving scene: when the scene starts it creates the vehicle chosen in the
/// garage ("SelectedTmxVehicle", default 0) at its spawn point as the controllable player vehicle with its
/// engine running. It acts while the scene's objects are created, so every scene start already sees it.
/// </summary>
public sealed class VehicleSpawner : Component
{
    /// <summary>Where the vehicle appears (position and rotation); the spawner's own object when unset.</summary>
    public Transform? SpawnPoint;
    /// <summary>The vehicle created at scene start.</summary>
    public VehicleController? Spawned { get; private set; }

    protected override void Awake()
    {
        var manager = VehicleManager.Find(Scene);
        var list = manager.ShowroomVehicles;
        if (list.Count == 0) { Log.Warning("Araç listesi boş: oluşturulacak araç yok."); return; }
        int index = SelectedVehicle.Read(Prefs, list.Count, Log);
        var at = SpawnPoint ?? Transform;
        Spawned = manager.SpawnVehicle(list[index], at.Position, at.Rotation, registerAsPlayerVehicle: true, canControl: true, engineRunning: true);
    }
}
