using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Content.Stunt;

/// <summary>
/// The stunt panel of the main menu: five track cards (a picture of the track, its name, difficulty
/// and reward), each a button named <c>Parkur1</c> … <c>Parkur5</c>; tracks 2 to 5 carry their locks
/// <c>StuntMap2_kilit</c> … over the whole card, which take the presses while shown.
/// </summary>
public sealed class StuntMenuIcerigi : IAnaMenuContent
{
    public const int Odul = 150;
    private const float CardW = 232f, CardH = 468f, Gap = 14f;

    public void Build(SceneBuilder b, AnaMenuParts menu)
    {
        var box = menu.StuntIcerik;
        // On an object of its own that is active at the start, so it starts with the scene (the panel is hidden then).
        var kilit = b.Object("StuntanaMenuKilit").AddComponent(new StuntanaMenuKilit());
        Action[] handlers = { kilit.Parkur1, kilit.Parkur2, kilit.Parkur3, kilit.Parkur4, kilit.Parkur5 };
        var locks = new SceneObject[5];
        var previews = b.Object("StuntOnizlemeleri");
        float x0 = (1280f - (5 * CardW + 4 * Gap)) / 2f;
        // The pictures' tracks and valleys are laid out side by side: most of the menu's build time.
        var parts = new StuntOnizleme.Parcalar[5];
        Parallel.For(0, 5, i => parts[i] = StuntOnizleme.Hazirla(StuntParkurlari.Bilgi(i + 1)));
        for (int i = 0; i < 5; i++)
        {
            var info = StuntParkurlari.Bilgi(i + 1);
            var texture = new RenderTexture(424, 240);
            var preview = StuntOnizleme.Build(b, previews, parts[i], texture, i);
            var (button, lockObj, picture) = Card(b, box, info, texture, UiPlace.TopLeft(x0 + i * (CardW + Gap), 18, CardW, CardH));
            preview.Resim = picture;
            button.OnClick.AddListener(handlers[i]);
            locks[i] = lockObj!;
        }
        kilit.StuntMap2_kilit = locks[1];
        kilit.StuntMap3_kilit = locks[2];
        kilit.StuntMap4_kilit = locks[3];
        kilit.StuntMap5_kilit = locks[4];

        var hint = UiKit.Panel(b, box, "StuntIpucu", UiPlace.At(0.5f, 1, 820, 44, 0, -62), radius: 22f);
        UiKit.Icon(b, hint, "Ikon", UiIcon.Info, UiPlace.At(0, 0.5f, 26, 26, 16, 0), UiPalette.TextWarm);
        UiKit.Label(b, hint, "Metin", "Her parkurun sonunda " + CoinText.Format(Odul) + " jeton kazanırsın; bitirdiğin parkur bir sonrakini açar.",
            UiPlace.Fill(52, 0, 16, 0), 19, align: TextAlign.Left, color: UiPalette.TextDim);
    }

    private static (Button Button, SceneObject? Lock, SceneObject Picture) Card(SceneBuilder b, SceneObject parent, StuntParkurBilgisi info, RenderTexture texture, UiPlace place)
    {
        var card = UiKit.Element(b, parent, "Parkur" + info.No.ToString(CultureInfo.InvariantCulture), place);
        card.AddComponent(new Image { CornerRadius = 20f, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 1.5f });
        var button = card.AddComponent(new Button());
        UiKit.ApplyStyle(button, UiButtonStyle.Dark);

        // The picture: the track seen from above, drawn once into the texture.
        var picture = UiKit.Element(b, card, "Resim", UiPlace.TopBand(120, 10, 10, 10));
        picture.AddComponent(new Image { Texture = texture, CornerRadius = 14f, Color = Color.White, RaycastTarget = false, BorderColor = UiPalette.Border, BorderWidth = 1f });
        var badge = UiKit.Element(b, picture, "No", UiPlace.TopLeft(8, 8, 40, 40));
        badge.AddComponent(new Image { Color = UiPalette.Primary, CornerRadius = 20f, Shadow = true, RaycastTarget = false });
        UiKit.Label(b, badge, "Metin", info.No.ToString(CultureInfo.InvariantCulture), UiPlace.Fill(), 24, bold: true);

        UiKit.Label(b, card, "Baslik", "PARKUR " + info.No.ToString(CultureInfo.InvariantCulture), UiPlace.TopBand(24, 140, 14, 14), 17, bold: true, align: TextAlign.Left, color: UiPalette.TextWarm);
        UiKit.Label(b, card, "Ad", info.Ad, UiPlace.TopBand(36, 164, 14, 14), 27, bold: true, align: TextAlign.Left);

        // Difficulty: five stars, gold up to the track's level.
        var stars = UiKit.Element(b, card, "Zorluk", UiPlace.TopBand(28, 206, 14, 14));
        for (int s = 0; s < 5; s++)
            UiKit.Icon(b, stars, "Yildiz" + (s + 1), UiIcon.Star, UiPlace.TopLeft(s * 26, 0, 26, 26), s < info.Zorluk ? UiPalette.Gold : Color.Hex("#FFFFFF30"));
        UiKit.Label(b, stars, "Metin", info.ZorlukAdi, UiPlace.Fill(140, 0, 0, 0), 19, bold: true, align: TextAlign.Left, color: ZorlukRengi(info.Zorluk));

        UiKit.Label(b, card, "Aciklama", info.Aciklama, UiPlace.TopBand(86, 244, 14, 14), 18, align: TextAlign.Left, valign: TextVAlign.Top, wrap: true, color: UiPalette.TextDim);

        var reward = UiKit.Element(b, card, "Odul", UiPlace.BottomBand(30, 78, 14, 14));
        UiKit.Icon(b, reward, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 28, 28, 0, 0), UiPalette.Gold);
        UiKit.Label(b, reward, "Metin", "+" + CoinText.Format(Odul) + " jeton", UiPlace.Fill(36, 0, 0, 0), 21, bold: true, align: TextAlign.Left, color: UiPalette.Gold);

        // The "drive" pill: a look only, the whole card is the button.
        var go = UiKit.Element(b, card, "Sur", UiPlace.BottomBand(52, 14, 14, 14));
        go.AddComponent(new Image { Color = UiPalette.Primary, CornerRadius = 14f, Shadow = true, RaycastTarget = false });
        UiKit.Icon(b, go, "Ikon", UiIcon.Play, UiPlace.At(0.5f, 0.5f, 26, 26, -40, 0));
        UiKit.Label(b, go, "Metin", "SÜR", UiPlace.At(0.5f, 0.5f, 80, 40, 14, 0), 24, bold: true);

        if (info.No == 1) return (button, null, picture);

        // The lock covers the whole card and takes its presses (and keeps keyboard focus off it).
        var lockObj = UiKit.Element(b, card, "StuntMap" + info.No.ToString(CultureInfo.InvariantCulture) + "_kilit", UiPlace.Fill());
        lockObj.AddComponent(new Image { Color = Color.Hex("#060C18D8"), CornerRadius = 20f, RaycastTarget = true });
        lockObj.AddComponent(new StuntKilitOrtusu { Kart = button });
        var ring = UiKit.Element(b, lockObj, "KilitHalkasi", UiPlace.At(0.5f, 0, 96, 96, 0, 150));
        ring.AddComponent(new Image { Color = Color.Hex("#FFFFFF18"), CornerRadius = 48f, BorderColor = UiPalette.TextWarm, BorderWidth = 2.5f, Icon = UiIcon.Lock, IconColor = UiPalette.TextWarm, RaycastTarget = false });
        UiKit.Label(b, lockObj, "Kilitli", "KİLİTLİ", UiPlace.TopBand(40, 262, 10, 10), 28, bold: true);
        UiKit.Label(b, lockObj, "Metin", "Açmak için Parkur " + BelirtmeHali(info.No - 1) + " bitir", UiPlace.TopBand(56, 304, 18, 18), 19, wrap: true, color: UiPalette.TextDim);
        return (button, lockObj, picture);
    }

    /// <summary>A track number with the object suffix as it is read aloud: 1'i, 2'yi, 3'ü, 4'ü.</summary>
    public static string BelirtmeHali(int n) => n.ToString(CultureInfo.InvariantCulture) + (n switch
    {
        1 => "'i",
        2 => "'yi",
        3 or 4 => "'ü",
        5 => "'i",
        _ => "'ı",
    });

    private static Color ZorlukRengi(int zorluk) => zorluk switch
    {
        1 => UiPalette.Check,
        2 => Color.Hex("#9BD34A"),
        3 => UiPalette.Gold,
        4 => UiPalette.Warning,
        _ => UiPalette.PrimaryHover,
    };
}
