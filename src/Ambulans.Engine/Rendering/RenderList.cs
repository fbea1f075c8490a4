using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Which renderers a view keeps: all, only the still ones (<see cref="RenderList.IsStill"/>), or only the rest.</summary>
public enum ViewContents { All, Still, Moving }

/// <summary>
/// What to draw, with no GPU in it: each frame the scene's cameras and renderers; for each view the
/// renderers left after the detail-prop switch, the far clip and fog end, small-on-screen culling and
/// the view's frustum, as batches of repeated mesh and material (opaque, near to far) and single
/// transparent items (far to near); the sun's shadow casters and the blob shadows. A backend draws
/// what it holds. Nothing is allocated per frame once a scene's first frame has sized it.
/// </summary>
public sealed class RenderList
{
    /// <summary>
    /// A renderer is dropped when its bounding sphere would be smaller on screen than this radius in
    /// pixels of a 720-line view (an orthographic view: of its own target), divided by the level's
    /// view-distance scale. 2.4 px at 60° is a sphere of radius r beyond about 260 r.
    /// </summary>
    public const float SmallObjectPixels = 2.4f;
    /// <summary>How often batches unused for a while are let go (frames).</summary>
    public const int SweepFrames = 900;
    private const int SpareBatches = 16;
    private const int BlobRemeasureFrames = 30;
    private const float BlobReach = 160f;

    private readonly Engine _engine;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Mesh> _uploads = new();
    private readonly Dictionary<(Mesh, Material), RenderBatch> _batchMap = new();
    private readonly List<RenderBatch> _opaque = new();
    private readonly Dictionary<Mesh, RenderBatch> _shadowBatchMap = new();
    private readonly List<RenderBatch> _shadowCasters = new();
    // Batches the sweep let go, kept with their grown transform arrays for the next pair that comes into view.
    private readonly Stack<RenderBatch> _spareBatches = new();
    private readonly List<RenderItem> _transparent = new();
    private readonly List<PreparedMaterial> _prepared = new();
    private readonly List<BlobShadow> _blobs = new();
    private readonly List<MeshRenderer> _blobParts = new();
    private readonly Dictionary<BlobShadow, BlobFootprint> _blobFootprints = new();
    private readonly List<BlobItem> _blobItems = new();
    private readonly List<RenderImage> _screenPasses = new();
    private readonly List<Occluder> _occluders = new();
    private readonly List<VisibleRenderer> _visible = new();
    private readonly OcclusionBuffer _occlusion = new();
    // The boxes drawn into the occlusion buffer this view: the nearest and largest on screen.
    private readonly Occluder?[] _pickedOccluder = new Occluder?[MaxOccluderBoxes];
    private readonly int[] _pickedBox = new int[MaxOccluderBoxes];
    private readonly float[] _pickedScore = new float[MaxOccluderBoxes];
    private int _viewStamp;
    private Scene? _preparedScene;
    private Scene? _listedScene;
    private int _listedVersion;
    // Where the next slice of the uploads look-through starts; a new list is looked through whole.
    private int _uploadCursor;
    private bool _scanAllUploads;
    private const int UploadScanPerFrame = 256;
    private int _preparedVersion = int.MinValue;
    private RenderView _view;

    public RenderList(Engine engine) => _engine = engine;

    /// <summary>Frames since the list was made.</summary>
    public int Frame { get; private set; }
    /// <summary>The level this frame is drawn at.</summary>
    public QualityLevel Level { get; private set; } = QualitySettings.DefaultLevels[0];
    /// <summary>Sky, fog and sun of this frame, from the scene's look and light and the level.</summary>
    public RenderEnvironment Environment { get; private set; }
    /// <summary>The scene's enabled cameras: those drawing into textures first (the screen may show them), then by depth.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Meshes met this frame with no backend object yet: the backend makes theirs before it draws.</summary>
    public IReadOnlyList<Mesh> Uploads => _uploads;
    /// <summary>True on a frame where a new scene or a new level (applied at once) was prepared.</summary>
    public bool Prepared { get; private set; }
    /// <summary>Blob shadows in the scene at its preparation, shown or not.</summary>
    public int SceneBlobCount { get; private set; }
    /// <summary>After a preparation: every material the scene can draw and how many renderers share its pair (for warming shaders).</summary>
    public IReadOnlyList<PreparedMaterial> PreparedMaterials => _prepared;

    /// <summary>The last view built.</summary>
    public ref readonly RenderView View => ref _view;
    /// <summary>Opaque batches of the last view, nearest first: what is drawn first hides what lies behind it.</summary>
    public IReadOnlyList<RenderBatch> Opaque => _opaque;
    /// <summary>Transparent and additive renderers of the last view, farthest first.</summary>
    public IReadOnlyList<RenderItem> Transparent => _transparent;
    /// <summary>Renderers in the last view, after culling.</summary>
    public int DrawnRenderers { get; private set; }
    /// <summary>Renderers of the last view left out as wholly hidden behind occluders.</summary>
    public int OccludedRenderers { get; private set; }
    /// <summary>The occlusion buffer of the last perspective view that had occluders.</summary>
    public OcclusionBuffer Occlusion => _occlusion;
    /// <summary>Some opaque shadow caster of the last view lies within its distances (else no sun shadow map is worth drawing).</summary>
    public bool AnyShadowCaster { get; private set; }
    /// <summary>The casters of the last <see cref="BuildShadowCasters"/>, one batch per mesh.</summary>
    public IReadOnlyList<RenderBatch> ShadowCasters => _shadowCasters;
    /// <summary>The blob shadows of the last <see cref="BuildBlobs"/>, by opacity.</summary>
    public IReadOnlyList<BlobItem> Blobs => _blobItems;

    // ------------------------------------------------------------------ frame

    /// <summary>Gathers the scene's cameras and renderers for this frame; prepares a new scene or level.</summary>
    public void BeginFrame(Scene scene, QualitySettings quality)
    {
        Frame++;
        Level = quality.Current;
        _uploads.Clear();
        Prepared = false;
        // A level switched with its costly changes deferred is picked up with the next scene.
        if (scene != _preparedScene)
        {
            // What only the scene gone held is let go now, not a sweep later: a menu visited again and
            // again must not keep every city it led to.
            Sweep(scene, unusedSince: int.MaxValue);
            Prepare(scene, quality);
        }
        else if (quality.Version != _preparedVersion && quality.ApplyExpensiveChanges) Prepare(scene, quality);
        else _preparedVersion = quality.Version;
        if (Frame % SweepFrames == 0) Sweep(scene, unusedSince: Frame - SweepFrames);
        _cameras.Clear();
        scene.FindAll(_cameras);
        _cameras.Sort(static (a, b) =>
        {
            int ta = a.TargetTexture != null ? 0 : 1, tb = b.TargetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        });
        CollectScreenPasses();
        // The scene's renderers (thousands in the city) are gathered again only when something was added,
        // removed, shown or hidden: walking them all every frame costs a few tenths of a millisecond.
        if (scene != _listedScene || scene.RendererVersion != _listedVersion)
        {
            _listedScene = scene;
            _listedVersion = scene.RendererVersion;
            _renderers.Clear();
            scene.FindAll(_renderers);
            _scanAllUploads = true;
        }
        _occluders.Clear();
        scene.FindAll(_occluders);
        // Every mesh of the scene goes to the GPU on its first frame, not when it first comes into
        // view while driving (a hitch, and garbage in the middle of play).
        // A freshly gathered list is looked through whole; after that a slice a frame finds a mesh given to a
        // renderer later (a renderer drawing one not yet sent sends it then).
        int n = _renderers.Count;
        int scan = _scanAllUploads ? n : Math.Min(n, UploadScanPerFrame);
        for (int k = 0; k < scan; k++)
            if (_renderers[(_uploadCursor + k) % n].Mesh is { VertexCount: > 0, BackendHandle: null } m) _uploads.Add(m);
        _uploadCursor = n == 0 ? 0 : (_uploadCursor + scan) % n;
        _scanAllUploads = false;
        Environment = RenderEnvironment.From(scene.FindFirst<SceneLook>(), scene.FindFirst<Light>(), Level);
    }

    /// <summary>
    /// The renderers one camera sees in a <paramref name="width"/>×<paramref name="height"/> target,
    /// into <see cref="Opaque"/> and <see cref="Transparent"/>, and the view's matrices into <see cref="View"/>;
    /// <paramref name="contents"/> keeps only the still or only the moving renderers.
    /// </summary>
    public ref readonly RenderView BuildView(Camera cam, int width, int height, ViewContents contents = ViewContents.All)
    {
        var t = cam.Transform;
        float aspect = width / (float)Math.Max(1, height);
        // Pixels per unit of bounding radius: at unit distance for a perspective view, anywhere for an orthographic one.
        float pixelScale = cam.Orthographic ? height * 0.5f / MathF.Max(0.01f, cam.OrthographicSize) : 360f / MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        Build(cam, t.Position, t.Right, t.Up, t.Forward, cam.OrthographicSize * aspect, cam.OrthographicSize, width, height, pixelScale, contents);
        return ref _view;
    }

    /// <summary>
    /// One tile of a camera's still-world picture: the still renderers under it seen straight down from
    /// the camera's height, north up, with the camera's clip distances, and culled and given their level
    /// of detail as the camera's own view would (its pixels, not the picture's, decide what is too small).
    /// </summary>
    public ref readonly RenderView BuildStillTile(Camera cam, in StillWorldLayout layout, int column, int row)
    {
        var c = layout.TileCentre(column, row);
        var eye = new Vector3(c.X, cam.Transform.Position.Y, c.Y);
        var target = cam.TargetTexture!;
        float pixelScale = target.Height * 0.5f / MathF.Max(0.01f, cam.OrthographicSize);
        float half = layout.TileWorld * 0.5f;
        Build(cam, eye, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, half, half, layout.TilePixels, layout.TilePixels, pixelScale, ViewContents.Still);
        return ref _view;
    }

    private void Build(Camera cam, Vector3 eye, Vector3 right, Vector3 up, Vector3 fwd, float orthoHalfWidth, float orthoHalfHeight, int width, int height, float pixelScale, ViewContents contents)
    {
        var q = Level;
        var env = Environment;
        float aspect = width / (float)Math.Max(1, height);
        float far = MathF.Max(cam.NearClip + 0.01f, cam.FarClip);
        var view = ViewMatrices.View(eye, right, up, fwd);
        var proj = cam.Orthographic
            ? ViewMatrices.Orthographic(orthoHalfWidth, orthoHalfHeight, cam.NearClip, far)
            : ViewMatrices.Perspective(cam.FieldOfView, aspect, cam.NearClip, far);
        var viewProj = view * proj;
        bool fog = cam.Fog && !cam.Orthographic;
        float fogEnd = MathF.Min(env.FogEnd, far);
        float fogStart = MathF.Min(env.FogStart, fogEnd * 0.6f);
        _view = new RenderView
        {
            Camera = cam,
            Width = width,
            Height = height,
            Eye = eye,
            Right = right,
            Up = up,
            Forward = fwd,
            Aspect = aspect,
            ViewMatrix = view,
            Projection = proj,
            ViewProjection = viewProj,
            Frustum = Frustum.FromViewProjection(viewProj),
            Fog = fog,
            FogStart = fogStart,
            FogEnd = fogEnd,
            // Beyond the fog's end nothing can be seen; beyond the far clip nothing is drawn.
            CullDistance = fog ? MathF.Min(far, fogEnd * 1.02f) : far,
            Orthographic = cam.Orthographic,
            FromAbove = cam.Orthographic && fwd.Y < -0.97f,
            HalfWidth = orthoHalfWidth,
            HalfHeight = orthoHalfHeight,
        };
        Collect(q, pixelScale, contents, _engine.Quality.OcclusionCulling);
    }

    /// <summary>
    /// Still renderers go into still-world pictures: static ones, except water, whose waves move. The
    /// rest (vehicles, people, doors, the sea) is drawn live over the picture.
    /// </summary>
    public static bool IsStill(Renderer r, Material material) => r.Static && !material.Water;

    // The shown still renderers' signature, worked out again only when the scene's renderers were gathered again.
    private Scene? _stillScene;
    private int _stillVersion;
    private long _stillSignature;

    /// <summary>
    /// What a camera's still-world picture depends on, as one number: which still renderers are shown
    /// this frame, the quality level, and the camera's height, clip distances, view size and target,
    /// and the picture's area and detail. A picture made with another key is out of date.
    /// </summary>
    public long StillWorldKey(Camera cam)
    {
        if (_stillScene != _listedScene || _stillVersion != _listedVersion)
        {
            _stillScene = _listedScene;
            _stillVersion = _listedVersion;
            long count = 0, sum = 0;
            for (int i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (r.Mesh == null || r.SharedMaterial == null || !IsStill(r, r.SharedMaterial)) continue;
                count++;
                // Order-free: a sum of the renderers' identities, spread over the 64 bits.
                sum += (long)((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r) * 0x9E3779B97F4A7C15UL);
            }
            _stillSignature = sum ^ (count * 0x632BE59BD9B4E019L);
        }
        var pic = cam.StillWorld;
        var h = new HashCode();
        h.Add(_stillSignature);
        h.Add(Level);
        h.Add(cam.Transform.Position.Y);
        h.Add(cam.NearClip);
        h.Add(cam.FarClip);
        h.Add(cam.OrthographicSize);
        h.Add(cam.TargetTexture?.Width ?? 0);
        h.Add(cam.TargetTexture?.Height ?? 0);
        if (pic != null) { h.Add(pic.Min); h.Add(pic.Max); h.Add(pic.Detail); }
        return ((long)h.ToHashCode() << 32) ^ _stillSignature;
    }

    // Past this bounding radius a renderer is a backdrop rather than a thing in the scene (the city's blocks are smaller).
    private const float HugeRadius = 400f;

    /// <summary>
    /// Gathers the last view's renderers into batches. A per-renderer level of detail slots in where
    /// the loop marks it, after the culling: <c>d</c> is the distance to the renderer's nearest surface
    /// and <c>px</c> its radius on screen in pixels; the mesh picked there is the batch key (and the
    /// mesh the prepared batches of the scene should count, so they are sized for it).
    /// </summary>
    private void Collect(QualityLevel q, float pixelScale, ViewContents contents, bool occlusion)
    {
        ref readonly var v = ref _view;
        for (int i = 0; i < _opaque.Count; i++) _opaque[i].Count = 0;
        _opaque.Clear();
        _transparent.Clear();
        AnyShadowCaster = false;
        DrawnRenderers = 0;
        OccludedRenderers = 0;
        _visible.Clear();
        _viewStamp++;
        var eye = v.Eye;
        // Smallest radius × pixel scale that stays: compared with r × scale / distance (perspective) or r × scale.
        float minPixels = SmallObjectPixels / MathF.Max(0.05f, q.ViewDistanceScale);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            var mat = r.SharedMaterial;
            if (mesh == null || mat == null || mesh.VertexCount == 0) continue;
            if (r.DetailProp && !q.DetailProps) continue;
            if (contents != ViewContents.All && IsStill(r, mat) != (contents == ViewContents.Still)) continue;
            UpdateBounds(r, mesh);
            // A map seen from straight above shows everything at one scale: its distances are heights, so
            // a block's detail does not come and go as the view slides past it, and a still picture's
            // tiles draw each renderer as any view over it would.
            var d = (v.FromAbove ? MathF.Abs(eye.Y - r.WorldCenter.Y) : Vector3.Distance(eye, r.WorldCenter)) - r.WorldRadius;
            float reach = MathF.Min(v.CullDistance, r.DrawDistance * q.ViewDistanceScale);
            if (d > reach) continue;
            float px = v.Orthographic ? r.WorldRadius * pixelScale : r.WorldRadius * pixelScale / MathF.Max(d + r.WorldRadius, 0.01f);
            if (px < minPixels) continue;
            // Far enough, a renderer with a lighter stand-in draws that instead; it batches as a mesh of its own.
            if (r.FarMesh is { VertexCount: > 0 } far && d > r.FarDistance * q.ViewDistanceScale) mesh = far;
            if (r.CastShadows && mat.Blend == BlendMode.Opaque) AnyShadowCaster = true;
            if (!v.Frustum.Intersects(r.WorldCenter, r.WorldRadius)) continue;
            r.ViewStamp = _viewStamp;
            r.ViewReach = reach;
            _visible.Add(new VisibleRenderer(r, mesh, d, reach));
        }
        // What the nearest buildings hide is left out; what is left goes into batches.
        bool occlude = occlusion && !v.Orthographic && _occluders.Count > 0 && DrawOccluders();
        for (int i = 0; i < _visible.Count; i++)
        {
            var (r, mesh, d, reach) = _visible[i];
            var mat = r.SharedMaterial!;
            ref readonly var world = ref r.Transform.WorldMatrix;
            if (occlude && r.WorldRadius <= HugeRadius && _occlusion.IsHidden(world, mesh.BoundsMin, mesh.BoundsMax)) { OccludedRenderers++; continue; }
            DrawnRenderers++;
            if (mat.Blend != BlendMode.Opaque)
            {
                _transparent.Add(new RenderItem(mesh, mat, world, Vector3.DistanceSquared(eye, r.WorldCenter)));
                continue;
            }
            if (!_batchMap.TryGetValue((mesh, mat), out var b))
            {
                b = NewBatch(mesh, mat);
                _batchMap[(mesh, mat)] = b;
            }
            if (b.Count == 0) { _opaque.Add(b); b.Nearest = float.MaxValue; b.DrawDistance = 0f; b.LastFrame = Frame; }
            b.DrawDistance = MathF.Max(b.DrawDistance, reach);
            // Near to far by the nearest surface, but a vast surface (the sea, the meadow round the city)
            // after everything else: drawn first it would be shaded under all that then covers it.
            float order = r.WorldRadius > HugeRadius ? v.CullDistance + MathF.Max(0f, d) : d;
            b.Nearest = MathF.Min(b.Nearest, MathF.Max(0f, order));
            b.Add(world);
        }
        _opaque.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>At most this many boxes are drawn into a view's occlusion buffer.</summary>
    public const int MaxOccluderBoxes = 24;

    private readonly record struct VisibleRenderer(MeshRenderer R, Mesh Mesh, float D, float Reach);

    /// <summary>
    /// Draws the boxes of the occluders whose renderers this view draws, the largest on screen first
    /// and no more than <see cref="MaxOccluderBoxes"/>, into the occlusion buffer; false when none covered anything.
    /// </summary>
    private bool DrawOccluders()
    {
        ref readonly var v = ref _view;
        int n = 0;
        for (int i = 0; i < _occluders.Count; i++)
        {
            var o = _occluders[i];
            // Only what is drawn, and drawn solid, may hide: the boxes stand for the walls of their own renderer.
            var host = o.Object.GetComponent<MeshRenderer>();
            if (host?.Mesh is not { } mesh || host.ViewStamp != _viewStamp || !host.IsActiveAndEnabled || host.SharedMaterial?.Blend != BlendMode.Opaque) continue;
            ref readonly var world = ref o.Transform.WorldMatrix;
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var boxes = o.Boxes;
            for (int k = 0; k < boxes.Length; k++)
            {
                var box = boxes[k];
                if (!Inside(box, mesh)) continue;
                var c = Vector3.Transform((box.Min + box.Max) * 0.5f, world);
                float rad = (box.Max - box.Min).Length() * 0.5f * scale;
                float dist = Vector3.Distance(v.Eye, c);
                // Wholly within the distance its renderer is drawn to (a far cell of it may be left out).
                if (dist + rad > host.ViewReach || !v.Frustum.Intersects(c, rad)) continue;
                float score = rad * rad / MathF.Max(dist * dist, 1f);
                if (n == MaxOccluderBoxes && score <= _pickedScore[n - 1]) continue;
                int at = n < MaxOccluderBoxes ? n++ : n - 1;
                while (at > 0 && _pickedScore[at - 1] < score)
                {
                    _pickedScore[at] = _pickedScore[at - 1]; _pickedOccluder[at] = _pickedOccluder[at - 1]; _pickedBox[at] = _pickedBox[at - 1];
                    at--;
                }
                _pickedScore[at] = score; _pickedOccluder[at] = o; _pickedBox[at] = k;
            }
        }
        if (n == 0) return false;
        _occlusion.Begin(v);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var o = _pickedOccluder[i]!;
            ref readonly var world = ref o.Transform.WorldMatrix;
            if (!Matrix4x4.Invert(world, out var inverse)) continue;
            var box = o.Boxes[_pickedBox[i]];
            any |= _occlusion.AddBox(world, inverse, box.Min, box.Max, o.OpenBelow);
        }
        Array.Clear(_pickedOccluder);
        return any;
    }

    private static bool Inside(in OccluderBox box, Mesh mesh)
    {
        const float Tolerance = 1e-3f;
        var lo = mesh.BoundsMin - new Vector3(Tolerance);
        var hi = mesh.BoundsMax + new Vector3(Tolerance);
        return box.Min.X >= lo.X && box.Min.Y >= lo.Y && box.Min.Z >= lo.Z && box.Max.X <= hi.X && box.Max.Y <= hi.Y && box.Max.Z <= hi.Z
            && box.Min.X < box.Max.X && box.Min.Y < box.Max.Y && box.Min.Z < box.Max.Z;
    }

    /// <summary>The static (or the moving) opaque shadow casters inside a view volume (the sun's box), one batch per mesh.</summary>
    public IReadOnlyList<RenderBatch> BuildShadowCasters(in Frustum frustum, bool statics)
    {
        var q = Level;
        for (int i = 0; i < _shadowCasters.Count; i++) _shadowCasters[i].Count = 0;
        _shadowCasters.Clear();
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
                b = NewBatch(mesh, mat);
                _shadowBatchMap[mesh] = b;
            }
            if (b.Count == 0) { _shadowCasters.Add(b); b.LastFrame = Frame; }
            b.Add(r.Transform.WorldMatrix);
        }
        return _shadowCasters;
    }

    private static bool IsFlatGround(Renderer r, Mesh mesh)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var sc = r.Transform.LossyScale;
        float height = MathF.Abs(size.Y * sc.Y), width = MathF.Min(MathF.Abs(size.X * sc.X), MathF.Abs(size.Z * sc.Z));
        return height < 0.3f && width > 6f;
    }

    /// <summary>Whether the last view should get blob shadows at this level (a sun shadow map drawn for it aside).</summary>
    public bool WantsBlobs(bool sunShadowMapDrawn)
        => !_view.Orthographic && (Level.Shadows == ShadowMode.Blob || (Level.Shadows == ShadowMode.ShadowMap && !sunShadowMapDrawn));

    /// <summary>The blob shadows near enough to the last view and inside it: a flat patch under each object's lowest point.</summary>
    public IReadOnlyList<BlobItem> BuildBlobs(Scene scene)
    {
        ref readonly var v = ref _view;
        _blobItems.Clear();
        _blobs.Clear();
        scene.FindAll(_blobs);
        float reach = MathF.Min(v.CullDistance, BlobReach);
        for (int i = 0; i < _blobs.Count; i++)
        {
            var blob = _blobs[i];
            var t = blob.Transform;
            var center = t.Position;
            if (Vector3.Distance(v.Eye, center) > reach) continue;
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
            if (!v.Frustum.Intersects(new Vector3(center.X, minY, center.Z), size.Length() * 0.5f)) continue;
            var f = t.Forward; f.Y = 0;
            float yaw = f.LengthSquared() > 1e-6f ? MathF.Atan2(f.X, f.Z) : 0f;
            var world = Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center.X, minY + blob.Lift, center.Z);
            _blobItems.Add(new BlobItem(blob.Opacity, world));
        }
        // Grouped by opacity: one instanced draw each (usually one for all of them).
        _blobItems.Sort(static (a, b) => a.Opacity.CompareTo(b.Opacity));
        return _blobItems;
    }

    // Where each blob's object reaches, in its own space: measured from its meshes now and then, not every frame.
    private sealed class BlobFootprint
    {
        public Vector3 Min, Max;
        public bool Valid;
        public int Measured = int.MinValue, Seen;
    }

    private BlobFootprint FootprintOf(BlobShadow blob)
    {
        if (!_blobFootprints.TryGetValue(blob, out var fp)) _blobFootprints[blob] = fp = new BlobFootprint();
        fp.Seen = Frame;
        if (Frame - fp.Measured < BlobRemeasureFrames) return fp;
        fp.Measured = Frame;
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

    /// <summary>
    /// The full-screen passes the components on a screen camera's object ask for this frame, in their
    /// order (empty for texture cameras and when none asks): the view then goes straight to the screen.
    /// </summary>
    public IReadOnlyList<Material> ScreenPassesOf(int cameraIndex) => _screenPasses[cameraIndex].Passes;

    private void CollectScreenPasses()
    {
        while (_screenPasses.Count < _cameras.Count) _screenPasses.Add(new RenderImage());
        for (int k = 0; k < _cameras.Count; k++)
        {
            var image = _screenPasses[k];
            image.Reset();
            var cam = _cameras[k];
            if (cam.TargetTexture != null) continue;
            var comps = cam.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c._calls & CallPoints.RenderImage) == 0 || !c.IsActiveAndEnabled) continue;
                try { c.OnRenderImage(image); }
                catch (Exception e) { _engine.ReportComponentError($"{c}: {e}"); }
            }
        }
    }

    // ------------------------------------------------------------------ bounds

    private static void UpdateBounds(Renderer r, Mesh mesh)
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

    // ------------------------------------------------------------------ preparing and sweeping

    // What the scene holds, active or not: filled for a moment at a preparation or a sweep, empty otherwise.
    private readonly List<MeshRenderer> _sceneRenderers = new();
    private readonly HashSet<(Mesh, Material)> _scenePairs = new();
    private readonly HashSet<Mesh> _sceneMeshes = new();
    private readonly HashSet<BlobShadow> _sceneBlobs = new();
    private readonly List<(Mesh, Material)> _staleKeys = new();
    private readonly List<Mesh> _staleShadowKeys = new();
    private readonly List<BlobShadow> _staleBlobs = new();

    /// <summary>
    /// On a scene's first frame (or a new level's): a batch for every opaque pair its renderers hold,
    /// sized for all of them, so the drive does not grow batches as more of the city comes into view;
    /// every mesh, shown or not (a brake light), to the backend now, not in the middle of a drive.
    /// </summary>
    private void Prepare(Scene scene, QualitySettings quality)
    {
        _preparedScene = scene;
        _preparedVersion = quality.Version;
        Prepared = true;
        _prepared.Clear();
        for (int i = 0; i < _opaque.Count; i++) _opaque[i].Count = 0;
        _opaque.Clear();
        for (int i = 0; i < _shadowCasters.Count; i++) _shadowCasters[i].Count = 0;
        _shadowCasters.Clear();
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
            if (mesh.BackendHandle == null) _uploads.Add(mesh);
            // Transparent and additive surfaces are drawn one by one.
            if (mat.Blend != BlendMode.Opaque) { _prepared.Add(new PreparedMaterial(mat, 1)); transparent++; continue; }
            if (!_batchMap.TryGetValue((mesh, mat), out var b)) _batchMap[(mesh, mat)] = b = NewBatch(mesh, mat);
            if (b.Count++ == 0) _opaque.Add(b);
            // The far stand-in is on the GPU and its batch sized before it is first needed, like the mesh.
            if (r.FarMesh is { VertexCount: > 0 } far)
            {
                if (far.BackendHandle == null) _uploads.Add(far);
                if (!_batchMap.TryGetValue((far, mat), out var fb)) _batchMap[(far, mat)] = fb = NewBatch(far, mat);
                if (fb.Count++ == 0) _opaque.Add(fb);
            }
            if (!r.CastShadows) continue;
            if (!_shadowBatchMap.TryGetValue(mesh, out var sb)) _shadowBatchMap[mesh] = sb = NewBatch(mesh, mat);
            if (sb.Count++ == 0) _shadowCasters.Add(sb);
        }
        for (int i = 0; i < _opaque.Count; i++) _prepared.Add(new PreparedMaterial(_opaque[i].Material, _opaque[i].Count));
        _scenePairs.EnsureCapacity(_sceneRenderers.Count);
        _visible.EnsureCapacity(_sceneRenderers.Count);
        _sceneMeshes.EnsureCapacity(_sceneRenderers.Count);
        _sceneRenderers.Clear();
        // Every blob's footprint now, not when its car first comes near.
        _blobs.Clear();
        scene.FindAll(_blobs, includeInactive: true);
        _sceneBlobs.EnsureCapacity(_blobs.Count);
        for (int i = 0; i < _blobs.Count; i++)
            if (!_blobFootprints.ContainsKey(_blobs[i])) _blobFootprints[_blobs[i]] = new BlobFootprint { Seen = Frame };
        _blobItems.EnsureCapacity(_blobs.Count);
        SceneBlobCount = _blobs.Count;
        _blobs.Clear();
        ReserveAndReset(_opaque);
        ReserveAndReset(_shadowCasters);
        _staleKeys.EnsureCapacity(_batchMap.Count);
        _staleShadowKeys.EnsureCapacity(_shadowBatchMap.Count);
        _staleBlobs.EnsureCapacity(_blobFootprints.Count);
        _spareBatches.EnsureCapacity(_batchMap.Count + _shadowBatchMap.Count);
        _transparent.EnsureCapacity(transparent);
        // A few spares for the pairs that only appear in play: a lamp lit, a traffic light turning amber.
        while (_spareBatches.Count < SpareBatches) _spareBatches.Push(new RenderBatch(null!, null!));
    }

    private void ReserveAndReset(List<RenderBatch> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Transforms.Length < b.Count) Array.Resize(ref b.Transforms, b.Count);
            b.SceneRenderers = b.Count;
            b.Count = 0;
            b.LastFrame = Frame;
        }
        list.Clear();
    }

    /// <summary>
    /// Forgets batches unused since a frame whose pair no renderer of the scene holds (they hold meshes
    /// and materials of scenes gone). What the scene still holds stays, so streets coming back into
    /// view build nothing.
    /// </summary>
    // Run only every few hundred frames, it would stay unoptimised and be recompiled on the spot in the
    // middle of a drive (a 15-20 ms frame); compiled optimised at its first run, on the scene's load.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Sweep(Scene scene, int unusedSince)
    {
        int old = unusedSince;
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
    }

    /// <summary>
    /// A batch for a pair newly in view: a spare one when there is, so driving about the city does not
    /// build batches (and grow their arrays) afresh each time a street comes back into view.
    /// </summary>
    private RenderBatch NewBatch(Mesh mesh, Material material)
    {
        if (!_spareBatches.TryPop(out var b)) return new RenderBatch(mesh, material);
        b.Mesh = mesh;
        b.Material = material;
        b.Count = 0;
        b.SceneRenderers = 0;
        return b;
    }

    private void Spare(RenderBatch b)
    {
        // Nothing of the scene it drew stays reachable through it.
        b.Mesh = null!;
        b.Material = null!;
        b.Count = 0;
        _spareBatches.Push(b);
    }
}
