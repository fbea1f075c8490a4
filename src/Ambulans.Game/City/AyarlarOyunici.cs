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
        if (Prefs.GetInt("FPSsayaci") == 1) FPSsayaci.SetActive(true);
        if (Prefs.GetInt("FPSsayaci") == 0) FPSsayaci.SetActive(false);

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
        else if (Prefs.GetInt("Grafik") == 1) { Quality.SetQualityLevel(0, true); Kamera.GetComponent<Camera>()!.FarClip = 120f; }
        else if (Prefs.GetInt("Grafik") == 2) { Quality.SetQualityLevel(3, true); Kamera.GetComponent<Camera>()!.FarClip = 300f; }
        else if (Prefs.GetInt("Grafik") == 3) { Quality.SetQualityLevel(5, true); Kamera.GetComponent<Camera>()!.FarClip = 500f; }

        Apply("Agaclar", Agaclar);
        Apply("BoxAgaclar", BoxAgaclar);
        Apply("SokakIsiklari", SokakIsiklari);
        Apply("TrafikIsiklari", TrafikIsiklari);
        Apply("Parketmisarabalar", Parketmisarabalar);
        Apply("Sandalyeler", Sandalyeler);
        Apply("CimDuvarlar", CimDuvarlar);
        Apply("TrafikSistemi", TrafikSistemi);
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

    // 1 shows, 0 hides; any other stored value leaves the group as the scene built it.
    private void Apply(string key, SceneObject group)
    {
        if (_hepsiAcik) { group.SetActive(true); return; }
        if (Prefs.GetInt(key) == 1) group.SetActive(true);
        if (Prefs.GetInt(key) == 0) group.SetActive(false);
    }
}
