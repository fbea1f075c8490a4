/*
 * Lets the demo driver park vehicles by itself in the parking scene, through the normal level
 * flow. Lot starts that scene with a given profile and is also the entry point for the other
 * parking tests. Each test switches the driver on, picks a level and waits until the mode leaves
 * its driving phase, then checks the outcome, the touches and where it ended.
 */
using Ambulans.Engine;
using Ambulans.Game.Parking;
using Ambulans.Game.Vehicles;
using Xunit.Abstractions;

namespace Ambulans.Game.Tests;

/// <summary>The parking scene driven by its demo driver: the first three levels parked one after another.</summary>
public class ParkingDemoTests(ITestOutputHelper output)
{
    internal static HeadlessHost Lot(Dictionary<string, int>? profile = null, string? folder = null)
    {
        // A profile passed in replaces the default one and is not merged with it, so a caller who
        // needs the 1000 coins must list them too.
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = folder, Profile = profile ?? new Dictionary<string, int> { ["DahiliPara"] = 1000 } }, register: GameSetup.Register);
        host.Start(ParkModuSahnesi.SahneAdi);
        return host;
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
    public void The_demo_driver_parks_levels_1_to_3(int vehicle)
    {
        using var host = Lot(new Dictionary<string, int> { ["DahiliPara"] = 1000, ["SelectedTmxVehicle"] = vehicle });
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        var auto = host.FindComponent<ParkOtopilot>()!;
        host.Step(3);
        Assert.Equal(ParkAsamasi.Secim, mode.Asama);
        // Switched on before a level is chosen, so the driver takes over as soon as the level
        // starts.
        auto.Surus = true;
        for (int n = 1; n <= 3; n++)
        {
            // The first level is picked from the selection; the later ones follow from the
            // completed level, as with the button for the next level.
            if (n == 1) mode.SeviyeSec(1); else mode.SonrakiSeviye();
            Assert.Equal(n, mode.Seviye);
            // Waits for any end of driving, so a failed level stops the wait at once and not after
            // all 5400 frames. The assertion below tells success from failure.
            bool parked = host.RunUntil(() => mode.Asama != ParkAsamasi.Suruyor, 60 * 90);
            var v = host.FindComponent<VehicleManager>()!.ActivePlayerVehicle!;
            output.WriteLine($"level {n}: {mode.Asama} in {mode.Sure:F1} s, {mode.Carpma} touches, goal {mode.Hedef!.Durum}, leg {auto.Bacak}, at {v.Rigidbody!.Position}");
            Assert.True(parked && mode.Asama == ParkAsamasi.Tamamlandi, $"level {n} not parked: {mode.Asama}, goal {mode.Hedef.Durum}");
            Assert.Equal(0, mode.Carpma);
            Assert.True(host.Active("ParkTamamlandiPaneli"));
        }
        Assert.Equal(3, host.Logs.Count("Park tamamlandı"));
        // The 1000 coins from the profile plus 300 for three first-time parks.
        Assert.Equal(1300, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_demo_driver_climbs_the_ramp_and_parks_on_the_deck()
    {
        // A star on level 5 is what unlocks level 6, so the profile supplies one.
        using var host = Lot(new Dictionary<string, int> { ["ParkModu5_Yildiz"] = 1 });
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        host.Step(3);
        host.FindComponent<ParkOtopilot>()!.Surus = true;
        mode.SeviyeSec(6);
        Assert.Equal(6, mode.Seviye);
        Assert.True(host.RunUntil(() => mode.Asama != ParkAsamasi.Suruyor, 60 * 90), $"goal {mode.Hedef!.Durum}");
        Assert.Equal(ParkAsamasi.Tamamlandi, mode.Asama);
        var v = host.FindComponent<VehicleManager>()!.ActivePlayerVehicle!;
        // The height shows that the vehicle stands on the raised deck and not on the ground
        // beneath it.
        Assert.True(v.Rigidbody!.Position.Y > 1f, $"at {v.Rigidbody.Position}");
        Assert.Equal(0, mode.Carpma);
    }
}
