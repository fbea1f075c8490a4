/*
 * Builds a studio booth and a UI page for each of eight vehicles: a copy of a showroom vehicle
 * stands in the booth, a camera films it into a render texture, and the page shows that texture
 * above its buy and select buttons. The index g ties Groups, VehicleNames, GarajIcerigi.Fiyatlar
 * and the lists in GaleriGorunumu together, so they must keep one order. Purchases go through the
 * caller's ShopManager. Handler and Link connect each page to the numbered methods and fields of
 * ArabaSecimi.
 */
using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Garage;

/// <summary>
/// The garage's gallery: eight pages, one per vehicle, each with the vehicle's own camera view, its buy
/// and select buttons and its selected marker, paged with the gallery pager.
/// </summary>
public static class GarajGalerisi
{
    /// <summary>
    /// Suffixes for object names and for the fields of ArabaSecimi, by page index. They are not
    /// vehicle numbers: the third page uses "22" here but item code 3.
    /// </summary>
    private static readonly string[] Groups = { "1", "2", "22", "3", "4", "5", "6", "7" };
    /// <summary>What an owned vehicle's greyed buy button reads.</summary>
    public const string SahipMetni = "Satın alındı";

    /// <summary>
    /// These must match field names of ArabaSecimi letter for letter, because Link looks them up by
    /// reflection.
    /// </summary>
    private static readonly string[] VehicleNames = { "ArabaGolf1", "ArabaGolf2", "ArabaGolf2offroad", "ArabaGolf3", "ArabaGolf4", "ArabaGolf5", "ArabaGolf6", "ArabaGolf7" };

    public static void Build(SceneBuilder b, SceneObject page, VehicleManager manager, AudioClip chime, ShopManager shop)
    {
        var secimObj = b.Object("ArabaSecimi");
        secimObj.AddComponent(new AudioSource());
        var secim = new ArabaSecimi { SatinAlmaSesi = chime };
        var bridge = new GaleriSecimKoprusu();
        var pager = new ArabaGaleriSecimi();
        var view = new GaleriGorunumu { Galeri = page, Pager = pager };
        var booths = b.Object("GaleriStudyosu");
        var boothMat = new Material("StudyoZemin", Color.Hex("#3B4250")) { Gloss = 0.3f };
        var wallMat = new Material("StudyoDuvar", Color.Hex("#D8DEE8")) { Gloss = 0.1f };
        var boothMesh = new MeshBuilder()
            .Cylinder(new Vector3(0, -0.1f, 0), 5f, 0.1f, 40, Color32.White)
            .Build("StudyoPlatformu");
        var wallMesh = new MeshBuilder().Box(new Vector3(0, 4f, 8f), new Vector3(24f, 8f, 0.4f), Color32.White).Build("StudyoDuvari");
        // One sun for the booths' corner of the world is the scene's own; booths stand far from the menu street.
        for (int g = 0; g < 8; g++)
        {
            // Booths are 60 apart and their cameras see 40 far, so a neighbouring booth's wall
            // stays out of the picture.
            var at = new Vector3(600f + g * 60f, 0f, 600f);
            var booth = b.Object("Studyo" + Groups[g], booths);
            booth.Transform.LocalPosition = at;
            booth.AddComponent(new MeshRenderer { Mesh = boothMesh, SharedMaterial = boothMat });
            b.Object("Duvar", booth).AddComponent(new MeshRenderer { Mesh = wallMesh, SharedMaterial = wallMat, CastShadows = false });
            var floor = b.Object("Zemin", booth);
            floor.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(12f, 0.5f, 12f) });

            // With fewer than eight showroom vehicles the last one is repeated: with five, pages 4
            // to 7 all show index 4. An empty list would give index -1 and fail.
            var template = manager.ShowroomVehicles[Math.Min(g, manager.ShowroomVehicles.Count - 1)];
            var vehicle = b.Scene.Instantiate(template.Object, at + new Vector3(0, 0.05f, 0), QuaternionEx.Euler(0, 215f, 0));
            vehicle.Name = VehicleNames[g];
            vehicle.SetActive(true);

            var rt = new RenderTexture(384, 216);
            var cam = b.Object("GolfMapKamerasi" + Groups[g], booth);
            cam.Transform.LocalPosition = new Vector3(-5.2f, 2.4f, -5.6f);
            // LookAt takes a world point, so the booth's position is added here, while the line
            // above is local to the booth.
            cam.Transform.LookAt(at + new Vector3(0, 1.1f, 0));
            cam.AddComponent(new Camera { FieldOfView = 42f, FarClip = 40f, TargetTexture = rt, Fog = false });
            cam.SetActive(false);

            var p = UiKit.Panel(b, page, "GaleriSayfa" + Groups[g], UiPlace.Center(760, 500, 0, 10));
            UiKit.Label(b, p, "Baslik", template.DisplayName, UiPlace.TopBand(46, 16, 24, 24), 30, bold: true);
            var shot = UiKit.Element(b, p, "Gorunum", UiPlace.TopBand(300, 70, 60, 60));
            shot.AddComponent(new Image { Texture = rt, CornerRadius = 12f, BorderColor = UiPalette.Border, BorderWidth = 2f, RaycastTarget = false });
            var marker = UiKit.Element(b, p, "Golf" + Groups[g] + "Secili", UiPlace.At(1, 0, 170, 44, -70, 82));
            marker.AddComponent(new Image { Color = UiPalette.Check, CornerRadius = 22f, Shadow = true, RaycastTarget = false });
            UiKit.Label(b, marker, "Metin", "✓ Seçili", UiPlace.Fill(), 22, bold: true);
            marker.SetActive(false);
            // Item codes and ownership keys count from 1, the arrays from 0. The first page
            // therefore uses code 1 and Fiyatlar[0].
            var n = g + 1;
            var code = GarajIcerigi.UrunKodu(n);
            var price = CoinText.Format(GarajIcerigi.Fiyatlar[g]);
            var buy = UiKit.Button(b, p, "Golf" + Groups[g] + "SatinAlButon", "Satın al • " + price, UiPlace.At(0, 1, 320, 62, 60, -24), UiButtonStyle.Confirm, UiIcon.Cart, () => shop.BuyItem(code), 22);
            buy.Object.AddComponent(new SahiplikGostergesi
            {
                Key = ProfileKeys.AmbulansSatinAlindimi(n),
                Interactable = buy,
                Metin = buy.Object.FindDeep("Metin")?.GetComponent<Label>(),
                Ikon = buy.Object.FindDeep("Ikon")?.GetComponent<Image>(),
                SatisMetni = "Satın al • " + price,
                SahipMetni = SahipMetni,
            });
            var sel = UiKit.Button(b, p, "Golf" + Groups[g] + "SecButon", GaleriGorunumu.SecMetni, UiPlace.At(1, 1, 260, 62, -60, -24), UiButtonStyle.Primary, UiIcon.Steering, null, 24);
            // Reads the same ownership key as the buy button's component, but with WhenOwned set,
            // so the two buttons respond to one stored purchase.
            sel.Object.AddComponent(new SahiplikGostergesi { Key = ProfileKeys.AmbulansSatinAlindimi(n), Interactable = sel, WhenOwned = true });
            sel.OnClick.AddListener(Handler(secim, g));
            // The copy matters: a for loop has a single variable that its lambdas share, so
            // capturing g itself would make every button pass 8 after the loop.
            var index = g;
            sel.OnClick.AddListener(() => bridge.Sec(index));
            p.SetActive(g == 0);

            pager.tutorialPage.Add(p);
            view.Cameras.Add(cam);
            view.Vehicles.Add(vehicle);
            view.Markers.Add(marker);
            view.SelectButtons.Add(sel);
            Link(secim, g, vehicle, buy.Object, cam, marker);
        }
        UiKit.IconButton(b, page, "GaleriOnceki", UiIcon.ArrowLeft, UiPlace.At(0, 0.5f, 76, 76, 120, 10), UiButtonStyle.Dark, () => pager.Previous(0));
        UiKit.IconButton(b, page, "GaleriSonraki", UiIcon.ArrowRight, UiPlace.At(1, 0.5f, 76, 76, -120, 10), UiButtonStyle.Dark, () => pager.Next(1));
        // Attached after the loop, when their fields and lists are filled, so the components enter
        // the scene complete.
        secimObj.AddComponent(secim);
        secimObj.AddComponent(bridge);
        // The pager lives on the gallery page, so it runs only while the gallery is open.
        b.Object("GaleriSayfalayici", page).AddComponent(pager);
        secimObj.AddComponent(view);
    }

    /// <summary>
    /// The last arm also catches any index above 7, so a ninth page would silently select the
    /// eighth vehicle unless an arm is added.
    /// </summary>
    private static Action Handler(ArabaSecimi s, int g) => g switch
    {
        0 => s.Golf1Sec,
        1 => s.Golf2Sec,
        2 => s.Golf2offroadSec,
        3 => s.Golf3Sec,
        4 => s.Golf4Sec,
        5 => s.Golf5Sec,
        6 => s.Golf6Sec,
        _ => s.Golf7Sec,
    };

    /// <summary>
    /// Fills four public fields of ArabaSecimi by name. For g = 2 they are ArabaGolf2offroad,
    /// Golf22SatinAlButon, GolfMapKamerasi22 and Golf22Secili. The ! operators check nothing at run
    /// time, so a renamed field ends in a null reference exception while the garage is being built.
    /// </summary>
    private static void Link(ArabaSecimi s, int g, SceneObject vehicle, SceneObject buy, SceneObject cam, SceneObject marker)
    {
        var t = typeof(ArabaSecimi);
        t.GetField(VehicleNames[g])!.SetValue(s, vehicle);
        t.GetField("Golf" + Groups[g] + "SatinAlButon")!.SetValue(s, buy);
        t.GetField("GolfMapKamerasi" + Groups[g])!.SetValue(s, cam);
        t.GetField("Golf" + Groups[g] + "Secili")!.SetValue(s, marker);
    }
}
