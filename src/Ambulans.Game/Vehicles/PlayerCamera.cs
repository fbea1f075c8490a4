using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>
/// The package's player camera: follows the active player vehicle with a smooth chase, looking ahead along
/// its motion. C (or the pad's right bumper, or <see cref="ChangeCamera"/>) steps through the views. While
/// the camera's <see cref="CarSelectionCamera"/> is enabled, that component drives the camera instead.
/// </summary>
public sealed class PlayerCamera : Component
{
    public enum View { Chase, FarChase, Roof, Cinematic }

    public VehicleManager? Manager;
    public View CurrentView = View.Chase;
    /// <summary>
    /// The chase view's place behind and above the vehicle's centre (times its camera scale): high and far
    /// enough that the vehicle sits low in the picture and the road ahead shows above it.
    /// </summary>
    public float Distance = 11f, Height = 4.6f;
    /// <summary>How far ahead of the vehicle the chase view looks (times its camera scale).</summary>
    public float LookAhead = 6f;
    public float BaseFieldOfView = 60f, SpeedFieldOfView = 10f;
    /// <summary>How quickly the camera catches up (1/s).</summary>
    public float Sharpness = 7f;

    private Camera? _camera;
    private CarSelectionCamera? _selection;
    private VehicleController? _last;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _pos, _look;
    private bool _placed;
    private ActionMap? _map;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _selection = GetComponent<CarSelectionCamera>();
    }

    protected override void Start()
    {
        Manager ??= VehicleManager.Find(Scene);
        // The player's field of view, when set in the display settings.
        int fov = Prefs.GetInt(ProfileKeys.GorusAcisi);
        if (fov >= 40 && fov <= 100) BaseFieldOfView = fov;
    }

    /// <summary>Steps to the next camera view (bound to the HUD's camera button).</summary>
    public void ChangeCamera()
    {
        CurrentView = (View)(((int)CurrentView + 1) % 4);
        _placed = false;
    }

    /// <summary>Jumps to the target at once (after a scene start or a reset).</summary>
    public void Snap() => _placed = false;

    protected override void LateUpdate()
    {
        if (_selection != null && _selection.IsActiveAndEnabled) { _placed = false; return; }
        if ((_map ??= ActionMap.Of(Engine)).Pressed(Input, GameAction.ChangeCamera)) ChangeCamera();
        var v = Manager?.ActivePlayerVehicle;
        if (v == null || !v.IsActiveAndEnabled) return;
        if (v != _last) { _last = v; _placed = false; }
        var t = v.Transform;
        var rot = t.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float k = v.CameraScale;
        var center = t.Position + Vector3.UnitY * (1.2f * k);
        var vel = v.Rigidbody?.Velocity ?? Vector3.Zero;
        float dt = Time.DeltaTime;
        if (dt <= 0f && _placed) return;

        // The chase heading follows the body, leaning towards the direction of travel when moving.
        var flatFwd = fwd.Flat().Normalized();
        var flatVel = vel.Flat();
        var want = flatFwd;
        if (flatVel.Length() > 3f && Vector3.Dot(flatVel, flatFwd) > 0f) want = Vector3.Normalize(flatFwd * 0.6f + flatVel.Normalized() * 0.4f);
        if (want == Vector3.Zero) want = _heading;
        _heading = _placed ? VectorEx.Slerp(_heading, want, Mathf.Damp(3.5f, dt)).Normalized() : want;
        if (_heading == Vector3.Zero) _heading = Vector3.UnitZ;

        Vector3 desired, look;
        switch (CurrentView)
        {
            case View.FarChase:
                desired = center - _heading * (Distance * 1.4f * k) + Vector3.UnitY * (Height * 1.5f * k);
                look = center + vel * 0.3f;
                break;
            case View.Roof:
                desired = t.TransformPoint(v.RoofCamera);
                look = desired + fwd * 12f - up * 1.2f;
                break;
            case View.Cinematic:
                desired = center + Vector3.Transform(new Vector3(5.5f, 1.2f, 4f) * k, QuaternionEx.LookRotation(_heading));
                look = center;
                break;
            default:
                desired = center - _heading * (Distance * k) + Vector3.UnitY * (Height * k);
                look = center + vel * 0.25f + _heading * (LookAhead * k);
                break;
        }

        // Keep the camera out of walls: pull in along the line to the car.
        if (CurrentView != View.Roof)
        {
            var toCam = desired - center;
            var len = toCam.Length();
            if (len > 0.1f && Physics.Raycast(center, toCam / len, len, out var hit, ignore: v.Rigidbody))
                desired = center + toCam / len * MathF.Max(hit.Distance - 0.3f, 1.5f);
        }

        float sharp = CurrentView == View.Roof ? 40f : Sharpness;
        _pos = _placed ? Vector3.Lerp(_pos, desired, Mathf.Damp(sharp, dt)) : desired;
        _look = _placed ? Vector3.Lerp(_look, look, Mathf.Damp(sharp * 1.5f, dt)) : look;
        _placed = true;
        Transform.Position = _pos;
        Transform.LookAt(_look);
        if (_camera != null)
            _camera.FieldOfView = Mathf.Lerp(_camera.FieldOfView, BaseFieldOfView + SpeedFieldOfView * Mathf.Clamp01(v.SpeedKmh / 140f), Mathf.Damp(2f, dt));
    }
}
