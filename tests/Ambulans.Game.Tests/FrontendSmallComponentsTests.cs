/*
 * Tests small frontend components one at a time, without the game's own scenes. Scene() builds a
 * scene with a number of plain objects and one component made from them, and hands back all three
 * for the test to drive and inspect. The gallery pager is followed through its index and the one
 * active page, the show and hide handlers through their objects, and the loading screen through
 * simulated time. Each test disposes the host it receives.
 */
using Ambulans.Engine;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Tests;

public class FrontendSmallComponentsTests
{
    /// <summary>
    /// Starts a scene with objects "Nesne0" upwards and the component that `make` builds from them.
    /// Objects without a value in `active` start inactive, so Scene(3, make, true) has only the
    /// first one active.
    /// </summary>
    private static (HeadlessHost Host, T Component, SceneObject[] Objects) Scene<T>(int objects, Func<SceneObject[], T> make, params bool[] active) where T : Component
    {
        // Filled by the scene callback, so both are set only once Start has built the scene.
        T? comp = null;
        SceneObject[]? objs = null;
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register("Deneme", b =>
        {
            objs = new SceneObject[objects];
            for (int i = 0; i < objects; i++) { objs[i] = b.Object("Nesne" + i); objs[i].SetActive(i < active.Length && active[i]); }
            comp = b.Object("Bilesen").AddComponent(make(objs));
        });
        host.Start("Deneme");
        return (host, comp!, objs!);
    }

    /// <summary>
    /// Gives the index of the active page, or -1 for none, and fails when a second one is active.
    /// Null entries are skipped.
    /// </summary>
    private static int ActivePage(SceneObject?[] pages)
    {
        int found = -1;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i] is { ActiveSelf: true }) { Assert.Equal(-1, found); found = i; }
        return found;
    }

    // Three pages, page `from` current; the operation; the index after and the page shown (-1 none).
    [Theory]
    [InlineData(2, "Next", 0, 0, 0)]
    [InlineData(0, "Previous", 0, 2, 2)]
    [InlineData(1, "Previous", 1, 1, 1)]
    [InlineData(1, "Next", -1, 1, 1)]
    [InlineData(1, "Next", 5, 2, 2)]
    [InlineData(1, "Set", -7, 2, 2)]
    [InlineData(1, "Set", 100, 0, 0)]
    [InlineData(0, "Set", 3, 0, 0)]
    [InlineData(0, "Set", 1, 1, 1)]
    [InlineData(1, "Back", 0, 0, -1)]
    public void Gallery_pager_wraps_one_step(int from, string op, int arg, int index, int shown)
    {
        var (host, pager, pages) = Scene(3, p => new ArabaGaleriSecimi { tutorialPage = p.ToList<SceneObject?>() });
        using var _ = host;
        pager.CurrentIndex = from;
        Assert.Equal(from, ActivePage(pages));
        switch (op)
        {
            case "Next": pager.Next(arg); break;
            case "Previous": pager.Previous(arg); break;
            case "Set": pager.CurrentIndex = arg; break;
            default: pager.OnClickBackToSettings(); break;
        }
        // An index out of range goes to the opposite end and is not reduced by a remainder: with
        // three pages -7 gives 2 and 100 gives 0, where 100 % 3 would be 1. Back resets the index
        // to 0 and leaves no page shown.
        Assert.Equal(index, pager.CurrentIndex);
        Assert.Equal(shown, ActivePage(pages));
    }

    [Fact]
    public void Gallery_pager_after_closing_and_with_an_empty_entry()
    {
        var (host, pager, pages) = Scene(3, p => new ArabaGaleriSecimi { tutorialPage = new List<SceneObject?> { p[0], null, p[2] } }, true);
        using var _ = host;
        // Closing puts the index back to 0, so the Next below lands on entry 1, the empty one.
        pager.OnClickBackToSettings();
        pager.Next(0);
        // Turning onto the empty entry changes the index and activates nothing; turning away deactivates nothing.
        Assert.Equal(1, pager.CurrentIndex);
        Assert.Equal(-1, ActivePage(pages));
        // This object is not in the pager's list, so it must still be active after the pager turns
        // to page 2.
        pages[1].SetActive(true);
        pager.Next(0);
        Assert.Equal(2, pager.CurrentIndex);
        Assert.True(pages[1].ActiveSelf && pages[2].ActiveSelf);

        // One line a frame naming the page, only for pages 0 to 8.
        host.Logs.Clear();
        host.Step(3);
        // The page number in the message is the index plus one: index 2 logs 3.
        Assert.Equal(3, host.Logs.Count("Ambulans açıldı 3"));
        // Set past the CurrentIndex property, which would wrap 9 to 0 with three pages. The log
        // count then stays at 3.
        pager.currentIndex = 9;
        host.Step();
        Assert.Equal(3, host.Logs.Entries.Count);
    }

    [Fact]
    public void Show_hide_switch_and_patient_panel_close()
    {
        var (host, ac, objs) = Scene(2, o => new AcKapat { AcipKapatilacakObje = o[0] }, false, true);
        using var _ = host;
        ac.Click_Ac();
        Assert.True(objs[0].ActiveSelf);
        ac.Click_Kapat();
        Assert.False(objs[0].ActiveSelf);
        // The component sits on the very panel it closes.
        var close = objs[1].AddComponent(new HastAlindiUIkapat { HastaAlindiUI = objs[1] });
        close.HastaAlindiUiKapatDevamEt();
        Assert.False(objs[1].ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Loading_screen_covers_four_seconds_of_game_time(bool pauseFirst, bool closeEarly)
    {
        var (host, loading, objs) = Scene(1, o => new ReklamYuklemeOncesiLoadingSahne { LoadingEkrani = o[0] });
        using var _ = host;
        // The object was built inactive, so it is the component that shows it at the start.
        Assert.True(objs[0].ActiveSelf);
        Assert.Contains(host.Logs.Entries, e => float.TryParse(e.Message, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float _));
        if (pauseFirst)
        {
            host.Engine.Time.TimeScale = 0f;
            // Ten seconds pass at time scale 0 and must not count towards the four.
            host.RunSeconds(10f);
            Assert.True(objs[0].ActiveSelf);
            host.Engine.Time.TimeScale = 1f;
        }
        if (closeEarly)
        {
            host.RunSeconds(1f);
            loading.ReklamYuklemeBekletmesi();
            Assert.False(objs[0].ActiveSelf);
            return;
        }
        // 3.8 seconds is just short of four and 3.8 + 0.3 = 4.1 just past it, which leaves room
        // for whole frames.
        host.RunSeconds(3.8f);
        Assert.True(objs[0].ActiveSelf);
        host.RunSeconds(0.3f);
        Assert.False(objs[0].ActiveSelf);
    }
}
