using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>
/// The on-screen driving controls: the HUD binds its buttons' press and release to these handlers; the
/// player vehicle reads them together with the keyboard and the pad.
/// </summary>
public sealed class DriveControls : Component
{
    public VehicleManager? Manager;
    public PlayerCamera? Camera;

    private TouchDriveState? State => (Manager ??= VehicleManager.Find(Scene)).Touch;

    public void GasPressed() => State!.Gas = true;
    public void GasReleased() => State!.Gas = false;
    public void BrakePressed() => State!.Brake = true;
    public void BrakeReleased() => State!.Brake = false;
    public void SteerLeftPressed() => State!.Left = true;
    public void SteerLeftReleased() => State!.Left = false;
    public void SteerRightPressed() => State!.Right = true;
    public void SteerRightReleased() => State!.Right = false;
    public void HandbrakePressed() => State!.Handbrake = true;
    public void HandbrakeReleased() => State!.Handbrake = false;
    /// <summary>Puts the player vehicle back on the road.</summary>
    public void ResetVehicle() => State!.ResetRequested = true;
    /// <summary>Next camera view.</summary>
    public void ChangeCamera() => (Camera ??= Scene.FindFirst<PlayerCamera>())?.ChangeCamera();
    /// <summary>Starts or stops the player vehicle's engine.</summary>
    public void ToggleEngine() => (Manager ??= VehicleManager.Find(Scene)).ActivePlayerVehicle?.ToggleEngine();

    protected override void OnDisable() => Manager?.Touch.Clear();
}
