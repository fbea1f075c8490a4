using System.Numerics;

namespace Ambulans.Engine;

/// <summary>A solid box in an object's own space, from its lowest corner to its highest.</summary>
public readonly record struct OccluderBox(Vector3 Min, Vector3 Max);

/// <summary>
/// Solid parts of what the renderer on the same object draws (a building's walls and roof): boxes whose
/// every face is drawn, in the object's space, inside the renderer's mesh bounds, and solid in its far
/// mesh too. While that renderer is drawn in a perspective view, the nearest and largest of these boxes
/// hide the renderers wholly behind them.
/// </summary>
public sealed class Occluder : Component
{
    public OccluderBox[] Boxes = Array.Empty<OccluderBox>();
    /// <summary>The boxes have no bottom face (a building standing on the ground): they hide nothing from an eye below them.</summary>
    public bool OpenBelow;
}
