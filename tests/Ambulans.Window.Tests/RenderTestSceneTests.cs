namespace Ambulans.Window.Tests;

/// <summary>
/// Runs the real game window on the RenderTest scene with a script (under Xvfb), then reads the
/// screenshots: lit objects on the correct sides, Turkish text, the map view, the clicked button.
/// </summary>
public sealed class RenderTestSceneTests : IClassFixture<RenderTestSceneTests.Run>
{
    private readonly Run _run;
    public RenderTestSceneTests(Run run) => _run = run;

    /// <summary>One scripted run shared by the tests: screenshots before and after the click, at two quality levels.</summary>
    public sealed class Run() : ScriptedRun("window", """
        # settle, look, click the button, look again at the lowest and highest levels
        wait 10
        quality 3
        wait 5
        screenshot before
        click RenkButonu
        wait 5
        screenshot clicked
        quality 0
        wait 5
        screenshot q0
        quality 5
        wait 5
        screenshot q5
        """, "--scene", "RenderTest");

    [Fact]
    public void The_run_ends_cleanly_with_every_screenshot()
    {
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}\n{_run.Output}");
        foreach (var n in new[] { "before", "clicked", "q0", "q5" })
        {
            var png = _run.Load(n);
            Assert.Equal((1280, 720), (png.Width, png.Height));
        }
    }

    [Fact]
    public void Lit_objects_are_shaded_and_not_mirrored()
    {
        var png = _run.Load("before");
        // The red box stands at +X, the blue cylinder at -X, the camera looks along +Z.
        static bool Red(byte r, byte g, byte b) => r > 120 && g < 70 && b < 70;
        static bool Blue(byte r, byte g, byte b) => b > 120 && r < 80 && g < 150 && b > g + 30;
        var region = (x0: 250, y0: 340, x1: 1030, y1: 500);
        var redRight = png.Count(640, region.y0, region.x1, region.y1, Red);
        var redLeft = png.Count(region.x0, region.y0, 640, region.y1, Red);
        var blueLeft = png.Count(region.x0, region.y0, 640, region.y1, Blue);
        var blueRight = png.Count(640, region.y0, region.x1, region.y1, Blue);
        Assert.True(redRight > 2000 && redRight > redLeft * 5, $"red box right {redRight} left {redLeft}");
        Assert.True(blueLeft > 1500 && blueLeft > blueRight * 5, $"blue cylinder left {blueLeft} right {blueRight}");
        // Lit and shaded faces: the box's reds span a range of brightness, not one flat colour.
        var (lo, hi) = png.BrightnessRange(640, region.y0, region.x1, region.y1, Red);
        Assert.True(hi - lo > 40, $"red brightness {lo}..{hi}");
    }

    [Fact]
    public void Turkish_text_draws_white_on_the_navy_panel()
    {
        var png = _run.Load("before");
        // The label's rectangle in the 1280×720 layout: panel at (24,24), text inset by 20 px.
        int white = png.Count(44, 34, 624, 104, static (r, g, b) => r > 215 && g > 215 && b > 215);
        int navy = png.Count(44, 34, 624, 104, static (r, g, b) => b > r + 10 && r < 60 && g < 70);
        Assert.True(white > 1500, $"white text pixels {white}");
        Assert.True(navy > 10000, $"navy panel pixels {navy}");
    }

    [Fact]
    public void The_map_view_shows_the_world_from_above()
    {
        var png = _run.Load("before");
        // Map image at the top right (1016..1256 × 24..264): grass and the dark road.
        int green = png.Count(1020, 28, 1252, 260, static (r, g, b) => g > 140 && g > r + 40 && g > b + 40);
        int road = png.Count(1020, 28, 1252, 260, static (r, g, b) => r < 90 && g < 90 && b < 100 && Math.Abs(r - g) < 20);
        Assert.True(green > 8000, $"map grass {green}");
        Assert.True(road > 2000, $"map road {road}");
    }

    [Fact]
    public void The_clicked_button_changes_colour()
    {
        var before = _run.Load("before");
        var after = _run.Load("clicked");
        // The button is 300×72 at the bottom centre, 110 px above the bottom edge; sample beside its label.
        var (r0, g0, _) = before.Average(500, 560, 540, 590);
        var (r1, g1, _) = after.Average(500, 560, 540, 590);
        Assert.True(r0 > g0 + 60, $"before: r {r0} g {g0}");
        Assert.True(g1 > r1 + 40, $"after: r {r1} g {g1}");
    }

    [Fact]
    public void Quality_levels_look_different()
    {
        var low = _run.Load("q0");
        var high = _run.Load("q5");
        Assert.True(low.MeanDifference(high) > 2.0, "the lowest and highest levels drew the same picture");
    }
}
