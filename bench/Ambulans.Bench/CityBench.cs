using System.Diagnostics;
using System.Globalization;
using Ambulans.Backend.Raylib;
using Ambulans.Engine;
using Ambulans.Game;

namespace Ambulans.Bench;

/// <summary>
/// The city "SehirSahnesi" while the autopilot drives a mission (the same seed, so the same call and
/// route each row): window frames per second at 1280×720 at each quality level the city uses (stored
/// graphics 1, 2, 3 → levels 0, 3, 5), then the game's own work per frame without drawing (engine,
/// components, physics) and the managed bytes a steady frame allocates.
/// <c>LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ambulans.Bench -- city [seconds]</c>;
/// <c>city --headless</c> skips the window rows.
/// </summary>
public sealed class CityBench : IBenchmark
{
    public string Name => "city";
    public string Description => "city fps at quality 0/3/5 while driving, game work per frame without drawing, bytes/frame";

    private const int Seed = 2;
    // "--scenery 0" hides the eight scenery groups (what the settings' switches save).
    private static int _scenery = 1;
    private static readonly List<string> _off = new();

    public int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 8f;
        bool headlessOnly = Array.IndexOf(args, "--headless") >= 0;
        int sc = Array.IndexOf(args, "--scenery");
        if (sc >= 0 && sc + 1 < args.Length) _scenery = args[sc + 1] == "0" ? 0 : 1;
        // "--off NAME" hides an object of the scene for the rows (finding what costs what).
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--off") _off.Add(args[i + 1]);
        Console.WriteLine($"city benchmark: seed {Seed}, scenery {(_scenery == 1 ? "shown" : "hidden")}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, physics threads 1, {seconds.ToString(CultureInfo.InvariantCulture)} s of game time a row (60 steps a second) after 4.5 s of loading screen and 3 s of driving; load average {LoadAverage()}");
        if (!headlessOnly)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.Error.WriteLine("city: no DISPLAY; run under xvfb-run -a -s \"-screen 0 1280x720x24\" (or pass --headless)");
                return 2;
            }
            Console.WriteLine($"{"Grafik",-7} {"level",-12} {"far",5} {"fps",7} {"ms/frame",9} {"p95 ms",7} {"draws",6} {"drawn",6} {"bytes/frame",12}  split (update / draw / present)");
            // "--only G" measures one stored graphics value (A/B comparisons on a busy machine).
            int only = Array.IndexOf(args, "--only");
            var rows = only >= 0 && only + 1 < args.Length ? new[] { int.Parse(args[only + 1], CultureInfo.InvariantCulture) } : new[] { 1, 2, 3 };
            foreach (var grafik in rows) Window(grafik, seconds);
        }
        if (Array.IndexOf(args, "--only") < 0) Headless(seconds);
        return 0;
    }

    private static Dictionary<string, int> Profile(int grafik)
    {
        var p = new Dictionary<string, int> { ["ilkacilis"] = 1, ["GorevSistemi"] = 1, ["DahiliPara"] = 1000, ["Grafik"] = grafik, ["ArabaSatinSecildimi"] = 1 };
        foreach (var k in new[] { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" }) p[k] = _scenery;
        return p;
    }

    private static void Window(int grafik, float seconds)
    {
        IReadOnlyList<QualityLevel>? levels = null;
        if (Environment.GetEnvironmentVariable("CITYBENCH_VERTEXLIT") == "1")
        {
            var l = QualitySettings.DefaultLevels.ToList();
            l[3] = l[3] with { PixelLighting = false };
            levels = l;
        }
        using var engine = new Ambulans.Engine.Engine(new EngineOptions { Seed = Seed, PhysicsThreads = 1, Profile = Profile(grafik), QualityLevels = levels });
        GameSetup.Register(engine);
        engine.Scenes.LoadImmediately("SehirSahnesi");
        using var backend = new RaylibBackend(engine, new WindowOptions { Width = 1280, Height = 720 });
        engine.App.VSync = false;
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Past the loading screen on a fixed step (so every level starts the drive at the same moment), then the autopilot takes the wheel.
        for (int i = 0; i < 270; i++) { last = Frame(engine, backend, clock, last, fixedStep: true); }
        engine.Scene.FindFirst<OtomatikSurus>()!.HedefeSur();
        foreach (var off in _off)
        {
            var o = engine.Scene.FindIncludingInactive(off);
            if (o != null) o.SetActive(false);
        }
        var warm = clock.Elapsed.TotalSeconds;
        // The drive advances 1/60 s of game time a frame whatever the frame costs, so every row draws the
        // same views of the same route and the levels compare like for like.
        for (int i = 0; i < 180; i++) last = Frame(engine, backend, clock, last, fixedStep: true);

        var times = new List<double>(4096);
        TUpdate = TRender = TPresent = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double t0 = clock.Elapsed.TotalSeconds;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            double a = clock.Elapsed.TotalSeconds;
            last = Frame(engine, backend, clock, last, fixedStep: true);
            times.Add(clock.Elapsed.TotalSeconds - a);
        }
        double elapsed = clock.Elapsed.TotalSeconds - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int n = times.Count;
        times.Sort();
        var cam = engine.Scene.FindIncludingInactive("OyuncuKamerasi")!.GetComponent<Camera>()!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{grafik,-7} {engine.Quality.CurrentIndex + " " + engine.Quality.Current.Name,-12} {cam.FarClip,5:F0} {n / elapsed,7:F1} {elapsed * 1000 / n,9:F2} {times[(int)(n * 0.95)] * 1000,7:F1} {backend.DrawCalls,6} {backend.DrawnRenderers,6} {bytes / (double)n,12:F1}  {TUpdate * 1000 / n:F2} / {TRender * 1000 / n:F2} / {TPresent * 1000 / n:F2}"));
    }

    private static double TUpdate, TRender, TPresent;

    // Other work on the machine moves software-GL figures a lot: say how busy it was.
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    private static double Frame(Ambulans.Engine.Engine engine, RaylibBackend backend, Stopwatch clock, double last, bool fixedStep)
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = fixedStep ? 1f / 60f : (float)(now - last);
        backend.BeginFrame(engine);
        engine.BeginFrame(dt, backend.Input);
        double a = clock.Elapsed.TotalSeconds;
        backend.Render(engine);
        double b = clock.Elapsed.TotalSeconds;
        engine.EndFrame();
        backend.EndFrame(engine);
        double c = clock.Elapsed.TotalSeconds;
        TUpdate += a - now; TRender += b - a; TPresent += c - b;
        return now;
    }

    /// <summary>The game's own frame without drawing: the same drive on the headless host, timed per frame.</summary>
    private static void Headless(float seconds)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = Seed, PhysicsThreads = 1, Profile = Profile(2) }, register: GameSetup.Register);
        var build = Stopwatch.StartNew();
        host.Start("SehirSahnesi");
        var buildMs = build.Elapsed.TotalMilliseconds;
        host.RunSeconds(4.5f);
        host.Scene.FindFirst<OtomatikSurus>()!.HedefeSur();
        host.RunSeconds(3f);
        // Steady state: the mission drive, 60 frames a second of game time.
        int frames = (int)(seconds * 60);
        var minimap = host.Scene.FindFirst<HaritaGostergesi>()!;
        int mapDraws0 = minimap.CizimSayisi;
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long fb = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (GC.GetAllocatedBytesForCurrentThread() != fb) allocating++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;
        // The slowest frames by when they came: a hitch that repeats at one place of the drive is the game's.
        var slowest = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(5).Select(i => string.Create(CultureInfo.InvariantCulture, $"{times[i]:F1} ms at {i / 60f:F1} s"));
        Console.WriteLine("  slowest game frames: " + string.Join(", ", slowest));
        Array.Sort(times);
        double mean = times.Average();
        var v = host.Scene.FindFirst<Ambulans.Game.Vehicles.VehicleManager>()!.ActivePlayerVehicle!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: scene build {buildMs:F0} ms; {frames} frames of driving ({v.SpeedKmh:F0} km/h at the end): game work {mean:F3} ms/frame mean, {times[frames / 2]:F3} median, {times[(int)(frames * 0.95)]:F3} p95, {times[(int)(frames * 0.99)]:F3} p99, {times[frames - 1]:F3} worst; {bytes / (double)frames:F1} managed bytes/frame ({allocating} of {frames} frames allocated anything), {gcs} gen-0 collections"));
        Console.WriteLine($"  objects {host.Scene.ObjectCount}, colliders {host.Engine.Physics.ColliderCount}, triggers {host.Engine.Physics.TriggerCount}; minimap redrawn on {minimap.CizimSayisi - mapDraws0} of {frames} frames");
    }
}
