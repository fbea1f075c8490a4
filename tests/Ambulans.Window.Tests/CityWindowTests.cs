using Ambulans.Engine;
using static Ambulans.Window.Tests.ScreenColours;

namespace Ambulans.Window.Tests;

/// <summary>
/// A whole mission in a real window: the loading screen, headlights and sirens switched, the autopilot
/// (F9) driving to the patient and on to the hospital, a pause with the graphics menu, each mission
/// panel while it is up, the next call, the drive off the quay (F10) and the restart; checked on the
/// log, the saved profile and the screenshots.
/// </summary>
public class CityWindowTests
{
    // "pointerdown NAME" waits for the panel's button to appear, so each panel is photographed while it is up.
    private const string Script = """
        waits 1
        screenshot 00_yukleniyor
        waits 3.9
        screenshot 01_sehir
        press L
        press K
        press J
        waits 1
        screenshot 02_isiklar_siren
        press F9
        waits 6
        screenshot 03_surus
        press Escape
        waits 0.5
        screenshot 04_duraklatildi
        click GrafikMenusuAc
        waits 0.3
        screenshot 05_gorus_mesafesi
        click GrafikOrta
        click GrafikMenusuKapat
        press Escape
        waits 10
        pointerdown HastaAlindiKapatButonu
        screenshot 06_hasta_alindi
        pointerup
        press T
        press J
        # to the hospital; traffic on the way may hold the autopilot up a while
        waits 20
        pointerdown GorevDevamButonu
        screenshot 07_gorev_tamamlandi
        pointerup
        waits 6
        screenshot 08_yeni_cagri
        press F10
        waits 50
        pointerdown BasarisizYenidenButonu
        screenshot 09_denize_dustu
        pointerup
        waits 5.5
        screenshot 10_yeniden
        """;

    [Fact]
    public void A_mission_is_driven_to_its_reward_then_the_ambulance_falls_into_the_sea()
    {
        var dir = GameProcess.FreshFolder("city-window");
        // A later launch in mission mode with every scenery group shown and the counter on.
        using (var prefs = PrefsStore.OpenFile(GameProcess.ProfileFile(dir), new Log()))
        {
            foreach (var (k, v) in new[] { ("ilkacilis", 1), ("policy", 1), ("GorevSistemi", 1), ("DahiliPara", 1000), ("Grafik", 2), ("FPSsayaci", 1), ("ArabaSatinSecildimi", 1),
                ("Agaclar", 1), ("BoxAgaclar", 1), ("SokakIsiklari", 1), ("TrafikIsiklari", 1), ("Parketmisarabalar", 1), ("Sandalyeler", 1), ("CimDuvarlar", 1), ("TrafikSistemi", 1) })
                prefs.SetInt(k, v);
            prefs.Flush();
        }
        // Seed 4 draws the call in the east ("Doğu · Sahil Yolu"), a drive of under a minute.
        var log = GameProcess.RunScript(dir, "gorev.txt", Script, ["--scene", "SehirSahnesi", "--seed", "4", "--ads-fail-rate", "1"]);
        foreach (var line in new[] { "Far açıldı", "Siren açıldı", "Siren ses 1 açıldı", "Siren ses 2 açıldı", "Telsiz açıldı 1", "Hastaya ulaştı", "HastaAlindi", "Hastaneye teslim başarılı", "Denize düştüm" })
            Assert.Contains(line, log);
        using (var saved = PrefsStore.OpenFile(GameProcess.ProfileFile(dir), new Log()))
        {
            Assert.True(saved.GetInt("DahiliPara") >= 1350, $"balance {saved.GetInt("DahiliPara")}");
            Assert.InRange(saved.GetInt("HastaGorev"), 1, 8);
        }

        Png Shot(string name) => Png.Load(Path.Combine(dir, name + ".png"));
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 150 && b < 110;
        static bool Navy(byte r, byte g, byte b) => b > r + 15 && b > g && r < 60;
        // The beams' additive red or blue over the road and the buildings.
        static bool Glow(byte r, byte g, byte b) => (r > 200 && g < 150 && b < 170 && r > g + 70) || (b > 180 && b > r + 60);
        // Every check is reported, so one run shows all the figures.
        var failed = new List<string>();
        void Expect(string what, int count, int atLeast = -1, int atMost = int.MaxValue)
        {
            if (count < atLeast || count > atMost) failed.Add($"{what}: {count} (wanted {(atLeast >= 0 ? ">= " + atLeast : "")}{(atMost < int.MaxValue ? " <= " + atMost : "")})");
        }

        // The loading screen covers the view; then the city with the mission card across the top.
        Expect("loading screen", Shot("00_yukleniyor").Count(0, 200, 1280, 700, Navy), atLeast: 500_000);
        Expect("mission card", Shot("01_sehir").Count(400, 25, 880, 105, Navy), atLeast: 15_000);
        // The siren beams glow red and blue around the light bar once switched on.
        int glowBefore = Shot("01_sehir").Count(250, 180, 1030, 420, Glow), glowAfter = Shot("02_isiklar_siren").Count(250, 180, 1030, 420, Glow);
        Expect($"siren glow (before {glowBefore})", glowAfter - glowBefore, atLeast: 4_000);
        // The pause panel's green resume button, the graphics menu, each mission panel's main button.
        Expect("pause panel", Shot("04_duraklatildi").Count(450, 215, 830, 270, Green), atLeast: 10_000);
        Expect("graphics menu", Shot("05_gorus_mesafesi").Count(800, 350, 840, 390, Green), atLeast: 400);
        Expect("patient-picked-up panel", Shot("06_hasta_alindi").Count(790, 418, 940, 460, Green), atLeast: 4_000);
        var done = Shot("07_gorev_tamamlandi");
        Expect("mission-completed continue button", done.Count(500, 520, 780, 580, Green), atLeast: 8_000);
        Expect("the reward in gold", done.Count(460, 360, 820, 420, Gold), atLeast: 1_500);
        Expect("next call: mission card", Shot("08_yeni_cagri").Count(400, 25, 880, 105, Navy), atLeast: 15_000);
        // The restart button stands left of "Ana Menü".
        Expect("mission-failed restart button", Shot("09_denize_dustu").Count(370, 460, 620, 520, Red), atLeast: 8_000);
        // Restarted: the city runs again, no failure panel.
        Expect("failure panel gone after the restart", Shot("10_yeniden").Count(370, 460, 620, 520, Red), atMost: 2_000);
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}
