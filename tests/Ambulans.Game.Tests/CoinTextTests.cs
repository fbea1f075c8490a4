/*
 * Pins CoinText.Format with fixed strings, then uses it as the expected text for the balance
 * labels in the menu, garage, store and city. The screen tests seed "DahiliPara" through the
 * profile and read each label through Badge.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Tests;

/// <summary>Coins read the same to the player wherever a balance or a price stands.</summary>
public class CoinTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(350, "350")]
    [InlineData(1000, "1.000")]
    [InlineData(9000, "9.000")]
    [InlineData(75000, "75.000")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(-1250, "-1.250")]
    [InlineData(int.MaxValue, "2.147.483.647")]
    public void Coins_group_thousands_with_a_dot(int coins, string text) => Assert.Equal(text, CoinText.Format(coins));

    /// <summary>
    /// Reads the label on the named object itself, or else the one on its descendant "Metin"; a
    /// missing object or label throws and fails the test.
    /// </summary>
    private static string Badge(HeadlessHost host, string name) =>
        (host.Find(name)?.GetComponent<Label>() ?? host.Find(name)!.FindDeep("Metin")!.GetComponent<Label>())!.Text;

    [Theory]
    [InlineData(9000)]
    [InlineData(12345)]
    [InlineData(-40)]
    public void The_home_screen_garage_and_store_show_one_balance_alike(int balance)
    {
        using var host = FrontendTestGame.Menu(FrontendTestGame.Later(("DahiliPara", balance)));
        host.Step(2);
        var expected = CoinText.Format(balance);
        Assert.Equal(expected, Badge(host, "JetonRozeti"));
        host.Click("GarajButon");
        host.Step(2);
        Assert.Equal(expected, Badge(host, "DahiliParaText"));
        // Leaves the garage first, since the store is opened from the home screen.
        host.Click("GarajUIBaslik_Geri");
        host.Click("MagazaButon");
        host.Step(2);
        Assert.Equal(expected, Badge(host, "MagazaJetonRozeti"));
    }

    [Fact]
    public void The_city_hud_shows_the_balance_alike()
    {
        using var host = CityTestGame.City(CityTestGame.Profile(("DahiliPara", 12345))).PastLoading();
        host.Step(2);
        // A literal, so this check doesn't depend on CoinText.Format being right.
        Assert.Equal("12.345", Badge(host, "JetonRozeti"));
    }
}
