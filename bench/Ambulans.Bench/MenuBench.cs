/*
 * Runs the menu scene without a window, opens a settings page by simulated clicks, lets it settle,
 * and then reports mean time and allocation over one block of frames.
 */
using System.Diagnostics;
using Ambulans.Engine;
using Ambulans.Game;

namespace Ambulans.Bench;

/// <summary>The main menu headless in its steady state: frame cost and bytes allocated per frame.</summary>
public sealed class MenuBench : IBenchmark
{
    public string Name => "menu";
    public string Description => "AnaMenu scene headless (siren beams, menu traffic, switches, coin badge): ms and bytes per frame";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        // Handed over with the engine options, so the values are in place before the scene starts
        // and reads them.
        var profile = new Dictionary<string, int> { ["ilkacilis"] = 1, ["policy"] = 1, ["Grafik"] = 2, ["FPSsayaci"] = 1 };
        foreach (var k in new[] { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" }) profile[k] = 1;
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = profile }, register: GameSetup.Register);
        host.Start("AnaMenu");
        // The settings panel's performance page: every switch row is live.
        host.Click("AyarlarButon");
        host.Click("SekmePerformans");
        // Five seconds at 1/60 s, so that the one-off work of loading and opening the page falls
        // before the counters are read.
        host.Step(300);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"menu: AnaMenu, settings performance page open, {frames} frames at 1/60 s, 1 thread, nothing drawn");
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {bytes / (double)frames:0.0} bytes/frame allocated, errors {host.Engine.ComponentErrors}");
        // A component error makes the run fail with 1, which Program merges into the process exit
        // code.
        return host.Engine.ComponentErrors == 0 ? 0 : 1;
    }
}
