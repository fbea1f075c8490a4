using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>The game's interface colours, one place so every panel of every scene looks alike.</summary>
public static class UiPalette
{
    /// <summary>Panels: dark translucent navy.</summary>
    public static readonly Color Panel = Color.Hex("#0E1B33E0");
    /// <summary>Inner cards on a panel, a shade lighter.</summary>
    public static readonly Color Card = Color.Hex("#1B2D4FE6");
    /// <summary>The bar across a panel's top.</summary>
    public static readonly Color TitleBar = Color.Hex("#0A1428F2");
    /// <summary>Dims the world behind a dialog.</summary>
    public static readonly Color Backdrop = Color.Hex("#050A14A8");
    public static readonly Color Border = Color.Hex("#FFFFFF26");

    public static readonly Color Text = Color.White;
    public static readonly Color TextDim = Color.Hex("#B7C3D9");
    public static readonly Color TextWarm = Color.Hex("#FFE3A3");

    /// <summary>Emergency red: the main action on a screen.</summary>
    public static readonly Color Primary = Color.Hex("#D62839");
    public static readonly Color PrimaryHover = Color.Hex("#EE4052");
    public static readonly Color PrimaryPressed = Color.Hex("#A01C2A");
    /// <summary>Steel blue: navigation and secondary actions.</summary>
    public static readonly Color Secondary = Color.Hex("#3D6A96");
    public static readonly Color SecondaryHover = Color.Hex("#4F82B4");
    public static readonly Color SecondaryPressed = Color.Hex("#2B4D70");
    /// <summary>Green: confirm, buy, accept.</summary>
    public static readonly Color Confirm = Color.Hex("#23A55A");
    public static readonly Color ConfirmHover = Color.Hex("#33C06E");
    public static readonly Color ConfirmPressed = Color.Hex("#187A42");
    /// <summary>Quiet buttons on a dark panel (list rows, links).</summary>
    public static readonly Color Dark = Color.Hex("#22365CE6");
    public static readonly Color DarkHover = Color.Hex("#2E4778F0");
    public static readonly Color DarkPressed = Color.Hex("#18284A");
    public static readonly Color Disabled = Color.Hex("#4A5566");

    public static readonly Color Gold = Color.Hex("#F5C242");
    public static readonly Color GoldDark = Color.Hex("#C9921A");
    public static readonly Color Check = Color.Hex("#2FC266");
    public static readonly Color SwitchOff = Color.Hex("#56627A");
    public static readonly Color Warning = Color.Hex("#F39C12");
}
