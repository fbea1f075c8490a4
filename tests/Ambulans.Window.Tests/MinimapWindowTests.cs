using Ambulans.Engine;
using Xunit.Abstractions;

namespace Ambulans.Window.Tests;

/// <summary>
/// The minimap drawn from the city's picture made at load against the same view drawn in full, a few
/// frames apart with the ambulance standing at a few places: beside the central hospital where it
/// starts, at the coast hospital, on the promenade by the sea turned off the grid, and on the west
/// edge of the city; then by a park with its trees hidden and shown again, the picture follows.
/// </summary>
public class MinimapWindowTests(ITestOutputHelper output)
{
    // Each place: the ambulance put there at rest, the map drawn from the picture, then drawn in full.
    private static readonly (string Name, string Pose)[] Places =
    {
        ("baslangic", ""),
        ("sahil_hastanesi", "84 0.6 112 0"),
        ("deniz", "200 0.6 -8 120"),
        ("bati_kenar", "-20 0.6 300 205"),
    };

    private static string Script()
    {
        var s = new System.Text.StringBuilder("waits 6\n");
        foreach (var (name, pose) in Places)
        {
            if (pose.Length > 0) s.Append("place Ambulans1 " + pose + "\nwaits 1.5\n");
            s.Append("screenshot " + name + "_resim\nstillworld off\nwaits 0.35\nscreenshot " + name + "_canli\nstillworld on\nwaits 0.35\n");
        }
        // By the park south of the centre, its trees hidden and shown again: the picture is made again each time.
        s.Append("place Ambulans1 166.5 0.6 140 0\nwaits 1.5\nscreenshot agacli\nactive Agaclar off\nwaits 0.5\nscreenshot agacsiz_resim\n");
        s.Append("stillworld off\nwaits 0.35\nscreenshot agacsiz_canli\nstillworld on\nactive Agaclar on\nwaits 0.5\nscreenshot agacli_yine\n");
        return s.ToString();
    }

    // The map's image on the screen (the HUD's left column), inside its white border.
    private const int X0 = 26, Y0 = 146, X1 = 242, Y1 = 362;
    private const int MapPixels = (X1 - X0) * (Y1 - Y0);
    private const int ParkX0 = 148, ParkY0 = 222, ParkX1 = 213, ParkY1 = 286;

    // The sea's blue-green and its highlights: drawn live in both drawings, its waves moving on between them.
    private static bool Sea(byte r, byte g, byte b) => b > r + 40 && g > r + 30;

    // A tree's crown from above: a speck of green darker than the lawn round it.
    private static bool Crown(byte r, byte g, byte b) => g > 50 && g < 150 && g > r + 30 && g > b + 25 && r < 100;

    [Fact]
    public void The_map_drawn_from_the_city_s_picture_matches_the_full_drawing_and_follows_the_scenery()
    {
        var dir = GameProcess.FreshFolder("minimap-window");
        using (var prefs = PrefsStore.OpenFile(GameProcess.ProfileFile(dir), new Log()))
        {
            foreach (var (k, v) in new[] { ("ilkacilis", 1), ("policy", 1), ("GorevSistemi", 1), ("DahiliPara", 1000), ("Grafik", 2), ("ArabaSatinSecildimi", 1),
                ("Agaclar", 1), ("BoxAgaclar", 1), ("SokakIsiklari", 1), ("TrafikIsiklari", 1), ("Parketmisarabalar", 1), ("Sandalyeler", 1), ("CimDuvarlar", 1), ("TrafikSistemi", 1) })
                prefs.SetInt(k, v);
            prefs.Flush();
        }
        var log = GameProcess.RunScript(dir, "harita.txt", Script(), ["--scene", "SehirSahnesi", "--seed", "3", "--ads-fail-rate", "1"]);
        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"), wholeWindow: true);

        foreach (var (name, _) in Places)
            SameMap(Shot(name + "_resim"), Shot(name + "_canli"), name);
        SameMap(Shot("agacsiz_resim"), Shot("agacsiz_canli"), "ağaçsız");

        // The park's lawn, east of the ambulance: no traffic crosses it.
        int withTrees = Shot("agacli").Count(ParkX0, ParkY0, ParkX1, ParkY1, Crown);
        int without = Shot("agacsiz_resim").Count(ParkX0, ParkY0, ParkX1, ParkY1, Crown);
        int again = Shot("agacli_yine").Count(ParkX0, ParkY0, ParkX1, ParkY1, Crown);
        output.WriteLine($"tree crowns: {withTrees} with, {without} without, {again} again");
        Assert.True(withTrees >= 10, $"tree crowns on the park ({withTrees} pixels)");
        Assert.True(without <= withTrees / 4, $"the trees gone from the map once hidden ({withTrees} → {without} pixels)");
        Assert.True(again >= withTrees / 2, $"the trees back on the map once shown ({withTrees}, then {again} pixels)");
        // Made at the load, again without the trees and again with them.
        Assert.Equal(3, log.Split("Harita resmi hazırlandı").Length - 1);
    }

    /// <summary>
    /// Two drawings of the map at one place. The picture, made finer than the map and averaged, shows
    /// paint thinner than a pixel faintly where the full drawing shows it crisply or not at all, edges
    /// are resampled as the view turns (the full drawing's edges step where the view is turned a
    /// little), and the traffic and the sea move on between the two (the sea is left out where both
    /// show it); but the city lies where it lay. A drawing one pixel off differs from itself by more
    /// than 60 in 8-17 % of the pixels, and by more than 40 in 8-22 % of the 3×3 averages.
    /// </summary>
    private void SameMap(Png picture, Png full, string place)
    {
        int differing = picture.Differing(full, X0, Y0, X1, Y1, Sea);
        int blocks = picture.DifferingAverages(full, X0, Y0, X1, Y1, 40, Sea);
        double mean = picture.MeanDifference(full, X0, Y0, X1, Y1);
        output.WriteLine($"{place}: {100.0 * differing / MapPixels:F2} % of the pixels differ by more than 60, {100.0 * blocks / MapPixels:F2} % of the 3×3 averages by more than 40, mean difference {mean:F2}");
        Assert.True(differing < MapPixels / 10, $"{place}: {differing} of {MapPixels} map pixels differ by more than 60");
        Assert.True(blocks < MapPixels * 6 / 100, $"{place}: {blocks} of {MapPixels} 3×3 averages of the map differ by more than 40");
    }
}
