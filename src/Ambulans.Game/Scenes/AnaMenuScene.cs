/*
 * Builds the whole object tree of the main menu in one pass and wires it to a single AnaMenu
 * component. Build creates the logic objects and the garage backdrop first, then a canvas whose
 * panels are made by the private helpers below. Those helpers share no fields of this class: they
 * store panels, ticks and switches in the AnaMenu they are given and pass its methods as click
 * handlers. Order matters, because later steps read fields that earlier ones set, such as the
 * backdrop groups and the settings pages. Once the panels exist and are switched off, other
 * subsystems add their content through AnaMenuParts, and boxes still empty after that get a
 * placeholder card.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Links;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Profile;
using Ambulans.Game.Services;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Scenes;

/// <summary>
/// The scene the game opens at launch: the first-launch step, the consent launcher, the main menu with
/// its panels and settings over a 3D garage backdrop, and whatever the garage, stunt and store add.
/// </summary>
public sealed class AnaMenuScene : ISceneDefinition
{
    public string Name => SceneNames.AnaMenu;

    public void Build(SceneBuilder b)
    {
        // Creation order is start order: the first-launch step writes the starting profile in its start,
        // before the menu's start reads "Grafik", "FPSsayaci" and the scenery keys.
        var ilk = b.Object("IlkAcilisKodu");
        // Created before the first-launch component below, whose initializer needs this object to
        // switch it on during the first run.
        var policy = b.Object("PolicyMenu");
        policy.AddComponent(new PolicyMenu());
        // The component is given its own object as ilkAcilisKodu. On a later launch its Awake
        // therefore switches off the object it sits on, which keeps its Start from writing the
        // starting profile again. Passing some other object here would let Start reset the coins
        // and the bought vehicles at every launch.
        ilk.AddComponent(new ilkacilisKod { ilkAcilisKodu = ilk, PolicyMenua = policy });
        var menuObj = b.Object("AnaMenu");
        var menu = menuObj.AddComponent(new AnaMenu());
        menuObj.AddComponent(new MenuGeriTusu { Menu = menu });

        // One bank serves two users: the audio manager's named entries here and the engine sound
        // of the showroom models further down. Entry names are matched exactly, letter case
        // included, so a name spelled differently where it is played will not find its entry.
        var sounds = new SoundBank(b.Engine);
        b.Object("AudioManager").AddComponent(new AudioManager
        {
            SesDosyalari = sounds.Entries("Menu_ClickSes", "MenuMuzik", "AcilDurumBilgileriGeliyorMesaj"),
        });
        var consent = ConsentDialogUi.Build(b);
        // The legal text panel has to exist before BuildHome runs, since that method looks it up
        // in the scene for the terms and privacy buttons. If the lookup found nothing, the
        // null-conditional calls there would skip the page and those buttons would just play the
        // click.
        consent.InGamePage = YasalMetinPaneli.Build(b).Ac;
        // Built ahead of the canvas because its parts are used three times below: the vehicle spot
        // for the menu's vehicle, the scenery groups for the menu, and the same groups for the
        // switches on the performance page.
        var backdrop = MenuBackdrop.Build(b);
        // The showroom's templates (hidden); the menu shows a copy of the chosen one on the turntable.
        AmbulanceModels.BuildShowroom(b, sounds.Get("Motor"));
        var vehicle = b.Object("MenuAraci");
        // The paint component is kept in a variable because it has two roles: it sits on the
        // vehicle object, and MenuAraci gets the same instance as Boya. Its materials are set
        // before either component is attached.
        var vehiclePaint = new RenkMenuAraci();
        vehiclePaint.SetMaterials(RenkTablosu.CreateMaterials());
        vehicle.AddComponent(vehiclePaint);
        vehicle.AddComponent(new MenuAraci { Nokta = backdrop.VehicleSpot.Transform, Boya = vehiclePaint });
        // These eight groups must be the same objects that BuildPerformancePage passes as
        // showsActiveOf. A switch there shows the state of the group it was given, so a different
        // object here would leave the switch and the menu's handler talking about two different
        // things.
        menu.Agaclar = backdrop.Agaclar;
        menu.BoxAgaclar = backdrop.BoxAgaclar;
        menu.SokakIsiklari = backdrop.SokakIsiklari;
        menu.TrafikIsiklari = backdrop.TrafikIsiklari;
        menu.Parketmisarabalar = backdrop.Parketmisarabalar;
        menu.Sandalyeler = backdrop.Sandalyeler;
        menu.CimDuvarlar = backdrop.CimDuvarlar;
        menu.TrafikSistemi = backdrop.TrafikSistemi;

        var canvas = UiKit.Canvas(b, "MenuTuvali", 0);
        BuildHome(b, canvas, menu);
        BuildMissions(b, canvas, menu);
        // ContentPanel returns the whole panel, which the menu shows and hides, and hands out the
        // box inside it, which the contributors fill. The menu gets the former and AnaMenuParts
        // the latter.
        var garaj = ContentPanel(b, canvas, menu, "GarajUI", "Garaj", UiIcon.Garage, out var garajIcerik);
        var stunt = ContentPanel(b, canvas, menu, "StuntUI", "Stunt Parkurları", UiIcon.Flag, out var stuntIcerik);
        var magaza = ContentPanel(b, canvas, menu, "MagazaUI", "Mağaza", UiIcon.Cart, out var magazaIcerik);
        menu.GarajUI = garaj; menu.StuntUI = stunt; menu.MagazaUI = magaza;
        BuildParking(b, canvas, menu);
        // The tab strip is kept because AnaMenuParts carries it on as Ayarlar, which lets a
        // contributor add to the settings after they are built.
        var settingsTabs = BuildSettings(b, canvas, menu, backdrop);
        // In the top strip right of the centre: inside the panels' title bars, clear of their titles, and
        // between the logo and the coin badge on the home panel (the badge is the nearest neighbour).
        menu.FPStext = UiKit.FpsLabel(b, canvas, "FPStext", UiPlace.At(0.5f, 0, 110, 30, 290, 27)).Object.Parent!;
        // The field holds the label's parent, so switching it off hides the label together with
        // whatever surrounds it. It starts hidden because the stored choice is not read until the
        // menu's start.
        menu.FPStext.SetActive(false);
        BuildAbout(b, canvas, menu);
        BuildWarnings(b, canvas, menu);
        var loading = UiKit.LoadingScreen(b, canvas, "Loading", "Şehir Yükleniyor",
            "İpucu: Siren ışıklarını K, siren sesini J tuşuyla açıp kapatabilirsin.", fillSeconds: 3f);
        menu.Loading = loading.Screen;
        menu.Loading.SetActive(false);

        // The menu opens on the home panel.
        foreach (var p in new[] { menu.GarajUI, menu.StuntUI, menu.GorevlerUI, menu.ParkModuUI, menu.MagazaUI, menu.AyarlarUI, menu.HakkindaUI })
            p.SetActive(false);

        // The garage, stunt and store panels are already switched off here, so contributors build
        // into boxes that are not visible yet. The object carries the boxes, the canvas, the menu,
        // the backdrop and the vehicle, which saves contributors from searching the scene.
        var parts = new AnaMenuParts(canvas, menu, garajIcerik, stuntIcerik, magazaIcerik, backdrop, vehicle) { Ayarlar = settingsTabs };
        BuildContent(b, parts);
        // This check must follow BuildContent, as a box counts as unfinished when it has no
        // children. If nothing were added to "StuntIcerik", for example, it would get a card named
        // "StuntIcerikYakinda" that reads "Stunt parkurları çok yakında". A single child of any
        // kind, even an invisible one, suppresses the card.
        foreach (var (box, text) in new[] { (garajIcerik, "Garaj"), (stuntIcerik, "Stunt parkurları"), (magazaIcerik, "Mağaza") })
            if (box.ChildCount == 0) ComingSoon(b, box, text);
        KayitUyarisi.Build(b);
        // The dispatcher's announcement, in words: bottom right, over the showroom, clear of the panels' buttons.
        Altyazi.Build(b, canvas, UiPlace.At(1, 1, 560, 62, -24, -100));
    }

    private static void BuildContent(SceneBuilder b, AnaMenuParts parts)
    {
        // What the other subsystems put into the menu's panels, in the order it is built: the garage, the
        // stunt track list, the benchmark's entry in the settings, the adverts (after the garage and the
        // store, so the store's cards sit over anything else in its box) and the spectrum bars.
        IAnaMenuContent[] contents =
        {
            new GarajIcerigi(),
            new StuntMenuIcerigi(),
            new OlcumMenuGirisi(),
            new MenuReklamlari(),
            new SpektrumMenuIcerigi(),
        };
        // Contributors run one after another on the same parts object, so a later one finds what
        // the earlier ones have put into a shared box. A new subsystem joins by implementing
        // IAnaMenuContent and taking its place in the array.
        foreach (var c in contents) c.Build(b, parts);
    }

    // ---------------------------------------------------------------- home

    private static void BuildHome(SceneBuilder b, SceneObject canvas, AnaMenu menu)
    {
        // The home panel is absent from the list of panels Build switches off, which is what makes
        // it the one showing when the menu opens.
        var home = UiKit.Element(b, canvas, "AnaMenuUI", UiPlace.Fill());
        menu.AnaMenuUI = home;

        var logo = UiKit.Panel(b, home, "LogoPanel", UiPlace.TopLeft(28, 22, 430, 112));
        UiKit.Icon(b, logo, "LogoIkon", UiIcon.Siren, UiPlace.At(0, 0.5f, 70, 70, 20, 0), UiPalette.Primary);
        UiKit.Label(b, logo, "OyunAdi", "AMBULANS", UiPlace.TopLeft(104, 14, 310, 56), 50, bold: true, align: TextAlign.Left);
        UiKit.Label(b, logo, "OyunAltBasligi", "Acil Durum Sürüş Oyunu", UiPlace.TopLeft(106, 68, 310, 30), 20, align: TextAlign.Left, color: UiPalette.TextWarm);

        var coins = UiKit.CoinBadge(b, home, "JetonRozeti", UiPlace.TopRight(28, 30, 240, 62));
        // The badge is tied to the profile key and not handed an amount. On a first launch the
        // 9000 starting coins are written in the first-launch step's Start, so a number read while
        // building would be too early.
        coins.Object.AddComponent(new UiProfileNumber { Target = coins, Key = ProfileKeys.DahiliPara });

        // The rows end above the advert banner along the bottom edge (50 px).
        const float x0 = 28, x1 = 247, w = 205, h = 138;
        // The tiles form a grid of two columns and three rows with 14 px between them: 28 + 205 +
        // 14 = 247 for the second column, and 150 + 138 + 14 = 302, then 454, for the lower rows.
        // Change the width or height and these positions have to be worked out again.
        UiKit.Tile(b, home, "GorevlerButon", "Görevler", "Acil çağrılara yetiş", UiIcon.Siren, UiPlace.TopLeft(x0, 150, w, h), UiButtonStyle.Primary, menu._Gorevler);
        UiKit.Tile(b, home, "MegaCity", "Serbest Sürüş", "Şehri özgürce gez", UiIcon.Map, UiPlace.TopLeft(x1, 150, w, h), UiButtonStyle.Secondary, menu.MegaCity);
        UiKit.Tile(b, home, "GarajButon", "Garaj", "Ambulans al ve seç", UiIcon.Garage, UiPlace.TopLeft(x0, 302, w, h), UiButtonStyle.Secondary, menu._Garaj);
        UiKit.Tile(b, home, "StuntButon", "Stunt", "Beş zorlu parkur", UiIcon.Flag, UiPlace.TopLeft(x1, 302, w, h), UiButtonStyle.Secondary, menu._Stunt);
        UiKit.Tile(b, home, "ParkModuButon", "Park Modu", "Hatasız park et", UiIcon.Car, UiPlace.TopLeft(x0, 454, w, h), UiButtonStyle.Secondary, menu._ParkModu);
        UiKit.Tile(b, home, "MagazaButon", "Mağaza", "Jeton ve teklifler", UiIcon.Cart, UiPlace.TopLeft(x1, 454, w, h), UiButtonStyle.Secondary, menu._Magaza);

        // The two bottom rows stand on one baseline, 58 px over the bottom edge, at any window shape.
        const float baseline = 58;
        // Three buttons of 140 px with 5 px gaps start at 28, 173 and 318 and end at 458, level
        // with the right edge of the logo panel (28 + 430).
        UiKit.Button(b, home, "AyarlarButon", "Ayarlar", UiPlace.BottomLeft(28, baseline, 140, 56), UiButtonStyle.Dark, UiIcon.Gear, menu._Ayarlar, 20);
        UiKit.Button(b, home, "HakkindaButon", "Hakkında", UiPlace.BottomLeft(173, baseline, 140, 56), UiButtonStyle.Dark, UiIcon.Info, menu.Hakkinda, 20);
        UiKit.Button(b, home, "CikisButon", "Çıkış", UiPlace.BottomLeft(318, baseline, 140, 56), UiButtonStyle.Dark, UiIcon.Quit, menu._Cik, 20);

        // The links row, from the right: the game's own terms and privacy pages, then the social pages
        // that have an address (an empty one hides its button).
        var legal = b.Scene.FindFirst<YasalMetinPaneli>();
        (string name, string text, UiIcon icon, Action handler, string link)[] links =
        {
            ("FacebookButon", "Facebook", UiIcon.Link, menu.OrvFace, GameLinks.Facebook),
            ("GooglePlayButon", "Google Play", UiIcon.Play, menu.OrvGooglePlay, GameLinks.GooglePlay),
            ("InstagramButon", "Instagram", UiIcon.Camera, menu.OrvInstagram, GameLinks.Instagram),
            ("YoutubeButon", "YouTube", UiIcon.Video, menu.OrvYoutube, GameLinks.Youtube),
            ("DiscordButon", "Discord", UiIcon.Link, menu.OrvDiscord, GameLinks.Discord),
            ("SartlarButon", "Şartlar", UiIcon.Info, () => { legal?.Ac(GameLinks.KullanimSartlari); menu.MenuButonClickSes(); }, GameLinks.KullanimSartlari),
            ("GizlilikButon", "Gizlilik", UiIcon.Lock, () => { legal?.Ac(GameLinks.GizlilikPolitikasi); menu.MenuButonClickSes(); }, GameLinks.GizlilikPolitikasi),
        };
        // Counts the places taken from the right edge, not the entries visited, so hidden buttons
        // leave no gap in the row.
        var slot = 0;
        // Runs backwards because place 0 is the rightmost, which keeps the visible row in array
        // order from left to right. Privacy lands 28 px from the right edge, terms at 28 + 150 =
        // 178 and the next visible link at 328.
        for (int i = links.Length - 1; i >= 0; i--)
        {
            var l = links[i];
            var button = UiKit.Button(b, home, l.name, l.text, UiPlace.BottomRight(28 + slot * 150, baseline, 142, 48), UiButtonStyle.Dark, l.icon, l.handler, 18);
            // A button without an address is still created, at the current place, but does not use
            // it up. If Discord had none, its hidden button and the visible YouTube button would
            // both stand at 328.
            if (string.IsNullOrEmpty(l.link)) button.Object.SetActive(false);
            else slot++;
        }
    }

    // ---------------------------------------------------------------- missions

    private static void BuildMissions(SceneBuilder b, SceneObject canvas, AnaMenu menu)
    {
        var panel = UiKit.Element(b, canvas, "GorevlerUI", UiPlace.Fill());
        menu.GorevlerUI = panel;
        UiKit.TitleBar(b, panel, "GorevlerBaslik", "Acil Durum Görevi", menu._GeriAnaMenu, UiIcon.Siren);

        var card = UiKit.Panel(b, panel, "GorevBilgisi", UiPlace.TopLeft(28, 104, 640, 556));
        // The records box is a sibling of the mission card, not part of it: it hangs from the
        // panel's right edge while the card hangs from the left, with both tops at 104.
        GorevRekorlari.Build(b, panel, UiPlace.TopRight(24, 104, 576, 176));
        var band = UiKit.Element(b, card, "AcilCagriBandi", UiPlace.TopBand(64, 18, 18, 18));
        band.AddComponent(new Image { Color = UiPalette.Primary, CornerRadius = 14f, RaycastTarget = false });
        UiKit.Icon(b, band, "Ikon", UiIcon.Siren, UiPlace.At(0, 0.5f, 44, 44, 14, 0));
        UiKit.Label(b, band, "Metin", "ACİL ÇAĞRI  •  112 MERKEZ", UiPlace.Fill(70, 0, 14, 0), 28, bold: true, align: TextAlign.Left);
        UiKit.Label(b, card, "GorevMetni",
            "Merkezden tüm ekiplere: Şehirde bir hasta acil yardım bekliyor! Hastanın yanına git, hasta ambulansa " +
            "alınırken bekle, sonra onu hastaneye ulaştır. Yolda dikkatli ol: denize düşersen görev başarısız olur.",
            UiPlace.TopBand(136, 96, 30, 30), 21, align: TextAlign.Left, wrap: true, valign: TextVAlign.Top, color: UiPalette.TextDim);

        (UiIcon icon, string text)[] steps =
        {
            (UiIcon.Map, "1.  Haritadaki işarete, hastanın yanına git"),
            (UiIcon.Hospital, "2.  Hasta ambulansa alınırken 3 saniye bekle"),
            (UiIcon.Flag, "3.  Hastayı hastaneye teslim et"),
        };
        // The card is stacked by hand: the text ends at 96 + 136 = 232, and the steps follow at
        // 232, 290 and 348. The last one ends at 398, just above the reward at 402. A fourth step
        // would start at 406 and cover the reward, so the reward would have to move down with it.
        for (int i = 0; i < steps.Length; i++)
        {
            var row = UiKit.Card(b, card, "GorevAdimi" + (i + 1), UiPlace.TopBand(50, 232 + i * 58, 30, 30));
            UiKit.Icon(b, row, "Ikon", steps[i].icon, UiPlace.At(0, 0.5f, 34, 34, 14, 0), UiPalette.TextWarm);
            UiKit.Label(b, row, "Metin", steps[i].text, UiPlace.Fill(62, 0, 12, 0), 21, align: TextAlign.Left);
        }
        var reward = UiKit.Element(b, card, "GorevOdulu", UiPlace.TopBand(44, 402, 30, 30));
        UiKit.Icon(b, reward, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 38, 38, 0, 0), UiPalette.Gold);
        // The amount is plain text, as are the 3 seconds in the second step. A change to the
        // mission's rules has to be repeated in these strings.
        UiKit.Label(b, reward, "Metin", "Ödül: 350 jeton", UiPlace.Fill(50, 0, 0, 0), 26, bold: true, align: TextAlign.Left, color: UiPalette.Gold);

        UiKit.Button(b, card, "GorevModuBaslat", "GÖREVE BAŞLA", UiPlace.At(0.5f, 1, 400, 70, 0, -22), UiButtonStyle.Primary, UiIcon.Play, menu._GorevModuBaslat, 30);
    }

    // ---------------------------------------------------------------- garage, stunt, store

    private static SceneObject ContentPanel(SceneBuilder b, SceneObject canvas, AnaMenu menu, string name, string title, UiIcon icon, out SceneObject content)
    {
        var panel = UiKit.Element(b, canvas, name, UiPlace.Fill());
        UiKit.TitleBar(b, panel, name + "Baslik", title, menu._GeriAnaMenu, icon);
        // The box's name comes from the panel's: "GarajUI" gives "GarajIcerik". A name without
        // "UI" would pass through unchanged and leave panel and box with the same name. The box
        // starts 96 px down, which keeps its content clear of the title bar.
        content = UiKit.Element(b, panel, name.Replace("UI", "Icerik", StringComparison.Ordinal), UiPlace.Fill(0, 96, 0, 0));
        return panel;
    }

    private static void ComingSoon(SceneBuilder b, SceneObject box, string what)
    {
        var card = UiKit.Panel(b, box, box.Name + "Yakinda", UiPlace.Center(620, 260, 0, -20));
        UiKit.Icon(b, card, "Ikon", UiIcon.Star, UiPlace.At(0.5f, 0, 64, 64, 0, 26), UiPalette.TextWarm);
        // The caller's text opens the sentence, so it must be a capitalised name that reads well
        // before "çok yakında".
        UiKit.Label(b, card, "Baslik", what + " çok yakında", UiPlace.TopBand(50, 100, 20, 20), 32, bold: true);
        UiKit.Label(b, card, "Metin", "Bu bölüm hazırlanıyor. Geri dönüp şehirde sürüşe devam edebilirsin.", UiPlace.TopBand(70, 156, 40, 40), 21, wrap: true, color: UiPalette.TextDim);
    }

    private static void BuildParking(SceneBuilder b, SceneObject canvas, AnaMenu menu)
    {
        var panel = UiKit.Element(b, canvas, "ParkModuUI", UiPlace.Fill());
        menu.ParkModuUI = panel;
        UiKit.TitleBar(b, panel, "ParkModuBaslik", "Park Modu", menu._GeriAnaMenu, UiIcon.Car);
        var card = UiKit.Panel(b, panel, "ParkModuKarti", UiPlace.Center(680, 380, 0, 30));
        UiKit.Icon(b, card, "Ikon", UiIcon.Car, UiPlace.At(0.5f, 0, 76, 76, 0, 24), UiPalette.TextWarm);
        UiKit.Label(b, card, "Baslik", "Park Ustası", UiPlace.TopBand(50, 110, 20, 20), 34, bold: true);
        UiKit.Label(b, card, "Metin", "Ambulansı dar park yerlerine çarpmadan yerleştir, süreye karşı yarış ve ustalığını göster.",
            UiPlace.TopBand(80, 166, 50, 50), 22, wrap: true, color: UiPalette.TextDim);
        // The start button opens the parking mode's scene (its level select).
        var start = UiKit.Button(b, card, "ParkModuBasla", "Başla", UiPlace.At(0.5f, 1, 300, 66, 0, -28), UiButtonStyle.Primary, UiIcon.Play);
        // The component sits on the button's own object, so it can be made only after the button.
        // That is why the button is created without a handler and gets its two listeners
        // afterwards: the click sound, then the scene's opening.
        var opener = start.Object.AddComponent(new ParkModuGirisi());
        start.OnClick.AddListener(menu.MenuButonClickSes);
        start.OnClick.AddListener(opener.Basla);
    }

    // ---------------------------------------------------------------- settings

    private static AyarSekmeleri BuildSettings(SceneBuilder b, SceneObject canvas, AnaMenu menu, MenuBackdropParts backdrop)
    {
        var panel = UiKit.Element(b, canvas, "AyarlarUI", UiPlace.Fill());
        menu.AyarlarUI = panel;
        UiKit.TitleBar(b, panel, "AyarlarBaslik", "Ayarlar", menu._GeriAnaMenu, UiIcon.Gear);

        var pages = UiKit.Panel(b, panel, "AyarSayfalari", UiPlace.TopLeft(306, 104, 946, 556));
        // The four page fields must be set before anything below runs: the tab strip receives
        // these objects, and the page builders take no page argument but read it back from the
        // menu.
        menu.GrafikUI = UiKit.Element(b, pages, "GrafikUI", UiPlace.Fill());
        menu.PerformansUI = UiKit.Element(b, pages, "PerformansUI", UiPlace.Fill());
        menu.DilLisanUI = UiKit.Element(b, pages, "DilLisanUI", UiPlace.Fill());
        menu.KontrolUI = UiKit.Element(b, pages, "KontrolUI", UiPlace.Fill());

        var tabs = UiKit.Panel(b, panel, "AyarSekmeleri", UiPlace.TopLeft(28, 104, 262, 330));
        var strip = tabs.AddComponent(new AyarSekmeleri { Menu = menu, Strip = tabs, Pages = pages });
        // Two kinds of page meet in this strip. The four menu tabs pair a page held by AnaMenu
        // with the menu's own handler, whereas the pages from AddPage and AddHiddenPage are
        // returned to this method and are not stored in the menu.
        strip.AddMenuTab(b, "SekmeGrafik", "Grafik", UiIcon.Star, menu._AGrafik, menu.GrafikUI);
        strip.AddMenuTab(b, "SekmePerformans", "Performans", UiIcon.Gas, menu._APerformans, menu.PerformansUI);
        strip.AddMenuTab(b, "SekmeDil", "Dil", UiIcon.Flag, menu._ADilLisan, menu.DilLisanUI);
        strip.AddMenuTab(b, "SekmeKontroller", "Kontroller", UiIcon.Steering, menu._AKontroller, menu.KontrolUI);
        var sound = strip.AddPage(b, "SesUI", "Ses", UiIcon.Speaker);
        var display = strip.AddPage(b, "EkranUI", "Ekran", UiIcon.Camera);
        // Reached from the controls page, not from a tab of its own.
        var binding = strip.AddHiddenPage(b, "TusAtamaUI");

        BuildGraphicsPage(b, menu);
        BuildPerformancePage(b, menu, backdrop);
        BuildLanguagePage(b, menu);
        BuildControlsPage(b, menu);
        PageHeader(b, display, "Ekran", "Pencere, kare hızı ve görüntü ayarları; hemen uygulanır ve saklanır.");
        EkranAyarlari.Build(b, display);
        // The controls page opens the page where the keys are bound.
        UiKit.Button(b, menu.KontrolUI, "TuslariDegistir", "Tuşları değiştir", UiPlace.TopRight(30, 22, 250, 52), UiButtonStyle.Confirm, UiIcon.Steering, () => strip.Open(binding), 20);
        PageHeader(b, binding, "Tuş Atamaları", "Bir hücreye tıkla, sonra yeni tuşa bas.");
        // The way back takes two steps because the binding page is not one of the menu's four
        // pages. The strip first hides its extra pages, then the menu's handler brings up the
        // controls page. Without the first step the binding page would have nothing here to close
        // it.
        TusAtamaSayfasi.Build(b, binding, () => { strip.HideExtraPages(); menu._AKontroller(); });
        PageHeader(b, sound, "Ses", "Her ses grubunun düzeyi; değiştirince o gruptan kısa bir ses çalar.");
        SesAyarlari.Build(b, sound, 116, 62, 946);
        // Placed at 116 + 6 × 62 + 6 = 494, that is, below six rows of the start and row height
        // passed to SesAyarlari one line up. If the number of sound rows or either of those values
        // changes, this sum must change too.
        KapatmaAyari.Build(b, sound, "AltyaziButon", "Telsiz ve konuşma altyazıları", ProfileKeys.AltyaziKapali, UiPlace.TopBand(60, 116 + 6 * 62 + 6, 30, 30));
        // The graphics page is left on, so it is the one seen when the settings are first opened.
        // The other three are switched off only after their content has been built.
        menu.PerformansUI.SetActive(false);
        menu.DilLisanUI.SetActive(false);
        menu.KontrolUI.SetActive(false);
        return strip;
    }

    private static void PageHeader(SceneBuilder b, SceneObject page, string title, string hint)
    {
        // The title takes 18 to 68 and the hint 66 to 96, measured from the page's top. Page
        // content therefore has to start below 96; the pages here begin at 104 or 116.
        UiKit.Label(b, page, "SayfaBasligi", title, UiPlace.TopBand(50, 18, 30, 30), 32, bold: true, align: TextAlign.Left);
        UiKit.Label(b, page, "SayfaAciklamasi", hint, UiPlace.TopBand(30, 66, 30, 30), 19, align: TextAlign.Left, color: UiPalette.TextDim);
    }

    private static void BuildGraphicsPage(SceneBuilder b, AnaMenu menu)
    {
        var page = menu.GrafikUI;
        PageHeader(b, page, "Grafik Kalitesi", "Düşük kalite zayıf cihazlarda oyunu akıcı tutar; yüksek kalite gölgeleri açar.");
        (string name, string title, string sub, Action handler, string mark, UiIcon icon)[] options =
        {
            ("GrafikDusuk", "Düşük", "Akıcı oyun, sade görüntü", menu.GrafikDusuk, "GrafikLowOnay", UiIcon.QualityLow),
            ("GrafikOrta", "Orta", "Dengeli görüntü", menu.GrafikOrta, "GrafikMediumOnay", UiIcon.QualityMedium),
            ("GrafikYuksek", "Yüksek", "En iyi görüntü", menu.GrafikYuksek, "GrafikHighOnay", UiIcon.QualityHigh),
        };
        // Filled by position: the order of the options array decides which tick becomes low,
        // medium or high below. Reordering the options without the three assignments would tick
        // the wrong tile.
        var marks = new SceneObject[3];
        for (int i = 0; i < options.Length; i++)
        {
            var o = options[i];
            var tile = UiKit.Tile(b, page, o.name, o.title, o.sub, o.icon, UiPlace.TopLeft(30 + i * 300, 116, 282, 190), UiButtonStyle.Dark, o.handler);
            marks[i] = UiKit.CheckMark(b, tile.Object, o.mark, UiPlace.TopRight(10, 10, 44, 44));
            // Every tick starts off, because the chosen quality lives in the profile and is read
            // in the menu's start, not while building.
            marks[i].SetActive(false);
        }
        menu.GrafikLowOnay = marks[0];
        menu.GrafikMediumOnay = marks[1];
        menu.GrafikHighOnay = marks[2];

        UiKit.Label(b, page, "FpsBasligi", "Ekran", UiPlace.TopBand(40, 336, 30, 30), 26, bold: true, align: TextAlign.Left);
        var fps = UiKit.Switch(b, page, "FPSsayaciButon", "FPS sayacını göster", UiPlace.TopBand(66, 384, 30, 30), menu._GFPSsayaci, onLookName: "FPSbuton");
        // Unlike the scenery switches, this one follows no scene object. Its "on" look is handed
        // to the menu, which has to switch it along with the counter; both start hidden.
        menu.FPSbuton = fps.OnLook;
        menu.FPSbuton.SetActive(false);
        UiKit.Label(b, page, "FpsAciklamasi", "Saniyedeki kare sayısı ekranın üst kısmında görünür.", UiPlace.TopBand(30, 458, 30, 30), 18, align: TextAlign.Left, color: UiPalette.TextDim);
        OtomatikKaliteButonu.Build(b, page, 30, 494);
    }

    private static void BuildPerformancePage(SceneBuilder b, AnaMenu menu, MenuBackdropParts backdrop)
    {
        var page = menu.PerformansUI;
        PageHeader(b, page, "Performans", "Kapattığın manzara grupları sahneden kalkar; oyun zayıf cihazlarda hızlanır.");
        (string name, string text, Action handler, SceneObject group)[] switches =
        {
            ("P_Agaclar", "Ağaçlar", menu._P_Agaclar, backdrop.Agaclar),
            ("P_BoxAgaclar", "Kutu ağaçlar", menu._P_BoxAgaclar, backdrop.BoxAgaclar),
            ("P_SokakIsiklari", "Sokak lambaları", menu._P_SokakIsiklari, backdrop.SokakIsiklari),
            ("P_TrafikIsiklari", "Trafik ışıkları", menu._P_TrafikIsiklari, backdrop.TrafikIsiklari),
            ("P_Parketmisarabalar", "Park etmiş arabalar", menu._P_Parketmisarabalar, backdrop.Parketmisarabalar),
            ("P_Sandalyeler", "Banklar ve sandalyeler", menu._P_Sandalyeler, backdrop.Sandalyeler),
            ("P_CimDuvarlar", "Çim duvarlar", menu._P_CimDuvarlar, backdrop.CimDuvarlar),
            ("P_TrafikSistemi", "Trafik sistemi", menu._P_TrafikSistemi, backdrop.TrafikSistemi),
        };
        for (int i = 0; i < switches.Length; i++)
        {
            var s = switches[i];
            // The remainder picks the column and the whole-number quotient the row: entry 5 gets
            // 30 + 450 = 480 across and 116 + 2 × 84 = 284 down. Eight entries fill four rows, and
            // the route switch below takes the fifth at 452. A ninth entry would land exactly on
            // it, so that switch would have to move.
            UiKit.Switch(b, page, s.name, s.text, UiPlace.TopLeft(30 + (i % 2) * 450, 116 + (i / 2) * 84, 436, 68), s.handler, showsActiveOf: s.group);
        }
        // Not scenery, but shown on the road the same way: the route's chevrons.
        KapatmaAyari.Build(b, page, "RotaOklariButon", "Yolda rota okları", ProfileKeys.YolOklariKapali, UiPlace.TopLeft(30, 116 + 4 * 84, 436, 68));
    }

    private static void BuildLanguagePage(SceneBuilder b, AnaMenu menu)
    {
        var page = menu.DilLisanUI;
        PageHeader(b, page, "Dil", "Oyunun arayüz dili.");
        var row = UiKit.Button(b, page, "DilTurkce", "Türkçe", UiPlace.TopLeft(30, 116, 436, 76), UiButtonStyle.Dark, UiIcon.Flag, menu.MenuButonClickSes, 26);
        // The tick is not stored in the menu and stays on: with a single language there is nothing
        // to choose, and the button's handler only plays the click.
        UiKit.CheckMark(b, row.Object, "DilTurkceOnay", UiPlace.At(1, 0.5f, 44, 44, -16, 0));
        UiKit.Label(b, page, "DilNotu", "Oyun şimdilik yalnızca Türkçe oynanabilir. Yeni diller ileride eklenecek.",
            UiPlace.TopBand(60, 212, 30, 30), 20, align: TextAlign.Left, wrap: true, color: UiPalette.TextDim);
    }

    private static void BuildControlsPage(SceneBuilder b, AnaMenu menu)
    {
        var page = menu.KontrolUI;
        PageHeader(b, page, "Kontroller", "Klavye ve oyun kumandası tuşları.");
        // Driving and the vehicle's equipment, with the pad beside the keyboard.
        (string action, string keys, string pad)[] rows =
        {
            ("Eylem", "Klavye", "Kumanda"),
            ("Hızlan", "W ya da Yukarı ok", "RT ya da A"),
            ("Fren, durunca geri", "S ya da Aşağı ok", "LT ya da X"),
            ("El freni", "Boşluk", "B"),
            ("Direksiyon", "A / D ya da Sol / Sağ ok", "Sol çubuk"),
            ("Farlar", "L", "Yön sol"),
            ("Siren ışıkları", "K", "Yön yukarı"),
            ("Siren sesi", "J", "Yön aşağı"),
            ("Korna", "H", "LB"),
            ("Telsiz", "T", "Yön sağ"),
            ("Motoru aç / kapat", "E", "-"),
            ("Aracı düzelt", "R", "Y"),
            ("Kamera", "C", "RB"),
            ("Duraklat", "Esc", "Start"),
        };
        // Fourteen rows of 30 px from 104 put the last one at 494 to 522. The page area is 556
        // high, so one more row fits (524 to 552) and a second would run past the edge.
        const float rowStep = 30f, top = 104f;
        for (int i = 0; i < rows.Length; i++)
        {
            var header = i == 0;
            var row = UiKit.Element(b, page, "KontrolSatiri" + i, UiPlace.TopLeft(30, top + i * rowStep, 590, rowStep - 2));
            // Shading falls on odd rows, which leaves the header (row 0) plain and starts with the
            // first action. The image ignores the pointer, as it is decoration only.
            if (i % 2 == 1) row.AddComponent(new Image { Color = UiPalette.Card, CornerRadius = 8f, RaycastTarget = false });
            var color = header ? UiPalette.TextWarm : UiPalette.Text;
            // The three labels overlay one row of 590 px, and their side margins cut it into
            // columns: 12 to 190, 196 to 430 and 440 to 584. Widening one means changing the
            // margin of its neighbour as well.
            UiKit.Label(b, row, "Eylem", rows[i].action, UiPlace.Fill(12, 0, 400, 0), 17, bold: true, align: TextAlign.Left, color: color);
            UiKit.Label(b, row, "Klavye", rows[i].keys, UiPlace.Fill(196, 0, 160, 0), 17, bold: header, align: TextAlign.Left, color: color);
            UiKit.Label(b, row, "Kumanda", rows[i].pad, UiPlace.Fill(440, 0, 6, 0), 17, bold: header, align: TextAlign.Left, color: color);
        }

        // The keyboard-only keys: helpers and the window.
        (string key, string action)[] others =
        {
            ("F3", "Geliştirici görünümü"),
            ("F8", "Stunt parkurunu kendisi sürer"),
            ("F9", "Şehirde hedefe kendisi sürer"),
            ("F10", "Şehirde denize sürer"),
            ("F11", "Tam ekran"),
            ("F12", "Ekran görüntüsü (Resimler)"),
        };
        // The height grows with the list: 28 for the heading, 30 per key and 12 below, 220 px for
        // six keys. It starts at 636 because the table on its left ends at 30 + 590 = 620.
        var box = UiKit.Card(b, page, "DigerTuslar", UiPlace.TopLeft(636, top, 290, 28 + others.Length * rowStep + 12));
        UiKit.Label(b, box, "Baslik", "Diğer tuşlar", UiPlace.TopBand(26, 4, 12, 12), 17, bold: true, align: TextAlign.Left, color: UiPalette.TextWarm);
        for (int i = 0; i < others.Length; i++)
        {
            var row = UiKit.Element(b, box, "DigerTus" + i, UiPlace.TopBand(rowStep - 2, 32 + i * rowStep, 8, 8));
            UiKit.Label(b, row, "Tus", others[i].key, UiPlace.Fill(4, 0, 230, 0), 17, bold: true, align: TextAlign.Left);
            UiKit.Label(b, row, "Eylem", others[i].action, UiPlace.Fill(52, 0, 2, 0), 16, align: TextAlign.Left, color: UiPalette.TextDim);
        }
    }

    // ---------------------------------------------------------------- about and warnings

    private static void BuildAbout(SceneBuilder b, SceneObject canvas, AnaMenu menu)
    {
        var d = UiKit.Dialog(b, canvas, "HakkindaUI", "Hakkında", 780, 500, UiIcon.Info);
        // The menu gets the dialog's root, the object that is shown and hidden, while text and
        // buttons go into its inner panel. Build's closing loop switches this root off along with
        // the other panels.
        menu.HakkindaUI = d.Root;
        UiKit.Label(b, d.Panel, "HakkindaMetni",
            "Ambulans — Acil Durum Sürüş Oyunu\nSürüm " + b.Engine.App.Version + "\n\n" +
            "Şehirde acil çağrılara yetiş, hastaları zamanında hastaneye ulaştır ve jeton kazan. " +
            "Garajını yeni ambulanslarla doldur, aracını dilediğin renge boya ve beş stunt parkurunda ustalığını göster.\n\n" +
            "İyi sürüşler, sağlıklı günler!",
            UiPlace.Fill(50, 160, 50, 110), 21, wrap: true, valign: TextVAlign.Top, color: UiPalette.TextDim);
        UiKit.Button(b, d.Panel, "HakkindaKapat", "Kapat", UiPlace.At(0.5f, 1, 260, 62, 0, -26), UiButtonStyle.Secondary, UiIcon.Cross, menu.HakkindaKapat, 24);
    }

    private static void BuildWarnings(SceneBuilder b, SceneObject canvas, AnaMenu menu)
    {
        var car = UiKit.Dialog(b, canvas, "HenuzArabaAlmadnUI", "Henüz Araç Seçmedin", 720, 400, UiIcon.Car, UiPalette.TextWarm);
        menu.HenuzArabaAlmadnUI = car.Root;
        UiKit.Label(b, car.Panel, "UyariMetni", "Şehre çıkmak için önce garajdan bir ambulans satın alıp seçmelisin.",
            UiPlace.Fill(50, 160, 50, 120), 23, wrap: true, color: UiPalette.TextDim);
        var toGarage = UiKit.Button(b, car.Panel, "UyariGarajaGit", "Garaja Git", UiPlace.At(0.5f, 1, 270, 64, -150, -28), UiButtonStyle.Confirm, UiIcon.Garage, menu._ArabaAlmadinUyariPaneliKapat, 24);
        // A second listener on the same button: the handler given at creation closes the warning,
        // and this one opens the garage. The button beside it has just the first, so it returns
        // the player to where they were.
        toGarage.OnClick.AddListener(menu._Garaj);
        UiKit.Button(b, car.Panel, "UyariTamam", "Tamam", UiPlace.At(0.5f, 1, 270, 64, 150, -28), UiButtonStyle.Secondary, UiIcon.Check, menu._ArabaAlmadinUyariPaneliKapat, 24);
        // Both warnings are switched off here because Build's closing loop does not list them.
        // Left on, they would be showing as soon as the menu opens.
        car.Root.SetActive(false);

        var wip = UiKit.Dialog(b, canvas, "YapimAsamasindaUI", "Yapım Aşamasında", 660, 360, UiIcon.Gear, UiPalette.TextWarm);
        menu.YapimAsamasindaUI = wip.Root;
        UiKit.Label(b, wip.Panel, "UyariMetni", "Bu bölüm henüz hazırlanıyor. Çok yakında burada!",
            UiPlace.Fill(50, 160, 50, 110), 23, wrap: true, color: UiPalette.TextDim);
        UiKit.Button(b, wip.Panel, "YapimTamam", "Tamam", UiPlace.At(0.5f, 1, 270, 64, 0, -26), UiButtonStyle.Secondary, UiIcon.Check, menu._YapimAsamasiUyariPaneliKapat, 24);
        wip.Root.SetActive(false);
    }
}
