/*
 * Checks the stored "DahiliPara" balance at three levels: direct calls to Coins.Add and
 * Coins.Spend, a coin pickup and delivery played through in the city, and a rewarded video. The
 * two played tests start from NearTop, so a reward above the remaining headroom must end at
 * int.MaxValue.
 */
using Ambulans.Engine;
using Ambulans.Game.Services;

namespace Ambulans.Game.Tests;

/// <summary>The coin balance: one write per change, and sums held at the ends of the range instead of wrapping.</summary>
public class CoinBalanceTests
{
    /// <summary>
    /// int.MaxValue minus 100: adding 30 still fits, while adding 350 would overshoot by 250.
    /// </summary>
    private const int NearTop = 2_147_483_547;

    /// <summary>
    /// Spending int.MinValue from 0 gives 2,147,483,648, one above int.MaxValue; negating that
    /// amount as an int would overflow.
    /// </summary>
    [Theory]
    [InlineData(1000, 350, false, 1350)]
    [InlineData(NearTop, 350, false, int.MaxValue)] // a delivery that used to wrap to -2,147,483,399
    [InlineData(int.MaxValue, 30, false, int.MaxValue)]
    [InlineData(-50, 100, false, 50)]
    [InlineData(9000, 3000, true, 6000)]
    [InlineData(int.MinValue + 10, 100, true, int.MinValue)]
    [InlineData(0, int.MinValue, true, int.MaxValue)]
    public void A_change_writes_the_balance_once_and_saturates(int start, int amount, bool spend, int expected)
    {
        using var host = new HeadlessHost(new EngineOptions { Profile = new Dictionary<string, int> { ["DahiliPara"] = start } });
        // Attached after the host has its profile, so the exact comparison below covers the change
        // alone.
        host.Prefs.WriteLog = new();
        int written = spend ? Coins.Spend(host.Prefs, amount) : Coins.Add(host.Prefs, amount);
        Assert.Equal(expected, written);
        Assert.Equal(new[] { ("DahiliPara", expected) }, host.Prefs.WriteLog);
    }

    [Fact]
    public void A_coin_and_a_delivery_at_the_top_of_the_range_leave_the_largest_balance()
    {
        using var host = CityTestGame.City(CityTestGame.Profile(("DahiliPara", NearTop)));
        int m = host.DrawnMission();
        var rig = host.AddRig(wideSize: 4f);
        var coin = host.FindAny("Jetonlar")!.GetComponentsInChildren<JetonKap>().Find(c => MathF.Abs(c.Transform.Position.X - 168f) < 0.1f && c.Transform.Position.Z < 0)!;
        rig.MoveTo(coin.Transform.Position - new System.Numerics.Vector3(0, 0.8f, 0));
        host.RunSeconds(0.2f);
        // The coin's 30 is added in full, leaving 70 of headroom that the delivery reward then has
        // to exceed or exactly fill.
        Assert.Equal(NearTop + 30, host.Prefs.GetInt("DahiliPara"));
        rig.MoveTo(CityTestGame.Inside(host.Pickup(m)));
        host.RunSeconds(3.3f);
        rig.MoveTo(CityTestGame.Inside(host.Delivery(m)));
        host.RunSeconds(0.3f);
        Assert.Equal(int.MaxValue, host.Prefs.GetInt("DahiliPara"));
    }

    [Fact]
    public void A_rewarded_video_at_the_top_of_the_range_leaves_the_largest_balance()
    {
        using var g = new AdTestGame(withManager: false, profile: new() { ["DahiliPara"] = NearTop }).Start();
        var store = g.Placement<ReklamRewardedVideo>();
        g.WaitForVideo();
        store.OdulluReklamGoster();
        g.WatchVideo();
        Assert.Equal(int.MaxValue, g.Coins);
    }
}
