namespace Ambulans.Window.Tests;

/// <summary>
/// The game's window under Xvfb with a scripted run through the menu's adverts: the bottom banner,
/// the store's rewarded video watched to its end (the balance rises by 100) and a full-screen advert
/// that is closed once it can be. The ad network is told to answer in 0.5 s and never fail.
/// </summary>
public sealed class AdWindowTests : IClassFixture<AdWindowTests.Run>
{
    private readonly Run _run;
    public AdWindowTests(Run run) => _run = run;

    public sealed class Run() : ScriptedRun("ads", """
        # first launch: accept the terms, then look at the menu's banner
        wait 20
        click KabulButonu
        waits 1
        screenshot menu
        click MagazaButon
        wait 5
        screenshot store_before
        click OdulluReklamDugmesi
        waits 2
        screenshot video
        waits 3.5
        wait 5
        screenshot store_after
        click TamEkranReklamDugmesi
        waits 0.5
        screenshot full_waiting
        waits 2
        screenshot full_closable
        click ReklamKapat
        wait 5
        screenshot closed
        """, "--ads-seed", "5", "--ads-fail-rate", "0", "--ads-delay", "0.5", "--ads-slow-rate", "0", "--ads-video-seconds", "5", "--ads-grace", "0")
    {
        public Png Shot(string name) => Load(name, wholeWindow: true);
    }

    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 170 && g < 215 && b < 110;
    private static bool White(byte r, byte g, byte b) => r > 230 && g > 230 && b > 230;

    // The store's "Mağaza" title: bright while the store is in view, dimmed under a full-screen advert.
    private static int Title(Png s) => s.Count(560, 20, 720, 64, White);

    [Fact]
    public void The_run_ends_cleanly_and_the_watched_video_paid_100_coins_once()
    {
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}\n{_run.Output}");
        Assert.Equal(9100, GameProcess.SavedInts(_run.Dir)["DahiliPara"]); // 9000 from the first launch, then one video
        int Lines(string line) => _run.Output.Split('\n').Count(l => l.Trim() == line);
        Assert.Equal(1, Lines("100 Jeton Video Reklamdan Kazanıldı"));
        Assert.Equal(1, Lines("Ödül Verildi"));
        Assert.Equal(1, Lines("Tam Ekran Reklam Gösterildi"));
    }

    [Fact]
    public void The_menu_shows_a_banner_marked_as_an_advert_along_the_bottom()
    {
        var menu = _run.Shot("menu");
        // The "Reklam" tag at the banner's left end, and the strip's text across it.
        Assert.True(menu.Count(10, 682, 88, 708, Gold) > 800, "no advert tag");
        Assert.True(menu.Count(140, 680, 900, 710, White) > 1500, "no advert text on the strip");
    }

    [Fact]
    public void The_rewarded_video_covers_the_store_and_its_end_shows_the_raised_balance()
    {
        var before = _run.Shot("store_before");
        var video = _run.Shot("video");
        var after = _run.Shot("store_after");
        Assert.True(Title(before) > 300, "the store is not in view");
        Assert.True(video.Count(130, 60, 248, 98, Gold) > 1500, "no advert tag on the video");
        Assert.True(Title(video) < 30, "the video does not cover the store");
        Assert.True(Title(after) > 300, "the video did not close");
        Assert.True(after.Count(130, 60, 248, 98, Gold) < 100, "the video is still on the screen");
        // The balance's digits changed (9.000 to 9.100).
        Assert.True(before.Differing(after, 1130, 112, 1240, 158) > 150, "the coin badge did not change");
    }

    [Fact]
    public void The_full_screen_advert_can_be_closed_after_two_seconds_and_then_is_gone()
    {
        var waiting = _run.Shot("full_waiting");
        var closable = _run.Shot("full_closable");
        var closed = _run.Shot("closed");
        Assert.True(waiting.Count(162, 110, 280, 148, Gold) > 1500, "no advert tag on the full-screen advert");
        Assert.True(Title(waiting) < 30, "the advert does not cover the store");
        // The close button replaced the countdown at the card's corner.
        Assert.True(waiting.Differing(closable, 1066, 58, 1130, 122) > 300, "the close button did not appear");
        Assert.True(Title(closed) > 300, "the advert is still on the screen");
        Assert.True(closed.Count(162, 110, 280, 148, Gold) < 100, "the advert's tag is still on the screen");
    }
}
