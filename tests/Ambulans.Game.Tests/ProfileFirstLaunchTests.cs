/*
 * Starts the menu on a headless host under three stored profiles and checks what the launch writes
 * to the preferences, logs and shows. With nothing passed in, the whole starting profile must be
 * written. With the first session's saved values, none of its keys may be written again, even when
 * the menu scene is reloaded. With the profile lacking its `ilkacilis` flag, the writing must
 * start over. StartingProfile is the shared yardstick: its order is compared in two tests, its
 * keys alone in the third.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

public class ProfileFirstLaunchTests
{
    private const string LaterLine = "ilk defa çalıştırma daha önce yapıldı ilkacilikodu devre dışı bırakıldı";
    private const string FirstLine = "ilk açılış kodu 0'dı 1 e çevirildi ve ayarlar yapıldı";

    /// <summary>
    /// Order is part of the check, since the write log is compared entry by entry. `ilkacilis`
    /// stands last: a launch that stops halfway leaves no flag, so the next one writes everything
    /// again.
    /// </summary>
    private static readonly (string, int)[] StartingProfile =
    {
        ("ArabaSatinSecildimi", 0), ("DahiliPara", 9000), ("Grafik", 2), ("kontrol", 1),
        ("Ambulans_1_SatinAlindimi", 0), ("Ambulans_2_SatinAlindimi", 0), ("Ambulans_3_SatinAlindimi", 0),
        ("Ambulans_4_SatinAlindimi", 0), ("Ambulans_5_SatinAlindimi", 0), ("Ambulans_6_SatinAlindimi", 0),
        ("Ambulans_7_SatinAlindimi", 0), ("Ambulans_8_SatinAlindimi", 0), ("Ambulans_9_SatinAlindimi", 0),
        ("Agaclar", 1), ("BoxAgaclar", 1), ("SokakIsiklari", 1), ("TrafikIsiklari", 1),
        ("Parketmisarabalar", 1), ("Sandalyeler", 1), ("CimDuvarlar", 1), ("TrafikSistemi", 1),
        ("ilkacilis", 1),
    };

    [Fact]
    public void First_launch_writes_the_starting_profile_in_order_before_the_menu_reads_it_and_shows_consent()
    {
        using var host = FrontendTestGame.Menu();

        // Take limits the comparison to the head of the log, so writes that follow the profile are
        // allowed; a shorter log still fails.
        Assert.Equal(StartingProfile, host.Prefs.WriteLog!.Take(StartingProfile.Length).ToArray());
        Assert.Equal(1, host.Logs.Count(FirstLine));
        Assert.Equal(0, host.Logs.Count(LaterLine));
        Assert.True(host.Active("OnayPenceresiTuvali"));
        // The menu's start ran after the writes: medium quality applied, every scenery group shown.
        Assert.Equal(1, host.Engine.Quality.CurrentIndex);
        Assert.True(host.Active("GrafikMediumOnay"));
        Assert.False(host.Active("GrafikLowOnay") || host.Active("GrafikHighOnay"));
        foreach (var g in new[] { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" })
            Assert.True(host.Active(g), g);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_later_launch_and_a_return_to_the_menu_write_nothing_and_log_once_each()
    {
        Dictionary<string, int> saved;
        using (var first = FrontendTestGame.Menu())
        {
            // Both values differ from the starting ones (9000 and 1), so a repeated first launch
            // would show up as an overwrite.
            first.Prefs.SetInt("DahiliPara", 1234);
            first.Prefs.SetInt("Agaclar", 0);
            saved = first.Prefs.All.ToDictionary(kv => kv.Key, kv => kv.Value);
        }

        using var host = FrontendTestGame.Menu(saved);
        host.Step(3);
        var tableKeys = StartingProfile.Select(p => p.Item1).ToHashSet();
        Assert.DoesNotContain(host.Prefs.WriteLog!, w => tableKeys.Contains(w.Key));
        Assert.Equal(1234, host.Prefs.GetInt("DahiliPara"));
        Assert.False(host.Active("IlkAcilisKodu"));
        Assert.Equal(1, host.Logs.Count(LaterLine));
        Assert.Equal(0, host.Logs.Count(FirstLine));
        Assert.False(host.Active("Agaclar"));

        // Coming back from the city without closing the game is another later launch.
        host.Engine.Scenes.Load("AnaMenu");
        host.Step(2);
        // The log runs on across scene loads: one line from the start plus one from the return
        // makes 2.
        Assert.Equal(2, host.Logs.Count(LaterLine));
        Assert.DoesNotContain(host.Prefs.WriteLog!, w => tableKeys.Contains(w.Key));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_first_run_cut_short_runs_again_in_full()
    {
        // Everything but the flag was written before the game was closed.
        var partial = StartingProfile.Where(p => p.Item1 != "ilkacilis").ToDictionary(p => p.Item1, p => p.Item2);
        // A leftover balance of 50 shows that the rerun overwrites values already present instead
        // of filling gaps.
        partial["DahiliPara"] = 50;
        using var host = FrontendTestGame.Menu(partial);
        Assert.Equal(StartingProfile, host.Prefs.WriteLog!.Take(StartingProfile.Length).ToArray());
        Assert.Equal(9000, host.Prefs.GetInt("DahiliPara"));
    }
}
