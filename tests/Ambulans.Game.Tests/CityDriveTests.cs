using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>Every mission can be driven on the roads, through the traffic, from the spawn to its hospital.</summary>
public class CityDriveTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_autopilot_drives_each_mission_from_the_hospital_to_the_paid_reward(int mission)
    {
        using var host = CityTestGame.City(onLoaded: s =>
        {
            var draw = s.FindIncludingInactive("GorevSistemi")!.GetComponent<GorevAktiflestirme>()!;
            draw.GorevObjeListesi = new[] { draw.GorevObjeListesi[mission] };
        }).PastLoading();
        var guide = host.FindComponent<GorevDurumGostergesi>()!;
        var ambulance = host.Ambulance();
        host.TapKey(OtomatikSurus.HedefTusu);
        Assert.True(host.FindComponent<OtomatikSurus>()!.Suruyor);
        Assert.True(host.RunUntil(() => guide.Asama == 2, 60 * 120), $"no pickup; stuck at {ambulance.Transform.Position}");
        Assert.Equal(1, host.Logs.Count("HastaAlindi"));
        Assert.True(host.RunUntil(() => guide.Asama == 3, 60 * 150), $"no delivery; stuck at {ambulance.Transform.Position}");
        Assert.True(host.Active("GorevTamamlandiPaneli"));
        Assert.True(host.Prefs.GetInt("DahiliPara") >= 1350);
        Assert.Equal(0, ambulance.Resets);
        // Boxed in by stopped traffic it may be moved on once or twice; a drive that needs more is broken.
        Assert.True(host.Logs.Count("Otomatik sürüş: ambulans sıkıştı, yol boyunca ilerletildi") <= 2);
        Assert.Equal(0, host.Engine.ComponentErrors);
        // Arrived, it hands the wheel back.
        host.Step(2);
        Assert.False(host.FindComponent<OtomatikSurus>()!.Suruyor);
        Assert.False(ambulance.ExternalInput);
    }

    [Fact]
    public void The_sea_run_goes_off_the_quay_and_fails_the_mission()
    {
        using var host = CityTestGame.City().PastLoading();
        host.TapKey(OtomatikSurus.DenizTusu);
        Assert.True(host.RunUntil(() => host.Logs.Contains("Denize düştüm"), 60 * 90));
        Assert.True(host.Active("GorevBasarisizPaneli"));
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(host.Ambulance().Transform.Position.Z < Ambulans.Game.Content.City.CityPlan.QuayEdgeZ);
        // Straight off the end of the road: nothing on the quay stops it, so it is never moved on.
        Assert.Equal(0, host.Logs.Count("Otomatik sürüş: ambulans sıkıştı, yol boyunca ilerletildi"));
    }
}
