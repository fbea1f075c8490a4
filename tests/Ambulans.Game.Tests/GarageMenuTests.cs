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
        var parked = host.FindComponent<Ambulans.Game.Frontend.Menu.MenuAraci>()!.Gosterilen!;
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

    [Fact]
    public void A_gallery_buy_button_reads_as_owned_once_the_vehicle_is_bought()
    {
        using var host = Menu();
        host.Click("GarajButon");
        host.Click("GaleriSekmesi");
        host.Step();
        var buy = host.Find("Golf1SatinAlButon")!;
        string Text() => buy.FindDeep("Metin")!.GetComponent<Label>()!.Text;
        Assert.StartsWith("Satın al • ", Text(), StringComparison.Ordinal);
        Assert.True(buy.GetComponent<Button>()!.Interactable);

        // Bought in the showroom while the gallery page already stands: it follows.
        host.Click("VitrinSekmesi");
        host.Click("SatinAlButon1");
        host.Click("GaleriSekmesi");
        host.Step();
        Assert.Equal(GarajGalerisi.SahipMetni, Text());
        Assert.Equal(UiIcon.Check, buy.FindDeep("Ikon")!.GetComponent<Image>()!.Icon);
        Assert.False(buy.GetComponent<Button>()!.Interactable);
        host.Click("GaleriSonraki");
        Assert.StartsWith("Satın al • ", host.Find("Golf2SatinAlButon")!.FindDeep("Metin")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Theory]
    [InlineData(1, 12, 12)]   // chosen, painted fuchsia: parked in fuchsia
    [InlineData(1, 0, 0)]     // chosen, never painted: its own material
    [InlineData(1, 15, 0)]    // a value outside the table: its own material
    [InlineData(0, 12, 0)]    // none chosen yet: the default vehicle on show is not the player's
    public void The_menus_parked_ambulance_wears_the_garage_colour_of_the_chosen_vehicle(int chosen, int renk, int painted)
    {
        using var host = Menu(new() { ["ArabaSatinSecildimi"] = chosen, ["SelectedTmxVehicle"] = 2, ["renk"] = renk });
        var parked = host.FindComponent<Ambulans.Game.Frontend.Menu.MenuAraci>()!.Gosterilen!;
        var body = parked.Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!;
        var own = host.FindComponent<VehicleManager>()!.ShowroomVehicles[2].Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!.SharedMaterial;
        if (painted == 0) Assert.Same(own, body.SharedMaterial);
        else Assert.Equal(RenkTablosu.Palette[painted - 1].Color, body.SharedMaterial!.Color);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Back_from_the_garage_the_parked_ambulance_wears_the_colour_just_picked()
    {
        using var host = Menu(new() { ["Ambulans_1_SatinAlindimi"] = 1, ["Ambulans_2_SatinAlindimi"] = 1, ["ArabaSatinSecildimi"] = 1, ["renk"] = 5 });
        host.Click("GarajButon");
        host.Click("NextVehicle");
        host.Click("Renk_Kırmızı");
        host.Click("SelectVehicle");
        host.Click("GarajUIBaslik_Geri");
        host.Step(2);
        var parked = host.FindComponent<Ambulans.Game.Frontend.Menu.MenuAraci>()!.Gosterilen!;
        Assert.True(parked.Object.ActiveInHierarchy);
        Assert.Equal(RenkTablosu.Palette[6].Color, parked.Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
