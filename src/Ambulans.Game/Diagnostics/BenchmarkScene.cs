using System.Collections;
using System.Globalization;
using System.Text;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Diagnostics;

/// <summary>
/// Measures the frame rate scene by scene and quality level by quality level, writes one text file per
/// scene and one screenshot per measurement, then quits. Survives the scene loads it causes.
/// </summary>
public sealed class BenchmarkScene : Component
{
    public List<string> sceneToBenchmark = new();
    public string textToWriteAtFirstLine = "";
    public int secondsBeforeStart = 3;
    public int secondsForBenchmark = 5;

    public int sc;
    public string pather = "";
    public string fileName = "";
    public string textToWrite = "";
    public float timeToLoad;
    public float fps;
    public float sumfps, minfps = 1000f, maxfps;
    public int fCount;
    public float timeToEnd;
    public SceneLoadOperation? async;
    private Routine? _nested;
    private string[] _levelNames = Array.Empty<string>();
    private int _level;

    /// <summary>Called with each finished measurement (scene, level name, min, max, frames, average).</summary>
    public Action<string, string, float, float, int, float>? MeasurementDone;

    /// <summary>Called once, with the reason, when a result file or screenshot cannot be written; the run then quits.</summary>
    public Action<string>? WriteFailed;

    /// <summary>The quality level being measured.</summary>
    public int CurrentLevel => _level;
    /// <summary>How many quality levels each scene is measured at (known once the run has begun).</summary>
    public int LevelCount => _levelNames.Length;
    /// <summary>The name of the level being measured, or empty before the run begins.</summary>
    public string CurrentLevelName => _level >= 0 && _level < _levelNames.Length ? _levelNames[_level] : "";
    /// <summary>The scene being measured, or empty once every scene is done.</summary>
    public string CurrentScene => sc >= 0 && sc < sceneToBenchmark.Count ? sceneToBenchmark[sc] : "";

    /// <summary>
    /// The level of the row in progress, from the level switch before its scene loads to its screenshot;
    /// -1 between rows. Scenes that apply the player's stored graphics level keep this one instead.
    /// </summary>
    public int RowLevel { get; private set; } = -1;

    /// <summary>True while frames are being sampled.</summary>
    public bool Measuring { get; private set; }

    /// <summary>Longest wait, in seconds of real time, for a scene's loading screen to go before measuring anyway.</summary>
    public float LoadingScreenTimeout = 60f;

    /// <summary>The second result file of the current scene: per-level frame-time figures and the machine.</summary>
    public string detailFileName = "";

    // Raw frame times and drawing counts of the row being measured; grown, never shrunk.
    private float[] _frameTimes = new float[1024];
    private long _drawCallSum, _triangleSum;

    protected override void Awake() => Object.SurviveSceneLoads();

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        _levelNames = Quality.Names;
        var startLevel = Quality.CurrentIndex;
        sc = 0;
        while (true)
        {
            if (sc >= sceneToBenchmark.Count)
            {
                // The run leaves the level as it found it (the profile it never writes).
                Quality.SetQualityLevel(startLevel, true);
                App.Quit();
                yield break;
            }
            _nested = StartRoutine(PrepareFile());
            yield return _nested;
            if (App.QuitRequested || _failed) yield break;
            var scene = sceneToBenchmark[sc];
            for (_level = 0; _level < _levelNames.Length; _level++)
            {
                var i = _level;
                RowLevel = i;
                Quality.SetQualityLevel(i, true);
                timeToLoad = Time.GameTime;
                async = Scenes.LoadAsync(scene);
                while (!async.IsDone) yield return null;
                timeToLoad = Time.GameTime - timeToLoad;
                // Whatever the scene's start applied, the row measures its own level.
                if (Quality.CurrentIndex != i) Quality.SetQualityLevel(i, true);
                var culture = CultureInfo.CurrentCulture;
                Append("\r\n" + _levelNames[i].ToUpper(culture) + "\r\nTime to load = " + F(timeToLoad) + "\r\n");
                maxfps = 0f; fCount = 0; sumfps = 0f; minfps = 1000f;
                _drawCallSum = 0; _triangleSum = 0;
                if (secondsBeforeStart <= 0) secondsBeforeStart = 1;
                // The settling time counts from the first frame the player would see: the loading screen
                // gone and a world frame drawn after it.
                var giveUp = Time.RealtimeSinceStartup + LoadingScreenTimeout;
                while (Scene.FindFirst<YuklemeEkraniIsareti>() != null && Time.RealtimeSinceStartup < giveUp) yield return null;
                yield return Wait.EndOfFrame;
                yield return Wait.Seconds(secondsBeforeStart);
                if (Quality.CurrentIndex != i) Quality.SetQualityLevel(i, true);
                timeToEnd = Time.RealtimeSinceStartup + secondsForBenchmark;
                Measuring = true;
                while (timeToEnd > Time.RealtimeSinceStartup)
                {
                    yield return Wait.EndOfFrame;
                    Sample(Time.RealFrameTime);
                    Record(Time.RealFrameTime);
                }
                Measuring = false;
                var average = sumfps / fCount;
                Append("Min FPS : " + F(minfps) + " Max FPS : " + F(maxfps) + "\r\nTotal F : " + fCount.ToString(culture) + "\r\nAverage : " + F(average) + "\r\n");
                AppendDetail(DetailRow(i, _levelNames[i]));
                MeasurementDone?.Invoke(scene, _levelNames[i], minfps, maxfps, fCount, average);
                _nested = StartRoutine(WritePNG(pather + scene + "_0" + i.ToString(culture) + "_" + _levelNames[i] + ".PNG"));
                yield return _nested;
                RowLevel = -1;
                if (_failed) { Quality.SetQualityLevel(startLevel, true); yield break; }
            }
            sc++;
        }
    }

    /// <summary>One frame of the smoothed frame rate.</summary>
    public void Sample(float dt)
    {
        var r = 1f / dt;
        if (fps == 0f) fps = r;
        var t = Mathf.Clamp01(dt / (dt + 0.5f));
        fps += (r - fps) * t;
        sumfps += fps;
        minfps = MathF.Min(minfps, fps);
        maxfps = MathF.Max(maxfps, fps);
        fCount++;
    }

    /// <summary>Prepares the result file of scene <see cref="sc"/>.</summary>
    public IEnumerator PrepareFile()
    {
        var scene = sceneToBenchmark[sc];
        textToWrite = textToWriteAtFirstLine + "\r\n" + "Scene    : " + scene + "\r\n" + "Platform : " + App.PlatformName + "\r\n";
        switch (App.PlatformName)
        {
            case "WindowsPlayer" or "WindowsEditor" or "LinuxPlayer" or "LinuxEditor":
                pather = App.DocumentsFolder.TrimEnd('/', '\\') + "/KivraBench/";
                break;
            case "Android":
                pather = "/sdcard/KivraBench/";
                break;
            default:
                App.Quit();
                yield break;
        }
        // A scene name that would lead outside the output folder is refused.
        if (!IsSafeFileName(scene))
        {
            Log.Warning("Ölçüm sahnesi adı dosya adı olarak kullanılamaz: " + scene);
            App.Quit();
            yield break;
        }
        fileName = pather + scene + ".txt";
        detailFileName = pather + scene + DetailSuffix;
        if (!TryWrite(() =>
        {
            Directory.CreateDirectory(pather);
            if (File.Exists(fileName)) File.Delete(fileName);
            if (File.Exists(detailFileName)) File.Delete(detailFileName);
        })) yield break;
        while (File.Exists(fileName)) yield return null;
        Append(textToWrite);
        AppendDetail(DetailHeader(scene));
    }

    /// <summary>Saves a screenshot of the finished frame as PNG.</summary>
    public IEnumerator WritePNG(string imgFileName)
    {
        if (!TryWrite(() => { if (File.Exists(imgFileName)) File.Delete(imgFileName); })) yield break;
        yield return Wait.EndOfFrame;
        var screen = Screen.Capture.ReadScreen();
        var image = new RgbImage(screen.Width, screen.Height);
        image.CopyFrom(screen, 0, 0, screen.Width, screen.Height, 0, 0);
        TryWrite(() => File.WriteAllBytes(imgFileName, image.EncodePng()));
    }

    /// <summary>True for a name that stays a plain file name inside the output folder.</summary>
    public static bool IsSafeFileName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..") return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\') || name.Contains(':')) return false;
        return !name.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>The second file's name after the scene name: it sits beside the scene's result file.</summary>
    public const string DetailSuffix = "_ayrinti.txt";

    /// <summary>The columns of the second file's table, tab-separated.</summary>
    public const string DetailColumns = "Level\tName\tFrames\tMedian ms\tP95 ms\tP99 ms\tWorst ms\tDraw calls\tTriangles";

    private string DetailHeader(string scene)
    {
        var inv = CultureInfo.InvariantCulture;
        return textToWriteAtFirstLine + "\r\n"
            + "Scene    : " + scene + "\r\n"
            + "Platform : " + App.PlatformName + "\r\n"
            + "CPU      : " + (App.ProcessorName.Length > 0 ? App.ProcessorName : "?") + "\r\n"
            + "Cores    : " + App.ProcessorCount.ToString(inv) + "\r\n"
            + "Renderer : " + (Screen.GraphicsRenderer.Length > 0 ? Screen.GraphicsRenderer : "?") + "\r\n"
            + "Screen   : " + Screen.Width.ToString(inv) + "x" + Screen.Height.ToString(inv) + "\r\n"
            + "\r\n"
            + DetailColumns + "\r\n";
    }

    private void Record(float dt)
    {
        if (fCount > _frameTimes.Length) Array.Resize(ref _frameTimes, _frameTimes.Length * 2);
        _frameTimes[fCount - 1] = dt;
        _drawCallSum += Screen.DrawCalls;
        _triangleSum += Screen.Triangles;
    }

    // One row of the table: frame times in milliseconds (nearest-rank percentiles of the raw, not the
    // smoothed, frame times) and the mean draw calls and triangles per frame.
    private string DetailRow(int level, string name)
    {
        var inv = CultureInfo.InvariantCulture;
        int n = fCount;
        var sorted = new float[n];
        Array.Copy(_frameTimes, sorted, n);
        Array.Sort(sorted);
        string Ms(float q) => n == 0 ? "-" : (Percentile(sorted, q) * 1000f).ToString("0.00", inv);
        var calls = n == 0 ? 0 : _drawCallSum / n;
        var tris = n == 0 ? 0 : _triangleSum / n;
        return level.ToString(inv) + "\t" + name + "\t" + n.ToString(inv) + "\t" + Ms(0.5f) + "\t" + Ms(0.95f) + "\t" + Ms(0.99f) + "\t" + Ms(1f)
            + "\t" + calls.ToString(inv) + "\t" + tris.ToString(inv) + "\r\n";
    }

    /// <summary>The nearest-rank percentile <paramref name="q"/> (0 to 1) of sorted values: the smallest value with at least that share of the values at or below it.</summary>
    public static float Percentile(ReadOnlySpan<float> sorted, float q)
    {
        if (sorted.Length == 0) return float.NaN;
        var rank = (int)MathF.Ceiling(q * sorted.Length - 1e-4f);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private void AppendDetail(string text) => TryWrite(() => File.AppendAllText(detailFileName, text, new UTF8Encoding(false)));

    private void Append(string text)
    {
        textToWrite = text;
        TryWrite(() => File.AppendAllText(fileName, text, new UTF8Encoding(false)));
    }

    private bool _failed;

    // A results folder that cannot be written (read-only, full, a file in the way) ends the run with one
    // warning instead of an exception per routine and a window left open.
    private bool TryWrite(Action write)
    {
        if (_failed) return false;
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            var why = $"Ölçüm sonuçları yazılamıyor: {pather} ({e.Message})";
            Log.Warning(why);
            WriteFailed?.Invoke(why);
            App.Quit();
            return false;
        }
    }

    // Floats in their short default form: up to seven significant digits, the device's culture.
    private static string F(float v) => v.ToString("G7", CultureInfo.CurrentCulture);
}
