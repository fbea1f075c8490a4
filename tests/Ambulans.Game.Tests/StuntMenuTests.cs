using Ambulans.Engine;
using Ambulans.Game.Frontend;
using static Ambulans.Game.Tests.FrontendTestGame;

namespace Ambulans.Game.Tests;

/// <summary>The stunt panel of the real main menu: the locks the stored flags leave, and the cards that load the tracks.</summary>
public class StuntMenuTests
{
    public static TheoryData<string, (string Key, int Value)[], bool[]> LockCases => new()
    {
        // Which of tracks 2..5 still show their lock.
        { "fresh profile", Array.Empty<(string, int)>(), new[] { true, true, true, true } },
        { "only track 4 (out of order)", new[] { ("StuntMap4", 1) }, new[] { true, true, false, true } },
        { "a value of 2 is not an unlock", new[] { ("StuntMap2", 2), ("StuntMap3", 1) }, new[] { true, false, true, true } },
        { "other letter case is another key", new[] { ("stuntmap2", 1), ("StuntMap5", 1) }, new[] { true, true, true, false } },
        { "all unlocked", new[] { ("StuntMap2", 1), ("StuntMap3", 1), ("StuntMap4", 1), ("StuntMap5", 1) }, new[] { false, false, false, false } },
    };

    [Theory]
    [MemberData(nameof(LockCases))]
    public void The_locks_follow_the_stored_flags_when_the_menu_starts(string _, (string Key, int Value)[] flags, bool[] locked)
    {
        using var host = Menu(Later(flags));
        for (int n = 2; n <= 5; n++)
            Assert.Equal(locked[n - 2], host.Active("StuntMap" + n + "_kilit"));
        // Track 1 has no lock at all.
        Assert.Null(host.FindAny("StuntMap1_kilit"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_open_card_loads_its_track(int n)
    {
        using var host = Menu(Later(("StuntMap2", 1), ("StuntMap3", 1), ("StuntMap4", 1), ("StuntMap5", 1)));
        host.Click("StuntButon");
        host.Click("Parkur" + n);
        Assert.True(host.RunUntil(() => host.Scene.Name == "StuntMap" + n, 5), "the track loads");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_locked_card_takes_no_click_and_no_keyboard_focus()
    {
        using var host = Menu(Later(("StuntMap3", 1)));
        host.Click("StuntButon");
        host.Click("Parkur2");
        host.Click("Parkur4");
        host.Step(3);
        Assert.Equal("AnaMenu", host.Scene.Name);
        Assert.True(host.Active("StuntUI"));

        // Tab walks every button that can take focus: the locked cards are not among them, the open ones are.
        var focused = new HashSet<string>();
        for (int i = 0; i < 80; i++)
        {
            host.TapKey(Key.Tab);
            if (host.Engine.Ui.Focused is { } f) focused.Add(f.Object.Name);
        }
        Assert.Contains("Parkur1", focused);
        Assert.Contains("Parkur3", focused);
        Assert.DoesNotContain("Parkur2", focused);
        Assert.DoesNotContain("Parkur4", focused);
        Assert.DoesNotContain("Parkur5", focused);
    }

    [Fact]
    public void Each_lock_names_the_track_to_finish_with_the_right_suffix()
    {
        using var host = Menu(Later());
        string[] expected = { "Açmak için Parkur 1'i bitir", "Açmak için Parkur 2'yi bitir", "Açmak için Parkur 3'ü bitir", "Açmak için Parkur 4'ü bitir" };
        for (int n = 2; n <= 5; n++)
            Assert.Equal(expected[n - 2], host.FindAny("StuntMap" + n + "_kilit")!.Find("Metin")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_handlers_load_their_tracks_without_testing_the_flags()
    {
        using var host = Menu(Later());
        host.FindComponent<StuntanaMenuKilit>()!.Parkur5();
        Assert.True(host.RunUntil(() => host.Scene.Name == "StuntMap5", 5));
    }

    // The cards' pictures are views into textures: nothing of them may be drawn while the panel is hidden
    // (the menu's first frames would pay for five views no one sees), and they must be drawn in the very
    // frame the panel opens, then switched off again for good.
    [Fact]
    public void The_track_pictures_are_drawn_from_the_frame_the_cards_are_first_shown_and_then_left_as_they_are()
    {
        using var host = Menu(Later());
        var previews = new List<Ambulans.Game.Stunt.StuntOnizleme>();
        host.Scene.FindAll(previews, includeInactive: true);
        Assert.Equal(5, previews.Count);
        bool Drawing(Ambulans.Game.Stunt.StuntOnizleme p) => p.Kamera!.IsActiveAndEnabled || p.Dunya!.ActiveInHierarchy;

        Assert.All(previews, p => Assert.False(Drawing(p)));
        host.Step(10);
        Assert.All(previews, p => Assert.False(Drawing(p)));

        host.Click("StuntButon");
        Assert.True(host.Active("StuntUI"));
        Assert.All(previews, p => Assert.True(Drawing(p), "drawn in the frame the panel opens"));
        host.Step(5);
        Assert.All(previews, p => Assert.False(Drawing(p)));

        // Shown again later: the textures keep their pictures, the views stay off.
        host.AnaMenu()._GeriAnaMenu();
        host.Step();
        host.AnaMenu()._Stunt();
        host.Step(3);
        Assert.All(previews, p => Assert.False(Drawing(p)));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
