using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>The city's HUD at the common window sizes with both adverts' banners up: nothing on it covers anything else.</summary>
public class CityHudLayoutTests
{
    private static readonly string[] Canvases = { "SurusArayuzu", "GorevPanelleriTuvali", "ReklamBannerTuvali", "KayitUyarisiTuvali" };

    // The pieces a player sees as separate things: each canvas's top-level objects, looking inside holders
    // that draw nothing themselves (the on-screen controls' group, the area between the banners) and
    // whole-screen backdrops at what they hold.
    private static void Pieces(SceneObject o, float sw, float sh, List<(string Name, UiBox Box)> into)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveInHierarchy || c.GetComponent<UiRect>() is not { } r) continue;
            var box = r.ScreenBox;
            if (c.GetComponent<UiGraphic>() == null || (box.Width >= sw * 0.95f && box.Height >= sh * 0.95f)) { Pieces(c, sw, sh, into); continue; }
            if (box.Width < 1f || box.Height < 1f) continue;
            into.Add((c.Name, box));
        }
    }

    public static TheoryData<int, int, string> Cases()
    {
        var d = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1024, 600), (1920, 1080) })
            foreach (var state in new[] { "mission card", "patient aboard", "coin toast", "pause", "keyboard driving" })
                d.Add(w, h, state);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_HUD_piece_overlaps_another(int width, int height, string state)
    {
        // Adverts that always load, and the city entered from the menu: the menu's banner (bottom) stays
        // up over the city's own (top).
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = CityTestGame.Profile(("policy", 1), ("ArabaSatinSecildimi", 1)) }, register: e =>
        {
            GameSetup.Register(e);
            Ambulans.Game.Services.AdService.Install(e, Ambulans.Game.Services.AdSimSettings.Instant());
        });
        host.Start("AnaMenu");
        host.RunSeconds(1f);
        host.Engine.Scenes.Load("SehirSahnesi");
        Assert.True(host.RunUntil(() => host.Scene.Name == "SehirSahnesi", 300));
        host.PastLoading();
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        host.RunSeconds(1f);
        var canvases = new List<string>(Canvases);
        switch (state)
        {
            case "patient aboard":
                // With it, everything that can be up on the way to the hospital: the patient's condition,
                // a radio line's subtitles and the notice that progress cannot be saved.
                foreach (var n in new[] { "HastaAlindiPaneli", "HastaDurumKarti", "Altyazi", "KayitUyarisi" }) host.FindAny(n)!.SetActive(true);
                break;
            case "coin toast": host.FindAny("JetonOdulPaneli")!.SetActive(true); break;
            case "pause":
                host.Click("DuraklatButon");
                // The pause panel covers the driving HUD: it must keep clear of the banners and itself.
                canvases.Remove("SurusArayuzu"); canvases.Remove("GorevPanelleriTuvali"); canvases.Add("DuraklatmaTuvali");
                break;
            case "keyboard driving":
                host.Input.Hold(Key.W);
                host.RunSeconds(4f);
                host.Input.Release(Key.W);
                break;
        }
        host.Step(2);
        var banners = host.FindAny("ReklamBannerTuvali")!;
        int strips = 0;
        for (int i = 0; i < banners.ChildCount; i++) if (banners.GetChild(i).ActiveInHierarchy) strips++;
        Assert.True(strips >= 2, $"{strips} banners up");

        var pieces = new List<(string Name, UiBox Box)>();
        foreach (var name in canvases) Pieces(host.FindAny(name)!, width, height, pieces);
        // The two banners and the pause panel's card; or the driving HUD with its speedometer.
        if (state == "pause") Assert.True(pieces.Count >= 3, $"{pieces.Count} pieces while paused");
        else Assert.Contains(pieces, p => p.Name == "HizGostergesi");
        for (int i = 0; i < pieces.Count; i++)
        {
            var a = pieces[i].Box;
            Assert.True(a.X >= -0.5f && a.Y >= -0.5f && a.X + a.Width <= width + 0.5f && a.Y + a.Height <= height + 0.5f, $"{state} at {width}x{height}: {pieces[i].Name} {a} off the screen");
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var c = pieces[j].Box;
                bool overlaps = a.X < c.X + c.Width - 0.5f && c.X < a.X + a.Width - 0.5f && a.Y < c.Y + c.Height - 0.5f && c.Y < a.Y + a.Height - 0.5f;
                Assert.False(overlaps, $"{state} at {width}x{height}: {pieces[i].Name} {a} overlaps {pieces[j].Name} {c}");
            }
        }
    }
}
