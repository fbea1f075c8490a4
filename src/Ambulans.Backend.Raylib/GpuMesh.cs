using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// A mesh on the GPU: split into parts of at most 65,535 vertices (raylib indexes with 16 bits). A large
/// merged mesh (a district of the city) is also cut into square cells, each part with its own bounds,
/// so the parts out of view or past the view distance are skipped and the rest are drawn near to far.
/// </summary>
internal sealed unsafe class GpuMesh
{
    // Cells of a large mesh, in its own units (metres for the city).
    private const float CellSize = 48f;
    private const int SplitTriangles = 1500;

    public RlMesh[] Parts = Array.Empty<RlMesh>();
    public Vector3[] Centers = Array.Empty<Vector3>();
    public float[] Radii = Array.Empty<float>();
    /// <summary>Per part: its faces turn up (or down); false for walls, which a view from straight above skips.</summary>
    public bool[] Upward = Array.Empty<bool>();
    public int TriangleCount;
    /// <summary>True when the parts are cells worth culling one by one.</summary>
    public bool Split;

    /// <summary>Frees the GPU buffers and raylib's copies of the vertex data.</summary>
    public void Unload()
    {
        foreach (var p in Parts) Raylib_cs.Raylib.UnloadMesh(p);
        Parts = Array.Empty<RlMesh>();
    }

    public static GpuMesh Upload(Ambulans.Engine.Mesh src) => Prepare(src).Send();

    /// <summary>
    /// The parts' vertex data in memory, not yet on the GPU: no GL, so any thread can make it (the
    /// mesh is only read). <see cref="Send"/> puts it on the GPU.
    /// </summary>
    public static GpuMesh Prepare(Ambulans.Engine.Mesh src)
    {
        var parts = new List<RlMesh>();
        var centers = new List<Vector3>();
        var radii = new List<float>();
        var upward = new List<bool>();
        var idx = src.Indices;
        var size = src.BoundsMax - src.BoundsMin;
        bool split = src.TriangleCount >= SplitTriangles && MathF.Max(size.X, size.Z) > CellSize * 1.5f;
        if (!split)
        {
            AddRange(src, idx, parts, centers, radii);
        }
        else
        {
            // Triangles by the cell of their centre, in their original order within a cell (decals
            // drawn after what they lie on keep winning the depth test).
            int cols = Math.Max(1, (int)MathF.Ceiling(size.X / CellSize)), rows = Math.Max(1, (int)MathF.Ceiling(size.Z / CellSize));
            var cells = new List<int>?[cols * rows];
            var pos = src.Positions;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var c = (pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f;
                int cx = Math.Clamp((int)((c.X - src.BoundsMin.X) / CellSize), 0, cols - 1);
                int cz = Math.Clamp((int)((c.Z - src.BoundsMin.Z) / CellSize), 0, rows - 1);
                var list = cells[cz * cols + cx] ??= new List<int>();
                list.Add(idx[t]); list.Add(idx[t + 1]); list.Add(idx[t + 2]);
            }
            // Each cell in two: faces turned up (roofs, ground) and the rest (walls), which a view from
            // straight above sees only edge-on and can leave out.
            var up = new List<int>();
            var side = new List<int>();
            foreach (var cell in cells)
            {
                if (cell == null) continue;
                up.Clear(); side.Clear();
                for (int t = 0; t + 2 < cell.Count; t += 3)
                {
                    var n = Vector3.Cross(pos[cell[t + 1]] - pos[cell[t]], pos[cell[t + 2]] - pos[cell[t]]);
                    float len = n.Length();
                    var list = len > 1e-9f && MathF.Abs(n.Y) / len > 0.25f ? up : side;
                    list.Add(cell[t]); list.Add(cell[t + 1]); list.Add(cell[t + 2]);
                }
                if (up.Count > 0) { AddRange(src, up.ToArray(), parts, centers, radii); while (upward.Count < parts.Count) upward.Add(true); }
                if (side.Count > 0) { AddRange(src, side.ToArray(), parts, centers, radii); while (upward.Count < parts.Count) upward.Add(false); }
            }
        }
        while (upward.Count < parts.Count) upward.Add(true);
        return new GpuMesh { Parts = parts.ToArray(), Centers = centers.ToArray(), Radii = radii.ToArray(), Upward = upward.ToArray(), TriangleCount = src.TriangleCount, Split = split && parts.Count > 1 };
    }

    private static void AddRange(Ambulans.Engine.Mesh src, int[] idx, List<RlMesh> parts, List<Vector3> centers, List<float> radii)
    {
        var map = new Dictionary<int, int>();
        var pos = new List<int>();
        var tris = new List<int>();
        int i = 0;
        while (i < idx.Length)
        {
            map.Clear(); pos.Clear(); tris.Clear();
            for (; i + 2 < idx.Length; i += 3)
            {
                int need = (map.ContainsKey(idx[i]) ? 0 : 1) + (map.ContainsKey(idx[i + 1]) ? 0 : 1) + (map.ContainsKey(idx[i + 2]) ? 0 : 1);
                if (pos.Count + need > 65535) break;
                for (int k = 0; k < 3; k++)
                {
                    if (!map.TryGetValue(idx[i + k], out var local)) { local = pos.Count; map[idx[i + k]] = local; pos.Add(idx[i + k]); }
                    tris.Add(local);
                }
            }
            if (tris.Count == 0) break;
            parts.Add(Build(src, pos, tris));
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in pos) { min = Vector3.Min(min, src.Positions[v]); max = Vector3.Max(max, src.Positions[v]); }
            centers.Add((min + max) * 0.5f);
            radii.Add((max - min).Length() * 0.5f);
            if (i + 2 >= idx.Length) break;
        }
    }

    private static RlMesh Build(Ambulans.Engine.Mesh src, List<int> verts, List<int> tris)
    {
        var m = new RlMesh { VertexCount = verts.Count, TriangleCount = tris.Count / 3 };
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(verts.Count * 4));
        m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(tris.Count * sizeof(ushort)));
        for (int v = 0; v < verts.Count; v++)
        {
            var p = src.Positions[verts[v]]; var n = src.Normals[verts[v]]; var c = src.Colors[verts[v]];
            m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
            m.Normals[v * 3] = n.X; m.Normals[v * 3 + 1] = n.Y; m.Normals[v * 3 + 2] = n.Z;
            m.Colors[v * 4] = c.R; m.Colors[v * 4 + 1] = c.G; m.Colors[v * 4 + 2] = c.B; m.Colors[v * 4 + 3] = c.A;
        }
        for (int t = 0; t < tris.Count; t++) m.Indices[t] = (ushort)tris[t];
        return m;
    }

    /// <summary>The prepared parts to the GPU (the GL thread).</summary>
    public GpuMesh Send()
    {
        for (int i = 0; i < Parts.Length; i++) Raylib_cs.Raylib.UploadMesh(ref Parts[i], false);
        return this;
    }
}
