/*
 * Drives the menu from stored preferences. Start turns them into a quality level, tick marks and
 * visible objects; the settings handlers change the preference and the objects together, so the
 * next Start shows the same state again. Main panels and settings pages are two separate groups,
 * switched by ShowPanel and ShowPage, which activate one object and hide the rest of its group.
 * StartCity checks the vehicle preference, stores the chosen mode and then loads the city. The
 * object fields are used without null checks, so they must be linked before Start or a handler
 * touches them.
 */
using Ambulans.Engine;
using Ambulans.Game.Content.Links;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Frontend;

/// <summary>
/// The main menu's controller: applies the stored settings when the scene starts, switches the menu's
/// panels and settings pages, stores the settings, starts the city in mission mode or free roam, opens
/// the maker's pages, quits, and turns the menu scene's siren lights every frame.
/// </summary>
public sealed class AnaMenu : Component
{
    // "AnaMenu"
    public SceneObject Loading = null!;
    /// <summary>
    /// From here to AnaMenuUI is the group ShowPanel switches; a new main panel needs a field here
    /// and a line there, or it stays open under the others.
    /// </summary>
    public SceneObject StuntUI = null!;
    public SceneObject GorevlerUI = null!;
    public SceneObject ParkModuUI = null!;
    public SceneObject GarajUI = null!;
    public SceneObject MagazaUI = null!;
    public SceneObject AyarlarUI = null!;
    public SceneObject HakkindaUI = null!;
    public SceneObject AnaMenuUI = null!;

    // "Ayarlar"
    public SceneObject GrafikUI = null!;
    public SceneObject PerformansUI = null!;
    public SceneObject DilLisanUI = null!;
    public SceneObject KontrolUI = null!;
    /// <summary>
    /// Tick marks for the three quality choices. Start and the three handlers set them together so
    /// that one is lit at a time.
    /// </summary>
    public SceneObject GrafikLowOnay = null!;
    public SceneObject GrafikMediumOnay = null!;
    public SceneObject GrafikHighOnay = null!;
    public SceneObject FPSbuton = null!;
    public SceneObject FPStext = null!;
    /// <summary>
    /// From here to TrafikSistemi are the groups the _P_ switches show and hide, each under its own
    /// preference key.
    /// </summary>
    public SceneObject Agaclar = null!;
    public SceneObject BoxAgaclar = null!;
    public SceneObject SokakIsiklari = null!;
    public SceneObject TrafikIsiklari = null!;
    public SceneObject Parketmisarabalar = null!;
    public SceneObject Sandalyeler = null!;
    public SceneObject CimDuvarlar = null!;
    public SceneObject TrafikSistemi = null!;

    // "UyariPanelleri"
    public SceneObject HenuzArabaAlmadnUI = null!;
    public SceneObject YapimAsamasindaUI = null!;
    /// <summary>The siren-light objects, found again every frame.</summary>
    public List<SceneObject> Sirenler = new();

    protected override void Start()
    {
        // A pause or a failure in the city may have left the game stopped.
        Time.TimeScale = 1f;
        Sounds.Play("MenuMuzik");

        // The stored number is the quality level plus one: 1 gives level 0, 2 gives level 1, 3
        // gives level 2. With any other value no branch runs, so the level and the tick marks stay
        // as they were.
        if (Prefs.GetInt(ProfileKeys.Grafik) == 1) GrafikMarks(0, true, false, false);
        if (Prefs.GetInt(ProfileKeys.Grafik) == 2) GrafikMarks(1, false, true, false);
        if (Prefs.GetInt(ProfileKeys.Grafik) == 3) GrafikMarks(2, false, false, true);

        // The counter's button mark and its text go together. Just 1 and 0 are acted on here,
        // while Toggle takes any non-zero value as on.
        if (Prefs.GetInt(ProfileKeys.FPSsayaci) == 1) { FPSbuton.SetActive(true); FPStext.SetActive(true); }
        if (Prefs.GetInt(ProfileKeys.FPSsayaci) == 0) { FPSbuton.SetActive(false); FPStext.SetActive(false); }

        // The groups are passed without their keys, so keep this order in step with
        // ScenerySwitches when adding or moving one.
        ScenerySwitches.Apply(Prefs, [Agaclar, BoxAgaclar, SokakIsiklari, TrafikIsiklari, Parketmisarabalar, Sandalyeler, CimDuvarlar, TrafikSistemi]);
    }

    /// <summary>
    /// Applies a level and its marks without storing anything or clicking, which is why Start uses
    /// it rather than the button handlers.
    /// </summary>
    private void GrafikMarks(int level, bool low, bool medium, bool high)
    {
        Quality.SetQualityLevel(level, true);
        GrafikLowOnay.SetActive(low);
        GrafikMediumOnay.SetActive(medium);
        GrafikHighOnay.SetActive(high);
    }

    protected override void Update()
    {
        // A fixed 10 degrees a frame, on purpose not scaled by frame time or the time scale.
        Scene.FindObjectsWithTag(Tags.SirenIsik, Sirenler);
        // The turn depends on the frame rate: 36 frames make a full circle, so at 60 frames a
        // second a light turns 600 degrees a second.
        for (int i = 0; i < Sirenler.Count; i++) Sirenler[i].Transform.Rotate(0f, 10f, 0f);
    }

    /// <summary>The menu's click.</summary>
    public void MenuButonClickSes() => Sounds.Play("Menu_ClickSes");

    // ---------------------------------------------------------------- main panels

    private void ShowPanel(SceneObject shown)
    {
        // Panels are matched by reference, so the argument must be one of these eight fields; any
        // other object would leave all eight hidden. Loading and the two warning panels are not
        // touched.
        GarajUI.SetActive(shown == GarajUI);
        StuntUI.SetActive(shown == StuntUI);
        GorevlerUI.SetActive(shown == GorevlerUI);
        ParkModuUI.SetActive(shown == ParkModuUI);
        MagazaUI.SetActive(shown == MagazaUI);
        AyarlarUI.SetActive(shown == AyarlarUI);
        HakkindaUI.SetActive(shown == HakkindaUI);
        AnaMenuUI.SetActive(shown == AnaMenuUI);
    }

    public void _GeriAnaMenu() { ShowPanel(AnaMenuUI); MenuButonClickSes(); }
    public void _Garaj() { ShowPanel(GarajUI); MenuButonClickSes(); }
    public void Garaj() { ShowPanel(GarajUI); MenuButonClickSes(); }
    public void _Stunt() { ShowPanel(StuntUI); MenuButonClickSes(); }

    public void _Gorevler()
    {
        // The message starts after the click, and the menu music stops so the two do not overlap.
        // Going back does not start the music again; Start does.
        ShowPanel(GorevlerUI);
        MenuButonClickSes();
        Sounds.Play("AcilDurumBilgileriGeliyorMesaj");
        Sounds.Stop("MenuMuzik");
    }

    public void _ParkModu() { ShowPanel(ParkModuUI); MenuButonClickSes(); }
    public void _Magaza() { ShowPanel(MagazaUI); MenuButonClickSes(); }
    public void _Ayarlar() { ShowPanel(AyarlarUI); MenuButonClickSes(); }

    // ---------------------------------------------------------------- overlay and warnings

    public void Hakkinda() { HakkindaUI.SetActive(true); MenuButonClickSes(); }
    public void HakkindaKapat() { HakkindaUI.SetActive(false); MenuButonClickSes(); }
    public void _ArabaAlmadinUyariPaneliKapat() => HenuzArabaAlmadnUI.SetActive(false);
    public void _YapimAsamasiUyariPaneliKapat() => YapimAsamasindaUI.SetActive(false);

    // ---------------------------------------------------------------- settings pages (no click)

    private void ShowPage(SceneObject shown)
    {
        // Pages added through AyarSekmeleri are not known here; its tabs run HideExtraPages after
        // these handlers to close them.
        GrafikUI.SetActive(shown == GrafikUI);
        PerformansUI.SetActive(shown == PerformansUI);
        DilLisanUI.SetActive(shown == DilLisanUI);
        KontrolUI.SetActive(shown == KontrolUI);
    }

    public void _AGrafik() => ShowPage(GrafikUI);
    public void _APerformans() => ShowPage(PerformansUI);
    public void _ADilLisan() => ShowPage(DilLisanUI);
    public void _AKontroller() => ShowPage(KontrolUI);

    // ---------------------------------------------------------------- graphics quality

    public void GrafikDusuk()
    {
        Quality.SetQualityLevel(0, true);
        // Stores level plus one, the form Start reads back.
        Prefs.SetInt(ProfileKeys.Grafik, 1);
        GrafikLowOnay.SetActive(true);
        GrafikMediumOnay.SetActive(false);
        GrafikHighOnay.SetActive(false);
        MenuButonClickSes();
    }

    public void GrafikOrta()
    {
        Quality.SetQualityLevel(1, true);
        Prefs.SetInt(ProfileKeys.Grafik, 2);
        GrafikLowOnay.SetActive(false);
        GrafikMediumOnay.SetActive(true);
        GrafikHighOnay.SetActive(false);
        MenuButonClickSes();
    }

    public void GrafikYuksek()
    {
        Quality.SetQualityLevel(2, true);
        Prefs.SetInt(ProfileKeys.Grafik, 3);
        GrafikLowOnay.SetActive(false);
        GrafikMediumOnay.SetActive(false);
        GrafikHighOnay.SetActive(true);
        MenuButonClickSes();
    }

    // ---------------------------------------------------------------- switches

    // Any non-zero value counts as on, so the press stores 0; only 0 stores 1.
    private void Toggle(string key, SceneObject group, SceneObject? second = null)
    {
        // The stored value decides the direction, not whether the group is visible now. A stored 2
        // therefore counts as on: the press stores 0 and hides the group, and the next one stores
        // 1 and shows it.
        if (Prefs.GetInt(key, 0) != 0)
        {
            Prefs.SetInt(key, 0);
            group.SetActive(false);
            second?.SetActive(false);
        }
        else
        {
            Prefs.SetInt(key, 1);
            group.SetActive(true);
            second?.SetActive(true);
        }
        MenuButonClickSes();
    }

    public void _P_Agaclar() => Toggle(ProfileKeys.Agaclar, Agaclar);
    public void _P_BoxAgaclar() => Toggle(ProfileKeys.BoxAgaclar, BoxAgaclar);
    public void _P_SokakIsiklari() => Toggle(ProfileKeys.SokakIsiklari, SokakIsiklari);
    public void _P_TrafikIsiklari() => Toggle(ProfileKeys.TrafikIsiklari, TrafikIsiklari);
    public void _P_Parketmisarabalar() => Toggle(ProfileKeys.Parketmisarabalar, Parketmisarabalar);
    public void _P_Sandalyeler() => Toggle(ProfileKeys.Sandalyeler, Sandalyeler);
    public void _P_CimDuvarlar() => Toggle(ProfileKeys.CimDuvarlar, CimDuvarlar);
    public void _P_TrafikSistemi() => Toggle(ProfileKeys.TrafikSistemi, TrafikSistemi);
    /// <summary>
    /// The one switch with two objects: the button mark and the counter text follow the same key.
    /// </summary>
    public void _GFPSsayaci() => Toggle(ProfileKeys.FPSsayaci, FPSbuton, FPStext);

    // ---------------------------------------------------------------- starting the city

    public void _GorevModuBaslat() => StartCity(1);
    public void MegaCity() => StartCity(0);

    /// <summary>
    /// Takes 1 for mission mode and 0 for free roam. A value of ArabaSatinSecildimi other than 0 or
    /// 1 passes both checks by, so the press does nothing, not even a click.
    /// </summary>
    private void StartCity(int gorevSistemi)
    {
        if (Prefs.GetInt(ProfileKeys.ArabaSatinSecildimi) == 1)
        {
            MenuButonClickSes();
            // Stored before the load is requested, so the city scene can find this press's mode
            // when it starts.
            Prefs.SetInt(ProfileKeys.GorevSistemi, gorevSistemi);
            Scenes.Load(SceneNames.SehirSahnesi);
            Loading.SetActive(true);
        }
        if (Prefs.GetInt(ProfileKeys.ArabaSatinSecildimi) == 0)
        {
            HenuzArabaAlmadnUI.SetActive(true);
            MenuButonClickSes();
        }
    }

    // ---------------------------------------------------------------- leaving and links

    public void _Cik() { App.Quit(); MenuButonClickSes(); }
    public void OrvFace() { App.OpenUrl(GameLinks.Facebook); MenuButonClickSes(); }
    public void OrvGooglePlay() { App.OpenUrl(GameLinks.GooglePlay); MenuButonClickSes(); }
    public void OrvInstagram() { App.OpenUrl(GameLinks.Instagram); MenuButonClickSes(); }
    public void OrvYoutube() { App.OpenUrl(GameLinks.Youtube); MenuButonClickSes(); }
    public void OrvDiscord() { App.OpenUrl(GameLinks.Discord); MenuButonClickSes(); }
}
