namespace Ambulans.Game.Vehicles;

/// <summary>What the player can do with a key or a pad button while driving; <see cref="ActionMap"/> binds them.</summary>
public enum GameAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake,
    ResetVehicle, ToggleEngine, ChangeCamera,
    Headlights, SirenLights, SirenTone, Horn, Radio,
    Pause, Confirm,
}
