using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Emergency;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Tests;

/// <summary>The patient's condition from pickup to delivery, the stars it earns and the best kept per mission.</summary>
public class EmergencyPatientTests
{
    private const int Mission = 1; // Merkez · Cumhuriyet Caddesi: a short drive to the central hospital

    private static HeadlessHost Drive(Dictionary<string, int> profile)
    {
        var host = CityTestGame.City(profile, onLoaded: s =>
        {
            var draw = s.FindIncludingInactive("GorevSistemi")!.GetComponent<GorevAktiflestirme>()!;
            draw.GorevObjeListesi = new[] { draw.GorevObjeListesi[Mission] };
        }).PastLoading();
        host.TapKey(OtomatikSurus.HedefTusu);
        return host;
    }

    [Fact]
    public void A_smooth_drive_delivers_a_stable_patient_with_three_stars_and_a_crash_costs_stars_but_not_the_record()
    {
        Dictionary<string, int> saved;
        int code = Content.City.CityPlan.Missions[Mission].Code;
        float smoothTime;
        // No traffic on the roads: nothing but the driving itself shakes the patient.
        using (var host = Drive(CityTestGame.Profile((ProfileKeys.TrafikSistemi, 0))))
        {
            var guide = host.FindComponent<GorevDurumGostergesi>()!;
            var patient = host.FindComponent<HastaDurumu>()!;
            Assert.True(host.RunUntil(() => guide.Asama == 2, 60 * 120));
            host.Step();
            Assert.True(host.Active("HastaDurumKarti"));
            Assert.Equal(100f, patient.Durum);
            Assert.True(host.RunUntil(() => guide.Asama == 3, 60 * 150));
            host.Step();
            Assert.False(host.Active("HastaDurumKarti"));
            Assert.True(patient.Durum >= HastaDurumu.StabilSiniri, $"condition {patient.Durum:0.0}, hardest knock {patient.EnBuyukSarsinti:0.0} m/s²");
            Assert.Equal(3, patient.Yildiz);
            smoothTime = patient.Sure;
            Assert.Equal(3, host.Prefs.GetInt(ProfileKeys.GorevEnIyiYildiz(code)));
            Assert.Equal((int)MathF.Round(smoothTime * 10f), host.Prefs.GetInt(ProfileKeys.GorevEnIyiSure(code)));
            Assert.Equal("Süre: " + patient.TimeText(smoothTime), host.FindAny("Sure")!.GetComponent<Label>()!.Text);
            Assert.Equal("Hasta: Stabil", host.FindAny("HastaDurumu")!.GetComponent<Label>()!.Text);
            // The reward is the mission's own.
            Assert.Equal(1000 + 350, host.Prefs.GetInt(ProfileKeys.DahiliPara));
            saved = Ints(host.Prefs);
        }

        // Relaunched with that profile: the same mission with two hard crashes on the way.
        using (var host = Drive(saved))
        {
            var guide = host.FindComponent<GorevDurumGostergesi>()!;
            var patient = host.FindComponent<HastaDurumu>()!;
            var ambulance = host.Ambulance();
            Assert.True(host.RunUntil(() => guide.Asama == 2, 60 * 120));
            for (int crash = 0; crash < 2; crash++)
            {
                Assert.True(host.RunUntil(() => ambulance.SpeedKmh > 30f, 60 * 30));
                // Stopped dead from speed in one step, as a wall would.
                ambulance.Rigidbody!.Velocity = Vector3.Zero;
                host.Step(90);
            }
            Assert.True(host.RunUntil(() => guide.Asama == 3, 60 * 150));
            host.Step();
            Assert.True(patient.Yildiz < 3, $"condition {patient.Durum:0.0} after two crashes");
            // The best stars stay; the best time is the quicker of the two drives.
            Assert.Equal(3, host.Prefs.GetInt(ProfileKeys.GorevEnIyiYildiz(code)));
            Assert.Equal((int)MathF.Round(MathF.Min(smoothTime, patient.Sure) * 10f), host.Prefs.GetInt(ProfileKeys.GorevEnIyiSure(code)));
        }
    }

    [Theory]
    [InlineData(100f, 0, 3)]
    [InlineData(70f, 0, 3)]
    [InlineData(69.9f, 1, 2)]
    [InlineData(35f, 1, 2)]
    [InlineData(34.9f, 2, 1)]
    [InlineData(0f, 2, 1)]
    public void Bands_and_stars_follow_the_condition(float condition, int band, int stars)
    {
        Assert.Equal(band, HastaDurumu.Band(condition));
        Assert.Equal(stars, HastaDurumu.Stars(condition));
        Assert.Equal(new[] { "Stabil", "Kötüleşiyor", "Kritik" }[band], HastaDurumu.BandWord(band));
    }

    private static Dictionary<string, int> Ints(PrefsStore prefs)
    {
        var d = new Dictionary<string, int>();
        foreach (var kv in prefs.All) d[kv.Key] = kv.Value;
        return d;
    }
}
