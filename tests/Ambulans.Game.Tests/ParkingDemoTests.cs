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
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = folder, Profile = profile ?? new Dictionary<string, int> { ["DahiliPara"] = 1000 } }, register: GameSetup.Register);
        host.Start(ParkModuSahnesi.SahneAdi);
        return host;
    }

    [Fact]
    public void The_demo_driver_parks_levels_1_to_3()
    {
        using var host = Lot();
        var mode = host.FindComponent<ParkModuYoneticisi>()!;
        var auto = host.FindComponent<ParkOtopilot>()!;
        host.Step(3);
        Assert.Equal(ParkAsamasi.Secim, mode.Asama);
        auto.Surus = true;
        for (int n = 1; n <= 3; n++)
        {
            if (n == 1) mode.SeviyeSec(1); else mode.SonrakiSeviye();
            Assert.Equal(n, mode.Seviye);
            bool parked = host.RunUntil(() => mode.Asama != ParkAsamasi.Suruyor, 60 * 90);
            var v = host.FindComponent<VehicleManager>()!.ActivePlayerVehicle!;
            output.WriteLine($"level {n}: {mode.Asama} in {mode.Sure:F1} s, {mode.Carpma} touches, goal {mode.Hedef!.Durum}, leg {auto.Bacak}, at {v.Rigidbody!.Position}");
            Assert.True(parked && mode.Asama == ParkAsamasi.Tamamlandi, $"level {n} not parked: {mode.Asama}, goal {mode.Hedef.Durum}");
            Assert.Equal(0, mode.Carpma);
            Assert.True(host.Active("ParkTamamlandiPaneli"));
        }
        Assert.Equal(3, host.Logs.Count("Park tamamlandı"));
        Assert.Equal(1300, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
