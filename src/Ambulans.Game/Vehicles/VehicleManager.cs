using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>The on-screen driving controls' state, written by <see cref="DriveControls"/> and read by the player vehicle.</summary>
public sealed class TouchDriveState
{
    public bool Gas, Brake, Left, Right, Handbrake;
    internal bool ResetRequested;

    internal bool TakeReset()
    {
        var r = ResetRequested;
        ResetRequested = false;
        return r;
    }

    public void Clear() { Gas = Brake = Left = Right = Handbrake = ResetRequested = false; }
}

/// <summary>
/// The vehicle package's scene-wide manager: the showroom list of vehicle templates, spawning, and the
/// active player vehicle slot that the cameras follow and the input drives.
/// </summary>
public sealed class VehicleManager : Component
{
    /// <summary>The showroom's vehicle templates, in showroom order (inactive objects, copied by <see cref="SpawnVehicle"/>).</summary>
    public List<VehicleController> ShowroomVehicles = new();
    /// <summary>The active player vehicle slot (written directly by the garage's showroom).</summary>
    public VehicleController? ActivePlayerVehicle;
    /// <summary>What the on-screen controls hold down.</summary>
    public readonly TouchDriveState Touch = new();

    /// <summary>The scene's manager; one is created when the scene has none.</summary>
    public static VehicleManager Find(Scene scene)
        => scene.FindFirst<VehicleManager>() ?? scene.CreateObject("VehicleManager").AddComponent(new VehicleManager());

    /// <summary>
    /// Creates a vehicle from a template at a position and rotation. The three switches register it as
    /// the player's vehicle, let the player control it and start its engine.
    /// </summary>
    public VehicleController SpawnVehicle(VehicleController template, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool canControl, bool engineRunning)
    {
        var obj = Scene.Instantiate(template.Object, position, rotation);
        obj.Name = template.Object.Name;
        var v = obj.GetComponent<VehicleController>()!;
        v.CanControl = canControl;
        v.StartRunning = engineRunning;
        if (registerAsPlayerVehicle) RegisterPlayerVehicle(v);
        obj.SetActive(true);
        return v;
    }

    /// <summary>Makes the vehicle the player's: the cameras follow it and the input drives it.</summary>
    public void RegisterPlayerVehicle(VehicleController vehicle)
    {
        if (ActivePlayerVehicle != null && ActivePlayerVehicle != vehicle) ActivePlayerVehicle.IsPlayer = false;
        ActivePlayerVehicle = vehicle;
        vehicle.IsPlayer = true;
    }

    /// <summary>Registers the vehicle as the player's and sets its control and engine switches.</summary>
    public void RegisterPlayerVehicle(VehicleController vehicle, bool canControl, bool engineRunning)
    {
        RegisterPlayerVehicle(vehicle);
        vehicle.CanControl = canControl;
        if (engineRunning) vehicle.StartEngine(); else vehicle.StopEngine();
    }

    /// <summary>Empties the player vehicle slot.</summary>
    public void DeRegisterPlayerVehicle()
    {
        if (ActivePlayerVehicle != null) ActivePlayerVehicle.IsPlayer = false;
        ActivePlayerVehicle = null;
        Touch.Clear();
    }
}
