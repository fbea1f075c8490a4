using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Parking;

/// <summary>
/// A level's goal box: every physics step it measures the player vehicle against its bay (the body's
/// centre, the four wheels, the speed, the handbrake) and colours the box white, yellow while the body is
/// in, green once the vehicle is parked: ready (see <see cref="ParkKurali"/>) for a full second.
/// </summary>
public sealed class ParkHedefi : Component
{
    public static readonly Color Beyaz = new(1f, 1f, 1f, 0.55f);
    public static readonly Color Sari = new(1f, 0.84f, 0.1f, 0.65f);
    public static readonly Color Yesil = new(0.2f, 0.9f, 0.35f, 0.7f);

    public ParkKutusu Kutu;
    public MeshRenderer? Gorunum;
    public VehicleManager? Manager;

    public ParkDurumu Durum { get; private set; }
    /// <summary>How long the vehicle has been ready without a break.</summary>
    public float HazirSure { get; private set; }
    /// <summary>Set once the vehicle has been ready for a full second; stays set.</summary>
    public bool Tamamlandi { get; private set; }
    /// <summary>Whether the vehicle faces the way the bay asks (for the HUD's hint).</summary>
    public bool YonDogru { get; private set; } = true;
    /// <summary>Whether every wheel is in the box (for the HUD's hint).</summary>
    public bool TekerlerIcinde { get; private set; }

    private readonly Vector3[] _tekerler = new Vector3[8];
    private Vector2 _hiz;
    private Material? _mat;
    private Color _renk;

    protected override void Start()
    {
        Manager ??= Scene.FindFirst<VehicleManager>();
        if (Gorunum != null) { _mat = Gorunum.Material; _renk = Beyaz; _mat!.Color = Beyaz; }
    }

    protected override void FixedUpdate()
    {
        if (Tamamlandi) return;
        var v = Manager?.ActivePlayerVehicle;
        var rb = v?.Rigidbody;
        if (v == null || rb == null) return;
        var pos = rb.Position;
        var rot = rb.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var box = v.GetComponent<BoxCollider>();
        var center = pos + Vector3.Transform(box?.Center ?? Vector3.Zero, rot);
        int n = Math.Min(v.Wheels.Length, _tekerler.Length);
        for (int i = 0; i < n; i++)
        {
            // The tyre's outer edge, where it meets the ground.
            var m = v.Wheels[i].Mount;
            var outer = new Vector3(m.X + MathF.Sign(m.X) * 0.12f, 0f, m.Z);
            _tekerler[i] = pos + Vector3.Transform(outer, rot);
        }
        // Smoothed over about half a second: a body rocking on its springs on locked wheels stands still.
        var vel = rb.Velocity;
        _hiz = Vector2.Lerp(_hiz, new Vector2(vel.X, vel.Z), Mathf.Damp(3f, Time.DeltaTime));
        float speed = _hiz.Length();
        var span = new ReadOnlySpan<Vector3>(_tekerler, 0, n);
        Durum = ParkKurali.Durum(Kutu, center, fwd, span, speed, v.HandbrakeInput);
        YonDogru = ParkKurali.DogruYonde(Kutu, fwd);
        bool all = true;
        for (int i = 0; i < n; i++) all &= Kutu.Icerir(_tekerler[i]);
        TekerlerIcinde = all;
        HazirSure = Durum == ParkDurumu.Hazir ? HazirSure + Time.DeltaTime : 0f;
        if (HazirSure >= ParkKurali.TutmaSuresi - 1e-4f) Tamamlandi = true;
        Boya(Tamamlandi ? Yesil : Durum == ParkDurumu.Disarida ? Beyaz : Sari);
    }

    private void Boya(Color c)
    {
        if (_mat == null || c == _renk) return;
        _renk = c;
        _mat.Color = c;
    }
}
