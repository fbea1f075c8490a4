using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Diagnostics;

/// <summary>
/// The strip over a benchmark run: the scene and quality level being measured, a progress bar and the
/// time left. Escape cancels the run and goes back to the main menu with the player's profile and
/// quality level as they were. The strip steps aside for the frames the runner photographs, so the
/// screenshots show the scene alone. It reads the runner's state; it never steers the measuring.
/// </summary>
public sealed class OlcumIlerlemesi : Component
{
    /// <summary>A scene load on top of the settling and measuring, in seconds (an estimate for the time left).</summary>
    public const float LoadAllowance = 1.5f;
    public const int SortOrder = 940;

    public BenchmarkScene Runner = null!;
    public SceneObject Strip = null!;
    public Label SahneMetni = null!, SeviyeMetni = null!, KalanMetni = null!;
    public Image Cubuk = null!;
    /// <summary>The quality level the player had before the run; a cancel puts it back.</summary>
    public int QualityBefore = -1;

    /// <summary>The time-left texts by whole seconds, made before the run so the measured frames allocate nothing.</summary>
    public string[] KalanMetinleri = Array.Empty<string>();

    private int _step = -1, _shownSeconds = -1;
    private float _stepStartedAt, _runStartedAt = -1f;
    private long _hiddenUntil = -1;

    /// <summary>Share of the whole run done, 0..1.</summary>
    public float Progress { get; private set; }
    /// <summary>Estimated real seconds until the run ends.</summary>
    public float SecondsLeft { get; private set; }
    public bool Cancelled { get; private set; }

    /// <summary>The measurements of the whole run (scenes × levels).</summary>
    public int TotalSteps => Math.Max(1, Runner.sceneToBenchmark.Count * Math.Max(1, Runner.LevelCount));
    /// <summary>Measurements finished or under way before the current one.</summary>
    public int StepIndex => Runner.sc * Math.Max(1, Runner.LevelCount) + Runner.CurrentLevel;

    /// <summary>One measurement's nominal length: load, settle and measure.</summary>
    public float NominalStepSeconds => Math.Max(1, Runner.secondsBeforeStart) + Runner.secondsForBenchmark + LoadAllowance;

    /// <summary>Hides the strip for the next frames: the runner photographs the finished frame after a measurement.</summary>
    public void StepAsideForScreenshot() => _hiddenUntil = Time.FrameCount + 2;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Cancel();
    }

    /// <summary>Stops the run and goes back to the menu; nothing the run wrote into the profile is kept.</summary>
    public void Cancel()
    {
        if (Cancelled) return;
        Cancelled = true;
        Log.Info("Performans ölçümü iptal edildi");
        Prefs.EndIsolation();
        if (QualityBefore >= 0 && QualityBefore < Quality.Levels.Count) Quality.SetQualityLevel(QualityBefore, true);
        Time.TimeScale = 1f;
        // Stopped now: its routine must not ask for the next scene later in this frame.
        Runner.StopAllRoutines();
        Runner.Object.Destroy();
        Scenes.Load(SceneNames.AnaMenu);
    }

    protected override void LateUpdate()
    {
        var now = Time.RealtimeSinceStartup;
        if (_runStartedAt < 0f) _runStartedAt = now;
        var show = Time.FrameCount > _hiddenUntil && !Cancelled;
        if (Strip.ActiveSelf != show) Strip.SetActive(show);
        if (Runner.LevelCount == 0) return;

        var step = Math.Min(StepIndex, TotalSteps - 1);
        if (step != _step)
        {
            _step = step;
            _stepStartedAt = now;
            var culture = CultureInfo.InvariantCulture;
            var scenes = Runner.sceneToBenchmark.Count;
            SahneMetni.Text = "Sahne: " + Runner.CurrentScene + "  (" + (Runner.sc + 1).ToString(culture) + " / " + scenes.ToString(culture) + ")";
            SeviyeMetni.Text = "Kalite: " + Runner.CurrentLevelName + "  (" + (Runner.CurrentLevel + 1).ToString(culture) + " / " + Runner.LevelCount.ToString(culture) + ")";
        }

        // Within a measurement: the settling and loading share grows with time, the measuring share with
        // the runner's own end time once it is known.
        var nominal = NominalStepSeconds;
        var inStep = Runner.timeToEnd > now && Runner.timeToEnd - now <= Runner.secondsForBenchmark + 0.001f
            ? 1f - (Runner.timeToEnd - now) / nominal
            : MathF.Min((now - _stepStartedAt) / nominal, (nominal - Runner.secondsForBenchmark) / nominal);
        Progress = Mathf.Clamp01((step + Mathf.Clamp01(inStep)) / TotalSteps);
        // Once a few measurements are done their real pace is the better guide.
        var perStep = step >= 2 ? (now - _runStartedAt) / (step + Mathf.Clamp01(inStep)) : nominal;
        SecondsLeft = MathF.Max(0f, (TotalSteps - step - Mathf.Clamp01(inStep)) * perStep);
        Cubuk.Fill = Progress;

        var seconds = (int)MathF.Ceiling(SecondsLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        KalanMetni.Text = seconds < KalanMetinleri.Length ? KalanMetinleri[seconds] : KalanText(seconds);
    }

    public static string KalanText(int seconds) => "Kalan süre: " + Clock(seconds) + "   •   Esc: iptal";

    /// <summary>"m:ss".</summary>
    public static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Builds the strip under the runner's object (it survives the runner's scene loads with it).</summary>
    public static OlcumIlerlemesi Build(SceneBuilder b, SceneObject runnerObj, BenchmarkScene runner)
    {
        var canvas = b.Object("OlcumKatmani", runnerObj);
        canvas.AddComponent(new Canvas { SortOrder = SortOrder });
        canvas.AddComponent(new UiRect()).Stretch();
        // Below a top advert banner (50 px) and opaque, so the measured scene's own labels do not show through.
        var strip = UiKit.Panel(b, canvas, "OlcumIlerlemesi", UiPlace.At(0.5f, 0, 700, 150, 0, 62), Color.Hex("#0E1A2EFA"));
        UiKit.Icon(b, strip, "Ikon", UiIcon.Gas, UiPlace.TopLeft(20, 16, 34, 34), UiPalette.TextWarm);
        UiKit.Label(b, strip, "Baslik", "Performans ölçümü", UiPlace.TopLeft(64, 12, 400, 40), 26, bold: true, align: TextAlign.Left);
        var scene = UiKit.Label(b, strip, "Sahne", "", UiPlace.TopBand(28, 54, 24, 24), 20, align: TextAlign.Left);
        var level = UiKit.Label(b, strip, "Seviye", "", UiPlace.TopBand(28, 54, 24, 24), 20, align: TextAlign.Right, color: UiPalette.TextWarm);
        var track = UiKit.Element(b, strip, "Ray", UiPlace.TopBand(16, 92, 24, 24));
        track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 8f, RaycastTarget = false });
        var fillObj = UiKit.Element(b, track, "Dolum", UiPlace.Fill());
        var fill = fillObj.AddComponent(new Image { Color = UiPalette.Primary, CornerRadius = 8f, Fill = 0f, RaycastTarget = false });
        var left = UiKit.Label(b, strip, "Kalan", "", UiPlace.TopBand(26, 114, 24, 24), 18, color: UiPalette.TextDim);
        // Room for a run twice as slow as planned.
        var planned = runner.sceneToBenchmark.Count * Math.Max(1, b.Engine.Quality.Levels.Count)
            * (Math.Max(1, runner.secondsBeforeStart) + runner.secondsForBenchmark + LoadAllowance);
        var texts = new string[Math.Clamp((int)MathF.Ceiling(planned * 2f) + 60, 60, 7200)];
        for (int i = 0; i < texts.Length; i++) texts[i] = KalanText(i);
        return runnerObj.AddComponent(new OlcumIlerlemesi
        {
            KalanMetinleri = texts,
            Runner = runner,
            Strip = strip,
            SahneMetni = scene,
            SeviyeMetni = level,
            KalanMetni = left,
            Cubuk = fill,
            QualityBefore = b.Engine.Quality.CurrentIndex,
        });
    }
}
