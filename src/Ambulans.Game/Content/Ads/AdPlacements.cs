using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Profile;
using Ambulans.Game.Services;

namespace Ambulans.Game.Content.Ads;

/// <summary>What <see cref="AdPlacements.BuildMenu"/> put into the menu scene.</summary>
public sealed record MenuAdParts(ReklamScript Manager, ReklamGostermeButons Buttons, ReklamRewardedVideo RewardedVideo,
    Button VideoButton, Button FullScreenButton, SceneObject Loading);

/// <summary>What <see cref="AdPlacements.BuildCity"/> put into the city scene.</summary>
public sealed record CityAdParts(BannerTop TopBanner, Button CloseBanner, TamEkran BetweenMissions);

/// <summary>
/// Puts the adverts into the scenes: the live ad manager, the menu's banner, the store's rewarded video
/// and full-screen buttons and the garage's advert in the menu; the top banner with its close button
/// and the full-screen advert between missions in the city. The advert identifiers live here, as the
/// scenes' configuration.
/// </summary>
public static class AdPlacements
{
    // Configuration of the scenes (the simulated network's account for this game).
    internal const string UygulamaKimligi = "sim-app-7306185542~3018";
    internal const string MenuBanner = "sim-pub-7306185542/1101";
    internal const string MenuTamEkran = "sim-pub-7306185542/1102";
    internal const string MenuOdulluVideo = "sim-pub-7306185542/1103";
    internal const string MagazaOdulluVideo = "sim-pub-7306185542/1104";
    internal const string SehirUstBanner = "sim-pub-7306185542/2101";
    internal const string SehirGorevArasi = "sim-pub-7306185542/2102";

    /// <summary>
    /// The menu's adverts. The manager goes on a root object of its own (it survives scene loads and only
    /// the first one lives); the placements on an always-active object so the rewarded video is
    /// requested when the scene starts, not when the store first opens. <paramref name="store"/> receives
    /// the store's cards; <paramref name="garageButton"/>, when given, also shows the garage's advert.
    /// </summary>
    public static MenuAdParts BuildMenu(SceneBuilder b, SceneObject store, SceneObject indicatorParent, Button? garageButton = null)
    {
        var manager = b.Object("ReklamYoneticisi").AddComponent(new ReklamScript
        {
            uygulamaKimligi = UygulamaKimligi,
            bannerKimligi = MenuBanner,
            interstitialKimligi = MenuTamEkran,
            rewardedVideoKimligi = MenuOdulluVideo,
            testModu = false,
            testDeviceID = "",
            // Players of an ambulance game are often children.
            cocuklaraYonelikReklamGoster = true,
            bannerPozisyonu = AdPosition.Bottom,
        });

        // Switched on and off within one press, so it is never drawn; it marks where the wait would show.
        var loading = UiKit.Element(b, indicatorParent, "GarajReklamYukleniyor", UiPlace.At(0.5f, 0, 360, 56, 0, 110));
        loading.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 28f, Shadow = true, RaycastTarget = false });
        UiKit.Icon(b, loading, "Ikon", UiIcon.Video, UiPlace.At(0, 0.5f, 34, 34, 18, 0), UiPalette.Gold);
        UiKit.Label(b, loading, "Metin", "Reklam yükleniyor...", UiPlace.Fill(62, 0, 16, 0), 22, bold: true, align: TextAlign.Left);
        loading.SetActive(false);

        var placements = b.Object("ReklamYerleri");
        var buttons = placements.AddComponent(new ReklamGostermeButons { Loading = loading });
        var video = placements.AddComponent(new ReklamRewardedVideo { rewardedVideoKimligi = MagazaOdulluVideo });
        garageButton?.OnClick.AddListener(buttons.GarajReklam);

        var coins = UiKit.CoinBadge(b, store, "MagazaJetonRozeti", UiPlace.TopRight(28, 8, 240, 62));
        coins.Object.AddComponent(new UiProfileNumber { Target = coins, Key = ProfileKeys.DahiliPara });

        var videoCard = UiKit.Panel(b, store, "OdulluVideoKarti", UiPlace.TopLeft(28, 84, 600, 470));
        UiKit.Icon(b, videoCard, "Ikon", UiIcon.Video, UiPlace.At(0.5f, 0, 92, 92, 0, 26), UiPalette.Gold);
        UiKit.Label(b, videoCard, "Baslik", "Ücretsiz Jeton", UiPlace.TopBand(52, 128, 24, 24), 40, bold: true);
        UiKit.Label(b, videoCard, "Metin", "Kısa bir reklam videosunu sonuna kadar izle, hesabına 100 jeton eklensin.",
            UiPlace.TopBand(64, 188, 50, 50), 22, wrap: true, color: UiPalette.TextDim);
        var reward = UiKit.Element(b, videoCard, "OdulMiktari", UiPlace.At(0.5f, 0, 190, 60, 0, 268));
        reward.AddComponent(new Image { Color = Color.Hex("#00000040"), CornerRadius = 30f, BorderColor = UiPalette.Gold, BorderWidth = 2f, RaycastTarget = false });
        UiKit.Icon(b, reward, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 40, 40, 14, 0), UiPalette.Gold);
        UiKit.Label(b, reward, "Metin", "+100", UiPlace.Fill(60, 0, 16, 0), 32, bold: true, color: UiPalette.Gold);
        var videoButton = UiKit.Button(b, videoCard, "OdulluReklamDugmesi", "Video İzle, 100 Jeton Kazan", UiPlace.At(0.5f, 1, 500, 76, 0, -28),
            UiButtonStyle.Confirm, UiIcon.Play, video.OdulluReklamGoster, 26);

        var supportCard = UiKit.Panel(b, store, "TamEkranReklamKarti", UiPlace.TopLeft(652, 84, 600, 470));
        UiKit.Icon(b, supportCard, "Ikon", UiIcon.Star, UiPlace.At(0.5f, 0, 92, 92, 0, 26), UiPalette.TextWarm);
        UiKit.Label(b, supportCard, "Baslik", "Bize Destek Ol", UiPlace.TopBand(52, 128, 24, 24), 40, bold: true);
        UiKit.Label(b, supportCard, "Metin", "Bir reklam izleyerek oyunun yeni ambulanslarla büyümesine katkıda bulun. Teşekkürler!",
            UiPlace.TopBand(96, 188, 50, 50), 22, wrap: true, color: UiPalette.TextDim);
        var fullButton = UiKit.Button(b, supportCard, "TamEkranReklamDugmesi", "Reklam İzle", UiPlace.At(0.5f, 1, 360, 76, 0, -28),
            UiButtonStyle.Secondary, UiIcon.Play, buttons.TamEkranReklamGoster, 26);

        // A note for a press that brought no advert (no network, nothing to show yet).
        var note = UiKit.Element(b, store, "ReklamYokUyarisi", UiPlace.At(0.5f, 1, 720, 58, 0, -22));
        note.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 29f, Shadow = true, BorderColor = UiPalette.TextWarm, BorderWidth = 2.5f, RaycastTarget = false });
        UiKit.Icon(b, note, "Ikon", UiIcon.Video, UiPlace.At(0, 0.5f, 34, 34, 20, 0), UiPalette.TextWarm);
        UiKit.Label(b, note, "Metin", "Şu an gösterilecek reklam yok. Biraz sonra tekrar dene.", UiPlace.Fill(64, 0, 18, 0), 22, bold: true, align: TextAlign.Left);
        note.SetActive(false);
        var noAdvert = store.AddComponent(new ReklamYokUyarisi { Uyari = note, OdulluVideo = video });
        videoButton.OnClick.AddListener(() => noAdvert.Izle(0.15f));
        fullButton.OnClick.AddListener(() => noAdvert.Izle(ReklamScript.InterstitialBeklemeSuresi + 0.2f));

        return new MenuAdParts(manager, buttons, video, videoButton, fullButton, loading);
    }

    /// <summary>
    /// The city's adverts: the top banner with a close button over its right end (shown only while the
    /// banner is), and the full-screen advert between missions, shown by <paramref name="betweenMissions"/>
    /// when given (the mission panel's continue button). <paramref name="hud"/>, a canvas, is kept clear
    /// of the banners on the screen's edges.
    /// </summary>
    public static CityAdParts BuildCity(SceneBuilder b, Button? betweenMissions = null, SceneObject? hud = null)
    {
        if (hud != null) KeepClearOfBanners(hud);
        var banner = b.Object("UstBanner").AddComponent(new BannerTop { bannerKimligi = SehirUstBanner });
        // Above the advert canvas, so the close button is not covered by the banner it closes.
        var canvas = UiKit.Canvas(b, "UstBannerKapatTuvali", AdOverlay.BannerSortOrder + 10);
        var close = UiKit.IconButton(b, canvas, "BannerKaldirTop", UiIcon.Cross, UiPlace.TopRight(7, 7, 36, 36), UiButtonStyle.Dark, banner.BannerKaldirTop);
        canvas.AddComponent(new UstBannerKapatDugmesi { Banner = banner, Dugme = close.Object });
        close.Object.SetActive(false);

        var full = b.Object("GorevArasiReklam").AddComponent(new TamEkran { interstitialKimligi = SehirGorevArasi });
        betweenMissions?.OnClick.AddListener(full.ReklamGoster);
        return new CityAdParts(banner, close, full);
    }

    /// <summary>
    /// Keeps a driving HUD's canvas clear of the banners on the screen's edges (the menu's banner stays
    /// up in every later scene), so no control lies under an advert.
    /// </summary>
    public static void KeepClearOfBanners(SceneObject hud)
    {
        if (hud.GetComponent<UiRect>() is { } rect) hud.AddComponent(new ReklamBoslugu { Tuval = hud.GetComponent<Canvas>(), Hedef = rect });
    }
}
