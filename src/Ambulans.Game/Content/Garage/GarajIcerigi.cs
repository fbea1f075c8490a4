/*
 * Builds the garage panel in one pass: camera and floor around the turntable, two tabbed pages,
 * shop, vehicle information, paint swatches and finally the gallery. ShopManager and
 * Tmx_CarSelectionExample are created early so that buttons can refer to them, but are attached to
 * scene objects near the end, once their numbered fields are set. GarajVitrinBaglantisi receives
 * the labels, bars, buttons and cameras that show the current vehicle. Showroom and gallery share
 * one VehicleManager and one ShopManager, and UrunKodu gives both the same item codes.
 */
using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Garage;

/// <summary>
/// The garage panel of the main menu: the turntable showroom with the nine ambulances, their names,
/// handling bars, prices, buy and select buttons, the coin balance, the insufficient-funds panel, the
/// fourteen paint swatches and the gallery of eight vehicles with their own camera views.
/// </summary>
public sealed class GarajIcerigi : IAnaMenuContent
{
    /// <summary>Prices in coins, in showroom order: the first is affordable from the 9000 starting coins.</summary>
    public static readonly int[] Fiyatlar = { 6000, 11000, 16000, 22000, 29000, 37000, 46000, 58000, 75000 };

    /// <summary>The shop's item code of showroom vehicle <paramref name="n"/> (1..9); it also names a stored flag.</summary>
    public static string UrunKodu(int n) => "AmbulansUrun" + n.ToString(CultureInfo.InvariantCulture);

    public void Build(SceneBuilder b, AnaMenuParts menu)
    {
        var engine = b.Engine;
        var sounds = new SoundBank(engine);
        var chime = sounds.Get("SatinAlmaSesi");
        // Reuses a VehicleManager already in the scene, so a second showroom is built just when
        // none is found.
        var manager = b.Scene.FindFirst<VehicleManager>() ?? AmbulanceModels.BuildShowroom(b, sounds.Get("Motor"));

        // While the garage is open its showroom vehicle takes the turntable from the menu's parked one.
        var spot = menu.Backdrop.VehicleSpot;
        // The box is 0.5 high and its centre lies 0.25 below the vehicle spot, so its top is level
        // with the spot. A world position is assigned as a local one, which holds as long as the
        // backdrop's root stays unmoved and unrotated; the same goes for the camera below.
        var floor = b.Object("GarajZemini", menu.Backdrop.Root);
        floor.Transform.LocalPosition = spot.Transform.Position - new Vector3(0, 0.25f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(24f, 0.5f, 24f) });

        // The garage's own camera orbits the displayed vehicle while the showroom page is open.
        var camObj = b.Object("GarajKamerasi", menu.Backdrop.Root);
        // Shares the MainCamera tag with the menu's own camera, so this object starts inactive,
        // and its reference goes to GarajVitrinBaglantisi below.
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.LocalPosition = spot.Transform.Position + new Vector3(-6f, 2.5f, -6f);
        camObj.Transform.LookAt(spot.Transform.Position + Vector3.UnitY);
        camObj.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.2f, FarClip = 220f, Depth = 5f });
        var tmxCamera = camObj.AddComponent(new PlayerCamera { Manager = manager });
        camObj.AddComponent(new CarSelectionCamera { Manager = manager, Distance = 8.5f });
        camObj.SetActive(false);

        var root = menu.GarajIcerik;
        var vitrin = UiKit.Element(b, root, "VitrinSayfasi", UiPlace.Fill());
        var galeri = UiKit.Element(b, root, "GaleriSayfasi", UiPlace.Fill());
        galeri.SetActive(false);

        // Page tabs.
        var tabs = UiKit.Element(b, root, "GarajSekmeleri", UiPlace.TopLeft(28, 8, 330, 52));
        // Each tab sets both pages, one on and the other off, so the two never show together
        // whichever was open before.
        UiKit.Button(b, tabs, "VitrinSekmesi", "Vitrin", UiPlace.TopLeft(0, 0, 160, 52), UiButtonStyle.Secondary, UiIcon.Car, () => { vitrin.SetActive(true); galeri.SetActive(false); menu.Menu.MenuButonClickSes(); }, 22);
        UiKit.Button(b, tabs, "GaleriSekmesi", "Galeri", UiPlace.TopLeft(170, 0, 160, 52), UiButtonStyle.Secondary, UiIcon.Camera, () => { vitrin.SetActive(false); galeri.SetActive(true); menu.Menu.MenuButonClickSes(); }, 22);

        // The shop: balance, insufficient-funds panel, the nine buy buttons (one shown at a time).
        var shopObj = b.Object("ShopManager");
        shopObj.AddComponent(new AudioSource());
        var balance = UiKit.CoinBadge(b, root, "DahiliParaText", UiPlace.TopRight(28, 8, 230, 56));
        // Created here so that the button lambdas can capture it; it joins the scene further down,
        // after its prices, buttons and panel are set.
        var shop = new ShopManager { SatinAlmaSesi = chime, DahiliParaText = balance };

        var showroom = new Tmx_CarSelectionExample
        {
            spawnPosition = spot.Transform,
            TmxCamera = tmxCamera,
            // The garage opens on the vehicle the player drives.
            selectedIndex = SelectedVehicle.Read(engine.Prefs, AmbulanceModels.Designs.Count),
        };

        var info = UiKit.Panel(b, vitrin, "AracBilgisi", UiPlace.TopLeft(28, 72, 380, 400));
        // The labels start empty because their text depends on the displayed vehicle; they are
        // handed to GarajVitrinBaglantisi at the end.
        var nameLabel = UiKit.Label(b, info, "AracAdi", "", UiPlace.TopBand(48, 18, 20, 20), 30, bold: true, align: TextAlign.Left);
        var indexLabel = UiKit.Label(b, info, "AracSirasi", "", UiPlace.TopBand(26, 66, 20, 20), 18, align: TextAlign.Left, color: UiPalette.TextDim);
        var bars = new Image[3];
        string[] barNames = { "Hız", "Hızlanma", "Yol tutuş" };
        // Rows are 46 apart, each with its label 26 above its bar. The last bar ends at 126 + 92 +
        // 14 = 232, just above the price row at 238, so a fourth row would need the rows below
        // moved.
        for (int i = 0; i < 3; i++)
        {
            UiKit.Label(b, info, "OzellikAdi" + i, barNames[i], UiPlace.TopLeft(20, 100 + i * 46, 150, 24), 19, align: TextAlign.Left, color: UiPalette.TextWarm);
            var track = UiKit.Element(b, info, "OzellikCubugu" + i, UiPlace.TopLeft(20, 126 + i * 46, 340, 14));
            track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 7f, RaycastTarget = false });
            var fill = UiKit.Element(b, track, "Dolu", UiPlace.Fill());
            bars[i] = fill.AddComponent(new Image { Color = i == 0 ? UiPalette.Primary : i == 1 ? UiPalette.Gold : UiPalette.Check, CornerRadius = 7f, RaycastTarget = false });
        }
        var priceRow = UiKit.Element(b, info, "Fiyat", UiPlace.TopBand(40, 238, 20, 20));
        UiKit.Icon(b, priceRow, "Ikon", UiIcon.Coin, UiPlace.At(0, 0.5f, 34, 34, 0, 0), UiPalette.Gold);
        var priceLabel = UiKit.Label(b, priceRow, "Tutar", "", UiPlace.Fill(44, 0, 0, 0), 28, bold: true, align: TextAlign.Left, color: UiPalette.Gold);
        var ownedLabel = UiKit.Label(b, info, "Durum", "", UiPlace.TopBand(28, 280, 20, 20), 19, align: TextAlign.Left, color: UiPalette.TextDim);

        // The nine buy buttons, the select button and the selected badge occupy the same place on
        // the panel. The buy buttons start hidden, and no more than one of these should be visible
        // at a time.
        var buyButtons = new SceneObject[9];
        for (int n = 1; n <= 9; n++)
        {
            // Declared inside the loop so that each button's lambda keeps its own code; capturing
            // n would leave all nine with the value 10.
            var code = UrunKodu(n);
            var btn = UiKit.Button(b, info, "SatinAlButon" + n, "SATIN AL", UiPlace.At(0.5f, 1, 340, 58, 0, -14), UiButtonStyle.Confirm, UiIcon.Cart, () => shop.BuyItem(code), 26);
            buyButtons[n - 1] = btn.Object;
            btn.Object.SetActive(false);
        }
        var select = UiKit.Button(b, info, "SelectVehicle", "SEÇ VE SÜR", UiPlace.At(0.5f, 1, 340, 58, 0, -14), UiButtonStyle.Primary, UiIcon.Steering, showroom.SelectVehicle, 26);
        // As it says: chosen, then off to the city in free roam.
        select.OnClick.AddListener(menu.Menu.MegaCity);
        var selectedBadge = UiKit.Element(b, info, "SeciliArac", UiPlace.At(0.5f, 1, 340, 58, 0, -14));
        selectedBadge.AddComponent(new Image { Color = Color.Hex("#23A55A55"), CornerRadius = 16f, BorderColor = UiPalette.Check, BorderWidth = 2f, RaycastTarget = false });
        UiKit.Label(b, selectedBadge, "Metin", "✓ Sürdüğün ambulans", UiPlace.Fill(), 22, bold: true);
        selectedBadge.SetActive(false);

        // The numbered fields count from 1 and the arrays from 0, so code n goes with price and
        // button n - 1. For vehicle 4 that is "AmbulansUrun4", 22000 and buyButtons[3]. A slip in
        // one row would sell a vehicle at another's price.
        shop.Arac1Adi = UrunKodu(1); shop.Arac1Fiyati = Fiyatlar[0]; shop.SatinAlButonu1 = buyButtons[0];
        shop.Arac2Adi = UrunKodu(2); shop.Arac2Fiyati = Fiyatlar[1]; shop.SatinAlButonu2 = buyButtons[1];
        shop.Arac3Adi = UrunKodu(3); shop.Arac3Fiyati = Fiyatlar[2]; shop.SatinAlButonu3 = buyButtons[2];
        shop.Arac4Adi = UrunKodu(4); shop.Arac4Fiyati = Fiyatlar[3]; shop.SatinAlButonu4 = buyButtons[3];
        shop.Arac5Adi = UrunKodu(5); shop.Arac5Fiyati = Fiyatlar[4]; shop.SatinAlButonu5 = buyButtons[4];
        shop.Arac6Adi = UrunKodu(6); shop.Arac6Fiyati = Fiyatlar[5]; shop.SatinAlButonu6 = buyButtons[5];
        shop.Arac7Adi = UrunKodu(7); shop.Arac7Fiyati = Fiyatlar[6]; shop.SatinAlButonu7 = buyButtons[6];
        shop.Arac8Adi = UrunKodu(8); shop.Arac8Fiyati = Fiyatlar[7]; shop.SatinAlButonu8 = buyButtons[7];
        shop.Arac9Adi = UrunKodu(9); shop.Arac9Fiyati = Fiyatlar[8]; shop.SatinAlButonu9 = buyButtons[8];
        // The showroom gets the very same button objects as the shop, in the same order, so a
        // change of visibility by either one is seen by both.
        showroom.SatinAlButon1 = buyButtons[0]; showroom.SatinAlButon2 = buyButtons[1]; showroom.SatinAlButon3 = buyButtons[2];
        showroom.SatinAlButon4 = buyButtons[3]; showroom.SatinAlButon5 = buyButtons[4]; showroom.SatinAlButon6 = buyButtons[5];
        showroom.SatinAlButon7 = buyButtons[6]; showroom.SatinAlButon8 = buyButtons[7]; showroom.SatinAlButon9 = buyButtons[8];

        // Step arrows in the lower corners of the turntable view, beside the turntable rather than over the
        // vehicle on it (the left one, level with the vehicle, covered its nose).
        UiKit.IconButton(b, vitrin, "PreviousVehicle", UiIcon.ArrowLeft, UiPlace.At(0, 0.5f, 76, 76, 426, 118), UiButtonStyle.Dark, showroom.PreviousVehicle);
        UiKit.IconButton(b, vitrin, "NextVehicle", UiIcon.ArrowRight, UiPlace.At(1, 0.5f, 76, 76, -40, 118), UiButtonStyle.Dark, showroom.NextVehicle);

        // Fourteen paint swatches along the bottom.
        var paint = new RenkAnaMenu();
        paint.SetMaterials(RenkTablosu.CreateMaterials());
        var swatches = UiKit.Panel(b, vitrin, "RenkPaleti", UiPlace.BottomLeft(28, 62, 1224, 80));
        UiKit.Label(b, swatches, "Baslik", "Boya", UiPlace.At(0, 0.5f, 90, 40, 18, 0), 24, bold: true, align: TextAlign.Left, color: UiPalette.TextWarm);
        // The size must cover the fourteen colours taken from RenkTablosu.Palette, which needs at
        // least that many entries.
        var chosenMarks = new SceneObject[14];
        // v counts from 1 because it is also the number passed to paint.Handler; palette and marks
        // use v - 1. Swatches are 78 apart from x = 108, so the last ends at 108 + 13 * 78 + 62 =
        // 1184, inside the 1224 wide panel.
        for (int v = 1; v <= 14; v++)
        {
            var (colourName, colour) = RenkTablosu.Palette[v - 1];
            var sw = UiKit.Element(b, swatches, "Renk_" + colourName, UiPlace.At(0, 0.5f, 62, 56, 108 + (v - 1) * 78, 0));
            sw.AddComponent(new Image { Color = colour, CornerRadius = 14f, BorderColor = Color.Hex("#FFFFFF80"), BorderWidth = 2f, Shadow = true });
            // The normal colour repeats the swatch's own, while hovering blends it a quarter
            // towards white and pressing 30 percent towards black, so the swatch stays
            // recognisable.
            var button = sw.AddComponent(new Button { NormalColor = colour, HoverColor = Color.Lerp(colour, Color.White, 0.25f), PressedColor = Color.Lerp(colour, Color.Black, 0.3f) });
            button.OnClick.AddListener(paint.Handler(v));
            chosenMarks[v - 1] = UiKit.CheckMark(b, sw, "Secili", UiPlace.TopRight(-8, -8, 28, 28));
            chosenMarks[v - 1].SetActive(false);
        }
        swatches.AddComponent(new SeciliRenkIsareti { Isaretler = chosenMarks });

        // The dialog is a child of the canvas rather than of a garage page, so switching between
        // showroom and gallery doesn't hide it, and purchases from both pages can use it.
        var yetersiz = UiKit.Dialog(b, menu.Canvas, "YetersizParaPaneli", "Yetersiz Para", 560, 300, UiIcon.Coin, UiPalette.Warning);
        UiKit.Label(b, yetersiz.Panel, "Metin", "Bu ambulans için jetonun yetmiyor. Görevleri tamamla, jeton topla ya da mağazadan jeton kazan.",
            UiPlace.TopBand(76, 150, 36, 36), 21, wrap: true, color: UiPalette.TextDim);
        UiKit.Button(b, yetersiz.Panel, "YetersizParaKapat", "Tamam", UiPlace.At(0.5f, 1, 220, 58, 0, -22), UiButtonStyle.Secondary, UiIcon.Check, shop.YetersizParaKapat, 24);
        yetersiz.Root.SetActive(false);
        shop.YetersizParaPaneli = yetersiz.Root;

        // The shop is attached now that its nine items, balance label and warning panel are in
        // place. Add new shop fields above this line.
        shopObj.AddComponent(shop);
        var showroomObj = b.Object("Tmx_CarSelection");
        showroomObj.AddComponent(showroom);
        var paintObj = b.Object("RenkAnaMenu");
        // Gets references to both the garage camera and the menu's parked vehicle, since the two
        // vehicles share the turntable. It is added before the paint component, the same order as
        // in AracBoyasi.Build.
        paintObj.AddComponent(new GarajVitrinBaglantisi
        {
            Showroom = showroom,
            Paint = paint,
            GarajUI = menu.Menu.GarajUI,
            Vitrin = vitrin,
            Camera = camObj,
            MenuVehicle = menu.Vehicle,
            NameLabel = nameLabel,
            IndexLabel = indexLabel,
            PriceLabel = priceLabel,
            OwnedLabel = ownedLabel,
            Bars = bars,
            SelectButton = select.Object,
            SelectedBadge = selectedBadge,
        });
        paintObj.AddComponent(paint);

        // The gallery comes last because it needs the manager's showroom vehicles and the shop. It
        // covers eight vehicles, so the ninth can be bought in the showroom alone.
        GarajGalerisi.Build(b, galeri, manager, chime, shop);
    }
}
