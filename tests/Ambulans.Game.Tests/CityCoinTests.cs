/*
 * Plays through the city's coins with a test rig that carries a small detector, which collects,
 * and a wide box, which only shows and hides. CityTestGame.City() supplies the city with a profile
 * of 1000 in DahiliPara; each test then moves the rig, lets game time pass and reads the money,
 * the coin's components, the log and the reward panel. Time has to run after every move, since the
 * effects of a contact are read only after further steps.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

public class CityCoinTests
{
    // The pier's two coins stand 20 m apart on their own, away from every other volume.
    private static JetonKap PierCoin(HeadlessHost host)
    {
        // Finds the coin by position, at Z = -40, with a small tolerance for floating-point
        // values. The exception makes a moved coin fail clearly instead of as a null further on.
        foreach (var c in host.FindAny("Jetonlar")!.GetComponentsInChildren<JetonKap>())
            if (MathF.Abs(c.Transform.Position.Z + 40f) < 0.1f) return c;
        throw new InvalidOperationException("no pier coin");
    }

    /// <summary>
    /// A hidden coin is one with its renderer off. Its object stays active, so ActiveSelf would not
    /// tell the two states apart.
    /// </summary>
    private static bool Shown(JetonKap c) => c.Object.GetComponent<MeshRenderer>()!.Enabled;
    private static bool Spinning(JetonKap c) => c.Object.GetComponent<JetonDonmesiAcKapa>()!.Enabled;

    [Fact]
    public void The_city_has_at_least_forty_coins_and_all_start_hidden_and_still()
    {
        using var host = CityTestGame.City();
        var coins = host.FindAny("Jetonlar")!.GetComponentsInChildren<JetonKap>();
        Assert.True(coins.Count >= 40, $"{coins.Count} coins");
        // Each coin keeps its own copy of the balance next to its reward of 30; the copy must
        // already match the profile's 1000.
        Assert.All(coins, c => { Assert.False(Shown(c)); Assert.False(Spinning(c)); Assert.Equal(1000, c.dahiliPara); Assert.Equal(30, c.ParaOdulu); });
    }

    [Fact]
    public void The_wide_detector_shows_and_hides_a_coin_each_time_and_pays_nothing()
    {
        using var host = CityTestGame.City();
        var coin = PierCoin(host);
        var rig = host.AddRig(wideSize: 12f);
        var near = coin.Transform.Position + new Vector3(0, -1f, 5f); // the wide box reaches it, the detector does not
        for (int i = 1; i <= 3; i++)
        {
            rig.MoveTo(near);
            host.RunSeconds(0.1f);
            Assert.True(Shown(coin));
            Assert.True(Spinning(coin));
            // The count equals the number of visits, so the message comes once per entry and not
            // on every frame spent inside the box.
            Assert.Equal(i, host.Logs.Count("Jeton açıldı"));
            var yaw = coin.Transform.LocalEulerAngles.Y;
            host.RunSeconds(0.1f);
            // The enabled flag alone doesn't prove movement, so the angle is compared across a
            // further 0.1 s.
            Assert.NotEqual(yaw, coin.Transform.LocalEulerAngles.Y);
            rig.Park();
            host.RunSeconds(0.1f);
            Assert.False(Shown(coin));
            Assert.False(Spinning(coin));
            Assert.Equal(i, host.Logs.Count("Jeton kapandı"));
        }
        Assert.Equal(1000, host.Prefs.GetInt("DahiliPara"));
    }

    [Fact]
    public void Collecting_a_coin_pays_hides_it_for_good_and_shows_the_panel_for_one_second()
    {
        using var host = CityTestGame.City();
        var coin = PierCoin(host);
        // Held separately because the JetonKap component is removed later in the test, while the
        // object itself is still examined.
        var obj = coin.Object;
        var rig = host.AddRig(wideSize: 8f);
        rig.MoveTo(coin.Transform.Position - new Vector3(0, 0.8f, 0));
        // The result isn't checked here: if the money never changes, the next line fails with the
        // balance it found.
        host.RunUntil(() => host.Prefs.GetInt("DahiliPara") != 1000, 10);
        Assert.Equal(1030, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(1030, coin.dahiliPara);
        Assert.True(host.Playing("Jeton"));
        Assert.True(host.Active("JetonOdulPaneli"));
        Assert.False(Shown(coin));
        Assert.False(obj.GetComponent<Renderer>()!.Enabled);
        Assert.False(Spinning(coin));
        Assert.False(obj.GetComponent<Collider>()!.Enabled);
        // The collider is off, so staying and leaving change nothing.
        rig.Park();
        host.RunSeconds(0.5f);
        Assert.False(host.Logs.Contains("Jeton kapandı"));
        var t = host.SecondsUntil(() => !host.Active("JetonOdulPaneli"), 1f);
        // The panel stays for one second and about half of it passed while the rig was parked, so
        // roughly 0.5 s should remain.
        Assert.InRange(t, 0.3f, 0.6f);
        Assert.False(obj.ActiveSelf);
        host.Step();
        Assert.Null(obj.GetComponent<JetonKap>());
        // Goes back to the spot where the coin was collected: the balance must stay at 1030, not
        // rise to 1060.
        rig.MoveTo(obj.Transform.Position - new Vector3(0, 0.8f, 0));
        host.RunSeconds(0.3f);
        Assert.Equal(1030, host.Prefs.GetInt("DahiliPara"));
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void A_paused_game_freezes_a_shown_coin_and_keeps_the_reward_panel_up()
    {
        using var host = CityTestGame.City();
        var coins = host.FindAny("Jetonlar")!.GetComponentsInChildren<JetonKap>();
        var pier = PierCoin(host);
        // The 45 m box spans the 20 m between the pier coins. One coin is collected under the rig
        // while another is shown and spinning, which the pause needs for both of its checks.
        var rig = host.AddRig(wideSize: 45f);
        rig.MoveTo(pier.Transform.Position - new Vector3(0, 0.8f, 0));
        host.RunSeconds(0.1f);
        var other = coins.Find(c => c != pier && Shown(c))!;
        var pause = host.FindComponent<Ambulans.Game.Frontend.PauseMenu>()!;
        pause.DuraklatButon();
        var yaw = other.Transform.LocalEulerAngles.Y;
        // Three seconds are well past the panel's one second, so it can only still be up if its
        // timer stands still during the pause.
        host.RunSeconds(3f);
        Assert.Equal(yaw, other.Transform.LocalEulerAngles.Y);
        Assert.True(host.Active("JetonOdulPaneli"));
        pause.DevamEtButon();
        // A full second and a little more, enough for the panel to close however little of its
        // time had passed before the pause.
        host.RunSeconds(1.1f);
        Assert.False(host.Active("JetonOdulPaneli"));
    }

    [Fact]
    public void Two_coins_then_a_delivery_take_a_thousand_to_one_thousand_four_hundred_and_ten()
    {
        using var host = CityTestGame.City();
        int m = host.DrawnMission();
        var rig = host.AddRig(wideSize: 4f);
        var pier = host.FindAny("Jetonlar")!.GetComponentsInChildren<JetonKap>().FindAll(c => MathF.Abs(c.Transform.Position.X - 168f) < 0.1f && c.Transform.Position.Z < 0);
        Assert.Equal(2, pier.Count);
        foreach (var c in pier)
        {
            rig.MoveTo(c.Transform.Position - new Vector3(0, 0.8f, 0));
            host.RunSeconds(0.2f);
        }
        // 1000 + 2 x 30. Checked before the mission so that the two sources of money can't make up
        // for each other.
        Assert.Equal(1060, host.Prefs.GetInt("DahiliPara"));
        rig.MoveTo(CityTestGame.Inside(host.Pickup(m)));
        host.RunSeconds(3.3f);
        rig.MoveTo(CityTestGame.Inside(host.Delivery(m)));
        host.RunSeconds(0.3f);
        // The delivery adds the other 350: 1060 + 350 = 1410.
        Assert.Equal(1410, host.Prefs.GetInt("DahiliPara"));
    }

    [Fact]
    public void A_vehicle_teleported_past_a_row_of_coins_collects_none_of_them()
    {
        using var host = CityTestGame.City();
        // The row on the waterfront road's eastbound inner lane, coins at x = 76, 84 and 92.
        var rig = host.AddRig(new Vector3(40f, 0.3f, -1.5f), wideSize: 2f);
        host.RunSeconds(0.2f);
        // A single move from x = 40 to x = 130 leaps over all three coins, so a check that swept
        // the path in between would pay for them.
        rig.MoveTo(new Vector3(130f, 0.3f, -1.5f));
        host.RunSeconds(0.2f);
        Assert.Equal(1000, host.Prefs.GetInt("DahiliPara"));
        // Driven through (moved in steps shorter than a coin), the same row pays three times.
        for (float x = 130f; x >= 40f; x -= 1f)
        {
            // Sets the body's position directly, 1 m per step, so the detector overlaps each coin
            // on at least one step on the way back.
            rig.Body.Transform.Position = new Vector3(x, 0.3f, -1.5f);
            host.Step();
        }
        // 1000 + 3 x 30, which also shows that the jump had not used the coins up.
        Assert.Equal(1090, host.Prefs.GetInt("DahiliPara"));
    }
}
