using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Stunt;

/// <summary>
/// A track's progress: which checkpoint the player passed last, and the way back to it. A vehicle that
/// falls off the track (below <see cref="DusmeYuksekligi"/>) is put back on the last checkpoint passed
/// (the start before the first one), standing still and facing along the road; so is one caught on an
/// edge with no wheel on the road. Checkpoints count only
/// in order, and the finish volume works once the last one is passed, so no shortcut reaches it.
/// </summary>
public sealed class StuntGeriDonus : Component
{
    /// <summary>The start, then the checkpoints in order: where a fallen vehicle comes back.</summary>
    public Transform[] Noktalar = Array.Empty<Transform>();
    /// <summary>Below this height the vehicle has fallen off.</summary>
    public float DusmeYuksekligi = 3f;
    /// <summary>Seconds standing still with no wheel on the road (wedged in a gap, on its belly) before it is put back.</summary>
    public float SikismaSuresi = 3f;
    /// <summary>The finish's trigger volume, switched off until the last checkpoint is passed.</summary>
    public Collider? Bitis;
    /// <summary>The HUD's counter ("Kontrol 1/3") and its short messages.</summary>
    public Label? Sayac;
    public SceneObject? Bildirim;
    public Label? BildirimMetni;
    /// <summary>The track-completed panel: while it is up it stands alone, and a fall puts the vehicle back without a message.</summary>
    public SceneObject? BitisPaneli;

    public const string GecildiMesaji = "Kontrol noktası!";
    public const string DonusMesaji = "Kontrol noktasından devam";
    public const string BitisMesaji = "Son kontrol! Bitişe sür";

    /// <summary>0 at the start; the number of the last checkpoint passed.</summary>
    public int SonNokta { get; private set; }
    /// <summary>How many times the vehicle has been put back.</summary>
    public int Donusler { get; private set; }
    public int NoktaSayisi => Math.Max(0, Noktalar.Length - 1);

    private VehicleManager? _manager;
    private PlayerCamera? _camera;
    private string[] _sayaclar = Array.Empty<string>();
    private float _bildirimSuresi;
    private float _sikisma;

    protected override void Awake()
    {
        _sayaclar = new string[NoktaSayisi + 1];
        for (int i = 0; i <= NoktaSayisi; i++)
            _sayaclar[i] = string.Format(CultureInfo.InvariantCulture, "Kontrol {0}/{1}", i, NoktaSayisi);
        if (Sayac != null) Sayac.Text = _sayaclar[0];
        if (Bitis != null && NoktaSayisi > 0) Bitis.Enabled = false;
        Bildirim?.SetActive(false);
    }

    protected override void Start()
    {
        _manager = Scene.FindFirst<VehicleManager>();
        _camera = Scene.FindFirst<PlayerCamera>();
    }

    /// <summary>Called by checkpoint <paramref name="sira"/>'s volume; only the next one in order counts.</summary>
    public void NoktayaUlasildi(int sira)
    {
        if (sira != SonNokta + 1 || sira > NoktaSayisi) return;
        SonNokta = sira;
        if (Sayac != null) Sayac.Text = _sayaclar[sira];
        Log.Info("Kontrol noktası geçildi");
        bool last = sira == NoktaSayisi;
        if (last && Bitis != null) Bitis.Enabled = true;
        Goster(last ? BitisMesaji : GecildiMesaji);
    }

    /// <summary>Puts the player vehicle back on the last checkpoint passed.</summary>
    public void GeriDon()
    {
        var v = (_manager ??= Scene.FindFirst<VehicleManager>())?.ActivePlayerVehicle;
        var rb = v?.Rigidbody;
        if (rb == null || Noktalar.Length == 0) return;
        var at = Noktalar[Math.Min(SonNokta, Noktalar.Length - 1)];
        rb.Teleport(at.Position + Vector3.UnitY * 0.6f, at.Rotation);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Donusler++;
        _sikisma = 0f;
        (_camera ??= Scene.FindFirst<PlayerCamera>())?.Snap();
        Log.Info("Araç son kontrol noktasına döndü");
        Goster(DonusMesaji);
    }

    protected override void FixedUpdate()
    {
        var v = _manager?.ActivePlayerVehicle;
        var rb = v?.Rigidbody;
        if (v == null || rb == null) return;
        if (rb.Position.Y < DusmeYuksekligi) { GeriDon(); return; }
        // Caught on an edge with its wheels in the air: no way to drive on.
        _sikisma = v.WheelsGrounded == 0 && rb.Velocity.LengthSquared() < 0.25f ? _sikisma + Time.DeltaTime : 0f;
        if (_sikisma > SikismaSuresi) GeriDon();
    }

    protected override void Update()
    {
        if (_bildirimSuresi <= 0f) return;
        // A message still up when the finish panel shows goes at once.
        var finished = BitisPaneli != null && BitisPaneli.ActiveInHierarchy;
        _bildirimSuresi = finished ? 0f : _bildirimSuresi - Time.DeltaTime;
        if (_bildirimSuresi <= 0f) Bildirim?.SetActive(false);
    }

    private void Goster(string text)
    {
        if (Bildirim == null || (BitisPaneli != null && BitisPaneli.ActiveInHierarchy)) return;
        if (BildirimMetni != null) BildirimMetni.Text = text;
        Bildirim.SetActive(true);
        _bildirimSuresi = 2.2f;
    }
}
