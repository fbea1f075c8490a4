/*
 * Keeps a mesh's vertex arrays and index list together with a bounding box computed from the
 * positions. The constructor stores the arrays it is given without copying them and then computes
 * the box. Code that later edits Positions in place must call RecalculateBounds, or the centre and
 * radius stay stale.
 */
using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Triangle mesh as CPU data; the backend uploads it on first use.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors, int[] indices)
    {
        // Vertex i is described by entry i of all three arrays, so their lengths must match; index
        // values are not checked here.
        if (positions.Length != normals.Length || positions.Length != colors.Length) throw new ArgumentException("Vertex arrays differ in length.");
        Name = name; Positions = positions; Normals = normals; Colors = colors; Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color32[] Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>
    /// Half the box diagonal, so a sphere at BoundsCenter encloses the whole box: a unit cube gives
    /// about 0.866.
    /// </summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    /// <summary>The backend's GPU object, created on first use.</summary>
    public object? BackendHandle { get; set; }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        // Starts inverted so that the first vertex replaces both corners.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
    }
}

/// <summary>An 8-bit RGBA vertex colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static implicit operator Color32(Color c) { var (r, g, b, a) = c.ToBytes(); return new Color32(r, g, b, a); }
}
