using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>The shop, the eight-vehicle selection and the paint components on small scenes of their own.</summary>
public class GarageShopTests
{
    private static readonly AudioClip Chime = AudioClip.FromPcm("SatinAlmaSesi", new float[4800], 1, 48000);

    private static HeadlessHost Shop(Dictionary<string, int> profile, Action<ShopManager>? configure = null)
    {
        var host = new HeadlessHost(new EngineOptions { Profile = profile }, register: e => e.Scenes.Register("Garaj", b =>
        {
            var o = b.Object("Shop");
            o.AddComponent<AudioSource>();
            var panel = b.Object("YetersizPara");
            panel.SetActive(false);
            var label = b.Object("Para").AddComponent(new Label());
            var shop = new ShopManager { SatinAlmaSesi = Chime, DahiliParaText = label, YetersizParaPaneli = panel };
            for (int n = 1; n <= 9; n++)
            {
                var btn = b.Object("SatinAl" + n);
                typeof(ShopManager).GetField($"Arac{n}Adi")!.SetValue(shop, $"Arac{n}");
                typeof(ShopManager).GetField($"Arac{n}Fiyati")!.SetValue(shop, n * 500);
                typeof(ShopManager).GetField($"SatinAlButonu{n}")!.SetValue(shop, btn);
            }
            configure?.Invoke(shop);
            o.AddComponent(shop);
        }));
        host.Start("Garaj");
        return host;
    }

    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    [InlineData(9000, true, 8500)]
    public void A_purchase_needs_a_balance_of_at_least_the_price(int balance, bool bought, int after)
    {
        using var host = Shop(new() { ["DahiliPara"] = balance });
        var shop = host.FindComponent<ShopManager>()!;
        shop.BuyItem("Arac1");
        Assert.Equal(after, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(bought ? 1 : 0, host.Prefs.GetInt("Ambulans_1_SatinAlindimi"));
        Assert.Equal(bought ? 1 : 0, host.Prefs.GetInt("Arac1"));
        Assert.Equal(bought ? 1 : 0, host.Prefs.GetInt("ArabaSatinAlindimi"));
        Assert.Equal(!bought, host.FindAny("YetersizPara")!.ActiveSelf);
        Assert.Equal(!bought, host.FindAny("SatinAl1")!.ActiveSelf);
        Assert.Equal(bought ? 1 : 0, host.FindComponent<AudioSource>()!.OneShotsPlaying);
        Assert.Equal(bought ? 1 : 0, host.Logs.Count("Kalan Paranız: " + after));
        Assert.Equal(bought ? 0 : 1, host.Logs.Count("Yetersiz Para"));
    }

    [Fact]
    public void An_owned_vehicle_is_refused_without_charging_writing_or_playing()
    {
        using var host = Shop(new() { ["DahiliPara"] = 5000, ["Ambulans_2_SatinAlindimi"] = 1 });
        var shop = host.FindComponent<ShopManager>()!;
        host.Prefs.WriteLog = new();
        shop.BuyItem("Arac2");
        Assert.Empty(host.Prefs.WriteLog);
        Assert.Equal(5000, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(0, host.FindComponent<AudioSource>()!.OneShotsPlaying);
        Assert.False(host.FindAny("YetersizPara")!.ActiveSelf);
        Assert.True(host.Logs.Contains("zaten satın alınmış"));
    }

    [Fact]
    public void An_unmatched_code_does_nothing_and_logs_nothing()
    {
        using var host = Shop(new() { ["DahiliPara"] = 5000 });
        var before = host.Logs.Entries.Count;
        host.Prefs.WriteLog = new();
        host.FindComponent<ShopManager>()!.BuyItem("arac1");
        Assert.Empty(host.Prefs.WriteLog);
        Assert.Equal(before, host.Logs.Entries.Count);
    }

    [Fact]
    public void Two_items_with_one_code_only_ever_sell_the_lower_numbered()
    {
        using var host = Shop(new() { ["DahiliPara"] = 9000 }, s => s.Arac3Adi = "Arac2");
        var shop = host.FindComponent<ShopManager>()!;
        shop.BuyItem("Arac2");
        Assert.Equal(8000, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1, host.Prefs.GetInt("Ambulans_2_SatinAlindimi"));
        Assert.Equal(0, host.Prefs.GetInt("Ambulans_3_SatinAlindimi"));
        Assert.True(host.FindAny("SatinAl3")!.ActiveSelf);
    }

    [Fact]
    public void Each_visit_resets_the_code_keys_but_keeps_ownership_and_the_balance_text_follows_within_a_frame()
    {
        using var host = Shop(new() { ["DahiliPara"] = 700, ["Arac4"] = 1, ["Ambulans_4_SatinAlindimi"] = 1 });
        Assert.Equal(0, host.Prefs.GetInt("Arac4"));
        Assert.Equal(1, host.Prefs.GetInt("Ambulans_4_SatinAlindimi"));
        var label = host.Find("Para")!.GetComponent<Label>()!;
        Assert.Equal("700", label.Text);
        host.Prefs.SetInt("DahiliPara", -30);
        host.Step();
        Assert.Equal("-30", label.Text);
    }

    // --- vehicle selection ------------------------------------------------------------

    private static readonly string[] Groups = { "1", "2", "22", "3", "4", "5", "6", "7" };

    private static HeadlessHost Selection(Dictionary<string, int> profile)
    {
        var host = new HeadlessHost(new EngineOptions { Profile = profile }, register: e => e.Scenes.Register("Garaj", b =>
        {
            var o = b.Object("Secim");
            o.AddComponent<AudioSource>();
            var s = new ArabaSecimi { SatinAlmaSesi = Chime };
            string[] vehicles = { "ArabaGolf1", "ArabaGolf2", "ArabaGolf2offroad", "ArabaGolf3", "ArabaGolf4", "ArabaGolf5", "ArabaGolf6", "ArabaGolf7" };
            for (int g = 0; g < 8; g++)
            {
                Set(s, vehicles[g], b.Object(vehicles[g]));
                Set(s, $"Golf{Groups[g]}SatinAlButon", b.Object($"Golf{Groups[g]}SatinAlButon"));
                var cam = b.Object($"GolfMapKamerasi{Groups[g]}");
                cam.SetActive(false);
                Set(s, $"GolfMapKamerasi{Groups[g]}", cam);
                Set(s, $"Golf{Groups[g]}Secili", b.Object($"Golf{Groups[g]}Secili"));
            }
            o.AddComponent(s);
        }));
        host.Start("Garaj");
        return host;
        static void Set(ArabaSecimi s, string field, SceneObject v) => typeof(ArabaSecimi).GetField(field)!.SetValue(s, v);
    }

    public static TheoryData<string[], int, int[], int[]> StartCases => new()
    {
        // keys at 1, shown vehicle/marker group (-1: as authored), hidden buy buttons, active map cameras
        { Array.Empty<string>(), -1, Array.Empty<int>(), Array.Empty<int>() },
        { new[] { "GOLF3Sec" }, 3, new[] { 3 }, new[] { 3 } },
        { new[] { "GOLF2Sec", "GOLF5Sec" }, 5, new[] { 1, 5 }, new[] { 1, 5 } },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_stored_choice_is_shown_at_scene_start(string[] keys, int shown, int[] hiddenButtons, int[] activeCameras)
    {
        var profile = keys.ToDictionary(k => k, _ => 1);
        profile["GOLF1Sec"] = profile.GetValueOrDefault("GOLF1Sec", 2); // a 2 counts as not selected
        using var host = Selection(profile);
        string[] vehicles = { "ArabaGolf1", "ArabaGolf2", "ArabaGolf2offroad", "ArabaGolf3", "ArabaGolf4", "ArabaGolf5", "ArabaGolf6", "ArabaGolf7" };
        for (int g = 0; g < 8; g++)
        {
            Assert.Equal(shown < 0 || g == shown, host.FindAny(vehicles[g])!.ActiveSelf);
            Assert.Equal(shown < 0 || g == shown, host.FindAny($"Golf{Groups[g]}Secili")!.ActiveSelf);
            Assert.Equal(!hiddenButtons.Contains(g), host.FindAny($"Golf{Groups[g]}SatinAlButon")!.ActiveSelf);
            Assert.Equal(activeCameras.Contains(g), host.FindAny($"GolfMapKamerasi{Groups[g]}")!.ActiveSelf);
        }
    }

    [Fact]
    public void A_selection_writes_eight_exclusive_keys_marks_the_choice_and_plays_each_time()
    {
        using var host = Selection(new() { ["GOLF2Sec"] = 1 });
        var s = host.FindComponent<ArabaSecimi>()!;
        host.Prefs.WriteLog = new();
        s.Golf2offroadSec();
        s.Golf2offroadSec();
        Assert.Equal(2, host.FindComponent<AudioSource>()!.OneShotsPlaying);
        Assert.Equal(ArabaSecimi.Keys.Select(k => (k, k == "GOLF22Sec" ? 1 : 0)).Append(("ArabaSatinSecildimi", 1)), host.Prefs.WriteLog.Take(9));
        Assert.Equal(0, host.Prefs.GetInt("GOLF2Sec"));
        for (int g = 0; g < 8; g++) Assert.Equal(g == 2, host.FindAny($"Golf{Groups[g]}Secili")!.ActiveSelf);
        Assert.True(host.FindAny("ArabaGolf2")!.ActiveSelf); // the displayed vehicle waits for the next visit
    }

    // --- paint ------------------------------------------------------------------------

    private static HeadlessHost Paint<T>(Dictionary<string, int> profile, out Material authored) where T : RenkTablosu, new()
    {
        var own = new Material("Fabrika", Color.White);
        authored = own;
        var host = new HeadlessHost(new EngineOptions { Profile = profile }, register: e => e.Scenes.Register("P", b =>
        {
            var body = b.Object("Kaporta");
            body.AddComponent(new MeshRenderer { SharedMaterial = own });
            var c = new T { ArabaKaportasi1 = body };
            c.SetMaterials(RenkTablosu.CreateMaterials());
            b.Object("Renk").AddComponent(c);
        }));
        host.Start("P");
        return host;
    }

    private static Material Body(HeadlessHost h) => h.Find("Kaporta")!.GetComponent<MeshRenderer>()!.SharedMaterial!;

    [Fact]
    public void Every_colour_button_paints_at_once_and_stores_its_value()
    {
        using var host = Paint<RenkAnaMenu>(new(), out var authored);
        Assert.Same(authored, Body(host));
        var paint = host.FindComponent<RenkAnaMenu>()!;
        string[] names = { "BeyazMat", "GriMat", "SariMat", "TuruncuMat", "MaviMat", "YesilMat", "KirmiziMat", "BordoMat", "PembeMat", "MorMat", "SiyahMat", "FusyaMat", "TurkuazMat", "MetalMat" };
        string[] handlers = { "BeyazRenkVer", "GriRenkVer", "SariRenkVer", "TuruncuRenkVer", "MaviRenkVer", "YesilRenkVer", "KirmiziRenkVer", "BordoRenkVer", "PembeRenkVer", "MorRenkVer", "SiyahRenkVer", "FusyaRenkVer", "TurkuazRenkVer", "MetalRenkVer" };
        for (int v = 1; v <= 14; v++)
        {
            typeof(RenkAnaMenu).GetMethod(handlers[v - 1])!.Invoke(paint, null);
            var expected = (Material)typeof(RenkTablosu).GetField(names[v - 1])!.GetValue(paint)!;
            Assert.Same(expected, Body(host));
            Assert.Equal(v, host.Prefs.GetInt("renk"));
            host.Step();
            Assert.Same(expected, Body(host));
        }
        // Two presses in one frame: the later one is stored and shown.
        paint.SariRenkVer(); paint.FusyaRenkVer();
        host.Step();
        Assert.Same(paint.FusyaMat, Body(host));
        Assert.Equal(12, host.Prefs.GetInt("renk"));
        // A value outside the table leaves the last material.
        host.Prefs.SetInt("renk", 15);
        host.Step();
        Assert.Same(paint.FusyaMat, Body(host));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(12, true)]
    [InlineData(15, false)]
    public void The_driving_scene_paints_its_body_once_at_start(int stored, bool painted)
    {
        using var host = Paint<RenkOyunIci>(new() { ["renk"] = stored }, out var authored);
        var c = host.FindComponent<RenkOyunIci>()!;
        Assert.Same(painted ? c.FusyaMat : authored, Body(host));
        host.Prefs.SetInt("renk", 3);
        host.Step();
        Assert.Same(painted ? c.FusyaMat : authored, Body(host));
    }
}
