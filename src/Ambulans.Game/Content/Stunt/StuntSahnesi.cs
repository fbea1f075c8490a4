using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Stunt;

/// <summary>The objects of a track scene that tests and the scene's own wiring reach.</summary>
public sealed class StuntSahneParcalari
{
    public required StuntYolu Yol { get; init; }
    public required StuntDunyaParcalari Dunya { get; init; }
    public required StuntFinish Bitis { get; init; }
    public required StuntGeriDonus GeriDonus { get; init; }
    public required StuntOtopilot Otopilot { get; init; }
}

/// <summary>
/// Builds one stunt track scene: the track and its valley, the chosen ambulance in its colour at the
/// start, the chase camera, the driving HUD with the vehicle's equipment, checkpoints with the way back
/// to them, the finish with its panel, the pause menu and the loading screen.
/// </summary>
public static class StuntSahnesi
{
    /// <summary>Every sound name the track's components play or stop.</summary>
    public static readonly string[] SoundNames =
    {
        "MenuButonClickSes", "Siren1", "Siren2", "Siren3", "ikaz",
        "Telsiz_1", "Telsiz_2", "Telsiz_3", "Telsiz_4", "Telsiz_5", "Telsiz_6", "Telsiz_7", "Telsiz_8", "Telsiz_9", "Telsiz_10",
    };

    public static StuntSahneParcalari Build(SceneBuilder b, int no)
    {
        var info = StuntParkurlari.Bilgi(no);
        var next = no < StuntParkurlari.Hepsi.Count ? StuntParkurlari.Bilgi(no + 1) : null;

        var sounds = new SoundBank(b.Engine);
        b.Object("AudioManager").AddComponent(new AudioManager { SesDosyalari = sounds.Entries(SoundNames) });
        b.Object("SahneGorunumu").AddComponent(new SceneLook
        {
            SkyTop = Color.Hex("#3A78D6"),
            SkyHorizon = Color.Hex("#D3E6F6"),
            FogColor = Color.Hex("#CFE0F0"),
            FogStart = 140f,
        });
        var sun = b.Object("Gunes");
        sun.Transform.LocalRotation = QuaternionEx.Euler(50f, -30f + no * 25f, 0f);
        sun.AddComponent(new Light { Color = Color.Hex("#FFF1D6"), Intensity = 1.05f, Ambient = Color.Hex("#8FA3C4") });

        var yol = info.Kur();
        var world = StuntDunyasi.Build(b, yol, (uint)(no * 7919));

        // The vehicle package: the showroom list, the spawner on the start line, the paint, the camera.
        AmbulanceModels.BuildShowroom(b, sounds.Get("Motor"));
        var spawn = b.Object("AracDogmaNoktasi");
        spawn.Transform.LocalPosition = yol.Baslangic.Konum + Vector3.UnitY * 0.35f;
        spawn.Transform.LocalRotation = yol.Baslangic.Donus;
        spawn.AddComponent(new VehicleSpawner());
        AracBoyasi.Build(b);
        var cam = b.Object("OyuncuKamerasi");
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = yol.Baslangic.Konum - yol.Baslangic.Ileri * 8f + Vector3.UnitY * 3f;
        cam.Transform.LookAt(yol.Baslangic.Konum);
        cam.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = 500f });
        cam.AddComponent(new AudioListener());
        var chase = cam.AddComponent(new PlayerCamera());
        var controls = b.Object("SurusKontrolleri").AddComponent(new DriveControls { Camera = chase });
        var equipment = b.Object("AracDonanimi").AddComponent(new IsikSistemleri());

        var hud = StuntHud.Build(b, info);
        AdPlacements.KeepClearOfBanners(hud.Surus.Pause.Object.Parent!);
        hud.Surus.Bind(controls, equipment);
        b.Object("HizOlcer").AddComponent(new HizGostergesi { Deger = hud.Surus.Speed, Gosterge = hud.Surus.SpeedBar });

        // The finish: its panel, the reward and the next track's key (the last track's unlocks nothing).
        var done = StuntHud.BitisPaneli(b, info, 150, next);
        var finish = world.Bitis.AddComponent(new StuntFinish { GörevTamamlandiUI = done.Panel });
        if (next != null) finish.SonrakiStuntMapAdi = next.SahneAdi;
        b.Object("ParkurSuresi").AddComponent(new StuntSure { Sure = hud.Sure, BitisPaneli = done.Panel, BitisSuresi = done.Sure });

        // Checkpoints and the way back to the last one passed.
        var points = new Transform[world.KontrolNoktalari.Length + 1];
        points[0] = world.Baslangic;
        Array.Copy(world.KontrolNoktalari, 0, points, 1, world.KontrolNoktalari.Length);
        var back = b.Object("ParkurIlerlemesi").AddComponent(new StuntGeriDonus
        {
            Noktalar = points,
            DusmeYuksekligi = world.DusmeYuksekligi,
            Bitis = world.Bitis.GetComponent<BoxCollider>(),
            Sayac = hud.Sayac,
            Bildirim = hud.Bildirim,
            BildirimMetni = hud.BildirimMetni,
            BitisPaneli = done.Panel,
        });
        for (int i = 0; i < world.KontrolNoktalari.Length; i++)
            world.KontrolNoktalari[i].Object.AddComponent(new StuntKontrolNoktasi { Parkur = back, Sira = i + 1 });

        // Pause, restart, the main menu and the loading screen shown while another scene loads.
        var pause = b.Object("PauseMenu").AddComponent(new PauseMenu());
        var layer = StuntHud.Duraklatma(b);
        pause.PauseMenuPaneli = layer.Panel;
        var loadingCanvas = UiKit.Canvas(b, "YuklemeTuvali", 40, modal: false);
        var loading = UiKit.LoadingScreen(b, loadingCanvas, "YuklemeEkrani", "Parkur Yükleniyor",
            "Düşersen son geçtiğin kontrol noktasından devam edersin.", fillSeconds: 2f);
        loading.Screen.SetActive(false);
        pause.Loading = loading.Screen;
        var gecis = b.Object("ParkurGecisi").AddComponent(new StuntParkurGecisi { BuParkur = info.SahneAdi, SonrakiParkur = next?.SahneAdi, Loading = loading.Screen });
        hud.Surus.Pause.OnClick.AddListener(pause.DuraklatButon);
        layer.DevamEt.OnClick.AddListener(pause.DevamEtButon);
        layer.YenidenBasla.OnClick.AddListener(gecis.YenidenBasla);
        layer.AnaMenu.OnClick.AddListener(pause.AnaMenuyeDon);
        done.Tekrar.OnClick.AddListener(gecis.YenidenBasla);
        done.AnaMenu.OnClick.AddListener(pause.AnaMenuyeDon);
        done.Sonraki?.OnClick.AddListener(gecis.SonrakiParkuraGec);

        // The stored graphics level, frame-rate counter and scenery switches, as in the city.
        b.Object("OyunAyarlari").AddComponent(new AyarlarOyunici
        {
            FPSsayaci = hud.Surus.FpsCounter,
            Agaclar = world.Agaclar,
            BoxAgaclar = world.BosGrup,
            SokakIsiklari = world.BosGrup,
            TrafikIsiklari = world.BosGrup,
            Parketmisarabalar = world.BosGrup,
            Sandalyeler = world.BosGrup,
            CimDuvarlar = world.Kayalar,
            TrafikSistemi = world.BosGrup,
            Kamera = cam,
        });

        b.Object("Kisayollar").AddComponent(hud.Surus.Shortcuts(layer.DevamEt, layer.Panel,
            covers: new[] { loading.Screen, done.Panel },
            confirmPanels: new[] { done.Panel },
            confirmButtons: new[] { done.Sonraki ?? done.AnaMenu }));

        var auto = b.Object("Otopilot").AddComponent(new StuntOtopilot
        {
            Rota = yol.Rota.ToArray(),
            Hizlar = yol.RotaHizi.ToArray(),
            Seritler = yol.RotaSeridi.ToArray(),
            Saglar = yol.RotaSagi.ToArray(),
            Engeller = world.Engeller,
            EngelNoktalari = world.EngelNoktalari,
            Parkur = back,
            BitisPaneli = done.Panel,
        });
        KayitUyarisi.Build(b, driving: true);
        return new StuntSahneParcalari { Yol = yol, Dunya = world, Bitis = finish, GeriDonus = back, Otopilot = auto };
    }
}
