/*
 * Checks the parking mode from the bare bay rule up to the whole scene: goal colours, touch
 * counting, failing and retrying, saved records, camera views, the reversing sensor and level
 * layouts. Most tests start the scene with ParkingDemoTests.Lot, choose a level through the mode
 * component and teleport the vehicle instead of driving it there. To control the vehicle they set
 * ExternalInput first and then the throttle, brake and handbrake values. Teleports place it 0.3 m
 * up, so it needs some frames to settle before anything is measured.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Parking;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

/// <summary>The parking mode: the parking rule, touches, the records in the profile, the views and the sensor.</summary>
public class ParkingTests
{
    private static VehicleController Vehicle(HeadlessHost host) => host.FindComponent<VehicleManager>()!.ActivePlayerVehicle!;

    // A van's wheels (track 1.9 m, axles 1.95 m ahead and 1.75 m behind its origin) at a pose on the ground.
    private static Vector3[] Wheels(float x, float z, float yaw)
    {
        // Turns the offsets around the vehicle's origin first and then moves them to the pose. At
        // yaw 180 the front left wheel (−0.95, 1.95) lands at (0.95, −1.95) from the origin.
        var rot = QuaternionEx.Euler(0, yaw, 0);
        var at = new Vector3(x, 0, z);
        return new[] { new Vector3(-0.95f, 0, 1.95f), new Vector3(0.95f, 0, 1.95f), new Vector3(-0.95f, 0, -1.75f), new Vector3(0.95f, 0, -1.75f) }
            .Select(w => at + Vector3.Transform(w, rot)).ToArray();
    }

    /// <summary>
    /// Columns: pose name, the bay's required way in, x, z, yaw in degrees, speed, handbrake,
    /// expected state. Each row that isn't ready breaks one condition. Short of the bay, z = −4
    /// lies past the bay's half length of 3.4, so the body itself is outside.
    /// </summary>
    public static TheoryData<string, ParkYonu, float, float, float, float, bool, ParkDurumu> Poses => new()
    {
        { "centred, standing, handbrake on", ParkYonu.Serbest, 0f, 0f, 0f, 0f, true, ParkDurumu.Hazir },
        { "one wheel over the line", ParkYonu.Serbest, 0.1f, 0f, 10f, 0f, true, ParkDurumu.Icinde },
        { "still rolling", ParkYonu.Serbest, 0f, 0f, 0f, 0.5f, true, ParkDurumu.Icinde },
        { "handbrake off", ParkYonu.Serbest, 0f, 0f, 0f, 0f, false, ParkDurumu.Icinde },
        { "short of the bay", ParkYonu.Serbest, 0f, -4f, 0f, 0f, true, ParkDurumu.Disarida },
        { "backed into a reverse bay", ParkYonu.Geri, 0f, 0f, 180f, 0f, true, ParkDurumu.Hazir },
        { "nose first into a reverse bay", ParkYonu.Geri, 0f, 0f, 0f, 0f, true, ParkDurumu.Icinde },
        { "backed into a nose-first bay", ParkYonu.Ileri, 0f, 0f, 180f, 0f, true, ParkDurumu.Icinde },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_bay_is_ready_only_with_every_wheel_in_standing_on_the_handbrake(string pose, ParkYonu way, float x, float z, float yaw, float speed, bool handbrake, ParkDurumu expected)
    {
        var bay = new ParkKutusu(Vector3.Zero, 0f, 2.6f, 6.8f, way);
        var wheels = Wheels(x, z, yaw);
        // Confirms that the pose does what its name says. At x = 0.1 and yaw 10 the front right
        // wheel is at x = 0.1 + 0.94 + 0.34 = 1.37, past the half width of 1.3, while the other
        // three stay inside.
        if (pose == "one wheel over the line") Assert.Equal(3, wheels.Count(w => bay.Icerir(w)));
        var body = new Vector3(x, 0.9f, z);
        Assert.Equal(expected, ParkKurali.Durum(bay, body, ParkDuzeni.Yonu(yaw), wheels, speed, handbrake));
    }

    [Fact]
    public void The_goal_turns_yellow_with_the_body_in_and_green_after_a_second_on_the_handbrake()
    {
        using var host = ParkingDemoTests.Lot();
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        host.Step(2);
        mode.SeviyeSec(1);
        var v = Vehicle(host);
        var rb = v.Rigidbody!;
        var bay = mode.Duzen!.Hedef;
        v.ExternalInput = true;
        // With the handbrake off the vehicle can be inside but not ready, so the 2.5 seconds that
        // follow must not count towards completion.
        v.HandbrakeInput = false;
        // GovdeZ is the distance from the vehicle's origin to the middle of its body, so
        // subtracting it centres the body, not the origin, in the bay.
        rb.Teleport(bay.Merkez - Vector3.UnitZ * mode.Olcu.GovdeZ + Vector3.UnitY * 0.3f, Quaternion.Identity);
        host.RunSeconds(2.5f);
        var goal = mode.Hedef!;
        Assert.Equal(ParkDurumu.Icinde, goal.Durum);
        Assert.Equal(ParkHedefi.Sari, goal.Gorunum!.Material!.Color);
        Assert.Equal(ParkAsamasi.Suruyor, mode.Asama);

        v.HandbrakeInput = true;
        // The vehicle has to stay ready for one second. After 0.6 s it is ready but not done; the
        // second 0.6 s makes 1.2 s and completes the level.
        host.RunSeconds(0.6f);
        Assert.Equal(ParkDurumu.Hazir, goal.Durum);
        Assert.False(goal.Tamamlandi);
        host.RunSeconds(0.6f);
        Assert.True(goal.Tamamlandi);
        Assert.Equal(ParkHedefi.Yesil, goal.Gorunum.Material.Color);
        Assert.Equal(ParkAsamasi.Tamamlandi, mode.Asama);
        Assert.True(host.Active("ParkTamamlandiPaneli"));
    }

    [Fact]
    public void A_push_against_a_parked_car_counts_once_and_a_second_hit_again()
    {
        using var host = ParkingDemoTests.Lot();
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        host.Step(2);
        mode.SeviyeSec(1);
        // The profile has no star for level 3, so level 4 is started directly with Baslat instead
        // of being picked from the selection.
        mode.Baslat(4);
        var v = Vehicle(host);
        var rb = v.Rigidbody!;
        // Behind the parked car in the bay left of the goal, facing its tail.
        var car = mode.Duzen!.Arabalar[1];
        // Steps back from the car's centre by half its length, half the vehicle's length, the body
        // offset and 1.2 m, so the nose starts 1.2 m behind the parked car's tail.
        var at = car.Konum - Vector3.UnitZ * (ParkKiti.ArabaBoyu.Z / 2f + mode.Olcu.Uzunluk / 2f + mode.Olcu.GovdeZ + 1.2f);
        rb.Teleport(at + Vector3.UnitY * 0.3f, Quaternion.Identity);
        host.Step(30);
        // Dropping onto the wheels must not count as a touch.
        Assert.Equal(0, mode.Carpma);
        v.ExternalInput = true;
        v.ThrottleInput = 0.35f;
        // Long enough to cross the gap and keep pushing: contact that goes on is still one touch.
        host.RunSeconds(3.5f);
        Assert.Equal(1, mode.Carpma);

        // Back off, then hit it again.
        v.ThrottleInput = 0f;
        // The handbrake brings the vehicle to a stop first; from a standstill the brake input then
        // drives it backwards.
        v.HandbrakeInput = true;
        host.RunSeconds(1f);
        v.HandbrakeInput = false;
        v.BrakeInput = 0.5f;
        host.RunSeconds(2f);
        v.BrakeInput = 0f;
        // Stopped again, now clear of the car. The contact has to end in between for the next hit
        // to count as a new one.
        v.HandbrakeInput = true;
        host.RunSeconds(1f);
        v.HandbrakeInput = false;
        v.ThrottleInput = 0.4f;
        host.RunSeconds(3f);
        Assert.Equal(2, mode.Carpma);
        Assert.Equal(2, host.Logs.Count("Park: temas"));
    }

    [Fact]
    public void Too_many_touches_fail_the_level_and_retry_starts_it_afresh()
    {
        // Level 9 opens with a star on level 8.
        using var host = ParkingDemoTests.Lot(new Dictionary<string, int> { ["ParkModu8_Yildiz"] = 1 });
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        host.Step(2);
        mode.SeviyeSec(9);
        Assert.Equal(9, mode.Seviye);
        var v = Vehicle(host);
        var rb = v.Rigidbody!;
        // Along the row of cones, through every one of them.
        var cones = mode.Duzen!.Dubalar;
        // Sets the vehicle about 2 m short of the first cone, turned 90 degrees to face along +X,
        // the direction of the row.
        rb.Teleport(cones[0] - Vector3.UnitX * (mode.Olcu.Uzunluk / 2f + 2f) + Vector3.UnitY * 0.3f, QuaternionEx.Euler(0, 90f, 0));
        host.Step(20);
        v.ExternalInput = true;
        v.ThrottleInput = 0.6f;
        Assert.True(host.RunUntil(() => mode.Asama == ParkAsamasi.Basarisiz, 60 * 12), $"{mode.Carpma} touches");
        Assert.True(host.Active("CokFazlaCarpmaPaneli"));
        // The limit is the number of touches still allowed; the level fails on the one after it.
        Assert.Equal(ParkSeviyeleri.Bilgi(9).CarpmaSiniri + 1, mode.Carpma);
        Assert.Equal(1, host.Logs.Count("Park başarısız: çok fazla çarpma"));

        // Controls are released before the retry, as the throttle would otherwise drive the
        // vehicle off its start again.
        v.ThrottleInput = 0f;
        v.ExternalInput = false;
        host.Click("TekrarDene");
        host.Step(5);
        Assert.Equal(ParkAsamasi.Suruyor, mode.Asama);
        Assert.Equal(0, mode.Carpma);
        Assert.False(host.Active("CokFazlaCarpmaPaneli"));
        // Compared in plan, because the start point and the settled body may differ in height.
        Assert.True(Vector3.Distance(rb.Position.Flat(), mode.Duzen.Baslangic.Flat()) < 1f);
    }

    // Parks the current level at once: the vehicle set down in the bay on its handbrake.
    private static void ParkNow(HeadlessHost host, ParkModuYoneticisi mode, float waitFirst = 0f)
    {
        var v = Vehicle(host);
        var bay = mode.Duzen!.Hedef;
        // A reverse bay wants the nose pointing out, so the vehicle is turned half round from the
        // bay's direction.
        var yaw = bay.Duzen == ParkYonu.Geri ? bay.Yon + 180f : bay.Yon;
        // Lets the level clock run before parking. A wait as long as the two-star time leaves a
        // single star, since settling and holding still add more.
        host.RunSeconds(waitFirst + 0.05f);
        v.ExternalInput = true;
        v.HandbrakeInput = true;
        // The offset is taken along the vehicle's own heading, so the body is centred in the bay
        // for either way in. HedefYuksekligi raises the drop for bays that lie above the ground.
        v.Rigidbody!.Teleport(bay.Merkez + Vector3.UnitY * (mode.Duzen.HedefYuksekligi + 0.3f) - ParkDuzeni.Yonu(yaw) * mode.Olcu.GovdeZ, QuaternionEx.Euler(0, yaw, 0));
        // At most 300 frames, which must cover the drop, the settling and the second on the
        // handbrake.
        Assert.True(host.RunUntil(() => mode.Asama == ParkAsamasi.Tamamlandi, 60 * 5));
        v.ExternalInput = false;
    }

    [Fact]
    public void Stars_best_times_and_unlocks_survive_a_relaunch()
    {
        // A fresh folder name for each run keeps one run's saved records out of another's.
        var folder = Path.Combine(Path.GetTempPath(), "ambulans-park-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed before the second one starts on the same folder, so the second
            // can know the records only from what was saved.
            using (var host = ParkingDemoTests.Lot(folder: folder))
            {
                var mode = host.FindComponent<ParkModuYoneticisi>()!;
                host.Step(2);
                Assert.True(host.Active("ParkSeviye2_kilit"));
                host.Click("ParkSeviye2");
                // Clicking a locked level leaves the mode on its selection.
                Assert.Equal(ParkAsamasi.Secim, mode.Asama);
                host.Click("ParkSeviye1");
                Assert.Equal(1, mode.Seviye);
                ParkNow(host, mode);
                Assert.Equal(3, mode.SonSonuc.Yildiz);
                host.Click("SonrakiSeviye");
                Assert.Equal(2, mode.Seviye);
                ParkNow(host, mode, waitFirst: ParkSeviyeleri.Bilgi(2).IkiYildiz);
                Assert.Equal(1, mode.SonSonuc.Yildiz);
                host.Step(3);
            }
            using (var host = ParkingDemoTests.Lot(folder: folder))
            {
                var mode = host.FindComponent<ParkModuYoneticisi>()!;
                host.Step(2);
                Assert.Equal(3, ParkKayit.Yildiz(host.Prefs, 1));
                Assert.Equal(1, ParkKayit.Yildiz(host.Prefs, 2));
                Assert.False(host.Active("ParkSeviye2_kilit"));
                Assert.False(host.Active("ParkSeviye3_kilit"));
                // The star on level 2 opened level 3, but level 3 has none yet, so level 4 stays
                // locked.
                Assert.True(host.Active("ParkSeviye4_kilit"));
                var card = mode.Secim.Kartlar;
                Assert.Equal(Content.Ui.UiPalette.Gold, card[0].Yildizlar[2].IconColor);
                Assert.Equal(Content.Ui.UiPalette.Gold, card[1].Yildizlar[0].IconColor);
                // Level 2 earned one star, so its second is drawn in the dimmed colour.
                Assert.Equal(ParkArayuzu.SonukYildiz, card[1].Yildizlar[1].IconColor);
                Assert.Equal(ParkKayit.SureMetni(ParkKayit.EnIyi(host.Prefs, 1)), card[0].EnIyi.Text);
                // Three stars from level 1 and one from level 2.
                Assert.Equal("4 / 30", mode.Secim.Toplam.Text);
                host.Click("ParkSeviye3");
                Assert.Equal(3, mode.Seviye);
            }
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_first_park_pays_once_and_a_worse_park_keeps_the_record()
    {
        using var host = ParkingDemoTests.Lot();
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        host.Step(2);
        mode.SeviyeSec(1);
        ParkNow(host, mode);
        Assert.Equal(1100, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal("+100 jeton", mode.Sonuc.Odul.Text);
        // Read before the second park, so that the slower time can be shown not to replace it.
        int best = ParkKayit.EnIyi(host.Prefs, 1);

        host.Click("SonucTekrar");
        // Waiting out the two-star time makes this park worse than the first in both stars and
        // time.
        ParkNow(host, mode, waitFirst: ParkSeviyeleri.Bilgi(1).IkiYildiz);
        Assert.Equal(1, mode.SonSonuc.Yildiz);
        Assert.Equal(0, mode.SonSonuc.Odul);
        Assert.Equal("Bu seviyenin ödülü alındı", mode.Sonuc.Odul.Text);
        // Still the 1000 coins from the profile plus one prize of 100.
        Assert.Equal(1100, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(3, ParkKayit.Yildiz(host.Prefs, 1));
        Assert.Equal(best, ParkKayit.EnIyi(host.Prefs, 1));
        Assert.Equal(1, host.Prefs.GetInt("ParkModu1_Odul"));
    }

    [Fact]
    public void C_steps_through_the_chase_views_then_from_above_and_the_reversing_camera()
    {
        using var host = ParkingDemoTests.Lot();
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        host.Step(2);
        mode.SeviyeSec(1);
        host.Step(5);
        var chase = host.FindComponent<PlayerCamera>()!;
        var views = host.FindComponent<ParkKamerasi>()!;
        // The chase camera's transform is followed through all the views, because the extra views
        // move this same camera.
        var cam = chase.Transform;
        var v = Vehicle(host);
        // Three presses lead from the first chase view to the last, Cinematic; the fourth goes on
        // to the extra parking views.
        for (int i = 0; i < 3; i++) host.TapKey(Key.C);
        Assert.Equal(PlayerCamera.View.Cinematic, chase.CurrentView);
        host.TapKey(Key.C);
        host.Step(2);
        Assert.Equal(ParkKamerasi.Ek.Kusbakisi, views.Gorus);
        // The chase camera is switched off while an extra view is shown, or both would place the
        // camera.
        Assert.False(chase.Enabled);
        Assert.True(cam.Position.Y > v.Transform.Position.Y + 15f, $"camera at {cam.Position}");
        Assert.True(Vector3.Dot(cam.Forward, -Vector3.UnitY) > 0.95f);
        host.TapKey(Key.C);
        host.Step(2);
        Assert.Equal(ParkKamerasi.Ek.Arka, views.Gorus);
        var local = v.Transform.InverseTransformPoint(cam.Position);
        // GovdeZ minus half the length is the rear end of the body in the vehicle's frame; the
        // camera may sit at most 0.3 m ahead of it.
        Assert.True(local.Z < mode.Olcu.GovdeZ - mode.Olcu.Uzunluk / 2f + 0.3f, $"camera at {local} in the vehicle's frame");
        Assert.True(Vector3.Dot(cam.Forward, v.Transform.Forward) < -0.5f);
        host.TapKey(Key.C);
        host.Step(2);
        Assert.Equal(ParkKamerasi.Ek.Yok, views.Gorus);
        Assert.True(chase.Enabled);
        Assert.Equal(PlayerCamera.View.Chase, chase.CurrentView);
        // The HUD's button goes round the same six.
        for (int i = 0; i < 6; i++) views.Sonraki();
        Assert.Equal(PlayerCamera.View.Chase, chase.CurrentView);
        Assert.Equal(ParkKamerasi.Ek.Yok, views.Gorus);
    }

    [Fact]
    public void The_reversing_sensor_beeps_quicker_as_the_rear_nears_the_wall()
    {
        using var host = ParkingDemoTests.Lot();
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        var sensor = host.FindComponent<ParkSensoru>()!;
        host.Step(2);
        mode.SeviyeSec(1);
        var v = Vehicle(host);
        var rb = v.Rigidbody!;
        // Facing away from the hospital, beside the ambulance bay, its rear 5 m from the wall.
        float tail = mode.Olcu.GovdeZ - mode.Olcu.Uzunluk / 2f;
        // Turned by 180 degrees, the rear lies at the origin's z minus tail. With the origin at
        // HastaneOnu − 5 + tail, the rear is at HastaneOnu − 5, which is 5 m from the wall.
        rb.Teleport(new Vector3(12f, 0.3f, ParkSeviyeleri.HastaneOnu - 5f + tail), QuaternionEx.Euler(0, 180f, 0));
        host.Step(30);
        v.ExternalInput = true;
        // From a standstill a light brake input reverses the vehicle slowly, which leaves time to
        // hear several beeps.
        v.BrakeInput = 0.12f;
        float farGap = float.NaN, nearGap = float.NaN;
        int farBeeps = 0;
        Assert.True(host.RunUntil(() =>
        {
            // NaN marks a reading not yet taken, so the far interval and beep count are stored
            // once, in the first frame below 2.2 m.
            if (float.IsNaN(farGap) && sensor.Mesafe < 2.2f) { farGap = sensor.Aralik; farBeeps = sensor.Biplar; }
            if (sensor.Mesafe < 0.7f) { nearGap = sensor.Aralik; return true; }
            return false;
        }, 60 * 20), $"rear at {sensor.Mesafe} m");
        // The pause between beeps must shrink to less than half between 2.2 m and 0.7 m.
        Assert.True(nearGap < farGap * 0.5f, $"{farGap:F2} s apart far, {nearGap:F2} s near");
        Assert.True(sensor.Biplar > farBeeps + 1, $"{sensor.Biplar - farBeeps} beeps on the way in");

        // Driving forward it stays quiet.
        v.BrakeInput = 0f;
        v.ThrottleInput = 0.4f;
        // Time to stop rolling back and get moving forward; beeps are counted only in the second
        // after that.
        host.RunSeconds(1.5f);
        int beeps = sensor.Biplar;
        host.RunSeconds(1f);
        Assert.Equal(beeps, sensor.Biplar);
    }

    [Fact]
    public void Every_level_lays_its_bay_out_to_fit_each_garage_vehicle_clear_of_the_parked_cars()
    {
        using var host = ParkingDemoTests.Lot();
        var manager = host.FindComponent<VehicleManager>()!;
        foreach (var t in manager.ShowroomVehicles)
        {
            var o = ParkOlcu.Arac(t);
            foreach (var s in ParkSeviyeleri.Hepsi)
            {
                // The layout is worked out from the vehicle's measurements alone, so each garage
                // vehicle can be tried on each level without being driven or spawned.
                var d = s.Kur(o);
                var bay = d.Hedef;
                // The bay has to leave more than 0.4 m in width and 1 m in length beyond the
                // vehicle.
                Assert.True(bay.Genislik > o.Genislik + 0.4f && bay.Uzunluk > o.Uzunluk + 1f, $"{t.DisplayName}, level {s.No}: bay {bay.Genislik:F1}×{bay.Uzunluk:F1} for {o.Genislik:F1}×{o.Uzunluk:F1}");
                foreach (var car in d.Arabalar)
                {
                    var rot = QuaternionEx.Euler(0, car.Yon, 0);
                    for (int cx = -1; cx <= 1; cx += 2)
                        for (int cz = -1; cz <= 1; cz += 2)
                        {
                            // The four corners of a parked car taken as 1.8 by 4.1 m, turned by
                            // the car's yaw and moved to its place. For yaw 0 they lie at ±0.9 and
                            // ±2.05 from its centre.
                            var corner = car.Konum + Vector3.Transform(new Vector3(cx * 0.9f, 0, cz * 2.05f), rot);
                            Assert.False(bay.Icerir(corner), $"{t.DisplayName}, level {s.No}: a parked car stands in the bay");
                        }
                }
            }
        }
    }

    [Fact]
    public void The_main_menu_parking_panel_starts_the_parking_mode_on_its_level_select()
    {
        using var host = FrontendTestGame.Menu(FrontendTestGame.Later());
        host.AnaMenu()._ParkModu();
        host.Step();
        host.Click("ParkModuBasla");
        // The scene change doesn't have to happen in the frame of the click, so up to ten frames
        // are allowed for it.
        Assert.True(host.RunUntil(() => host.Scene.Name == ParkModuSahnesi.SahneAdi, 10));
        host.Step(2);
        Assert.True(host.Active("ParkSeviyeSecimi"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
