using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Parking;

/// <summary>
/// The parking scene's two extra views after the package camera's four: straight down over the vehicle
/// (its nose at the top of the screen) and the reversing camera on the rear door looking back and down.
/// C, the pad's right bumper or the HUD's camera button steps through all six; while an extra view shows,
/// the package camera is switched off and this one places the camera.
/// </summary>
public sealed class ParkKamerasi : Component
{
    /// <summary>The views after the package camera's: none (the package camera drives), from above, from the rear.</summary>
    public enum Ek { Yok, Kusbakisi, Arka }

    public PlayerCamera? Takip;
    public VehicleManager? Manager;
    public Ek Gorus { get; private set; } = Ek.Yok;

    private Camera? _camera;
    private Vector3 _pos, _look;
    private bool _placed;

    protected override void Awake()
    {
        Takip ??= GetComponent<PlayerCamera>();
        _camera = GetComponent<Camera>();
    }

    protected override void Start() => Manager ??= Scene.FindFirst<VehicleManager>();

    /// <summary>The HUD's camera button: the next of the six views.</summary>
    public void Sonraki()
    {
        if (Takip == null) return;
        switch (Gorus)
        {
            case Ek.Yok when Takip.CurrentView != PlayerCamera.View.Cinematic:
                Takip.ChangeCamera();
                break;
            case Ek.Yok:
                Goster(Ek.Kusbakisi);
                break;
            case Ek.Kusbakisi:
                Goster(Ek.Arka);
                break;
            default:
                Takip.CurrentView = PlayerCamera.View.Chase;
                Goster(Ek.Yok);
                break;
        }
    }

    protected override void Update()
    {
        if (Takip == null || !(Input.GetKeyDown(Key.C) || Input.GetPadButtonDown(GamepadButton.RightBumper))) return;
        // The package camera steps through its own four on the same key; this one takes over after its last.
        if (Gorus == Ek.Yok && Takip.CurrentView != PlayerCamera.View.Cinematic) return;
        if (Gorus == Ek.Arka)
        {
            // Back to the package camera, which sees the same key press and steps from its last view to its first.
            Takip.CurrentView = PlayerCamera.View.Cinematic;
            Goster(Ek.Yok);
            return;
        }
        Goster(Gorus == Ek.Yok ? Ek.Kusbakisi : Ek.Arka);
    }

    private void Goster(Ek g)
    {
        Gorus = g;
        _placed = false;
        if (Takip == null) return;
        Takip.Enabled = g == Ek.Yok;
        if (g == Ek.Yok) Takip.Snap();
    }

    protected override void LateUpdate()
    {
        if (Gorus == Ek.Yok) return;
        var v = Manager?.ActivePlayerVehicle;
        if (v == null) return;
        var t = v.Transform;
        var rot = t.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = fwd.Flat().Normalized();
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        var box = v.GetComponent<BoxCollider>();
        float length = box?.Size.Z ?? 5.6f, top = box != null ? box.Center.Y + box.Size.Y / 2f : 2.6f;
        float tail = box != null ? box.Center.Z - box.Size.Z / 2f : -2.8f;
        Vector3 desired, look, up = Vector3.UnitY;
        if (Gorus == Ek.Kusbakisi)
        {
            var center = t.TransformPoint(box?.Center ?? Vector3.Zero);
            desired = new Vector3(center.X, center.Y + 18f + length * 2.2f, center.Z) - flat * 0.5f;
            look = new Vector3(center.X, center.Y, center.Z);
            up = flat;
        }
        else
        {
            desired = t.TransformPoint(new Vector3(0, top * 0.72f, tail - 0.05f));
            look = desired - fwd * 3f - Vector3.Transform(Vector3.UnitY, rot) * 2.8f;
            up = Vector3.Transform(Vector3.UnitY, rot);
        }
        float dt = Time.DeltaTime;
        float sharp = Gorus == Ek.Arka ? 60f : 8f;
        _pos = _placed ? Vector3.Lerp(_pos, desired, Mathf.Damp(sharp, dt)) : desired;
        _look = _placed ? Vector3.Lerp(_look, look, Mathf.Damp(sharp, dt)) : look;
        _placed = true;
        Transform.Position = _pos;
        Transform.Rotation = QuaternionEx.LookRotation(_look - _pos, up);
        if (_camera != null) _camera.FieldOfView = Gorus == Ek.Arka ? 95f : 50f;
    }
}
