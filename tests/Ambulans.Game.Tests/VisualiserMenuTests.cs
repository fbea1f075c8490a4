using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Visualiser;

namespace Ambulans.Game.Tests;

/// <summary>The spectrum ring behind the main menu and its settings panel beside the about dialog.</summary>
public class VisualiserMenuTests
{
    private static SpectrumAnalyzer Analyzer(HeadlessHost host) => host.FindComponent<SpectrumAnalyzer>()!;

    private static string Shown(HeadlessHost host, string row) => host.FindAny(row)!.GetComponent<SpektrumAyarSatiri>()!.Deger.Text;

    [Fact]
    public void A_ring_of_bars_around_the_turntable_follows_the_menu_music()
    {
        using var host = FrontendTestGame.Menu(FrontendTestGame.Later());
        var a = Analyzer(host);
        Assert.True(host.Playing("MenuMuzik"));
        Assert.Equal("Pillars-64", a.folder!.Name);
        var centre = host.FindAny("DonerPlatform")!.Transform.Position;
        foreach (var bar in a.pillars)
        {
            var p = bar.Transform.Position - centre;
            Assert.Equal(SpektrumMenu.RingRadius, new Vector2(p.X, p.Z).Length(), 3);
        }

        // The heights change from moment to moment with the music and stay under the garage roof.
        host.RunSeconds(2f);
        var first = a.pillars.Select(p => p.Transform.LocalScale.Y).ToArray();
        host.RunSeconds(0.5f);
        var second = a.pillars.Select(p => p.Transform.LocalScale.Y).ToArray();
        Assert.True(first.Max() > 0.3f, $"tallest bar {first.Max()}");
        Assert.True(first.Max() < 5f && second.Max() < 5f, $"tallest bars {first.Max()}, {second.Max()}");
        Assert.True(first.Zip(second).Count(h => MathF.Abs(h.First - h.Second) > 0.05f) > 10, "the bars hardly moved");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_settings_advanced_page_steps_the_settings_and_lays_the_bars_out_again()
    {
        using var host = FrontendTestGame.Menu(FrontendTestGame.Later());
        var a = Analyzer(host);
        // The about dialog carries no developer panel.
        host.Click("HakkindaButon");
        Assert.Null(host.Find("SpektrumAyarlari"));
        host.Click("HakkindaKapat");
        host.Click("AyarlarButon");
        host.Click("SekmeGelismisUI");
        Assert.True(host.Find("SpektrumAyarlari") != null);
        Assert.Equal(new[] { false, false, false, false }, new[] { "GrafikUI", "PerformansUI", "DilLisanUI", "KontrolUI" }.Select(host.Active));
        string[] rows = { "SpektrumSekil", "SpektrumTur", "SpektrumAdet", "SpektrumYaricap", "SpektrumHassasiyet", "SpektrumHiz", "SpektrumPencere", "SpektrumOrnek" };
        Assert.Equal(new[] { "Halka", "Kutu", "64", "4,4 m", "2", "5", "Blackman-Harris", "2048" }, rows.Select(r => Shown(host, r)));

        host.Click("SpektrumAdet_Arttir");
        Assert.Equal("68", Shown(host, "SpektrumAdet"));
        Assert.Equal("Pillars-68", a.folder!.Name);

        host.Click("SpektrumSekil_Azalt");
        Assert.Equal(("Yarım halka", Shapes.HalfCircle), (Shown(host, "SpektrumSekil"), a.settings.pillar.shape));
        Assert.True(a.pillars.TrueForAll(p => p.Transform.Position.Z >= -1e-3f), "a half ring stays behind the turntable");

        host.Click("SpektrumYaricap_Azalt");
        Assert.Equal("3,9 m", Shown(host, "SpektrumYaricap"));
        Assert.Equal(3.9f, a.pillars[0].Transform.Position.X, 4);

        // The lists wrap around.
        host.Click("SpektrumTur_Arttir");
        Assert.Equal(("Silindir", PillarTypes.Cylinder), (Shown(host, "SpektrumTur"), a.settings.pillar.type));
        Assert.Same(host.FindAny("SilindirCubuk")!.GetComponent<MeshRenderer>()!.Mesh, a.pillars[0].GetComponent<MeshRenderer>()!.Mesh);
        host.Click("SpektrumPencere_Arttir");
        Assert.Equal(("Dikdörtgen", FftWindow.Rectangular), (Shown(host, "SpektrumPencere"), a.settings.spectrum.FffWindowType));
        host.Click("SpektrumOrnek_Arttir");
        Assert.Equal(("128", 128f), (Shown(host, "SpektrumOrnek"), a.SampleRate));
        host.Click("SpektrumOrnek_Azalt");
        Assert.Equal("2048", Shown(host, "SpektrumOrnek"));

        // The numbers stop at the analyser's limits.
        host.Click("SpektrumHassasiyet_Azalt");
        host.Click("SpektrumHassasiyet_Azalt");
        Assert.Equal(("1", 1f), (Shown(host, "SpektrumHassasiyet"), a.Sensitivity));
        host.Click("SpektrumHiz_Arttir");
        Assert.Equal(6f, a.PillarSpeed);

        // Another tab puts the advanced page away again.
        host.Click("SekmeGrafik");
        Assert.True(host.Active("GrafikUI"));
        Assert.False(host.Active("GelismisUI"));
        host.Click("SekmeGelismisUI");
        Assert.False(host.Active("GrafikUI"));
        host.Click("AyarlarBaslik_Geri");
        host.Step(10);
        Assert.Equal(1, host.Scene.Objects.Count(o => !o.IsDestroyed && o.Name.StartsWith("Pillars-", StringComparison.Ordinal)));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_ring_stands_aside_while_the_garage_shows_its_vehicle()
    {
        using var host = FrontendTestGame.Menu(FrontendTestGame.Later());
        Assert.True(host.Active("SpektrumAnalizoru"));
        host.Click("GarajButon");
        Assert.False(host.Active("SpektrumAnalizoru"));
        host.Click("GarajUIBaslik_Geri");
        Assert.True(host.Active("SpektrumAnalizoru"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
