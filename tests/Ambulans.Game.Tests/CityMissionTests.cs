/*
 * Plays the patient missions through in the running city: the draw of one mission out of eight,
 * the three-second pickup, the delivery and its reward, the fall into the sea, and the dialogs
 * around them. A mission runs in a fixed order: the detector enters the pickup volume, the wait
 * passes in game time, the hospital volume appears, and entering that pays out and hides the
 * mission. Tests drive this by moving a detector rig between volumes and read panels, log lines
 * and stored values. Balances are worked out from the 1000 coins a test starts with.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Tests;

public class CityMissionTests
{
    // ------------------------------------------------------------------ the mission switch and the draw

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(null, false)]
    // A value no button writes leaves the mission system as the scene authored it (shown).
    [InlineData(2, true)]
    public void The_mission_switch_follows_the_stored_mode(int? mode, bool shown)
    {
        // The key is removed first, so that null tests a profile in which the mode was never
        // stored, which differs from a stored 0.
        var profile = CityTestGame.Profile().Without("GorevSistemi");
        if (mode != null) profile["GorevSistemi"] = mode.Value;
        using var host = CityTestGame.City(profile);
        host.Step(3);
        Assert.Equal(shown, host.Active("GorevSistemi"));
        Assert.Equal(shown, host.Find("HastaTetik") != null);
        // Free roam: no volume of any mission is live, and the HUD says so.
        Assert.Equal(shown ? 1 : 0, host.Scene.FindAll<HastayiTeslimAL>());
        // The two cards exclude each other: one of them is up in either mode.
        Assert.Equal(!shown, host.Active("SerbestSurusKarti"));
        Assert.Equal(shown, host.Active("GorevKarti"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Each_visit_draws_exactly_one_of_the_eight_missions_and_every_one_comes_up()
    {
        // One draw proves little, so 40 seeds are run and the results gathered. The set must equal
        // 0 to 7 exactly, which rules out both a mission that never comes and an index outside the
        // list.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var host = CityTestGame.City(seed: seed);
            seen.Add(host.DrawnMission());
        }
        Assert.DoesNotContain(-1, seen);
        Assert.Equal(Enumerable.Range(0, 8), seen.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_draw_picks_only_among_the_listed_missions(int count)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 30; seed++)
        {
            // The list is shortened in the load callback because the draw must already see the
            // short list. The range makes a new array of the first entries, with the scene's
            // objects unchanged.
            using var host = CityTestGame.City(seed: seed, onLoaded: s =>
            {
                var draw = s.FindIncludingInactive("GorevSistemi")!.GetComponent<GorevAktiflestirme>()!;
                draw.GorevObjeListesi = draw.GorevObjeListesi[..count];
            });
            var list = host.Draw().GorevObjeListesi;
            Assert.Single(list, m => m.ActiveSelf);
            // The draw is read as the position of the one active mission; the check before it has
            // ruled out none and several.
            seen.Add(Array.FindIndex(list, m => m.ActiveSelf));
            // Missions left out of the list stay hidden.
            for (int i = count; i < 8; i++) Assert.False(host.FindAny("Gorev" + (i + 1))!.ActiveSelf);
        }
        Assert.Equal(Enumerable.Range(0, count), seen.Order());
    }

    // ------------------------------------------------------------------ pickup

    [Theory]
    [InlineData(Tags.TrafikTespitAmbulansn)]
    [InlineData(Tags.TrafikArabalar)]
    [InlineData(Tags.Untagged)]
    [InlineData("ambulansGorevTespitObj")]
    [InlineData("AmbulansGorevTespitObj ")]
    public void Only_the_ambulance_detector_picks_the_patient_up(string tag)
    {
        // The last two tags differ from the detector's only in the case of the first letter or a
        // trailing space, so the tag has to match exactly.
        using var host = CityTestGame.City();
        int m = host.DrawnMission();
        var pickup = host.Pickup(m);
        var other = host.AddTagged(tag, CityTestGame.Inside(pickup));
        // Four seconds outlast the three-second wait, so a pickup that had wrongly begun would be
        // finished and visible by now.
        host.RunSeconds(4f);
        Assert.False(host.Logs.Contains("Hastaya ulaştı"));
        Assert.False(host.Playing("HastayiAldim"));
        Assert.False(pickup.IsDestroyed);
        Assert.False(host.Active("HastaAlindiPaneli"));
        // The key must be missing altogether; a stored 0 would also mean that something was
        // written.
        Assert.False(host.Prefs.HasKey("HastaGorev"));
        _ = other;
    }

    [Fact]
    public void The_patient_is_on_board_three_seconds_of_game_time_after_the_detector_arrives()
    {
        using var host = CityTestGame.City();
        int m = host.DrawnMission();
        var pickup = host.Pickup(m);
        var hospital = host.Delivery(m).Object;
        var rig = host.AddRig();
        rig.MoveTo(CityTestGame.Inside(pickup));
        host.RunUntil(() => host.Logs.Contains("Hastaya ulaştı"), 10);
        Assert.True(host.Playing("HastayiAldim"));
        Assert.Same(rig.OnBoard, pickup.Temp);

        // Nothing more happens during the wait, wherever the vehicle goes.
        host.RunSeconds(1.5f);
        // Once begun, the wait does not need the detector to stay. It is driven off halfway, and
        // the pickup still completes.
        rig.Park();
        host.RunSeconds(1.3f);
        Assert.False(host.Active("HastaAlindiPaneli"));
        Assert.False(hospital.ActiveSelf);

        // 1.5 and 1.3 seconds have passed, so about 0.2 of the three remain. The range leaves a
        // few frames for rounding.
        var t = host.SecondsUntil(() => host.Active("HastaAlindiPaneli"), 1f);
        Assert.InRange(t, 0f, 0.25f);
        Assert.True(hospital.ActiveSelf);
        Assert.False(host.Mission(m).Transform.Find("HastaBekliyor")!.Object.ActiveSelf);
        Assert.True(rig.OnBoard.ActiveSelf);
        // Missions are indexed from 0 here but stored from 1, so the first mission is saved as 1.
        Assert.Equal(m + 1, host.Prefs.GetInt("HastaGorev"));
        Assert.Equal(1, host.Logs.Count("HastaAlindi"));
        // Destruction takes effect with the frame, so one more step is run before the volume is
        // looked for.
        host.Step();
        Assert.True(pickup.IsDestroyed);
        Assert.Null(host.Mission(m).Transform.Find("HastaTetik"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_ring_fills_round_the_patient_during_the_wait_and_goes_with_the_patient()
    {
        using var host = CityTestGame.City();
        int m = host.DrawnMission();
        var ring = host.Mission(m).GetComponentInChildren<HastaAlmaHalkasi>(true)!;
        var line = ring.Cizgi;
        host.Step(2);
        // Until someone arrives there is nothing to show, so the line is off, not drawn with zero
        // length.
        Assert.False(line.Enabled);
        var rig = host.AddRig();
        rig.MoveTo(CityTestGame.Inside(host.Pickup(m)));
        host.RunUntil(() => host.Logs.Contains("Hastaya ulaştı"), 10);
        // Each second of the wait sweeps a third of the way round.
        int last = 0;
        // Each pair is the time to run and the share of the circle expected then. The last stops
        // at 2.9 of 3 seconds, about 0.97, because at three seconds the ring is gone.
        foreach (var (after, share) in new[] { (1f, 1f / 3f), (1f, 2f / 3f), (0.9f, 0.97f) })
        {
            host.RunSeconds(after);
            Assert.True(line.Enabled);
            // A full circle has 48 segments, and a line of n points has n - 1. After one second
            // about 17 points are drawn: 16 / 48 is one third. The tolerance of 0.06 is close to
            // three segments.
            float swept = (line.PositionCount - 1) / 48f;
            Assert.InRange(swept, share - 0.06f, share + 0.06f);
            Assert.True(line.PositionCount > last);
            last = line.PositionCount;
        }
        host.RunSeconds(0.3f);
        Assert.True(host.Active("HastaAlindiPaneli"));
        // The ring is judged by whether it shows in the scene, which also covers being hidden
        // through a parent.
        Assert.False(ring.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_ten_second_pause_during_the_wait_delays_the_panel_to_thirteen_seconds_of_wall_time()
    {
        using var host = CityTestGame.City();
        int m = host.DrawnMission();
        var rig = host.AddRig();
        rig.MoveTo(CityTestGame.Inside(host.Pickup(m)));
        host.RunUntil(() => host.Logs.Contains("Hastaya ulaştı"), 10);
        // Wall time is added up by hand, since game time stands still in the pause: 1 second
        // before it, 10 during it and about 2 after it give 13.
        float wall = 0f;
        host.RunSeconds(1f); wall += 1f;
        var pause = host.FindComponent<PauseMenu>()!;
        pause.DuraklatButon();
        host.RunSeconds(10f); wall += 10f;
        // Ten seconds are far more than the wait had left, so a timer on real time would have
        // opened the panel by now.
        Assert.False(host.Active("HastaAlindiPaneli"));
        pause.DevamEtButon();
        wall += host.SecondsUntil(() => host.Active("HastaAlindiPaneli"), 5f);
        Assert.InRange(wall, 12.9f, 13.1f);
    }

    [Fact]
    public void Entering_again_during_the_wait_restarts_nothing_and_the_pickup_happens_once()
    {
        using var host = CityTestGame.City();
        host.Prefs.WriteLog = new();
        int m = host.DrawnMission();
        var pickup = host.Pickup(m);
        var rig = host.AddRig();
        rig.MoveTo(CityTestGame.Inside(pickup));
        host.RunUntil(() => host.Logs.Contains("Hastaya ulaştı"), 10);
        host.RunSeconds(1f);
        rig.Park();
        host.RunSeconds(0.5f);
        rig.MoveTo(CityTestGame.Inside(pickup));
        host.RunUntil(() => host.Logs.Count("Hastaya ulaştı") == 2, 10);
        // The first wait still ends three seconds after the first entry and removes the volume.
        var t = host.SecondsUntil(() => host.Active("HastaAlindiPaneli"), 3f);
        // The first entry was about 1.5 seconds ago, so about 1.5 are left. A wait restarted by
        // the second entry would need the full three and miss the range.
        Assert.InRange(t, 1.3f, 1.6f);
        // If the second entry had started a wait of its own, it would end within these four
        // seconds and log or store the pickup again.
        host.RunSeconds(4f);
        Assert.Equal(1, host.Logs.Count("HastaAlindi"));
        Assert.Single(host.Prefs.WriteLog!, w => w.Key == "HastaGorev");
        Assert.True(pickup.IsDestroyed);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    // ------------------------------------------------------------------ delivery

    [Theory]
    [InlineData(0, 1350)]
    [InlineData(1, 1380)]
    public void Delivery_pays_the_reward_on_the_balance_of_the_moment(int coinsAfterStart, int expected)
    {
        // The reward is 350. Without a coin, 1000 becomes 1350; with one coin worth 30 picked up
        // on the way, 1030 becomes 1380.
        using var host = CityTestGame.City();
        int m = host.DrawnMission();
        var delivery = host.Delivery(m);
        var rig = host.AddRig();
        rig.MoveTo(CityTestGame.Inside(host.Pickup(m)));
        host.RunSeconds(3.5f);
        Assert.True(delivery.Object.ActiveInHierarchy);
        // The volume noted the balance when it appeared. The coin taken afterwards raises only the
        // stored balance, so paying on top of this noted 1000 would give 1350 in the second case
        // too, instead of 1380.
        Assert.Equal(1000, delivery.dahiliPara);
        if (coinsAfterStart > 0)
        {
            rig.MoveTo(FirstCoin(host).Transform.Position - new Vector3(0, 0.8f, 0));
            host.RunSeconds(0.2f);
            Assert.Equal(1030, host.Prefs.GetInt("DahiliPara"));
        }
        rig.MoveTo(CityTestGame.Inside(delivery));
        host.RunUntil(() => host.Logs.Contains("Hastaneye teslim başarılı"), 10);
        Assert.Equal(expected, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(expected, delivery.dahiliPara);
        Assert.True(host.Active("GorevTamamlandiPaneli"));
        Assert.True(host.Playing("HastaTeslimEdildi"));
        Assert.False(host.Mission(m).ActiveSelf);
        // The mission object is the delivery volume's ancestor: hidden, it cannot pay twice.
        rig.Park(); host.RunSeconds(0.3f);
        // A second entry is made on purpose; the balance and the single log line show that it
        // earns nothing.
        rig.MoveTo(CityTestGame.Inside(delivery)); host.RunSeconds(0.3f);
        Assert.Equal(expected, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1, host.Logs.Count("Hastaneye teslim başarılı"));
    }

    [Fact]
    public void The_continue_button_of_the_completed_panel_reloads_the_city_for_a_new_draw()
    {
        using var host = CityTestGame.City().PastLoading();
        int m = host.DrawnMission();
        var rig = host.AddRig();
        rig.MoveTo(CityTestGame.Inside(host.Pickup(m)));
        host.RunSeconds(3.5f);
        // The patient card is closed as a player would do it, before driving on to the hospital.
        host.Click("HastaAlindiKapatButonu");
        Assert.False(host.Active("HastaAlindiPaneli"));
        rig.MoveTo(CityTestGame.Inside(host.Delivery(m)));
        host.RunUntil(() => host.Active("GorevTamamlandiPaneli"), 10);
        var old = host.Scene;
        host.Click("GorevDevamButonu");
        host.Step();
        Assert.NotSame(old, host.Scene);
        Assert.Equal("SehirSahnesi", host.Scene.Name);
        // Which mission comes next is left to chance, even the same one again; it only matters
        // that one was drawn.
        Assert.NotEqual(-1, host.DrawnMission());
        // The reward is in the stored preferences, so it outlives the scene that paid it.
        Assert.Equal(1350, host.Prefs.GetInt("DahiliPara"));
    }

    // ------------------------------------------------------------------ the sea

    [Fact]
    public void Falling_into_the_sea_fails_the_run_and_stops_time_and_restart_runs_again()
    {
        using var host = CityTestGame.City().PastLoading();
        // A body with another tag is put under the water first: only the mission detector may end
        // the run.
        var traffic = host.AddTagged(Tags.TrafikTespitAmbulansn, new Vector3(200, -3, -40));
        host.RunSeconds(0.3f);
        Assert.False(host.Active("GorevBasarisizPaneli"));
        Assert.Equal(1f, host.Time.TimeScale);
        _ = traffic;

        var rig = host.AddRig();
        // Off the quay edge: the detector ends up below the coping, over the water.
        rig.MoveTo(new Vector3(240f, -2.5f, -24f));
        host.RunUntil(() => host.Logs.Contains("Denize düştüm"), 10);
        Assert.True(host.Active("GorevBasarisizPaneli"));
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(host.Playing("DenizeDustunTelsiz"));
        var before = host.Time.GameTime;
        // The host goes on stepping for two seconds, yet game time must not move at all.
        host.RunSeconds(2f);
        Assert.Equal(before, host.Time.GameTime);

        host.Click("BasarisizYenidenButonu");
        host.Step();
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(host.Active("GorevBasarisizPaneli"));
        // Time scale 1 alone could hide a clock that stands still, so game time is also seen to
        // advance by nearly the full second.
        var t0 = host.Time.GameTime;
        host.RunSeconds(1f);
        Assert.True(host.Time.GameTime > t0 + 0.9f);
    }

    [Fact]
    public void The_failure_panel_leads_to_the_main_menu_and_escape_opens_the_pause_menu_over_it()
    {
        using var host = CityTestGame.City().PastLoading();
        host.AddRig().MoveTo(new Vector3(240f, -2.5f, -24f));
        Assert.True(host.RunUntil(() => host.Active("GorevBasarisizPaneli"), 10));
        // Boxes on screen are only worth comparing after a layout pass, so one is forced now that
        // the panel has appeared.
        host.Engine.Ui.Layout(force: true);
        var restart = host.FindUi("BasarisizYenidenButonu")!.ScreenBox;
        var menu = host.FindUi("BasarisizAnaMenuButonu")!.ScreenBox;
        // The right edge of the restart button must not pass the left edge of the menu button, and
        // their tops may differ by less than half a unit.
        Assert.True(restart.X + restart.Width <= menu.X && MathF.Abs(restart.Y - menu.Y) < 0.5f, "side by side");

        host.TapKey(Key.Escape);
        Assert.True(host.Active("PauseMenuPaneli"));
        Assert.True(host.Active("GorevBasarisizPaneli"));
        // The second Escape closes only the pause menu, and the failure panel's own button must
        // still work afterwards.
        host.TapKey(Key.Escape);
        Assert.False(host.Active("PauseMenuPaneli"));

        host.Click("BasarisizAnaMenuButonu");
        Assert.True(host.RunUntil(() => host.Scene.Name == "AnaMenu", 10));
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData(1, "Acil çağrı bekleniyor…", "Görev Başarısız", "Hasta yardım bekliyor")]
    [InlineData(0, "Şehir yükleniyor…", "Denize Düştün", "şehri gezmeye devam et")]
    public void The_loading_screen_and_the_sea_fall_panel_speak_of_the_mission_only_in_a_mission(int mode, string loading, string title, string text)
    {
        using var host = CityTestGame.City(CityTestGame.Profile(("GorevSistemi", mode)));
        // After a single frame the loading screen is still up and its text can be read; the sea
        // fall comes after it has gone.
        host.Step();
        Assert.True(host.Active("YuklemeEkrani"));
        Assert.Equal(loading, host.FindAny("YuklemeEkrani")!.Find("Baslik")!.GetComponent<Label>()!.Text);
        host.PastLoading();
        host.AddRig().MoveTo(new Vector3(240f, -2.5f, -24f));
        Assert.True(host.RunUntil(() => host.Active("GorevBasarisizPaneli"), 10));
        var panel = host.FindAny("GorevBasarisizPaneli_Panel")!;
        Assert.Equal(title, panel.Find("Baslik")!.GetComponent<Label>()!.Text);
        Assert.Contains(text, panel.Find("Metin")!.GetComponent<Label>()!.Text);
    }

    // The patient card left up (its Tamam never pressed) must not show round the edges of a dialog.
    [Theory]
    [InlineData(false, "Görev Başarısız", 1000)]
    [InlineData(true, "Denize Düştün", 1350)]
    public void A_mission_dialog_shows_alone_over_the_patient_card_and_a_fall_after_the_delivery_keeps_the_reward(bool delivered, string title, int balance)
    {
        using var host = CityTestGame.City().PastLoading();
        int m = host.DrawnMission();
        var rig = host.AddRig();
        rig.MoveTo(CityTestGame.Inside(host.Pickup(m)));
        host.RunSeconds(3.5f);
        Assert.True(host.Active("HastaAlindiPaneli"));
        // With the delivery made, no mission is left to fail, so the later fall gets the free-roam
        // title and the 350 stays paid: 1350 instead of 1000.
        if (delivered)
        {
            rig.MoveTo(CityTestGame.Inside(host.Delivery(m)));
            Assert.True(host.RunUntil(() => host.Active("GorevTamamlandiPaneli"), 10));
            Assert.False(host.Active("HastaAlindiPaneli"));
        }
        rig.MoveTo(new Vector3(240f, -2.5f, -24f));
        Assert.True(host.RunUntil(() => host.Active("GorevBasarisizPaneli"), 10));
        Assert.False(host.Active("HastaAlindiPaneli"));
        Assert.False(host.Active("GorevTamamlandiPaneli"));
        Assert.Equal(title, host.FindAny("GorevBasarisizPaneli_Panel")!.Find("Baslik")!.GetComponent<Label>()!.Text);
        Assert.Equal(balance, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Driving_along_the_quay_and_on_the_pier_is_safe()
    {
        using var host = CityTestGame.City();
        var rig = host.AddRig();
        // Two places on the quay and one out on the pier, all just above the ground. The pier
        // point lies further out than the sea falls of the other tests, so position over the water
        // alone must not count as a fall.
        foreach (var p in new[] { new Vector3(100, 0.3f, -15f), new Vector3(168, 0.2f, -80f), new Vector3(300, 0.3f, -10f) })
        {
            rig.MoveTo(p);
            host.RunSeconds(0.2f);
        }
        Assert.False(host.Logs.Contains("Denize düştüm"));
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void The_pause_dialog_puts_the_patient_card_away_and_resuming_brings_it_back()
    {
        using var host = CityTestGame.City().PastLoading();
        // The card is up and left open on purpose, so that the pause dialog has something to put
        // away.
        host.AddRig().MoveTo(CityTestGame.Inside(host.Pickup(host.DrawnMission())));
        host.RunSeconds(3.5f);
        Assert.True(host.Active("HastaAlindiPaneli"));
        host.TapKey(Key.Escape);
        host.Step();
        Assert.True(host.Active("PauseMenuPaneli"));
        Assert.False(host.Active("HastaAlindiPaneli"));
        host.TapKey(Key.Escape);
        host.Step();
        Assert.False(host.Active("PauseMenuPaneli"));
        Assert.True(host.Active("HastaAlindiPaneli"));
    }

    [Fact]
    public void Nothing_on_the_quay_stands_in_the_lanes_of_a_road_that_runs_down_to_it()
    {
        // The generated boxes are checked directly, without a running scene. A box blocks a road
        // only if it overlaps the lanes in X, the promenade in Z and the height of a vehicle in Y,
        // all at once.
        var geometry = Ambulans.Game.Content.City.CityGeometry.Generate();
        // One unit is taken off each side of the road, so things standing right at the kerb are
        // allowed.
        const float half = Ambulans.Game.Content.City.CityPlan.RoadHalf - 1f;
        // A row of n blocks has n + 1 road lines, hence the inclusive bound.
        for (int i = 0; i <= Ambulans.Game.Content.City.CityPlan.Blocks; i++)
        {
            // The pier road is left out, as it runs on over the water and does not end at the
            // quay.
            if (i == Ambulans.Game.Content.City.CityPlan.PierRoad) continue;
            float line = Ambulans.Game.Content.City.CityPlan.RoadLine(i);
            foreach (var box in geometry.Boxes)
            {
                // A box is stored as centre and full size, so half the size goes each way: centre
                // 10 with size 4 spans 8 to 12.
                Vector3 min = box.Center - box.Size / 2, max = box.Center + box.Size / 2;
                bool inLanes = max.X > line - half && min.X < line + half;
                // The sea lies towards negative Z, so the promenade runs from the quay edge up to
                // the near side of the shore road.
                bool onPromenade = max.Z > Ambulans.Game.Content.City.CityPlan.QuayEdgeZ && min.Z < -Ambulans.Game.Content.City.CityPlan.RoadHalf;
                // Low and high things may be driven over or under: a slab from 0 to 0.2 passes and
                // so does a beam from 2.5 to 4, while a post from 0 to 1 is in the way.
                bool standsUp = max.Y > 0.3f && min.Y < 2f;
                Assert.False(inLanes && onPromenade && standsUp, $"road {i}: a box at {box.Center} blocks the way off the quay");
            }
        }
    }

    /// <summary>
    /// Takes the first child by position, so each call in a scene gives the same coin as long as it
    /// is still there.
    /// </summary>
    internal static JetonKap FirstCoin(HeadlessHost host) => host.FindAny("Jetonlar")!.GetChild(0).GetComponent<JetonKap>()!;
}

/// <summary>
/// Lets an assertion count components in one expression, where the scene's own search fills a list.
/// </summary>
internal static class SceneCounts
{
    public static int FindAll<T>(this Scene scene) where T : class
    {
        var l = new List<T>();
        // With an argument this binds to the scene's own method and not to this extension, so it
        // does not call itself.
        scene.FindAll(l);
        return l.Count;
    }
}
