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
        if (Prefs.GetInt(ProfileKeys.FPSsayaci) == 1) FPSsayaci.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.FPSsayaci) == 0) FPSsayaci.SetActive(false);

        // The city picks other entries of the quality list than the menu does for the same setting.
        if (Prefs.GetInt(ProfileKeys.Grafik) == 1) { Quality.SetQualityLevel(0, true); Kamera.GetComponent<Camera>()!.FarClip = 120f; }
        if (Prefs.GetInt(ProfileKeys.Grafik) == 2) { Quality.SetQualityLevel(3, true); Kamera.GetComponent<Camera>()!.FarClip = 300f; }
        if (Prefs.GetInt(ProfileKeys.Grafik) == 3) { Quality.SetQualityLevel(5, true); Kamera.GetComponent<Camera>()!.FarClip = 500f; }

        ScenerySwitches.Apply(Prefs, [Agaclar, BoxAgaclar, SokakIsiklari, TrafikIsiklari, Parketmisarabalar, Sandalyeler, CimDuvarlar, TrafikSistemi]);
    }
}
