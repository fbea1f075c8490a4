using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// Builds low-poly meshes from primitives with vertex colours, merged into one mesh per model.
/// Triangles face outward by the cross product (b - a) × (c - a).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Color32> _col = new();
    private readonly List<int> _idx = new();
    private Matrix4x4 _xf = Matrix4x4.Identity;

    public int VertexCount => _pos.Count;

    /// <summary>Transform applied to everything added until changed (row-vector convention).</summary>
    public MeshBuilder SetTransform(Matrix4x4 m) { _xf = m; return this; }
    public MeshBuilder ResetTransform() { _xf = Matrix4x4.Identity; return this; }

    private int V(Vector3 p, Vector3 n, Color32 c)
    {
        _pos.Add(Vector3.Transform(p, _xf));
        _nrm.Add(Vector3.Normalize(Vector3.TransformNormal(n, _xf)));
        _col.Add(c);
        return _pos.Count - 1;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 col)
    {
        var n = Vector3.Cross(b - a, c - a).Normalized();
        int i = V(a, n, col), j = V(b, n, col), k = V(c, n, col);
        _idx.Add(i); _idx.Add(j); _idx.Add(k);
        return this;
    }

    /// <summary>A flat quad a-b-c-d (in order around the face).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 col)
    {
        var n = Vector3.Cross(b - a, c - a).Normalized();
        int i = V(a, n, col), j = V(b, n, col), k = V(c, n, col), l = V(d, n, col);
        _idx.Add(i); _idx.Add(j); _idx.Add(k); _idx.Add(i); _idx.Add(k); _idx.Add(l);
        return this;
    }

    /// <summary>An axis-aligned box (before the builder's transform) of full size <paramref name="size"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 col, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var r = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        Vector3 p000 = P(-1, -1, -1), p100 = P(1, -1, -1), p010 = P(-1, 1, -1), p110 = P(1, 1, -1);
        Vector3 p001 = P(-1, -1, 1), p101 = P(1, -1, 1), p011 = P(-1, 1, 1), p111 = P(1, 1, 1);
        Quad(p001, p101, p111, p011, col); // +Z
        Quad(p100, p000, p010, p110, col); // -Z
        Quad(p101, p100, p110, p111, col); // +X
        Quad(p000, p001, p011, p010, col); // -X
        Quad(p010, p011, p111, p110, col); // +Y
        Quad(p000, p100, p101, p001, col); // -Y
        return this;
    }

    /// <summary>A box whose colour differs on the top face (roofs, road tops).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 side, Color32 top)
    {
        var start = _col.Count;
        Box(center, size, side);
        // +Y face is the fifth quad: vertices start+16..start+19
        for (int i = start + 16; i < start + 20; i++) _col[i] = top;
        return this;
    }

    /// <summary>A cylinder along Y with flat caps; smooth sides.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color32 col, bool caps = true)
        => Frustum(baseCenter, radius, radius, height, segments, col, caps);

    /// <summary>A cone along Y (point at the top).</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color32 col)
        => Frustum(baseCenter, radius, 0.0001f, height, segments, col, true);

    /// <summary>A truncated cone along Y from <paramref name="r0"/> at the base to <paramref name="r1"/> at the top.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float r0, float r1, float height, int segments, Color32 col, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var slope = (r0 - r1) / height;
        int first = _pos.Count;
        for (int i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(d + new Vector3(0, slope, 0));
            V(baseCenter + d * r0, n, col);
            V(baseCenter + d * r1 + new Vector3(0, height, 0), n, col);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = first + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            _idx.Add(b0); _idx.Add(t1); _idx.Add(t0);
            _idx.Add(b0); _idx.Add(b1); _idx.Add(t1);
        }
        if (caps)
        {
            Disc(baseCenter + new Vector3(0, height, 0), r1, segments, col, up: true);
            Disc(baseCenter, r0, segments, col, up: false);
        }
        return this;
    }

    /// <summary>A flat disc facing up or down.</summary>
    public MeshBuilder Disc(Vector3 center, float radius, int segments, Color32 col, bool up = true)
    {
        if (radius < 0.001f) return this;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = V(center, n, col);
        int first = _pos.Count;
        for (int i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            V(center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, n, col);
        }
        for (int i = 0; i < segments; i++)
        {
            if (up) { _idx.Add(c); _idx.Add(first + i); _idx.Add(first + i + 1); }
            else { _idx.Add(c); _idx.Add(first + i + 1); _idx.Add(first + i); }
        }
        return this;
    }

    /// <summary>A UV sphere, smooth shaded.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments, Color32 col, float yScale = 1f)
    {
        int rings = Math.Max(2, segments / 2);
        segments = Math.Max(3, segments);
        int first = _pos.Count;
        for (int r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                var th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                V(center + new Vector3(n.X, n.Y * yScale, n.Z) * radius, n, col);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * (segments + 1) + s, b = a + segments + 1;
                _idx.Add(a); _idx.Add(b + 1); _idx.Add(a + 1);
                _idx.Add(a); _idx.Add(b); _idx.Add(b + 1);
            }
        return this;
    }

    /// <summary>A horizontal rectangle facing up, centred on <paramref name="center"/>.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color32 col)
    {
        var h = size * 0.5f;
        return Quad(center + new Vector3(-h.X, 0, -h.Y), center + new Vector3(-h.X, 0, h.Y), center + new Vector3(h.X, 0, h.Y), center + new Vector3(h.X, 0, -h.Y), col);
    }

    /// <summary>A wedge ramp rising along +Z from 0 to <paramref name="height"/> over <paramref name="length"/>.</summary>
    public MeshBuilder Ramp(Vector3 baseCenter, float width, float length, float height, Color32 col)
    {
        var hw = width / 2; var hl = length / 2;
        Vector3 a = baseCenter + new Vector3(-hw, 0, -hl), b = baseCenter + new Vector3(hw, 0, -hl);
        Vector3 c = baseCenter + new Vector3(hw, 0, hl), d = baseCenter + new Vector3(-hw, 0, hl);
        Vector3 e = c + new Vector3(0, height, 0), f = d + new Vector3(0, height, 0);
        Quad(a, f, e, b, col);           // slope
        Quad(d, c, e, f, col);           // back
        Triangle(b, e, c, col);          // right side
        Triangle(a, d, f, col);          // left side
        Quad(a, b, c, d, col);           // bottom
        return this;
    }

    /// <summary>Adds another mesh through a transform (merging models).</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color32? tint = null)
    {
        int first = _pos.Count;
        var total = transform * _xf;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _pos.Add(Vector3.Transform(mesh.Positions[i], total));
            _nrm.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], total)));
            _col.Add(tint ?? mesh.Colors[i]);
        }
        foreach (var i in mesh.Indices) _idx.Add(first + i);
        return this;
    }

    public Mesh Build(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _idx.ToArray());

    public void Clear() { _pos.Clear(); _nrm.Clear(); _col.Clear(); _idx.Clear(); _xf = Matrix4x4.Identity; }

    /// <summary>Common one-primitive meshes, built once per engine process (immutable after build).</summary>
    public static Mesh UnitCube(Color32? col = null) => new MeshBuilder().Box(Vector3.Zero, Vector3.One, col ?? Color32.White).Build("Cube");
    public static Mesh UnitSphere(int segments = 16) => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, segments, Color32.White).Build("Sphere");
    public static Mesh UnitCylinder(int segments = 16) => new MeshBuilder().Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 1f, segments, Color32.White).Build("Cylinder");
}
