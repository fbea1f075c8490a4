using System.Numerics;

namespace Ambulans.Engine;

/// <summary>A perspective (or top-down orthographic) view of the world, drawn to the screen or a texture.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    /// <summary>Nothing beyond this distance is drawn.</summary>
    public float FarClip = 1000f;
    public bool Orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize = 50f;
    /// <summary>Cameras draw in ascending depth; the highest screen camera is on top.</summary>
    public float Depth;
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>Draw the sky gradient (true) or clear to <see cref="BackgroundColor"/>.</summary>
    public bool Sky = true;
    public Color BackgroundColor = new(0.5f, 0.7f, 0.9f);
    /// <summary>Draw fog (map views turn it off).</summary>
    public bool Fog = true;
    /// <summary>A texture camera whose owner picks the frames it redraws by enabling it: drawn on every
    /// frame it is enabled, the quality level's redraw interval for texture cameras left aside.</summary>
    public bool RedrawnByOwner;
    /// <summary>A map view's still world drawn from a picture made once (see <see cref="StillWorldPicture"/>); null: all drawn live.</summary>
    public StillWorldPicture? StillWorld;

    /// <summary>The screen camera with the highest depth among enabled ones tagged "MainCamera", else any.</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? best = null;
        var list = new List<Camera>();
        scene.FindAll(list);
        foreach (var c in list)
        {
            if (c.TargetTexture != null) continue;
            if (best == null || (c.Object.CompareTag(Tags.MainCamera) && !best.Object.CompareTag(Tags.MainCamera)) || (c.Object.CompareTag(Tags.MainCamera) == best.Object.CompareTag(Tags.MainCamera) && c.Depth > best.Depth)) best = c;
        }
        return best;
    }

    /// <summary>A world-space ray through a screen point (pixels, top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var t = Transform;
        var ndcX = screen.X / width * 2f - 1f;
        var ndcY = 1f - screen.Y / height * 2f;
        var aspect = width / (float)height;
        if (Orthographic)
        {
            var o = t.Position + t.Right * ndcX * OrthographicSize * aspect + t.Up * ndcY * OrthographicSize;
            return (o, t.Forward);
        }
        var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        var dir = t.Forward + t.Right * ndcX * tan * aspect + t.Up * ndcY * tan;
        return (t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Projects a world point to screen pixels; Z is the distance along the view (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var t = Transform;
        var rel = world - t.Position;
        var z = Vector3.Dot(rel, t.Forward);
        var x = Vector3.Dot(rel, t.Right);
        var y = Vector3.Dot(rel, t.Up);
        var aspect = width / (float)height;
        float nx, ny;
        if (Orthographic) { nx = x / (OrthographicSize * aspect); ny = y / OrthographicSize; }
        else
        {
            var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            var zz = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
            nx = x / (zz * tan * aspect); ny = y / (zz * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height, z);
    }
}

/// <summary>The sun: a directional light along the object's forward.</summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public Color Ambient = new(0.55f, 0.62f, 0.75f);
}

/// <summary>Scene-wide look: sky colours and fog.</summary>
public sealed class SceneLook : Component
{
    public Color SkyTop = new(0.30f, 0.55f, 0.92f);
    public Color SkyHorizon = new(0.78f, 0.88f, 0.98f);
    public Color FogColor = new(0.78f, 0.86f, 0.95f);
    /// <summary>Fog starts at this distance; its end comes from the quality level.</summary>
    public float FogStart = 60f;
    public float FogEndScale = 1f;
}
