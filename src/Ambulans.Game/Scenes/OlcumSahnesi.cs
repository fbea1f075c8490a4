using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Scenes;

/// <summary>What a benchmark run measures and for how long.</summary>
public sealed class BenchmarkSettings
{
    /// <summary>The driving scenes, in order; names not registered in the engine are skipped.</summary>
    public List<string> Scenes { get; set; } = new() { "SehirSahnesi", "StuntMap1", "StuntMap2", "StuntMap3", "StuntMap4", "StuntMap5" };
    public int SettleSeconds { get; set; } = 3;
    public int MeasureSeconds { get; set; } = 5;
    /// <summary>Called after each measurement with a one-line summary.</summary>
    public Action<string>? Summary { get; set; }
    /// <summary>Why the results could not be written, once the run has given up on it; null while all is well.</summary>
    public string? Failure { get; set; }
}

/// <summary>The bootstrap scene of a benchmark run: holds the runner, which then loads each measured scene.</summary>
public sealed class OlcumSahnesi : ISceneDefinition
{
    public const string SceneName = "Benchmark";
    private readonly BenchmarkSettings _settings;

    public OlcumSahnesi() : this(new BenchmarkSettings()) { }
    public OlcumSahnesi(BenchmarkSettings settings) => _settings = settings;

    public string Name => SceneName;

    public void Build(SceneBuilder b)
    {
        var e = b.Engine;
        // A measured menu should look as players see it, not wait behind the first-launch consent
        // dialog. The run's profile is cut off from the disk first, so the acceptance stays in memory
        // and the player is still asked on their next launch.
        e.Prefs.Isolate();
        if (e.Prefs.GetInt(ProfileKeys.policy) != 1) e.Prefs.SetInt(ProfileKeys.policy, 1);
        var scenes = new List<string>();
        foreach (var s in _settings.Scenes) if (s != SceneName && e.Scenes.IsRegistered(s)) scenes.Add(s);
        var first = string.Create(CultureInfo.InvariantCulture,
            $"Ambulans {e.App.Version} — {e.Screen.Width}x{e.Screen.Height} — {e.Quality.Levels.Count} kalite seviyesi ({string.Join(", ", e.Quality.Names)})");
        var runner = new BenchmarkScene
        {
            sceneToBenchmark = scenes,
            textToWriteAtFirstLine = first,
            secondsBeforeStart = _settings.SettleSeconds,
            secondsForBenchmark = _settings.MeasureSeconds,
        };
        var summary = _settings.Summary;
        runner.MeasurementDone = (scene, level, min, max, frames, avg) =>
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"benchmark {scene} [{level}] avg {avg:0.0} fps, min {min:0.0}, max {max:0.0}, {frames} frames");
            e.Log.Info(line);
            summary?.Invoke(line);
        };
        var settings = _settings;
        runner.WriteFailed = why => settings.Failure = why;
        var runnerObj = b.Object("BenchmarkRunner");
        runnerObj.AddComponent(runner);
        runnerObj.AddComponent(new BenchmarkAutopilot());
        var overlay = OlcumIlerlemesi.Build(b, runnerObj, runner);
        runner.MeasurementDone += (_, _, _, _, _, _) => overlay.StepAsideForScreenshot();
        // A plain camera so the bootstrap frame isn't black garbage in a window.
        b.Object("Kamera").AddComponent(new Camera());
    }
}
