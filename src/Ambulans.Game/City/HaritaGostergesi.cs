using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game;

/// <summary>
/// The minimap in a corner of the HUD: points the map view at the player's vehicle, draws the map
/// camera every other frame (the image keeps the last one between), and places the markers of the
/// current target and the hospitals over the image, pinned to its edge when they are off the map.
/// The vehicle's own marker stays in the middle, pointing up: the map turns with the vehicle.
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
    /// <summary>Draw the map every this many frames.</summary>
    public int CizimAraligi = 2;
    public float IsaretBoyutu = 26f;

    private VehicleManager? _vehicles;
    private int _frame;

    protected override void Start()
    {
        _vehicles = Scene.FindFirst<VehicleManager>();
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
        _frame++;
        HaritaKamerasi.Enabled = _frame % Math.Max(1, CizimAraligi) == 0;
        if (!Harita.Enabled) return;

        var box = Cerceve.OffsetMax - Cerceve.OffsetMin;
        var target = Rehber?.Hedef;
        bool showTarget = target.HasValue;
        if (HedefIsareti.Object.ActiveSelf != showTarget) HedefIsareti.Object.SetActive(showTarget);
        if (showTarget) Pin(HedefIsareti, target!.Value, box);
        for (int i = 0; i < HastaneIsaretleri.Length && i < Hastaneler.Length; i++) Pin(HastaneIsaretleri[i], Hastaneler[i], box);
    }

    /// <summary>Where a world point falls on the minimap, in reference pixels from its centre (y down), kept inside the frame.</summary>
    public Vector2 MapPoint(Vector3 world, Vector2 box)
    {
        var cam = HaritaKamerasi.Transform;
        var rel = world - cam.Position;
        float scale = box.Y / (2f * HaritaKamerasi.OrthographicSize);
        var p = new Vector2(Vector3.Dot(rel, cam.Right), -Vector3.Dot(rel, cam.Up)) * scale;
        var half = box / 2f - new Vector2(IsaretBoyutu / 2f);
        float over = MathF.Max(MathF.Abs(p.X) / half.X, MathF.Abs(p.Y) / half.Y);
        return over > 1f ? p / over : p;
    }

    private void Pin(UiRect marker, Vector3 world, Vector2 box)
    {
        var p = MapPoint(world, box);
        marker.Place(new Vector2(0.5f, 0.5f), new Vector2(IsaretBoyutu, IsaretBoyutu), p, new Vector2(0.5f, 0.5f));
    }
}
