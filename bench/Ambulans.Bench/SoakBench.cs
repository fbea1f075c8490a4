/*
 * Loads three scenes in turn in one window and reports whether memory grows as they come and go.
 * Run parses its arguments, builds the engine, loads the first scene and only then creates the
 * backend that draws it. Each pass of the main loop loads the next scene and steps engine and
 * backend together for a fixed number of frames. When a cycle of scenes is complete, it collects
 * garbage, reads memory and GPU counts, and updates the figures for the closing line. The two
 * helpers at the end read Linux's /proc.
 */
using System.Globalization;
using Ambulans.Backend.Raylib;
using Ambulans.Engine;
using Ambulans.Game;

namespace Ambulans.Bench;

/// <summary>
/// Scene switches in a window, over and over: the main menu, a stunt track and the city in turn, each
/// shown for a few frames, with the process's resident memory, the managed heap and the GPU objects
/// (meshes, texture cameras' targets) sampled after every round. Memory should stay flat after the
/// first round: whatever a scene made on the GPU goes with it.
/// <c>LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ambulans.Bench -- soak [switches] [--frames N]</c>.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";
    public string Description => "150 menu / stunt track / city switches in a window: resident memory and GPU objects per round (should stay flat)";

    private static readonly string[] Scenes = ["AnaMenu", "StuntMap1", "SehirSahnesi"];

    public int Run(string[] args)
    {
        // A first argument that is not a number leaves the default, so "--frames 10" alone still
        // runs 150 switches.
        int switches = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 150;
        int fa = Array.IndexOf(args, "--frames");
        int frames = fa >= 0 && fa + 1 < args.Length ? int.Parse(args[fa + 1], CultureInfo.InvariantCulture) : 45;
        // Unset and empty both count as no display, and the run ends with code 2 before any engine
        // or window exists.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("soak: no DISPLAY; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        var profile = new Dictionary<string, int> { ["ilkacilis"] = 1, ["policy"] = 1, ["kontrol"] = 1, ["DahiliPara"] = 9000, ["ArabaSatinSecildimi"] = 1 };
        foreach (var k in new[] { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" }) profile[k] = 1;
        using var engine = new Ambulans.Engine.Engine(new EngineOptions { Seed = 1, PhysicsThreads = 1, Profile = profile });
        engine.App.VSync = false;
        engine.App.TargetFrameRate = -1;
        GameSetup.Register(engine);
        engine.Scenes.LoadImmediately(Scenes[0]);
        // Declared after the engine, so it is disposed before it.
        using var backend = new RaylibBackend(engine, new WindowOptions { Width = 1280, Height = 720 });
        Console.WriteLine($"soak benchmark: {switches} switches ({string.Join(" → ", Scenes)}), {frames} frames each, 1280x720, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, load {LoadAverage()}");
        Console.WriteLine("Samples after a full collection (so what nothing holds is gone before memory is read).");
        Console.WriteLine($"{"round",5} {"switches",8} {"rss MB",8} {"managed MB",10} {"gpu meshes",10} {"gpu targets",11} {"s",6}");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double first = 0, peak = 0, last = 0;
        int round = 0;
        for (int s = 1; s <= switches; s++)
        {
            // Scene 0 is already loaded and s starts at 1, so the order is 1, 2, 0, and a full
            // round ends back on scene 0.
            engine.Scenes.LoadImmediately(Scenes[s % Scenes.Length]);
            for (int f = 0; f < frames; f++)
            {
                backend.BeginFrame(engine);
                // The step is fixed, so 45 frames simulate 0.75 s however long they take to draw.
                engine.BeginFrame(1f / 60f, backend.Input);
                backend.Render(engine);
                engine.EndFrame();
                backend.EndFrame(engine);
            }
            // Sampling at multiples of three compares rounds on the same scene. The last switch is
            // sampled too, even mid-round: 100 switches give 33 full rounds and a 34th sample on
            // scene 1.
            if (s % Scenes.Length != 0 && s != switches) continue;
            round++;
            // The first collection queues unreachable objects that have finalizers, the wait lets
            // those run, and the second collection frees what they kept alive.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            double rss = ResidentMegabytes();
            var (meshes, targets) = backend.GpuObjects;
            // Round 1 is the baseline and stays out of the peak, so first-load costs do not count
            // as growth.
            if (round == 1) first = rss;
            else peak = Math.Max(peak, rss);
            last = rss;
            if (round <= 3 || round % 5 == 0 || s == switches)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{round,5} {s,8} {rss,8:F0} {GC.GetTotalMemory(false) / 1048576.0,10:F1} {meshes,10} {targets,11} {clock.Elapsed.TotalSeconds,6:F0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rss after round 1 {first:F0} MB, highest after it {peak:F0} MB, last {last:F0} MB: {peak - first:+0;-0} MB over {round - 1} rounds"));
        return 0;
    }

    private static double ResidentMegabytes()
    {
        // The kernel gives this value in kB, so 524288 reads as 512 MB. The tab after the label
        // stays with it when splitting on spaces, which leaves the number at index 1. Without such
        // a line the result is 0.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
