using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.City;

/// <summary>
/// Applies the stored performance settings once when the driving scene starts: the frame-rate
/// counter, the graphics level with its view distance, and the eight scenery groups.
/// </summary>
public sealed class AyarlarOyunici : Component
{
    public SceneObject FPSsayaci = null!;
    public SceneObject Agaclar = null!;
    public SceneObject BoxAgaclar = null!;
    public SceneObject SokakIsiklari = null!;
    public SceneObject TrafikIsiklari = null!;
    public SceneObject Parketmisarabalar = null!;
    public SceneObject Sandalyeler = null!;
    public SceneObject CimDuvarlar = null!;
    public SceneObject TrafikSistemi = null!;
    public SceneObject Kamera = null!;

    protected override void Start()
    {
        if (Prefs.GetInt(ProfileKeys.FPSsayaci) == 1) FPSsayaci.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.FPSsayaci) == 0) FPSsayaci.SetActive(false);

        // A benchmark row measures its own level at that level's view distance, and a profile with
        // no scenery stored at all is measured with everything shown, not as an empty city.
        var olcum = Scene.FindFirst<BenchmarkScene>();
        int satir = olcum?.RowLevel ?? -1;
        _hepsiAcik = satir >= 0 && !SceneryStored();
        if (satir >= 0)
        {
            Quality.SetQualityLevel(satir, true);
            Kamera.GetComponent<Camera>()!.FarClip = GorusMesafesi(satir);
        }
        // The city picks other entries of the quality list than the menu does for the same setting.
        else if (Prefs.GetInt(ProfileKeys.Grafik) == 1) { Quality.SetQualityLevel(0, true); Kamera.GetComponent<Camera>()!.FarClip = 120f; }
        else if (Prefs.GetInt(ProfileKeys.Grafik) == 2) { Quality.SetQualityLevel(3, true); Kamera.GetComponent<Camera>()!.FarClip = 300f; }
        else if (Prefs.GetInt(ProfileKeys.Grafik) == 3) { Quality.SetQualityLevel(5, true); Kamera.GetComponent<Camera>()!.FarClip = 500f; }

        SceneObject[] groups = [Agaclar, BoxAgaclar, SokakIsiklari, TrafikIsiklari, Parketmisarabalar, Sandalyeler, CimDuvarlar, TrafikSistemi];
        // A benchmark row with no stored scenery measures the whole city.
        if (_hepsiAcik) foreach (var g in groups) g.SetActive(true);
        else ScenerySwitches.Apply(Prefs, groups);
    }

    private bool _hepsiAcik;

    /// <summary>
    /// The view distance of each quality level in the city: levels 0, 3 and 5 are those the graphics
    /// setting picks (120, 300, 500 m); the levels between take distances between them.
    /// </summary>
    public static float GorusMesafesi(int level) => level switch
    {
        <= 0 => 120f,
        1 => 180f,
        2 => 240f,
        3 => 300f,
        4 => 400f,
        _ => 500f,
    };

    private bool SceneryStored()
    {
        foreach (var k in ProfileKeys.SceneryKeys) if (Prefs.HasKey(k)) return true;
        return false;
    }
}
