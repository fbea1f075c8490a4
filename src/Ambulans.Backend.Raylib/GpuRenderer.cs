using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using BlendMode = Ambulans.Engine.BlendMode;
using R = Raylib_cs.Raylib;
using RenderBatch = Ambulans.Engine.RenderBatch;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// Draws the scene's cameras from the engine's render list: for each view the opaque batches
/// (instanced where a mesh and material repeat), the sky where the world left the depth clear, blob
/// shadows or the sun's shadow map, transparent and additive surfaces back to front, full-screen
/// passes and the debug view. What to draw is the list's; how is here and in the passes. Nothing is
/// allocated per frame once the caches are warm.
/// </summary>
internal sealed class GpuRenderer : IDisposable
{
    private readonly Engine.Engine _engine;
    private readonly RenderList _list;
    private readonly GpuResources _gpu;
    private readonly LitShaders _shaders = new();
    private readonly MeshDraw _draw = new();
    private readonly SkyPass _sky = new();
    private readonly BlobShadowPass _blobs = new();
    private readonly SunShadowPass _sun = new();
    private readonly ScreenPasses _screen = new();
    private readonly StillWorldPass _still = new();
    private readonly RenderProbe _probe;
    private float _time;

    /// <param name="prepared">The first scene's meshes made ready on workers (<see cref="GpuResources.Prepare"/>).</param>
    public GpuRenderer(Engine.Engine engine, RenderProbe probe, Task<Dictionary<Ambulans.Engine.Mesh, GpuMesh>>? prepared = null)
    {
        _engine = engine;
        _gpu = new GpuResources(prepared);
        _list = new RenderList(engine);
        _probe = probe;
    }

    /// <summary>Draw calls of the last frame (benchmarks print it).</summary>
    public int DrawCalls => _draw.DrawCalls;
    /// <summary>Renderers drawn in the last frame, after culling.</summary>
    public int DrawnRenderers { get; private set; }
    /// <summary>Triangles submitted in the last frame, every instance counted.</summary>
    public long Triangles => _draw.Triangles;
    /// <summary>Meshes and texture cameras' targets on the GPU now.</summary>
    public (int Meshes, int Targets) GpuObjects => (_gpu.MeshCount, _gpu.TargetCount + _still.Count);
    /// <summary>Views drawn into textures in the last frame (map views, previews).</summary>
    public int TextureViews { get; private set; }

    // ------------------------------------------------------------------ frame

    /// <summary>Draws every camera of the scene; screen cameras end on the back buffer.</summary>
    /// <param name="screenHidden">An opaque UI image covers the whole screen (a loading screen): the
    /// screen cameras are skipped, only texture cameras are drawn, and the scene's meshes are uploaded meanwhile.</param>
    public void Render(int screenW, int screenH, bool screenHidden = false)
    {
        _draw.ResetCounts();
        DrawnRenderers = 0;
        TextureViews = 0;
        _time = _engine.Time.RealtimeSinceStartup;
        var scene = _engine.Scene;
        _gpu.Sweep(scene);
        _still.Sweep(scene);
        _list.BeginFrame(scene, _engine.Quality);
        var uploads = _list.Uploads;
        _gpu.Upload(uploads, shown: !screenHidden);
        if (_list.Prepared) Warm();
        var q = _list.Level;
        var cams = _list.Cameras;
        if (cams.Count == 0)
        {
            R.ClearBackground(Rl.ToRl(_list.Environment.SkyHorizon));
            return;
        }
        bool drewScreen = false;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture != null)
            {
                // Map views and previews may redraw every Nth frame, each on its own frame of the N.
                if (q.TextureCameraInterval > 1 && !cam.RedrawnByOwner && cam.TargetTexture.BackendHandle is GpuTarget { Drawn: true } && (_list.Frame + i) % q.TextureCameraInterval != 0) continue;
                DrawTextureCamera(cam);
            }
            else if (!screenHidden) { DrawScreenCamera(cam, i, screenW, screenH, clear: !drewScreen); drewScreen = true; }
        }
        if (!drewScreen) R.ClearBackground(Rl.ToRl(_list.Environment.SkyHorizon));
    }

    /// <summary>The shaders a new scene or level can need, compiled before its first frame is drawn.</summary>
    private void Warm()
    {
        var q = _list.Level;
        var prepared = _list.PreparedMaterials;
        int most = 0;
        for (int i = 0; i < prepared.Count; i++)
        {
            var (m, n) = prepared[i];
            _shaders.Warm(m, instanced: false, q);
            if (m.Blend == BlendMode.Opaque && n >= MeshDraw.InstanceThreshold) _shaders.Warm(m, instanced: true, q);
            most = Math.Max(most, n);
        }
        _draw.Reserve(Math.Max(most, _list.SceneBlobCount));
        _blobs.Prepare(_gpu, _shaders, q, _list.SceneBlobCount);
        _sky.Warm();
    }

    private void DrawTextureCamera(Ambulans.Engine.Camera cam)
    {
        var rt = _gpu.TargetOf(cam.TargetTexture!);
        double t0 = _probe.Sync ? R.GetTime() : 0;
        TextureViews++;
        var still = StillPictureFor(cam, rt.Texture.Width, rt.Texture.Height);
        R.BeginTextureMode(rt);
        DrawView(cam, rt.Texture.Width, rt.Texture.Height, clear: true, still: still);
        R.EndTextureMode();
        ((GpuTarget)cam.TargetTexture!.BackendHandle!).Drawn = true;
        if (_probe.Sync) { _probe.Phase(-1); _probe.PhaseSeconds[8] += R.GetTime() - t0; }
    }

    /// <summary>
    /// The picture a camera's still world is drawn from this view, made (again) first when what it shows
    /// has changed; null when the view is drawn in full (no picture asked for or allowed, a view not
    /// straight down, or one reaching past the picture).
    /// </summary>
    private GpuStillPicture? StillPictureFor(Ambulans.Engine.Camera cam, int w, int h)
    {
        if (cam.StillWorld is not { } picture || !_engine.Quality.StillWorldPictures || !StillWorldPicture.Suits(cam)) return null;
        var layout = picture.LayoutFor(cam);
        var t = cam.Transform;
        float aspect = w / (float)Math.Max(1, h);
        if (!layout.Covers(t.Position, t.Right, t.Up, cam.OrthographicSize * aspect, cam.OrthographicSize)) return null;
        var g = _still.PictureOf(picture, layout);
        if (g == null) return null;
        long key = _list.StillWorldKey(cam);
        if (!g.Made || g.Key != key)
        {
            Bake(cam, picture, g);
            g.Key = key;
            g.Made = true;
        }
        return g;
    }

    /// <summary>The still renderers of a picture's area drawn into it, tile by tile, each as the camera would see it from above.</summary>
    private void Bake(Ambulans.Engine.Camera cam, StillWorldPicture picture, GpuStillPicture g)
    {
        var lay = g.Layout;
        int t = lay.TilePixels;
        double started = R.GetTime();
        var surface = _still.TileSurface(t);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(g.Fbo);
        Rlgl.Viewport(0, 0, lay.Width, lay.Height);
        // Where nothing still stands the depth stays at the far end: the live view's sea and background show there.
        R.ClearBackground(Rl.ToRl(cam.BackgroundColor));
        for (int row = 0; row < lay.Rows; row++)
        {
            for (int col = 0; col < lay.Columns; col++)
            {
                if (surface != null)
                {
                    Rlgl.EnableFramebuffer(surface.Fbo);
                    Rlgl.Viewport(0, 0, surface.Layout.Width, surface.Layout.Height);
                    R.ClearBackground(Rl.ToRl(cam.BackgroundColor));
                }
                else
                {
                    Rlgl.EnableFramebuffer(g.Fbo);
                    Rlgl.Viewport(col * t, row * t, t, t);
                }
                ref readonly var v = ref _list.BuildStillTile(cam, lay, col, row);
                DrawBuilt(cam, v, clear: false, screenTarget: surface?.Fbo ?? g.Fbo, still: null);
                _draw.Flush();
                if (surface == null) continue;
                int s = surface.Layout.Width;
                Gl.BlitRegion(surface.Fbo, g.Fbo, 0, 0, s, s, col * t, row * t, (col + 1) * t, (row + 1) * t, depth: false, linear: true);
                Gl.BlitRegion(surface.Fbo, g.Fbo, 0, 0, s, s, col * t, row * t, (col + 1) * t, (row + 1) * t, depth: true, linear: false);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        _still.ReleaseTileSurface();
        picture.Bakes++;
        _engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Harita resmi hazırlandı: {lay.Width}x{lay.Height}, {lay.Columns * lay.Rows} parça, {(R.GetTime() - started) * 1000:0} ms"));
    }

    private void DrawScreenCamera(Ambulans.Engine.Camera cam, int index, int w, int h, bool clear)
    {
        var passes = _list.ScreenPassesOf(index);
        float scale = Math.Clamp(_list.Level.ResolutionScale * _engine.Quality.PlayerResolutionScale, 0.25f, 1f);
        if (passes.Count == 0 && scale >= 0.999f)
        {
            DrawView(cam, w, h, clear);
            return;
        }
        try
        {
            int rw = Math.Max(1, (int)(w * scale)), rh = Math.Max(1, (int)(h * scale));
            var rt = _screen.SceneTarget(rw, rh);
            R.BeginTextureMode(rt);
            DrawView(cam, rw, rh, clear: true, rt.Id);
            R.EndTextureMode();
            _screen.Finish(passes, w, h, _time);
        }
        finally { _probe.Phase(6); }
    }

    // ------------------------------------------------------------------ one view

    /// <param name="screenTarget">The framebuffer the view draws into (0: the window's), bound again after the shadow map.</param>
    /// <param name="still">The picture the view's still world is drawn from; then only what moves is drawn over it.</param>
    private void DrawView(Ambulans.Engine.Camera cam, int w, int h, bool clear, uint screenTarget = 0, GpuStillPicture? still = null)
    {
        _probe.Phase(-1);
        var env = _list.Environment;
        if (clear)
        {
            // The sky is drawn after the opaque world, only where the world left the depth clear.
            if (cam.Sky && !cam.Orthographic) R.ClearBackground(Rl.ToRl(env.FogColor));
            else R.ClearBackground(Rl.ToRl(cam.BackgroundColor));
        }
        _probe.Phase(-1);
        ref readonly var v = ref _list.BuildView(cam, w, h, still != null ? ViewContents.Moving : ViewContents.All);
        DrawBuilt(cam, v, clear, screenTarget, still);
    }

    /// <summary>Draws the view the list has just built into the bound target (its viewport set).</summary>
    private void DrawBuilt(Ambulans.Engine.Camera cam, in RenderView v, bool clear, uint screenTarget, GpuStillPicture? still)
    {
        var q = _list.Level;
        var env = _list.Environment;
        DrawnRenderers += _list.DrawnRenderers;
        _probe.Phase(1);

        Rlgl.DrawRenderBatchActive();
        var saved2DProjection = Rlgl.GetMatrixProjection();
        var saved2DModelView = Rlgl.GetMatrixModelview();
        // The sun's shadow map is drawn for the screen; views into textures (previews) make do with blobs.
        bool sunShadows = q.Shadows == ShadowMode.ShadowMap && q.ShadowMapSize > 0 && !cam.Orthographic && cam.TargetTexture == null;
        if (sunShadows && _list.AnyShadowCaster) _sun.Render(_list, _gpu, _draw, screenTarget);
        else _sun.Skip();
        _probe.Phase(2);

        var cells = new CellCull { Frustum = v.Frustum, Eye = v.Eye, Distance = v.CullDistance, FromAbove = v.FromAbove };
        Begin3D(v);
        // No fog: its start and end far beyond anything drawn, so the shader needs no switch.
        var fogParams = v.Fog ? new Vector3(v.FogStart, MathF.Max(v.FogEnd, v.FogStart + 0.01f), 1f) : new Vector3(1e9f, 2e9f, 0f);
        _shaders.BeginView(env, v.Eye, fogParams, _time, q.PixelLighting, _sun.Active ? _sun : null);
        if (still != null) _still.Draw(still, v);

        // Opaque: blending off, a read-modify-write per pixel saved.
        Rlgl.DisableColorBlend();
        var report = cam.TargetTexture == null ? _probe.ReportBatches : null;
        var opaque = _list.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            var b = opaque[i];
            long before = _draw.Triangles;
            DrawBatch(b, cells);
            report?.Invoke($"{b.Mesh.Name}/{b.Material.Name} x{b.Count} near {b.Nearest:F0} m: {_draw.Triangles - before} triangles");
        }
        if (report != null) _probe.ReportBatches = null;
        _probe.Phase(3);

        if (clear && cam.Sky && !cam.Orthographic)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(saved2DProjection);
            Rlgl.SetMatrixModelView(saved2DModelView);
            _sky.Draw(env, v);
            Begin3D(v);
        }
        _probe.Phase(0);
        _draw.Flush();

        Rlgl.EnableColorBlend();
        // Blob shadows sit on the ground after the opaque world.
        if (_list.WantsBlobs(sunShadows)) _blobs.Draw(_list.BuildBlobs(_engine.Scene), _gpu, _shaders, _draw);
        _probe.Phase(4);

        var transparent = _list.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < transparent.Count; i++)
            {
                var it = transparent[i];
                Rlgl.SetBlendMode(it.Material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                Rlgl.EnableColorBlend();
                _draw.DrawWhole(_gpu.MeshOf(it.Mesh), _shaders.For(it.Material, instanced: false).Material, it.World);
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        _probe.Phase(5);
        if (_engine.Debug.Enabled && cam.TargetTexture == null) DebugPass.Draw(_engine.Debug);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        // Back to the 2D projection raylib set up for this target.
        Rlgl.SetMatrixProjection(saved2DProjection);
        Rlgl.SetMatrixModelView(saved2DModelView);
    }

    private static void Begin3D(in RenderView v)
    {
        Rlgl.SetMatrixProjection(Rl.ToRaylib(v.Projection));
        Rlgl.SetMatrixModelView(Rl.ToRaylib(v.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // mirrored view: the world's outward faces arrive as GL back faces
    }

    private void DrawBatch(RenderBatch b, in CellCull cells)
    {
        _draw.MaybeFlush();
        var gpu = _gpu.MeshOf(b.Mesh);
        // A pair the scene repeats is always drawn instanced, even with one copy in view: the two ways
        // round a vertex differently, and a thing must not change by a pixel as others leave the view.
        if (b.Count >= MeshDraw.InstanceThreshold || b.SceneRenderers >= MeshDraw.InstanceThreshold)
        {
            _draw.DrawInstanced(gpu, _shaders.For(b.Material, instanced: true).Material, b.Transforms, b.Count);
            return;
        }
        var material = _shaders.For(b.Material, instanced: false).Material;
        var near = cells;
        near.Distance = MathF.Min(near.Distance, b.DrawDistance);
        for (int i = 0; i < b.Count; i++) _draw.DrawParts(gpu, material, b.Transforms[i], near);
    }

    public void Dispose()
    {
        _shaders.Dispose();
        _sky.Dispose();
        _sun.Dispose();
        _screen.Dispose();
        _still.Dispose();
        _gpu.Dispose();
    }
}
