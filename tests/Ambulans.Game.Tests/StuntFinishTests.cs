/*
 * Drives a body into the finish trigger and checks the panel, the balance, the unlock key and the
 * log. Most tests use Fixture, which builds a one-line scene and parks the body outside; MoveTo
 * then carries it in or out and steps the engine so that the trigger can respond. The last test
 * loads the real tracks instead and checks how their finish lines are set up. Fixture returns a
 * running host, and the calling test disposes it.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Stunt;

namespace Ambulans.Game.Tests;

/// <summary>The finish line: the panel, the payment on every entry and the unlock key, on a small fixture and in the real tracks.</summary>
public class StuntFinishTests
{
    /// <summary>
    /// The trigger is 3 deep and the detector 4 long, so 40 units along Z keeps them well apart.
    /// </summary>
    private static readonly Vector3 Inside = new(0, 1f, 0), Outside = new(0, 1f, 40f);

    /// <summary>A finish volume at the origin with its (hidden) panel, and a tagged body parked outside it.</summary>
    private static (HeadlessHost Host, StuntFinish Finish, SceneObject Panel, SceneObject Body) Fixture(int balance, string? key, string tag = Tags.AmbulansGorevTespitObj)
    {
        // Both are filled in by the scene builder, which runs when the scene is started; they are
        // null until then.
        StuntFinish? finish = null;
        SceneObject? panel = null;
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = new Dictionary<string, int> { ["DahiliPara"] = balance } },
            register: e => e.Scenes.Register("BitisDeneme", b =>
            {
                panel = b.Object("ParkurTamamlandiPaneli");
                panel.SetActive(false);
                var line = b.Object("BitisCizgisi");
                line.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(14f, 6f, 3f) });
                finish = line.AddComponent(new StuntFinish { GörevTamamlandiUI = panel });
                // A null key leaves the component's own default in place, which one of the tests
                // relies on.
                if (key != null) finish.SonrakiStuntMapAdi = key;
            }));
        host.Start("BitisDeneme");
        var body = host.Scene.CreateObject("TestAraci");
        body.Transform.Position = Outside;
        var detector = host.Scene.CreateObject("Dedektor", body);
        // The tag sits on the child that carries the collider, not on the body that moves.
        detector.Tag = tag;
        detector.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1.5f, 4f) });
        // Kinematic and without gravity, the body stays where it is put, so entries happen just
        // when a test moves it.
        body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        host.Step(2);
        return (host, finish!, panel!, body);
    }

    private static void MoveTo(HeadlessHost host, SceneObject body, Vector3 p)
    {
        // Moves through the rigidbody, then gives the engine three steps to notice the overlap or
        // its end before anything is asserted.
        body.GetComponent<Rigidbody>()!.Teleport(p, Quaternion.Identity);
        host.Step(3);
    }

    [Fact]
    public void A_finish_at_the_top_of_the_range_leaves_the_largest_balance()
    {
        // 100 below the maximum plus a reward of 150 would overflow by 50; the balance must stop
        // at the maximum instead of wrapping to a negative number.
        var (host, _, _, body) = Fixture(int.MaxValue - 100, null);
        using var _ = host;
        MoveTo(host, body, Inside);
        Assert.Equal(int.MaxValue, host.Prefs.GetInt("DahiliPara"));
    }

    [Fact]
    public void Each_entry_shows_the_panel_pays_150_and_unlocks_the_next_track()
    {
        var (host, finish, panel, body) = Fixture(1000, "StuntMap2");
        using var _ = host;
        Assert.Equal(1000, finish.dahiliPara);
        Assert.Equal(150, finish.ParaOdulu);

        MoveTo(host, body, Inside);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1150, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1150, finish.dahiliPara);
        Assert.Equal(1, host.Prefs.GetInt("StuntMap2"));
        Assert.Equal(1, host.Logs.Count("Finishe Ulaşıldı"));

        // Out and in again: no guard, the reward is paid again on the balance as it is then.
        MoveTo(host, body, Outside);
        MoveTo(host, body, Inside);
        // 1000 + 150 + 150 = 1300; leaving the volume pays nothing, and the unlock key simply
        // stays at 1.
        Assert.Equal(1300, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1, host.Prefs.GetInt("StuntMap2"));
        Assert.Equal(2, host.Logs.Count("Finishe Ulaşıldı"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_payment_reads_the_balance_at_the_moment_of_the_entry()
    {
        var (host, finish, _, body) = Fixture(1000, "StuntMap3");
        using var _h = host;
        // Changed after the component has started with 1000: 40 + 150 = 190, whereas a remembered
        // balance would give 1150.
        host.Prefs.SetInt("DahiliPara", 40);
        MoveTo(host, body, Inside);
        Assert.Equal(190, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(190, finish.dahiliPara);
    }

    [Fact]
    public void A_finish_left_at_the_default_key_pays_but_unlocks_nothing()
    {
        var (host, _, panel, body) = Fixture(1000, key: null);
        using var _h = host;
        MoveTo(host, body, Inside);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1150, host.Prefs.GetInt("DahiliPara"));
        // The default key `StuntMap` has no number, so it is written like any other but matches
        // none of the keys for tracks 2 to 5.
        Assert.Equal(1, host.Prefs.GetInt("StuntMap"));
        for (int n = 2; n <= 5; n++) Assert.False(host.Prefs.HasKey("StuntMap" + n));
    }

    /// <summary>
    /// The lower-case spelling is here to show that tags are compared with regard to letter case.
    /// </summary>
    [Theory]
    [InlineData(Tags.TrafikTespitAmbulansn)]
    [InlineData("ambulansgorevtespitobj")]
    [InlineData(Tags.Untagged)]
    public void A_collider_with_another_tag_changes_nothing(string tag)
    {
        var (host, _, panel, body) = Fixture(1000, "StuntMap2", tag);
        using var _h = host;
        MoveTo(host, body, Inside);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1000, host.Prefs.GetInt("DahiliPara"));
        Assert.False(host.Prefs.HasKey("StuntMap2"));
        Assert.Equal(0, host.Logs.Count("Finishe Ulaşıldı"));
    }

    [Theory]
    [InlineData(1, "StuntMap2")]
    [InlineData(2, "StuntMap3")]
    [InlineData(3, "StuntMap4")]
    [InlineData(4, "StuntMap5")]
    [InlineData(5, "StuntMap")]
    public void Track_N_names_the_next_track_and_the_last_names_no_track(int n, string key)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, register: GameSetup.Register);
        host.Start("StuntMap" + n);
        var finish = host.FindAny("BitisCizgisi")!.GetComponent<StuntFinish>()!;
        Assert.Equal(key, finish.SonrakiStuntMapAdi);
        Assert.Equal(150, finish.ParaOdulu);
        // Same object, not merely the same name: the finish must switch on the very panel the
        // scene holds.
        Assert.Same(host.FindAny("ParkurTamamlandiPaneli"), finish.GörevTamamlandiUI);
        Assert.False(finish.GörevTamamlandiUI.ActiveSelf);
        // The last track's panel has no way on; the others lead to the next track.
        Assert.Equal(n < 5, host.FindAny("SonrakiParkur") != null);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
