using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;
using Ambulans.Game.Vehicles;
using Xunit.Abstractions;

namespace Ambulans.Game.Tests;

/// <summary>The stunt track scenes: the replayed drive to the finish, the way back to the last checkpoint, the vehicle, the pause menu.</summary>
public class StuntTrackTests(ITestOutputHelper output)
{
    internal static HeadlessHost Track(int n, Dictionary<string, int>? profile = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = profile ?? new Dictionary<string, int> { ["DahiliPara"] = 1000 } }, register: GameSetup.Register);
        host.Start("StuntMap" + n);
        return host;
    }

    private static VehicleController Vehicle(HeadlessHost host) => host.Scene.FindFirst<VehicleManager>()!.ActivePlayerVehicle!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_demo_drive_with_the_first_vehicle_reaches_the_finish(int n)
    {
        using var host = Track(n);
        var auto = host.FindComponent<StuntOtopilot>()!;
        var progress = host.FindComponent<StuntGeriDonus>()!;
        var v = Vehicle(host);
        Assert.Equal(AmbulanceModels.Designs[0].Name, v.DisplayName);
        auto.Surus = true;

        const float limit = 240f;
        bool finished = host.RunUntil(() => host.Logs.Count("Finishe Ulaşıldı") > 0, (int)(limit * 60));
        float seconds = host.Time.GameTime;
        output.WriteLine($"track {n}: {(finished ? "finished" : "did not finish")} in {seconds:F1} s of game time, {progress.Donusler} returns to a checkpoint, route point {auto.Konum}/{auto.Rota.Length}");
        Assert.True(finished, $"track {n} not finished within {limit} s (at route point {auto.Konum}/{auto.Rota.Length}, checkpoint {progress.SonNokta}, {progress.Donusler} returns)");
        Assert.Equal(progress.NoktaSayisi, progress.SonNokta);
        Assert.True(host.Active("ParkurTamamlandiPaneli"));
        Assert.Equal(1150, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1, host.Prefs.GetInt(n < 5 ? "StuntMap" + (n + 1) : "StuntMap"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void After_the_finish_the_demo_driver_stops_on_the_run_out_and_is_paid_once()
    {
        using var host = Track(1);
        var progress = host.FindComponent<StuntGeriDonus>()!;
        host.FindComponent<StuntOtopilot>()!.Surus = true;
        Assert.True(host.RunUntil(() => host.Logs.Count("Finishe Ulaşıldı") > 0, 60 * 240));
        int returns = progress.Donusler;

        // Left standing under the panel for long: it must not drive round to the finish again.
        host.RunSeconds(45f);
        Assert.Equal(1, host.Logs.Count("Finishe Ulaşıldı"));
        Assert.Equal(1150, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(returns, progress.Donusler);
        Assert.True(Vehicle(host).Rigidbody!.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void Falling_off_puts_the_vehicle_back_on_the_last_checkpoint_passed()
    {
        using var host = Track(2);
        var progress = host.FindComponent<StuntGeriDonus>()!;
        var v = Vehicle(host);
        var rb = v.Rigidbody!;
        host.Step(5);
        var start = host.FindAny("Baslangic")!.Transform;

        // Over the edge before any checkpoint: back at the start, standing still, facing along the road.
        rb.Teleport(new Vector3(start.Position.X + 40f, 1f, start.Position.Z), Quaternion.Identity);
        host.Step(3);
        Assert.Equal(1, progress.Donusler);
        Assert.True(Vector3.Distance(rb.Position, start.Position) < 1.5f, $"at {rb.Position}");
        Assert.True(rb.Velocity.Length() < 2f);
        Assert.True(Vector3.Dot(v.Transform.Forward, start.Forward) > 0.99f);
        Assert.True(host.Logs.Contains("Araç son kontrol noktasına döndü"));

        // Through checkpoint 1's volume, then down: back at checkpoint 1.
        var cp1 = host.FindAny("KontrolNoktasi1")!.Transform;
        rb.Teleport(cp1.Position + Vector3.UnitY * 0.5f, cp1.Rotation);
        host.Step(3);
        Assert.True(progress.SonNokta == 1, $"checkpoint {progress.SonNokta}, vehicle at {rb.Position}, checkpoint at {cp1.Position}, returns {progress.Donusler}");
        Assert.True(host.Active("ParkurBildirimi"));
        rb.Teleport(new Vector3(cp1.Position.X + 50f, 1f, cp1.Position.Z), Quaternion.Identity);
        host.Step(3);
        Assert.Equal(2, progress.Donusler);
        Assert.True(Vector3.Distance(rb.Position, cp1.Position) < 1.5f, $"at {rb.Position}");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_vehicle_caught_with_no_wheel_on_the_road_is_put_back_too()
    {
        using var host = Track(1);
        var progress = host.FindComponent<StuntGeriDonus>()!;
        var v = Vehicle(host);
        var start = host.FindAny("Baslangic")!.Transform;
        host.RunSeconds(0.5f);
        // Wheels lifted out of reach: it rests on its body, like one hung up on a landing's edge.
        var wheels = (WheelMount[])v.Wheels.Clone();
        for (int i = 0; i < v.Wheels.Length; i++) v.Wheels[i].Mount.Y += 3f;
        v.Rigidbody!.Teleport(start.Position + start.Forward * 25f + Vector3.UnitY * 0.8f, start.Rotation);
        host.RunSeconds(2f);
        Assert.Equal(0, progress.Donusler);
        host.RunSeconds(2f);
        Assert.Equal(1, progress.Donusler);
        Assert.True(Vector3.Distance(v.Rigidbody.Position, start.Position) < 1.5f);
        v.Wheels = wheels;
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_obstacles_forecast_covers_every_moment_they_stand_in_the_lane()
    {
        // Track 4 has all three moving kinds. Whenever one really stands across the middle lane, its
        // forecast must say so, or the demo driver would drive into it.
        using var host = Track(4);
        var obstacles = new List<StuntEngel>();
        host.Scene.FindAll(obstacles);
        Assert.Contains(obstacles, e => e.Tur == StuntEngelTuru.Kayan);
        Assert.Contains(obstacles, e => e.Tur == StuntEngelTuru.Sarkac);
        Assert.Contains(obstacles, e => e.Tur == StuntEngelTuru.Donen);
        const float lane = 0f, half = 1f;
        int blocked = 0, foreseen = 0;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            host.Step();
            foreach (var e in obstacles)
            {
                // A body standing across its whole reach along the road, taller than any vehicle.
                bool said = e.Carpar(0f, lane, half, -e.Derinlik / 2f, e.Derinlik / 2f, 4f);
                if (said) foreseen++;
                if (!ReallyBlocks(e, lane, half)) continue;
                blocked++;
                Assert.True(said, $"{e.Object.Name} ({e.Tur}) stood in the lane at {host.Time.GameTime:F2} s unforeseen");
            }
        }
        Assert.True(blocked > 100, "the obstacles do cross the lane");
        // Cautious, but not so cautious that the lane never looks free.
        Assert.True(foreseen < obstacles.Count * 60 * 8 * 0.8f, $"{foreseen} blocked forecasts");
    }

    // Where the obstacle's solid parts really are, across the road from its rest pose.
    private static bool ReallyBlocks(StuntEngel e, float lane, float half)
    {
        float Across(Vector3 p) => Vector3.Dot(p - e.Taban, e.YolSagi) + e.Kayma;
        switch (e.Tur)
        {
            case StuntEngelTuru.Kayan:
                return MathF.Abs(Across(e.Transform.Position) - lane) < StuntEngelKiti.BlokBoyu.X / 2f + half;
            case StuntEngelTuru.Sarkac:
                {
                    var ball = e.Object.Find("SarkacAgirligi")!.Transform.Position;
                    float bottom = ball.Y - StuntEngelKiti.SarkacYaricapi - (e.Taban.Y - StuntEngelKiti.SarkacYuksekligi);
                    return bottom < 2.6f && MathF.Abs(Across(ball) - lane) < StuntEngelKiti.SarkacYaricapi + half;
                }
            default:
                {
                    var post = e.Transform.Position;
                    var tip = post + e.Transform.Forward * e.KolBoyu;
                    for (float t = 0f; t <= 1f; t += 0.05f)
                        if (MathF.Abs(Across(Vector3.Lerp(post, tip, t)) - lane) < half + 0.35f) return true;
                    return false;
                }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_showroom_vehicle_lands_the_jumps_of_track_2(int vehicle)
    {
        // Hard landings put the heavier bodies on the road; their wheels must find it again.
        using var host = Track(2, new Dictionary<string, int> { ["SelectedTmxVehicle"] = vehicle });
        var progress = host.FindComponent<StuntGeriDonus>()!;
        host.FindComponent<StuntOtopilot>()!.Surus = true;
        Assert.True(host.RunUntil(() => host.Logs.Count("Finishe Ulaşıldı") > 0, 60 * 150), $"{Vehicle(host).DisplayName} did not finish");
        Assert.True(progress.Donusler <= 2, $"{progress.Donusler} returns");
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(4, 7)]
    [InlineData(5, 4)]
    public void The_demo_driver_times_the_obstacles_for_the_big_vehicles_too(int track, int vehicle)
    {
        // The box ambulance, the bus and the tow truck are longer, wider, taller and slower off the mark
        // than the first vehicle: timed as if they were it, they were struck and put back again and again.
        using var host = Track(track, new Dictionary<string, int> { ["SelectedTmxVehicle"] = vehicle });
        var progress = host.FindComponent<StuntGeriDonus>()!;
        host.FindComponent<StuntOtopilot>()!.Surus = true;
        bool finished = host.RunUntil(() => host.Logs.Count("Finishe Ulaşıldı") > 0, 60 * 200);
        output.WriteLine($"track {track}, {Vehicle(host).DisplayName}: {(finished ? "finished" : "did not finish")} in {host.Time.GameTime:F1} s, {progress.Donusler} returns");
        Assert.True(finished, $"{Vehicle(host).DisplayName} did not finish track {track} ({progress.Donusler} returns, checkpoint {progress.SonNokta})");
        Assert.True(progress.Donusler <= 1, $"{progress.Donusler} returns");
    }

    [Fact]
    public void Checkpoints_count_in_order_and_the_finish_works_only_after_the_last()
    {
        using var host = Track(1);
        var progress = host.FindComponent<StuntGeriDonus>()!;
        var rb = Vehicle(host).Rigidbody!;
        var finish = host.FindAny("BitisCizgisi")!.Transform;
        Assert.True(progress.NoktaSayisi >= 2);

        // Straight to the finish: its volume is off, nothing is paid.
        rb.Teleport(finish.Position + Vector3.UnitY * 0.5f, finish.Rotation);
        host.Step(3);
        Assert.Equal(1000, host.Prefs.GetInt("DahiliPara"));
        Assert.False(host.Active("ParkurTamamlandiPaneli"));

        progress.NoktayaUlasildi(2);
        Assert.Equal(0, progress.SonNokta);
        for (int i = 1; i <= progress.NoktaSayisi; i++) progress.NoktayaUlasildi(i);
        Assert.Equal(progress.NoktaSayisi, progress.SonNokta);
        Assert.Equal(progress.NoktaSayisi, host.Logs.Count("Kontrol noktası geçildi"));

        // Still inside the volume when it comes on: it counts as an entry.
        host.Step(3);
        Assert.Equal(1150, host.Prefs.GetInt("DahiliPara"));
        Assert.True(host.Active("ParkurTamamlandiPaneli"));
    }

    [Fact]
    public void The_finish_panel_stands_alone_and_a_fall_after_it_brings_no_checkpoint_message()
    {
        using var host = Track(1);
        var progress = host.FindComponent<StuntGeriDonus>()!;
        var rb = Vehicle(host).Rigidbody!;
        var finish = host.FindAny("BitisCizgisi")!.Transform;
        host.Step(3);
        for (int i = 1; i <= progress.NoktaSayisi; i++) progress.NoktayaUlasildi(i);
        Assert.True(host.Active("ParkurBildirimi"), "the last checkpoint's message is up");

        rb.Teleport(finish.Position + Vector3.UnitY * 0.5f, finish.Rotation);
        host.Step(3);
        Assert.True(host.Active("ParkurTamamlandiPaneli"));
        Assert.False(host.Active("ParkurBildirimi"), "the message still up goes when the panel shows");

        // Off the edge under the panel: put back quietly, the panel alone on screen.
        rb.Teleport(new Vector3(finish.Position.X + 50f, 1f, finish.Position.Z), Quaternion.Identity);
        host.Step(3);
        Assert.Equal(1, progress.Donusler);
        Assert.True(host.Active("ParkurTamamlandiPaneli"));
        Assert.False(host.Active("ParkurBildirimi"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_chosen_vehicle_starts_on_the_line_in_its_stored_colour()
    {
        using var host = Track(3, new Dictionary<string, int> { ["SelectedTmxVehicle"] = 3, ["renk"] = 5 });
        var v = Vehicle(host);
        Assert.Equal(AmbulanceModels.Designs[3].Name, v.DisplayName);
        var start = host.FindAny("Baslangic")!.Transform;
        Assert.True(Vector3.Distance(v.Transform.Position, start.Position) < 1f);
        var body = v.Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(RenkTablosu.Palette[4].Color, body.SharedMaterial!.Color);
        // The on-screen gas pedal drives it.
        host.PressAndHold("GazPedali");
        host.RunSeconds(2f);
        host.ReleasePointer();
        Assert.True(v.SpeedKmh > 10f, $"{v.SpeedKmh} km/h");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_pause_menu_stops_the_track_and_its_main_menu_button_returns_to_AnaMenu()
    {
        using var host = Track(4);
        host.RunSeconds(0.5f);
        host.TapKey(Key.Escape);
        Assert.True(host.Active("PauseMenuPaneli"));
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(0f, host.Engine.Audio.ListenerVolume);
        host.Click("AnaMenuyeDon");
        Assert.True(host.RunUntil(() => host.Scene.Name == "AnaMenu", 5));
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(1f, host.Engine.Audio.ListenerVolume);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData(0, "StuntMap2")] // no focus: A presses the panel's main button
    [InlineData(1, "AnaMenu")] // the d-pad put the focus on the panel's first button: A presses that one
    public void On_a_gamepad_A_drives_and_under_the_finish_panel_only_confirms_it(int dpadPresses, string scene)
    {
        using var host = Track(1);
        host.RunSeconds(0.5f);
        var v = Vehicle(host);
        var pad = host.Input;
        pad.GamepadConnected = true;
        pad.HoldPad(GamepadButton.A);
        host.RunSeconds(1.5f);
        Assert.True(v.SpeedKmh > 10f, $"A drives: {v.SpeedKmh} km/h");

        // The panel covers the pedals: with A still down the vehicle is held, not driven on blind.
        host.FindAny("ParkurTamamlandiPaneli")!.SetActive(true);
        host.RunSeconds(3f);
        Assert.True(v.SpeedKmh < 1f, $"held under the panel: {v.SpeedKmh} km/h");
        Assert.Equal("StuntMap1", host.Scene.Name);
        pad.ReleasePad(GamepadButton.A);
        host.Step();
        for (int i = 0; i < dpadPresses; i++)
        {
            pad.HoldPad(GamepadButton.DpadRight);
            host.Step();
            pad.ReleasePad(GamepadButton.DpadRight);
            host.Step();
        }
        // The d-pad walks only the panel's buttons, never the pedals under its backdrop.
        if (dpadPresses > 0) Assert.Equal("BitisAnaMenu", host.Engine.Ui.Focused?.Object.Name);
        pad.HoldPad(GamepadButton.A);
        Assert.True(host.RunUntil(() => host.Scene.Name == scene, 5), $"A leads to {scene}");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData("YenidenBasla", 2, "StuntMap2")]
    [InlineData("BitisTekrar", 3, "StuntMap3")]
    [InlineData("SonrakiParkur", 3, "StuntMap4")]
    [InlineData("BitisAnaMenu", 5, "AnaMenu")]
    public void The_panels_restart_the_track_or_go_on(string button, int n, string scene)
    {
        using var host = Track(n);
        host.RunSeconds(0.5f);
        if (button == "YenidenBasla") host.Click("DuraklatButon");
        else host.FindAny("ParkurTamamlandiPaneli")!.SetActive(true);
        host.Step();
        var before = host.Scene;
        // The handler shows the loading screen; the new scene replaces it at the end of the frame.
        host.FindAny(button)!.GetComponent<Button>()!.Click();
        Assert.True(host.Active("YuklemeEkrani"));
        Assert.True(host.RunUntil(() => host.Scene != before && host.Scene.Name == scene, 5));
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
