/*
 * Checks that display choices made in the menu take effect immediately and return in a new
 * session. The first host clicks through the page, asserts the engine's state and copies its
 * preferences; a second host starts the city from that copy. A separate table covers how the
 * game's target frame rate and the player's cap combine, read through a small probe that builds a
 * host for the purpose.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Tests;

/// <summary>The display settings: set on the Ekran page, applied at once and again at the next start.</summary>
public class SettingsDisplayTests
{
    [Fact]
    public void Display_settings_apply_at_once_and_at_the_next_start()
    {
        Dictionary<string, int> saved;
        using (var host = FrontendTestGame.Menu(FrontendTestGame.Later()))
        {
            host.Click("AyarlarButon");
            host.Click("SekmeEkranUI");
            host.Click("KareSiniri_1");
            host.Click("CozunurlukOlcegiAzalt");
            host.Click("CozunurlukOlcegiAzalt");
            // The field of view is not asserted in the menu; its proof is the city camera's 65 at
            // the end.
            host.Click("GorusAcisiArttir");
            host.Click("VSyncButon");
            host.Click("EkranModu_2");
            Assert.Equal(60, host.Engine.App.PlayerFrameCap);
            Assert.Equal(0.8f, host.Engine.Quality.PlayerResolutionScale, 3);
            Assert.False(host.Engine.App.VSync);
            Assert.Equal(WindowMode.Borderless, host.Engine.Screen.ModeRequested);
            Assert.True(host.FindAny("KareSiniri_1")!.Find("Secili")!.ActiveSelf);
            // Copied into a dictionary of its own because the values have to outlive this host,
            // which is disposed at the end of the block.
            saved = new Dictionary<string, int>();
            foreach (var kv in host.Prefs.All) saved[kv.Key] = kv.Value;
        }
        using (var host = CityTestGame.City(saved))
        {
            // Called before the loading phase is passed, so the asserts that follow see the
            // player's choices before the city has settled.
            EkranAyarlari.Uygula(host.Engine, windowMode: true);
            Assert.Equal(60, host.Engine.App.PlayerFrameCap);
            Assert.Equal(0.8f, host.Engine.Quality.PlayerResolutionScale, 3);
            Assert.False(host.Engine.App.VSync);
            Assert.Equal(WindowMode.Borderless, host.Engine.Screen.ModeRequested);
            host.PastLoading();
            // The city's own setting still writes its target; the player's cap sits under it.
            Assert.Equal(3000, host.Engine.App.TargetFrameRate);
            Assert.Equal(60, host.Engine.App.EffectiveFrameRate);
            Assert.Equal(65f, host.FindComponent<PlayerCamera>()!.BaseFieldOfView);
        }
    }

    /// <summary>
    /// A cap of 0 sets no limit and a target of -1 is unlimited, so a plain minimum would be wrong:
    /// -1 with a cap of 30 must give 30, and 3000 with a cap of 0 stays 3000.
    /// </summary>
    [Theory]
    [InlineData(3000, 0, 3000)]
    [InlineData(3000, 60, 60)]
    [InlineData(-1, 30, 30)]
    [InlineData(-1, 0, -1)]
    [InlineData(30, 120, 30)]
    public void The_frame_rate_aimed_for_is_the_lower_of_the_games_and_the_players(int game, int cap, int expected)
        => Assert.Equal(expected, new AppServicesProbe(game, cap).Effective);

    private readonly record struct AppServicesProbe(int Game, int Cap)
    {
        /// <summary>
        /// Builds and disposes a host on each read; the result is a plain number, so it stays valid
        /// afterwards.
        /// </summary>
        public int Effective
        {
            get
            {
                using var host = new HeadlessHost();
                host.Engine.App.TargetFrameRate = Game;
                host.Engine.App.PlayerFrameCap = Cap;
                return host.Engine.App.EffectiveFrameRate;
            }
        }
    }
}
