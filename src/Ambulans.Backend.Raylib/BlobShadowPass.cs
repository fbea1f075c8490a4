/*
 * Draws flat, soft-edged black discs from one shared mesh and one material whose colour changes
 * between draws. Prepare can do the upload, shader and buffer work early; Draw then splits the
 * item list into runs of equal opacity and issues one instanced draw for each, refilling the same
 * transform array every time.
 */
using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using BlendMode = Ambulans.Engine.BlendMode;
using EMaterial = Ambulans.Engine.Material;
using EMesh = Ambulans.Engine.Mesh;

namespace Ambulans.Backend.Raylib;

/// <summary>Blob shadows: a soft disc under each object the render list placed, one instanced draw per opacity.</summary>
internal sealed class BlobShadowPass
{
    private readonly EMesh _mesh = BuildMesh();
    private readonly EMaterial _material = new("BlobShadow", Ambulans.Engine.Color.Black) { Blend = BlendMode.Transparent, Unlit = true };
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    /// <summary>Uploads the disc and compiles its shader ahead of the scene's first frame.</summary>
    public void Prepare(GpuResources gpu, LitShaders shaders, QualityLevel q, int blobs)
    {
        // The array grows even when shadows are off; only the GPU work is skipped then.
        if (_transforms.Length < blobs) _transforms = new Matrix4x4[blobs];
        if (q.Shadows == ShadowMode.None) return;
        gpu.MeshOf(_mesh);
        shaders.Warm(_material, instanced: true, q);
    }

    public void Draw(IReadOnlyList<BlobItem> items, GpuResources gpu, LitShaders shaders, MeshDraw draw)
    {
        // Only neighbours are grouped: opacities 0.5, 0.5, 0.3 take two draws, but 0.5, 0.3, 0.5
        // take three.
        if (items.Count == 0) return;
        if (_transforms.Length < items.Count) _transforms = new Matrix4x4[items.Count * 2];
        // With depth writes off, overlapping discs blend instead of hiding one another.
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        var mesh = gpu.MeshOf(_mesh);
        int start = 0;
        while (start < items.Count)
        {
            float opacity = items[start].Opacity;
            // n restarts at 0 for each run and cannot pass the item count, which the array was
            // sized for above.
            int end = start, n = 0;
            while (end < items.Count && items[end].Opacity == opacity) _transforms[n++] = items[end++].World;
            _material.Color = new Ambulans.Engine.Color(0, 0, 0, opacity);
            var shader = shaders.For(_material, instanced: true);
            draw.DrawInstanced(mesh, shader.Material, _transforms, n);
            start = end;
        }
        // Flushes whatever raylib still has batched while depth writes are off, before they are
        // turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static EMesh BuildMesh()
    {
        // A disc whose alpha falls off from the centre: a soft patch without a texture.
        const int seg = 28;
        var pos = new List<Vector3>();
        var col = new List<Color32>();
        var idx = new List<int>();
        pos.Add(Vector3.Zero); col.Add(new Color32(255, 255, 255, 255));
        // Alpha goes from 255 at the centre to 200 at radius 0.28 and 0 at 0.5, so the disc is one
        // unit across before its transform.
        float[] radii = [0.28f, 0.5f];
        byte[] alpha = [200, 0];
        for (int ring = 0; ring < radii.Length; ring++)
            for (int s = 0; s < seg; s++)
            {
                float a = s * MathF.Tau / seg;
                pos.Add(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radii[ring]);
                col.Add(new Color32(255, 255, 255, alpha[ring]));
            }
        for (int s = 0; s < seg; s++)
        {
            // Vertex 0 is the centre, 1 to 28 the inner ring and 29 to 56 the outer. The modulo
            // closes the circle: s = 27 joins 28 to 1 and 56 to 29. Every triangle winds to face
            // up.
            int a = 1 + s, b = 1 + (s + 1) % seg;
            idx.Add(0); idx.Add(a); idx.Add(b);
            int a2 = a + seg, b2 = b + seg;
            idx.Add(a); idx.Add(a2); idx.Add(b2);
            idx.Add(a); idx.Add(b2); idx.Add(b);
        }
        var nrm = new Vector3[pos.Count];
        Array.Fill(nrm, Vector3.UnitY);
        return new EMesh("BlobShadow", pos.ToArray(), nrm, col.ToArray(), idx.ToArray());
    }
}
