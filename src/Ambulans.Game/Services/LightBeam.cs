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

    /// <summary>
    /// A cone along +Z from a small disc at the lamp to <paramref name="radius"/> at <paramref name="length"/>,
    /// open at both ends, facing both ways (it shows from inside too) and fading out towards its far end.
    /// </summary>
    public static Mesh ConeMesh(float length, float radius, float startRadius = 0.08f, int segments = 16)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color32>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            pos.Add(d * startRadius); nrm.Add(d); col.Add(new Color32(255, 255, 255, 255));
            pos.Add(d * radius + new Vector3(0, 0, length)); nrm.Add(d); col.Add(new Color32(255, 255, 255, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            idx.AddRange(new[] { b0, t1, t0, b0, b1, t1 });
            idx.AddRange(new[] { b0, t0, t1, b0, t1, b1 });
        }
        return new Mesh("IsikHuzmesi", pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray());
    }

    /// <summary>The additive, unlit look of a beam in a colour (its alpha sets the strength);
    /// <paramref name="nearFade"/>: within how many metres of the camera the beam fades out.</summary>
    public static Material BeamMaterial(string name, Color color, float nearFade = 2f) => new(name, color) { Blend = BlendMode.Additive, Unlit = true, NearFade = nearFade };
}
