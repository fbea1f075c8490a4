using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Services;

/// <summary>
/// A volumetric light beam (headlights, siren beams): a translucent additive cone drawn by a renderer
/// on the same object while this component is enabled. Switching the component switches the beam.
/// </summary>
public sealed class LightBeam : Component
{
    /// <summary>The cone's renderer; the object's own renderer when left unset.</summary>
    public Renderer? Cone;

    /// <summary>Whether the beam is showing.</summary>
    public bool IsOn => Enabled && Cone != null && Cone.Enabled;

    protected override void Awake()
    {
        Cone ??= GetComponent<Renderer>();
        if (Cone != null) Cone.Enabled = Enabled;
    }

    protected override void OnEnable() { if (Cone != null) Cone.Enabled = true; }
    protected override void OnDisable() { if (Cone != null) Cone.Enabled = false; }

    /// <summary>A cone along +Z from a small disc at the lamp to <paramref name="radius"/> at <paramref name="length"/>, open at both ends.</summary>
    public static Mesh ConeMesh(float length, float radius, float startRadius = 0.08f, int segments = 16)
    {
        var mb = new MeshBuilder();
        mb.SetTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        mb.Frustum(Vector3.Zero, startRadius, radius, length, segments, Color32.White, caps: false);
        return mb.Build("IsikHuzmesi");
    }

    /// <summary>The additive, unlit look of a beam in a colour (its alpha sets the strength).</summary>
    public static Material BeamMaterial(string name, Color color) => new(name, color) { Blend = BlendMode.Additive, Unlit = true };
}
