using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Base of everything drawn in the world. Disabling the component hides it.</summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use, then private.</summary>
    public Material? Material
    {
        get
        {
            if (_shared != null && !_ownsMaterial) { _shared = _shared.Clone(); _ownsMaterial = true; }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = value != null; }
    }

    public bool CastShadows { get; set; } = true;
    /// <summary>A small decoration: drawn only at quality levels with detail props.</summary>
    public bool DetailProp { get; set; }

    // The render list's cache of the world bounding sphere, refreshed when the transform changes.
    internal int BoundsVersion = int.MinValue;
    internal object? BoundsMesh;
    internal Vector3 WorldCenter;
    internal float WorldRadius;
    // The render list's mark of the last view that kept this renderer, and how far that view draws it.
    internal int ViewStamp;
    internal float ViewReach;
    /// <summary>Drawn with per-instance batching when many renderers share mesh and material.</summary>
    public bool Static { get; set; }

    protected internal override void OnCloned() { _ownsMaterial = false; base.OnCloned(); }
}

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    /// <summary>
    /// A lighter stand-in for <see cref="Mesh"/>, drawn once the renderer is farther than
    /// <see cref="FarDistance"/> metres times the level's view-distance scale (shadows keep the full mesh).
    /// </summary>
    public Mesh? FarMesh;
    public float FarDistance = 60f;
    /// <summary>
    /// How far this renderer is drawn, in metres times the level's view-distance scale (a large mesh
    /// drawn in cells drops the cells beyond it): for detail that only reads from near by.
    /// </summary>
    public float DrawDistance = float.PositiveInfinity;
}
