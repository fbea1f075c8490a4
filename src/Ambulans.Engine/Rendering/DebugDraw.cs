using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Lines and spheres drawn in the debug view (F3); cleared at the end of each frame.</summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);
    public readonly record struct Sphere(Vector3 Center, float Radius, Color Color);

    private readonly List<Line> _lines = new();
    private readonly List<Sphere> _spheres = new();

    /// <summary>Whether the debug view is shown; game code may skip its drawing when it is off.</summary>
    public bool Enabled { get; set; }
    /// <summary>True during a call of a debug-drawing pass in tests (records even when not shown).</summary>
    public bool Record { get; set; }
    public IReadOnlyList<Line> Lines => _lines;
    public IReadOnlyList<Sphere> Spheres => _spheres;

    public void DrawLine(Vector3 from, Vector3 to, Color color) { if (Enabled || Record) _lines.Add(new Line(from, to, color)); }
    public void DrawSphere(Vector3 center, float radius, Color color) { if (Enabled || Record) _spheres.Add(new Sphere(center, radius, color)); }

    internal void EndFrame() { if (!Record) { _lines.Clear(); _spheres.Clear(); } }
    public void Clear() { _lines.Clear(); _spheres.Clear(); }
}
