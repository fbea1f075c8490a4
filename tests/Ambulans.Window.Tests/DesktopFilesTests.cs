/*
 * Covers screenshot file naming and the generated app icon. The first test writes one-byte files
 * under one stem and checks the names and bytes that come back; the second decodes the icon and
 * samples chosen pixels. xUnit builds a new instance per test, so each gets its own folder name,
 * and Dispose removes the folder afterwards.
 */
using Ambulans.Backend.Raylib;
using StbImageSharp;

namespace Ambulans.Window.Tests;

public sealed class DesktopFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ambulans-files-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The icon test never creates the folder; the DirectoryNotFoundException this raises is an
        // IOException, so it is swallowed too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Screenshots_in_the_same_second_never_replace_one_another_or_write_through_a_link()
    {
        Directory.CreateDirectory(_dir);
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "untouched");
        const string stem = "Ambulans_2026-01-02_03-04-05";
        var paths = new List<string> { ScreenshotFiles.WriteNew(_dir, stem, [1]), ScreenshotFiles.WriteNew(_dir, stem, [2]) };
        // A link planted at the next name is passed over, not written through.
        if (!OperatingSystem.IsWindows()) File.CreateSymbolicLink(Path.Combine(_dir, stem + "_3.png"), victim);
        // Where the link holds _3 this write must land on _4; on Windows no link is made, so _3 is
        // free.
        paths.Add(ScreenshotFiles.WriteNew(_dir, stem, [3]));
        Assert.Equal(new[] { stem + ".png", stem + "_2.png", OperatingSystem.IsWindows() ? stem + "_3.png" : stem + "_4.png" }, paths.Select(Path.GetFileName));
        Assert.Equal(new byte[] { 1, 2, 3 }, paths.Select(p => File.ReadAllBytes(p).Single()));
        Assert.Equal("untouched", File.ReadAllText(victim));
    }

    [Fact]
    public void The_icon_is_a_red_square_with_a_white_cross_and_clear_corners()
    {
        var img = ImageResult.FromMemory(AppIcon.Png(256), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((256, 256), (img.Width, img.Height));
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Four bytes a pixel, row by row: (128, 146) starts at (146 * 256 + 128) * 4 = 150016.
            int o = (y * 256 + x) * 4;
            return (img.Data[o], img.Data[o + 1], img.Data[o + 2], img.Data[o + 3]);
        }
        Assert.Equal(0, At(1, 1).A);                       // rounded, see-through corner
        Assert.Equal((255, 255, 255, 255), At(128, 146));  // the cross
        var side = At(40, 200);
        Assert.True(side.R > 120 && side.G < 60 && side.B < 60 && side.A == 255, side.ToString());
        var lamp = At(128, 50);
        Assert.True(lamp.B > 180 && lamp.R < 100, lamp.ToString());
    }
}
