using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>The four looks of a button.</summary>
public enum UiButtonStyle
{
    /// <summary>Emergency red: the main action.</summary>
    Primary,
    /// <summary>Steel blue: navigation, secondary actions.</summary>
    Secondary,
    /// <summary>Green: confirm, buy, accept.</summary>
    Confirm,
    /// <summary>Quiet navy: rows and links on a panel.</summary>
    Dark,
}

/// <summary>The parts of a switch row.</summary>
public sealed record UiSwitchParts(Button Button, SceneObject OnLook, Label Text, UiSwitch? View);

/// <summary>The parts of a title bar.</summary>
public sealed record UiTitleBarParts(SceneObject Bar, Button? Back, Label Title);

/// <summary>The parts of a loading screen.</summary>
public sealed record UiLoadingParts(SceneObject Screen, Image Bar, Label Title, Label Tip, UiProgress Progress);

/// <summary>The parts of a dialog: the dimmed backdrop (show and hide this), its panel and title.</summary>
public sealed record UiDialogParts(SceneObject Root, SceneObject Panel, Label Title);

/// <summary>
/// Builds the game's interface pieces in one style: rounded navy panels with a soft shadow, white text,
/// red / steel-blue / green buttons, switches that show their state, check marks, coin badges, title
/// bars with a back button and loading screens. Every scene's interface is made from these.
/// </summary>
public static class UiKit
{
    public const float PanelRadius = 22f;
    public const float ButtonRadius = 14f;

    /// <summary>A root canvas covering the screen. Higher sort orders draw on top and take presses first.</summary>
    public static SceneObject Canvas(SceneBuilder b, string name, int sortOrder, bool modal = false)
    {
        var o = b.Object(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder, Modal = modal });
        o.AddComponent(new UiRect()).Stretch();
        return o;
    }

    /// <summary>An empty placed rectangle (a group to show and hide, a layout box).</summary>
    public static SceneObject Element(SceneBuilder b, SceneObject parent, string name, UiPlace place)
    {
        var o = b.Object(name, parent);
        place.ApplyTo(o.AddComponent(new UiRect()));
        return o;
    }

    /// <summary>A large rounded panel of dark translucent navy with a soft shadow; it takes the presses that land on it.</summary>
    public static SceneObject Panel(SceneBuilder b, SceneObject parent, string name, UiPlace place, Color? color = null, float radius = PanelRadius, bool shadow = true)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { Color = color ?? UiPalette.Panel, CornerRadius = radius, Shadow = shadow, BorderColor = UiPalette.Border, BorderWidth = 1.5f });
        return o;
    }

    /// <summary>A lighter card inside a panel.</summary>
    public static SceneObject Card(SceneBuilder b, SceneObject parent, string name, UiPlace place, Color? color = null)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { Color = color ?? UiPalette.Card, CornerRadius = 16f });
        return o;
    }

    /// <summary>A full-screen dim layer that blocks presses to everything below it.</summary>
    public static SceneObject Backdrop(SceneBuilder b, SceneObject parent, string name, Color? color = null)
    {
        var o = Element(b, parent, name, UiPlace.Fill());
        o.AddComponent(new Image { Color = color ?? UiPalette.Backdrop });
        return o;
    }

    /// <summary>A text label (never takes presses).</summary>
    public static Label Label(SceneBuilder b, SceneObject parent, string name, string text, UiPlace place, float size = 24, bool bold = false,
        TextAlign align = TextAlign.Center, Color? color = null, bool wrap = false, TextVAlign valign = TextVAlign.Middle)
    {
        var o = Element(b, parent, name, place);
        return o.AddComponent(new Label { Text = text, FontSize = size, Bold = bold, Align = align, VAlign = valign, Color = color ?? UiPalette.Text, Wrap = wrap });
    }

    /// <summary>An icon drawn from simple shapes, on a transparent (or given) background.</summary>
    public static Image Icon(SceneBuilder b, SceneObject parent, string name, UiIcon icon, UiPlace place, Color? iconColor = null, Color? background = null, float radius = 0)
    {
        var o = Element(b, parent, name, place);
        return o.AddComponent(new Image { Icon = icon, IconColor = iconColor ?? UiPalette.Text, Color = background ?? Color.Clear, CornerRadius = radius, RaycastTarget = false });
    }

    /// <summary>Sets a button's colours to one of the four styles.</summary>
    public static void ApplyStyle(Button button, UiButtonStyle style)
    {
        (button.NormalColor, button.HoverColor, button.PressedColor) = style switch
        {
            UiButtonStyle.Primary => (UiPalette.Primary, UiPalette.PrimaryHover, UiPalette.PrimaryPressed),
            UiButtonStyle.Confirm => (UiPalette.Confirm, UiPalette.ConfirmHover, UiPalette.ConfirmPressed),
            UiButtonStyle.Dark => (UiPalette.Dark, UiPalette.DarkHover, UiPalette.DarkPressed),
            _ => (UiPalette.Secondary, UiPalette.SecondaryHover, UiPalette.SecondaryPressed),
        };
        button.DisabledColor = UiPalette.Disabled;
        var img = button.Object.GetComponent<Image>();
        if (img != null) img.Color = button.NormalColor;
    }

    /// <summary>
    /// A rounded button with a bold label and an optional icon on its left. Its label is the child "Metin",
    /// its icon the child "Ikon". <paramref name="onClick"/> is bound to the click.
    /// </summary>
    public static Button Button(SceneBuilder b, SceneObject parent, string name, string text, UiPlace place, UiButtonStyle style = UiButtonStyle.Primary,
        UiIcon icon = UiIcon.None, Action? onClick = null, float fontSize = 26)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { CornerRadius = ButtonRadius, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 1f });
        var button = o.AddComponent(new Button());
        ApplyStyle(button, style);
        var textLeft = 12f;
        if (icon != UiIcon.None)
        {
            var pad = fontSize < 22 ? 10f : 16f;
            Icon(b, o, "Ikon", icon, UiPlace.At(0, 0.5f, fontSize * 1.2f, fontSize * 1.2f, pad, 0));
            textLeft = pad + fontSize * 1.2f + 4;
        }
        Label(b, o, "Metin", text, icon != UiIcon.None ? UiPlace.Fill(textLeft, 0, 8, 0) : UiPlace.Fill(12, 0, 12, 0), fontSize, bold: true);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A square button that shows only an icon.</summary>
    public static Button IconButton(SceneBuilder b, SceneObject parent, string name, UiIcon icon, UiPlace place, UiButtonStyle style = UiButtonStyle.Secondary, Action? onClick = null)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { CornerRadius = ButtonRadius, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 1f });
        var button = o.AddComponent(new Button());
        ApplyStyle(button, style);
        Icon(b, o, "Ikon", icon, UiPlace.Fill(10, 10, 10, 10));
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A large menu tile: a big icon over a bold title and a smaller line under it.</summary>
    public static Button Tile(SceneBuilder b, SceneObject parent, string name, string title, string subtitle, UiIcon icon, UiPlace place,
        UiButtonStyle style = UiButtonStyle.Secondary, Action? onClick = null)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { CornerRadius = 20f, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 1.5f });
        var button = o.AddComponent(new Button());
        ApplyStyle(button, style);
        Icon(b, o, "Ikon", icon, UiPlace.At(0.5f, 0, 56, 56, 0, 16));
        Label(b, o, "Metin", title, UiPlace.Fill(8, 76, 8, 30), 25, bold: true);
        Label(b, o, "AltMetin", subtitle, UiPlace.BottomBand(28, 8, 8, 8), 16, color: UiPalette.TextDim);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A gold pill with a coin icon; returns the number label the owner keeps up to date.</summary>
    public static Label CoinBadge(SceneBuilder b, SceneObject parent, string name, UiPlace place, string text = "0")
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 28f, Shadow = true, BorderColor = UiPalette.Gold, BorderWidth = 2.5f });
        Icon(b, o, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 40, 40, 10, 0), UiPalette.Gold);
        return Label(b, o, "Metin", text, UiPlace.Fill(58, 0, 16, 0), 30, bold: true, align: TextAlign.Right, color: UiPalette.Gold);
    }

    /// <summary>A green round check mark (shown on the chosen option).</summary>
    public static SceneObject CheckMark(SceneBuilder b, SceneObject parent, string name, UiPlace place)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { Color = UiPalette.Check, CornerRadius = 999f, Icon = UiIcon.Check, IconColor = Color.White, Shadow = true, RaycastTarget = false });
        return o;
    }

    /// <summary>
    /// A switch row: the text on the left and a track on the right that reads "KAPALI" and turns into a
    /// green "AÇIK" while <see cref="UiSwitchParts.OnLook"/> is shown. With <paramref name="showsActiveOf"/>
    /// the row shows whether that object is active; otherwise the owner shows and hides the on-look itself
    /// (name it with <paramref name="onLookName"/> to link it in a scene).
    /// </summary>
    public static UiSwitchParts Switch(SceneBuilder b, SceneObject parent, string name, string text, UiPlace place, Action? onClick = null,
        SceneObject? showsActiveOf = null, string? onLookName = null, UiIcon icon = UiIcon.None)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { CornerRadius = 14f, BorderColor = UiPalette.Border, BorderWidth = 1f });
        var button = o.AddComponent(new Button());
        ApplyStyle(button, UiButtonStyle.Dark);
        var left = 18f;
        if (icon != UiIcon.None)
        {
            Icon(b, o, "Ikon", icon, UiPlace.At(0, 0.5f, 34, 34, 14, 0));
            left = 58f;
        }
        var label = Label(b, o, "Metin", text, UiPlace.Fill(left, 0, 150, 0), 23, bold: true, align: TextAlign.Left);

        var track = Element(b, o, "Ray", UiPlace.At(1, 0.5f, 124, 44, -14, 0));
        track.AddComponent(new Image { Color = UiPalette.SwitchOff, CornerRadius = 22f, RaycastTarget = false });
        Label(b, track, "Durum", "KAPALI", UiPlace.Fill(44, 0, 8, 0), 16, bold: true, color: UiPalette.TextDim);
        var knobOff = Element(b, track, "Topuz", UiPlace.At(0, 0.5f, 36, 36, 4, 0));
        knobOff.AddComponent(new Image { Color = Color.Hex("#D9DEE8"), CornerRadius = 18f, Shadow = true, RaycastTarget = false });

        var on = Element(b, track, onLookName ?? name + "_Acik", UiPlace.Fill());
        on.AddComponent(new Image { Color = UiPalette.Check, CornerRadius = 22f, RaycastTarget = false });
        Label(b, on, "Durum", "AÇIK", UiPlace.Fill(10, 0, 44, 0), 16, bold: true);
        var knobOn = Element(b, on, "Topuz", UiPlace.At(1, 0.5f, 36, 36, -4, 0));
        knobOn.AddComponent(new Image { Color = Color.White, CornerRadius = 18f, Shadow = true, RaycastTarget = false });

        UiSwitch? view = null;
        if (showsActiveOf != null) view = o.AddComponent(new UiSwitch { Target = showsActiveOf, OnLook = on });
        if (onClick != null) button.OnClick.AddListener(onClick);
        return new UiSwitchParts(button, on, label, view);
    }

    /// <summary>A bar across the top of a panel with its title and, when <paramref name="onBack"/> is given, a "Geri" button named <c>name + "_Geri"</c>.</summary>
    public static UiTitleBarParts TitleBar(SceneBuilder b, SceneObject parent, string name, string title, Action? onBack, UiIcon icon = UiIcon.None)
    {
        var bar = Element(b, parent, name, UiPlace.TopBand(84));
        bar.AddComponent(new Image { Color = UiPalette.TitleBar, CornerRadius = PanelRadius });
        Button? back = null;
        if (onBack != null)
            back = Button(b, bar, name + "_Geri", "Geri", UiPlace.At(0, 0.5f, 150, 56, 16, 0), UiButtonStyle.Secondary, UiIcon.ArrowLeft, onBack, 24);
        if (icon != UiIcon.None) Icon(b, bar, "Ikon", icon, UiPlace.At(0, 0.5f, 44, 44, onBack != null ? 186 : 24, 0), UiPalette.TextWarm);
        var t = Label(b, bar, "Baslik", title, UiPlace.Fill(180, 0, 180, 0), 36, bold: true);
        return new UiTitleBarParts(bar, back, t);
    }

    /// <summary>
    /// A full-screen loading screen: a siren icon, a title, a progress bar that fills over
    /// <paramref name="fillSeconds"/> from the moment it is shown, and a tip line.
    /// </summary>
    public static UiLoadingParts LoadingScreen(SceneBuilder b, SceneObject parent, string name, string title = "YÜKLENİYOR", string tip = "", float fillSeconds = 4f, bool realTime = true)
    {
        var o = Element(b, parent, name, UiPlace.Fill());
        o.AddComponent(new Image { Color = Color.Hex("#0B1630"), GradientBottom = Color.Hex("#1E3A66") });
        Icon(b, o, "Ikon", UiIcon.Siren, UiPlace.Center(110, 110, 0, -130), UiPalette.Primary);
        var t = Label(b, o, "Baslik", title, UiPlace.Center(900, 70, 0, -30), 48, bold: true);
        var track = Element(b, o, "Ray", UiPlace.Center(640, 26, 0, 50));
        track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 13f, RaycastTarget = false });
        var barObj = Element(b, track, "Dolum", UiPlace.Fill());
        var bar = barObj.AddComponent(new Image { Color = UiPalette.Primary, CornerRadius = 13f, Fill = 0f, RaycastTarget = false });
        var tipLabel = Label(b, o, "Ipucu", tip, UiPlace.Center(1000, 60, 0, 120), 22, color: UiPalette.TextDim, wrap: true);
        var progress = o.AddComponent(new UiProgress { Bar = bar, Seconds = fillSeconds, RealTime = realTime });
        o.AddComponent(new YuklemeEkraniIsareti());
        return new UiLoadingParts(o, bar, t, tipLabel, progress);
    }

    /// <summary>A dialog: a dimmed full-screen root (the object to show and hide) holding a centred panel with a title.</summary>
    public static UiDialogParts Dialog(SceneBuilder b, SceneObject parent, string name, string title, float width, float height, UiIcon icon = UiIcon.None, Color? titleColor = null)
    {
        var root = Backdrop(b, parent, name);
        var panel = Panel(b, root, name + "_Panel", UiPlace.Center(width, height));
        if (icon != UiIcon.None) Icon(b, panel, "Ikon", icon, UiPlace.At(0.5f, 0, 64, 64, 0, 20), titleColor ?? UiPalette.TextWarm);
        var t = Label(b, panel, "Baslik", title, UiPlace.TopBand(56, icon != UiIcon.None ? 88 : 24, 24, 24), 34, bold: true, color: titleColor);
        return new UiDialogParts(root, panel, t);
    }

    /// <summary>A frame-rate read-out ("60 FPS") that updates twice a second on real time.</summary>
    public static Label FpsLabel(SceneBuilder b, SceneObject parent, string name, UiPlace place)
    {
        var o = Element(b, parent, name, place);
        o.AddComponent(new Image { Color = Color.Hex("#00000088"), CornerRadius = 10f, RaycastTarget = false });
        var label = Label(b, o, "Metin", "-- FPS", UiPlace.Fill(), 20, bold: true, color: UiPalette.Check);
        o.AddComponent(new UiFpsLabel { Target = label });
        return label;
    }
}
