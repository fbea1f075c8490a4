using Ambulans.Engine;

namespace Ambulans.Game.City.Hud;

/// <summary>Marks the view-distance preset the camera uses now, in the graphics menu.</summary>
public sealed class GorusMesafesiIsareti : Component
{
    public Camera Kamera = null!;
    public SceneObject[] Isaretler = Array.Empty<SceneObject>();
    public float[] Mesafeler = Array.Empty<float>();

    protected override void Update()
    {
        for (int i = 0; i < Isaretler.Length; i++)
        {
            bool on = MathF.Abs(Kamera.FarClip - Mesafeler[i]) < 0.5f;
            if (Isaretler[i].ActiveSelf != on) Isaretler[i].SetActive(on);
        }
    }
}
