namespace Ambulans.Game.Tests;

/// <summary>The measured graphics pick: the rule on a table of frame times, and the drive from the settings and back.</summary>
public class SettingsQualityTests
{
    private static float[] Frames(float typical, float slowOnes, int slowCount = 0, int n = 360)
    {
        var f = new float[n];
        for (int i = 0; i < n; i++) f[i] = i < slowCount ? slowOnes : typical;
        return f;
    }

    public static TheoryData<float[][], int> Tables => new()
    {
        // Everything smooth: the highest setting.
        { new[] { Frames(8f, 8f), Frames(12f, 12f), Frames(15f, 15f) }, 2 },
        // The highest misses 60 fps at the median: the middle one.
        { new[] { Frames(8f, 8f), Frames(14f, 14f), Frames(19f, 19f) }, 1 },
        // The highest holds the median but stutters (2 % of frames at 40 ms puts p99 over 25 ms).
        { new[] { Frames(8f, 8f), Frames(14f, 14f), Frames(15f, 40f, 8) }, 1 },
        // 0.5 % slow frames do not move the 99th percentile.
        { new[] { Frames(8f, 8f), Frames(14f, 14f), Frames(15f, 40f, 1) }, 2 },
        // Nothing holds 60 fps: the lowest all the same.
        { new[] { Frames(20f, 20f), Frames(30f, 30f), Frames(40f, 40f) }, 0 },
        // Exactly 60 fps counts as holding it.
        { new[] { Frames(1000f / 60f, 0f), Frames(1000f / 60f, 0f), Frames(17.5f, 17.5f) }, 1 },
        // A level never measured is never picked.
        { new[] { Frames(8f, 8f), Frames(12f, 12f), System.Array.Empty<float>() }, 1 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_pick_is_the_highest_setting_that_holds_60_fps_without_stutter(float[][] table, int expected)
        => Assert.Equal(expected, KaliteSecici.Sec(table));

    [Fact]
    public void Otomatik_sec_drives_the_city_measures_each_setting_and_comes_back_with_a_suggestion()
    {
        using var host = FrontendTestGame.Menu(FrontendTestGame.Later((ProfileKeys.Grafik, 1), (ProfileKeys.GorevSistemi, 1)));
        host.Click("AyarlarButon");
        host.Click("SekmeGrafik");
        Assert.Equal("Sürüşle ölçer, seçer", host.FindAny("Oneri")!.GetComponent<Ambulans.Engine.Label>()!.Text);
        host.Click("OtomatikSecButon");
        Assert.True(host.RunUntil(() => host.Scene.Name == "SehirSahnesi", 60));
        host.Step();
        var run = host.FindComponent<OtomatikKalite>()!;
        Assert.True(run.Calisiyor);
        Assert.True(host.Active("OtomatikKaliteTuvali"));
        // The request is taken: a relaunch now would not measure again.
        Assert.Equal(0, host.Prefs.GetInt(ProfileKeys.OtomatikKaliteIstegi));
        var levels = new HashSet<int>();
        Assert.True(host.RunUntil(() =>
        {
            levels.Add(host.Engine.Quality.CurrentIndex);
            return host.Scene.Name == "AnaMenu";
        }, 60 * 40));
        // Headless frames are exactly 1/60 s: every setting holds 60 fps and the highest is suggested and set.
        Assert.Superset(new HashSet<int> { 0, 3, 5 }, levels);
        Assert.Equal(3, host.Prefs.GetInt(ProfileKeys.OnerilenGrafik));
        Assert.Equal(3, host.Prefs.GetInt(ProfileKeys.Grafik));
        host.Click("AyarlarButon");
        host.Click("SekmeGrafik");
        Assert.Equal("Önerilen: Yüksek", host.FindAny("Oneri")!.GetComponent<Ambulans.Engine.Label>()!.Text);
        Assert.True(host.Active("GrafikHighOnay"));
    }

    [Fact]
    public void Nothing_is_measured_unasked()
    {
        using var host = CityTestGame.City().PastLoading();
        Assert.False(host.Active("OtomatikKaliteTuvali"));
        Assert.False(host.FindAny("OtomatikKaliteTuvali")!.GetComponent<OtomatikKalite>()!.Calisiyor);
        Assert.Null(host.FindComponent<Ambulans.Game.Autopilot.BenchmarkAutopilot>());
    }
}
