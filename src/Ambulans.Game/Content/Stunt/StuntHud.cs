/*
 * Builds the stunt scene's three interface layers in code and returns handles to the parts that
 * change or get pressed. The three builder methods share no state: each creates its own canvas
 * through the given SceneBuilder and can be called without the others. Text known beforehand, such
 * as the track's number and name, is written during the build, while counters and times are left
 * for the caller to fill through the returned labels. No button gets a click handler here, so the
 * caller must attach them. The finish and pause panels are returned switched off, and the caller
 * shows them by activating Panel.
 */
using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Content.Stunt;

/// <summary>The driving HUD's parts that the scene binds: the shared driving controls and the track card.</summary>
public sealed class StuntHudParcalari
{
    public required DrivingHud Surus { get; init; }
    public required Label Sayac { get; init; }
    public required Label Sure { get; init; }
    /// <summary>
    /// The whole message box, for showing or hiding; BildirimMetni is the label inside it. Build
    /// leaves this object active with an empty text, unlike the finish and pause panels.
    /// </summary>
    public required SceneObject Bildirim { get; init; }
    public required Label BildirimMetni { get; init; }
}

/// <summary>The finish panel and its buttons.</summary>
public sealed class StuntBitisParcalari
{
    /// <summary>
    /// The dialog's root object, not its inner panel, so switching it takes the whole dialog along.
    /// </summary>
    public required SceneObject Panel { get; init; }
    /// <summary>
    /// Null when the finish panel was built without a next track; check it before adding a
    /// listener.
    /// </summary>
    public Button? Sonraki { get; init; }
    public required Button Tekrar { get; init; }
    public required Button AnaMenu { get; init; }
    public required Label Sure { get; init; }
}

/// <summary>The pause layer.</summary>
public sealed class StuntDuraklatmaParcalari
{
    public required SceneObject Panel { get; init; }
    public required Button DevamEt { get; init; }
    public required Button YenidenBasla { get; init; }
    public required Button AnaMenu { get; init; }
}

/// <summary>
/// The stunt tracks' interface in the game's one style: the driving controls (<see cref="DrivingHud"/>)
/// with the track card (name, checkpoints, clock) across the top and its messages under it. Then the
/// finish panel and the pause panel.
/// </summary>
public static class StuntHud
{
    public static StuntHudParcalari Build(SceneBuilder b, StuntParkurBilgisi parkur)
    {
        var canvas = UiKit.Canvas(b, "SurusArayuzu", 0);
        var driving = DrivingHud.Build(b, canvas);

        // The track card: which track, checkpoints passed and the clock.
        var card = UiKit.Panel(b, canvas, "ParkurKarti", UiPlace.At(0.5f, 0, 520, 96, 0, 18));
        UiKit.Icon(b, card, "Ikon", UiIcon.Flag, UiPlace.At(0, 0.5f, 54, 54, 18, 0), UiPalette.TextWarm);
        UiKit.Label(b, card, "Ad", "Parkur " + parkur.No.ToString(CultureInfo.InvariantCulture) + " · " + parkur.Ad, UiPlace.TopBand(44, 10, 86, 130), 28, bold: true, align: TextAlign.Left);
        // Starts empty: the number of checkpoints is not passed in, so the scene writes the text
        // through Sayac.
        var counter = UiKit.Label(b, card, "KontrolSayaci", "", UiPlace.TopBand(30, 54, 86, 130), 20, align: TextAlign.Left, color: UiPalette.TextDim);
        UiKit.Label(b, card, "SureBasligi", "Süre", UiPlace.At(1, 0, 120, 30, -14, 12), 18, align: TextAlign.Right, color: UiPalette.TextDim);
        var clock = UiKit.Label(b, card, "Sure", "0:00", UiPlace.At(1, 1, 130, 48, -14, -8), 34, bold: true, align: TextAlign.Right, color: UiPalette.Gold);

        // Short messages under the card (checkpoint passed, back on the track).
        var toast = UiKit.Element(b, canvas, "ParkurBildirimi", UiPlace.At(0.5f, 0, 460, 58, 0, 128));
        // The radius is half the height of 58, which gives round ends. With RaycastTarget off, the
        // box takes no presses meant for what lies under it.
        toast.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 29f, Shadow = true, BorderColor = UiPalette.Check, BorderWidth = 2.5f, RaycastTarget = false });
        var toastText = UiKit.Label(b, toast, "Metin", "", UiPlace.Fill(16, 0, 16, 0), 26, bold: true, color: UiPalette.Text);

        return new StuntHudParcalari
        {
            Surus = driving,
            Sayac = counter,
            Sure = clock,
            Bildirim = toast,
            BildirimMetni = toastText,
        };
    }

    /// <summary>The track-completed panel: the reward, the balance, the time and what was unlocked.</summary>
    public static StuntBitisParcalari BitisPaneli(SceneBuilder b, StuntParkurBilgisi parkur, int odul, StuntParkurBilgisi? sonraki)
    {
        // The reward is only displayed here, not paid out: odul goes into a text and nowhere else.
        var canvas = UiKit.Canvas(b, "BitisTuvali", 10);
        var d = UiKit.Dialog(b, canvas, "ParkurTamamlandiPaneli", "Parkur Tamamlandı!", 680, 540, UiIcon.Trophy, UiPalette.TextWarm);
        UiKit.Label(b, d.Panel, "Metin", "Parkur " + parkur.No.ToString(CultureInfo.InvariantCulture) + " · " + parkur.Ad, UiPlace.TopBand(34, 146, 24, 24), 22, color: UiPalette.TextDim);
        var rewardCard = UiKit.Card(b, d.Panel, "OdulKarti", UiPlace.TopBand(76, 190, 150, 150));
        UiKit.Icon(b, rewardCard, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 52, 52, 24, 0), UiPalette.Gold);
        UiKit.Label(b, rewardCard, "Odul", "+" + CoinText.Format(odul) + " jeton", UiPlace.Fill(90, 0, 20, 0), 34, bold: true, align: TextAlign.Left, color: UiPalette.Gold);
        UiKit.Label(b, d.Panel, "BakiyeBaslik", "Bakiye:", UiPlace.TopLeft(110, 280, 170, 34), 22, align: TextAlign.Right, color: UiPalette.TextDim);
        var total = UiKit.Label(b, d.Panel, "Bakiye", "", UiPlace.TopLeft(290, 280, 180, 34), 24, bold: true, align: TextAlign.Left, color: UiPalette.Gold);
        // The balance label is built empty and handed to this component with its profile key, so
        // the method needs no balance from its caller.
        d.Panel.AddComponent(new UiProfileNumber { Target = total, Key = ProfileKeys.DahiliPara });
        UiKit.Label(b, d.Panel, "SureBaslik", "Süre:", UiPlace.TopLeft(110, 318, 170, 34), 22, align: TextAlign.Right, color: UiPalette.TextDim);
        var time = UiKit.Label(b, d.Panel, "BitisSuresi", "", UiPlace.TopLeft(290, 318, 180, 34), 24, bold: true, align: TextAlign.Left);
        // A null sonraki means there is no further track; the same test picks the button row
        // below.
        var unlocked = sonraki != null ? "Yeni parkur açıldı: Parkur " + sonraki.No.ToString(CultureInfo.InvariantCulture) + " · " + sonraki.Ad : "Tüm parkurları bitirdin. Gerçek bir stunt ustasısın!";
        UiKit.Label(b, d.Panel, "AcilanParkur", unlocked, UiPlace.TopBand(34, 362, 24, 24), 21, bold: true, color: UiPalette.Check);

        Button? next = null;
        Button again, menu;
        if (sonraki != null)
        {
            // Offsets are button centres from the panel's middle: widths 190, 190 and 230 at -215,
            // -15 and 205 span -310 to -120, -110 to 80 and 90 to 320. That leaves gaps of 10
            // inside the 680 wide panel, so a wider button means shifting its neighbours.
            menu = UiKit.Button(b, d.Panel, "BitisAnaMenu", "Ana Menü", UiPlace.At(0.5f, 1, 190, 64, -215, -26), UiButtonStyle.Secondary, UiIcon.Home, null, 22);
            again = UiKit.Button(b, d.Panel, "BitisTekrar", "Tekrar", UiPlace.At(0.5f, 1, 190, 64, -15, -26), UiButtonStyle.Secondary, UiIcon.Restart, null, 22);
            next = UiKit.Button(b, d.Panel, "SonrakiParkur", "Sonraki Parkur", UiPlace.At(0.5f, 1, 230, 64, 205, -26), UiButtonStyle.Confirm, UiIcon.ArrowRight, null, 22);
        }
        else
        {
            // With two buttons, 240 wide at -130 and 130, the gap is 20. The main menu takes the
            // Confirm style that the next-track button has otherwise, and next stays null.
            again = UiKit.Button(b, d.Panel, "BitisTekrar", "Tekrar", UiPlace.At(0.5f, 1, 240, 64, -130, -26), UiButtonStyle.Secondary, UiIcon.Restart, null, 22);
            menu = UiKit.Button(b, d.Panel, "BitisAnaMenu", "Ana Menü", UiPlace.At(0.5f, 1, 240, 64, 130, -26), UiButtonStyle.Confirm, UiIcon.Home, null, 22);
        }
        d.Root.SetActive(false);
        return new StuntBitisParcalari { Panel = d.Root, Sonraki = next, Tekrar = again, AnaMenu = menu, Sure = time };
    }

    /// <summary>The pause panel: resume, restart the track, back to the main menu.</summary>
    public static StuntDuraklatmaParcalari Duraklatma(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "DuraklatmaTuvali", 20);
        var d = UiKit.Dialog(b, canvas, "PauseMenuPaneli", "Duraklatıldı", 540, 440, UiIcon.Pause);
        // The three rows step by 82, a height of 68 plus a gap of 14: 150, 232, 314. The last ends
        // at 382 of the panel's 440, so a fourth row would need a taller dialog.
        var resume = UiKit.Button(b, d.Panel, "DevamEtButon", "Devam Et", UiPlace.TopBand(68, 150, 70, 70), UiButtonStyle.Confirm, UiIcon.Play);
        var restart = UiKit.Button(b, d.Panel, "YenidenBasla", "Yeniden Başla", UiPlace.TopBand(68, 232, 70, 70), UiButtonStyle.Secondary, UiIcon.Restart);
        var menu = UiKit.Button(b, d.Panel, "AnaMenuyeDon", "Ana Menü", UiPlace.TopBand(68, 314, 70, 70), UiButtonStyle.Primary, UiIcon.Home);
        d.Root.SetActive(false);
        return new StuntDuraklatmaParcalari { Panel = d.Root, DevamEt = resume, YenidenBasla = restart, AnaMenu = menu };
    }
}
