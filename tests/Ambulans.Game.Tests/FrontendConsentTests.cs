/*
 * Exercises the consent dialog on the real menu scene, started headless by FrontendTestGame.Menu
 * with a preset profile. The profiles come from Later(), which stores "policy" as 1; removing that
 * key or giving it another value makes the dialog come up by itself, and one test keeps it and
 * opens the dialog through Show with its own callback. Input goes in as clicks, taps and direct
 * calls, and the outcome is read from the prefs, the log and the list of opened URLs.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Links;
using Ambulans.Game.Frontend;
using Ambulans.Game.Services;
using static Ambulans.Game.Tests.FrontendTestGame;

namespace Ambulans.Game.Tests;

public class FrontendConsentTests
{
    // Stored "policy" on a later launch (null: never stored) → whether the dialog shows.
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void The_dialog_shows_unless_acceptance_is_stored_and_accepting_stores_exactly_1(int? stored, bool shown)
    {
        var profile = Later();
        // Later() already holds "policy" = 1, so the null row must remove the key; merely skipping
        // the assignment would start with acceptance stored.
        if (stored is { } v) profile["policy"] = v; else profile.Remove("policy");
        using var host = Menu(profile);
        Assert.Equal(shown, host.Active("OnayPenceresiTuvali"));
        if (!shown) return;

        host.Click("KabulButonu");
        Assert.False(host.Active("OnayPenceresiTuvali"));
        Assert.Equal(1, host.Prefs.GetInt("policy"));
        // The write log is on before the scene starts, so Last() also proves that nothing is
        // stored after the acceptance.
        Assert.Equal(("policy", 1), host.Prefs.WriteLog!.Last());
        Assert.Single(host.Logs.Entries, e => e.Message == "Politika Onaylandi" && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_dialog_only_closes_by_accepting_and_comes_back_until_then()
    {
        var profile = Later();
        profile.Remove("policy");
        // The first host is disposed at the end of this block, before a second one starts from the
        // same profile dictionary.
        using (var host = Menu(profile))
        {
            var view = host.FindComponent<ConsentDialogView>()!;
            // The two links open the game's own pages over the dialog, not a browser; the dialog stays.
            var legal = host.FindComponent<YasalMetinPaneli>()!;
            host.Click("KullanimSartlariButonu");
            Assert.Equal(YasalMetinler.KullanimSartlari, legal.Page);
            // With a page open, Escape closes that page only; the same key further down, with no
            // page open, must leave the dialog up.
            host.TapKey(Key.Escape);
            Assert.False(legal.IsOpen);
            host.Click("GizlilikButonu");
            Assert.Equal(YasalMetinler.GizlilikPolitikasi, legal.Page);
            host.Click("YasalMetinKapat");
            Assert.False(legal.IsOpen);
            Assert.Empty(host.Engine.App.OpenedUrls);
            // Escape, the menu's buttons under the dialog and keyboard focus do not get past it.
            host.TapKey(Key.Escape);
            host.ClickAt(host.FindUi("AyarlarButon")!.ScreenBox.Center);
            host.TapKey(Key.Tab);
            Assert.True(view.IsOpen);
            Assert.False(host.Active("AyarlarUI"));
            Assert.True(host.Engine.Ui.Focused == null || host.Engine.Ui.Focused.Object.Name is "KullanimSartlariButonu" or "GizlilikButonu" or "KabulButonu");
            Assert.False(host.Prefs.HasKey("policy"));
        }

        // Left without accepting: nothing stored, so the next start asks again.
        using var again = Menu(profile);
        Assert.True(again.Active("OnayPenceresiTuvali"));
    }

    [Fact]
    public void Closing_calls_back_once()
    {
        using var host = Menu(Later());
        var view = host.FindComponent<ConsentDialogView>()!;
        int calls = 0;
        view.Show(ConsentDialog.CreateTermsOfServiceDialog().SetTermsOfServiceLink("javascript:alert(1)"), () => calls++);
        view.OpenTerms();
        Assert.Empty(host.Engine.App.OpenedUrls);
        view.Accept();
        // The second call stands for a repeated press and must not run the callback again.
        view.Accept();
        Assert.Equal(1, calls);
    }
}
