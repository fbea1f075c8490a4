using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

/// <summary>The garage inside the real "AnaMenu" scene: the showroom, the shop, paint and the gallery.</summary>
public class GarageMenuTests
{
    private static HeadlessHost Menu(Dictionary<string, int>? profile = null)
    {
        profile ??= new();
        profile.TryAdd("ilkacilis", 1);
        profile.TryAdd("policy", 1);
        profile.TryAdd("DahiliPara", 9000);
        var host = new HeadlessHost(new EngineOptions { Seed = 3, Profile = profile }, register: GameSetup.Register);
        host.Start("AnaMenu");
        host.Step(2);
        return host;
    }

    [Fact]
    public void Buy_the_first_fail_the_expensive_paint_select_and_drive_it_in_the_colour_chosen()
    {
        using var host = Menu();
        host.Click("GarajButon");
        var showroom = host.FindComponent<Tmx_CarSelectionExample>()!;
        Assert.Equal(9, showroom._spawnedVehicles.Count);
        Assert.Equal(0, showroom.selectedIndex);
        Assert.True(host.Find("SatinAlButon1")!.ActiveInHierarchy);
        Assert.Null(host.Find("SelectVehicle"));          // not owned yet: nothing to choose

        host.Click("SatinAlButon1");
        Assert.Equal(9000 - GarajIcerigi.Fiyatlar[0], host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1, host.Prefs.GetInt("Ambulans_1_SatinAlindimi"));
        host.Step();
        Assert.Equal((9000 - GarajIcerigi.Fiyatlar[0]).ToString(System.Globalization.CultureInfo.InvariantCulture), host.FindComponent<ShopManager>()!.DahiliParaText!.Text);

        // The last vehicle is far beyond the remaining coins.
        host.Click("PreviousVehicle");
        Assert.Equal(8, showroom.selectedIndex);
        Assert.True(host.Find("SatinAlButon9")!.ActiveInHierarchy);
        host.Click("SatinAlButon9");
        Assert.True(host.Find("YetersizParaPaneli")!.ActiveInHierarchy);
        Assert.Equal(0, host.Prefs.GetInt("Ambulans_9_SatinAlindimi"));
        host.Click("YetersizParaKapat");
        Assert.Null(host.Find("YetersizParaPaneli"));

        host.Click("NextVehicle");
        Assert.Equal(0, showroom.selectedIndex);
        host.Click("Renk_Fuşya");
        Assert.Equal(12, host.Prefs.GetInt("renk"));
        var body = showroom.Displayed!.Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("FusyaMat", body.SharedMaterial!.Name.Replace("Fuşya", "Fusya", StringComparison.Ordinal));

        host.Click("SelectVehicle");
        Assert.Equal(0, host.Prefs.GetInt("SelectedTmxVehicle"));
        Assert.Equal(1, host.Prefs.GetInt("ArabaSatinSecildimi"));
        Assert.True(host.Find("SeciliArac")!.ActiveInHierarchy);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void While_the_garage_is_open_only_the_displayed_vehicle_stands_on_the_turntable()
    {
        using var host = Menu(new() { ["SelectedTmxVehicle"] = 2, ["ArabaSatinSecildimi"] = 1 });
        var parked = host.FindComponent<Ambulans.Game.Frontend.MenuAraci>()!.Gosterilen!;
        Assert.True(parked.Object.ActiveInHierarchy);
        host.Click("GarajButon");
        host.Click("NextVehicle");
        host.Step(2);
        var shown = host.FindComponent<Tmx_CarSelectionExample>()!.Displayed!;
        var standing = new List<VehicleController>();
        host.Scene.FindAll(standing);
        bool OnTheTurntable(VehicleController v) => v.Object.ActiveInHierarchy && System.Numerics.Vector3.Distance(v.Transform.Position, shown.Transform.Position) < 6f;
        Assert.Equal(new[] { shown }, standing.Where(OnTheTurntable).ToArray());

        host.Click("GarajUIBaslik_Geri");
        host.Step(2);
        Assert.True(parked.Object.ActiveInHierarchy, "the parked vehicle is back when the garage closes");
        Assert.False(shown.Object.ActiveInHierarchy);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_gallery_choice_is_the_vehicle_driven()
    {
        using var host = Menu(new() { ["Ambulans_3_SatinAlindimi"] = 1 });
        host.Click("GarajButon");
        host.Click("GaleriSekmesi");
        host.Click("GaleriSonraki");
        host.Click("GaleriSonraki");
        Assert.True(host.Find("GaleriSayfa22")!.ActiveInHierarchy);
        Assert.True(host.Find("GolfMapKamerasi22")!.ActiveInHierarchy);
        host.Click("Golf22SecButon");
        Assert.Equal(1, host.Prefs.GetInt("GOLF22Sec"));
        Assert.Equal(2, host.Prefs.GetInt("SelectedTmxVehicle"));
        Assert.True(host.Find("Golf22Secili")!.ActiveInHierarchy);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_gallery_marks_the_vehicle_driven_after_a_showroom_choice_too()
    {
        using var host = Menu(new() { ["Ambulans_1_SatinAlindimi"] = 1, ["Ambulans_3_SatinAlindimi"] = 1 });
        host.Click("GarajButon");
        host.Click("GaleriSekmesi");
        host.Click("Golf1SecButon");
        Assert.True(host.Find("Golf1Secili")!.ActiveInHierarchy);

        // Chosen in the showroom afterwards: the gallery's mark moves with it.
        host.Click("VitrinSekmesi");
        host.Click("NextVehicle");
        host.Click("NextVehicle");
        host.Click("SelectVehicle");
        Assert.Equal(2, host.Prefs.GetInt("SelectedTmxVehicle"));
        host.Click("GaleriSekmesi");
        host.Step();
        Assert.False(host.FindAny("Golf1Secili")!.ActiveInHierarchy);
        host.Click("GaleriSonraki");
        host.Click("GaleriSonraki");
        Assert.True(host.Find("Golf22Secili")!.ActiveInHierarchy);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
