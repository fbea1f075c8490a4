namespace Ambulans.Game.Profile;

/// <summary>
/// Every key of the persisted profile. Keys compare exactly and case-sensitively; a key never written
/// reads as 0. Components use these constants instead of spelling the literals again.
/// </summary>
public static class ProfileKeys
{
    /// <summary>The coin balance (9000 on a first launch).</summary>
    public const string DahiliPara = "DahiliPara";

    /// <summary>Vehicle N owned: 1 owned, 0 not (N = 1..9).</summary>
    public const string Ambulans1SatinAlindimi = "Ambulans_1_SatinAlindimi";
    public const string Ambulans2SatinAlindimi = "Ambulans_2_SatinAlindimi";
    public const string Ambulans3SatinAlindimi = "Ambulans_3_SatinAlindimi";
    public const string Ambulans4SatinAlindimi = "Ambulans_4_SatinAlindimi";
    public const string Ambulans5SatinAlindimi = "Ambulans_5_SatinAlindimi";
    public const string Ambulans6SatinAlindimi = "Ambulans_6_SatinAlindimi";
    public const string Ambulans7SatinAlindimi = "Ambulans_7_SatinAlindimi";
    public const string Ambulans8SatinAlindimi = "Ambulans_8_SatinAlindimi";
    public const string Ambulans9SatinAlindimi = "Ambulans_9_SatinAlindimi";

    /// <summary>The nine ownership keys, vehicle 1 first.</summary>
    public static IReadOnlyList<string> AmbulansSatinAlindimiKeys { get; } = new[]
    {
        Ambulans1SatinAlindimi, Ambulans2SatinAlindimi, Ambulans3SatinAlindimi, Ambulans4SatinAlindimi, Ambulans5SatinAlindimi,
        Ambulans6SatinAlindimi, Ambulans7SatinAlindimi, Ambulans8SatinAlindimi, Ambulans9SatinAlindimi,
    };

    /// <summary>The ownership key of vehicle <paramref name="n"/> (1..9).</summary>
    public static string AmbulansSatinAlindimi(int n) => AmbulansSatinAlindimiKeys[n - 1];

    /// <summary>1 once any vehicle has been bought (written, never read).</summary>
    public const string ArabaSatinAlindimi = "ArabaSatinAlindimi";
    /// <summary>1 once the player has chosen a vehicle; the menu's city buttons need it.</summary>
    public const string ArabaSatinSecildimi = "ArabaSatinSecildimi";

    /// <summary>Choice marks of the garage's eight vehicles; after any choice exactly one is 1.</summary>
    public const string GOLF1Sec = "GOLF1Sec";
    public const string GOLF2Sec = "GOLF2Sec";
    public const string GOLF22Sec = "GOLF22Sec";
    public const string GOLF3Sec = "GOLF3Sec";
    public const string GOLF4Sec = "GOLF4Sec";
    public const string GOLF5Sec = "GOLF5Sec";
    public const string GOLF6Sec = "GOLF6Sec";
    public const string GOLF7Sec = "GOLF7Sec";

    /// <summary>The eight choice marks in the garage's order.</summary>
    public static IReadOnlyList<string> GolfSecKeys { get; } = new[] { GOLF1Sec, GOLF2Sec, GOLF22Sec, GOLF3Sec, GOLF4Sec, GOLF5Sec, GOLF6Sec, GOLF7Sec };

    /// <summary>Index of the chosen vehicle in the vehicle package's showroom list; read by the city's spawner.</summary>
    public const string SelectedTmxVehicle = "SelectedTmxVehicle";
    /// <summary>Paint colour code 1..14; 0 keeps the vehicle's own material.</summary>
    public const string renk = "renk";
    /// <summary>Mode of play in the city: 1 missions, 0 free roam.</summary>
    public const string GorevSistemi = "GorevSistemi";
    /// <summary>The picked-up patient's follow-up code (written, never read).</summary>
    public const string HastaGorev = "HastaGorev";

    /// <summary>Stunt track unlock flags; each key is also the track's scene name.</summary>
    public const string StuntMap2 = "StuntMap2";
    public const string StuntMap3 = "StuntMap3";
    public const string StuntMap4 = "StuntMap4";
    public const string StuntMap5 = "StuntMap5";
    /// <summary>Written only by a finish line that keeps its default next-track name.</summary>
    public const string StuntMap = "StuntMap";

    /// <summary>Graphics quality: 1 low, 2 medium, 3 high.</summary>
    public const string Grafik = "Grafik";
    /// <summary>Frame-rate counter: 1 shown, 0 hidden.</summary>
    public const string FPSsayaci = "FPSsayaci";

    /// <summary>Scenery groups: 1 shown, 0 hidden. Each has a scene object of the same name.</summary>
    public const string Agaclar = "Agaclar";
    public const string BoxAgaclar = "BoxAgaclar";
    public const string SokakIsiklari = "SokakIsiklari";
    public const string TrafikIsiklari = "TrafikIsiklari";
    public const string Parketmisarabalar = "Parketmisarabalar";
    public const string Sandalyeler = "Sandalyeler";
    public const string CimDuvarlar = "CimDuvarlar";
    public const string TrafikSistemi = "TrafikSistemi";

    /// <summary>The eight scenery keys in the order the menu and the city apply them.</summary>
    public static IReadOnlyList<string> SceneryKeys { get; } = new[] { Agaclar, BoxAgaclar, SokakIsiklari, TrafikIsiklari, Parketmisarabalar, Sandalyeler, CimDuvarlar, TrafikSistemi };

    /// <summary>Control setting, written once by the first launch.</summary>
    public const string kontrol = "kontrol";
    /// <summary>1 once the first-launch initialisation has run (written last).</summary>
    public const string ilkacilis = "ilkacilis";
    /// <summary>1 once the consent dialog has been closed.</summary>
    public const string policy = "policy";

    /// <summary>Headlights: 1 on, 0 off.</summary>
    public const string FarlarAcikmi = "FarlarAcikmi";
    /// <summary>Siren lights: 1 on, 0 off.</summary>
    public const string SirenlerAcikmi = "SirenlerAcikmi";
    /// <summary>Siren tone: 0 silent, 1..3 the tone playing.</summary>
    public const string SirenSesDurum = "SirenSesDurum";
    /// <summary>Radio chatter: the clip last played, 1..9; 0 none yet or clip 10 last.</summary>
    public const string TelsizDurum = "TelsizDurum";

    /// <summary>The player's volumes in per cent (0..100; a key never written is full volume).</summary>
    public const string SesAna = "SesAna";
    public const string SesMuzik = "SesMuzik";
    public const string SesEfekt = "SesEfekt";
    public const string SesSiren = "SesSiren";
    public const string SesTelsiz = "SesTelsiz";
    public const string SesKonusma = "SesKonusma";
    /// <summary>Subtitles for the radio and dispatcher speech: 1 hidden; anything else shown (the default).</summary>
    public const string AltyaziKapali = "AltyaziKapali";
    /// <summary>1 while the player's request for the measured graphics pick waits for the city to open.</summary>
    public const string OtomatikKaliteIstegi = "OtomatikKaliteIstegi";
    /// <summary>The graphics setting the measured drive suggested (1..3; 0 never measured).</summary>
    public const string OnerilenGrafik = "OnerilenGrafik";
    /// <summary>
    /// The on-screen driving controls (pedals, steering, equipment buttons): 0 automatic (shown while the
    /// mouse or touch is in use, hidden after a few seconds of keyboard or pad driving), 1 always, 2 never.
    /// </summary>
    public const string EkranKontrolleri = "EkranKontrolleri";

    /// <summary>Road chevrons along the route: 1 hidden; anything else shown (the default).</summary>
    public const string YolOklariKapali = "YolOklariKapali";

    /// <summary>Prefix of a mission's best stars (1..3; 0 never delivered), followed by the mission's code 1..8.</summary>
    public const string GorevEnIyiYildizOnEki = "GorevEnIyiYildiz_";
    /// <summary>Prefix of a mission's best drive time in tenths of a second (0 never delivered), followed by the mission's code.</summary>
    public const string GorevEnIyiSureOnEki = "GorevEnIyiSure_";

    private static readonly string[] BestStarKeys = MissionKeys(GorevEnIyiYildizOnEki);
    private static readonly string[] BestTimeKeys = MissionKeys(GorevEnIyiSureOnEki);
    private static string[] MissionKeys(string prefix)
    {
        var keys = new string[9];
        for (int i = 0; i < keys.Length; i++) keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>The best-stars key of the mission with code <paramref name="code"/> (1..8).</summary>
    public static string GorevEnIyiYildiz(int code) => BestStarKeys[code];
    /// <summary>The best-time key of the mission with code <paramref name="code"/> (1..8).</summary>
    public static string GorevEnIyiSure(int code) => BestTimeKeys[code];

    /// <summary>Parking level N (1..): the most stars earned, 0..3; 0 while not parked yet. Level N + 1 opens once it is above 0.</summary>
    public static string ParkModuYildiz(int n) => "ParkModu" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Yildiz";
    /// <summary>Parking level N: the best time in hundredths of a second; 0 while not parked yet.</summary>
    public static string ParkModuEnIyiSure(int n) => "ParkModu" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_EnIyiSure";
    /// <summary>Parking level N: 1 once its first-completion coins have been paid.</summary>
    public static string ParkModuOdul(int n) => "ParkModu" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Odul";
    /// <summary>The pad's steering dead zone in per cent (never written: 12) and its sensitivity in per cent (never written: 100).</summary>
    public const string PadOluBolge = "PadOluBolge";
    public const string PadHassasiyet = "PadHassasiyet";
    /// <summary>Display: window mode (0 window, 1 fullscreen, 2 borderless; never written: as the window opened), vsync
    /// (1 off; anything else on), frame cap (0 none, or 30/60/120), resolution scale in per cent (never written: 100),
    /// field of view in degrees (never written: 60).</summary>
    public const string EkranModu = "EkranModu";
    public const string VSyncKapali = "VSyncKapali";
    public const string KareSiniri = "KareSiniri";
    public const string CozunurlukOlcegi = "CozunurlukOlcegi";
    public const string GorusAcisi = "GorusAcisi";
    /// <summary>The interface's text scale in per cent, 90..150 (never written: 100); where the driving HUD's frame-rate counter sits (0 top left, 1 top right).</summary>
    public const string ArayuzOlcegi = "ArayuzOlcegi";
    public const string FPSKonumu = "FPSKonumu";
}
