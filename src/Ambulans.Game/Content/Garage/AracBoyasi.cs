/*
 * Creates the scene's RenkOyunIci, gives it the materials from RenkTablosu, then attaches its link
 * component before the paint component itself, and returns the latter to the caller.
 */
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Garage;

/// <summary>Builds the driving scenes' paint wiring in one line.</summary>
public static class AracBoyasi
{
    public static RenkOyunIci Build(SceneBuilder b)
    {
        var o = b.Object("RenkOyunIci");
        var paint = new RenkOyunIci();
        paint.SetMaterials(RenkTablosu.CreateMaterials());
        o.AddComponent(new AracBoyasiBaglantisi { Paint = paint });
        o.AddComponent(paint);
        return paint;
    }
}
