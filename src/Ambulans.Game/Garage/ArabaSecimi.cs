/*
 * Keeps the garage's choice of vehicle in the profile and shows it in the scene. A select handler
 * passes its group index, 0 to 7, to Select, which saves the flags and moves the marker; Start
 * reads the same flags back when the scene begins. The key list and the four lookup methods must
 * all use the same group order, since one index addresses them all.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Garage;

/// <summary>
/// Chooses the active vehicle among the garage's eight: each select handler stores the choice as eight
/// exclusive flags and moves the selected marker; at scene start the stored vehicle is shown.
/// </summary>
public sealed class ArabaSecimi : Component
{
    public AudioClip? SatinAlmaSesi;
    public AudioSource? audioSource;

    /// <summary>
    /// Each row is one group: vehicle, buy button, map camera and selected marker. Start and Select
    /// use them without null checks, so the scene must fill in all of them.
    /// </summary>
    public SceneObject? ArabaGolf1, Golf1SatinAlButon, GolfMapKamerasi1, Golf1Secili;
    public SceneObject? ArabaGolf2, Golf2SatinAlButon, GolfMapKamerasi2, Golf2Secili;
    public SceneObject? ArabaGolf2offroad, Golf22SatinAlButon, GolfMapKamerasi22, Golf22Secili;
    public SceneObject? ArabaGolf3, Golf3SatinAlButon, GolfMapKamerasi3, Golf3Secili;
    public SceneObject? ArabaGolf4, Golf4SatinAlButon, GolfMapKamerasi4, Golf4Secili;
    public SceneObject? ArabaGolf5, Golf5SatinAlButon, GolfMapKamerasi5, Golf5Secili;
    public SceneObject? ArabaGolf6, Golf6SatinAlButon, GolfMapKamerasi6, Golf6Secili;
    public SceneObject? ArabaGolf7, Golf7SatinAlButon, GolfMapKamerasi7, Golf7Secili;

    /// <summary>The eight choice keys in group order.</summary>
    public static IReadOnlyList<string> Keys => ProfileKeys.GolfSecKeys;

    protected override void Start()
    {
        for (int g = 0; g < 8; g++)
        {
            // With no flag set, the objects stay as the scene built them. The loop does not stop
            // at a match, so if several flags were 1, the last group would decide the vehicle and
            // marker.
            if (Prefs.GetInt(Keys[g]) != 1) continue;
            for (int o = 0; o < 8; o++) Vehicle(o)!.SetActive(o == g);
            BuyButton(g)!.SetActive(false);
            MapCamera(g)!.SetActive(true);
            for (int o = 0; o < 8; o++) Marker(o)!.SetActive(o == g);
        }
        // Select plays its sound through this source; the lookup replaces any value assigned
        // earlier.
        audioSource = Object.GetComponent<AudioSource>();
    }

    public void Golf1Sec() => Select(0);
    public void Golf2Sec() => Select(1);
    /// <summary>
    /// Golf2offroad takes index 2, so Golf1 and Golf2 sit one below their number, while Golf3 to
    /// Golf7 match theirs.
    /// </summary>
    public void Golf2offroadSec() => Select(2);
    public void Golf3Sec() => Select(3);
    public void Golf4Sec() => Select(4);
    public void Golf5Sec() => Select(5);
    public void Golf6Sec() => Select(6);
    public void Golf7Sec() => Select(7);

    private void Select(int g)
    {
        audioSource!.PlayOneShot(SatinAlmaSesi!, 0.7f);
        // Writing all eight flags clears the previous choice: for g = 3 only Keys[3] becomes 1.
        for (int i = 0; i < 8; i++) Prefs.SetInt(Keys[i], i == g ? 1 : 0);
        // The menu paints its parked vehicle only once this flag is 1.
        Prefs.SetInt(ProfileKeys.ArabaSatinSecildimi, 1);
        for (int i = 0; i < 8; i++) Marker(i)!.SetActive(i == g);
    }

    /// <summary>
    /// The last arm also catches any index outside 0 to 6, so callers must stay within 0 to 7.
    /// </summary>
    private SceneObject? Vehicle(int g) => g switch
    {
        0 => ArabaGolf1,
        1 => ArabaGolf2,
        2 => ArabaGolf2offroad,
        3 => ArabaGolf3,
        4 => ArabaGolf4,
        5 => ArabaGolf5,
        6 => ArabaGolf6,
        _ => ArabaGolf7,
    };

    private SceneObject? BuyButton(int g) => g switch
    {
        0 => Golf1SatinAlButon,
        1 => Golf2SatinAlButon,
        2 => Golf22SatinAlButon,
        3 => Golf3SatinAlButon,
        4 => Golf4SatinAlButon,
        5 => Golf5SatinAlButon,
        6 => Golf6SatinAlButon,
        _ => Golf7SatinAlButon,
    };

    private SceneObject? MapCamera(int g) => g switch
    {
        0 => GolfMapKamerasi1,
        1 => GolfMapKamerasi2,
        2 => GolfMapKamerasi22,
        3 => GolfMapKamerasi3,
        4 => GolfMapKamerasi4,
        5 => GolfMapKamerasi5,
        6 => GolfMapKamerasi6,
        _ => GolfMapKamerasi7,
    };

    private SceneObject? Marker(int g) => g switch
    {
        0 => Golf1Secili,
        1 => Golf2Secili,
        2 => Golf22Secili,
        3 => Golf3Secili,
        4 => Golf4Secili,
        5 => Golf5Secili,
        6 => Golf6Secili,
        _ => Golf7Secili,
    };
}
