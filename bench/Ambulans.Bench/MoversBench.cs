/*
 * Builds a synthetic layout of obstacles, wanderers and two routes, lets Movers.Build turn it into
 * a scene, and measures a block of frames once that scene has settled.
 */
using System.Diagnostics;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game;
using Ambulans.Game.Content.Movers;

namespace Ambulans.Bench;

/// <summary>Wanderers and line followers headless: frame cost and bytes allocated per steady-state frame.</summary>
public sealed class MoversBench : IBenchmark
{
    public string Name => "movers";
    public string Description => "navigation agents, AIKontrol and line followers: ms and bytes per frame";

    public int Run(string[] args)
    {
        int wanderers = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60;
        var layout = new MoverLayout();
        layout.Areas.Add(new WalkArea(new Vector3(0, 0, 0), new Vector2(120, 120)));
        // Eight columns 14 apart and five rows 25 apart: i = 0 stands at (-50, -50), i = 39 at
        // (48, 50).
        for (int i = 0; i < 40; i++) layout.Obstacles.Add(new WalkObstacle(new Vector3(-50 + i % 8 * 14, 0, -50 + i / 8 * 25), new Vector3(2, 2, 6)));
        // Ten to a row, 11 apart, so the default 60 fill six rows. Each fourth is a dog (i = 3, 7,
        // 11); the last argument is 40 for multiples of 3 and otherwise 2 to 7, for example 3 for
        // i = 1.
        for (int i = 0; i < wanderers; i++)
            layout.Wanderers.Add(new WandererSpot(new Vector3(-55 + i % 10 * 11, 0, -55 + i / 10 * 11), i % 4 == 3 ? WandererKind.Dog : WandererKind.Person, i % 3 == 0 ? 40 : 2 + i % 6));
        var loop = new Vector3[8];
        // Eight points 45 degrees apart on a circle of radius 80 at height 60: i = 0 gives (0, 60,
        // 80), i = 2 gives (80, 60, 0).
        for (int i = 0; i < 8; i++) loop[i] = new Vector3(MathF.Sin(i * MathF.Tau / 8) * 80, 60, MathF.Cos(i * MathF.Tau / 8) * 80);
        layout.Routes.Add(new MoverRoute("Helikopter", RouteKind.Helicopter, loop, 25f, Smooth: true, JustOnce: false));
        layout.Routes.Add(new MoverRoute("Vapur", RouteKind.Ferry, new[] { new Vector3(-100, -1.6f, -100), new Vector3(100, -1.6f, -140) }, 6f, Smooth: false, JustOnce: false));

        using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, register: e => e.Scenes.Register("Movers", b => Movers.Build(b, null, layout)));
        host.Start("Movers");
        host.Step(600); // let every path grow its buffers
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        // Covers this thread only, and is read after the layout, the scene and the settling have
        // done their allocating.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"movers: {wanderers} wanderers, 2 followers, {frames} frames at 1/60 s, 1 thread");
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {bytes / (double)frames:0.0} bytes/frame allocated, errors {host.Engine.ComponentErrors}");
        return host.Engine.ComponentErrors == 0 ? 0 : 1;
    }
}
