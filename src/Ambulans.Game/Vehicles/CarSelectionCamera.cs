using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>
/// The player camera's car-selection mode: orbits the vehicle in the active player slot (the showroom's
/// displayed vehicle), turning slowly by itself; dragging the pointer orbits, the wheel zooms.
/// </summary>
public sealed class CarSelectionCamera : Component
{
    public VehicleManager? Manager;
    public float Distance = 8f, MinDistance = 4.5f, MaxDistance = 14f;
    public float Yaw = 215f, Pitch = 12f;
    /// <summary>Degrees per second of the slow turn.</summary>
    public float AutoTurnSpeed = 9f;
    public float TargetHeight = 1.1f;

    private VehicleController? _target;
    private bool _dragging;
    private Vector2 _lastMouse;
    private float _idle = 10f;

    protected override void Start() => Manager ??= VehicleManager.Find(Scene);

    protected override void LateUpdate()
    {
        var slot = Manager?.ActivePlayerVehicle;
        if (slot != null) _target = slot;
        if (_target == null || _target.IsDestroyed) return;
        // Real time: the garage turns even if a pause left the time scale at 0.
        float dt = Time.UnscaledDeltaTime;
        var input = Input;
        if (input.GetMouseButtonDown(MouseButton.Left) && !input.PointerOverUi) { _dragging = true; _lastMouse = input.MousePosition; }
        if (!input.GetMouseButton(MouseButton.Left)) _dragging = false;
        if (_dragging)
        {
            var d = input.MousePosition - _lastMouse;
            _lastMouse = input.MousePosition;
            Yaw += d.X * 0.35f;
            Pitch = Math.Clamp(Pitch + d.Y * 0.2f, 0f, 45f);
            if (d != Vector2.Zero) _idle = 0f;
        }
        _idle += dt;
        if (_idle > 2f) Yaw += AutoTurnSpeed * dt;
        if (input.MouseWheel != 0f) Distance = Math.Clamp(Distance - input.MouseWheel * 0.8f, MinDistance, MaxDistance);
        Yaw %= 360f;
        var center = _target.Transform.Position + Vector3.UnitY * TargetHeight;
        var orbit = QuaternionEx.Euler(Pitch, Yaw, 0f);
        Transform.Position = center + Vector3.Transform(new Vector3(0, 0, -Distance), orbit);
        Transform.LookAt(center);
    }
}
