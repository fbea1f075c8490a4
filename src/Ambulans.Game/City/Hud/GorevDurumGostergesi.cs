using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// The mission guide of the HUD: what to do next ("Hastaya ulaş", "Hasta alınıyor…", "Hastaneye götür"),
/// where, how far, and a 3D arrow over the ambulance pointing at the current target (the waiting
/// patient, then the hospital bay). It only reads the mission objects; it changes none of them.
/// </summary>
public sealed class GorevDurumGostergesi : Component
{
    public SceneObject GorevSistemi = null!;
    /// <summary>Per mission, in the draw list's order: the mission object, its patient trigger, the waiting patient and its hospital trigger.</summary>
    public SceneObject[] Gorevler = Array.Empty<SceneObject>();
    public HastayiTeslimAL[] HastaTetikleri = Array.Empty<HastayiTeslimAL>();
    public SceneObject[] HastaBekleyenler = Array.Empty<SceneObject>();
    public SceneObject[] HastaneTetikleri = Array.Empty<SceneObject>();
    public string[] Adresler = Array.Empty<string>();
    public string[] Hastaneler = Array.Empty<string>();

    public SceneObject Panel = null!;
    public SceneObject SerbestSurus = null!;
    public Label Durum = null!;
    public Label Adres = null!;
    public Label Mesafe = null!;
    /// <summary>The card's arrow by the distance: ahead, or the side to turn to (a target behind shows its side too).</summary>
    public Image? Yon;
    public SceneObject? Ok;
    public float OkYuksekligi = 4.3f;
    /// <summary>The route along the roads, when the scene has one: the distance is the route's, and the arrows point along it.</summary>
    public RotaRehberi? Rota;

    public const string HastayaUlas = "Hastaya ulaş";
    public const string HastaAliniyor = "Hasta alınıyor…";
    public const string HastaneyeGotur = "Hastaneye götür";
    public const string GorevTamam = "Görev tamamlandı";

    private VehicleManager? _manager;
    private int _active = -1;
    private int _state = int.MinValue;
    private int _shownMetres = -1;
    // Every read-out made when the guide wakes, so no frame allocates one.
    private readonly string[] _metres = new string[3000];

    /// <summary>The index of the drawn mission, or -1.</summary>
    public int EtkinGorev => _active;
    /// <summary>0 reach the patient, 1 picking up, 2 to the hospital, 3 delivered, -1 none.</summary>
    public int Asama => _state == int.MinValue ? -1 : _state;
    /// <summary>Where the arrow points, when there is a target.</summary>
    public Vector3? Hedef { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < _metres.Length; i++) _metres[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
    }

    protected override void LateUpdate()
    {
        bool missions = GorevSistemi.ActiveInHierarchy;
        if (SerbestSurus.ActiveSelf == missions) SerbestSurus.SetActive(!missions);
        if (missions && _active < 0)
            for (int i = 0; i < Gorevler.Length; i++)
                if (Gorevler[i].ActiveSelf) { _active = i; break; }
        if (!missions || _active < 0)
        {
            Show(-1, null);
            return;
        }

        var trigger = HastaTetikleri[_active];
        if (!trigger.IsDestroyed) Show(trigger.Aliniyor ? 1 : 0, HastaBekleyenler[_active].Transform.Position);
        else if (Gorevler[_active].ActiveSelf) Show(2, HastaneTetikleri[_active].Transform.Position);
        else Show(3, null);
    }

    private void Show(int state, Vector3? target)
    {
        Hedef = target;
        if (state != _state)
        {
            _state = state;
            if (Panel.ActiveSelf != (state >= 0)) Panel.SetActive(state >= 0);
            switch (state)
            {
                case 0: Durum.Text = HastayaUlas; Adres.Text = Adresler[_active]; break;
                case 1: Durum.Text = HastaAliniyor; Adres.Text = Adresler[_active]; break;
                case 2: Durum.Text = HastaneyeGotur; Adres.Text = Hastaneler[_active]; break;
                case 3: Durum.Text = GorevTamam; Adres.Text = ""; Mesafe.Text = ""; _shownMetres = -1; break;
            }
        }

        // The player's vehicle; without one (a bare scene), whatever carries the mission detector.
        _manager ??= Scene.FindFirst<VehicleManager>();
        var vehicle = _manager?.ActivePlayerVehicle?.Object ?? Scene.FindWithTag(Tags.AmbulansGorevTespitObj);
        bool guided = target != null && vehicle != null;
        // Without a target (delivered) the card's arrow has nothing to point at.
        if (Yon != null && Yon.Object.ActiveSelf != guided) Yon.Object.SetActive(guided);
        if (!guided)
        {
            if (Ok != null && Ok.ActiveSelf) Ok.SetActive(false);
            return;
        }
        var from = vehicle!.Transform.Position;
        var to = target!.Value - from;
        to.Y = 0;
        float length = to.Length();
        if (Rota != null && Rota.Var)
        {
            length = Rota.Kalan;
            var turn = Rota.YonNoktasi - from;
            turn.Y = 0;
            if (turn.LengthSquared() > 0.25f) to = turn;
        }
        var metres = Math.Clamp((int)MathF.Round(length), 0, _metres.Length - 1);
        if (metres != _shownMetres)
        {
            _shownMetres = metres;
            Mesafe.Text = _metres[metres];
        }
        if (Yon != null)
        {
            var ahead = vehicle.Transform.Forward;
            ahead.Y = 0;
            float side = Vector3.Cross(ahead, to).Y, along = Vector3.Dot(ahead, to);
            // Within 45 degrees of the heading it is ahead; otherwise the side of the turn (+y of the cross is right).
            var icon = along >= MathF.Abs(side) ? UiIcon.ArrowUp : side > 0 ? UiIcon.ArrowRight : UiIcon.ArrowLeft;
            if (Yon.Icon != icon) Yon.Icon = icon;
        }
        if (Ok == null) return;
        // Close by, the marker itself is the guide.
        bool show = metres > 6;
        if (Ok.ActiveSelf != show) Ok.SetActive(show);
        if (!show) return;
        Ok.Transform.Position = from + new Vector3(0, OkYuksekligi, 0);
        // Nose down a little: the heading stays exact and the chase camera, level with the arrow, sees its face.
        Ok.Transform.Rotation = QuaternionEx.LookRotation(Vector3.Normalize(to) - new Vector3(0, 0.45f, 0));
    }
}
