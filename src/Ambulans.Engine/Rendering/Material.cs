namespace Ambulans.Engine;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>Full-screen effects a material can run when blitted by a camera pass.</summary>
public enum ScreenEffect { None, Tint, Underwater }

/// <summary>Surface look: colour, emission, blend mode. Renderers share one unless given their own copy.</summary>
public sealed class Material
{
    public Material(string name, Color color) { Name = name; Color = color; }
    public Material(string name = "Material") : this(name, Color.White) { }

    public string Name { get; set; }
    /// <summary>The main colour; multiplies the mesh's vertex colours.</summary>
    public Color Color { get; set; }
    /// <summary>Light the surface gives off on its own (lamps, screens); added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Ignores the sun (sky, beams, UI-like props).</summary>
    public bool Unlit { get; set; }
    /// <summary>0 matte .. 1 glossy: strength of the sun's highlight.</summary>
    public float Gloss { get; set; } = 0.2f;
    /// <summary>A camera's texture shown on the surface (screens, map views).</summary>
    public RenderTexture? Texture { get; set; }
    public ScreenEffect Effect { get; set; }
    /// <summary>Animated water highlights (the sea).</summary>
    public bool Water { get; set; }
    /// <summary>
    /// Additive surfaces only: they fade out as the camera comes within this distance (m), so a camera
    /// at a beam's root sees the light ahead rather than a solid wedge.
    /// </summary>
    public float NearFade { get; set; } = 2f;

    public Material Clone() => (Material)MemberwiseClone();
    public override string ToString() => $"Material({Name})";
}

/// <summary>An off-screen image a camera draws into (map views).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The backend's GPU object, created on first use.</summary>
    public object? BackendHandle { get; set; }
}
