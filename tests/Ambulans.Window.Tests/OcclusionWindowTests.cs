using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Window.Tests;

/// <summary>
/// The window lives in the test process and draws as fast as it can: run it on its own, after the
/// other window tests, so it takes no time from their games' clocks.
/// </summary>
[CollectionDefinition(nameof(OcclusionWindowTests), DisableParallelization = true)]
public sealed class OcclusionWindowCollection;

/// <summary>
/// The city drawn in a real window from street views, each frame twice with the game held still:
/// with what the nearest buildings hide left out, and with everything in view drawn. The pictures must
/// be the same pixel for pixel, and leaving things out must save triangles and draw calls.
/// </summary>
[Collection(nameof(OcclusionWindowTests))]
public sealed class OcclusionWindowTests
{
    private const float P = CityPlan.Pitch;

    // Where a driver's camera might be (eye, look-at): down a downtown avenue, along a residential
    // street, at a junction looking across a block, by the harbour looking inland, beside a tower.
    private static readonly (Vector3 Eye, Vector3 At)[] Views =
    {
        (new(4 * P + 1.5f, 3.2f, 3 * P + 20), new(4 * P + 1.5f, 2f, 6 * P)),
        (new(0.5f * P, 3.5f, 6 * P - 1.5f), new(5 * P, 2f, 6 * P - 1.5f)),
        (new(3 * P, 4f, 3 * P), new(5 * P, 2f, 5 * P)),
        (new(2.5f * P, 3f, -2f), new(2.5f * P, 3f, 4 * P)),
        (new(5 * P - 2f, 2.5f, 5 * P + 20), new(4 * P, 6f, 5 * P + 28)),
    };

    [Fact]
    public void Leaving_out_what_buildings_hide_keeps_the_picture_and_draws_less()
    {
        var profile = new Dictionary<string, int> { ["ilkacilis"] = 1, ["policy"] = 1, ["kontrol"] = 1, ["Grafik"] = 2 };
        foreach (var k in new[] { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" }) profile[k] = 1;
        using var game = new InProcessGame(5, profile);
        var engine = game.Engine;
        var backend = game.Backend;
        // The world alone: the HUD is the same either way.
        backend.Probe.DrawUi = false;
        engine.Quality.SetQualityLevel(3, true);
        engine.Scenes.LoadImmediately("SehirSahnesi");
        for (int i = 0; i < 20; i++) game.Step();

        // One camera of the test's own in place of the scene's screen cameras, as a driver's camera.
        var cams = new List<Camera>();
        engine.Scene.FindAll(cams);
        foreach (var c in cams) if (c.TargetTexture == null) c.Enabled = false;
        var eye = engine.Scene.CreateObject("TestKamerasi");
        eye.Tag = Tags.MainCamera;
        var cam = eye.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.3f, Depth = 1000f });

        // Kept beside the test build to be looked at.
        var shots = GameProcess.FreshFolder("occlusion");
        var failures = new List<string>();
        long trisOn = 0, trisOff = 0, drawsOn = 0, drawsOff = 0;
        // The city's default level with its 300 m view, and the lowest with 120 m at half resolution.
        foreach (var (level, far) in new[] { (3, 300f), (0, 120f) })
        {
            engine.Quality.SetQualityLevel(level, true);
            cam.FarClip = far;
            for (int v = 0; v < Views.Length; v++)
            {
                eye.Transform.Position = Views[v].Eye;
                eye.Transform.LookAt(Views[v].At);
                // Settled at this pose (a new level prepares on its first frame), then held still.
                for (int i = 0; i < 3; i++) game.Step();
                var (on, onDraws, onTris) = Draw(game, occlusion: true);
                var (off, offDraws, offTris) = Draw(game, occlusion: false);
                File.WriteAllBytes(Path.Combine(shots, $"level{level}_view{v}_on.png"), on.EncodePng());
                File.WriteAllBytes(Path.Combine(shots, $"level{level}_view{v}_off.png"), off.EncodePng());
                int differ = Differing(on, off);
                if (differ > 0) failures.Add($"level {level} view {v}: {differ} pixels differ");
                if (onTris > offTris || onDraws > offDraws) failures.Add($"level {level} view {v}: {onDraws} draws / {onTris} triangles with it on, {offDraws} / {offTris} off");
                trisOn += onTris; trisOff += offTris; drawsOn += onDraws; drawsOff += offDraws;
            }
        }
        Assert.True(failures.Count == 0, string.Join('\n', failures));
        Assert.True(trisOn < trisOff * 0.9, $"triangles {trisOn} with it on, {trisOff} off");
        Assert.True(drawsOn < drawsOff, $"draws {drawsOn} with it on, {drawsOff} off");
    }

    // The same moment drawn again: the engine does not step between the two pictures.
    private static (RgbImage Image, int Draws, long Triangles) Draw(InProcessGame game, bool occlusion)
    {
        game.Engine.Quality.OcclusionCulling = occlusion;
        var result = game.Redraw();
        game.Engine.Quality.OcclusionCulling = true;
        return result;
    }

    private static int Differing(RgbImage a, RgbImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i += 3)
            if (a.Pixels[i] != b.Pixels[i] || a.Pixels[i + 1] != b.Pixels[i + 1] || a.Pixels[i + 2] != b.Pixels[i + 2]) n++;
        return n;
    }
}
