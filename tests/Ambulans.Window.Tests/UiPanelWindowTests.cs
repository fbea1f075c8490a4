using Ambulans.Backend.Raylib;
using Ambulans.Engine;

namespace Ambulans.Window.Tests;

/// <summary>
/// Cached UI panels go onto the screen by a texel fetch at a fixed offset from each window pixel. The
/// same frame drawn that way and as plain textured quads must match pixel for pixel: an offset a row
/// off, a flipped slot or a panel cut short shows at once. Runs in the in-process window collection.
/// </summary>
[Collection(nameof(OcclusionWindowTests))]
public sealed class UiPanelWindowTests
{
    [Fact]
    public void Panels_fetched_from_the_atlas_match_panels_drawn_as_quads()
    {
        var profile = new Dictionary<string, int> { ["ilkacilis"] = 1, ["policy"] = 1, ["kontrol"] = 1, ["Grafik"] = 2, ["DahiliPara"] = 9000 };
        using var engine = new Engine.Engine(new EngineOptions { Seed = 3, PhysicsThreads = 1, Profile = profile });
        engine.App.VSync = false;
        engine.App.TargetFrameRate = -1;
        engine.Scenes.Register("Bos", static _ => { });
        GameSetup.Register(engine);
        engine.Scenes.LoadImmediately("Bos");
        using var backend = new RaylibBackend(engine, new WindowOptions { Width = 1280, Height = 720 });

        var shots = GameProcess.FreshFolder("ui-panels");
        var failures = new List<string>();
        // The main menu (cards, buttons, the coin box, the advert bar) and the city's HUD once its loading screen is gone.
        foreach (var (scene, frames) in new[] { ("AnaMenu", 30), ("SehirSahnesi", 200) })
        {
            engine.Scenes.LoadImmediately(scene);
            for (int i = 0; i < frames; i++) Step(engine, backend);
            var fetched = Draw(engine, backend, fetch: true);
            var quads = Draw(engine, backend, fetch: false);
            File.WriteAllBytes(Path.Combine(shots, $"{scene}_fetch.png"), fetched.EncodePng());
            File.WriteAllBytes(Path.Combine(shots, $"{scene}_quads.png"), quads.EncodePng());
            Assert.Equal((fetched.Width, fetched.Height), (quads.Width, quads.Height));
            int differ = 0;
            for (int p = 0; p < fetched.Pixels.Length; p++) if (fetched.Pixels[p] != quads.Pixels[p]) differ++;
            if (differ > 0) failures.Add($"{scene}: {differ} channel values differ");
            // The panels are there at all: the HUD's frame is not the world's alone.
            backend.Probe.DrawUi = false;
            var bare = Draw(engine, backend, fetch: true);
            backend.Probe.DrawUi = true;
            int covered = 0;
            for (int p = 0; p < bare.Pixels.Length; p++) if (bare.Pixels[p] != fetched.Pixels[p]) covered++;
            if (covered < bare.Pixels.Length / 20) failures.Add($"{scene}: the UI changed only {covered} channel values");
        }
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    private static void Step(Engine.Engine engine, RaylibBackend backend)
    {
        backend.BeginFrame(engine);
        engine.BeginFrame(1f / 30f, backend.Input);
        backend.Render(engine);
        engine.EndFrame();
        backend.EndFrame(engine);
    }

    // The same moment drawn again: the engine does not step between the pictures.
    private static RgbImage Draw(Engine.Engine engine, RaylibBackend backend, bool fetch)
    {
        backend.Probe.FetchPanels = fetch;
        backend.BeginFrame(engine);
        backend.Render(engine);
        var image = engine.Screen.Capture.ReadScreen();
        backend.EndFrame(engine);
        backend.Probe.FetchPanels = true;
        return image;
    }
}
