using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// A soft dark patch on the ground under a moving object (vehicles), drawn at quality levels with
/// blob shadows. With no size set it takes the footprint of the object's meshes.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Footprint in metres (X across, Y along the object's forward); zero = from the meshes.</summary>
    public Vector2 Size;
    public float Opacity = 0.55f;
    /// <summary>Height of the patch above the object's lowest point.</summary>
    public float Lift = 0.06f;
}
