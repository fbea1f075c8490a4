/*
 * Assembles the playable city by calling one builder after another and wiring their results
 * together. The order follows the data: the city's parts feed the traffic, city life and missions,
 * the panels must exist before the missions that show them, and the vehicle before the HUD that
 * controls it. Objects that need each other are created first and joined later by setting fields,
 * as with the pause menu and its panel. The loading screen and the keyboard shortcuts come near
 * the end because they refer to much of what was built before.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.CityLife;
using Ambulans.Game.Content.Movers;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Scenes;

/// <summary>
/// The coastal city, for mission mode and free roam: the city itself with its eight scenery groups,
/// the mission system, the sea's volume, coins, the chosen ambulance, the HUD with its driving
/// controls, the mission panels, the pause menu with the graphics menu and the loading screen.
/// </summary>
public sealed class SehirSahnesiScene : ISceneDefinition
{
    public string Name => SceneNames.SehirSahnesi;

    /// <summary>Every sound name the city's components play or stop.</summary>
    public static readonly string[] SoundNames =
    {
        "MenuButonClickSes", "Siren1", "Siren2", "Siren3", "ikaz",
        "Telsiz_1", "Telsiz_2", "Telsiz_3", "Telsiz_4", "Telsiz_5", "Telsiz_6", "Telsiz_7", "Telsiz_8", "Telsiz_9", "Telsiz_10",
        "Jeton", "HastayiAldim", "HastaTeslimEdildi", "DenizeDustunTelsiz", "KapiKapanmaSesi", "TrafikKaza",
        "SinyalTik", "HastaUyari", "MerkezHastaAlindi", "MerkezTeslimAlindi",
    };

    public void Build(SceneBuilder b)
    {
        // Created first, so the mission system is shown or hidden before anything inside it starts.
        var switchObj = b.Object("GorevSistemiAnahtari");
        // Created without its target: gorevsistemobjesi is set further down, once the missions
        // have been built. Moving the creation down to that point would lose the early start.
        var missionSwitch = switchObj.AddComponent(new GorevSistemiAcKapa());

        var sounds = new SoundBank(b.Engine);
        // The manager's entries are made from SoundNames alone, so a sound that a new city
        // component plays by name has to be added to that list too.
        b.Object("AudioManager").AddComponent(new AudioManager { SesDosyalari = sounds.Entries(SoundNames) });

        b.Object("SahneGorunumu").AddComponent(new SceneLook
        {
            SkyTop = Color.Hex("#3F7FD9"),
            SkyHorizon = Color.Hex("#CFE3F5"),
            FogColor = Color.Hex("#C9DCEE"),
            FogStart = 90f,
        });
        var sun = b.Object("Gunes");
        sun.Transform.LocalRotation = QuaternionEx.Euler(52f, -35f, 0f);
        sun.AddComponent(new Light { Color = Color.Hex("#FFF1D6"), Intensity = 1.05f, Ambient = Color.Hex("#8FA3C4") });

        // Nearly everything below takes parts from this result, including the scenery groups that
        // the settings component receives, so it has to run before them.
        var city = CityBuilder.Build(b);
        CityMovers.Build(b, city.Root, city);
        var life = CityLifeBuilder.Build(b, city);

        // The panels come before the missions because BuildMissions takes the picked-up and
        // completed panels. The failed panel's text needs the mission system in turn, so that
        // component is attached afterwards.
        var panels = CityHud.BuildPanels(b, CityMissions.Reward, CityMissions.CoinReward);
        var (system, _, missions) = CityMissions.BuildMissions(b, city, panels.PickedUp, panels.Completed);
        missionSwitch.gorevsistemobjesi = system;
        panels.Failed.AddComponent(new BasarisizPaneliMetni { GorevSistemi = system, Baslik = panels.FailedTitle, Metin = panels.FailedText });
        var sea = CityMissions.BuildSea(b, panels.Failed);
        CityMissions.BuildCoins(b, city, panels.CoinReward);

        var vehicle = CityVehicle.Build(b, sounds);

        var equipment = b.Object("AracDonanimi").AddComponent(new IsikSistemleri());

        var hud = CityHud.BuildHud(b);
        // Joins the on-screen controls to the vehicle and its equipment, so both must already
        // exist.
        hud.Driving.Bind(vehicle.Controls, equipment);

        var settingsObj = b.Object("OyunAyarlari");
        settingsObj.AddComponent(new AyarlarOyunici
        {
            FPSsayaci = hud.Driving.FpsCounter,
            Agaclar = city.Agaclar,
            BoxAgaclar = city.BoxAgaclar,
            SokakIsiklari = city.SokakIsiklari,
            TrafikIsiklari = city.TrafikIsiklari,
            Parketmisarabalar = city.Parketmisarabalar,
            Sandalyeler = city.Sandalyeler,
            CimDuvarlar = city.CimDuvarlar,
            TrafikSistemi = city.TrafikSistemi,
            Kamera = vehicle.CameraObject,
        });
        // Shares an object with the settings component and the same camera object. Its
        // GrafikMenusu stays unset until BuildPause, which itself takes this component, has made
        // the menu.
        var graphics = settingsObj.AddComponent(new GrafikAyari { Kamera = vehicle.CameraObject });

        // Made before its panel because BuildPause needs it as an argument; PauseMenuPaneli is
        // then filled in from the result. Handlers can be added already, since a click can only
        // come after Build has finished.
        var pause = b.Object("PauseMenu").AddComponent(new PauseMenu());
        hud.Driving.Pause.OnClick.AddListener(pause.DuraklatButon);
        // A full-screen advert between missions, then the reload for the next call.
        AdPlacements.BuildCity(b, panels.CompletedContinue, hud.Driving.Pause.Object.Parent);
        // Keep this after AdPlacements.BuildCity, which is handed the same button: the advert is
        // meant to come before the reload.
        panels.CompletedContinue.OnClick.AddListener(pause.DevamEtButonGorevUIsi);
        // After a fall into the sea time is stopped; restarting sets it running again.
        panels.FailedRestart.OnClick.AddListener(pause.YenidenBasla);
        panels.FailedMainMenu.OnClick.AddListener(pause.AnaMenuyeDon);
        var pauseLayer = CityHud.BuildPause(b, pause, graphics, vehicle.Camera);
        pause.PauseMenuPaneli = pauseLayer.Panel;
        // The patient card, if left up, would show at both sides of the pause dialog; it is back on resume.
        pauseLayer.Panel.AddComponent(new ArkaPaneliGizle { Gizlenen = panels.PickedUp });
        graphics.GrafikMenusu = pauseLayer.GraphicsMenu;

        var guide = b.Object("GorevRehberi").AddComponent(new GorevDurumGostergesi
        {
            GorevSistemi = system,
            Panel = hud.MissionCard,
            SerbestSurus = hud.FreeRoamCard,
            Durum = hud.MissionState,
            Adres = hud.MissionAddress,
            Mesafe = hud.MissionDistance,
            Yon = hud.MissionHeading,
            Ok = BuildArrow(b, city),
        });
        // These six arrays run in parallel: index i means the same mission in each, so they share
        // one length and are filled in one loop. Reordering or filtering one alone would pair a
        // patient with the wrong address or hospital. No missions gives empty arrays, not null
        // ones.
        guide.Gorevler = new SceneObject[missions.Length];
        guide.HastaTetikleri = new HastayiTeslimAL[missions.Length];
        guide.HastaBekleyenler = new SceneObject[missions.Length];
        guide.HastaneTetikleri = new SceneObject[missions.Length];
        guide.Adresler = new string[missions.Length];
        guide.Hastaneler = new string[missions.Length];
        for (int i = 0; i < missions.Length; i++)
        {
            guide.Gorevler[i] = missions[i].Mission;
            guide.HastaTetikleri[i] = missions[i].Pickup;
            guide.HastaBekleyenler[i] = missions[i].Waiting;
            guide.HastaneTetikleri[i] = missions[i].HospitalTrigger;
            guide.Adresler[i] = missions[i].Address;
            guide.Hastaneler[i] = missions[i].HospitalName;
        }
        // The pause button's parent serves as the HUD's container here, for the subtitles and for
        // the emergency builder. Moving that button to another parent would take these along. The
        // guide is passed once its mission arrays are filled.
        var minimap = CityLifeBuilder.BuildMinimap(b, hud.Driving.Pause.Object.Parent!, guide);
        CityLifeBuilder.BuildUnderwater(vehicle.CameraObject, sea.Object, life.Models);
        b.Object("OtomatikSurus").AddComponent(new OtomatikSurus { Rehber = guide });
        b.Object("HizOlcer").AddComponent(new HizGostergesi { Deger = hud.Driving.Speed, Gosterge = hud.Driving.SpeedBar });

        // The radio's words under the mission card and the coin toast, clear of the panels lower down.
        Altyazi.Build(b, hud.Driving.Pause.Object.Parent!, UiPlace.At(0.5f, 0, 780, 58, 0, 196));
        var loadingCanvas = UiKit.Canvas(b, "YuklemeTuvali", 40, modal: false);
        // One loading screen is shared by the pause menu, the quality control, the emergency
        // builder, the title text and the shortcuts, so it has to be built before any of them
        // receives it. Its fill is set to 4 seconds with realTime off.
        var loading = UiKit.LoadingScreen(b, loadingCanvas, "YuklemeEkrani", YuklemeEkraniMetni.GorevBaslik,
            "Farlar L · Siren ışıkları K · Siren sesi J · Korna H · Telsiz T · Fren Boşluk · Duraklat Esc", fillSeconds: 4f, realTime: false);
        pause.Loading = loading.Screen;
        OtomatikKalite.Build(b, loading.Screen, vehicle.Camera);
        EmergencyBuilder.Build(b, guide, minimap, hud.MissionCard, hud.Driving.Pause.Object.Parent!,
            panels.CompletedPanel, life.Vehicles, loading.Screen, sounds);
        loading.Screen.AddComponent(new YuklemeEkraniMetni { GorevSistemi = system, Baslik = loading.Title });
        b.Object("YuklemeBekletmesi").AddComponent(new ReklamYuklemeOncesiLoadingSahne { LoadingEkrani = loading.Screen });

        // The confirm arrays are matched by position: failed goes with restart, completed with
        // continue, and picked up with its close button. Add or reorder entries in both, or a key
        // would press the button of another panel.
        var keys = hud.Driving.Shortcuts(pauseLayer.Resume, pauseLayer.Panel,
            covers: new[] { loading.Screen, panels.Completed, panels.Failed, pauseLayer.GraphicsMenu },
            confirmPanels: new[] { panels.Failed, panels.Completed, panels.PickedUp },
            confirmButtons: new[] { panels.FailedRestart, panels.CompletedContinue, panels.PickedUpClose });
        keys.AltMenu = pauseLayer.GraphicsMenu;
        keys.AltMenuKapat = pauseLayer.GraphicsClose;
        // A second pair of matched arrays, holding a submenu and the button that closes it at the
        // same index. The graphics menu has its own two fields above.
        keys.EkAltMenuler = new[] { pauseLayer.SoundMenu };
        keys.EkAltMenuKapatlari = new[] { pauseLayer.SoundClose };
        keys.BasarisizPaneli = panels.Failed;
        b.Object("Kisayollar").AddComponent(keys);
        KayitUyarisi.Build(b, driving: true);
    }

    /// <summary>The guide arrow that floats over the ambulance, pointing at the current target.</summary>
    private static SceneObject BuildArrow(SceneBuilder b, CityParts city)
    {
        // The scale sits on the child model, so the root can be moved and turned without touching
        // the size.
        var arrow = b.Object("HedefOku");
        var model = b.Object("Model", arrow);
        model.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        model.AddComponent(new MeshRenderer { Mesh = city.Props.Arrow, SharedMaterial = city.Materials.Arrow, CastShadows = false });
        // The arrow starts hidden and stays so until something activates it; the guide holds it
        // through its Ok field.
        arrow.SetActive(false);
        return arrow;
    }
}
