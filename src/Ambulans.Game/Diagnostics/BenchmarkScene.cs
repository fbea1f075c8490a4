using System.Collections;
using System.Globalization;
using System.Text;
using Ambulans.Engine;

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

    protected override void Awake() => Object.SurviveSceneLoads();

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        _levelNames = Quality.Names;
        sc = 0;
        while (true)
        {
            if (sc >= sceneToBenchmark.Count) { App.Quit(); yield break; }
            _nested = StartRoutine(PrepareFile());
            yield return _nested;
            if (App.QuitRequested || _failed) yield break;
            var scene = sceneToBenchmark[sc];
            for (_level = 0; _level < _levelNames.Length; _level++)
            {
                var i = _level;
                Quality.SetQualityLevel(i, true);
                timeToLoad = Time.GameTime;
                async = Scenes.LoadAsync(scene);
                while (!async.IsDone) yield return null;
                timeToLoad = Time.GameTime - timeToLoad;
                var culture = CultureInfo.CurrentCulture;
                Append("\r\n" + _levelNames[i].ToUpper(culture) + "\r\nTime to load = " + F(timeToLoad) + "\r\n");
                maxfps = 0f; fCount = 0; sumfps = 0f; minfps = 1000f;
                if (secondsBeforeStart <= 0) secondsBeforeStart = 1;
                yield return Wait.Seconds(secondsBeforeStart);
                timeToEnd = Time.RealtimeSinceStartup + secondsForBenchmark;
                while (timeToEnd > Time.RealtimeSinceStartup)
                {
                    yield return Wait.EndOfFrame;
                    Sample(Time.RealFrameTime);
                }
                var average = sumfps / fCount;
                Append("Min FPS : " + F(minfps) + " Max FPS : " + F(maxfps) + "\r\nTotal F : " + fCount.ToString(culture) + "\r\nAverage : " + F(average) + "\r\n");
                MeasurementDone?.Invoke(scene, _levelNames[i], minfps, maxfps, fCount, average);
                _nested = StartRoutine(WritePNG(pather + scene + "_0" + i.ToString(culture) + "_" + _levelNames[i] + ".PNG"));
                yield return _nested;
                if (_failed) yield break;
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
        if (!TryWrite(() =>
        {
            Directory.CreateDirectory(pather);
            if (File.Exists(fileName)) File.Delete(fileName);
        })) yield break;
        while (File.Exists(fileName)) yield return null;
        Append(textToWrite);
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
