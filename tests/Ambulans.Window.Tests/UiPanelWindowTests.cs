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
        using var game = new InProcessGame(3, profile);
        var backend = game.Backend;

        var shots = GameProcess.FreshFolder("ui-panels");
        var failures = new List<string>();
        // The main menu (cards, buttons, the coin box, the advert bar) and the city's HUD once its loading screen is gone.
        foreach (var (scene, frames) in new[] { ("AnaMenu", 30), ("SehirSahnesi", 200) })
        {
            game.Engine.Scenes.LoadImmediately(scene);
            for (int i = 0; i < frames; i++) game.Step();
            var fetched = Draw(game, fetch: true);
            var quads = Draw(game, fetch: false);
            File.WriteAllBytes(Path.Combine(shots, $"{scene}_fetch.png"), fetched.EncodePng());
            File.WriteAllBytes(Path.Combine(shots, $"{scene}_quads.png"), quads.EncodePng());
            Assert.Equal((fetched.Width, fetched.Height), (quads.Width, quads.Height));
            int differ = 0;
            for (int p = 0; p < fetched.Pixels.Length; p++) if (fetched.Pixels[p] != quads.Pixels[p]) differ++;
            if (differ > 0) failures.Add($"{scene}: {differ} channel values differ");
            // The panels are there at all: the HUD's frame is not the world's alone.
            backend.Probe.DrawUi = false;
            var bare = Draw(game, fetch: true);
            backend.Probe.DrawUi = true;
            int covered = 0;
            for (int p = 0; p < bare.Pixels.Length; p++) if (bare.Pixels[p] != fetched.Pixels[p]) covered++;
            if (covered < bare.Pixels.Length / 20) failures.Add($"{scene}: the UI changed only {covered} channel values");
        }
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    // The same moment drawn again: the engine does not step between the pictures.
    private static RgbImage Draw(InProcessGame game, bool fetch)
    {
        game.Backend.Probe.FetchPanels = fetch;
        var image = game.Redraw().Image;
        game.Backend.Probe.FetchPanels = true;
        return image;
    }
}
