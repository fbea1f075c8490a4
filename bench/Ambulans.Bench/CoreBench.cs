/*
 * Measures what an engine frame costs in time and managed allocation with nothing drawn.
 * CoreBench.Run starts the scene made by Build, whose private components are load for the
 * per-frame callbacks, and measures frames, tag look-ups and a reload in turn; given "scenes" it
 * hands over to RunGameScenes, which reads the same counters for the game's scenes. AllocBench
 * names the types behind such bytes through Sampler, which listens to runtime events. The order
 * matters throughout: settle first, then read the counters, step and read again, since whatever is
 * allocated between readings lands in the figures.
 */
using System.Collections;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Bench;

/// <summary>
/// The engine loop without drawing: a scene of 10,000 objects of which 2,000 carry components that run
/// every frame (updates, late updates, physics steps, routines, a UI canvas), and the tag look-up the
/// city's components make four times a frame: 50 matches among 10,000 objects.
/// </summary>
internal sealed class CoreBench : IBenchmark
{
    public string Name => "core";
    public string Description => "frame cost and bytes allocated per frame for 10,000 objects / 2,000 running components; tag look-up with 50 matches";

    private const int Objects = 10_000, Running = 2_000, Tagged = 50;
    private const string Tag = "FrenIsik";

    private sealed class Spinner : Component
    {
        public float Speed = 90f;
        protected internal override void Update() => Transform.Rotate(0f, Speed * Time.DeltaTime, 0f);
    }

    private sealed class Follower : Component
    {
        public Transform? Target;
        protected internal override void LateUpdate()
        {
            if (Target != null) Transform.Position = VectorEx.MoveTowards(Transform.Position, Target.Position, Time.DeltaTime);
        }
    }

    private sealed class Stepper : Component
    {
        public float Sum;
        protected internal override void FixedUpdate() => Sum += Time.DeltaTime;
    }

    // Looks up the tagged lights every frame, as the city's light systems do.
    private sealed class TagReader : Component
    {
        private readonly List<SceneObject> _found = new();
        public int Seen;
        protected internal override void Update()
        {
            Scene.FindObjectsWithTag(Tag, _found);
            Seen = _found.Count;
        }
    }

    // A routine that wakes every frame, with a short wait now and then.
    private sealed class Blinker : Component
    {
        /// <summary>
        /// One wait object shared by all blinkers, so a pause does not add an allocation of its own
        /// to the figures.
        /// </summary>
        private static readonly WaitSeconds Short = Wait.Seconds(0.05f);
        public int Blinks;
        protected internal override void Start() => StartRoutine(Blink());
        private IEnumerator Blink()
        {
            while (true)
            {
                // One count a frame for 30 frames, then 0.05 s of rest, which is about three
                // frames of 1/60 s.
                for (int i = 0; i < 30; i++) { Blinks++; yield return null; }
                yield return Short;
            }
        }
    }

    private static void Build(SceneBuilder b)
    {
        // The fixed seed gives the same tree and positions on each build, so runs can be compared
        // and the reload rebuilds an equal scene.
        var rng = new Random(3);
        var roots = new List<SceneObject>();
        int running = 0;
        for (int i = 0; i < Objects; i++)
        {
            // Every tenth object is a root, 1,000 in all; the others hang under a random earlier
            // root, so this tree is two levels deep. Object 0 is a root, which is why followers
            // can rely on roots[0].
            SceneObject? parent = i % 10 == 0 || roots.Count == 0 ? null : roots[rng.Next(roots.Count)];
            var o = b.Object("o" + i.ToString(CultureInfo.InvariantCulture), parent);
            if (parent == null) roots.Add(o);
            o.Transform.LocalPosition = new Vector3(rng.Next(-500, 500), 0, rng.Next(-500, 500));
            // Hits i = 0, 200, 400 up to 9,800: 50 objects, all of them roots because 200 is a
            // multiple of 10. Tagged must divide Objects evenly for the count to hold.
            if (i % (Objects / Tagged) == 0) o.Tag = Tag;
            // Remainder 1 of 5 picks i = 1, 6, 11 up to 9,996: 2,000 objects, none of them a root
            // or tagged.
            if (i % (Objects / Running) != 1) continue;
            // Switches on a counter of chosen objects, because i itself leaves remainder 1 each
            // time here. Each five in a row get two spinners, a follower, a stepper and a blinker:
            // 800, 400, 400 and 400 in total.
            switch (running++ % 5)
            {
                case 0: case 1: o.AddComponent(new Spinner { Speed = 30 + i % 90 }); break;
                case 2: o.AddComponent(new Follower { Target = roots[0].Transform }); break;
                case 3: o.AddComponent<Stepper>(); break;
                default: o.AddComponent<Blinker>(); break;
            }
        }
        for (int i = 0; i < 4; i++) b.Object("reader" + i).AddComponent<TagReader>();
        // A small menu: a canvas with a panel of buttons, laid out and hit-tested every frame.
        var canvas = b.Object("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = b.Object("Panel", canvas);
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400), Vector2.Zero);
        panel.AddComponent(new Image { Color = new Color(0.08f, 0.12f, 0.24f, 0.8f) });
        for (int i = 0; i < 8; i++)
        {
            var btn = b.Object("Button" + i, panel);
            btn.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.1f + i * 0.1f), new Vector2(300, 36), Vector2.Zero);
            btn.AddComponent<Image>();
            btn.AddComponent<Button>();
            b.Object("Label" + i, btn).AddComponent(new Label { Text = "Düğme " + i });
        }
    }

    public int Run(string[] args)
    {
        // The first argument is either the word "scenes", with scene names after it, or a frame
        // count; other text makes int.Parse throw.
        if (args.Length > 0 && args[0] == "scenes") return RunGameScenes(args.Skip(1).ToArray());
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, register: e => e.Scenes.Register("Bench", Build));
        host.Start("Bench");
        var scene = host.Scene;
        var (objects, updaters) = (scene.ObjectCount, scene.UpdateCount);

        // Warm up (JIT, lists grown, routines under way), then measure.
        host.Step(600);
        // The array and the stopwatch are created before the counters are read, so their own
        // memory stays out of the figures.
        var times = new double[frames];
        var sw = new Stopwatch();
        // The first counter covers this thread alone, the second the whole process, so a gap
        // between the two is allocation on other threads.
        long thread0 = GC.GetAllocatedBytesForCurrentThread(), all0 = GC.GetTotalAllocatedBytes(precise: true);
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long threadBytes = GC.GetAllocatedBytesForCurrentThread() - thread0, allBytes = GC.GetTotalAllocatedBytes(precise: true) - all0;
        int gcs = GC.CollectionCount(0) - gc0;
        // Sorting turns positions into percentiles: of 3,000 frames, index 1,500 is the median and
        // 2,970 the p99.
        Array.Sort(times);

        // The tag look-up alone.
        var found = new List<SceneObject>(64);
        const int lookups = 200_000;
        // Unmeasured calls to warm the look-up; the list's 64 slots have room for the 50 matches
        // without growing.
        for (int i = 0; i < 1000; i++) scene.FindObjectsWithTag(Tag, found);
        var tb0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < lookups; i++) scene.FindObjectsWithTag(Tag, found);
        sw.Stop();
        var tagNs = sw.Elapsed.TotalMilliseconds * 1e6 / lookups;
        var tagBytes = GC.GetAllocatedBytesForCurrentThread() - tb0;

        // Replacing the scene by a fresh copy of itself: teardown of 10,000 objects, build and creation.
        sw.Restart();
        // Has to come after the look-ups, because the local scene variable still refers to the
        // scene being replaced here.
        host.Engine.Scenes.LoadImmediately("Bench");
        sw.Stop();
        var reloadMs = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"core: {objects} objects, {updaters} on the frame list, {Running} running components " +
                          $"(updates, late updates, physics steps, routines), 4 tag readers, a canvas of 8 buttons; {frames} frames of 1/60 s, one thread");
        Console.WriteLine($"  frame:      mean {times.Average():0.000} ms, median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms");
        Console.WriteLine($"  allocated:  {threadBytes / (double)frames:0.0} bytes a frame on the frame thread, {allBytes / (double)frames:0.0} bytes a frame in all; {gcs} gen-0 collections");
        Console.WriteLine($"  tag lookup: {found.Count} matches among {objects} objects: {tagNs:0.0} ns a look-up, {tagBytes} bytes allocated in {lookups} look-ups");
        Console.WriteLine($"  reload:     replacing the scene with a new copy of it took {reloadMs:0.0} ms");
        return 0;
    }

    /// <summary>The same figures for the game's own scenes (all, or those named), after they settle.</summary>
    private static int RunGameScenes(string[] names)
    {
        // Never stepped: this engine only has the game's scenes registered so that their names can
        // be listed, and it is gone before anything is measured.
        var probe = new Ambulans.Engine.Engine();
        Ambulans.Game.GameSetup.Register(probe);
        var all = names.Length > 0 ? names : probe.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        probe.Dispose();
        Console.WriteLine("core scenes: each scene settles 600 frames of 1/60 s, then 1200 frames are measured (headless, nothing drawn)");
        foreach (var name in all)
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, register: Ambulans.Game.GameSetup.Register);
            host.Start(name);
            host.Step(600);
            const int frames = 1200;
            var sw = Stopwatch.StartNew();
            long t0 = GC.GetAllocatedBytesForCurrentThread(), a0 = GC.GetTotalAllocatedBytes(precise: true);
            // All frames go through one call, so this yields a mean only, without the median and
            // p99 that Run gets from timing each frame.
            host.Step(frames);
            sw.Stop();
            long t = GC.GetAllocatedBytesForCurrentThread() - t0, a = GC.GetTotalAllocatedBytes(precise: true) - a0;
            Console.WriteLine($"  {name,-16} {host.Scene.ObjectCount,6} objects, {host.Scene.UpdateCount,5} updaters: {sw.Elapsed.TotalMilliseconds / frames:0.000} ms a frame, " +
                              $"{t / (double)frames:0.0} bytes a frame on the frame thread, {a / (double)frames:0.0} in all; errors {host.Engine.ComponentErrors}");
        }
        return 0;
    }
}

/// <summary>Finds what a settled scene allocates: the runtime samples an allocation about every 100 KB, with its type.</summary>
internal sealed class AllocBench : IBenchmark
{
    public string Name => "alloc";
    public string Description => "SCENE [frames]: the types a settled game scene allocates while it runs (sampled every ~100 KB)";

    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// Must stay a field initializer: the base constructor already reports existing event
        /// sources and can start events, and C# runs initializers before it but a constructor body
        /// after it.
        /// </summary>
        public readonly Dictionary<string, int> Types = new(StringComparer.Ordinal);

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event's name.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Adds one per sample, not its bytes. Events can arrive on a thread other than the one
            // that prints, so both sides take this lock.
            lock (Types) Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }

    public int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("alloc SCENE [frames]"); return 2; }
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, register: Ambulans.Game.GameSetup.Register);
        host.Start(args[0]);
        host.Step(600);
        // Counted first without the sampler, which allocates for its own events.
        var b0 = GC.GetTotalAllocatedBytes(precise: true);
        host.Step(frames);
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - b0;
        using (var sampler = new Sampler())
        {
            // Runs the same number of frames again for the types alone; the bytes printed below
            // come from the pass before. At about 100 KB a sample, 30 samples of one type point to
            // roughly 3 MB.
            host.Step(frames);
            Console.WriteLine($"alloc {args[0]}: {bytes / (double)frames:0.0} bytes a frame over {frames} frames; samples by type while sampling:");
            lock (sampler.Types)
                foreach (var kv in sampler.Types.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"  {kv.Value,6}  {kv.Key}");
        }
        return 0;
    }
}
