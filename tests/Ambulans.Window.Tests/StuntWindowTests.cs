using static Ambulans.Window.Tests.ScreenColours;

namespace Ambulans.Window.Tests;

/// <summary>
/// The real game in a window on a fresh profile: the stunt panel with its locks, track 1 driven to the
/// finish by the demo driver (F8), and the panel again with track 2 unlocked; checked on the screenshots
/// and the saved profile.
/// </summary>
public class StuntWindowTests
{
    private const string Script = """
        wait 20
        click KabulButonu
        wait 10
        click StuntButon
        screenshot s00_parkurlar_ilk_kare
        wait 15
        screenshot s01_parkurlar_kilitli
        click Parkur1
        wait 40
        screenshot s02_parkur1_baslangic
        press F8
        waits 14
        screenshot s03_parkur1_surus
        # The reward card shows with the finish panel; the click waits for it and does nothing.
        waits 28
        click OdulKarti
        wait 5
        screenshot s04_parkur1_bitis
        click BitisAnaMenu
        wait 40
        click StuntButon
        wait 15
        screenshot s05_parkur2_acik
        """;

    [Fact]
    public void Track_1_driven_to_the_finish_unlocks_track_2_in_the_menu()
    {
        var dir = GameProcess.FreshFolder("stunt-window");
        var log = GameProcess.RunScript(dir, "stunt.txt", Script, ["--seed", "1"], timeoutSeconds: 300);
        Assert.Contains("Finishe Ulaşıldı", log);
        Assert.Equal(3, Count(log, "Kontrol noktası geçildi"));

        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"));

        // Card 1's picture (the track over its green valley) is there from the frame the panel opens, and stays.
        foreach (var shot in new[] { "s00_parkurlar_ilk_kare", "s01_parkurlar_kilitli", "s05_parkur2_acik" })
            Assert.True(Shot(shot).Count(44, 126, 252, 242, Green) > 5000, $"card 1's picture in {shot}");
        // Before: card 1's red drive pill bright, card 2's dimmed under its lock.
        Assert.True(Shot("s01_parkurlar_kilitli").Is(78, 542, Red), "card 1 open");
        Assert.False(Shot("s01_parkurlar_kilitli").Is(324, 542, Red), "card 2 locked");
        Assert.False(Shot("s01_parkurlar_kilitli").Is(570, 542, Red), "card 3 locked");
        // The finish panel with its green next-track button.
        Assert.True(Shot("s04_parkur1_bitis").Is(900, 596, Green), "finish panel");
        // After: card 2 open, card 3 still locked.
        Assert.True(Shot("s05_parkur2_acik").Is(324, 542, Red), "card 2 open");
        Assert.False(Shot("s05_parkur2_acik").Is(570, 542, Red), "card 3 still locked");

        var saved = GameProcess.SavedInts(dir);
        Assert.Equal(1, saved["StuntMap2"]);
        Assert.False(saved.ContainsKey("StuntMap3"));
        Assert.Equal(9150, saved["DahiliPara"]);
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
