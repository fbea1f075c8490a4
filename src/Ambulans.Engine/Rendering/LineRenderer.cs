using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// A line through a list of points (a route on the sea, a flight loop). Other components read its
/// points; it draws as a flat ribbon of <see cref="Width"/>, seen from above and below, which it rebuilds
/// as an ordinary mesh (so any mesh renderer path draws it) only when the points or its object move.
/// Disable the component to keep the line but not show it.
/// </summary>
public sealed class LineRenderer : MeshRenderer
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;
    private bool _dirty = true;
    private int _builtVersion = -1;
    private float _builtWidth = -1f;
    private Color32 _builtColor;

    /// <summary>Points are world positions (true) or relative to the object (false).</summary>
    public bool UseWorldSpace = true;
    /// <summary>Draw a last segment from the final point back to the first.</summary>
    public bool Loop;
    /// <summary>Ribbon width in metres.</summary>
    public float Width = 0.5f;
    /// <summary>Vertex colour of the ribbon (the material's colour multiplies it).</summary>
    public Color32 VertexColor = Color32.White;

    /// <summary>How many points the line has; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
            _dirty = true;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
        _dirty = true;
    }

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
        _dirty = true;
    }

    /// <summary>Copies up to <c>buffer.Length</c> points into <paramref name="buffer"/>; returns how many it copied.</summary>
    public int GetPositions(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        _points.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    protected internal override void Awake() => Rebuild();

    // Before drawing: rebuild only when something changed, so a still line costs one comparison a frame.
    protected internal override void LateUpdate()
    {
        if (_dirty || _builtWidth != Width || _builtColor != VertexColor || (UseWorldSpace && Transform.Version != _builtVersion)) Rebuild();
    }

    /// <summary>Rebuilds the ribbon mesh now.</summary>
    public void Rebuild()
    {
        _dirty = false;
        _builtWidth = Width;
        _builtColor = VertexColor;
        _builtVersion = Transform.Version;
        int segments = _count < 2 ? 0 : Loop ? _count : _count - 1;
        if (segments == 0) { Mesh = null; return; }

        Matrix4x4 toLocal = Matrix4x4.Identity;
        if (UseWorldSpace && !Matrix4x4.Invert(Transform.WorldMatrix, out toLocal)) toLocal = Matrix4x4.Identity;
        float half = Width * 0.5f;
        var b = new MeshBuilder();
        for (int s = 0; s < segments; s++)
        {
            var a = _points[s];
            var c = _points[(s + 1) % _count];
            var along = c - a;
            var side = Vector3.Cross(Vector3.UnitY, along);
            if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX; // a vertical segment
            side = Vector3.Normalize(side) * half;
            Vector3 p0 = L(a - side), p1 = L(a + side), p2 = L(c + side), p3 = L(c - side);
            b.Quad(p0, p1, p2, p3, VertexColor);
            b.Quad(p3, p2, p1, p0, VertexColor);
            // A small square on each joint hides the gaps between turned segments.
            if (s > 0 || Loop) b.Plane(L(a), new Vector2(Width, Width), VertexColor);
        }
        Mesh = b.Build("Line");

        Vector3 L(Vector3 p) => UseWorldSpace ? Vector3.Transform(p, toLocal) : p;
    }
}
