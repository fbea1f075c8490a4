using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

/// <summary>The turntable showroom on a scene of its own with the nine ambulances (and a tenth on request).</summary>
public class GarageShowroomTests
{
    private static HeadlessHost Showroom(Dictionary<string, int>? profile = null, bool tenth = false, string nextScene = "")
    {
        var host = new HeadlessHost(new EngineOptions { Profile = profile ?? new() }, register: e =>
        {
            e.Scenes.Register("Sonraki", b => b.Object("x"));
            e.Scenes.Register("Garaj", b =>
            {
                var manager = AmbulanceModels.BuildShowroom(b);
                if (tenth) manager.ShowroomVehicles.Add(manager.ShowroomVehicles[0]);
                b.Object("Zemin").At(new Vector3(0, -0.25f, 0)).AddComponent(new BoxCollider { Size = new Vector3(40, 0.5f, 40) });
                var spot = b.Object("Nokta").At(new Vector3(0, 0.1f, 0));
                var cam = b.Object("Kamera");
                cam.AddComponent(new Camera());
                var player = cam.AddComponent(new PlayerCamera { Manager = manager });
                var selection = cam.AddComponent(new CarSelectionCamera { Manager = manager });
                selection.Enabled = false;
                var s = new Tmx_CarSelectionExample { spawnPosition = spot.Transform, nextScene = nextScene };
                for (int k = 1; k <= 9; k++) typeof(Tmx_CarSelectionExample).GetField("SatinAlButon" + k)!.SetValue(s, b.Object("SatinAl" + k));
                b.Object("Vitrin").AddComponent(s);
            });
        });
        host.Start("Garaj");
        return host;
    }

    private static bool[] Buttons(HeadlessHost h) => Enumerable.Range(1, 9).Select(k => h.FindAny("SatinAl" + k)!.ActiveSelf).ToArray();

    [Fact]
    public void Stepping_wraps_and_on_a_fresh_profile_shows_only_the_displayed_vehicles_buy_button()
    {
        using var host = Showroom();
        var s = host.FindComponent<Tmx_CarSelectionExample>()!;
        Assert.Equal(9, s._spawnedVehicles.Count);
        Assert.Equal(9, host.Logs.Count("Arabalar oluşturuldu"));
        Assert.Equal(1, host.Logs.Count("Ambulans 1 satın alma butonu aktifleştirildi"));
        Assert.True(host.FindComponent<CarSelectionCamera>()!.Enabled);
        for (int step = 1; step <= 9; step++)
        {
            s.NextVehicle();
            var k = step % 9;
            Assert.Equal(k, s.selectedIndex);
            Assert.Equal(Enumerable.Range(0, 9).Select(i => i == k).ToArray(), Buttons(host));
            Assert.Equal(k, s._spawnedVehicles.FindIndex(v => v.Object.ActiveSelf));
            Assert.Same(s._spawnedVehicles[k], VehicleManager.Find(host.Scene).ActivePlayerVehicle);
        }
        s.PreviousVehicle();
        Assert.Equal(8, s.selectedIndex);
        // The "activated" line is written for vehicles 1 and 2 only.
        Assert.Equal(1, host.Logs.Count("Ambulans 2 satın alma butonu aktifleştirildi"));
        Assert.Equal(0, host.Logs.Count("Ambulans 3 satın alma butonu aktifleştirildi"));
        Assert.Equal(2, host.Logs.Count("Ambulans 9 satın alma ayarı"));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_bought_vehicle_hides_all_nine_buttons_with_the_line_for_vehicles_one_and_two_only(int k, bool logged)
    {
        using var host = Showroom(new() { [$"Ambulans_{k}_SatinAlindimi"] = 1 });
        var s = host.FindComponent<Tmx_CarSelectionExample>()!;
        for (int i = 1; i < k; i++) s.NextVehicle();
        Assert.All(Buttons(host), Assert.False);
        Assert.Equal(logged ? 1 : 0, host.Logs.Count($"Ambulans {k} satın alma butonu devre dışı bırakıldı"));
    }

    [Fact]
    public void Stepping_to_a_tenth_vehicle_changes_no_button()
    {
        using var host = Showroom(tenth: true);
        var s = host.FindComponent<Tmx_CarSelectionExample>()!;
        for (int i = 0; i < 8; i++) s.NextVehicle();
        var before = Buttons(host);
        s.NextVehicle();
        Assert.Equal(9, s.selectedIndex);
        Assert.Equal(before, Buttons(host));
        s.NextVehicle();
        Assert.Equal(0, s.selectedIndex);
    }

    [Theory]
    [InlineData("", "Garaj")]
    [InlineData("Sonraki", "Sonraki")]
    public void Selecting_stores_the_choice_before_any_scene_change(string next, string sceneAfter)
    {
        using var host = Showroom(nextScene: next);
        var s = host.FindComponent<Tmx_CarSelectionExample>()!;
        s.NextVehicle(); s.NextVehicle();
        var v = s._spawnedVehicles[2];
        s.SelectVehicle();
        Assert.Equal(2, host.Prefs.GetInt("SelectedTmxVehicle"));
        Assert.Equal(1, host.Prefs.GetInt("ArabaSatinSecildimi"));
        Assert.True(v.IsPlayer);
        Assert.True(v.EngineRunning);
        Assert.Equal("Garaj", host.Scene.Name);
        host.Step();
        Assert.Equal(sceneAfter, host.Scene.Name);
    }

    [Fact]
    public void Deselecting_parks_the_vehicle_back_on_its_spot_and_hands_the_camera_back()
    {
        using var host = Showroom();
        var s = host.FindComponent<Tmx_CarSelectionExample>()!;
        s.SelectVehicle();
        var v = s._spawnedVehicles[0];
        v.CanControl = true;
        v.Transform.Position = new Vector3(5, 2, 5);
        host.FindComponent<CarSelectionCamera>()!.Enabled = false;
        s.DeSelectVehicle();
        Assert.Null(VehicleManager.Find(host.Scene).ActivePlayerVehicle);
        Assert.False(v.IsPlayer || v.EngineRunning || v.CanControl);
        Assert.Equal(new Vector3(0, 0.1f, 0), v.Transform.Position);
        var body = v.Object.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.True(host.FindComponent<CarSelectionCamera>()!.Enabled);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
