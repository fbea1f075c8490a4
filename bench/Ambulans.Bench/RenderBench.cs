using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ambulans.Backend.Raylib;
using Ambulans.Engine;

namespace Ambulans.Bench;

/// <summary>
/// Frame rate and managed allocation of the window renderer at 1280×720 for an empty window and for
/// 3,000 cubes (instanced, unlit without fog, and lit with fog) at every quality level, or for one of
/// the game's scenes. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ambulans.Bench -- render [seconds] [--scene NAME] [--levels 0,3,5] [--sync] [--no-ui] [--screenshots DIR] [--set KEY=VALUE] [--level I=...] [--inventory] [--alloc] [--msaa] [--no-occlusion]</c>.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "window renderer fps and bytes/frame per quality level: empty, 3000 cubes instanced, lit+fog, or a game scene (--scene SehirSahnesi)";

    private const int CubeCount = 3000;

    public int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3f;
        bool msaa = Array.IndexOf(args, "--msaa") >= 0;
        bool sync = Array.IndexOf(args, "--sync") >= 0;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: no DISPLAY; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        // "--scene NAME" measures one of the game's scenes, as a player with the starting profile sees
        // it (every scenery group shown); in the city each level is loaded the way the in-game setting
        // picks it, with its view distance, while the autopilot drives the benchmark loop.
        int sceneArg = Array.IndexOf(args, "--scene");
        string? gameScene = sceneArg >= 0 && sceneArg + 1 < args.Length ? args[sceneArg + 1] : null;
        var profile = new Dictionary<string, int>();
        if (gameScene != null)
        {
            profile["ilkacilis"] = 1; profile["policy"] = 1; profile["DahiliPara"] = 9000; profile["kontrol"] = 1;
            foreach (var k in new[] { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" }) profile[k] = 1;
        }
        // "--set KEY=VALUE" stores profile values first (scenery switches of a game scene, for one).
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--set" && args[i + 1].Split('=') is [var key, var value] && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) profile[key] = v;
        // "--level I=scale,shadows,fogEnd,detail,viewScale,shadowMapSize,pixelLighting[,textureCameraInterval]" tries another entry for level I.
        var levels = new List<QualityLevel>(QualitySettings.DefaultLevels);
        for (int a = 0; a + 1 < args.Length; a++)
        {
            if (args[a] != "--level") continue;
            var eq = args[a + 1].Split('=');
            var f = eq[1].Split(',');
            int li = int.Parse(eq[0], CultureInfo.InvariantCulture);
            float F(int k) => float.Parse(f[k], CultureInfo.InvariantCulture);
            levels[li] = levels[li] with
            {
                ResolutionScale = F(0),
                Shadows = Enum.Parse<ShadowMode>(f[1]),
                FogEnd = F(2),
                DetailProps = f[3] == "1",
                ViewDistanceScale = F(4),
                ShadowMapSize = (int)F(5),
                PixelLighting = f[6] == "1",
                TextureCameraInterval = f.Length > 7 ? (int)F(7) : levels[li].TextureCameraInterval,
            };
        }
        using var engine = new Ambulans.Engine.Engine(new EngineOptions { Seed = 1, PhysicsThreads = 1, Profile = profile, QualityLevels = levels });
        engine.App.VSync = false;
        engine.App.TargetFrameRate = -1;
        // "--no-occlusion" draws what the nearest buildings hide too (the comparison).
        engine.Quality.OcclusionCulling = Array.IndexOf(args, "--no-occlusion") < 0;
        engine.Scenes.Register("BenchEmpty", static _ => { });
        engine.Scenes.Register("BenchCubes", b => Cubes(b, lit: false, unique: false));
        engine.Scenes.Register("BenchCubesLit", b => Cubes(b, lit: true, unique: false));
        engine.Scenes.Register("BenchCubesSeparate", b => Cubes(b, lit: true, unique: true));
        Ambulans.Game.GameSetup.Register(engine);
        engine.Scenes.LoadImmediately("BenchEmpty");
        using var backend = new RaylibBackend(engine, new WindowOptions { Width = 1280, Height = 720, Msaa = msaa });
        // "--sync" waits for the GPU after each phase of the world and after the UI, so their times separate.
        backend.Probe.Sync = sync;
        backend.Probe.DrawUi = Array.IndexOf(args, "--no-ui") < 0;
        var levelList = new List<int>();
        int levelsArg = Array.IndexOf(args, "--levels");
        if (levelsArg >= 0 && levelsArg + 1 < args.Length)
            foreach (var part in args[levelsArg + 1].Split(',')) levelList.Add(int.Parse(part, CultureInfo.InvariantCulture));
        else for (int i = 0; i < engine.Quality.Levels.Count; i++) levelList.Add(i);
        string? shots = ArgValue(args, "--screenshots");
        // "--alloc" shows where in the frame the bytes are allocated.
        AllocSplit = Array.IndexOf(args, "--alloc") >= 0;
        Batches = Array.IndexOf(args, "--batches") >= 0;

        Console.WriteLine($"render benchmark: 1280x720, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, {seconds.ToString(CultureInfo.InvariantCulture)} s a row, physics threads 1, MSAA {(msaa ? "4x" : "off")}, occlusion {(engine.Quality.OcclusionCulling ? "on" : "off")}, load {LoadAverage()}");
        Console.WriteLine($"{"scene",-20} {"level",-10} {"fps",7} {"ms/frame",9} {"draws",6} {"drawn",6} {"tris",7} {"bytes/frame",12}");
        // "--ab A,B" alternates two levels every few frames in the same run, so that the machine's other
        // load falls on both alike: the fair way to compare two entries (with "--level" for one of them).
        var ab = ArgValue(args, "--ab");
        if (gameScene != null && ab != null)
        {
            var parts = ab.Split(',');
            int la = int.Parse(parts[0], CultureInfo.InvariantCulture), lb = int.Parse(parts[1], CultureInfo.InvariantCulture);
            LoadGameScene(engine, gameScene, la);
            Alternate(engine, backend, la, lb, seconds, settle: gameScene == "SehirSahnesi" ? 5.0 : 1.0);
            return 0;
        }
        if (gameScene != null)
        {
            foreach (var level in levelList)
            {
                LoadGameScene(engine, gameScene, level);
                if (Array.IndexOf(args, "--inventory") >= 0) Inventory(engine, backend);
                Measure(engine, backend, gameScene, level, seconds, settle: gameScene == "SehirSahnesi" ? 5.0 : 1.0, shots);
            }
            return 0;
        }
        foreach (var scene in new[] { "BenchEmpty", "BenchCubes", "BenchCubesLit" })
        {
            engine.Scenes.LoadImmediately(scene);
            foreach (var level in levelList) Measure(engine, backend, scene, level, seconds, settle: 0.7, shots);
        }
        // One row without instancing (a material per cube), to show what instancing saves.
        engine.Scenes.LoadImmediately("BenchCubesSeparate");
        Measure(engine, backend, "BenchCubesSeparate", 3, seconds, settle: 0.7, shots);
        return 0;
    }

    private static bool AllocSplit, Batches;

    private static void Alternate(Ambulans.Engine.Engine engine, RaylibBackend backend, int a, int b, float seconds, double settle)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < settle) last = Frame(engine, backend, clock, last);
        var time = new double[2];
        var frames = new int[2];
        double end = clock.Elapsed.TotalSeconds + seconds * 2;
        int side = 0;
        // In the city each level brings its view distance, as the in-game setting sets it.
        var cameras = new List<Camera>();
        engine.Scene.FindAll(cameras);
        var main = cameras.Find(c => c.Object.Tag == Tags.MainCamera);
        float FarOf(int level) => level switch { 0 => 120f, 3 => 300f, 5 => 500f, _ => main?.FarClip ?? 400f };
        float farA = FarOf(a), farB = FarOf(b);
        while (clock.Elapsed.TotalSeconds < end)
        {
            engine.Quality.SetQualityLevel(side == 0 ? a : b, true);
            if (main != null && engine.Scene.Name == "SehirSahnesi") main.FarClip = side == 0 ? farA : farB;
            // Two frames to let the switch settle, then twenty measured.
            for (int k = 0; k < 2; k++) last = Frame(engine, backend, clock, last);
            double t0 = clock.Elapsed.TotalSeconds;
            for (int k = 0; k < 20; k++) last = Frame(engine, backend, clock, last);
            time[side] += clock.Elapsed.TotalSeconds - t0;
            frames[side] += 20;
            side ^= 1;
        }
        for (int k = 0; k < 2; k++)
        {
            var q = engine.Quality.Levels[k == 0 ? a : b];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ab {(k == 0 ? a : b)} {q.Name,-10} {frames[k] / time[k],7:F1} fps {time[k] * 1000 / frames[k],7:F2} ms  ({q.ResolutionScale}, {q.Shadows}, fog {q.FogEnd}, detail {q.DetailProps}, view {q.ViewDistanceScale}, map {q.ShadowMapSize}, pixel {q.PixelLighting}, every {q.TextureCameraInterval})"));
        }
    }

    private static string? ArgValue(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>
    /// Loads a game scene at a level. The city's own setting ("Grafik" 1, 2, 3) picks levels 0, 3 and 5
    /// with their view distances; the other levels keep the city's authored view distance.
    /// </summary>
    private static void LoadGameScene(Ambulans.Engine.Engine engine, string scene, int level)
    {
        int grafik = scene == "SehirSahnesi" ? level switch { 0 => 1, 3 => 2, 5 => 3, _ => 0 } : 0;
        if (scene == "AnaMenu") grafik = level + 1;
        engine.Prefs.SetInt("Grafik", grafik);
        engine.Quality.SetQualityLevel(level, true);
        engine.Scenes.LoadImmediately(scene);
        if (scene == "SehirSahnesi") engine.Scene.CreateObject("BenchmarkAutopilot").AddComponent(new Ambulans.Game.Autopilot.BenchmarkAutopilot());
    }

    private static void Measure(Ambulans.Engine.Engine engine, RaylibBackend backend, string scene, int level, float seconds, double settle, string? shots)
    {
        if (engine.Quality.CurrentIndex != level && !scene.StartsWith("Sehir", StringComparison.Ordinal)) engine.Quality.SetQualityLevel(level, true);
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Settle: uploads, shader state, JIT, the scene's own start-up.
        while (clock.Elapsed.TotalSeconds < settle) last = Frame(engine, backend, clock, last);
        int frames = 0;
        TUpdate = TRender = TPresent = 0;
        BytesUpdate = BytesRender = BytesEnd = BytesPresent = 0;
        backend.Probe.Reset();
        long tris = 0, draws = 0, drawn = 0;
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double t0 = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds - t0 < seconds)
        {
            last = Frame(engine, backend, clock, last);
            frames++; tris += backend.Triangles; draws += backend.DrawCalls; drawn += backend.DrawnRenderers;
        }
        double elapsed = clock.Elapsed.TotalSeconds - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        proc.Refresh();
        // Processor time of every thread (the game's and software GL's): the work a frame takes, beside its wall time.
        double cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        var name = engine.Quality.Current.Name;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene,-20} {name,-10} {frames / elapsed,7:F1} {elapsed * 1000 / frames,9:F2} {draws / frames,6} {drawn / frames,6} {tris / frames,7} {bytes / (double)frames,12:F1}  cpu {cpu:F1} upd {TUpdate * 1000 / frames:F2} rend {TRender * 1000 / frames:F2} pres {TPresent * 1000 / frames:F2} | world {backend.Probe.WorldSeconds * 1000 / frames:F2} ui {backend.Probe.UiSeconds * 1000 / frames:F2}")
            + (backend.Probe.Sync ? Phases(backend, frames) : "")
            + (AllocSplit ? $" | bytes upd {BytesUpdate / frames} rend {BytesRender / frames} end {BytesEnd / frames} pres {BytesPresent / frames}" : ""));
        if (Batches)
        {
            // "--batches": what the last frame's screen view drew, most triangles first.
            var lines = new List<(long Tris, string Text)>();
            backend.Probe.ReportBatches = t => lines.Add((long.Parse(t[(t.LastIndexOf(':') + 2)..].Split(' ')[0], CultureInfo.InvariantCulture), t));
            last = Frame(engine, backend, clock, last);
            foreach (var l in lines.OrderByDescending(l => l.Tris).Take(25)) Console.WriteLine("    " + l.Text);
            Console.WriteLine($"    screen view: {lines.Sum(l => l.Tris)} triangles in {lines.Count} batches");
        }
        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            backend.QueueScreenshot(Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"{scene}_{level}.png")));
            last = Frame(engine, backend, clock, last);
        }
    }

    // What the scene holds: renderers per mesh, with triangles, for finding where the triangles are.
    private static void Inventory(Ambulans.Engine.Engine engine, RaylibBackend backend)
    {
        for (int i = 0; i < 30; i++) Frame(engine, backend, Stopwatch.StartNew(), 0);
        var list = new List<MeshRenderer>();
        engine.Scene.FindAll(list);
        var byMesh = new Dictionary<(Mesh, Material?), (int n, long tris, bool detail, bool active, string name)>();
        foreach (var r in list)
        {
            if (r.Mesh == null) continue;
            var key = (r.Mesh, r.SharedMaterial);
            byMesh.TryGetValue(key, out var v);
            byMesh[key] = (v.n + 1, v.tris + r.Mesh.TriangleCount, r.DetailProp, r.IsActiveAndEnabled || v.active, r.Object.Name);
        }
        long total = 0;
        foreach (var kv in byMesh.OrderByDescending(k => k.Value.tris))
        {
            total += kv.Value.tris;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kv.Key.Item1.Name,-24} {kv.Value.name,-20} mat {kv.Key.Item2?.Name,-16} x{kv.Value.n,5} tris {kv.Value.tris,8} (each {kv.Key.Item1.TriangleCount}) detail {kv.Value.detail} active {kv.Value.active} blend {kv.Key.Item2?.Blend}"));
        }
        Console.WriteLine($"  total triangles {total} in {list.Count} renderers");
        // The UI: every drawn image with its area, for finding where the fill goes.
        double area = 0;
        foreach (var rect in engine.Ui.DrawOrder)
        {
            if (!rect.Object.ActiveInHierarchy) continue;
            var img = rect.Object.GetComponent<Ambulans.Engine.Image>();
            var label = rect.Object.GetComponent<Label>();
            var b = rect.ScreenBox;
            if (img != null && img.Enabled && (img.Color.A > 0.001f || img.Texture != null))
            {
                area += b.Width * b.Height;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ui {rect.Object.Name,-28} {b.Width,5:F0}x{b.Height,-5:F0} a {img.Color.A:F2} shadow {img.Shadow} r {img.CornerRadius} border {img.BorderWidth} icon {img.Icon}"));
            }
            if (label != null && label.Enabled && !string.IsNullOrEmpty(label.Text)) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ui {rect.Object.Name,-28} {b.Width,5:F0}x{b.Height,-5:F0} label '{label.Text}' {label.FontSize}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ui image area {area / (engine.Screen.Width * engine.Screen.Height):P0} of the screen"));
    }

    private static string Phases(RaylibBackend backend, int frames)
    {
        string[] names = ["sky", "gather", "shadow", "opaque", "blobs", "transp", "blit", "opaque-submit", "texture-cameras"];
        var sb = new System.Text.StringBuilder(" |");
        for (int i = 0; i < names.Length; i++) sb.Append(string.Create(CultureInfo.InvariantCulture, $" {names[i]} {backend.Probe.PhaseSeconds[i] * 1000 / frames:F2}"));
        return sb.ToString();
    }

    // Where a frame goes: engine update, draw submission, present (software GL finishes drawing there).
    private static double TUpdate, TRender, TPresent;
    private static long BytesUpdate, BytesRender, BytesEnd, BytesPresent;

    private static double Frame(Ambulans.Engine.Engine engine, RaylibBackend backend, Stopwatch clock, double last)
    {
        double now = clock.Elapsed.TotalSeconds;
        long m0 = GC.GetAllocatedBytesForCurrentThread();
        backend.BeginFrame(engine);
        engine.BeginFrame((float)(now - last), backend.Input);
        double a = clock.Elapsed.TotalSeconds;
        long m1 = GC.GetAllocatedBytesForCurrentThread();
        backend.Render(engine);
        double b = clock.Elapsed.TotalSeconds;
        long m2 = GC.GetAllocatedBytesForCurrentThread();
        engine.EndFrame();
        long m3 = GC.GetAllocatedBytesForCurrentThread();
        backend.EndFrame(engine);
        double c = clock.Elapsed.TotalSeconds;
        long m4 = GC.GetAllocatedBytesForCurrentThread();
        BytesUpdate += m1 - m0; BytesRender += m2 - m1; BytesEnd += m3 - m2; BytesPresent += m4 - m3;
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
