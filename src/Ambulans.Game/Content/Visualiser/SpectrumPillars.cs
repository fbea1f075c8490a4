using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Visualiser;

/// <summary>
/// The two bar templates: a slim cylinder and a slim box, each one metre tall and centred on its origin,
/// so a height scale of h stands h tall with its centre at h / 2. Every bar shares one mesh per type and
/// one material, so the renderer draws the whole ring as one instanced batch.
/// </summary>
public static class SpectrumPillars
{
    /// <summary>Footprint of a bar in metres.</summary>
    public const float Width = 0.26f;
    /// <summary>The height the bars start at before the first spectrum arrives.</summary>
    public const float RestHeight = 0.05f;

    private static readonly Color32 Side = Color.Hex("#3FA9F5");
    private static readonly Color32 Top = Color.Hex("#E8F6FF");

    /// <summary>Builds both templates under <paramref name="parent"/> (keep it hidden; the copies stand at the scene root).</summary>
    public static TemplateSettings Build(SceneBuilder b, SceneObject parent)
    {
        var material = new Material("SpektrumCubugu", Color.White) { Emission = Color.Hex("#123A66"), Gloss = 0.5f };
        var cylinder = new MeshBuilder()
            .Cylinder(new Vector3(0, -0.5f, 0), Width / 2f, 1f, 12, Side, caps: false)
            .Disc(new Vector3(0, 0.5f, 0), Width / 2f, 12, Top)
            .Disc(new Vector3(0, -0.5f, 0), Width / 2f, 12, Side, up: false)
            .Build("SpektrumSilindir");
        var box = new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(Width, 1f, Width), Side, Top)
            .Build("SpektrumKutu");
        return new TemplateSettings
        {
            CylTemplate = Template(b, parent, "SilindirCubuk", cylinder, material),
            BoxTemplate = Template(b, parent, "KutuCubuk", box, material),
        };
    }

    private static SceneObject Template(SceneBuilder b, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalScale = new Vector3(1f, RestHeight, 1f);
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        return o;
    }
}
