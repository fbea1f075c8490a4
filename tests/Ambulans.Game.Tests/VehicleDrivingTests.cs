/*
 * Builds small scenes in a headless host and drives the player vehicle in them with simulated
 * keys, on-screen controls and teleports. Flat registers a plain with the showroom and a spawner
 * and starts it, and Player then fetches the active vehicle, so it can be called only after the
 * scene has started. Tests let the vehicle settle for a second or so, apply input, advance game
 * time and check speed, position, wheel contact, lamps or sound. The engine sound test builds its
 * own plain because it needs a clip in the showroom, and the last test uses the game's registered
 * test ground.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

public class VehicleDrivingTests
{
    /// <summary>A flat plain with the showroom and the spawner; the chosen vehicle starts at the origin facing +Z.</summary>
    internal static HeadlessHost Flat(int selected = 0, Action<SceneBuilder>? extra = null)
    {
        // The stored selection goes in through the profile, so the vehicle is chosen the way a
        // saved game would choose it. The scene must be registered before Start can name it.
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = new Dictionary<string, int> { ["SelectedTmxVehicle"] = selected } },
            register: e => e.Scenes.Register("Duz", b =>
            {
                // The box is 1 high and centred at -0.5, which puts the road surface at exactly y
                // = 0.
                b.Object("Zemin").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(3000, 1, 3000) });
                AmbulanceModels.BuildShowroom(b);
                b.Object("Baslangic").At(new Vector3(0, 0.3f, 0)).AddComponent(new VehicleSpawner());
                // Runs inside the scene's build callback, after the floor, showroom and spawner,
                // so additions belong to the same scene.
                extra?.Invoke(b);
            }));
        host.Start("Duz");
        return host;
    }

    internal static VehicleController Player(HeadlessHost host) => host.Scene.FindFirst<VehicleManager>()!.ActivePlayerVehicle!;

    [Fact]
    public void The_van_accelerates_into_its_band_brakes_to_a_stop_and_turns_right()
    {
        using var host = Flat();
        var v = Player(host);
        host.RunSeconds(1f);
        var start = v.Transform.Position;

        host.HoldKey(Key.W, 6f);
        Assert.InRange(v.SpeedKmh, 60f, 82f);
        Assert.InRange(v.Gear, 2, 4);
        Assert.True(v.Transform.Position.Z - start.Z > 50f);
        Assert.True(MathF.Abs(v.Transform.Position.X - start.X) < 0.5f, "drives straight");

        host.Input.Hold(Key.S);
        var brakeFrom = v.Transform.Position;
        Assert.True(host.RunUntil(() => v.SpeedKmh < 1f, maxFrames: 240), "stops within four seconds");
        host.Input.Release(Key.S);
        Assert.InRange(Vector3.Distance(brakeFrom, v.Transform.Position), 5f, 40f);
        // With the brake key released as well, the vehicle must stay at rest and not creep or roll
        // away.
        host.RunSeconds(1f);
        Assert.True(v.SpeedKmh < 1f);

        var yaw0 = v.Transform.EulerAngles.Y;
        var before = v.Transform.Position;
        host.Input.Hold(Key.W);
        host.Input.Hold(Key.D);
        host.RunSeconds(4f);
        host.Input.ReleaseAll();
        // The signed difference copes with the wrap at 360: from 350 to 40 degrees is +50, not
        // -310.
        Assert.True(Mathf.DeltaAngle(yaw0, v.Transform.EulerAngles.Y) > 45f, "turned right");
        Assert.True(v.Transform.Position.X > before.X + 3f);
        Assert.True(v.Transform.Up.Y > 0.95f);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    /// <summary>
    /// Each case takes away just one of the two conditions, showing that either one alone is enough
    /// to hold the vehicle still under full gas.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_vehicle_with_its_engine_stopped_or_out_of_control_does_not_move(bool engineRunning, bool canControl)
    {
        using var host = Flat();
        var v = Player(host);
        host.RunSeconds(1f);
        if (!engineRunning) v.StopEngine();
        v.CanControl = canControl;
        var p = v.Transform.Position;
        host.HoldKey(Key.W, 3f);
        Assert.True(Vector3.Distance(p, v.Transform.Position) < 0.05f);
        Assert.True(v.SpeedKmh < 0.5f);

        // Once the switch is back, the same input drives it.
        v.StartEngine();
        v.CanControl = true;
        host.HoldKey(Key.W, 2f);
        Assert.True(v.SpeedKmh > 15f);
    }

    [Fact]
    public void The_on_screen_controls_drive_the_player_vehicle_and_light_the_brake_lamps()
    {
        DriveControls controls = null!;
        // The callback assigns controls while Flat starts the scene, so the variable is set by the
        // time it is used below.
        using var host = Flat(extra: b => controls = b.Object("Kontroller").AddComponent(new DriveControls()));
        var v = Player(host);
        var lamp = v.BrakeLamps[0];
        Assert.Equal(Tags.FrenIsik, lamp.Object.Tag);
        host.RunSeconds(1f);
        Assert.False(lamp.Enabled);

        controls.GasPressed();
        controls.SteerLeftPressed();
        host.RunSeconds(3f);
        Assert.True(v.SpeedKmh > 25f);
        Assert.True(v.Transform.Position.X < -1f, "steered left");
        controls.GasReleased();
        controls.SteerLeftReleased();
        controls.BrakePressed();
        host.Step(2);
        Assert.True(lamp.Enabled);
        Assert.True(host.RunUntil(() => v.SpeedKmh < 1f, 300));
        controls.BrakeReleased();
        host.Step(2);
        Assert.False(lamp.Enabled);
    }

    [Fact]
    public void The_engine_sound_runs_with_the_engine_and_its_pitch_rises_with_speed()
    {
        using var host = new HeadlessHost(new EngineOptions(), register: e => e.Scenes.Register("Duz", b =>
        {
            b.Object("Zemin").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(3000, 1, 3000) });
            // 4410 mono samples at 44100 Hz last a tenth of a second, so a sound still playing
            // after one second has outlived a single run of the clip.
            AmbulanceModels.BuildShowroom(b, AudioClip.FromPcm("Motor", new float[4410], 1, 44100));
            b.Object("Baslangic").At(new Vector3(0, 0.3f, 0)).AddComponent(new VehicleSpawner());
        }));
        host.Start("Duz");
        var v = Player(host);
        host.RunSeconds(1f);
        var sound = v.EngineSound!;
        Assert.True(sound.IsPlaying);
        var idle = sound.Pitch;
        host.Input.Hold(Key.W);
        host.RunSeconds(1.5f);
        Assert.True(sound.Pitch > idle + 0.3f);
        v.StopEngine();
        // Checked with no step in between: StopEngine must silence the sound at once.
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void A_vehicle_on_its_roof_is_put_back_on_the_road_by_the_reset_key_and_never_into_the_void_or_the_sea()
    {
        using var host = Flat(extra: b =>
        {
            // A stretch of "sea": solid floor under a water volume.
            var sea = b.Object("Deniz").At(new Vector3(300, 0, 0));
            sea.Layer = VehicleLayers.Water;
            // A trigger lets the vehicle pass through to the floor. The volume spans x 270 to 330
            // and y -3 to 3, so it covers the road surface there.
            sea.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(60, 6, 60) });
        });
        var v = Player(host);
        host.RunSeconds(2f); // remembers a safe spot
        // Half a turn about Z leaves the vehicle upside down, 2 above the road, to drop onto its
        // roof.
        v.Rigidbody!.Teleport(new Vector3(10, 2, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        host.RunSeconds(1.5f);
        Assert.True(v.Transform.Up.Y < -0.5f, "lying on its roof");
        host.TapKey(Key.R);
        host.RunSeconds(1.5f);
        Assert.True(v.Transform.Up.Y > 0.95f);
        Assert.Equal(v.Wheels.Length, v.WheelsGrounded);
        // Precision 0 compares rounded whole numbers, so the vehicle must have been righted where
        // it lay, not sent back to the origin.
        Assert.Equal(10f, v.Transform.Position.X, 0);

        // In the sea the ground below is under water: back to where it last stood safely.
        host.RunSeconds(1f);
        v.Rigidbody.Teleport(new Vector3(300, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        host.Step();
        Assert.True(v.ResetToRoad());
        host.RunSeconds(1f);
        // The expected spot is x = 10, not the origin: the vehicle has stood upright there since
        // the first reset.
        Assert.Equal(10f, v.Transform.Position.X, 0);

        // Off the edge of the world there is no road below either.
        v.Rigidbody.Teleport(new Vector3(5000, -20, 5000), Quaternion.Identity);
        host.Step();
        Assert.True(v.ResetToRoad());
        host.RunSeconds(1f);
        // The plain ends at x = 1500, so 5000 has no floor. The wide limit only asks for a return
        // to the area driven before.
        Assert.True(MathF.Abs(v.Transform.Position.X) < 50f);
        Assert.Equal(v.Wheels.Length, v.WheelsGrounded);
    }

    [Fact]
    public void On_the_test_ground_the_ambulance_jumps_the_ramp_lands_on_its_wheels_and_passes_the_gate()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, register: GameSetup.Register);
        host.Start(TestAlaniScene.SceneName);
        var v = Player(host);
        Assert.Equal(0, host.Logs.Entries.Count(e => e.Level == LogLevel.Warning));
        host.RunSeconds(1f);
        host.Input.Hold(Key.W);
        int airFrames = 0, longestAir = 0;
        float minUp = 1f;
        for (int f = 0; f < 60 * 10; f++)
        {
            host.Step();
            // Counts consecutive frames with no wheel down; one touch resets it. Airborne runs of
            // 12 and 15 frames give a longest of 15, not 27, so small hops cannot add up to the 20
            // required.
            airFrames = v.WheelsGrounded == 0 ? airFrames + 1 : 0;
            longestAir = Math.Max(longestAir, airFrames);
            minUp = MathF.Min(minUp, v.Transform.Up.Y);
        }
        host.Input.ReleaseAll();
        Assert.True(longestAir >= 20, $"airborne for {longestAir} frames");
        Assert.True(minUp > 0.8f, "stayed upright through the jump");
        Assert.True(v.Transform.Position.Z > 40f);
        Assert.Equal(v.Wheels.Length, v.WheelsGrounded);

        // Through the gate: one pass.
        v.Rigidbody!.Teleport(new Vector3(30, 0.3f, -45), Quaternion.Identity);
        // Clears any speed left from the ten-second run, so the approach to the gate starts from
        // rest.
        v.Rigidbody.Velocity = Vector3.Zero;
        host.HoldKey(Key.W, 4f);
        Assert.Equal(1, host.Scene.FindFirst<GateCounter>()!.Passes);
        Assert.True(host.Logs.Contains("Kapıdan geçildi"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
