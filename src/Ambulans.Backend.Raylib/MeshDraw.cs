using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ambulans.Backend.Raylib;

/// <summary>Which cells of a split mesh a view keeps: inside its volume, within its distance.</summary>
internal struct CellCull
{
    public Frustum Frustum;
    public Vector3 Eye;
    public float Distance;
    /// <summary>An orthographic view looking straight down (a map): walls are seen edge-on.</summary>
    public bool FromAbove;
}

/// <summary>
/// Draw calls of meshes on the GPU: a batch instanced when it repeats enough, a split mesh's cells
/// culled and near to far; counts draws and triangles, and hands work to software GL as it goes.
/// </summary>
internal sealed unsafe class MeshDraw
{
    /// <summary>A batch with at least this many instances is drawn in one instanced call.</summary>
    public const int InstanceThreshold = 3;
    private const int FlushTriangles = 4000;

    private int[] _partOrder = new int[64];
    private float[] _partDistance = new float[64];
    // Instance transforms in raylib's layout.
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private long _flushedAt;

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>Room for a batch of this many instances, made before play rather than when such a batch first shows.</summary>
    public void Reserve(int instances)
    {
        if (_instances.Length < instances) _instances = new Matrix4x4[instances];
    }

    public void ResetCounts() { DrawCalls = 0; Triangles = 0; _flushedAt = 0; }

    /// <summary>
    /// Software GL draws nothing until the commands are flushed, then draws on its own threads while
    /// this one goes on: handing over every few thousand triangles keeps both busy at once.
    /// </summary>
    public void MaybeFlush()
    {
        if (Triangles - _flushedAt < FlushTriangles) return;
        Flush();
    }

    public void Flush()
    {
        _flushedAt = Triangles;
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
    }

    /// <summary>Every instance of a batch in one call (the transforms are world matrices, row vectors).</summary>
    public void DrawInstanced(GpuMesh gpu, RlMaterial material, Matrix4x4[] transforms, int count)
    {
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        for (int i = 0; i < count; i++) _instances[i] = Rl.ToRaylib(transforms[i]);
        fixed (Matrix4x4* xf = _instances)
        {
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                R.DrawMeshInstanced(gpu.Parts[p], material, xf, count);
                DrawCalls++; Triangles += (long)gpu.Parts[p].TriangleCount * count;
            }
        }
    }

    /// <summary>Every part of a mesh at one world transform.</summary>
    public void DrawWhole(GpuMesh gpu, RlMaterial material, in Matrix4x4 world)
    {
        var xf = Rl.ToRaylib(world);
        for (int p = 0; p < gpu.Parts.Length; p++)
        {
            R.DrawMesh(gpu.Parts[p], material, xf);
            DrawCalls++; Triangles += gpu.Parts[p].TriangleCount;
        }
    }

    /// <summary>A mesh's parts at one world transform; a split mesh's cells culled by the view and drawn near to far.</summary>
    public void DrawParts(GpuMesh gpu, RlMaterial material, in Matrix4x4 world, in CellCull view)
    {
        if (!gpu.Split) { DrawWhole(gpu, material, world); return; }
        var xf = Rl.ToRaylib(world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        int n = 0;
        if (_partOrder.Length < gpu.Parts.Length) { _partOrder = new int[gpu.Parts.Length * 2]; _partDistance = new float[gpu.Parts.Length * 2]; }
        for (int p = 0; p < gpu.Parts.Length; p++)
        {
            if (view.FromAbove && !gpu.Upward[p]) continue;
            var c = Vector3.Transform(gpu.Centers[p], world);
            float r = gpu.Radii[p] * scale;
            float d = Vector3.Distance(view.Eye, c) - r;
            if (d > view.Distance || !view.Frustum.Intersects(c, r)) continue;
            // Insertion by distance: a handful of cells.
            int k = n++;
            while (k > 0 && _partDistance[k - 1] > d) { _partOrder[k] = _partOrder[k - 1]; _partDistance[k] = _partDistance[k - 1]; k--; }
            _partOrder[k] = p; _partDistance[k] = d;
        }
        for (int k = 0; k < n; k++)
        {
            var part = gpu.Parts[_partOrder[k]];
            R.DrawMesh(part, material, xf);
            DrawCalls++; Triangles += part.TriangleCount;
            MaybeFlush();
        }
    }
}
