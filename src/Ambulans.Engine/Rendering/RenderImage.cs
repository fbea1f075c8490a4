namespace Ambulans.Engine;

/// <summary>A camera's finished image, handed to components on the camera's object for full-screen passes.</summary>
public sealed class RenderImage
{
    private readonly List<Material> _passes = new();
    public IReadOnlyList<Material> Passes => _passes;
    /// <summary>Runs the image through a material (its colour tints, its effect distorts).</summary>
    public void Blit(Material? material) { if (material != null) _passes.Add(material); }
    internal void Reset() => _passes.Clear();
}
