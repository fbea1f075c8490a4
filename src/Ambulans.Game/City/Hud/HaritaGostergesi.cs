using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// The minimap in a corner of the HUD: points the map view at the player's vehicle, redraws the map
/// camera only when the view has moved or turned by a step too small to see, or now and then for the
/// traffic on it (the image keeps the last drawing between), and places the markers of the current
/// target and the hospitals over the image as it was drawn, pinned to its edge when they are off the
/// map. The vehicle's own marker stays in the middle, pointing up: the map turns with the vehicle.
/// </summary>
public sealed class HaritaGostergesi : Component
{
    public MapKontrolScriptt Harita = null!;
    public Camera HaritaKamerasi = null!;
    /// <summary>The UI image showing the map camera's texture.</summary>
    public UiRect Cerceve = null!;
    public UiRect HedefIsareti = null!;
    public UiRect[] HastaneIsaretleri = Array.Empty<UiRect>();
    public Vector3[] Hastaneler = Array.Empty<Vector3>();
    /// <summary>The mission guide, whose current target the target marker shows.</summary>
    public GorevDurumGostergesi? Rehber;
    /// <summary>Draw the map at most every this many frames (more at quality levels that space out map views).</summary>
    public int CizimAraligi = 2;
    /// <summary>Redraw once the view has moved this far (metres; about two pixels of the map on screen)...</summary>
    public float YenidenCizimMesafesi = 1.2f;
    /// <summary>...or turned this far (degrees)...</summary>
    public float YenidenCizimAcisi = 1.5f;
    /// <summary>...or this much game time has gone by, so the traffic on the map keeps moving.</summary>
    public float YenidenCizimSuresi = 0.2f;
    public float IsaretBoyutu = 26f;
    /// <summary>The layer under the markers where the route's line is drawn.</summary>
    public SceneObject? RotaKatmani;

    private VehicleManager? _vehicles;
    private bool _drawn;
    private int _framesSinceDraw;
    private float _timeSinceDraw;
    // The map view's pose when the image was last drawn: the markers are placed over that image.
    private Vector3 _drawnPosition;
    private Quaternion _drawnRotation = Quaternion.Identity;

    /// <summary>How many times the map view has been asked to redraw (for tests and the benchmark).</summary>
    public int CizimSayisi { get; private set; }

    protected override void Start()
    {
        _vehicles = Scene.FindFirst<VehicleManager>();
        HaritaKamerasi.RedrawnByOwner = true;
        BindTarget();
    }

    private void BindTarget()
    {
        var v = _vehicles?.ActivePlayerVehicle;
        if (v != null && !v.IsDestroyed && Harita.target != v.Transform) Harita.target = v.Transform;
        // Without a vehicle there is nothing to follow: the map stays where it is.
        Harita.Enabled = Harita.target != null && !Harita.target.Object.IsDestroyed;
    }

    protected override void LateUpdate()
    {
        BindTarget();
        Redraw();
        if (!Harita.Enabled) return;

        var box = Cerceve.OffsetMax - Cerceve.OffsetMin;
        var target = Rehber?.Hedef;
        bool showTarget = target.HasValue;
        if (HedefIsareti.Object.ActiveSelf != showTarget) HedefIsareti.Object.SetActive(showTarget);
        if (showTarget) Pin(HedefIsareti, target!.Value, box);
        for (int i = 0; i < HastaneIsaretleri.Length && i < Hastaneler.Length; i++) Pin(HastaneIsaretleri[i], Hastaneler[i], box);
    }

    // The camera is enabled only on the frames it is to draw (MapKontrolScriptt has already moved it this frame).
    private void Redraw()
    {
        _framesSinceDraw++;
        _timeSinceDraw += Time.DeltaTime;
        var view = HaritaKamerasi.Transform;
        var position = view.Position;
        var rotation = view.Rotation;
        bool due = !_drawn;
        if (!due && _framesSinceDraw >= Math.Max(Math.Max(1, CizimAraligi), Quality.Current.TextureCameraInterval))
        {
            var moved = position - _drawnPosition;
            moved.Y = 0;
            float turnCos = MathF.Abs(Quaternion.Dot(rotation, _drawnRotation));
            due = moved.LengthSquared() >= YenidenCizimMesafesi * YenidenCizimMesafesi
                || turnCos < MathF.Cos(YenidenCizimAcisi * Mathf.Deg2Rad * 0.5f)
                || _timeSinceDraw >= YenidenCizimSuresi;
        }
        if (HaritaKamerasi.Enabled != due) HaritaKamerasi.Enabled = due;
        if (!due) return;
        _drawn = true;
        _framesSinceDraw = 0;
        _timeSinceDraw = 0f;
        _drawnPosition = position;
        _drawnRotation = rotation;
        CizimSayisi++;
    }

    /// <summary>Where a world point falls on the minimap as last drawn, in reference pixels from its centre (y down), kept inside the frame.</summary>
    public Vector2 MapPoint(Vector3 world, Vector2 box)
    {
        var rel = world - _drawnPosition;
        float scale = box.Y / (2f * HaritaKamerasi.OrthographicSize);
        var p = new Vector2(Vector3.Dot(rel, Vector3.Transform(Vector3.UnitX, _drawnRotation)), -Vector3.Dot(rel, Vector3.Transform(Vector3.UnitY, _drawnRotation))) * scale;
        var half = box / 2f - new Vector2(IsaretBoyutu / 2f);
        float over = MathF.Max(MathF.Abs(p.X) / half.X, MathF.Abs(p.Y) / half.Y);
        return over > 1f ? p / over : p;
    }

    /// <summary>Where a world point falls on the minimap as last drawn, in reference pixels from its centre (y down), not kept inside the frame.</summary>
    public Vector2 MapOffset(Vector3 world, Vector2 box)
    {
        var rel = world - _drawnPosition;
        float scale = box.Y / (2f * HaritaKamerasi.OrthographicSize);
        return new Vector2(Vector3.Dot(rel, Vector3.Transform(Vector3.UnitX, _drawnRotation)), -Vector3.Dot(rel, Vector3.Transform(Vector3.UnitY, _drawnRotation))) * scale;
    }

    private void Pin(UiRect marker, Vector3 world, Vector2 box)
    {
        var p = MapPoint(world, box);
        marker.Place(new Vector2(0.5f, 0.5f), new Vector2(IsaretBoyutu, IsaretBoyutu), p, new Vector2(0.5f, 0.5f));
    }
}
