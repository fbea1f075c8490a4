/*
 * Assembles the parking scene in one pass. Build creates sound, light and the lot, then the
 * vehicle package, whose templates must exist before the chosen one can be measured. Those
 * measures lay out level 1, which places the spawner and the camera. The HUD, the panels and the
 * pause menu follow, so that the mode manager can be handed references to them, and the buttons
 * are wired last, when the methods they call have an owner. Onizleme gives each level a small
 * world far along X and a camera that draws it into the texture shown on that level's card.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Profile;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Parking;

/// <summary>
/// Builds the parking scene: daylight over the lot, the chosen vehicle in its paint (each showroom template
/// carries the touch volume), the chase camera with the view from above and the reversing camera, the
/// reversing sensor, the driving HUD with the level card, the level select with its pictures, the results,
/// "too many touches" and pause panels, and the demo driver.
/// </summary>
public static class ParkModuSahnesi
{
    public const string SahneAdi = "ParkModu";

    /// <summary>
    /// The engine sound is not listed here: Build takes "Motor" from the same bank separately, for
    /// the showroom.
    /// </summary>
    public static readonly string[] SoundNames =
    {
        "MenuButonClickSes", "Siren1", "Siren2", "Siren3", "ikaz",
        "Telsiz_1", "Telsiz_2", "Telsiz_3", "Telsiz_4", "Telsiz_5", "Telsiz_6", "Telsiz_7", "Telsiz_8", "Telsiz_9", "Telsiz_10",
    };

    public static ParkModuYoneticisi Build(SceneBuilder b)
    {
        var sounds = new SoundBank(b.Engine);
        b.Object("AudioManager").AddComponent(new AudioManager { SesDosyalari = sounds.Entries(SoundNames) });
        var look = b.Object("SahneGorunumu").AddComponent(new SceneLook
        {
            SkyTop = Color.Hex("#3A78D6"),
            SkyHorizon = Color.Hex("#D3E6F6"),
            FogColor = Color.Hex("#CFE0F0"),
            FogStart = 120f,
        });
        var sunObj = b.Object("Gunes");
        sunObj.Transform.LocalRotation = QuaternionEx.Euler(52f, -35f, 0f);
        var sun = sunObj.AddComponent(new Light { Color = Color.Hex("#FFF1D6"), Intensity = 1.05f, Ambient = Color.Hex("#8FA3C4") });

        // One kit serves the lot, the previews and the mode manager, so what it holds is shared
        // between them.
        var kit = new ParkKiti();
        ParkAlani.Build(b, kit);
        var levels = b.Object("ParkSeviyesi");

        // The vehicle package: the showroom with the touch volume on every template, the spawner on level 1's start.
        var manager = AmbulanceModels.BuildShowroom(b, sounds.Get("Motor"));
        foreach (var t in manager.ShowroomVehicles)
        {
            // A template without a body box gets no touch volume, because the volume is sized from
            // that box.
            var body = t.GetComponent<BoxCollider>();
            if (body != null) ParkTemasSayaci.Ekle(b, new AracGovdesi(body.Center, body.Size), t.Object);
        }
        // The spawner below reads the same choice and warns about one out of range.
        int index = SelectedVehicle.Read(b.Engine.Prefs, manager.ShowroomVehicles.Count);
        // The index is used directly, so it has to lie inside the list, which therefore needs at
        // least one template. The same measures go to the mode manager below, which keeps the
        // spawn point and the manager on one vehicle size.
        var olcu = ParkOlcu.Arac(manager.ShowroomVehicles[index]);
        var first = ParkSeviyeleri.Bilgi(1).Kur(olcu);
        var spawn = b.Object("AracDogmaNoktasi");
        // The spawn point sits 0.35 above the start, so the vehicle does not begin sunk into the
        // ground.
        spawn.Transform.LocalPosition = first.Baslangic + Vector3.UnitY * 0.35f;
        spawn.Transform.LocalRotation = QuaternionEx.Euler(0, first.BaslangicYonu, 0);
        spawn.AddComponent(new VehicleSpawner());
        AracBoyasi.Build(b);

        var cam = b.Object("OyuncuKamerasi");
        cam.Tag = Tags.MainCamera;
        // The offset is along the world's axes and ignores the start heading: a start at (0, 0,
        // -20) puts the camera at (0, 4, -29).
        cam.Transform.LocalPosition = first.Baslangic + new Vector3(0, 4f, -9f);
        cam.Transform.LookAt(first.Baslangic);
        cam.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.2f, FarClip = 400f });
        cam.AddComponent(new AudioListener());
        var chase = cam.AddComponent(new PlayerCamera());
        var views = cam.AddComponent(new ParkKamerasi { Takip = chase });
        var controls = b.Object("SurusKontrolleri").AddComponent(new DriveControls { Camera = chase });
        var equipment = b.Object("AracDonanimi").AddComponent(new IsikSistemleri());

        var sensorObj = b.Object("ParkSensoru");
        var beepSource = sensorObj.AddComponent(new AudioSource { Volume = 0.8f });
        sensorObj.AddComponent(new ParkSensoru { Kaynak = beepSource, Bip = b.Engine.Audio.CachedClip("park:bip", ParkSensoru.BipSesi) });

        var hud = ParkArayuzu.Hud(b);
        AdPlacements.KeepClearOfBanners(hud.Surus.Pause.Object.Parent!);
        hud.Surus.Bind(controls, equipment);
        // The camera button steps through the six views, the parking ones included.
        hud.Surus.CameraView.OnClick.RemoveListener(controls.ChangeCamera);
        // Removing a listener only affects one already attached, so this swap has to stay after
        // Bind. Otherwise a press could run both camera handlers.
        hud.Surus.CameraView.OnClick.AddListener(views.Sonraki);
        b.Object("HizOlcer").AddComponent(new HizGostergesi { Deger = hud.Surus.Speed, Gosterge = hud.Surus.SpeedBar });

        // The cards' pictures: each level laid out far from the lot for the van, seen from above once.
        var pictures = new RenderTexture[ParkSeviyeleri.Hepsi.Count];
        var previews = b.Object("ParkOnizlemeleri");
        // The array is filled before Secim receives it. Picture i shows Hepsi[i], and card i
        // selects level i + 1, so all three must keep the same order.
        for (int i = 0; i < pictures.Length; i++)
        {
            pictures[i] = new RenderTexture(420, 220);
            Onizleme(b, previews, ParkSeviyeleri.Hepsi[i], kit, pictures[i], i);
        }

        var result = ParkArayuzu.Sonuc(b);
        var fail = ParkArayuzu.Basarisiz(b);
        var select = ParkArayuzu.Secim(b, ParkSeviyeleri.Hepsi, pictures, ParkModuYoneticisi.VarsayilanOdul);
        var pause = b.Object("PauseMenu").AddComponent(new PauseMenu());
        var layer = ParkArayuzu.Duraklatma(b);
        pause.PauseMenuPaneli = layer.Panel;
        var loadingCanvas = UiKit.Canvas(b, "YuklemeTuvali", 40, modal: false);
        var loading = UiKit.LoadingScreen(b, loadingCanvas, "YuklemeEkrani", "Ana Menü Yükleniyor", "Park yerlerinde tüm tekerlekler çizgilerin içinde olmalı.", fillSeconds: 2f);
        loading.Screen.SetActive(false);
        pause.Loading = loading.Screen;

        var auto = b.Object("ParkOtopilot").AddComponent(new ParkOtopilot());
        // The layer's panel goes to both the pause menu and this manager, so replacing it means
        // changing both links.
        var mode = b.Object("ParkModu").AddComponent(new ParkModuYoneticisi
        {
            Kit = kit,
            Olcu = olcu,
            SeviyeKoku = levels,
            Hud = hud,
            Sonuc = result,
            Hata = fail,
            Secim = select,
            PauseMenuPaneli = layer.Panel,
            Otopilot = auto,
            Gunes = sun,
            Gorunum = look,
        });

        hud.Surus.Pause.OnClick.AddListener(pause.DuraklatButon);
        layer.DevamEt.OnClick.AddListener(pause.DevamEtButon);
        layer.YenidenBasla.OnClick.AddListener(mode.YenidenBasla);
        layer.Seviyeler.OnClick.AddListener(mode.SeviyeleriGoster);
        layer.AnaMenu.OnClick.AddListener(pause.AnaMenuyeDon);
        result.Seviyeler.OnClick.AddListener(mode.SeviyeleriGoster);
        result.Tekrar.OnClick.AddListener(mode.YenidenBasla);
        result.Sonraki.OnClick.AddListener(mode.SonrakiSeviye);
        fail.Tekrar.OnClick.AddListener(mode.YenidenBasla);
        fail.Seviyeler.OnClick.AddListener(mode.SeviyeleriGoster);
        select.AnaMenu.OnClick.AddListener(pause.AnaMenuyeDon);
        for (int i = 0; i < select.Kartlar.Length; i++)
        {
            // The copy is needed because a for loop has a single i that its lambdas share. Using i
            // directly, a click would see its final value: with 10 cards, each would ask for level
            // 11.
            int n = i + 1;
            select.Kartlar[i].Buton.OnClick.AddListener(() => mode.SeviyeSec(n));
        }

        // One empty object stands in for the scenery groups the settings can switch, so those
        // switches have a target but change nothing visible here.
        var empty = b.Object("BosManzaraGrubu");
        b.Object("OyunAyarlari").AddComponent(new AyarlarOyunici
        {
            FPSsayaci = hud.Surus.FpsCounter,
            Agaclar = empty,
            BoxAgaclar = empty,
            SokakIsiklari = empty,
            TrafikIsiklari = empty,
            Parketmisarabalar = empty,
            Sandalyeler = empty,
            CimDuvarlar = empty,
            TrafikSistemi = empty,
            Kamera = cam,
        });
        // The two confirm arrays are in matching order: the result panel goes with the next-level
        // button, the fail panel with retry.
        b.Object("Kisayollar").AddComponent(hud.Surus.Shortcuts(layer.DevamEt, layer.Panel,
            covers: new[] { loading.Screen, result.Panel, fail.Panel, select.Panel },
            confirmPanels: new[] { result.Panel, fail.Panel },
            confirmButtons: new[] { result.Sonraki, fail.Tekrar }));
        return mode;
    }

    private static void Onizleme(SceneBuilder b, SceneObject parent, ParkSeviyesi s, ParkKiti kit, RenderTexture texture, int index)
    {
        // The default measures are used instead of the chosen vehicle's, so the pictures do not
        // depend on the player's choice.
        var d = s.Kur(ParkOlcu.Varsayilan);
        // Worlds stand 400 apart and their ground is 120 wide, leaving 280 between neighbours.
        // Index 2 lands at x = 50800. The parents stay unmoved and the ground, level and camera
        // each take the offset, so moving a parent as well would apply it twice.
        var offset = new Vector3(50000f + index * 400f, 0, 0);
        var root = b.Object("ParkOnizleme" + s.NoMetni, parent);
        var world = b.Object("Dunya", root);
        var ground = new MeshBuilder();
        // The slabs' tops are kept at different heights so overlapping surfaces do not flicker:
        // grass at 0, the lot at 0.01, the road at 0.009 and the sidewalk at 0.15.
        ground.Box(new Vector3(0, -0.05f, 0), new Vector3(120f, 0.1f, 110f), Content.City.CityPalette.Grass);
        ground.Box(new Vector3(0, 0.005f, 2f), new Vector3(80f, 0.01f, 60f), ParkAlani.Asfalt);
        ground.Box(new Vector3(0, 0.004f, -38.5f), new Vector3(120f, 0.01f, 13f), Content.City.CityPalette.AsphaltDark);
        ground.Box(new Vector3(0, 0.075f, -29.4f), new Vector3(120f, 0.15f, 4.4f), Content.City.CityPalette.Sidewalk);
        ground.Box(new Vector3(0, 7.5f, ParkSeviyeleri.HastaneOnu + 10f), new Vector3(52f, 15f, 20f), Content.City.CityPalette.HospitalWhite);
        b.Object("Zemin", world).At(offset).AddComponent(new MeshRenderer { Mesh = ground.Build("OnizlemeZemin" + s.NoMetni), SharedMaterial = kit.Zemin, CastShadows = false });
        var parts = ParkAlani.Seviye(b, world, d, kit, offset, fizik: false, ad: "OnizlemeSeviye" + s.NoMetni);
        parts.HedefKutusu.SharedMaterial = new Material("OnizlemeHedef", ParkHedefi.Sari) { Blend = BlendMode.Transparent, Unlit = true };
        // From above and a little behind the start, framing the start and the goal together.
        var goal = new Vector3(d.Hedef.Merkez.X, d.HedefYuksekligi, d.Hedef.Merkez.Z);
        // The aim point is weighted two to one towards the goal: with the goal at x = 0 and the
        // start at x = 12 it falls at x = 4.
        var mid = (goal * 2f + d.Baslangic) / 3f;
        // The floor of 12 keeps the camera back when goal and start nearly coincide: the distance
        // below is then 12 * 0.78 + 5 = 14.36.
        float span = MathF.Max(Vector3.Distance(goal, d.Baslangic), 12f);
        // The backward part tilts the view about 22 degrees off vertical, which also keeps the
        // look direction from being parallel to the up axis.
        var dir = Vector3.Normalize(new Vector3(0, 1f, -0.4f));
        var camObj = b.Object("Kamera", root).At(offset + mid + dir * (span * 0.78f + 5f));
        camObj.Transform.LookAt(offset + mid);
        // The far plane grows with the span, to 120 for a span of 20, where the camera stands only
        // 20.6 from its aim point.
        var cam = camObj.AddComponent(new Camera { FieldOfView = 45f, NearClip = 1f, FarClip = span * 3f + 60f, TargetTexture = texture, Fog = false, Depth = -10 });
        root.AddComponent(new ParkOnizleme { Kamera = cam, Dunya = world });
    }
}
