using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ambulans.Backend.Raylib;

/// <summary>A still-world picture on the GPU: colour and depth textures of one framebuffer, and what it was made for.</summary>
internal sealed class GpuStillPicture
{
    public uint Fbo;
    public Texture2D Colour, Depth;
    public StillWorldLayout Layout;
    /// <summary>The render list's key the picture was made with (<see cref="RenderList.StillWorldKey"/>).</summary>
    public long Key;
    public bool Made;
    /// <summary>The framebuffer was made whole (a GPU may refuse a picture this large).</summary>
    public bool Usable;
}

/// <summary>
/// The GPU side of still-world pictures (<see cref="StillWorldPicture"/>): their framebuffers, made and
/// freed with the scenes whose cameras ask for them, and the one textured quad that lays a picture's
/// part under a view, turned as the view is, with the picture's depth, so what moves is hidden by
/// what stands over it just as when the whole view is drawn.
/// </summary>
internal sealed unsafe class StillWorldPass : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        // x, y: the picture's corner (world X, Z); z, w: one over its size.
        uniform vec4 area;
        out vec2 fragUv;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragUv = (wp.xz - area.xy) * area.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform sampler2D depthMap;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragUv).rgb, 1.0);
            gl_FragDepth = texture(depthMap, fragUv).r;
        }
        """;

    private readonly List<(StillWorldPicture Picture, GpuStillPicture Gpu)> _pictures = new();
    private readonly HashSet<StillWorldPicture> _kept = new();
    private readonly List<Ambulans.Engine.Camera> _sceneCameras = new();
    private Shader _shader;
    private RlMaterial _material;
    private Raylib_cs.Mesh _quad;
    private int _areaLoc = -1;
    private bool _ready;
    private Scene? _scene;

    /// <summary>
    /// Each tile is drawn at this many times the picture's pixels each way, then averaged down into it:
    /// a line thinner than a pixel (lane paint) shows faintly all along instead of wholly or not at
    /// all by where it falls on the picture's pixel grid.
    /// </summary>
    public const int Supersample = 2;

    private GpuStillPicture? _tile;

    /// <summary>Pictures on the GPU now.</summary>
    public int Count => _pictures.Count;

    /// <summary>Lets the tile framebuffer go once a picture is made: pictures are made again only now and then.</summary>
    public void ReleaseTileSurface()
    {
        if (_tile != null) Free(_tile);
        _tile = null;
    }

    /// <summary>The framebuffer a tile of <paramref name="pixels"/> is drawn into before it goes into its picture (null where GL cannot copy between framebuffers).</summary>
    public GpuStillPicture? TileSurface(int pixels)
    {
        if (!Gl.CanBlit) return null;
        int size = pixels * Supersample;
        if (_tile != null && _tile.Layout.Width == size) return _tile.Usable ? _tile : null;
        if (_tile != null) Free(_tile);
        _tile = Make(new StillWorldLayout(default, 1f, 1, 1, size));
        return _tile.Usable ? _tile : null;
    }

    /// <summary>
    /// The GPU picture of <paramref name="picture"/>, made or made again at <paramref name="layout"/>'s
    /// size; null when the GPU cannot hold one that size (the view is then drawn in full).
    /// </summary>
    public GpuStillPicture? PictureOf(StillWorldPicture picture, in StillWorldLayout layout)
    {
        if (picture.BackendHandle is GpuStillPicture g && g.Layout.Width == layout.Width && g.Layout.Height == layout.Height)
        {
            g.Layout = layout;
            return g.Usable ? g : null;
        }
        if (picture.BackendHandle is GpuStillPicture old) { Free(old); Remove(picture); }
        g = Make(layout);
        picture.BackendHandle = g;
        _pictures.Add((picture, g));
        return g;
    }

    private static GpuStillPicture Make(in StillWorldLayout layout)
    {
        var g = new GpuStillPicture { Layout = layout };
        int w = layout.Width, h = layout.Height;
        g.Fbo = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Filter(colour, linear: true);
        Rlgl.FramebufferAttach(g.Fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        // Depth is read as it was drawn: a filtered depth at an edge would be a height nothing has.
        Filter(depth, linear: false);
        Rlgl.FramebufferAttach(g.Fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        g.Colour = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        g.Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 };
        g.Usable = colour != 0 && depth != 0 && Rlgl.FramebufferComplete(g.Fbo);
        return g;
    }

    private static void Filter(uint texture, bool linear)
    {
        int f = linear ? 0x2601 : 0x2600;
        Rlgl.TextureParameters(texture, 0x2801, f); // min filter
        Rlgl.TextureParameters(texture, 0x2800, f); // mag filter
        Rlgl.TextureParameters(texture, 0x2802, 0x812F); // wrap clamp
        Rlgl.TextureParameters(texture, 0x2803, 0x812F);
    }

    /// <summary>
    /// Lays the picture under the view being drawn (its 3D matrices set): one quad on the ground round
    /// the eye, large enough for the view turned any way, writing the picture's colour and depth.
    /// </summary>
    public void Draw(GpuStillPicture g, in RenderView v)
    {
        if (!_ready) Load();
        var lay = g.Layout;
        var size = lay.WorldSize;
        R.SetShaderValue(_shader, _areaLoc, new Vector4(lay.Origin.X, lay.Origin.Y, 1f / size.X, 1f / size.Y), ShaderUniformDataType.Vec4);
        _material.Maps[0].Texture = g.Colour;
        _material.Maps[1].Texture = g.Depth;
        var cam = v.Camera;
        float side = 2.1f * MathF.Sqrt(v.HalfWidth * v.HalfWidth + v.HalfHeight * v.HalfHeight);
        // Halfway between the clip planes: the quad itself is never clipped, its depth is the picture's.
        float below = (cam.NearClip + MathF.Max(cam.NearClip + 0.01f, cam.FarClip)) * 0.5f;
        var world = Matrix4x4.CreateScale(side, 1f, side) * Matrix4x4.CreateTranslation(v.Eye.X, v.Eye.Y - below, v.Eye.Z);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        R.DrawMesh(_quad, _material, Rl.ToRaylib(world));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Load()
    {
        _ready = true;
        _shader = R.LoadShaderFromMemory(Vertex, Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = R.GetShaderLocation(_shader, "depthMap");
        _areaLoc = R.GetShaderLocation(_shader, "area");
        _material = R.LoadMaterialDefault();
        _material.Shader = _shader;
        _quad = R.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>Once a frame: on a new scene, frees the pictures no camera of it asks for.</summary>
    public void Sweep(Scene scene)
    {
        if (scene == _scene) return;
        _scene = scene;
        if (_pictures.Count == 0) return;
        _sceneCameras.Clear();
        scene.FindAll(_sceneCameras, includeInactive: true);
        for (int i = 0; i < _sceneCameras.Count; i++)
            if (_sceneCameras[i].StillWorld is { } p) _kept.Add(p);
        _sceneCameras.Clear();
        for (int i = _pictures.Count - 1; i >= 0; i--)
        {
            if (_kept.Contains(_pictures[i].Picture)) continue;
            Free(_pictures[i].Gpu);
            _pictures[i].Picture.BackendHandle = null;
            _pictures.RemoveAt(i);
        }
        _kept.Clear();
    }

    private void Remove(StillWorldPicture picture)
    {
        for (int i = 0; i < _pictures.Count; i++)
            if (_pictures[i].Picture == picture) { _pictures.RemoveAt(i); break; }
        picture.BackendHandle = null;
    }

    private static void Free(GpuStillPicture g)
    {
        // The framebuffer takes its depth attachment with it; the colour texture goes on its own.
        Rlgl.UnloadFramebuffer(g.Fbo);
        Rlgl.UnloadTexture(g.Colour.Id);
    }

    public void Dispose()
    {
        foreach (var (p, g) in _pictures) { Free(g); p.BackendHandle = null; }
        _pictures.Clear();
        ReleaseTileSurface();
        if (!_ready) return;
        // The material's maps point at pictures freed above; only the shader and the quad are its own.
        _material.Maps[0].Texture = default;
        _material.Maps[1].Texture = default;
        R.UnloadShader(_shader);
        R.UnloadMesh(_quad);
    }
}
