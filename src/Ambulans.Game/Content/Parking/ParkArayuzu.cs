/*
 * Builds the parking mode's screens as trees of UI objects and hands back, for each one, an object
 * holding the parts that change or get clicked. The build methods of ParkArayuzu each make their
 * own canvas and share no state, so none relies on another having run. Labels whose text depends
 * on play start blank or at a first value, and no click handler is attached here: the caller fills
 * the labels, subscribes to the buttons and switches panels through the returned parts. The
 * results, failure and pause dialogs are switched off once built; the HUD and the level select are
 * not.
 */
using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Content.Parking;

/// <summary>The HUD's level card: name, clock, touches and the hint under it.</summary>
public sealed class ParkHudParcalari
{
    public required DrivingHud Surus { get; init; }
    /// <summary>
    /// Covers the card alone. The hint box is its sibling under the canvas, so switching this
    /// object off leaves the hint where it is.
    /// </summary>
    public required SceneObject Kart { get; init; }
    public required Label Ad { get; init; }
    public required Label Sure { get; init; }
    public required Label Carpma { get; init; }
    public required Label Ipucu { get; init; }
}

/// <summary>The results panel.</summary>
public sealed class ParkSonucParcalari
{
    /// <summary>
    /// Holds the dialog's Root, the object that Sonuc switches off, so this is the one to activate
    /// when the results are due.
    /// </summary>
    public required SceneObject Panel { get; init; }
    public required Label Ad { get; init; }
    /// <summary>
    /// Three icons from left to right, all built gold. A result with fewer stars needs the others
    /// recoloured or hidden by whoever fills the panel.
    /// </summary>
    public required Image[] Yildizlar { get; init; }
    public required Label Sure { get; init; }
    public required Label Carpma { get; init; }
    public required Label EnIyi { get; init; }
    public required Label Odul { get; init; }
    public required Button Seviyeler { get; init; }
    public required Button Tekrar { get; init; }
    public required Button Sonraki { get; init; }
}

/// <summary>The "too many touches" panel.</summary>
public sealed class ParkBasarisizParcalari
{
    public required SceneObject Panel { get; init; }
    public required Label Metin { get; init; }
    public required Button Tekrar { get; init; }
    public required Button Seviyeler { get; init; }
}

/// <summary>One level card of the level select.</summary>
public sealed class ParkKartParcalari
{
    public required Button Buton { get; init; }
    public required Image[] Yildizlar { get; init; }
    public required Label EnIyi { get; init; }
    /// <summary>
    /// The cover over the whole card. While active it takes the pointer instead of the card's
    /// button; deactivate it to open the level.
    /// </summary>
    public required SceneObject Kilit { get; init; }
}

/// <summary>The level select: the cards and the way back to the main menu.</summary>
public sealed class ParkSecimParcalari
{
    public required SceneObject Panel { get; init; }
    /// <summary>
    /// Has the order and length of the level list given to Secim, so an index into that list is
    /// also the index of its card.
    /// </summary>
    public required ParkKartParcalari[] Kartlar { get; init; }
    public required Button AnaMenu { get; init; }
    public required Label Toplam { get; init; }
}

/// <summary>The pause panel.</summary>
public sealed class ParkDuraklatmaParcalari
{
    public required SceneObject Panel { get; init; }
    public required Button DevamEt { get; init; }
    public required Button YenidenBasla { get; init; }
    public required Button Seviyeler { get; init; }
    public required Button AnaMenu { get; init; }
}

/// <summary>
/// The parking mode's interface in the game's one style: the driving controls with a level card on top,
/// the level select with a card per level (picture, stars, best time, lock), the results, the
/// "too many touches" panel and the pause panel.
/// </summary>
public static class ParkArayuzu
{
    /// <summary>
    /// Starting colour of the stars on the level cards, in contrast to the results panel, whose
    /// stars start gold. Nothing here lights a card's stars, so a level shows none earned until the
    /// caller recolours them.
    /// </summary>
    public static readonly Color SonukYildiz = Color.Hex("#FFFFFF30");

    public static ParkHudParcalari Hud(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "SurusArayuzu", 0);
        var driving = DrivingHud.Build(b, canvas);
        var card = UiKit.Panel(b, canvas, "SeviyeKarti", UiPlace.At(0.5f, 0, 560, 96, 0, 18));
        UiKit.Icon(b, card, "Ikon", UiIcon.Car, UiPlace.At(0, 0.5f, 54, 54, 18, 0), UiPalette.TextWarm);
        // The side insets keep the text clear of its neighbours: the icon ends at 18 + 54 = 72,
        // before the 86 on the left, and the clock takes 130 + 14 = 144 of the 150 kept free on
        // the right.
        var name = UiKit.Label(b, card, "Ad", "", UiPlace.TopBand(44, 10, 86, 150), 26, bold: true, align: TextAlign.Left);
        var touches = UiKit.Label(b, card, "Carpma", "", UiPlace.TopBand(30, 54, 86, 150), 20, align: TextAlign.Left, color: UiPalette.TextDim);
        UiKit.Label(b, card, "SureBasligi", "Süre", UiPlace.At(1, 0, 120, 30, -14, 12), 18, align: TextAlign.Right, color: UiPalette.TextDim);
        var clock = UiKit.Label(b, card, "Sure", "0:00", UiPlace.At(1, 1, 130, 48, -14, -8), 34, bold: true, align: TextAlign.Right, color: UiPalette.Gold);
        // Placed by hand below the card, which ends at 18 + 96 = 114, so 124 leaves a gap of 10.
        // If the card's height or offset changes, this has to move with it.
        var hintBox = UiKit.Element(b, canvas, "ParkIpucu", UiPlace.At(0.5f, 0, 560, 52, 0, 124));
        hintBox.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 26f, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 1.5f, RaycastTarget = false });
        var hint = UiKit.Label(b, hintBox, "Metin", "", UiPlace.Fill(16, 0, 16, 0), 22, bold: true);
        return new ParkHudParcalari { Surus = driving, Kart = card, Ad = name, Sure = clock, Carpma = touches, Ipucu = hint };
    }

    public static ParkSonucParcalari Sonuc(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "SonucTuvali", 10);
        var d = UiKit.Dialog(b, canvas, "ParkTamamlandiPaneli", "Park Tamamlandı!", 700, 580, UiIcon.Trophy, UiPalette.TextWarm);
        var name = UiKit.Label(b, d.Panel, "Ad", "", UiPlace.TopBand(34, 146, 24, 24), 22, color: UiPalette.TextDim);
        // The row is three slots of 84. An icon of 80 with 2 to spare on each side fills a slot,
        // so the left edges fall at 2, 86 and 170, and the middle star sits 10 higher than the
        // outer two.
        var starRow = UiKit.Element(b, d.Panel, "Yildizlar", UiPlace.At(0.5f, 0, 3 * 84, 80, 0, 184));
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
            stars[i] = UiKit.Icon(b, starRow, "Yildiz" + (i + 1), UiIcon.Star, UiPlace.TopLeft(i * 84 + 2, i == 1 ? 0 : 10, 80, 80), UiPalette.Gold);
        // Adds one title and value pair and returns only the value label, as the title never
        // changes. The title is right-aligned and ends at 90 + 220 = 310, the value starts at 330,
        // so the pairs line up on a gap of 20 whatever the text lengths. Callers step y by 38 for
        // rows 34 high.
        Label Row(string key, string title, float y, Color? color = null)
        {
            UiKit.Label(b, d.Panel, key + "Baslik", title, UiPlace.TopLeft(90, y, 220, 34), 22, align: TextAlign.Right, color: UiPalette.TextDim);
            return UiKit.Label(b, d.Panel, key, "", UiPlace.TopLeft(330, y, 300, 34), 24, bold: true, align: TextAlign.Left, color: color);
        }
        var time = Row("SonucSure", "Süre:", 280);
        var touches = Row("SonucCarpma", "Çarpma:", 318);
        var best = Row("SonucEnIyi", "En iyi süre:", 356);
        var reward = Row("SonucOdul", "Ödül:", 394, UiPalette.Gold);
        var levels = UiKit.Button(b, d.Panel, "SonucSeviyeler", "Seviyeler", UiPlace.At(0.5f, 1, 200, 64, -225, -26), UiButtonStyle.Secondary, UiIcon.Map, null, 22);
        var again = UiKit.Button(b, d.Panel, "SonucTekrar", "Tekrar", UiPlace.At(0.5f, 1, 190, 64, -15, -26), UiButtonStyle.Secondary, UiIcon.Restart, null, 22);
        var next = UiKit.Button(b, d.Panel, "SonrakiSeviye", "Sonraki Seviye", UiPlace.At(0.5f, 1, 230, 64, 210, -26), UiButtonStyle.Confirm, UiIcon.ArrowRight, null, 22);
        d.Root.SetActive(false);
        return new ParkSonucParcalari { Panel = d.Root, Ad = name, Yildizlar = stars, Sure = time, Carpma = touches, EnIyi = best, Odul = reward, Seviyeler = levels, Tekrar = again, Sonraki = next };
    }

    public static ParkBasarisizParcalari Basarisiz(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "BasarisizTuvali", 11);
        var d = UiKit.Dialog(b, canvas, "CokFazlaCarpmaPaneli", "Çok fazla çarpma", 620, 380, UiIcon.Cross, UiPalette.PrimaryHover);
        // Left blank for the caller's message; wrapping lets a longer sentence run over several
        // lines within the band of 70.
        var text = UiKit.Label(b, d.Panel, "Metin", "", UiPlace.TopBand(70, 160, 40, 40), 22, wrap: true, color: UiPalette.TextDim);
        var levels = UiKit.Button(b, d.Panel, "BasarisizSeviyeler", "Seviyeler", UiPlace.At(0.5f, 1, 230, 64, -130, -26), UiButtonStyle.Secondary, UiIcon.Map, null, 22);
        var again = UiKit.Button(b, d.Panel, "TekrarDene", "Tekrar Dene", UiPlace.At(0.5f, 1, 230, 64, 130, -26), UiButtonStyle.Primary, UiIcon.Restart, null, 22);
        d.Root.SetActive(false);
        return new ParkBasarisizParcalari { Panel = d.Root, Metin = text, Tekrar = again, Seviyeler = levels };
    }

    public static ParkDuraklatmaParcalari Duraklatma(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "DuraklatmaTuvali", 20);
        var d = UiKit.Dialog(b, canvas, "PauseMenuPaneli", "Duraklatıldı", 540, 520, UiIcon.Pause);
        // The four buttons step down by 82, their height of 68 plus a gap of 14: 150, 232, 314 and
        // 396. The last ends at 464 in a dialog 520 high, so a fifth would not fit without a
        // taller dialog.
        var resume = UiKit.Button(b, d.Panel, "DevamEtButon", "Devam Et", UiPlace.TopBand(68, 150, 70, 70), UiButtonStyle.Confirm, UiIcon.Play);
        var restart = UiKit.Button(b, d.Panel, "YenidenBasla", "Yeniden Başla", UiPlace.TopBand(68, 232, 70, 70), UiButtonStyle.Secondary, UiIcon.Restart);
        var levels = UiKit.Button(b, d.Panel, "DuraklatSeviyeler", "Seviyeler", UiPlace.TopBand(68, 314, 70, 70), UiButtonStyle.Secondary, UiIcon.Map);
        var menu = UiKit.Button(b, d.Panel, "AnaMenuyeDon", "Ana Menü", UiPlace.TopBand(68, 396, 70, 70), UiButtonStyle.Primary, UiIcon.Home);
        d.Root.SetActive(false);
        return new ParkDuraklatmaParcalari { Panel = d.Root, DevamEt = resume, YenidenBasla = restart, Seviyeler = levels, AnaMenu = menu };
    }

    /// <summary>
    /// Kart places its contents at fixed offsets chosen for this height, so changing CardH means
    /// going through those offsets too.
    /// </summary>
    private const float CardW = 226f, CardH = 244f, Gap = 12f;

    /// <summary>The level select: ten cards in two rows, each a button named <c>ParkSeviye1</c> … with its lock <c>ParkSeviye2_kilit</c> ….</summary>
    public static ParkSecimParcalari Secim(SceneBuilder b, IReadOnlyList<ParkSeviyesi> seviyeler, RenderTexture[] resimler, int odul)
    {
        var canvas = UiKit.Canvas(b, "SecimTuvali", 5);
        var root = UiKit.Element(b, canvas, "ParkSeviyeSecimi", UiPlace.Fill());
        root.AddComponent(new Image { Color = Color.Hex("#0B1630E8"), GradientBottom = Color.Hex("#1E3A66E8") });
        var bar = UiKit.TitleBar(b, root, "ParkSecimBaslik", "Park Modu", null, UiIcon.Car);
        var menu = UiKit.Button(b, bar.Bar, "ParkAnaMenu", "Ana Menü", UiPlace.At(0, 0.5f, 190, 56, 16, 0), UiButtonStyle.Secondary, UiIcon.ArrowLeft, null, 22);
        var total = UiKit.Label(b, bar.Bar, "ToplamYildiz", "", UiPlace.At(1, 0.5f, 220, 50, -20, 0), 26, bold: true, align: TextAlign.Right, color: UiPalette.Gold);
        UiKit.Icon(b, bar.Bar, "ToplamYildizIkon", UiIcon.Star, UiPlace.At(1, 0.5f, 40, 40, -246, 0), UiPalette.Gold);
        int perRow = 5;
        // Centres a full row on a width of 1280: five cards and four gaps take 1178, which leaves
        // a margin of 51 on each side.
        float x0 = (1280f - (perRow * CardW + (perRow - 1) * Gap)) / 2f;
        // One card per level, with pictures matched by index, so resimler needs at least as many
        // entries as seviyeler or the loop throws.
        var cards = new ParkKartParcalari[seviyeler.Count];
        for (int i = 0; i < seviyeler.Count; i++)
        {
            // Fills row by row: index 7 gives row 1, column 2, so the card lands at x = 51 + 2 *
            // 238 = 527 and y = 96 + 256 = 352. An eleventh level would open a third row at y =
            // 608.
            int row = i / perRow, col = i % perRow;
            cards[i] = Kart(b, root, seviyeler[i], resimler[i], UiPlace.TopLeft(x0 + col * (CardW + Gap), 96 + row * (CardH + Gap), CardW, CardH));
        }
        var hint = UiKit.Panel(b, root, "ParkSecimIpucu", UiPlace.At(0.5f, 1, 900, 40, 0, -76), radius: 20f);
        UiKit.Icon(b, hint, "Ikon", UiIcon.Info, UiPlace.At(0, 0.5f, 26, 26, 16, 0), UiPalette.TextWarm);
        // The reward is written into the text once, at build time, so a later change to it would
        // not show here.
        UiKit.Label(b, hint, "Metin", "Tekerleklerin hepsi kutuda, araç durmuş ve el freni (Boşluk) çekili olsun. İlk park " + odul.ToString(CultureInfo.InvariantCulture) + " jeton.",
            UiPlace.Fill(52, 0, 16, 0), 18, align: TextAlign.Left, color: UiPalette.TextDim);
        return new ParkSecimParcalari { Panel = root, Kartlar = cards, AnaMenu = menu, Toplam = total };
    }

    private static ParkKartParcalari Kart(SceneBuilder b, SceneObject parent, ParkSeviyesi s, RenderTexture resim, UiPlace place)
    {
        var card = UiKit.Element(b, parent, "ParkSeviye" + s.NoMetni, place);
        card.AddComponent(new Image { CornerRadius = 18f, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 1.5f });
        var button = card.AddComponent(new Button());
        UiKit.ApplyStyle(button, UiButtonStyle.Dark);
        var picture = UiKit.Element(b, card, "Resim", UiPlace.TopBand(104, 8, 8, 8));
        // Takes no pointer hits, like the badge on it, so a click on the picture still reaches the
        // card's button.
        picture.AddComponent(new Image { Texture = resim, CornerRadius = 12f, Color = Color.White, RaycastTarget = false, BorderColor = UiPalette.Border, BorderWidth = 1f });
        var badge = UiKit.Element(b, picture, "No", UiPlace.TopLeft(6, 6, 38, 38));
        badge.AddComponent(new Image { Color = s.Karanlik ? Color.Hex("#2B3D73") : UiPalette.Primary, CornerRadius = 19f, Shadow = true, RaycastTarget = false });
        UiKit.Label(b, badge, "Metin", s.NoMetni, UiPlace.Fill(), 22, bold: true);
        UiKit.Label(b, card, "Baslik", "SEVİYE " + s.NoMetni, UiPlace.TopBand(22, 116, 12, 12), 16, bold: true, align: TextAlign.Left, color: UiPalette.TextWarm);
        UiKit.Label(b, card, "Ad", s.Ad, UiPlace.TopBand(32, 136, 12, 12), 24, bold: true, align: TextAlign.Left);
        UiKit.Label(b, card, "Aciklama", s.Aciklama, UiPlace.TopBand(44, 168, 12, 12), 15, align: TextAlign.Left, valign: TextVAlign.Top, wrap: true, color: UiPalette.TextDim);
        var starRow = UiKit.Element(b, card, "Yildizlar", UiPlace.BottomBand(30, 10, 12, 12));
        var stars = new Image[3];
        for (int k = 0; k < 3; k++)
            stars[k] = UiKit.Icon(b, starRow, "Yildiz" + (k + 1), UiIcon.Star, UiPlace.TopLeft(k * 32, 0, 30, 30), SonukYildiz);
        // The left inset of 100 clears the stars, the last of which ends at 2 * 32 + 30 = 94.
        var best = UiKit.Label(b, starRow, "EnIyi", "", UiPlace.Fill(100, 0, 0, 0), 18, bold: true, align: TextAlign.Right, color: UiPalette.TextDim);

        // Added after the card's other children and stretched over all of them, so that it covers
        // the picture, texts and stars.
        var lockObj = UiKit.Element(b, card, "ParkSeviye" + s.NoMetni + "_kilit", UiPlace.Fill());
        lockObj.AddComponent(new Image { Color = Color.Hex("#060C18D8"), CornerRadius = 18f, RaycastTarget = true });
        lockObj.AddComponent(new ParkKilitOrtusu { Kart = button });
        var ring = UiKit.Element(b, lockObj, "KilitHalkasi", UiPlace.At(0.5f, 0, 80, 80, 0, 48));
        ring.AddComponent(new Image { Color = Color.Hex("#FFFFFF18"), CornerRadius = 42f, BorderColor = UiPalette.TextWarm, BorderWidth = 2.5f, Icon = UiIcon.Lock, IconColor = UiPalette.TextWarm, RaycastTarget = false });
        UiKit.Label(b, lockObj, "Kilitli", "KİLİTLİ", UiPlace.TopBand(36, 138, 10, 10), 26, bold: true);
        UiKit.Label(b, lockObj, "Metin", "Önceki seviyeyi bitir", UiPlace.TopBand(30, 174, 10, 10), 17, color: UiPalette.TextDim);
        // Only level 1 starts open, judged by its number and not by its place in the list. Saved
        // progress is not read here, so the caller must lift the cover from levels already
        // unlocked.
        lockObj.SetActive(s.No != 1);
        return new ParkKartParcalari { Buton = button, Yildizlar = stars, EnIyi = best, Kilit = lockObj };
    }
}
