using Xunit.Abstractions;
using static Ambulans.Window.Tests.ScreenColours;

namespace Ambulans.Window.Tests;

/// <summary>
/// Runs the real game in a window with no sound device, so the menu music plays through the mixer on
/// the game's own clock, and checks on the screenshots that the spectrum ring around the turntable moves
/// with it and that its settings panel lays the bars out again.
/// </summary>
public class VisualiserWindowTests(ITestOutputHelper output)
{
    private const string Script = """
        wait 20
        click KabulButonu
        waits 3
        screenshot spektrum_1
        waits 1
        screenshot spektrum_2
        waits 1
        screenshot spektrum_3
        click AyarlarButon
        click SekmeGelismisUI
        wait 5
        click SpektrumSekil_Azalt
        click SpektrumAdet_Arttir
        wait 5
        screenshot spektrum_ayarlar
        click AyarlarBaslik_Geri
        waits 1
        screenshot spektrum_yarim_halka
        """;

    // In front of the turntable, right of the menu tiles and above the link buttons: the near half of the
    // ring stands here; the vehicle's siren beams and the street's traffic do not reach it.
    private const int X0 = 470, Y0 = 505, X1 = 1280, Y1 = 600;

    [Fact]
    public void The_ring_moves_with_the_menu_music_and_the_advanced_settings_lay_it_out_again()
    {
        var dir = GameProcess.FreshFolder("visualiser-window");
        // No sound device: the mixer runs on the game's clock, as on a machine without a sound card.
        var log = GameProcess.RunScript(dir, "betik.txt", Script, ["--seed", "1"], timeoutSeconds: 240, noAudio: true);
        Assert.Contains("oyun sessiz çalışıyor", log);

        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"), wholeWindow: true);
        // The bars' light sky blue, lit or in shade; nothing else in front of the turntable has it.
        static bool Bar(byte r, byte g, byte b) => b > 190 && g > 120 && r < 150 && b > r + 80;
        HashSet<(int X, int Y)> BarPixels(string name) => Shot(name).Matching(X0, Y0, X1, Y1, Bar);

        var first = BarPixels("spektrum_1");
        var second = BarPixels("spektrum_2");
        var third = BarPixels("spektrum_3");
        static int Changed(HashSet<(int X, int Y)> a, HashSet<(int X, int Y)> b) => a.Count(p => !b.Contains(p)) + b.Count(p => !a.Contains(p));
        // Two moments of the tune a second apart can happen to light much the same bars: of three shots,
        // some two must differ clearly.
        var changed = Math.Max(Changed(first, second), Math.Max(Changed(second, third), Changed(first, third)));
        Assert.True(first.Count > 2000 && second.Count > 2000 && third.Count > 2000, $"bars in front of the turntable: {first.Count}, {second.Count}, {third.Count}");
        Assert.True(changed > 1000, $"the bars did not move: at most {changed} pixels changed ({first.Count}, {second.Count}, {third.Count})");

        // The settings' advanced page with its steel-blue step buttons.
        static bool Navy(byte r, byte g, byte b) => b < 90 && b > r && r < 50;
        Assert.True(Shot("spektrum_ayarlar").Is(497, 322, Blue), "the page's first step button");
        Assert.True(Shot("spektrum_ayarlar").Is(1000, 630, Navy), "the page");

        // A half ring stands behind the turntable: the near half is gone.
        var half = BarPixels("spektrum_yarim_halka");
        output.WriteLine($"bar pixels in front: {first.Count}, {second.Count}, changed {changed}; half ring {half.Count}");
        Assert.True(half.Count < first.Count / 20, $"bars left in front after the half ring: {half.Count} (ring: {first.Count})");
    }
}
