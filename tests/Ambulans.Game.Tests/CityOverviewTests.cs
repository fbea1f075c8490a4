using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

public class CityOverviewTests
{
    [Fact]
    public void A_mission_plays_from_the_menu_to_the_paid_reward_with_the_guide_showing_each_step()
    {
        var profile = FrontendTestGame.Later(("ArabaSatinSecildimi", 1), ("DahiliPara", 9000), ("Grafik", 2), ("Agaclar", 1), ("TrafikSistemi", 1));
        using var host = FrontendTestGame.Menu(profile);
        host.RunSeconds(0.5f);
        host.Click("GorevlerButon");
        host.Click("GorevModuBaslat");
        Assert.True(host.RunUntil(() => host.Scene.Name == "SehirSahnesi", 600));
        Assert.Equal(1, host.Prefs.GetInt("GorevSistemi"));
        host.Step();
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.True(host.Active("YuklemeEkrani"));
        host.PastLoading();

        int m = host.DrawnMission();
        Assert.InRange(m, 0, 7);
        var guide = host.FindComponent<GorevDurumGostergesi>()!;
        var state = host.FindAny("Durum")!.GetComponent<Label>()!;
        var distance = host.FindAny("Mesafe")!.GetComponent<Label>()!;
        var arrow = host.FindAny("HedefOku")!;
        var rig = host.AddRig(wideSize: 2f);
        var pickup = host.Pickup(m);
        var patient = host.Mission(m).Transform.Find("HastaBekliyor")!.Position;

        // Forty metres short of the patient, along the road: the guide points there.
        var approach = pickup.Transform.Position + pickup.Transform.Right * 40f;
        rig.MoveTo(approach);
        host.Step(2);
        Assert.Equal("Hastaya ulaş", state.Text);
        Assert.Equal(Metres(approach, patient) + " m", distance.Text);
        Assert.True(arrow.ActiveSelf);
        AssertPointsAt(arrow, patient);

        rig.MoveTo(CityTestGame.Inside(pickup));
        host.Step(2);
        Assert.Equal("Hasta alınıyor…", state.Text);
        host.RunSeconds(3.1f);
        Assert.True(host.Active("HastaAlindiPaneli"));
        Assert.Equal("Hastaneye götür", state.Text);
        var bay = host.Delivery(m).Transform.Position;
        AssertPointsAt(arrow, bay);
        host.TapKey(Key.Enter);
        Assert.False(host.Active("HastaAlindiPaneli"));

        rig.MoveTo(CityTestGame.Inside(host.Delivery(m)));
        host.RunUntil(() => host.Active("GorevTamamlandiPaneli"), 10);
        host.Step();
        Assert.Equal(9350, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal("Görev tamamlandı", state.Text);
        Assert.False(arrow.ActiveSelf);
        Assert.Equal("9.350", host.FindAny("Bakiye")!.GetComponent<Label>()!.Text);
        Assert.Equal(3, guide.Asama);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    private static string Metres(Vector3 a, Vector3 b) => ((int)MathF.Round(Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void AssertPointsAt(SceneObject arrow, Vector3 target)
    {
        var to = target - arrow.Transform.Position;
        to.Y = 0;
        var f = arrow.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(new Vector3(f.X, 0, f.Z))) > 0.999f);
    }
}
