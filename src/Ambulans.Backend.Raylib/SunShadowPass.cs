using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using RenderBatch = Ambulans.Engine.RenderBatch;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The sun's shadow map: depth from the sun in an orthographic box around the part of the world in
/// front of the camera. The static casters' depth (buildings, trees, props) is kept and drawn again
/// only when the box moves to another step of a coarse grid or after a while; every frame it is
/// copied into the map and the moving casters (vehicles, people) are drawn over it.
/// </summary>
internal sealed class SunShadowPass : IDisposable
{
    private const int StaticShadowFrames = 300;
    private readonly DepthShader _depth = new(Shaders.DepthVertex, instanced: false);
    private readonly DepthShader _depthInstanced = new(Shaders.DepthVertexInstanced, instanced: true);
    private ShadowMap? _map, _static;
    private Vector3 _staticFocus = new(float.NaN);
    private Vector3 _staticSun;
    private int _staticFrame = int.MinValue;

    /// <summary>Drawn for the view being drawn now.</summary>
    public bool Active { get; private set; }
    public int Size { get; private set; }
    public Matrix4x4 LightViewProjection { get; private set; }
    public Texture2D DepthTexture => _map!.DepthTexture;

    /// <summary>The view goes without (no caster in reach, a view into a texture, a level without).</summary>
    public void Skip() => Active = false;

    /// <param name="target">The framebuffer the view draws into (0: the window's), bound again after.</param>
    public void Render(RenderList list, GpuResources gpu, MeshDraw draw, uint target)
    {
        var q = list.Level;
        ref readonly var v = ref list.View;
        if (_map == null || Size != q.ShadowMapSize)
        {
            _map?.Dispose();
            _static?.Dispose();
            _map = new ShadowMap(q.ShadowMapSize);
            _static = new ShadowMap(q.ShadowMapSize);
            Size = q.ShadowMapSize;
            _staticFocus = new Vector3(float.NaN);
        }
        float extent = q.ShadowMapSize >= 2048 ? 90f : 60f;
        var focus = v.Eye + new Vector3(v.Forward.X, 0, v.Forward.Z) * (extent * 0.6f);
        var toSun = list.Environment.ToSun;
        var lf = -toSun;
        var lr = Vector3.Cross(Vector3.UnitY, lf);
        if (lr.LengthSquared() < 1e-6f) lr = Vector3.UnitX;
        lr = Vector3.Normalize(lr);
        var lu = Vector3.Cross(lf, lr);
        // Snap the focus to steps of a fifth of the box, whole texels each: the shadow edges do not crawl
        // as the camera moves, and the static depth holds until the next step.
        float texel = extent * 2f / q.ShadowMapSize;
        float step = MathF.Round(extent * 0.2f / texel) * texel;
        float fx = MathF.Round(Vector3.Dot(focus, lr) / step) * step;
        float fy = MathF.Round(Vector3.Dot(focus, lu) / step) * step;
        float fz = MathF.Round(Vector3.Dot(focus, lf) / step) * step;
        focus = lr * fx + lu * fy + lf * fz;
        const float depth = 400f;
        var lightEye = focus - lf * (depth * 0.5f);
        var view = ViewMatrices.View(lightEye, lr, lu, lf);
        var proj = ViewMatrices.Orthographic(extent, extent, 1f, depth);
        LightViewProjection = view * proj;
        var frustum = Frustum.FromViewProjection(LightViewProjection);
        var sunView = new CellCull { Frustum = frustum, Eye = lightEye, Distance = float.MaxValue };

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetMatrixProjection(Rl.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Rl.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, q.ShadowMapSize, q.ShadowMapSize);
        int frame = list.Frame;
        bool refresh = focus != _staticFocus || toSun != _staticSun || frame - _staticFrame > StaticShadowFrames;
        // Where the copy is missing, everything is drawn straight into the map.
        bool copy = _static != null && Gl.CanBlit;
        if (refresh && copy)
        {
            Rlgl.EnableFramebuffer(_static!.Fbo);
            Rlgl.ClearScreenBuffers();
            DrawCasters(list.BuildShadowCasters(frustum, statics: true), gpu, draw, sunView);
            Rlgl.DrawRenderBatchActive();
            _staticFocus = focus; _staticSun = toSun; _staticFrame = frame;
        }
        if (copy) Gl.BlitDepth(_static!.Fbo, _map.Fbo, q.ShadowMapSize);
        Rlgl.EnableFramebuffer(_map.Fbo);
        if (!copy) { Rlgl.ClearScreenBuffers(); DrawCasters(list.BuildShadowCasters(frustum, statics: true), gpu, draw, sunView); }
        DrawCasters(list.BuildShadowCasters(frustum, statics: false), gpu, draw, sunView);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        // Back to whatever target the camera draws into, with its viewport.
        if (target != 0) Rlgl.EnableFramebuffer(target); else Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, v.Width, v.Height);
        Active = true;
    }

    /// <summary>Depth only: instanced where a mesh repeats, else part by part with the split cells culled.</summary>
    private void DrawCasters(IReadOnlyList<RenderBatch> casters, GpuResources gpu, MeshDraw draw, in CellCull sunView)
    {
        for (int i = 0; i < casters.Count; i++)
        {
            var b = casters[i];
            var mesh = gpu.MeshOf(b.Mesh);
            if (b.Count >= MeshDraw.InstanceThreshold) { draw.DrawInstanced(mesh, _depthInstanced.Material, b.Transforms, b.Count); continue; }
            for (int k = 0; k < b.Count; k++) draw.DrawParts(mesh, _depth.Material, b.Transforms[k], sunView);
        }
    }

    public void Dispose()
    {
        _depth.Dispose(); _depthInstanced.Dispose();
        _map?.Dispose();
        _static?.Dispose();
    }

    private sealed class ShadowMap : IDisposable
    {
        public readonly uint Fbo;
        public readonly Texture2D DepthTexture;

        public ShadowMap(int size)
        {
            Fbo = Rlgl.LoadFramebuffer();
            var depthId = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(Fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            DepthTexture = new Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.TextureParameters(depthId, 0x2801, 0x2601); // min filter linear
            Rlgl.TextureParameters(depthId, 0x2800, 0x2601); // mag filter linear
            Rlgl.TextureParameters(depthId, 0x2802, 0x812F); // wrap clamp
            Rlgl.TextureParameters(depthId, 0x2803, 0x812F);
            Gl.MakeShadowSampler(depthId);
        }

        public void Dispose()
        {
            // Frees the attached depth texture too.
            Rlgl.UnloadFramebuffer(Fbo);
        }
    }
}
