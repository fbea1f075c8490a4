/*
 * Plays the real game headlessly to check the mission guide on the city HUD. One test runs a whole
 * mission from the menu, moving the ambulance to the patient and then to the hospital bay, and
 * compares the state text, distance and arrow with the route component's own figures along the
 * way. The other turns the ambulance by known angles off the route and checks which icon the card
 * shows. Both wait out the loading screen first and let frames pass after a teleport, because
 * route and guide have to catch up before they are read.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

public class CityOverviewTests
{
    [Fact]
    public void A_mission_plays_from_the_menu_to_the_paid_reward_with_the_guide_showing_each_step()
    {
        // The opening balance matters at the end: 9000 plus a reward of 350 gives the 9350 checked
        // there.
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
        // Also rejects the -1 that DrawnMission returns when no mission is active.
        Assert.InRange(m, 0, 7);
        var guide = host.FindComponent<GorevDurumGostergesi>()!;
        var state = host.FindAny("Durum")!.GetComponent<Label>()!;
        var distance = host.FindAny("Mesafe")!.GetComponent<Label>()!;
        var arrow = host.FindAny("HedefOku")!;
        var ambulance = host.Ambulance();
        var pickup = host.Pickup(m);
        var patient = host.Mission(m).Transform.Find("HastaBekliyor")!.Position;

        // The ambulance starts at the central hospital; the guide shows the way to the patient along the roads.
        var route = host.FindComponent<Ambulans.Game.Emergency.RotaRehberi>()!;
        host.Step(2);
        Assert.Equal("Hastaya ulaş", state.Text);
        Assert.Equal(Rounded(route.Kalan) + " m", distance.Text);
        // A route along roads can't be shorter than the straight line; the metre of slack covers
        // Metres rounding to a whole number.
        Assert.True(route.Kalan >= float.Parse(Metres(ambulance.Transform.Position, patient), System.Globalization.CultureInfo.InvariantCulture) - 1f);
        AssertPointsAt(arrow, route.YonNoktasi);
        // Forty metres short of the patient, on the road: the guide points there.
        var road = pickup.Transform.Forward;
        var approach = pickup.Transform.Position + road * 1.5f + pickup.Transform.Right * 40f;
        host.PlaceAmbulance(approach, -pickup.Transform.Right);
        host.Step(20);
        Assert.Equal(Rounded(route.Kalan) + " m", distance.Text);
        // Dropping the last two characters (" m") leaves the number. The range is loose because
        // the ambulance is 40 m away in a straight line while the figure is a road length.
        Assert.InRange(int.Parse(distance.Text[..^2], System.Globalization.CultureInfo.InvariantCulture), 36, 56);
        Assert.True(arrow.ActiveSelf);
        AssertPointsAt(arrow, route.YonNoktasi);

        host.PlaceAmbulance(pickup.Transform.Position + road * 1.5f, -pickup.Transform.Right);
        // The result isn't asserted here: if the log line doesn't come in time, the state text
        // below fails instead.
        host.RunUntil(() => host.Logs.Contains("Hastaya ulaştı"), 30);
        host.Step();
        Assert.Equal("Hasta alınıyor…", state.Text);
        Assert.Same(ambulance.Object.Find("HastaKabini/HastaAracta"), pickup.Temp);
        host.RunSeconds(3.1f);
        Assert.True(host.Active("HastaAlindiPaneli"));
        Assert.Equal("Hastaneye götür", state.Text);
        var bay = host.Delivery(m).Transform.Position;
        host.Step(20);
        AssertPointsAt(arrow, route.YonNoktasi);
        // Route points lie at height zero, so the bay is flattened before this exact comparison.
        Assert.Equal(bay with { Y = 0 }, route.Noktalar[^1]);
        Assert.True(ambulance.Object.Find("HastaKabini/HastaAracta")!.ActiveSelf);
        host.TapKey(Key.Enter);
        Assert.False(host.Active("HastaAlindiPaneli"));

        host.PlaceAmbulance(bay, Vector3.UnitZ);
        host.RunUntil(() => host.Active("GorevTamamlandiPaneli"), 10);
        host.Step();
        Assert.Equal(9350, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal("Görev tamamlandı", state.Text);
        Assert.False(arrow.ActiveSelf);
        Assert.False(host.Active("Yon"));
        Assert.Equal("9.350", host.FindAny("Bakiye")!.GetComponent<Label>()!.Text);
        Assert.Equal(3, guide.Asama);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    // The ambulance turned this many degrees (right is positive) away from where the route leads, sixty metres off.
    [Theory]
    [InlineData(0f, UiIcon.ArrowUp)]
    [InlineData(-30f, UiIcon.ArrowUp)]
    [InlineData(90f, UiIcon.ArrowLeft)]
    [InlineData(150f, UiIcon.ArrowLeft)]
    [InlineData(-70f, UiIcon.ArrowRight)]
    [InlineData(-160f, UiIcon.ArrowRight)]
    public void The_mission_cards_arrow_shows_the_way_to_turn(float turnedBy, UiIcon expected)
    {
        using var host = CityTestGame.City().PastLoading();
        int m = host.DrawnMission();
        var patient = host.Mission(m).Transform.Find("HastaBekliyor")!.Position;
        var toPatient = Vector3.Transform(Vector3.UnitZ, QuaternionEx.Euler(0, 35f, 0));
        var route = host.FindComponent<Ambulans.Game.Emergency.RotaRehberi>()!;
        var at = patient - toPatient * 60f;
        host.PlaceAmbulance(at, toPatient);
        host.Step(20);
        var way = route.YonNoktasi - host.Ambulance().Transform.Position;
        way.Y = 0;
        // Turns on the spot, so the measured way still holds. With turnedBy 90 the nose points
        // right of the route, which leaves the route on the left: ArrowLeft.
        host.PlaceAmbulance(host.Ambulance().Transform.Position, Vector3.Transform(Vector3.Normalize(way), QuaternionEx.Euler(0, turnedBy, 0)));
        host.Step(2);
        Assert.Equal(expected, host.FindAny("Yon")!.GetComponent<Image>()!.Icon);
    }

    private static string Rounded(float metres) => ((int)MathF.Round(metres)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Ground distance, height ignored: (0, 5, 0) to (3, 9, 4) gives "5".
    /// </summary>
    private static string Metres(Vector3 a, Vector3 b) => ((int)MathF.Round(Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void AssertPointsAt(SceneObject arrow, Vector3 target)
    {
        var to = target - arrow.Transform.Position;
        to.Y = 0;
        var f = arrow.Transform.Forward;
        // Both vectors are flat unit vectors, so the dot product is the cosine of the angle
        // between them: above 0.999 means within about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(new Vector3(f.X, 0, f.Z))) > 0.999f);
    }
}
