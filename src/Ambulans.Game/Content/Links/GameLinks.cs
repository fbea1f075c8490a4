namespace Ambulans.Game.Content.Links;

/// <summary>
/// Every address the game can open, in one place: change them here. A social page left empty hides its
/// button on the home panel. Addresses starting with <see cref="InGame"/> open one of the game's own
/// pages (the terms and the privacy policy, <see cref="YasalMetinler"/>); of the others only http and
/// https addresses are ever handed to the browser.
/// </summary>
public static class GameLinks
{
    public const string Facebook = "";
    public const string GooglePlay = "";
    public const string Instagram = "";
    public const string Youtube = "";
    public const string Discord = "";

    /// <summary>The prefix of the game's own pages.</summary>
    public const string InGame = "oyun:";

    /// <summary>The terms of service shown by the consent dialog and the home panel.</summary>
    public const string KullanimSartlari = InGame + "kullanim-sartlari";
    /// <summary>The privacy policy shown by the consent dialog and the home panel.</summary>
    public const string GizlilikPolitikasi = InGame + "gizlilik-politikasi";

    /// <summary>Whether the address names one of the game's own pages.</summary>
    public static bool IsInGame(string? link) => link != null && link.StartsWith(InGame, StringComparison.Ordinal);

    /// <summary>Whether the address may be handed to the browser: an absolute http or https address.</summary>
    public static bool IsWebAddress(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
