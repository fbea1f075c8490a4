using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>The in-scene graphics menu: view-distance presets for the rest of the visit, and an uncapped frame rate.</summary>
public sealed class GrafikAyari : Component
{
    public SceneObject Kamera = null!;
    public SceneObject GrafikMenusu = null!;

    protected override void Start() => App.TargetFrameRate = 3000;

    public void GrafikMenusuAc() => GrafikMenusu.SetActive(true);
    public void GrafikMenusuKapat() => GrafikMenusu.SetActive(false);
    public void Dusuk() => Kamera.GetComponent<Camera>()!.FarClip = 150f;
    public void Orta() => Kamera.GetComponent<Camera>()!.FarClip = 300f;
    public void Yuksek() => Kamera.GetComponent<Camera>()!.FarClip = 700f;
    public void Geberesizce() => Kamera.GetComponent<Camera>()!.FarClip = 80000f;
}
