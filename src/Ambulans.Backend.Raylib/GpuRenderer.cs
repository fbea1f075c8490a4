using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using BlendMode = Ambulans.Engine.BlendMode;
using EMaterial = Ambulans.Engine.Material;
using EMesh = Ambulans.Engine.Mesh;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// Draws the scene's cameras: sky, opaque meshes (instanced where a mesh and material repeat), blob
/// shadows or a sun shadow map, then transparent and additive surfaces back to front, full-screen
/// passes, and the debug view. Nothing is allocated per frame once the caches are warm.
/// </summary>
internal sealed unsafe class GpuRenderer : IDisposable
{
    private const int InstanceThreshold = 3;
    // A renderer is dropped when its bounding sphere would be smaller on screen than this radius in
    // pixels of a 720-line view (an orthographic view: of its own target), divided by the level's
    // view-distance scale. 2.4 px at 60° is a sphere of radius r beyond about 260 r.
    private const float SmallObjectPixels = 2.4f;

    // The world shader's variants, compiled on first use (see Shaders.LitFlags).
    private readonly LitShader?[] _litShaders = new LitShader?[Shaders.LitFlagCount];
    private bool _pixelLighting = true;
    // Per view: the values every variant's frame uniforms take, set on a variant's first use in the view.
    private int _viewStamp;
    private FrameValues _frame;
    private readonly DepthShader _depth;
    private readonly DepthShader _depthInst;
    private readonly Shader _pass;
    private readonly int _passColorLoc, _passParamsLoc;

    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<BlobShadow> _blobs = new();
    private readonly List<MeshRenderer> _blobParts = new();
    private readonly Dictionary<(EMesh, EMaterial), Batch> _batchMap = new();
    private readonly List<Batch> _batches = new();
    private readonly Dictionary<EMesh, Batch> _shadowBatchMap = new();
    private readonly List<Batch> _shadowBatches = new();
    // Batches the sweep let go, kept with their grown transform arrays for the next pair that comes into view.
    private readonly Stack<Batch> _spareBatches = new();
    private readonly List<TransparentItem> _transparent = new();
    private int[] _partOrder = new int[64];
    private float[] _partDistance = new float[64];
    // The view being drawn (camera or sun), for culling the cells of split meshes.
    private ViewCull _view;
    private readonly RenderImage _renderImage = new();
    private readonly Engine.Engine _engine;
    private readonly EMesh _blobMesh;
    private readonly EMaterial _blobMaterial = new("BlobShadow", Ambulans.Engine.Color.Black) { Blend = BlendMode.Transparent, Unlit = true };
    private readonly Batch _blobBatch;

    private RenderTexture2D _sceneRt, _passRt;
    private int _sceneRtW, _sceneRtH, _passRtW, _passRtH;
    private ShadowMap? _shadowMap;
    private int _shadowMapSize;
    private Matrix4x4 _lightViewProj;
    private bool _shadowActive;
    private float _time;

    public GpuRenderer(Engine.Engine engine)
    {
        _engine = engine;
        _depth = new DepthShader(Shaders.DepthVertex, instanced: false);
        _depthInst = new DepthShader(Shaders.DepthVertexInstanced, instanced: true);
        _pass = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PassFragment);
        _passColorLoc = R.GetShaderLocation(_pass, "passColor");
        _passParamsLoc = R.GetShaderLocation(_pass, "passParams");
        _blobMesh = BuildBlobMesh();
        _blobBatch = new Batch(_blobMesh, _blobMaterial);
    }

    /// <summary>Draw calls of the last frame (benchmarks print it).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Renderers drawn in the last frame, after culling.</summary>
    public int DrawnRenderers { get; private set; }
    /// <summary>Triangles submitted in the last frame, every instance counted.</summary>
    public long Triangles { get; private set; }

    // ------------------------------------------------------------------ profiling

    /// <summary>Benchmarks: finish the GPU's work at each phase's end so its cost can be read.</summary>
    public bool ProfileSync;
    /// <summary>Seconds per phase since the last reset: sky, gather, shadow map, opaque, blobs, transparent, screen blit.</summary>
    public readonly double[] PhaseSeconds = new double[9];
    private double _phaseStart;


    /// <summary>Benchmarks: set, it is told each opaque batch of the next screen view (what, how many, triangles drawn), then cleared.</summary>
    public Action<string>? ReportBatches;

    private void Phase(int index)
    {
        if (!ProfileSync) return;
        Rlgl.DrawRenderBatchActive();
        // [7]: the opaque pass's submission on this thread (vertex work and binning), before the wait.
        if (index == 3) PhaseSeconds[7] += R.GetTime() - _phaseStart;
        Gl.Finish();
        double now = R.GetTime();
        if (index >= 0) PhaseSeconds[index] += now - _phaseStart;
        _phaseStart = now;
    }

    // ------------------------------------------------------------------ frame

    /// <summary>Draws every camera of the scene; screen cameras end on the back buffer.</summary>
    /// <param name="screenHidden">An opaque UI image covers the whole screen (a loading screen): the
    /// screen cameras are skipped, only texture cameras are drawn, and the scene's meshes are uploaded meanwhile.</param>
    public void Render(Engine.Engine engine, int screenW, int screenH, bool screenHidden = false)
    {
        DrawCalls = 0; DrawnRenderers = 0; Triangles = 0; _flushedAt = 0;
        _time = engine.Time.RealtimeSinceStartup;
        var scene = engine.Scene;
        if (scene != _preparedScene) PrepareBatches(scene, engine.Quality.Current);
        Sweep(scene);
        _cameras.Clear();
        scene.FindAll(_cameras);
        _cameras.Sort(static (a, b) =>
        {
            // Texture cameras first (the screen may show their images), then by depth.
            int ta = a.TargetTexture != null ? 0 : 1, tb = b.TargetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        });
        _renderers.Clear();
        scene.FindAll(_renderers);
        var look = scene.FindFirst<SceneLook>();
        var sun = scene.FindFirst<Light>();
        var q = engine.Quality.Current;

        if (_cameras.Count == 0)
        {
            R.ClearBackground(Rl.ToRl(look?.SkyHorizon ?? new Ambulans.Engine.Color(0.78f, 0.88f, 0.98f)));
            return;
        }
        var env = Environment.From(look, sun, q);
        bool drewScreen = false;
        if (screenHidden)
        {
            for (int i = 0; i < _renderers.Count; i++)
                if (_renderers[i].Mesh is { VertexCount: > 0 } m && m.BackendHandle is not GpuMesh) MeshOf(m);
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.TargetTexture != null)
            {
                // Map views and previews may redraw every Nth frame, each on its own frame of the N.
                if (q.TextureCameraInterval > 1 && !cam.RedrawnByOwner && cam.TargetTexture.BackendHandle is GpuTarget { Drawn: true } && (_frameNumber + i) % q.TextureCameraInterval != 0) continue;
                DrawTextureCamera(cam, env, q);
            }
            else if (!screenHidden) { DrawScreenCamera(cam, env, q, screenW, screenH, clear: !drewScreen); drewScreen = true; }
        }
        if (!drewScreen) R.ClearBackground(Rl.ToRl(env.SkyHorizon));
    }

    private void DrawTextureCamera(Camera cam, in Environment env, QualityLevel q)
    {
        var rt = TargetOf(cam.TargetTexture!);
        double t0 = ProfileSync ? R.GetTime() : 0;
        R.BeginTextureMode(rt);
        DrawView(cam, env, q, rt.Texture.Width, rt.Texture.Height, clear: true);
        R.EndTextureMode();
        ((GpuTarget)cam.TargetTexture!.BackendHandle!).Drawn = true;
        if (ProfileSync) { Phase(-1); PhaseSeconds[8] += R.GetTime() - t0; }
    }

    private void DrawScreenCamera(Camera cam, in Environment env, QualityLevel q, int w, int h, bool clear)
    {
        bool passes = HasRenderImage(cam);
        float scale = Math.Clamp(q.ResolutionScale * _engine.Quality.PlayerResolutionScale, 0.25f, 1f);
        if (!passes && scale >= 0.999f)
        {
            DrawView(cam, env, q, w, h, clear);
            return;
        }
        try { DrawScaled(cam, env, q, w, h); }
        finally { Phase(6); }
    }

    private void DrawScaled(Camera cam, in Environment env, QualityLevel q, int w, int h)
    {
        float scale = Math.Clamp(q.ResolutionScale * _engine.Quality.PlayerResolutionScale, 0.25f, 1f);
        bool passes = HasRenderImage(cam);
        int rw = Math.Max(1, (int)(w * scale)), rh = Math.Max(1, (int)(h * scale));
        EnsureTarget(ref _sceneRt, ref _sceneRtW, ref _sceneRtH, rw, rh);
        R.BeginTextureMode(_sceneRt);
        DrawView(cam, env, q, rw, rh, clear: true, _sceneRt.Id);
        R.EndTextureMode();

        var src = _sceneRt;
        if (passes)
        {
            _renderImage.Reset();
            var comps = cam.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c._calls & CallPoints.RenderImage) == 0 || !c.IsActiveAndEnabled) continue;
                try { c.OnRenderImage(_renderImage); }
                catch (Exception e) { _engine.Log.Error($"{c}: {e}"); }
            }
            var list = _renderImage.Passes;
            for (int i = 0; i < list.Count - 1; i++)
            {
                // Chained passes ping-pong between two targets; the last one goes to the screen.
                EnsureTarget(ref _passRt, ref _passRtW, ref _passRtH, rw, rh);
                var dst = src.Id == _sceneRt.Id ? _passRt : _sceneRt;
                R.BeginTextureMode(dst);
                DrawPass(src.Texture, list[i], rw, rh);
                R.EndTextureMode();
                src = dst;
            }
            if (list.Count > 0) { DrawPass(src.Texture, list[^1], w, h); return; }
        }
        BlitToScreen(src, w, h);
    }

    private static bool HasRenderImage(Camera cam)
    {
        var comps = cam.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i]._calls & CallPoints.RenderImage) != 0 && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The scaled world onto the screen: a framebuffer blit where GL has one (software GL's is cheaper than a textured quad).</summary>
    private static void BlitToScreen(in RenderTexture2D rt, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (Gl.Blit(rt.Id, rt.Texture.Width, rt.Texture.Height, w, h)) return;
        Rlgl.DisableColorBlend();
        var tex = rt.Texture;
        // Render textures are stored bottom-up: a negative source height flips them.
        R.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawPass(Texture2D tex, EMaterial m, int w, int h)
    {
        var c = m.Color;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        if (m.Effect == ScreenEffect.Underwater && c.A <= 0.001f) color = Vector4.Zero;
        float effect = m.Effect switch { ScreenEffect.Underwater => 2f, ScreenEffect.Tint => 1f, _ => 1f };
        R.SetShaderValue(_pass, _passColorLoc, color, ShaderUniformDataType.Vec4);
        R.SetShaderValue(_pass, _passParamsLoc, new Vector2(effect, _time), ShaderUniformDataType.Vec2);
        R.BeginShaderMode(_pass);
        R.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        R.EndShaderMode();
    }

    // ------------------------------------------------------------------ one view

    /// <param name="screenTarget">The framebuffer the view draws into (0: the window's), bound again after the shadow map.</param>
    private void DrawView(Camera cam, in Environment env, QualityLevel q, int w, int h, bool clear, uint screenTarget = 0)
    {
        Phase(-1);
        var t = cam.Transform;
        Vector3 eye = t.Position, right = t.Right, up = t.Up, fwd = t.Forward;
        float aspect = w / (float)Math.Max(1, h);
        float far = MathF.Max(cam.NearClip + 0.01f, cam.FarClip);
        var view = Rl.View(eye, right, up, fwd);
        var proj = cam.Orthographic
            ? Rl.Orthographic(cam.OrthographicSize * aspect, cam.OrthographicSize, cam.NearClip, far)
            : Rl.Perspective(cam.FieldOfView, aspect, cam.NearClip, far);
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);

        bool fog = cam.Fog && !cam.Orthographic;
        float fogEnd = MathF.Min(env.FogEnd, far);
        float fogStart = MathF.Min(env.FogStart, fogEnd * 0.6f);
        // Beyond the fog's end nothing can be seen; beyond the far clip nothing is drawn.
        float cullDistance = fog ? MathF.Min(far, fogEnd * 1.02f) : far;

        if (clear)
        {
            // The sky is drawn after the opaque world, only where the world left the depth clear.
            if (cam.Sky && !cam.Orthographic) R.ClearBackground(Rl.ToRl(env.FogColor));
            else R.ClearBackground(Rl.ToRl(cam.BackgroundColor));
        }

        Phase(-1);
        // Gather visible renderers into batches.
        // Pixels per unit of bounding radius: at unit distance for a perspective view, anywhere for an orthographic one.
        float pixelScale = cam.Orthographic ? h * 0.5f / MathF.Max(0.01f, cam.OrthographicSize) : 360f / MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        CollectVisible(eye, frustum, cullDistance, q, cam.Orthographic, pixelScale, out var shadowCasters);
        var cameraView = new ViewCull { Frustum = frustum, Eye = eye, Distance = cullDistance, FromAbove = cam.Orthographic && fwd.Y < -0.97f };
        Phase(1);

        Rlgl.DrawRenderBatchActive();
        var saved2DProjection = Rlgl.GetMatrixProjection();
        var saved2DModelView = Rlgl.GetMatrixModelview();
        // The sun's shadow map is drawn for the screen; views into textures (previews) make do with blobs.
        bool sunShadows = q.Shadows == ShadowMode.ShadowMap && q.ShadowMapSize > 0 && !cam.Orthographic && cam.TargetTexture == null;
        if (sunShadows && shadowCasters) RenderShadowMap(eye, fwd, env, q, w, h, screenTarget);
        else _shadowActive = false;
        Phase(2);

        _view = cameraView;
        Rlgl.SetMatrixProjection(Rl.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Rl.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // mirrored view: the world's outward faces arrive as GL back faces

        _pixelLighting = q.PixelLighting || _shadowActive;
        _viewStamp++;
        _frame = new FrameValues
        {
            Env = env,
            Eye = eye,
            // No fog: its start and end far beyond anything drawn, so the shader needs no switch.
            FogParams = fog ? new Vector3(fogStart, MathF.Max(fogEnd, fogStart + 0.01f), 1f) : new Vector3(1e9f, 2e9f, 0f),
        };

        // Opaque: blending off, a read-modify-write per pixel saved.
        Rlgl.DisableColorBlend();
        bool report = ReportBatches != null && cam.TargetTexture == null;
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0 || b.Material.Blend != BlendMode.Opaque) continue;
            long before = Triangles;
            DrawBatch(b);
            if (report) ReportBatches!($"{b.Mesh.Name}/{b.Material.Name} x{b.Count} near {b.Nearest:F0} m: {Triangles - before} triangles");
        }
        if (report) ReportBatches = null;
        Phase(3);

        if (clear && cam.Sky && !cam.Orthographic)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(saved2DProjection);
            Rlgl.SetMatrixModelView(saved2DModelView);
            DrawSky(env, eye, right, up, fwd, cam.FieldOfView, aspect, w, h);
            Rlgl.SetMatrixProjection(Rl.ToRaylib(proj));
            Rlgl.SetMatrixModelView(Rl.ToRaylib(view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
        Phase(0);
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
        _flushedAt = Triangles;

        Rlgl.EnableColorBlend();
        // Blob shadows sit on the ground after the opaque world.
        if ((q.Shadows == ShadowMode.Blob || (q.Shadows == ShadowMode.ShadowMap && !sunShadows)) && !cam.Orthographic) DrawBlobs(eye, cullDistance, frustum);
        Phase(4);

        // Transparent and additive, far to near.
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var it = _transparent[i];
                Rlgl.SetBlendMode(it.Material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                Rlgl.EnableColorBlend();
                DrawSingle(it.Mesh, it.Material, it.Transform);
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        Phase(5);
        if (_engine.Debug.Enabled && cam.TargetTexture == null) DrawDebug();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        // Back to the 2D projection raylib set up for this target.
        Rlgl.SetMatrixProjection(saved2DProjection);
        Rlgl.SetMatrixModelView(saved2DModelView);
    }

    private void CollectVisible(Vector3 eye, in Frustum frustum, float cullDistance, QualityLevel q, bool orthographic, float pixelScale, out bool anyCaster)
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Count = 0;
        _batches.Clear();
        _transparent.Clear();
        anyCaster = false;
        // Smallest radius × pixel scale that stays: compared with r × scale / distance (perspective) or r × scale.
        float minPixels = SmallObjectPixels / MathF.Max(0.05f, q.ViewDistanceScale);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            var mat = r.SharedMaterial;
            if (mesh == null || mat == null || mesh.VertexCount == 0) continue;
            // Every mesh of the scene goes to the GPU on its first frame, not when it first comes
            // into view while driving (a hitch, and garbage in the middle of play).
            if (mesh.BackendHandle is not GpuMesh) MeshOf(mesh);
            if (r.DetailProp && !q.DetailProps) continue;
            UpdateBounds(r, mesh);
            var d = Vector3.Distance(eye, r.WorldCenter) - r.WorldRadius;
            if (d > cullDistance) continue;
            float px = orthographic ? r.WorldRadius * pixelScale : r.WorldRadius * pixelScale / MathF.Max(d + r.WorldRadius, 0.01f);
            if (px < minPixels) continue;
            if (r.CastShadows && mat.Blend == BlendMode.Opaque) anyCaster = true;
            if (!frustum.Intersects(r.WorldCenter, r.WorldRadius)) continue;
            DrawnRenderers++;
            ref readonly var world = ref r.Transform.WorldMatrix;
            if (mat.Blend != BlendMode.Opaque)
            {
                _transparent.Add(new TransparentItem(mesh, mat, world, Vector3.DistanceSquared(eye, r.WorldCenter)));
                continue;
            }
            if (!_batchMap.TryGetValue((mesh, mat), out var b))
            {
                b = NewBatch(mesh, mat);
                _batchMap[(mesh, mat)] = b;
            }
            if (b.Count == 0) { _batches.Add(b); b.Nearest = float.MaxValue; b.LastFrame = _frameNumber; }
            b.Nearest = MathF.Min(b.Nearest, MathF.Max(0f, d));
            b.Add(world);
        }
        // Near to far: what is drawn first hides what lies behind it from the costlier shading.
        _batches.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
    }

    private static void UpdateBounds(Renderer r, EMesh mesh)
    {
        var t = r.Transform;
        ref readonly var m = ref t.WorldMatrix; // refreshes Version when dirty
        if (r.BoundsVersion == t.Version && ReferenceEquals(r.BoundsMesh, mesh)) return;
        r.BoundsVersion = t.Version;
        r.BoundsMesh = mesh;
        r.WorldCenter = Vector3.Transform(mesh.BoundsCenter, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        r.WorldRadius = mesh.BoundsRadius * MathF.Max(sx, MathF.Max(sy, sz));
    }

    // Water keeps per-pixel shading at every level: its moving highlights live between the vertices.
    private LitShader ShaderFor(EMaterial m, bool instanced)
    {
        var s = LitShaderOf(m, instanced, _pixelLighting, _shadowActive);
        if (s.ViewStamp != _viewStamp) SetFrameUniforms(s);
        return s;
    }

    private LitShader LitShaderOf(EMaterial m, bool instanced, bool pixelLighting, bool shadowActive)
    {
        var f = instanced ? Shaders.LitFlags.Instanced : Shaders.LitFlags.None;
        bool additive = m.Blend == BlendMode.Additive;
        if (m.Water) f |= Shaders.LitFlags.Water;
        if (additive) f |= Shaders.LitFlags.Additive;
        // Unlit surfaces need nothing per pixel, nor do beams at the levels lit per vertex.
        if (m.Unlit) f |= Shaders.LitFlags.Unlit | (additive && pixelLighting ? 0 : Shaders.LitFlags.VertexLit);
        else
        {
            if (!pixelLighting) f |= Shaders.LitFlags.VertexLit;
            else if (shadowActive && m.Blend == BlendMode.Opaque) f |= Shaders.LitFlags.Shadow;
            // Lit per vertex, a faint highlight is not worth its cost per vertex.
            if (m.Water || m.Gloss > (pixelLighting ? 0.001f : 0.25f)) f |= Shaders.LitFlags.Specular;
        }
        return _litShaders[(int)f] ??= new LitShader(Shaders.Lit(f), instanced);
    }

    /// <summary>
    /// Compiles the variants a material can need at this level (with and without the sun's shadow
    /// map), so a street first showing it mid-drive does not stall the frame on a compile.
    /// </summary>
    private void WarmShaders(EMaterial m, bool instanced, QualityLevel q)
    {
        LitShaderOf(m, instanced, q.PixelLighting, shadowActive: false);
        if (q.Shadows == ShadowMode.ShadowMap && q.ShadowMapSize > 0) LitShaderOf(m, instanced, pixelLighting: true, shadowActive: true);
    }

    private const int FlushTriangles = 4000;
    private long _flushedAt;

    /// <summary>
    /// Software GL draws nothing until the commands are flushed, then draws on its own threads while
    /// this one goes on: handing over every few thousand triangles keeps both busy at once.
    /// </summary>
    private void MaybeFlush()
    {
        if (Triangles - _flushedAt < FlushTriangles) return;
        _flushedAt = Triangles;
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
    }

    private void DrawBatch(Batch b)
    {
        MaybeFlush();
        var gpu = MeshOf(b.Mesh);
        if (b.Count >= InstanceThreshold)
        {
            var si = ShaderFor(b.Material, instanced: true);
            SetMaterialUniforms(si, b.Material);
            fixed (Matrix4x4* xf = b.Transforms)
            {
                for (int p = 0; p < gpu.Parts.Length; p++)
                {
                    R.DrawMeshInstanced(gpu.Parts[p], si.Material, xf, b.Count);
                    DrawCalls++; Triangles += (long)gpu.Parts[p].TriangleCount * b.Count;
                }
            }
            return;
        }
        var s = ShaderFor(b.Material, instanced: false);
        SetMaterialUniforms(s, b.Material);
        for (int i = 0; i < b.Count; i++) DrawParts(gpu, s.Material, b.Transforms[i], _view);
    }

    /// <summary>A mesh's parts at one transform (raylib's layout); a split mesh's cells culled and near to far.</summary>
    private void DrawParts(GpuMesh gpu, RlMaterial material, in Matrix4x4 xf, in ViewCull view)
    {
        if (!gpu.Split)
        {
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                R.DrawMesh(gpu.Parts[p], material, xf);
                DrawCalls++; Triangles += gpu.Parts[p].TriangleCount;
            }
            return;
        }
        var world = Matrix4x4.Transpose(xf);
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

    private void DrawSingle(EMesh mesh, EMaterial mat, in Matrix4x4 world)
    {
        var gpu = MeshOf(mesh);
        var s = ShaderFor(mat, instanced: false);
        SetMaterialUniforms(s, mat);
        var xf = Rl.ToRaylib(world);
        for (int p = 0; p < gpu.Parts.Length; p++)
        {
            R.DrawMesh(gpu.Parts[p], s.Material, xf);
            DrawCalls++; Triangles += gpu.Parts[p].TriangleCount;
        }
    }

    // ------------------------------------------------------------------ sky, uniforms

    private const int SkyCols = 16, SkyRows = 24;
    private readonly RColor[] _skyColors = new RColor[(SkyCols + 1) * (SkyRows + 1)];
    private readonly bool[] _skyPlain = new bool[(SkyCols + 1) * (SkyRows + 1)];

    /// <summary>
    /// The sky as a grid of vertex-coloured triangles: the gradient by each vertex's view-ray height
    /// and the sun's wide glow, then a small bright sun disc. Per-pixel sky shading costs a full-screen
    /// pass that software GL cannot afford. Drawn after the opaque world at the far depth (where 2D
    /// draws sit), so only pixels the world left empty are filled; cells that would only repeat the
    /// fog colour the view was cleared with are left out.
    /// </summary>
    private void DrawSky(in Environment env, Vector3 eye, Vector3 right, Vector3 up, Vector3 fwd, float fov, float aspect, int w, int h)
    {
        float tanY = MathF.Tan(fov * Mathf.Deg2Rad * 0.5f), tanX = tanY * aspect;
        var top = Rl.Rgb(env.SkyTop); var hor = Rl.Rgb(env.SkyHorizon); var ground = Rl.Rgb(env.FogColor);
        var sunDir = env.ToSun; var sunCol = env.SunColor;
        for (int r = 0; r <= SkyRows; r++)
        {
            float ny = 1f - 2f * r / SkyRows;
            for (int c = 0; c <= SkyCols; c++)
            {
                float nx = 2f * c / SkyCols - 1f;
                var ray = Vector3.Normalize(fwd + right * (nx * tanX) + up * (ny * tanY));
                float hgt = ray.Y;
                Vector3 col = hgt >= 0 ? Vector3.Lerp(hor, top, MathF.Pow(MathF.Min(hgt, 1f), 0.55f)) : Vector3.Lerp(hor, ground, MathF.Min(-hgt * 6f, 1f));
                float sd = MathF.Max(Vector3.Dot(ray, sunDir), 0f);
                col += sunCol * (MathF.Pow(sd, 24f) * 0.22f + MathF.Pow(sd, 4f) * 0.06f);
                int k = r * (SkyCols + 1) + c;
                _skyColors[k] = new RColor((byte)Math.Clamp(col.X * 255f, 0, 255), (byte)Math.Clamp(col.Y * 255f, 0, 255), (byte)Math.Clamp(col.Z * 255f, 0, 255), (byte)255);
                _skyPlain[k] = hgt <= -1f / 6f && sd < 0.25f;
            }
        }
        // Tested against the world's depth, never written.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.CheckRenderBatchLimit(SkyRows * SkyCols * 6);
        Rlgl.Begin(DrawMode.Triangles);
        float cw = w / (float)SkyCols, rh = h / (float)SkyRows;
        for (int r = 0; r < SkyRows; r++)
            for (int c = 0; c < SkyCols; c++)
            {
                int i0 = r * (SkyCols + 1) + c, i1 = i0 + 1, i2 = i0 + SkyCols + 1, i3 = i2 + 1;
                if (_skyPlain[i0] && _skyPlain[i1] && _skyPlain[i2] && _skyPlain[i3]) continue;
                float x0 = c * cw, x1 = x0 + cw, y0 = r * rh, y1 = y0 + rh;
                SkyVertex(i0, x0, y0); SkyVertex(i2, x0, y1); SkyVertex(i3, x1, y1);
                SkyVertex(i0, x0, y0); SkyVertex(i3, x1, y1); SkyVertex(i1, x1, y0);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // The sun itself, where it is in front of the camera.
        float fz = Vector3.Dot(sunDir, fwd);
        if (fz > 0.05f)
        {
            float sx = Vector3.Dot(sunDir, right) / (fz * tanX), sy = Vector3.Dot(sunDir, up) / (fz * tanY);
            if (MathF.Abs(sx) < 1.3f && MathF.Abs(sy) < 1.3f)
            {
                var p = new Vector2((sx + 1f) * 0.5f * w, (1f - sy) * 0.5f * h);
                float px = h / (2f * tanY) * 0.035f;
                R.DrawCircleGradient((int)p.X, (int)p.Y, px * 3.2f, new RColor(255, 250, 225, 90), new RColor(255, 245, 220, 0));
                // Each flush puts the next 2D draw back at the far depth.
                Rlgl.DrawRenderBatchActive();
                R.DrawCircleV(p, px, new RColor(255, 252, 238, 255));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SkyVertex(int i, float x, float y)
    {
        var c = _skyColors[i];
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    private void SetFrameUniforms(LitShader s)
    {
        s.ViewStamp = _viewStamp;
        ref readonly var env = ref _frame.Env;
        var sh = s.Shader;
        R.SetShaderValue(sh, s.SunDir, env.ToSun, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.SunColor, env.SunColor, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.SkyAmbient, env.SkyAmbient, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.GroundAmbient, env.GroundAmbient, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.SkyColor, Rl.Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.CamPos, _frame.Eye, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.FogColor, Rl.Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.FogParams, _frame.FogParams, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.Time, _time, ShaderUniformDataType.Float);
        if (_shadowActive && _shadowMap != null)
        {
            R.SetShaderValueMatrix(sh, s.LightVP, Rl.ToRaylib(_lightViewProj));
            R.SetShaderValue(sh, s.ShadowTexel, new Vector2(1f / _shadowMapSize, 1f / _shadowMapSize), ShaderUniformDataType.Vec2);
            s.Material.Maps[1].Texture = _shadowMap.DepthTexture;
        }
        else s.Material.Maps[1].Texture = default;
    }

    private static void SetMaterialUniforms(LitShader s, EMaterial m)
    {
        var sh = s.Shader;
        var c = m.Color;
        R.SetShaderValue(sh, s.MatColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        R.SetShaderValue(sh, s.MatEmission, Rl.Rgb(m.Emission), ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.MatFlags, new Vector4(m.Gloss, m.Unlit ? 1f : 0f, m.Water ? 1f : 0f, m.Blend == BlendMode.Additive ? MathF.Max(m.NearFade, 0.01f) : 0f), ShaderUniformDataType.Vec4);
    }

    // ------------------------------------------------------------------ shadows

    // Where each blob's object reaches, in its own space: measured from its meshes now and then, not every frame.
    private sealed class BlobFootprint
    {
        public Vector3 Min, Max;
        public bool Valid;
        public int Measured = int.MinValue, Seen;
    }

    private const int BlobRemeasureFrames = 30;
    private readonly Dictionary<BlobShadow, BlobFootprint> _blobFootprints = new();
    private readonly List<(float Opacity, Matrix4x4 World)> _blobItems = new();
    private readonly List<BlobShadow> _staleBlobs = new();

    private void DrawBlobs(Vector3 eye, float cullDistance, in Frustum frustum)
    {
        _blobs.Clear();
        _engine.Scene.FindAll(_blobs);
        if (_blobs.Count == 0) return;
        _blobItems.Clear();
        float reach = MathF.Min(cullDistance, 160f);
        for (int i = 0; i < _blobs.Count; i++)
        {
            var blob = _blobs[i];
            var t = blob.Transform;
            var center = t.Position;
            if (Vector3.Distance(eye, center) > reach) continue;
            var fp = FootprintOf(blob);
            ref readonly var tw = ref t.WorldMatrix;
            // The lowest point of the object's box as it stands now (it may lean).
            float minY = center.Y;
            if (fp.Valid)
            {
                minY = float.MaxValue;
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? fp.Min.X : fp.Max.X, (c & 2) == 0 ? fp.Min.Y : fp.Max.Y, (c & 4) == 0 ? fp.Min.Z : fp.Max.Z);
                    minY = MathF.Min(minY, Vector3.Transform(corner, tw).Y);
                }
            }
            var size = blob.Size;
            if (size == Vector2.Zero) size = fp.Valid ? new Vector2(fp.Max.X - fp.Min.X, fp.Max.Z - fp.Min.Z) * 1.25f : new Vector2(2, 4);
            if (!frustum.Intersects(new Vector3(center.X, minY, center.Z), size.Length() * 0.5f)) continue;
            var f = t.Forward; f.Y = 0;
            float yaw = f.LengthSquared() > 1e-6f ? MathF.Atan2(f.X, f.Z) : 0f;
            var world = Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center.X, minY + blob.Lift, center.Z);
            _blobItems.Add((blob.Opacity, world));
        }
        if (_blobItems.Count == 0) return;
        // One instanced draw per opacity (usually one for all of them).
        _blobItems.Sort(static (a, b) => a.Opacity.CompareTo(b.Opacity));
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        var gpu = MeshOf(_blobMesh);
        int start = 0;
        while (start < _blobItems.Count)
        {
            float opacity = _blobItems[start].Opacity;
            _blobBatch.Count = 0;
            int end = start;
            while (end < _blobItems.Count && _blobItems[end].Opacity == opacity) _blobBatch.Add(_blobItems[end++].World);
            _blobMaterial.Color = new Ambulans.Engine.Color(0, 0, 0, opacity);
            var shader = ShaderFor(_blobMaterial, instanced: true);
            SetMaterialUniforms(shader, _blobMaterial);
            fixed (Matrix4x4* xf = _blobBatch.Transforms)
                for (int p = 0; p < gpu.Parts.Length; p++)
                {
                    R.DrawMeshInstanced(gpu.Parts[p], shader.Material, xf, _blobBatch.Count);
                    DrawCalls++; Triangles += (long)gpu.Parts[p].TriangleCount * _blobBatch.Count;
                }
            start = end;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private BlobFootprint FootprintOf(BlobShadow blob)
    {
        if (!_blobFootprints.TryGetValue(blob, out var fp)) _blobFootprints[blob] = fp = new BlobFootprint();
        fp.Seen = _frameNumber;
        if (_frameNumber - fp.Measured < BlobRemeasureFrames) return fp;
        fp.Measured = _frameNumber;
        // The eight corners of each part's box, in the object's own space.
        _blobParts.Clear();
        blob.Object.GetComponentsInChildren(_blobParts);
        Matrix4x4.Invert(blob.Transform.WorldMatrix, out var inv);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < _blobParts.Count; k++)
        {
            var p = _blobParts[k];
            var pm = p.Mesh;
            if (pm == null || !p.IsActiveAndEnabled || pm.VertexCount == 0) continue;
            var toLocal = p.Transform.WorldMatrix * inv;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? pm.BoundsMin.X : pm.BoundsMax.X, (c & 2) == 0 ? pm.BoundsMin.Y : pm.BoundsMax.Y, (c & 4) == 0 ? pm.BoundsMin.Z : pm.BoundsMax.Z);
                var lc = Vector3.Transform(corner, toLocal);
                min = Vector3.Min(min, lc);
                max = Vector3.Max(max, lc);
            }
        }
        fp.Valid = min.X <= max.X;
        fp.Min = min; fp.Max = max;
        return fp;
    }

    private static EMesh BuildBlobMesh()
    {
        // A disc whose alpha falls off from the centre: a soft patch without a texture.
        const int seg = 28;
        var pos = new List<Vector3>();
        var col = new List<Color32>();
        var idx = new List<int>();
        pos.Add(Vector3.Zero); col.Add(new Color32(255, 255, 255, 255));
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

    // The static casters' depth (buildings, trees, props) is kept and drawn again only when the sun's box
    // moves to another step of a coarse grid or after a while; every frame it is copied into the map and
    // the moving casters (vehicles, people) are drawn over it.
    private ShadowMap? _staticShadow;
    private Vector3 _staticFocus = new(float.NaN);
    private Vector3 _staticSun;
    private int _staticFrame = int.MinValue;
    private const int StaticShadowFrames = 300;

    private void RenderShadowMap(Vector3 eye, Vector3 camFwd, in Environment env, QualityLevel q, int viewW, int viewH, uint target)
    {
        if (_shadowMap == null || _shadowMapSize != q.ShadowMapSize)
        {
            _shadowMap?.Dispose();
            _staticShadow?.Dispose();
            _shadowMap = new ShadowMap(q.ShadowMapSize);
            _staticShadow = new ShadowMap(q.ShadowMapSize);
            _shadowMapSize = q.ShadowMapSize;
            _staticFocus = new Vector3(float.NaN);
        }
        // An orthographic box from the sun around the part of the world in front of the camera.
        float extent = q.ShadowMapSize >= 2048 ? 90f : 60f;
        var focus = eye + new Vector3(camFwd.X, 0, camFwd.Z) * (extent * 0.6f);
        var toSun = env.ToSun;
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
        var view = Rl.View(lightEye, lr, lu, lf);
        var proj = Rl.Orthographic(extent, extent, 1f, depth);
        _lightViewProj = view * proj;
        var frustum = Frustum.FromViewProjection(_lightViewProj);
        var sunView = new ViewCull { Frustum = frustum, Eye = lightEye, Distance = float.MaxValue };

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetMatrixProjection(Rl.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Rl.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, q.ShadowMapSize, q.ShadowMapSize);
        bool refresh = focus != _staticFocus || toSun != _staticSun || _frameNumber - _staticFrame > StaticShadowFrames;
        // Where the copy is missing, everything is drawn straight into the map.
        bool copy = _staticShadow != null && Gl.CanBlit;
        if (refresh && copy)
        {
            Rlgl.EnableFramebuffer(_staticShadow!.Fbo);
            Rlgl.ClearScreenBuffers();
            DrawShadowCasters(frustum, sunView, q, statics: true);
            Rlgl.DrawRenderBatchActive();
            _staticFocus = focus; _staticSun = toSun; _staticFrame = _frameNumber;
        }
        if (copy) Gl.BlitDepth(_staticShadow!.Fbo, _shadowMap.Fbo, q.ShadowMapSize);
        Rlgl.EnableFramebuffer(_shadowMap.Fbo);
        if (!copy) { Rlgl.ClearScreenBuffers(); DrawShadowCasters(frustum, sunView, q, statics: true); }
        DrawShadowCasters(frustum, sunView, q, statics: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        // Back to whatever target the camera draws into, with its viewport.
        if (target != 0) Rlgl.EnableFramebuffer(target); else Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, viewW, viewH);
        _shadowActive = true;
    }

    /// <summary>Draws the static (or the moving) shadow casters inside the sun's box, depth only.</summary>
    private void DrawShadowCasters(in Frustum frustum, in ViewCull sunView, QualityLevel q, bool statics)
    {
        for (int i = 0; i < _shadowBatches.Count; i++) _shadowBatches[i].Count = 0;
        _shadowBatches.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Static != statics) continue;
            var mesh = r.Mesh; var mat = r.SharedMaterial;
            if (mesh == null || mat == null || !r.CastShadows || mat.Blend != BlendMode.Opaque || mesh.VertexCount == 0) continue;
            if (r.DetailProp && !q.DetailProps) continue;
            UpdateBounds(r, mesh);
            if (!frustum.Intersects(r.WorldCenter, r.WorldRadius)) continue;
            // Ground, roads and the sea cast nothing worth a full shadow-map fill.
            if (IsFlatGround(r, mesh)) continue;
            if (!_shadowBatchMap.TryGetValue(mesh, out var b))
            {
                b = NewBatch(mesh, _blobMaterial);
                _shadowBatchMap[mesh] = b;
            }
            if (b.Count == 0) { _shadowBatches.Add(b); b.LastFrame = _frameNumber; }
            b.Add(r.Transform.WorldMatrix);
        }
        for (int i = 0; i < _shadowBatches.Count; i++)
        {
            var b = _shadowBatches[i];
            var gpu = MeshOf(b.Mesh);
            if (b.Count >= InstanceThreshold)
            {
                fixed (Matrix4x4* xf = b.Transforms)
                    for (int p = 0; p < gpu.Parts.Length; p++) { R.DrawMeshInstanced(gpu.Parts[p], _depthInst.Material, xf, b.Count); DrawCalls++; Triangles += (long)gpu.Parts[p].TriangleCount * b.Count; }
                continue;
            }
            for (int k = 0; k < b.Count; k++) DrawParts(gpu, _depth.Material, b.Transforms[k], sunView);
        }
    }

    private static bool IsFlatGround(Renderer r, EMesh mesh)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var sc = r.Transform.LossyScale;
        float height = MathF.Abs(size.Y * sc.Y), width = MathF.Min(MathF.Abs(size.X * sc.X), MathF.Abs(size.Z * sc.Z));
        return height < 0.3f && width > 6f;
    }

    // ------------------------------------------------------------------ debug view

    private void DrawDebug()
    {
        Rlgl.DisableDepthTest();
        var lines = _engine.Debug.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            R.DrawLine3D(l.From, l.To, Rl.ToRl(l.Color));
        }
        var spheres = _engine.Debug.Spheres;
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            R.DrawSphereWires(s.Center, s.Radius, 8, 12, Rl.ToRl(s.Color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    // ------------------------------------------------------------------ GPU objects

    private RenderTexture2D TargetOf(RenderTexture tex)
    {
        if (tex.BackendHandle is GpuTarget g) return g.Target;
        var rt = R.LoadRenderTexture(tex.Width, tex.Height);
        R.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        tex.BackendHandle = new GpuTarget(rt);
        return rt;
    }

    /// <summary>The texture a camera drew into, for UI images; null before its first draw.</summary>
    public static Texture2D? TextureOf(RenderTexture? tex) => tex?.BackendHandle is GpuTarget g ? g.Target.Texture : null;

    private static void EnsureTarget(ref RenderTexture2D rt, ref int w, ref int h, int nw, int nh)
    {
        if (rt.Id != 0 && w == nw && h == nh) return;
        if (rt.Id != 0) R.UnloadRenderTexture(rt);
        rt = R.LoadRenderTexture(nw, nh);
        R.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        w = nw; h = nh;
    }

    /// <summary>
    /// A batch for a pair newly in view: a spare one when there is, so driving about the city does not
    /// build batches (and grow their arrays) afresh each time a street comes back into view.
    /// </summary>
    private Batch NewBatch(EMesh mesh, EMaterial material)
    {
        if (!_spareBatches.TryPop(out var b)) return new Batch(mesh, material);
        b.Mesh = mesh;
        b.Material = material;
        b.Count = 0;
        return b;
    }

    private void Spare(Batch b)
    {
        // Nothing of the scene it drew stays reachable through it.
        b.Mesh = null!;
        b.Material = null!;
        b.Count = 0;
        _spareBatches.Push(b);
    }

    private GpuMesh MeshOf(EMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g) return g;
        g = GpuMesh.Upload(mesh);
        mesh.BackendHandle = g;
        _uploaded.Add((new WeakReference<EMesh>(mesh), g));
        return g;
    }

    // ------------------------------------------------------------------ releasing what scenes left behind

    private const int SweepFrames = 900;
    private readonly List<(WeakReference<EMesh> Mesh, GpuMesh Gpu)> _uploaded = new();
    private readonly List<(EMesh, EMaterial)> _staleKeys = new();
    private readonly List<EMesh> _staleShadowKeys = new();
    private int _frameNumber;
    private Scene? _preparedScene;
    private const int SpareBatches = 16;
    // What the scene holds, active or not: filled for a moment at a sweep, empty otherwise.
    private readonly List<MeshRenderer> _sceneRenderers = new();
    private readonly HashSet<(EMesh, EMaterial)> _scenePairs = new();
    private readonly HashSet<EMesh> _sceneMeshes = new();
    private readonly HashSet<BlobShadow> _sceneBlobs = new();

    /// <summary>
    /// On a scene's first frame: a batch for every opaque pair its renderers hold, sized for all of
    /// them, so the drive does not grow batches as more of the city comes into view.
    /// </summary>
    private void PrepareBatches(Scene scene, QualityLevel q)
    {
        _preparedScene = scene;
        for (int i = 0; i < _batches.Count; i++) _batches[i].Count = 0;
        _batches.Clear();
        for (int i = 0; i < _shadowBatches.Count; i++) _shadowBatches[i].Count = 0;
        _shadowBatches.Clear();
        _sceneRenderers.Clear();
        scene.FindAll(_sceneRenderers, includeInactive: true);
        // Count is the tally of renderers here; the lists hold each batch once.
        int transparent = 0;
        for (int i = 0; i < _sceneRenderers.Count; i++)
        {
            var r = _sceneRenderers[i];
            var mesh = r.Mesh;
            var mat = r.SharedMaterial;
            if (mesh == null || mat == null || mesh.VertexCount == 0) continue;
            // Parts shown only now and then (a brake light) go to the GPU now too, not in the middle of a drive.
            if (mesh.BackendHandle is not GpuMesh) MeshOf(mesh);
            // Transparent and additive surfaces are drawn one by one.
            if (mat.Blend != BlendMode.Opaque) { WarmShaders(mat, instanced: false, q); transparent++; continue; }
            if (!_batchMap.TryGetValue((mesh, mat), out var b)) _batchMap[(mesh, mat)] = b = NewBatch(mesh, mat);
            if (b.Count++ == 0) _batches.Add(b);
            if (!r.CastShadows) continue;
            if (!_shadowBatchMap.TryGetValue(mesh, out var sb)) _shadowBatchMap[mesh] = sb = NewBatch(mesh, _blobMaterial);
            if (sb.Count++ == 0) _shadowBatches.Add(sb);
        }
        // The sweep's sets, sized now rather than growing mid-drive.
        _scenePairs.EnsureCapacity(_sceneRenderers.Count);
        _sceneMeshes.EnsureCapacity(_sceneRenderers.Count);
        _sceneRenderers.Clear();
        // Every blob's footprint now, not when its car first comes near.
        _blobs.Clear();
        scene.FindAll(_blobs, includeInactive: true);
        _sceneBlobs.EnsureCapacity(_blobs.Count);
        for (int i = 0; i < _blobs.Count; i++)
            if (!_blobFootprints.ContainsKey(_blobs[i])) _blobFootprints[_blobs[i]] = new BlobFootprint { Seen = _frameNumber };
        if (_blobBatch.Transforms.Length < _blobs.Count) Array.Resize(ref _blobBatch.Transforms, _blobs.Count);
        _blobItems.EnsureCapacity(_blobs.Count);
        _blobs.Clear();
        ReserveAndReset(_batches, q);
        ReserveAndReset(_shadowBatches);
        if (q.Shadows != ShadowMode.None)
        {
            MeshOf(_blobMesh);
            WarmShaders(_blobMaterial, instanced: true, q);
        }
        _staleKeys.EnsureCapacity(_batchMap.Count);
        _staleShadowKeys.EnsureCapacity(_shadowBatchMap.Count);
        _staleBlobs.EnsureCapacity(_blobFootprints.Count);
        _spareBatches.EnsureCapacity(_batchMap.Count + _shadowBatchMap.Count);
        _transparent.EnsureCapacity(transparent);
        // A few spares for the pairs that only appear in play: a lamp lit, a traffic light turning amber.
        while (_spareBatches.Count < SpareBatches) _spareBatches.Push(new Batch(null!, null!));
    }

    private void ReserveAndReset(List<Batch> list, QualityLevel? warm = null)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (warm != null)
            {
                WarmShaders(b.Material, instanced: false, warm);
                if (b.Count >= InstanceThreshold) WarmShaders(b.Material, instanced: true, warm);
            }
            if (b.Transforms.Length < b.Count) Array.Resize(ref b.Transforms, b.Count);
            b.Count = 0;
            b.LastFrame = _frameNumber;
        }
        list.Clear();
    }

    /// <summary>
    /// Every few seconds: forgets batches unused for a while whose pair no renderer of the scene holds
    /// (they hold meshes and materials of scenes long gone), and frees the GPU copy of every mesh the
    /// game no longer holds, so loading the city again and again does not pile up geometry. What the
    /// scene still holds stays, so streets coming back into view build nothing.
    /// </summary>
    private void Sweep(Scene scene)
    {
        _frameNumber++;
        if (_frameNumber % SweepFrames != 0) return;
        int old = _frameNumber - SweepFrames;
        scene.FindAll(_sceneRenderers, includeInactive: true);
        for (int i = 0; i < _sceneRenderers.Count; i++)
        {
            var r = _sceneRenderers[i];
            if (r.Mesh == null) continue;
            _sceneMeshes.Add(r.Mesh);
            if (r.SharedMaterial != null) _scenePairs.Add((r.Mesh, r.SharedMaterial));
        }
        _sceneRenderers.Clear();
        _blobs.Clear();
        scene.FindAll(_blobs, includeInactive: true);
        for (int i = 0; i < _blobs.Count; i++) _sceneBlobs.Add(_blobs[i]);
        _blobs.Clear();
        _staleKeys.Clear();
        foreach (var kv in _batchMap) if (kv.Value.LastFrame < old && !_scenePairs.Contains(kv.Key)) _staleKeys.Add(kv.Key);
        foreach (var k in _staleKeys) { _batchMap.Remove(k, out var gone); Spare(gone!); }
        _staleKeys.Clear();
        _staleShadowKeys.Clear();
        foreach (var kv in _shadowBatchMap) if (kv.Value.LastFrame < old && !_sceneMeshes.Contains(kv.Key)) _staleShadowKeys.Add(kv.Key);
        foreach (var k in _staleShadowKeys) { _shadowBatchMap.Remove(k, out var gone); Spare(gone!); }
        _staleShadowKeys.Clear();
        _staleBlobs.Clear();
        foreach (var kv in _blobFootprints) if (kv.Value.Seen < old && !_sceneBlobs.Contains(kv.Key)) _staleBlobs.Add(kv.Key);
        foreach (var k in _staleBlobs) _blobFootprints.Remove(k);
        _staleBlobs.Clear();
        _scenePairs.Clear();
        _sceneMeshes.Clear();
        _sceneBlobs.Clear();
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Mesh.TryGetTarget(out _)) continue;
            _uploaded[i].Gpu.Unload();
            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var l in _litShaders) l?.Dispose();
        _depth.Dispose(); _depthInst.Dispose();
        R.UnloadShader(_pass);
        if (_sceneRt.Id != 0) R.UnloadRenderTexture(_sceneRt);
        if (_passRt.Id != 0) R.UnloadRenderTexture(_passRt);
        _shadowMap?.Dispose();
        _staticShadow?.Dispose();
    }

    // ------------------------------------------------------------------ helpers

    private readonly struct Environment
    {
        public Ambulans.Engine.Color SkyTop { get; init; }
        public Ambulans.Engine.Color SkyHorizon { get; init; }
        public Ambulans.Engine.Color FogColor { get; init; }
        public float FogStart { get; init; }
        public float FogEnd { get; init; }
        public Vector3 ToSun { get; init; }
        public Vector3 SunColor { get; init; }
        public Vector3 SkyAmbient { get; init; }
        public Vector3 GroundAmbient { get; init; }

        public static Environment From(SceneLook? look, Light? sun, QualityLevel q)
        {
            var skyTop = look?.SkyTop ?? new Ambulans.Engine.Color(0.30f, 0.55f, 0.92f);
            var horizon = look?.SkyHorizon ?? new Ambulans.Engine.Color(0.78f, 0.88f, 0.98f);
            var fog = look?.FogColor ?? new Ambulans.Engine.Color(0.78f, 0.86f, 0.95f);
            var toSun = sun != null ? -sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.45f));
            if (toSun.LengthSquared() < 1e-6f) toSun = Vector3.UnitY;
            toSun = Vector3.Normalize(toSun);
            var sc = sun != null ? Rl.Rgb(sun.Color) * sun.Intensity : new Vector3(1f, 0.96f, 0.88f);
            var amb = sun != null ? Rl.Rgb(sun.Ambient) : new Vector3(0.55f, 0.62f, 0.75f);
            return new Environment
            {
                SkyTop = skyTop,
                SkyHorizon = horizon,
                FogColor = fog,
                FogStart = look?.FogStart ?? 60f,
                FogEnd = q.FogEnd * (look?.FogEndScale ?? 1f),
                ToSun = toSun,
                SunColor = sc * 0.85f,
                // Sky ambient from above, a warmer dimmer bounce from below.
                SkyAmbient = amb * 0.78f,
                GroundAmbient = amb * new Vector3(0.55f, 0.5f, 0.42f),
            };
        }
    }

    private sealed class Batch
    {
        public Batch(EMesh mesh, EMaterial material) { Mesh = mesh; Material = material; }
        public EMesh Mesh;
        public EMaterial Material;
        public Matrix4x4[] Transforms = new Matrix4x4[4];
        public int Count;
        /// <summary>Distance from the camera to the nearest surface of any instance this frame.</summary>
        public float Nearest;
        public int LastFrame;

        public void Add(in Matrix4x4 world)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = Rl.ToRaylib(world);
        }
    }

    private readonly record struct TransparentItem(EMesh Mesh, EMaterial Material, Matrix4x4 Transform, float Distance);

    private sealed class GpuTarget
    {
        public GpuTarget(RenderTexture2D target) => Target = target;
        public readonly RenderTexture2D Target;
        public bool Drawn;
    }

    private struct ViewCull
    {
        public Frustum Frustum;
        public Vector3 Eye;
        public float Distance;
        /// <summary>An orthographic view looking straight down (a map): walls are seen edge-on.</summary>
        public bool FromAbove;
    }

    private struct FrameValues
    {
        public Environment Env;
        public Vector3 Eye;
        public Vector3 FogParams;
    }

    private sealed class LitShader : IDisposable
    {
        public readonly Shader Shader;
        public RlMaterial Material;
        public readonly int MatColor, MatEmission, MatFlags, SunDir, SunColor, SkyAmbient, GroundAmbient, SkyColor, CamPos, FogColor, FogParams, Time, LightVP, ShadowTexel;
        public int ViewStamp = -1;

        public LitShader((string Vertex, string Fragment) src, bool instanced)
        {
            Shader = R.LoadShaderFromMemory(src.Vertex, src.Fragment);
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(Shader, "instanceTransform");
            // The shadow map rides in material map slot 1 so raylib binds it with the draw.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = R.GetShaderLocation(Shader, "shadowMap");
            MatColor = R.GetShaderLocation(Shader, "matColor");
            MatEmission = R.GetShaderLocation(Shader, "matEmission");
            MatFlags = R.GetShaderLocation(Shader, "matFlags");
            SunDir = R.GetShaderLocation(Shader, "sunDir");
            SunColor = R.GetShaderLocation(Shader, "sunColor");
            SkyAmbient = R.GetShaderLocation(Shader, "skyAmbient");
            GroundAmbient = R.GetShaderLocation(Shader, "groundAmbient");
            SkyColor = R.GetShaderLocation(Shader, "skyColor");
            CamPos = R.GetShaderLocation(Shader, "camPos");
            FogColor = R.GetShaderLocation(Shader, "fogColor");
            FogParams = R.GetShaderLocation(Shader, "fogParams");
            Time = R.GetShaderLocation(Shader, "time");
            LightVP = R.GetShaderLocation(Shader, "lightVP");
            ShadowTexel = R.GetShaderLocation(Shader, "shadowTexel");
            Material = R.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Dispose() => R.UnloadShader(Shader);
    }

    private sealed class DepthShader : IDisposable
    {
        public readonly Shader Shader;
        public RlMaterial Material;

        public DepthShader(string vs, bool instanced)
        {
            Shader = R.LoadShaderFromMemory(vs, Shaders.DepthFragment);
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(Shader, "instanceTransform");
            Material = R.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Dispose() => R.UnloadShader(Shader);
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
            Rlgl.UnloadFramebuffer(Fbo);
        }
    }
}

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

    public static GpuMesh Upload(Ambulans.Engine.Mesh src)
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
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }
}
