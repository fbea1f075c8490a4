/*
 * Plays through the garage as a user would, from the menu scene started by Menu() with a chosen
 * set of stored values. Tests open the garage with "GarajButon", then buy, paint, browse or
 * select, and compare the prefs with what is shown. Vehicles are counted from 0 in
 * "SelectedTmxVehicle" and selectedIndex, but from 1 in the buy buttons and the
 * "Ambulans_n_SatinAlindimi" keys. Many labels and marks are read only after a Step, which gives
 * the scene a frame to refresh them.
 */
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

/// <summary>The garage inside the real "AnaMenu" scene: the showroom, the shop, paint and the gallery.</summary>
public class GarageMenuTests
{
    /// <summary>
    /// Starts the menu past the first launch and the consent dialog, with 9000 coins. TryAdd fills
    /// only the keys the test left out, so a test can set its own coins or flags.
    /// </summary>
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
        // Prices come from the game's table, so a new price needs no edit here as long as 9000
        // covers the first vehicle and what is left cannot buy the ninth.
        Assert.Equal(9000 - GarajIcerigi.Fiyatlar[0], host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1, host.Prefs.GetInt("Ambulans_1_SatinAlindimi"));
        host.Step();
        Assert.Equal(Ambulans.Game.Content.Ui.CoinText.Format(9000 - GarajIcerigi.Fiyatlar[0]), host.FindComponent<ShopManager>()!.DahiliParaText!.Text);

        // The last vehicle is far beyond the remaining coins.
        host.Click("PreviousVehicle");
        // Going back from index 0 wraps to the last of the nine, index 8, whose buy button is
        // number 9.
        Assert.Equal(8, showroom.selectedIndex);
        Assert.True(host.Find("SatinAlButon9")!.ActiveInHierarchy);
        host.Click("SatinAlButon9");
        Assert.True(host.Find("YetersizParaPaneli")!.ActiveInHierarchy);
        // A refused sale shows the panel and must leave the vehicle unowned.
        Assert.Equal(0, host.Prefs.GetInt("Ambulans_9_SatinAlindimi"));
        host.Click("YetersizParaKapat");
        // Find gives null for an object that is not on show, so null here means the panel has
        // closed.
        Assert.Null(host.Find("YetersizParaPaneli"));

        host.Click("NextVehicle");
        // Going forward from 8 wraps to 0, the vehicle just bought, which can now be painted and
        // selected.
        Assert.Equal(0, showroom.selectedIndex);
        // The swatch of the stored colour carries the mark, and only that one.
        Assert.DoesNotContain(Enumerable.Range(0, 14), i => host.Find("Renk_" + RenkTablosu.Palette[i].Name)!.Find("Secili")!.ActiveSelf);
        host.Click("Renk_Fuşya");
        // "renk" stores the palette position plus one: the swatch at index 11 is saved as 12,
        // which leaves 0 for no paint.
        Assert.Equal(12, host.Prefs.GetInt("renk"));
        host.Step();
        Assert.Equal(new[] { 11 }, Enumerable.Range(0, 14).Where(i => host.Find("Renk_" + RenkTablosu.Palette[i].Name)!.Find("Secili")!.ActiveSelf));
        var body = showroom.Displayed!.Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!;
        // The replacement lets the material's name match with or without the Turkish letter.
        Assert.Equal("FusyaMat", body.SharedMaterial!.Name.Replace("Fuşya", "Fusya", StringComparison.Ordinal));

        // "SEÇ VE SÜR": chosen, then off to the city in free roam.
        host.Click("SelectVehicle");
        Assert.Equal(0, host.Prefs.GetInt("SelectedTmxVehicle"));
        Assert.Equal(1, host.Prefs.GetInt("ArabaSatinSecildimi"));
        Assert.Equal(0, host.Prefs.GetInt("GorevSistemi"));
        // The city comes up some frames after the press, so the host runs until the scene's name
        // changes, with 10 as the limit.
        Assert.True(host.RunUntil(() => host.Scene.Name == "SehirSahnesi", 10));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    /// <summary>
    /// Gives 18 rows: each of the nine vehicles once owned and once not.
    /// </summary>
    public static TheoryData<int, bool> StoredVehicles()
    {
        var d = new TheoryData<int, bool>();
        for (int k = 1; k <= 9; k++) { d.Add(k, true); d.Add(k, false); }
        return d;
    }

    [Theory]
    [MemberData(nameof(StoredVehicles))]
    public void The_garage_opened_on_a_stored_vehicle_shows_only_that_vehicles_own_buy_state(int k, bool owned)
    {
        // Vehicle 1 was never bought; the stored vehicle k is owned and driven, or only stored.
        var profile = new Dictionary<string, int> { ["SelectedTmxVehicle"] = k - 1, ["ArabaSatinSecildimi"] = owned ? 1 : 0 };
        if (owned) profile[$"Ambulans_{k}_SatinAlindimi"] = 1;
        using var host = Menu(profile);
        host.Click("GarajButon");
        host.Step();
        var showroom = host.FindComponent<Tmx_CarSelectionExample>()!;
        Assert.Equal(k - 1, showroom.selectedIndex);
        var shown = Enumerable.Range(1, 9).Where(n => host.Find("SatinAlButon" + n) != null).ToArray();
        // Compares the whole list of visible buy buttons, so a button left over from another
        // vehicle fails too. An unowned vehicle 4 must give exactly { 4 }, an owned one nothing.
        Assert.Equal(owned ? Array.Empty<int>() : new[] { k }, shown);
        Assert.Equal(owned, host.Find("SeciliArac") != null);

        if (!owned)
        {
            // The button on show sells the vehicle on show, at its own price.
            var price = GarajIcerigi.Fiyatlar[k - 1];
            host.Click("SatinAlButon" + k);
            var affordable = price <= 9000;
            // A price equal to the 9000 coins still counts as affordable. Above that, both the
            // coins and the owned flag must stay as they were.
            Assert.Equal(affordable ? 9000 - price : 9000, host.Prefs.GetInt("DahiliPara"));
            Assert.Equal(affordable ? 1 : 0, host.Prefs.GetInt($"Ambulans_{k}_SatinAlindimi"));
        }
        // Catches a purchase booked on the first vehicle instead of the one on show.
        if (k != 1) Assert.Equal(0, host.Prefs.GetInt("Ambulans_1_SatinAlindimi"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void While_the_garage_is_open_only_the_displayed_vehicle_stands_on_the_turntable()
    {
        using var host = Menu(new() { ["SelectedTmxVehicle"] = 2, ["ArabaSatinSecildimi"] = 1 });
        // Taken before the garage opens, so the same vehicle can be checked again after it closes.
        var parked = host.FindComponent<Ambulans.Game.Frontend.Menu.MenuAraci>()!.Gosterilen!;
        Assert.True(parked.Object.ActiveInHierarchy);
        host.Click("GarajButon");
        host.Click("NextVehicle");
        host.Step(2);
        var shown = host.FindComponent<Tmx_CarSelectionExample>()!.Displayed!;
        var standing = new List<VehicleController>();
        host.Scene.FindAll(standing);
        // Counts active vehicles closer than 6 units to the displayed one; vehicles standing
        // elsewhere in the scene do not matter.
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
        // Two turns from the first page reach the third, whose objects carry 22 in their names. It
        // belongs to vehicle 3, the one owned here.
        host.Click("GaleriSonraki");
        Assert.True(host.Find("GaleriSayfa22")!.ActiveInHierarchy);
        Assert.True(host.Find("GolfMapKamerasi22")!.ActiveInHierarchy);
        // The gallery stands over the garage's own view, not the home backdrop.
        Assert.True(host.Find("GarajKamerasi")!.ActiveInHierarchy);
        var sec = host.Find("Golf22SecButon")!.GetComponent<Button>()!;
        // The colour before the choice is checked first, so the later change to Confirm is known
        // to come from choosing.
        Assert.Equal(UiPalette.Primary, sec.NormalColor);
        host.Click("Golf22SecButon");
        Assert.Equal(1, host.Prefs.GetInt("GOLF22Sec"));
        // Index 2 is vehicle 3: the gallery stores its choice in the same key as the showroom.
        Assert.Equal(2, host.Prefs.GetInt("SelectedTmxVehicle"));
        Assert.True(host.Find("Golf22Secili")!.ActiveInHierarchy);
        // Its "Seç" now reads as the chosen vehicle, in green, not as a red call to choose it.
        host.Step();
        Assert.Equal(UiPalette.Confirm, sec.NormalColor);
        Assert.Equal(GaleriGorunumu.SeciliMetni, sec.Object.FindDeep("Metin")!.GetComponent<Label>()!.Text);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_gallery_marks_the_vehicle_driven_after_a_showroom_choice_too()
    {
        // Two vehicles are owned so that the choice can move from one to the other.
        using var host = Menu(new() { ["Ambulans_1_SatinAlindimi"] = 1, ["Ambulans_3_SatinAlindimi"] = 1 });
        host.Click("GarajButon");
        host.Click("GaleriSekmesi");
        host.Click("Golf1SecButon");
        Assert.True(host.Find("Golf1Secili")!.ActiveInHierarchy);

        // Chosen in the showroom afterwards: the gallery's mark moves with it.
        host.Click("VitrinSekmesi");
        host.Click("NextVehicle");
        host.Click("NextVehicle");
        // Called on the component because the test has to stay in the menu; pressing the
        // "SelectVehicle" button goes on to the city.
        host.FindComponent<Tmx_CarSelectionExample>()!.SelectVehicle();
        Assert.Equal(2, host.Prefs.GetInt("SelectedTmxVehicle"));
        host.Click("GaleriSekmesi");
        host.Step();
        // The mark is expected to be hidden, so it is looked up with FindAny, which also returns
        // inactive objects.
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
        // Reads the label afresh on each call, because the same button is checked before and after
        // the purchase.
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
        // Ownership is kept per vehicle: after buying the first, the second page still offers its
        // own for sale.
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
        // The showroom vehicle at the same index serves as the reference for an unpainted body.
        var own = host.FindComponent<VehicleManager>()!.ShowroomVehicles[2].Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!.SharedMaterial;
        // Unpainted means the very same material object, not just an equal colour. A painted body
        // is compared by colour, and 12 stands for Palette[11].
        if (painted == 0) Assert.Same(own, body.SharedMaterial);
        else Assert.Equal(RenkTablosu.Palette[painted - 1].Color, body.SharedMaterial!.Color);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void Back_from_the_garage_the_parked_ambulance_wears_the_colour_just_picked()
    {
        // Colour 5 is stored at the start, which is Palette[4], so a parked vehicle that missed
        // the new pick would not wear the Palette[6] expected at the end.
        using var host = Menu(new() { ["Ambulans_1_SatinAlindimi"] = 1, ["Ambulans_2_SatinAlindimi"] = 1, ["ArabaSatinSecildimi"] = 1, ["renk"] = 5 });
        host.Click("GarajButon");
        host.Click("NextVehicle");
        host.Click("Renk_Kırmızı");
        // Selecting matters here: the parked ambulance wears the garage colour only for a chosen
        // vehicle, and the choice has to move to the second one.
        host.FindComponent<Tmx_CarSelectionExample>()!.SelectVehicle();
        host.Click("GarajUIBaslik_Geri");
        // Gives the menu two frames to bring back the parked vehicle before its paint is read.
        host.Step(2);
        var parked = host.FindComponent<Ambulans.Game.Frontend.Menu.MenuAraci>()!.Gosterilen!;
        Assert.True(parked.Object.ActiveInHierarchy);
        Assert.Equal(RenkTablosu.Palette[6].Color, parked.Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
