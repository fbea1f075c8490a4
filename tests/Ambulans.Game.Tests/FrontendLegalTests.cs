/*
 * Checks the in-game legal pages and the links that lead to them, on the menu scene from
 * FrontendTestGame. Pages are opened by clicking home panel links, then scrolled by wheel, keys
 * and buttons while Top is compared with limits worked out from LineCount and VisibleLines. Other
 * tests read the page texts directly, compare the links row with the GameLinks addresses, and give
 * the consent dialog foreign links to see which reach the browser.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Links;
using Ambulans.Game.Frontend;
using Ambulans.Game.Services;
using static Ambulans.Game.Tests.FrontendTestGame;

namespace Ambulans.Game.Tests;

/// <summary>The terms and privacy pages shown in the game, and the home panel's links row.</summary>
public class FrontendLegalTests
{
    /// <summary>
    /// Joins the text of the panel's rows, so two scroll positions can be compared by what is on
    /// show.
    /// </summary>
    private static string Text(YasalMetinPaneli p) => string.Join("\n", p.Satirlar.Select(l => l.Text));

    [Theory]
    [InlineData("SartlarButon", "Kullanım Şartları")]
    [InlineData("GizlilikButon", "Gizlilik Politikası")]
    public void A_home_link_opens_its_page_which_scrolls_within_its_text_and_closes(string button, string title)
    {
        using var host = Menu(Later());
        var legal = host.FindComponent<YasalMetinPaneli>()!;
        host.Click(button);
        Assert.True(legal.IsOpen);
        Assert.Equal(title, legal.Baslik.Text);
        // The scroll checks below need this: on a page that fits the panel the lowest Top would be
        // 0 and nothing could move.
        Assert.True(legal.LineCount > legal.VisibleLines, "the page is long enough to scroll");
        var first = Text(legal);

        // Wheel down, page down and End move on; the last line never leaves the panel empty below it.
        host.Input.Wheel = -1f;
        host.Step();
        // One wheel notch, -1, moves three lines down.
        Assert.Equal(3, legal.Top);
        host.TapKey(Key.PageDown);
        // A page down moves one line less than the panel shows, so one line stays in view, and it
        // stops at the last full panel. With 20 visible lines, Top goes from 3 to 22 on a page of
        // 100 lines, but only to 10 on a page of 30.
        Assert.Equal(Math.Min(3 + legal.VisibleLines - 1, legal.LineCount - legal.VisibleLines), legal.Top);
        host.TapKey(Key.End);
        Assert.Equal(legal.LineCount - legal.VisibleLines, legal.Top);
        host.Click("YasalMetinAsagi");
        Assert.Equal(legal.LineCount - legal.VisibleLines, legal.Top);
        Assert.NotEqual("", legal.Satirlar[^1].Text);
        host.TapKey(Key.Home);
        host.Click("YasalMetinYukari");
        // Pressing up at the top must not take Top below 0, and comparing the text shows that the
        // rows were refilled, not just the index reset.
        Assert.Equal((0, first), (legal.Top, Text(legal)));

        // Under the modal page the menu takes no presses.
        host.ClickAt(host.FindUi("AyarlarButon")!.ScreenBox.Center);
        Assert.False(host.Active("AyarlarUI"));
        host.Click("YasalMetinKapat");
        Assert.False(legal.IsOpen);
        Assert.Empty(host.Engine.App.OpenedUrls);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    [Fact]
    public void The_pages_say_what_the_game_stores_and_that_its_adverts_are_simulated()
    {
        string All(YasalMetin m) => string.Join(" ", m.Paragraphs.Select(p => p.Heading + " " + p.Text));
        var privacy = All(YasalMetinler.GizlilikPolitikasi);
        // The match is ordinal and case-sensitive, so rewording the page can fail here even when
        // its meaning is kept.
        foreach (var word in new[] { "profile.json", "ambulans.log", "jeton", "araç", "ayar", "KivraBench", "reklam", "toplamaz" })
            Assert.Contains(word, privacy, StringComparison.Ordinal);
        Assert.Contains("canlandırılır", All(YasalMetinler.KullanimSartlari), StringComparison.Ordinal);
        // Every line fits the panel's width.
        foreach (var m in new[] { YasalMetinler.KullanimSartlari, YasalMetinler.GizlilikPolitikasi })
            foreach (var (_, text) in m.Paragraphs)
                Assert.All(YasalMetinPaneli.Wrap(text, YasalMetinPaneli.LineWidth), l => Assert.True(l.Length <= YasalMetinPaneli.LineWidth, l));
    }

    [Fact]
    public void Social_buttons_without_an_address_are_hidden_and_the_shown_links_close_up_to_the_right()
    {
        using var host = Menu(Later());
        string[] social = { "FacebookButon", "GooglePlayButon", "InstagramButon", "YoutubeButon", "DiscordButon" };
        string[] links = { GameLinks.Facebook, GameLinks.GooglePlay, GameLinks.Instagram, GameLinks.Youtube, GameLinks.Discord };
        // The two arrays are paired by position, and visibility is expected from the address
        // itself, so filling in or emptying a link needs no change here.
        for (int i = 0; i < social.Length; i++) Assert.Equal(links[i] != "", host.Active(social[i]));
        var gizlilik = host.FindUi("GizlilikButon")!.ScreenBox;
        var sartlar = host.FindUi("SartlarButon")!.ScreenBox;
        Assert.True(sartlar.X < gizlilik.X);
        // The gap to the right edge is 28 canvas units times the canvas scale, compared at zero
        // decimals. On a screen 1920 wide at scale 1 the button ends at 1892.
        Assert.Equal(host.Engine.Screen.Width - 28f * host.Engine.Ui.ScaleOf(host.FindAny("GizlilikButon")!), gizlilik.X + gizlilik.Width, 0);
    }

    [Theory]
    [InlineData("https://ambulans.example/destek", true)]
    [InlineData("oyun:yok-boyle-sayfa", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void A_consent_link_that_is_no_page_of_the_game_goes_to_the_browser_only_as_a_web_address(string link, bool opened)
    {
        var profile = Later();
        profile.Remove("policy");
        using var host = Menu(profile);
        var view = host.FindComponent<ConsentDialogView>()!;
        // Without "policy" the dialog is already up; this Show gives it the row's link. The
        // privacy link keeps the game's own value, so only the terms link varies.
        view.Show(ConsentDialog.CreateTermsOfServiceDialog().SetTermsOfServiceLink(link).SetPrivacyPolicyLink(GameLinks.GizlilikPolitikasi), () => { });
        host.Click("KullanimSartlariButonu");
        // An allowed link must arrive unchanged and once; a refused one leaves the list empty, and
        // the next check shows that no page opens in its place.
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), host.Engine.App.OpenedUrls);
        Assert.False(host.FindComponent<YasalMetinPaneli>()!.IsOpen);
    }
}
