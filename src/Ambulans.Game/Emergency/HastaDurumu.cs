using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Profile;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Emergency;

/// <summary>
/// The patient on board: from the pickup to the delivery their condition (100 to 0) falls slowly with
/// time and faster with every hard knock the ambulance's body takes (a crash, a kerb at speed, a
/// landing), measured from the body's acceleration, so smooth driving costs nothing beyond the clock;
/// with the siren sounding on a clear road it falls a little slower. On delivery the result panel shows
/// the drive's time, the condition and one to three stars, and each mission keeps its best.
/// The mission's own flow and reward are untouched: this only watches it.
/// </summary>
public sealed class HastaDurumu : Component
{
    public GorevDurumGostergesi Rehber = null!;
    /// <summary>Each mission's code, in the guide's order (the key of its best result).</summary>
    public int[] Kodlar = Array.Empty<int>();
    /// <summary>While shown, the clock stands (the loading screen).</summary>
    public SceneObject? Yukleme;

    public SceneObject? Kart;
    public Image? Cubuk;
    public Label? Kelime;

    public Image[] Yildizlar = Array.Empty<Image>();
    public Label? SureEtiketi;
    public Label? DurumEtiketi;
    public Label? RekorEtiketi;

    /// <summary>Points lost a second just by time.</summary>
    public float ZamanKaybi = 0.1f;
    /// <summary>The share of that loss with the siren on and the road clear.</summary>
    public float SirenIndirimi = 0.7f;
    /// <summary>Accelerations up to this (m/s²) are ordinary driving: braking, cornering, the suspension at work.</summary>
    public float SarsintiEsigi = 11f;
    /// <summary>Points lost per m/s² over the threshold per second.</summary>
    public float SarsintiCarpani = 2.4f;

    public const float StabilSiniri = 70f, KritikSiniri = 35f;
    public const string Stabil = "Stabil", Kotulesiyor = "Kötüleşiyor", Kritik = "Kritik";

    public static readonly Color StabilRengi = Color.Hex("#3BC46B"), KotulesiyorRengi = Color.Hex("#F2B233"), KritikRengi = Color.Hex("#E5403A");
    private static readonly Color StarOff = new(1f, 1f, 1f, 0.22f);

    private VehicleManager? _manager;
    private int _stage = -1;
    private bool _hasPrev;
    private Vector3 _prevVelocity;
    private float _dispatcherIn = -1f;
    private string? _dispatcherLine;
    private int _shownBand = -1;
    private int _shownPercent = -1;
    private readonly string[] _timeTexts = new string[3600];

    /// <summary>The patient's condition, 0..100 (100 until the pickup).</summary>
    public float Durum { get; private set; } = 100f;
    /// <summary>Game seconds since the call came in (the loading screen not counted), stopped at the delivery.</summary>
    public float Sure { get; private set; }
    /// <summary>Stars of the last delivery (0 before).</summary>
    public int Yildiz { get; private set; }
    /// <summary>The largest knock measured so far, m/s² (tests and tuning).</summary>
    public float EnBuyukSarsinti { get; private set; }

    /// <summary>The condition's band: 0 stable, 1 worsening, 2 critical.</summary>
    public static int Band(float condition) => condition >= StabilSiniri ? 0 : condition >= KritikSiniri ? 1 : 2;
    public static string BandWord(int band) => band == 0 ? Stabil : band == 1 ? Kotulesiyor : Kritik;
    public static Color BandColour(int band) => band == 0 ? StabilRengi : band == 1 ? KotulesiyorRengi : KritikRengi;
    /// <summary>Stars for the condition on arrival: stable three, worsening two, critical one.</summary>
    public static int Stars(float condition) => 3 - Band(condition);

    protected override void Awake()
    {
        for (int i = 0; i < _timeTexts.Length; i++)
            _timeTexts[i] = (i / 60).ToString(CultureInfo.InvariantCulture) + ":" + (i % 60).ToString("00", CultureInfo.InvariantCulture);
        if (Kart != null) Kart.SetActive(false);
    }

    /// <summary>A drive time as the panels show it (m:ss).</summary>
    public string TimeText(float seconds) => _timeTexts[Math.Clamp((int)seconds, 0, _timeTexts.Length - 1)];

    private VehicleController? Vehicle() => (_manager ??= Scene.FindFirst<VehicleManager>())?.ActivePlayerVehicle;

    protected override void Update()
    {
        int stage = Rehber.Asama;
        if (stage != _stage)
        {
            if (stage == 2) OnBoard();
            else if (stage == 3 && _stage == 2) Delivered();
            _stage = stage;
            if (Kart != null && Kart.ActiveSelf != (stage == 2)) Kart.SetActive(stage == 2);
        }
        if (stage is 0 or 1 or 2 && (Yukleme == null || !Yukleme.ActiveInHierarchy)) Sure += Time.DeltaTime;
        if (stage == 2) ShowCondition();

        if (_dispatcherIn >= 0f)
        {
            _dispatcherIn -= Time.DeltaTime;
            if (_dispatcherIn < 0f && _dispatcherLine != null) Sounds.Play(_dispatcherLine);
        }
    }

    protected override void FixedUpdate()
    {
        var v = Vehicle();
        var rb = v?.Rigidbody;
        if (rb == null) { _hasPrev = false; return; }
        var velocity = rb.Velocity;
        float dt = Time.FixedDeltaTime;
        if (_stage != 2 || dt <= 0f) { _prevVelocity = velocity; _hasPrev = true; return; }

        float knock = _hasPrev ? (velocity - _prevVelocity).Length() / dt : 0f;
        _prevVelocity = velocity;
        _hasPrev = true;
        if (knock > EnBuyukSarsinti) EnBuyukSarsinti = knock;

        float loss = ZamanKaybi;
        // The siren clears the way: the road ahead is taken at a steady pace.
        if (Prefs.GetInt(ProfileKeys.SirenSesDurum) != 0 && v!.SpeedKmh > 15f) loss *= SirenIndirimi;
        loss += MathF.Max(0f, knock - SarsintiEsigi) * SarsintiCarpani;
        float before = Durum;
        Durum = MathF.Max(0f, Durum - loss * dt);
        if (Band(Durum) > Band(before)) Sounds.Play("HastaUyari");
    }

    private void OnBoard()
    {
        Durum = 100f;
        _hasPrev = false;
        _shownBand = _shownPercent = -1;
        // The dispatcher answers once the crew's own call is over.
        _dispatcherLine = "MerkezHastaAlindi";
        _dispatcherIn = 1.2f;
    }

    private void ShowCondition()
    {
        int band = Band(Durum);
        int percent = (int)MathF.Ceiling(Durum);
        if (Cubuk != null && percent != _shownPercent) Cubuk.Fill = percent / 100f;
        _shownPercent = percent;
        if (band == _shownBand) return;
        _shownBand = band;
        if (Kelime != null) { Kelime.Text = BandWord(band); Kelime.Color = BandColour(band); }
        if (Cubuk != null) Cubuk.Color = BandColour(band);
    }

    private void Delivered()
    {
        Yildiz = Stars(Durum);
        int band = Band(Durum);
        for (int i = 0; i < Yildizlar.Length; i++) Yildizlar[i].IconColor = i < Yildiz ? UiPaletteGold : StarOff;
        if (SureEtiketi != null) SureEtiketi.Text = "Süre: " + TimeText(Sure);
        if (DurumEtiketi != null) { DurumEtiketi.Text = "Hasta: " + BandWord(band); DurumEtiketi.Color = BandColour(band); }

        bool record = false;
        int mission = Rehber.EtkinGorev;
        if (mission >= 0 && mission < Kodlar.Length)
        {
            int code = Kodlar[mission];
            var starsKey = ProfileKeys.GorevEnIyiYildiz(code);
            var timeKey = ProfileKeys.GorevEnIyiSure(code);
            int tenths = Math.Max(1, (int)MathF.Round(Sure * 10f));
            int bestStars = Prefs.GetInt(starsKey), bestTime = Prefs.GetInt(timeKey);
            if (Yildiz > bestStars) Prefs.SetInt(starsKey, Yildiz);
            if (bestTime <= 0 || tenths < bestTime) { Prefs.SetInt(timeKey, tenths); record = bestTime > 0; }
        }
        if (RekorEtiketi != null && RekorEtiketi.Object.ActiveSelf != record) RekorEtiketi.Object.SetActive(record);
        _dispatcherLine = "MerkezTeslimAlindi";
        _dispatcherIn = 3.4f;
    }

    private static readonly Color UiPaletteGold = Color.Hex("#FFC93C");
}
