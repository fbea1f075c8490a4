using Ambulans.Engine;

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

        // The city picks other entries of the quality list than the menu does for the same setting.
        if (Prefs.GetInt("Grafik") == 1) { Quality.SetQualityLevel(0, true); Kamera.GetComponent<Camera>()!.FarClip = 120f; }
        if (Prefs.GetInt("Grafik") == 2) { Quality.SetQualityLevel(3, true); Kamera.GetComponent<Camera>()!.FarClip = 300f; }
        if (Prefs.GetInt("Grafik") == 3) { Quality.SetQualityLevel(5, true); Kamera.GetComponent<Camera>()!.FarClip = 500f; }

        Apply("Agaclar", Agaclar);
        Apply("BoxAgaclar", BoxAgaclar);
        Apply("SokakIsiklari", SokakIsiklari);
        Apply("TrafikIsiklari", TrafikIsiklari);
        Apply("Parketmisarabalar", Parketmisarabalar);
        Apply("Sandalyeler", Sandalyeler);
        Apply("CimDuvarlar", CimDuvarlar);
        Apply("TrafikSistemi", TrafikSistemi);
    }

    // 1 shows, 0 hides; any other stored value leaves the group as the scene built it.
    private void Apply(string key, SceneObject group)
    {
        if (Prefs.GetInt(key) == 1) group.SetActive(true);
        if (Prefs.GetInt(key) == 0) group.SetActive(false);
    }
}
