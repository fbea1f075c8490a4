using Ambulans.Engine;

namespace Ambulans.Game.Parking;

/// <summary>
/// A level card's picture: a copy of the level far from the lot, seen from above by a camera into a
/// texture for the first few frames; then the camera and the copy are switched off and the texture keeps it.
/// </summary>
public sealed class ParkOnizleme : Component
{
    public Camera? Kamera;
    public SceneObject? Dunya;
    public int Kareler = 3;

    private int _frames;

    protected override void LateUpdate()
    {
        if (++_frames < Kareler) return;
        if (Kamera != null) Kamera.Enabled = false;
        Dunya?.SetActive(false);
        Enabled = false;
    }
}
