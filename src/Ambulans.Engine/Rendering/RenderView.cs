using System.Numerics;

namespace Ambulans.Engine;

/// <summary>A mesh and material repeated in view: the world transforms of its instances this view.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(Mesh mesh, Material material) { Mesh = mesh; Material = material; }
    public Mesh Mesh { get; internal set; }
    public Material Material { get; internal set; }
    /// <summary>World matrices (row vectors), the first <see cref="Count"/> in use.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[4];
    public int Count { get; internal set; }
    /// <summary>
    /// How many renderers of the scene share this mesh and material (0 for a pair met only in play): a
    /// backend picks its way of drawing by this, so a thing looks the same however many of its copies are in view.
    /// </summary>
    public int SceneRenderers { get; internal set; }
    /// <summary>Where the batch comes in the opaque order: the distance to its nearest surface this view (a vast backdrop's counted past everything else).</summary>
    public float Nearest { get; internal set; }
    /// <summary>How far from the camera the batch's surfaces are drawn this view (the cells of a large mesh beyond it are left out).</summary>
    public float DrawDistance { get; internal set; } = float.PositiveInfinity;
    internal int LastFrame;

    internal void Add(in Matrix4x4 world)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = world;
    }
}

/// <summary>A transparent or additive renderer in view; <see cref="Distance"/> is squared, from the eye to its centre.</summary>
public readonly record struct RenderItem(Mesh Mesh, Material Material, Matrix4x4 World, float Distance);

/// <summary>One blob shadow: the patch's world transform (a unit disc scaled to the footprint) and its darkness.</summary>
public readonly record struct BlobItem(float Opacity, Matrix4x4 World);

/// <summary>A material the scene can draw, with how many renderers share its mesh and material.</summary>
public readonly record struct PreparedMaterial(Material Material, int Renderers);

/// <summary>One camera's view: where it stands, its matrices (row vectors), its fog and how far it draws.</summary>
public struct RenderView
{
    public Camera Camera;
    public int Width, Height;
    public Vector3 Eye, Right, Up, Forward;
    public float Aspect;
    public Matrix4x4 ViewMatrix, Projection, ViewProjection;
    public Frustum Frustum;
    public bool Fog;
    public float FogStart, FogEnd;
    /// <summary>Nothing whose nearest surface lies beyond this is drawn: the far clip, or the fog's end when nearer.</summary>
    public float CullDistance;
    public bool Orthographic;
    /// <summary>An orthographic view looking straight down (a map): walls are seen edge-on.</summary>
    public bool FromAbove;
    /// <summary>An orthographic view's half width and half height in world units.</summary>
    public float HalfWidth, HalfHeight;
}

/// <summary>Sky, fog and sunlight of a frame: the scene's look and light (or defaults), the fog's end from the level.</summary>
public readonly struct RenderEnvironment
{
    public Color SkyTop { get; init; }
    public Color SkyHorizon { get; init; }
    public Color FogColor { get; init; }
    public float FogStart { get; init; }
    public float FogEnd { get; init; }
    public Vector3 ToSun { get; init; }
    public Vector3 SunColor { get; init; }
    public Vector3 SkyAmbient { get; init; }
    public Vector3 GroundAmbient { get; init; }

    public static RenderEnvironment From(SceneLook? look, Light? sun, QualityLevel q)
    {
        var skyTop = look?.SkyTop ?? new Color(0.30f, 0.55f, 0.92f);
        var horizon = look?.SkyHorizon ?? new Color(0.78f, 0.88f, 0.98f);
        var fog = look?.FogColor ?? new Color(0.78f, 0.86f, 0.95f);
        var toSun = sun != null ? -sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.45f));
        if (toSun.LengthSquared() < 1e-6f) toSun = Vector3.UnitY;
        toSun = Vector3.Normalize(toSun);
        var sc = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(1f, 0.96f, 0.88f);
        var amb = sun != null ? Rgb(sun.Ambient) : new Vector3(0.55f, 0.62f, 0.75f);
        return new RenderEnvironment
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

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
