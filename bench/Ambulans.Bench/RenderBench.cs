using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ambulans.Backend.Raylib;
using Ambulans.Engine;

namespace Ambulans.Bench;

/// <summary>
/// Frame rate and managed allocation of the window renderer at 1280×720 for an empty window and for
/// 3,000 cubes (instanced, unlit without fog, and lit with fog) at every quality level. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ambulans.Bench -- render [seconds] [--msaa] [--scene NAME] [--set KEY=VALUE]…</c>.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "window renderer fps and bytes/frame: empty, 3000 cubes instanced, lit+fog, per quality level";

    private const int CubeCount = 3000;

    public int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3f;
        bool msaa = Array.IndexOf(args, "--msaa") >= 0;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: no DISPLAY; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        // "--set KEY=VALUE" stores profile values first (scenery switches of a game scene, for one).
        var profile = new Dictionary<string, int>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--set" && args[i + 1].Split('=') is [var key, var value] && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) profile[key] = v;
        using var engine = new Ambulans.Engine.Engine(new EngineOptions { Seed = 1, PhysicsThreads = 1, Profile = profile });
        engine.App.VSync = false;
        engine.App.TargetFrameRate = -1;
        engine.Scenes.Register("BenchEmpty", static _ => { });
        engine.Scenes.Register("BenchCubes", b => Cubes(b, lit: false, unique: false));
        engine.Scenes.Register("BenchCubesLit", b => Cubes(b, lit: true, unique: false));
        engine.Scenes.Register("BenchCubesSeparate", b => Cubes(b, lit: true, unique: true));
        Ambulans.Game.GameSetup.Register(engine);
        engine.Scenes.LoadImmediately("BenchEmpty");
        using var backend = new RaylibBackend(engine, new WindowOptions { Width = 1280, Height = 720, Msaa = msaa });

        Console.WriteLine($"render benchmark: 1280x720, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, {seconds.ToString(CultureInfo.InvariantCulture)} s a row, {CubeCount} cubes, physics threads 1, MSAA {(msaa ? "4x" : "off")}");
        Console.WriteLine($"{"scene",-20} {"level",-10} {"fps",7} {"ms/frame",9} {"draws",6} {"drawn",6} {"bytes/frame",12}");
        var levels = engine.Quality.Levels;
        // "--scene NAME" measures one of the game's scenes instead.
        int sceneArg = Array.IndexOf(args, "--scene");
        string[] scenes = sceneArg >= 0 && sceneArg + 1 < args.Length ? [args[sceneArg + 1]] : ["BenchEmpty", "BenchCubes", "BenchCubesLit"];
        foreach (var scene in scenes)
        {
            engine.Scenes.LoadImmediately(scene);
            for (int level = 0; level < levels.Count; level++) Measure(engine, backend, scene, level, seconds);
        }
        if (sceneArg >= 0) return 0;
        // One row without instancing (a material per cube), to show what instancing saves.
        engine.Scenes.LoadImmediately("BenchCubesSeparate");
        Measure(engine, backend, "BenchCubesSeparate", 3, seconds);
        return 0;
    }

    private static void Measure(Ambulans.Engine.Engine engine, RaylibBackend backend, string scene, int level, float seconds)
    {
        engine.Quality.SetQualityLevel(level, true);
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Warm up: uploads, shader state, JIT.
        while (clock.Elapsed.TotalSeconds < 0.7) last = Frame(engine, backend, clock, last);
        int frames = 0;
        TUpdate = TRender = TPresent = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double t0 = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds - t0 < seconds) { last = Frame(engine, backend, clock, last); frames++; }
        double elapsed = clock.Elapsed.TotalSeconds - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var name = engine.Quality.Levels[level].Name;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene,-20} {name,-10} {frames / elapsed,7:F1} {elapsed * 1000 / frames,9:F2} {backend.DrawCalls,6} {backend.DrawnRenderers,6} {bytes / (double)frames,12:F1}  upd {TUpdate * 1000 / frames:F2} rend {TRender * 1000 / frames:F2} pres {TPresent * 1000 / frames:F2}"));
    }

    // Where a frame goes: engine update, draw submission, present (software GL finishes drawing there).
    private static double TUpdate, TRender, TPresent;

    private static double Frame(Ambulans.Engine.Engine engine, RaylibBackend backend, Stopwatch clock, double last)
    {
        double now = clock.Elapsed.TotalSeconds;
        backend.BeginFrame(engine);
        engine.BeginFrame((float)(now - last), backend.Input);
        double a = clock.Elapsed.TotalSeconds;
        backend.Render(engine);
        double b = clock.Elapsed.TotalSeconds;
        engine.EndFrame();
        backend.EndFrame(engine);
        double c = clock.Elapsed.TotalSeconds;
        TUpdate += a - now; TRender += b - a; TPresent += c - b;
        return now;
    }

    private static void Cubes(SceneBuilder b, bool lit, bool unique)
    {
        var cam = b.Object("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0, 40, -45);
        cam.Transform.LookAt(new Vector3(0, 0, 45));
        cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 1000, Fog = lit });
        var sun = b.Object("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent(new Light());
        b.Object("Look").AddComponent(new SceneLook { FogStart = 40 });
        var cube = MeshBuilder.UnitCube(Color.Hex("#E0322F"));
        var shared = new Material("Cube", Color.White) { Unlit = !lit };
        int side = (int)MathF.Ceiling(MathF.Sqrt(CubeCount));
        for (int i = 0; i < CubeCount; i++)
        {
            var o = b.Object("Cube");
            o.Transform.LocalPosition = new Vector3((i % side - side / 2f) * 2f, 0.5f, (i / side) * 2f);
            o.Transform.LocalEulerAngles = new Vector3(0, i * 17 % 90, 0);
            o.AddComponent(new MeshRenderer { Mesh = cube, SharedMaterial = unique ? shared.Clone() : shared });
        }
    }
}
