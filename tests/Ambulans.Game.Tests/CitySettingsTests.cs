/*
 * Checks how values stored in the profile shape the city once it is loaded: quality level, view
 * distance, scenery groups, frame rate counter and ambulance colour. Most tests put keys into a
 * profile, start the city with it and read the resulting scene objects. Two go further in time:
 * one follows the frame rate counter frame by frame through a stall, the other clicks through the
 * pause menu's view distance presets and reloads the scene. The profile has to be complete before
 * the host starts, since the tests expect its effects from the loaded scene on.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Tests;

public class CitySettingsTests
{
    /// <summary>
    /// Each name serves twice: as the profile key and as the name of the scene object it switches.
    /// </summary>
    private static readonly string[] Groups = { "Agaclar", "BoxAgaclar", "SokakIsiklari", "TrafikIsiklari", "Parketmisarabalar", "Sandalyeler", "CimDuvarlar", "TrafikSistemi" };

    /// <summary>
    /// Looks the camera up afresh on each call, so it also finds the new one after a scene reload.
    /// </summary>
    private static Camera PlayerCamera(HeadlessHost host) => host.FindAny("OyuncuKamerasi")!.GetComponent<Camera>()!;

    /// <summary>
    /// A level or far of -1 marks a case where nothing should change.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 120f)]
    [InlineData(2, 3, 300f)]
    [InlineData(3, 5, 500f)]
    // Values the menu never stores leave both the level and the view distance as they were.
    [InlineData(0, -1, -1f)]
    [InlineData(4, -1, -1f)]
    public void The_stored_graphics_level_picks_the_citys_quality_entry_and_view_distance(int grafik, int level, float far)
    {
        // Built by hand instead of through CityTestGame.City, because the quality index and
        // version must be read before the scene starts.
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = CityTestGame.Profile(("Grafik", grafik)) }, register: GameSetup.Register);
        using var _ = host;
        var before = host.Engine.Quality.CurrentIndex;
        var version = host.Engine.Quality.Version;
        host.Start("SehirSahnesi");
        Assert.Equal(level < 0 ? before : level, host.Engine.Quality.CurrentIndex);
        // Exactly one step up proves the level was applied once; an unchanged version proves it
        // wasn't applied at all, which the index alone couldn't show.
        Assert.Equal(level < 0 ? version : version + 1, host.Engine.Quality.Version);
        if (level >= 0) Assert.True(host.Engine.Quality.ApplyExpensiveChanges);
        Assert.Equal(far < 0 ? CityVehicle.AuthoredFarClip : far, PlayerCamera(host).FarClip);
        Assert.Equal(3000, host.Engine.App.TargetFrameRate);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    // Written by no component of the game: the groups stay as the scene built them (shown).
    [InlineData(2, true)]
    public void Each_scenery_key_shows_or_hides_its_group(int value, bool shown)
    {
        var profile = CityTestGame.Profile();
        foreach (var g in Groups) profile[g] = value;
        using var host = CityTestGame.City(profile);
        foreach (var g in Groups) Assert.True(shown == host.Active(g), g);
    }

    [Fact]
    public void Scenery_keys_are_independent_and_a_hidden_group_takes_its_colliders_with_it()
    {
        var profile = CityTestGame.Profile(("Agaclar", 0), ("Parketmisarabalar", 2), ("CimDuvarlar", 0));
        using var host = CityTestGame.City(profile);
        Assert.False(host.Active("Agaclar"));
        Assert.True(host.Active("Parketmisarabalar"));
        Assert.False(host.Active("CimDuvarlar"));
        Assert.True(host.Active("BoxAgaclar"));
        // Nothing of a hidden group stops a car: a ray down a tree trunk hits the ground, not the tree.
        var tree = host.FindAny("Agaclar")!.GetChild(0).Transform.Position;
        // The ray starts 10 m above the tree's position and is 20 m long, so it reaches 10 m below
        // it and has to meet the ground.
        Assert.True(host.Engine.Physics.Raycast(tree + new System.Numerics.Vector3(0, 10, 0), -System.Numerics.Vector3.UnitY, 20f, out var hit));
        Assert.NotEqual("Agac", hit.Collider.Object.Name);
        var car = host.FindAny("Parketmisarabalar")!.GetChild(0).Transform.Position;
        // The counterpart: the same kind of ray does hit an object of a shown group, so the miss
        // above isn't down to the ray itself.
        Assert.True(host.Engine.Physics.Raycast(car + new System.Numerics.Vector3(0, 10, 0), -System.Numerics.Vector3.UnitY, 20f, out hit));
        Assert.Equal("ParkArabasi", hit.Collider.Object.Name);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_frame_rate_counter_follows_its_key_and_is_hidden_when_never_stored(int? stored, bool shown)
    {
        // A null case leaves the key out altogether, which differs from storing 0.
        var profile = CityTestGame.Profile().Without("FPSsayaci");
        if (stored != null) profile["FPSsayaci"] = stored.Value;
        using var host = CityTestGame.City(profile);
        host.RunSeconds(1f);
        Assert.Equal(shown, host.Active("FPSsayaci"));
        var label = host.FindAny("FPSsayaci")!.GetComponent<Label>()!;
        // Hidden, it neither counts nor writes.
        Assert.Equal(shown ? "60 FPS" : "-- FPS", label.Text);
    }

    [Fact]
    public void After_a_stall_the_counter_closes_one_period_per_frame_until_it_has_caught_up()
    {
        using var host = CityTestGame.City(CityTestGame.Profile(("FPSsayaci", 1)));
        var counter = host.FindAny("FPSsayaci")!.GetComponent<FPSsayaci>()!;
        var label = counter.Object.GetComponent<Label>()!;
        host.RunSeconds(2f);
        Assert.Equal("60 FPS", label.Text);

        // The deadline before the stall; the loop compares each frame's deadline with the previous
        // one to see whether a period closed.
        var deadline = counter.NextPeriod;
        // Frame by frame from the stall on: did a period close, and with what figure?
        var closes = new List<(bool Closed, int Fps, string Text)>();
        // One frame of 2 s spans four half-second periods. One frame counted in half a second
        // makes 1 / 0.5 = 2 FPS.
        host.Step(1, frameTime: 2f);
        for (int i = 0; i < 40; i++)
        {
            closes.Add((counter.NextPeriod != deadline, counter.CurrentFps, label.Text));
            Assert.True(counter.NextPeriod == deadline || MathF.Abs(counter.NextPeriod - deadline - 0.5f) < 1e-4f, "a deadline moves by half a second");
            deadline = counter.NextPeriod;
            host.Step();
        }
        // The stall frame and the three after it each close a period that counted one frame: the figure 2.
        Assert.All(closes.Take(4), c => Assert.Equal((true, 2, "2 FPS"), c));
        // Caught up: then one period every half second again, back at the steady rate after the first full one.
        Assert.DoesNotContain(closes.Skip(4).Take(20), c => c.Closed);
        // The 36 frames left last 0.6 s at 60 FPS, room for just one half-second deadline after
        // the 20 quiet frames.
        var later = closes.Skip(4).Select((c, i) => (c, i)).Where(x => x.c.Closed).Select(x => x.i).ToList();
        Assert.Single(later);
        // Longer than one period, so a full one at the steady rate has closed before the label is
        // read.
        host.RunSeconds(0.6f);
        Assert.Equal("60 FPS", label.Text);
    }

    [Fact]
    public void The_view_distance_presets_last_until_the_scene_is_loaded_again()
    {
        // The HUD takes presses only once the loading screen has gone.
        using var host = CityTestGame.City().PastLoading();
        var cam = PlayerCamera(host);
        Assert.Equal(300f, cam.FarClip);
        host.Click("DuraklatButon");
        host.Click("GrafikMenusuAc");
        Assert.True(host.Active("GrafikMenusu"));
        host.Click("GrafikSinirsiz");
        Assert.Equal(80000f, cam.FarClip);
        host.Click("GrafikDusuk");
        Assert.Equal(150f, cam.FarClip);
        // The selection marks are read after a frame has run, unlike the view distance, which is
        // checked straight after the click.
        host.Step();
        Assert.True(host.FindAny("GrafikDusuk")!.Transform.Find("Secili")!.Object.ActiveSelf);
        Assert.False(host.FindAny("GrafikSinirsiz")!.Transform.Find("Secili")!.Object.ActiveSelf);
        host.Click("GrafikYuksek");
        Assert.Equal(700f, cam.FarClip);
        host.Click("GrafikOrta");
        Assert.Equal(300f, cam.FarClip);
        // Leaves 150 m in place, so that the 300 m found after the reload can only come from the
        // stored level.
        host.Click("GrafikDusuk");
        // Neither the quality level nor the profile changed.
        Assert.Equal(3, host.Engine.Quality.CurrentIndex);
        Assert.Equal(2, host.Prefs.GetInt("Grafik"));
        host.Click("GrafikMenusuKapat");
        Assert.False(host.Active("GrafikMenusu"));
        host.Click("YenidenBasla");
        host.Step();
        Assert.Equal(300f, PlayerCamera(host).FarClip);
    }

    /// <summary>
    /// A null material means the body keeps a material whose name starts with "Kaporta".
    /// </summary>
    [Theory]
    [InlineData(12, "FuşyaMat")]
    [InlineData(15, null)]
    [InlineData(0, null)]
    public void The_garage_colour_paints_the_spawned_ambulance(int renk, string? material)
    {
        // The vehicle index counts from zero: 2 spawns "Ambulans3".
        using var host = CityTestGame.City(CityTestGame.Profile(("renk", renk), ("SelectedTmxVehicle", 2)));
        var ambulance = host.Ambulance();
        Assert.Equal("Ambulans3", ambulance.Object.Name);
        var body = ambulance.Object.FindDeep("Kaporta")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        if (material != null) Assert.Equal(material, body.Name);
        else Assert.StartsWith("Kaporta", body.Name);
    }
}
