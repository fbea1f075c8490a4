/*
 * Runs the front-end menu scene without a window and checks what a player would see, hear and have
 * stored. Every test starts its own host, usually through the imported Menu(Later(...)) helpers
 * with a few stored values seeded, so no test depends on another. It then acts by calling a menu
 * handler by name, clicking a named button or tapping keys, and looks up the result by object
 * name, sound name or stored key. Where a click sound matters, Hush comes just before the action,
 * so that a sound heard afterwards belongs to that action.
 */
using Ambulans.Engine;
using Ambulans.Game.Frontend;
using static Ambulans.Game.Tests.FrontendTestGame;

namespace Ambulans.Game.Tests;

public class FrontendAnaMenuTests
{
    /// <summary>
    /// HakkindaUI is an overlay but stands in this list too, so comparing the whole list with one
    /// expected panel also proves that the overlay was closed.
    /// </summary>
    private static readonly string[] MainPanels = { "GarajUI", "StuntUI", "GorevlerUI", "ParkModuUI", "MagazaUI", "AyarlarUI", "HakkindaUI", "AnaMenuUI" };
    private static readonly string[] Pages = { "GrafikUI", "PerformansUI", "DilLisanUI", "KontrolUI" };
    /// <summary>
    /// Each name is used three ways: as the stored key, as the scene object to show or hide, and,
    /// with "_P_" in front, as the handler that toggles it. Renaming one here without the others
    /// breaks all three uses.
    /// </summary>
    private static readonly string[] Scenery = { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" };

    // Stored "Grafik" → the quality level set at scene start (-1: none, the engine's level stays) and the one mark shown.
    [Theory]
    [InlineData(0, -1, null)]
    [InlineData(1, 0, "GrafikLowOnay")]
    [InlineData(2, 1, "GrafikMediumOnay")]
    [InlineData(3, 2, "GrafikHighOnay")]
    [InlineData(4, -1, null)]
    public void Scene_start_applies_the_stored_graphics_level(int stored, int level, string? mark)
    {
        // A fresh settings object gives the engine's own starting level, which the rows with level
        // -1 must still have after the scene has started. In those rows mark is null, so m == mark
        // is false for all three marks and every one of them must be hidden.
        var before = new QualitySettings().CurrentIndex;
        using var host = Menu(Later(("Grafik", stored)));
        Assert.Equal(level < 0 ? before : level, host.Engine.Quality.CurrentIndex);
        foreach (var m in new[] { "GrafikLowOnay", "GrafikMediumOnay", "GrafikHighOnay" })
            Assert.Equal(m == mark, host.Active(m));
    }

    [Fact]
    public void Scene_start_applies_each_scenery_key_and_the_counter_and_leaves_other_values_as_built()
    {
        // One profile, a different value per group: 1 shows, 0 hides, anything else keeps the built (shown) state.
        int[] values = { 0, 1, 2, -1, 0, 1, 7, 0 };
        // The values pair with Scenery by index, so both arrays need the same order and length.
        // BoxAgaclar gets 1, SokakIsiklari 2 and TrafikIsiklari -1, and all three must show;
        // Agaclar gets 0 and must be hidden.
        var profile = Later(("FPSsayaci", 1));
        for (int i = 0; i < Scenery.Length; i++) profile[Scenery[i]] = values[i];
        using var host = Menu(profile);
        for (int i = 0; i < Scenery.Length; i++)
            Assert.True(host.Active(Scenery[i]) == (values[i] != 0), $"{Scenery[i]} stored {values[i]}");
        Assert.True(host.Active("FPSbuton") && host.Active("FPStext"));

        // Nothing stored at all (the first-launch step's own writes aside): counter hidden, every group hidden.
        using var bare = Menu(Later());
        Assert.False(bare.Active("FPSbuton") || bare.Active("FPStext"));
        Assert.All(Scenery, g => Assert.False(bare.Active(g)));
    }

    // The counter is one object over every panel: wherever it sits it must cover no control, text or
    // panel edge of any of them (resting wholly on a background such as a title bar is fine).
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(1024, 600)]
    public void The_frame_rate_counter_overlaps_nothing_on_any_panel(int width, int height)
    {
        using var host = Menu(Later(("FPSsayaci", 1)));
        // The size changes after the menu has been built, so boxes are read only after the steps
        // inside the loop have laid the panels out for the new window.
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        var menu = host.AnaMenu();
        var fps = host.FindAny("FPStext")!;
        // One host walks through the panels in turn; each handler replaces the panel left open by
        // the one before it.
        foreach (var handler in new[] { "_GeriAnaMenu", "_Garaj", "_Stunt", "_Gorevler", "_ParkModu", "_Magaza", "_Ayarlar" })
        {
            menu.Call(handler);
            host.Step(2);
            var f = fps.GetComponent<UiRect>()!.ScreenBox;
            foreach (var rect in host.Engine.Ui.DrawOrder)
            {
                var o = rect.Object;
                // Leaves out whatever is not a rival element: hidden objects, the counter itself
                // and its direct children, and objects that carry a Canvas.
                if (!o.ActiveInHierarchy || o == fps || o.Parent == fps || o.GetComponent<Canvas>() != null) continue;
                // An element that paints nothing gives null here, so an invisible layout box
                // cannot count as an overlap.
                if (Drawn(host, rect) is not { } box) continue;
                // Only an element without a label that encloses the counter on all four sides is
                // excused. A bar spanning x 0 to 1280 around a counter at 10 to 90 passes as
                // background; one starting at x 50 cuts through the counter and fails.
                bool background = o.GetComponent<Label>() == null && box.X <= f.X && box.Y <= f.Y && box.X + box.Width >= f.X + f.Width && box.Y + box.Height >= f.Y + f.Height;
                // The boxes must intersect by more than half a pixel on both axes, which lets
                // neighbours touch despite rounding. A box ending at x 100.4 beside a counter
                // starting at 100 gives 100 < 99.9, which is false, so there is no overlap.
                bool overlaps = box.X < f.X + f.Width - 0.5f && f.X < box.X + box.Width - 0.5f && box.Y < f.Y + f.Height - 0.5f && f.Y < box.Y + box.Height - 0.5f;
                Assert.False(overlaps && !background, $"{handler} at {width}x{height}: the counter {f} overlaps {o.Name} {box}");
            }
        }
    }

    // The settings row at the bottom left and the links row at the bottom right stand on one baseline
    // whatever the window's shape, and nothing on the home panel runs into anything else.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void The_home_panels_bottom_rows_share_a_baseline_and_nothing_on_it_overlaps(int width, int height)
    {
        using var host = Menu(Later());
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        host.Step(2);
        string[] bottomRow = { "AyarlarButon", "HakkindaButon", "CikisButon", "SartlarButon", "GizlilikButon" };
        // Screen Y grows downwards, so Y plus height is the lower edge. Comparing lower edges lets
        // the buttons differ in height and still share a baseline.
        float Bottom(string name) { var r = host.FindAny(name)!.GetComponent<UiRect>()!.ScreenBox; return r.Y + r.Height; }
        float baseline = Bottom(bottomRow[0]);
        foreach (var name in bottomRow) Assert.True(MathF.Abs(Bottom(name) - baseline) < 0.5f, $"{name} ends at {Bottom(name)}, Ayarlar at {baseline} ({width}x{height})");
        Assert.True(baseline < height, "above the bottom edge");

        var home = host.FindAny("AnaMenuUI")!;
        var boxes = new List<(string Name, UiBox Box)>();
        // Takes only the direct, visible children. Going deeper would report a button's own
        // caption as overlapping the button.
        for (int i = 0; i < home.ChildCount; i++)
            if (home.GetChild(i) is { ActiveInHierarchy: true } c && c.GetComponent<UiRect>() is { } r) boxes.Add((c.Name, r.ScreenBox));
        // Guards the pair check below against passing emptily: if the panel were rebuilt with its
        // parts nested one level down, there would be hardly any pairs left to compare.
        Assert.True(boxes.Count >= 13, $"{boxes.Count} parts on the home panel");
        for (int i = 0; i < boxes.Count; i++)
        {
            var a = boxes[i].Box;
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= width && a.Y + a.Height <= height, $"{boxes[i].Name} {a} off the {width}x{height} screen");
            // Starting at i + 1 compares each pair once and keeps a box from being tested against
            // itself.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var c = boxes[j].Box;
                bool overlaps = a.X < c.X + c.Width - 0.5f && c.X < a.X + a.Width - 0.5f && a.Y < c.Y + c.Height - 0.5f && c.Y < a.Y + a.Height - 0.5f;
                Assert.False(overlaps, $"{width}x{height}: {boxes[i].Name} {a} overlaps {boxes[j].Name} {c}");
            }
        }
    }

    // What an element draws on: an image's box; a label's text, its width estimated from the font size
    // (a bold glyph is about 0.6 of it) and placed by its alignment.
    private static UiBox? Drawn(HeadlessHost host, UiRect rect)
    {
        var box = rect.ScreenBox;
        // An image counts as drawn if its colour is more than 2% opaque or if it has an icon or a
        // border. A fully transparent one, such as a bare click area, falls through to the label
        // test and gives null when there is no text.
        if (rect.Object.GetComponent<Image>() is { Enabled: true } img && (img.Color.A > 0.02f || img.Icon != UiIcon.None || img.BorderWidth > 0)) return box;
        if (rect.Object.GetComponent<Label>() is not { Enabled: true } label || string.IsNullOrEmpty(label.Text)) return null;
        // Where wrapped text breaks is not known here, so the whole box is taken, which can only
        // overstate the area.
        if (label.Wrap) return box;
        int longest = 0;
        foreach (var line in label.Text.Split('\n')) longest = Math.Max(longest, line.Length);
        // The longest line sets the width, converted to screen pixels by the element's scale and
        // capped at the box. Twelve characters at size 20 and scale 1.5 give 12 * 20 * 0.6 * 1.5 =
        // 216 pixels.
        float w = MathF.Min(box.Width, longest * label.FontSize * 0.6f * host.Engine.Ui.ScaleOf(rect.Object));
        // With a box at x 100 that is 300 wide and text 216 wide, left alignment starts at 100,
        // right at 184 and any other at 142. The height stays that of the box, whatever the number
        // of lines.
        float x = label.Align switch { TextAlign.Left => box.X, TextAlign.Right => box.X + box.Width - w, _ => box.X + (box.Width - w) / 2 };
        return new UiBox(x, box.Y, w, box.Height);
    }

    [Fact]
    public void Scene_start_runs_the_game_again_and_plays_the_music()
    {
        // The host is built by hand because the time scale has to be 0 before the scene starts, as
        // it would be on leaving a paused game; Menu() hands back a scene that is already running.
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = Later() }, register: GameSetup.Register);
        host.Engine.Time.TimeScale = 0f;
        host.Start("AnaMenu");
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.True(host.Playing("MenuMuzik"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    public static TheoryData<string, string> PanelHandlers => new()
    {
        { "_GeriAnaMenu", "AnaMenuUI" }, { "_Garaj", "GarajUI" }, { "Garaj", "GarajUI" }, { "_Stunt", "StuntUI" },
        { "_Gorevler", "GorevlerUI" }, { "_ParkModu", "ParkModuUI" }, { "_Magaza", "MagazaUI" }, { "_Ayarlar", "AyarlarUI" },
    };

    [Theory]
    [MemberData(nameof(PanelHandlers))]
    public void Main_panel_handlers_show_exactly_one_panel_hide_the_about_overlay_and_click(string handler, string panel)
    {
        using var host = Menu(Later());
        var menu = host.AnaMenu();
        // Opens another panel and the overlay first, so that the handler under test has both to
        // hide.
        menu._Stunt();
        menu.Hakkinda();
        // The overlay goes on top without hiding anything.
        Assert.True(host.Active("StuntUI") && host.Active("HakkindaUI"));
        host.Hush();

        menu.Call(handler);
        foreach (var p in MainPanels) Assert.Equal(p == panel, host.Active(p));
        Assert.True(host.Playing("Menu_ClickSes"));
        // Only the missions panel stops the music (and brings the emergency message).
        Assert.Equal(handler == "_Gorevler", host.Playing("AcilDurumBilgileriGeliyorMesaj"));
        // Hush has already stopped the music, so this shows that no panel handler starts it again.
        // That the missions panel itself stops it is proved by the next test.
        Assert.False(host.Playing("MenuMuzik"));
    }

    [Fact]
    public void Missions_panel_stops_the_music_and_going_home_does_not_restart_it()
    {
        // There is no Hush in this test, because the music has to be still playing when the
        // missions panel opens.
        using var host = Menu(Later());
        var menu = host.AnaMenu();
        menu._Ayarlar();
        Assert.True(host.Playing("MenuMuzik"));
        menu._Gorevler();
        Assert.False(host.Playing("MenuMuzik"));
        menu._GeriAnaMenu();
        Assert.False(host.Playing("MenuMuzik"));
        // Closing an overlay that was not open must leave the home panel as it is.
        menu.HakkindaKapat();
        Assert.True(host.Active("AnaMenuUI"));
    }

    [Theory]
    [InlineData("_AGrafik", "GrafikUI")]
    [InlineData("_APerformans", "PerformansUI")]
    [InlineData("_ADilLisan", "DilLisanUI")]
    [InlineData("_AKontroller", "KontrolUI")]
    public void Settings_pages_are_exclusive_silent_and_leave_the_main_panels_alone(string handler, string page)
    {
        using var host = Menu(Later());
        var menu = host.AnaMenu();
        menu._Ayarlar();
        // _Ayarlar makes a click of its own, so it is silenced here; otherwise the check for a
        // silent page change would hear that one.
        host.Hush();
        menu.Call(handler);
        foreach (var p in Pages) Assert.Equal(p == page, host.Active(p));
        Assert.True(host.Active("AyarlarUI"));
        Assert.False(host.Playing("Menu_ClickSes"));
    }

    [Theory]
    [InlineData("GrafikDusuk", 0, 1, "GrafikLowOnay")]
    [InlineData("GrafikOrta", 1, 2, "GrafikMediumOnay")]
    [InlineData("GrafikYuksek", 2, 3, "GrafikHighOnay")]
    public void Quality_buttons_set_the_level_store_it_and_move_the_mark(string button, int level, int stored, string mark)
    {
        // The stored value is one above the level, as at scene start: GrafikOrta sets level 1 and
        // stores 2. Beginning at 3 makes the first two rows move the mark, while the last presses
        // the choice already made.
        using var host = Menu(Later(("Grafik", 3)));
        host.Click("AyarlarButon");
        host.Hush();
        host.Click(button);
        Assert.Equal(level, host.Engine.Quality.CurrentIndex);
        Assert.Equal(stored, host.Prefs.GetInt("Grafik"));
        foreach (var m in new[] { "GrafikLowOnay", "GrafikMediumOnay", "GrafikHighOnay" }) Assert.Equal(m == mark, host.Active(m));
        Assert.True(host.Playing("Menu_ClickSes"));
    }

    // Each switch from 0, 1 and another stored value: the press stores 0 and hides for any non-zero value, 1 and shows for 0.
    public static TheoryData<string, string, string, int> Toggles()
    {
        // Gives 27 rows: eight groups with three values each, and three for the counter, whose key
        // differs from the name of the object it shows.
        var d = new TheoryData<string, string, string, int>();
        foreach (var g in Scenery)
            foreach (var v in new[] { 0, 1, 5 }) d.Add("_P_" + g, g, g, v);
        foreach (var v in new[] { 0, 1, -2 }) d.Add("_GFPSsayaci", "FPSsayaci", "FPStext", v);
        return d;
    }

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Switches_toggle_the_key_and_the_group(string handler, string key, string group, int stored)
    {
        using var host = Menu(Later((key, stored)));
        var menu = host.AnaMenu();
        var visibleBefore = host.Active(group);
        host.Hush();
        menu.Call(handler);
        // The key and the group are read straight after the call with no frame in between, so the
        // handler has to apply both at once.
        var expected = stored != 0 ? 0 : 1;
        Assert.Equal(expected, host.Prefs.GetInt(key));
        Assert.Equal(expected == 1, host.Active(group));
        if (key == "FPSsayaci") Assert.Equal(expected == 1, host.Active("FPSbuton"));
        Assert.True(host.Playing("Menu_ClickSes"));

        menu.Call(handler);
        Assert.Equal(1 - expected, host.Prefs.GetInt(key));
        // Only 0 and 1 come back after two presses. A stored 5 goes to 0 and then to 1, so the old
        // value is lost and there is nothing to compare with.
        if (stored is 0 or 1)
        {
            Assert.Equal(stored, host.Prefs.GetInt(key));
            Assert.Equal(visibleBefore, host.Active(group));
        }
    }

    [Fact]
    public void A_performance_switch_shows_its_state()
    {
        using var host = Menu(Later(("Agaclar", 1)));
        host.Click("AyarlarButon");
        host.Click("SekmePerformans");
        Assert.True(host.Active("P_Agaclar_Acik"));
        host.Click("P_Agaclar");
        host.Step();
        Assert.False(host.Active("Agaclar"));
        Assert.False(host.Active("P_Agaclar_Acik"));
    }

    // Mission and free roam with the chosen-vehicle flag at 1, 0 and another value.
    [Theory]
    [InlineData("GorevModuBaslat", 1, 1)]
    [InlineData("MegaCity", 1, 0)]
    [InlineData("GorevModuBaslat", 0, -1)]
    [InlineData("MegaCity", 0, -1)]
    [InlineData("GorevModuBaslat", 3, -1)]
    [InlineData("MegaCity", 3, -1)]
    public void Starting_the_city_needs_a_chosen_vehicle(string button, int chosen, int mode)
    {
        // The previous start left the other mode; a start overwrites it.
        using var host = Menu(Later(("ArabaSatinSecildimi", chosen), ("GorevSistemi", 1 - Math.Max(mode, 0))));
        // The mission start button sits on the missions panel, which has to be opened first;
        // MegaCity is on the home panel. The write log is cleared after this, so it holds only
        // what the start button writes.
        if (button == "GorevModuBaslat") host.Click("GorevlerButon");
        host.Prefs.WriteLog!.Clear();
        host.Hush();

        // Layout is forced because the button's box is read at once for the click position, before
        // any frame has placed a newly opened panel.
        host.Engine.Ui.Layout(force: true);
        host.Input.Click(host.FindUi(button)!.ScreenBox.Center);
        // The frame is begun by hand and left open, so the state between the press and the scene
        // change can be examined; a whole Step would already have run EndFrame.
        host.Engine.BeginFrame(1f / 60f, host.Input);
        // Within the frame of the press: the mode is stored before the load takes effect.
        Assert.Equal("AnaMenu", host.Scene.Name);
        var loads = mode >= 0;
        Assert.Equal(loads, host.Active("Loading"));
        Assert.Equal(chosen == 0, host.Active("HenuzArabaAlmadnUI"));
        // A flag of 3 is neither chosen nor missing: the press then gives no click, no warning, no
        // loading screen and no write.
        Assert.Equal(chosen is 0 or 1, host.Playing("Menu_ClickSes"));
        // Compares the full list, so a second write, or one to any other key, fails as well. When
        // nothing loads the list must be empty, which leaves the seeded mode of 1 untouched.
        Assert.Equal(loads ? new[] { ("GorevSistemi", mode) } : Array.Empty<(string, int)>(), host.Prefs.WriteLog!.ToArray());
        host.Engine.EndFrame();
        host.Step();

        Assert.Equal(loads ? "SehirSahnesi" : "AnaMenu", host.Scene.Name);
        if (loads) Assert.Equal(mode, host.Prefs.GetInt("GorevSistemi"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_no_vehicle_warning_closes_or_leads_to_the_garage()
    {
        // With no vehicle chosen in the profile, MegaCity brings up the warning instead of loading
        // the city.
        using var host = Menu(Later());
        host.Click("MegaCity");
        Assert.True(host.Active("HenuzArabaAlmadnUI"));
        host.Click("UyariTamam");
        Assert.False(host.Active("HenuzArabaAlmadnUI"));
        Assert.True(host.Active("AnaMenuUI"));

        host.Click("MegaCity");
        host.Click("UyariGarajaGit");
        Assert.False(host.Active("HenuzArabaAlmadnUI"));
        Assert.True(host.Active("GarajUI"));
    }

    [Fact]
    public void Escape_closes_the_overlay_then_goes_back_to_the_home_panel()
    {
        using var host = Menu(Later());
        host.Click("AyarlarButon");
        host.Click("SekmeKontroller");
        // The title bar's back button leads from a settings page straight to the home panel, not
        // to the page before it.
        host.Click("AyarlarBaslik_Geri");
        Assert.True(host.Active("AnaMenuUI"));

        host.Click("StuntButon");
        host.AnaMenu().Hakkinda();
        // One press must close only the topmost layer: the overlay goes and the stunt panel stays
        // until the second press.
        host.TapKey(Key.Escape);
        Assert.False(host.Active("HakkindaUI"));
        Assert.True(host.Active("StuntUI"));
        host.TapKey(Key.Escape);
        Assert.True(host.Active("AnaMenuUI"));
        Assert.False(host.Active("StuntUI"));
    }

    [Fact]
    public void Every_home_button_clicks_and_the_links_open_the_games_own_pages()
    {
        string[] buttons = { "GorevlerButon", "MegaCity", "GarajButon", "StuntButon", "ParkModuButon", "MagazaButon", "AyarlarButon", "HakkindaButon",
            "SartlarButon", "GizlilikButon", "CikisButon" };
        using var host = Menu(Later());
        var legal = host.FindComponent<YasalMetinPaneli>()!;
        foreach (var b in buttons)
        {
            // Each button may leave a panel, the legal text, the overlay or the warning open, so
            // everything is closed before the next click. Hush comes last because going home makes
            // a click of its own.
            legal.Kapat();
            host.AnaMenu()._GeriAnaMenu();
            host.AnaMenu().HakkindaKapat();
            host.AnaMenu()._ArabaAlmadinUyariPaneliKapat();
            host.Step();
            host.Hush();
            host.Click(b);
            Assert.True(host.Playing("Menu_ClickSes"), b);
        }
        // Quitting is only requested, so the host keeps running and the handlers below can still
        // be tried.
        Assert.True(host.Engine.App.QuitRequested);
        // The social handlers with no address configured open nothing but still click.
        foreach (var h in new[] { "OrvFace", "OrvGooglePlay", "OrvInstagram", "OrvYoutube", "OrvDiscord" })
        {
            host.Hush();
            host.AnaMenu().Call(h);
            host.Step();
            Assert.True(host.Playing("Menu_ClickSes"), h);
        }
        // Covers the terms and privacy buttons pressed above too: they show their text inside the
        // game and open no address.
        Assert.Empty(host.Engine.App.OpenedUrls);
    }

    [Fact]
    public void Siren_lights_turn_ten_degrees_a_frame_even_while_paused()
    {
        using var host = Menu(Later());
        var beams = host.Scene.FindObjectsWithTag(Tags.SirenIsik);
        Assert.NotEmpty(beams);
        var before = beams.Select(o => o.Transform.LocalRotation).ToArray();
        // At time scale 0 anything driven by scaled time would stand still, so the turn must be
        // counted per frame: three frames of 10 degrees make 30.
        host.Engine.Time.TimeScale = 0f;
        host.Step(3);
        for (int i = 0; i < beams.Length; i++)
        {
            // Multiplying by the inverse of the old rotation leaves only the turn made since, in
            // the beam's own axes, whatever angle it was built at.
            var turn = System.Numerics.Quaternion.Inverse(before[i]) * beams[i].Transform.LocalRotation;
            var e = QuaternionEx.ToEuler(turn);
            Assert.Equal(30f, e.Y, 2);
            // A zero angle may come back from the conversion as nearly 360, so the shortest
            // difference from 0 is compared.
            Assert.Equal(0f, Mathf.DeltaAngle(0, e.X), 2);
            Assert.Equal(0f, Mathf.DeltaAngle(0, e.Z), 2);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(42, 0)] // out of range: the first vehicle, as the city spawns it
    public void The_turntable_shows_the_chosen_ambulance_parked_with_its_siren_beams_on(int stored, int shown)
    {
        using var host = Menu(Later(("SelectedTmxVehicle", stored)));
        // Half a second of frames gives an unsupported vehicle time to drop, which is what the
        // height check further down relies on.
        host.Step(30);
        var menuVehicle = host.FindComponent<Ambulans.Game.Frontend.Menu.MenuAraci>()!.Gosterilen!;
        Assert.Equal(Ambulans.Game.Content.Vehicles.AmbulanceModels.Designs[shown].Name, menuVehicle.DisplayName);
        // The vehicle is for show only: it must not take input, run its engine or count as the
        // player's.
        Assert.False(menuVehicle.CanControl || menuVehicle.EngineRunning || menuVehicle.IsPlayer);
        var beams = menuVehicle.Object.GetComponentsInChildren<Ambulans.Game.Services.LightBeam>().Where(l => l.Object.CompareTag(Tags.SirenIsik)).ToList();
        Assert.NotEmpty(beams);
        Assert.All(beams, l => Assert.True(l.IsOn));
        // It stands on the turntable rather than falling through the floor.
        Assert.InRange(menuVehicle.Transform.Position.Y, -0.1f, 0.6f);

        host.FindAny("MenuAraci")!.SetActive(false);
        // ActiveSelf is the vehicle's own flag, so an inactive parent alone would not satisfy
        // this; the vehicle itself has to be switched off.
        Assert.False(menuVehicle.Object.ActiveSelf);
    }

    // Arrow keys move to the nearest tile that way; Tab keeps reading order (left to right, row by row).
    [Theory]
    [InlineData("MegaCity", new[] { Key.Down }, "StuntButon")]
    [InlineData("MegaCity", new[] { Key.Left }, "GorevlerButon")]
    [InlineData("GarajButon", new[] { Key.Down, Key.Right }, "MagazaButon")]
    [InlineData("MagazaButon", new[] { Key.Up, Key.Up, Key.Left }, "GorevlerButon")]
    [InlineData("MegaCity", new[] { Key.Tab }, "GarajButon")]
    [InlineData("GarajButon", new[] { Key.Tab }, "StuntButon")]
    public void Arrows_pick_the_nearest_tile_in_their_direction_and_Tab_keeps_the_list_order(string from, Key[] keys, string lands)
    {
        using var host = Menu(Later());
        var ui = host.Engine.Ui;
        // Tabs forward until the starting tile has the focus, giving up after 12 presses. The
        // check that follows then reports a tile that could not be reached, instead of looping for
        // ever.
        for (int i = 0; i < 12 && ui.Focused?.Object.Name != from; i++) host.TapKey(Key.Tab);
        Assert.Equal(from, ui.Focused?.Object.Name);
        foreach (var k in keys) host.TapKey(k);
        Assert.Equal(lands, ui.Focused?.Object.Name);
    }
}
