/*
 * Follows key bindings from the settings page through the preferences to driving and the on-screen
 * hints. The menu test clicks through the page and compares the live ActionMap with what is
 * stored. The city test skips the page and starts from a profile with bindings already in it, as a
 * relaunch would. The last test needs no host and checks the stick arithmetic directly on an
 * ActionMap.
 */
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Tests;

/// <summary>Key bindings: set in the settings, clashes swapped, stored, used by the vehicle and the HUD.</summary>
public class SettingsBindingTests
{
    [Fact]
    public void Binding_gas_in_the_menu_asks_before_taking_a_used_key_and_Escape_cancels()
    {
        using var host = FrontendTestGame.Menu(FrontendTestGame.Later());
        host.Click("AyarlarButon");
        host.Click("SekmeKontroller");
        host.Click("TuslariDegistir");
        var page = host.FindComponent<TusAtamaSayfasi>()!;
        var map = ActionMap.Of(host.Engine);

        // Button names count key slots from 1, KeyKey from 0: this button changes the first
        // throttle key and leaves Up in the second.
        host.Click("Atama_Throttle_1");
        Assert.True(page.Bekliyor);
        host.TapKey(Key.I);
        Assert.False(page.Bekliyor);
        Assert.Equal(new[] { Key.I, Key.Up }, map.KeysOf(GameAction.Throttle));
        // The stored number is the key's value plus one, so a key numbered 0 would be saved as 1
        // and stay distinct from the 0 that an unstored entry reads.
        Assert.Equal((int)Key.I + 1, host.Prefs.GetInt(TusAtamalari.KeyKey(GameAction.Throttle, 0)));

        // Escape while waiting cancels: nothing changes and the menu stays on the page.
        host.Click("Atama_Brake_1");
        host.TapKey(Key.Escape);
        Assert.False(page.Bekliyor);
        Assert.Equal(Key.S, map.KeysOf(GameAction.Brake)[0]);
        Assert.True(host.Active("TusAtamaUI"));

        // A reserved key is refused; a key in use asks, and "Yer değiştir" swaps the two.
        host.Click("Atama_Brake_1");
        host.TapKey(Key.F12);
        // A refusal leaves the page waiting, which is why J can be pressed next without another
        // click on the button.
        Assert.True(page.Bekliyor);
        host.TapKey(Key.J);
        Assert.True(host.Active("TusDegisimi"));
        host.Click("TusDegistir");
        Assert.Equal(Key.J, map.KeysOf(GameAction.Brake)[0]);
        // J was the siren tone's key, so the swap hands it the brake's former S and neither action
        // is left without a key.
        Assert.Equal(Key.S, map.KeysOf(GameAction.SirenTone)[0]);
        Assert.Null(TusAtamalari.Clash(map, Key.J, GameAction.Brake, 0));

        host.Click("TuslariVarsayilanaDon");
        Assert.Equal(new[] { Key.W, Key.Up }, map.KeysOf(GameAction.Throttle));
        Assert.Equal(Key.J, map.KeysOf(GameAction.SirenTone)[0]);
    }

    [Fact]
    public void A_bound_key_drives_the_vehicle_the_old_one_does_not_and_the_HUD_shows_it_after_a_relaunch()
    {
        var profile = CityTestGame.Profile(
            (TusAtamalari.KeyKey(GameAction.Throttle, 0), (int)Key.I + 1),
            (TusAtamalari.KeyKey(GameAction.Throttle, 1), -1),
            (TusAtamalari.KeyKey(GameAction.SirenTone, 0), (int)Key.W + 1));
        using var host = CityTestGame.City(profile).PastLoading();
        var ambulance = host.Ambulance();
        host.HoldKey(Key.W, 1.5f);
        Assert.True(ambulance.SpeedKmh < 2f, $"W (now the siren tone) drove at {ambulance.SpeedKmh:0} km/h");
        // Shows that the W press did arrive, as the siren tone; the low speed alone would also fit
        // a key that was ignored.
        Assert.NotEqual(0, host.Prefs.GetInt(ProfileKeys.SirenSesDurum));
        host.HoldKey(Key.I, 2f);
        Assert.True(ambulance.SpeedKmh > 10f, $"I drove only at {ambulance.SpeedKmh:0} km/h");
        Assert.True(ambulance.SpeedKmh > 0f);
        host.Step(2);
        var hints = host.FindComponent<TusIpuclari>()!;
        Assert.Equal("I", hints.Shown("GazPedali"));
        Assert.Equal("W", hints.Shown("SirenSesButonu"));
        Assert.Equal("Boşluk", hints.Shown("FrenPedali"));
    }

    [Fact]
    public void The_stick_dead_zone_and_sensitivity_shape_the_steering()
    {
        var map = new ActionMap { StickDeadZone = 0.2f, StickSensitivity = 1f };
        Assert.Equal(0f, map.Steer(0.15f));
        Assert.Equal(0f, map.Steer(-0.2f));
        // Travel past the dead zone is stretched over the full range: (0.6 - 0.2) / (1 - 0.2) =
        // 0.5. With sensitivity 2 the same stick gives 1, and 0.4 gives 0.25 * 2 = 0.5. The zone's
        // edge itself, 0.2, still counts as rest.
        Assert.Equal(0.5f, map.Steer(0.6f), 3);
        Assert.Equal(-1f, map.Steer(-1f), 3);
        map.StickSensitivity = 2f;
        Assert.Equal(1f, map.Steer(0.6f), 3);
        Assert.Equal(0.5f, map.Steer(0.4f), 3);
    }
}
