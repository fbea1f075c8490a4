using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>
/// The measured drive behind "Otomatik seç": asked for from the graphics settings, the city opens with
/// this running. Behind a progress card the benchmark driver drives while each of the three graphics
/// settings is measured for a few seconds as the city would show it; the pick is stored as the
/// suggestion and as the graphics setting (the key the settings page writes), and the menu comes back.
/// Nothing runs unless the player asked: the request is a profile flag, cleared as soon as it is seen.
/// </summary>
public sealed class OtomatikKalite : Component
{
    public SceneObject Kart = null!;
    public Image Cubuk = null!;
    public Label Metin = null!;
    /// <summary>The city's loading screen: the drive starts once it has gone.</summary>
    public SceneObject? Yukleme;
    public Camera? Kamera;
    public float Yerlesme = 1f, Olcum = 6f;

    /// <summary>The city's quality level and view distance for each graphics setting (1, 2, 3).</summary>
    public static readonly (int Level, float Far)[] Settings = { (0, 120f), (3, 300f), (5, 500f) };
    public static readonly string[] Names = { "Düşük", "Orta", "Yüksek" };
    // Made once: the card's line changes while frames are measured, and must not make garbage then.
    private static readonly string[] Measuring = { "Düşük ölçülüyor…", "Orta ölçülüyor…", "Yüksek ölçülüyor…" };

    private readonly float[][] _frames = { new float[2400], new float[2400], new float[2400] };
    private readonly int[] _counts = new int[3];
    private int _setting = -1;
    private float _clock;
    private bool _running;

    /// <summary>Whether the measured drive is on.</summary>
    public bool Calisiyor => _running;

    protected override void Start()
    {
        if (Prefs.GetInt(ProfileKeys.OtomatikKaliteIstegi) != 1) { Kart.SetActive(false); Enabled = false; return; }
        Prefs.SetInt(ProfileKeys.OtomatikKaliteIstegi, 0);
        _running = true;
        Kart.SetActive(true);
        Object.AddComponent(new Ambulans.Game.Autopilot.BenchmarkAutopilot());
        Show(0f, "Şehir hazırlanıyor…");
    }

    protected override void Update()
    {
        if (!_running) return;
        if (Yukleme != null && Yukleme.ActiveInHierarchy) return;
        float dt = Time.UnscaledDeltaTime;
        if (_setting < 0) { Begin(0); return; }
        _clock += dt;
        if (_clock > Yerlesme)
        {
            int i = _counts[_setting];
            if (i < _frames[_setting].Length) { _frames[_setting][i] = dt * 1000f; _counts[_setting] = i + 1; }
        }
        float perSetting = Yerlesme + Olcum;
        Show((_setting + MathF.Min(1f, _clock / perSetting)) / Settings.Length, Measuring[_setting]);
        if (_clock < perSetting) return;
        if (_setting + 1 < Settings.Length) { Begin(_setting + 1); return; }
        Finish();
    }

    private void Begin(int setting)
    {
        _setting = setting;
        _clock = 0f;
        Quality.SetQualityLevel(Settings[setting].Level, true);
        if (Kamera != null) Kamera.FarClip = Settings[setting].Far;
    }

    private void Finish()
    {
        _running = false;
        var measured = new float[Settings.Length][];
        for (int i = 0; i < measured.Length; i++) measured[i] = _frames[i].AsSpan(0, _counts[i]).ToArray();
        int pick = KaliteSecici.Sec(measured);
        for (int i = 0; i < measured.Length; i++)
        {
            var (median, p99) = KaliteSecici.Stats(measured[i]);
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Otomatik kalite: {Names[i]} ortanca {median:0.0} ms, p99 {p99:0.0} ms"));
        }
        Prefs.SetInt(ProfileKeys.OnerilenGrafik, pick + 1);
        Prefs.SetInt(ProfileKeys.Grafik, pick + 1);
        Show(1f, "Önerilen: " + Names[pick]);
        Scenes.Load(SceneNames.AnaMenu);
    }

    private void Show(float progress, string text)
    {
        Cubuk.Fill = Math.Clamp(progress, 0f, 1f);
        if (!ReferenceEquals(Metin.Text, text)) Metin.Text = text;
    }

    /// <summary>The progress card over the city, and the component.</summary>
    public static OtomatikKalite Build(SceneBuilder b, SceneObject? loading, Camera? camera)
    {
        var canvas = UiKit.Canvas(b, "OtomatikKaliteTuvali", 35, modal: true);
        var card = UiKit.Panel(b, canvas, "OtomatikKaliteKarti", UiPlace.Center(620, 200, 0, 0));
        UiKit.Label(b, card, "Baslik", "Grafik kalitesi seçiliyor", UiPlace.TopBand(44, 20, 30, 30), 28, bold: true);
        var text = UiKit.Label(b, card, "Metin", "", UiPlace.TopBand(30, 72, 30, 30), 20, color: UiPalette.TextDim);
        var track = UiKit.Element(b, card, "Ray", UiPlace.TopBand(18, 122, 40, 40));
        track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 9f, RaycastTarget = false });
        var fill = UiKit.Element(b, track, "Dolgu", UiPlace.Fill());
        var bar = fill.AddComponent(new Image { Color = UiPalette.Check, CornerRadius = 9f, RaycastTarget = false, Fill = 0f });
        UiKit.Label(b, card, "Not", "Her ayar birkaç saniye ölçülür; bitince ana menüye dönülür.", UiPlace.TopBand(24, 152, 30, 30), 16, color: UiPalette.TextDim);
        return canvas.AddComponent(new OtomatikKalite { Kart = canvas, Cubuk = bar, Metin = text, Yukleme = loading, Kamera = camera });
    }
}
