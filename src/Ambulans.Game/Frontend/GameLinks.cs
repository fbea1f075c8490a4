namespace Ambulans.Game.Frontend;

/// <summary>
/// The web addresses the menu and the consent dialog open. They are configuration: change them here.
/// Only http and https addresses are ever opened.
/// </summary>
public static class GameLinks
{
    public const string Facebook = "https://www.facebook.com/";
    public const string GooglePlay = "https://play.google.com/store/games";
    public const string Instagram = "https://www.instagram.com/";
    public const string Youtube = "https://www.youtube.com/";
    public const string Discord = "https://discord.com/";

    /// <summary>The terms of service shown by the consent dialog.</summary>
    public const string KullanimSartlari = "https://ambulans.example/kullanim-sartlari";
    /// <summary>The privacy policy shown by the consent dialog.</summary>
    public const string GizlilikPolitikasi = "https://ambulans.example/gizlilik-politikasi";
}
