using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// A coarse depth picture of a perspective view's nearest solid boxes, for leaving out what lies wholly
/// behind them. It only ever errs towards drawing: a box covers a cell only when every ray through the
/// cell meets it, at the farthest depth its front has over the cell; a tested box uses its screen
/// rectangle rounded outward and its nearest depth, and anything reaching the near plane is visible.
/// Cells count from the bottom left of the view. Made once; nothing is allocated per view.
/// </summary>
public sealed class OcclusionBuffer
{
    // Occluder boxes are drawn this much smaller (in world units), so rounding never lets a cell
    // claim the very edge of a face.
    private const float Inset = 0.02f;

    private readonly float[] _depth;
    private float[] _row, _prevRow;
    private Vector3 _eye, _right, _up, _fwd;
    private float _tanX, _tanY, _near;

    public OcclusionBuffer(int width = 160, int height = 90)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _depth = new float[Width * Height];
        _row = new float[Width + 1];
        _prevRow = new float[Width + 1];
        Array.Fill(_depth, float.PositiveInfinity);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The depth (distance along the view's forward axis) a cell is hidden beyond; infinity where nothing covers it.</summary>
    public float DepthAt(int x, int y) => _depth[y * Width + x];

    /// <summary>Starts an empty picture of a perspective view.</summary>
    public void Begin(in RenderView view)
    {
        // Back from the GL projection: x and y scale 1/tan of the half angles, and the near plane.
        var p = view.Projection;
        Begin(view.Eye, view.Right, view.Up, view.Forward, 1f / p.M11, 1f / p.M22, p.M43 / (p.M33 - 1f));
    }

    /// <summary>Starts an empty picture: the eye, its axes, the tangents of the half angles across and up, the near plane.</summary>
    public void Begin(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float tanHalfX, float tanHalfY, float near)
    {
        _eye = eye; _right = right; _up = up; _fwd = forward;
        _tanX = tanHalfX; _tanY = tanHalfY;
        _near = MathF.Max(near, 1e-4f);
        Array.Fill(_depth, float.PositiveInfinity);
    }

    // A point's place on the grid of cell corners (0..Width across, 0..Height up) and its depth.
    private void Project(Vector3 p, out float gx, out float gy, out float z)
    {
        var d = p - _eye;
        z = Vector3.Dot(d, _fwd);
        float iz = 1f / z;
        gx = (Vector3.Dot(d, _right) * iz / _tanX + 1f) * 0.5f * Width;
        gy = (Vector3.Dot(d, _up) * iz / _tanY + 1f) * 0.5f * Height;
    }

    private static Vector3 Corner(Vector3 min, Vector3 max, int c)
        => new((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);

    /// <summary>
    /// Draws a solid box (<paramref name="min"/>..<paramref name="max"/> in the space <paramref name="world"/>
    /// places in the world; <paramref name="inverse"/> is its inverse). A box reaching the near plane, or
    /// with <paramref name="openBelow"/> seen from below, is left out. Returns whether it covered a cell.
    /// </summary>
    public bool AddBox(in Matrix4x4 world, in Matrix4x4 inverse, Vector3 min, Vector3 max, bool openBelow = false)
    {
        // The inset in world units along each of the box's axes, however the box is scaled.
        var inset = new Vector3(
            Inset / MathF.Max(1e-6f, new Vector3(world.M11, world.M12, world.M13).Length()),
            Inset / MathF.Max(1e-6f, new Vector3(world.M21, world.M22, world.M23).Length()),
            Inset / MathF.Max(1e-6f, new Vector3(world.M31, world.M32, world.M33).Length()));
        var size = max - min;
        if (size.X <= 2 * inset.X || size.Y <= 2 * inset.Y || size.Z <= 2 * inset.Z) return false;
        min += inset;
        max -= inset;
        var o = Vector3.Transform(_eye, inverse);
        if (openBelow && o.Y <= min.Y) return false;
        float minGx = float.MaxValue, minGy = float.MaxValue, maxGx = float.MinValue, maxGy = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            Project(Vector3.Transform(Corner(min, max, c), world), out float gx, out float gy, out float z);
            if (z <= _near) return false;
            minGx = MathF.Min(minGx, gx); maxGx = MathF.Max(maxGx, gx);
            minGy = MathF.Min(minGy, gy); maxGy = MathF.Max(maxGy, gy);
        }
        // Only the cell corners inside the box's screen rectangle can meet it.
        int x0 = Math.Max(0, (int)MathF.Ceiling(minGx)), x1 = Math.Min(Width, (int)MathF.Floor(maxGx));
        int y0 = Math.Max(0, (int)MathF.Ceiling(minGy)), y1 = Math.Min(Height, (int)MathF.Floor(maxGy));
        if (x1 <= x0 || y1 <= y0) return false;
        // The ray through a grid corner, in the box's space: forward plus the corner's share of right and
        // up, so the distance along it is the depth.
        var f = Vector3.TransformNormal(_fwd, inverse);
        var r = Vector3.TransformNormal(_right * _tanX, inverse);
        var u = Vector3.TransformNormal(_up * _tanY, inverse);
        float sx = 2f / Width, sy = 2f / Height;
        bool covered = false;
        for (int gy = y0; gy <= y1; gy++)
        {
            var rowDir = f + u * (gy * sy - 1f);
            for (int gx = x0; gx <= x1; gx++) _row[gx] = Entry(o, rowDir + r * (gx * sx - 1f), min, max, _near);
            if (gy > y0)
            {
                int cellRow = (gy - 1) * Width;
                for (int gx = x0; gx < x1; gx++)
                {
                    // The depth of a box's front over a cell is greatest at one of its corners (it is convex
                    // over the screen), and the cell lies inside the box's outline when its corners do.
                    float a = _prevRow[gx], b = _prevRow[gx + 1], c = _row[gx], d = _row[gx + 1];
                    float far = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
                    if (far == float.PositiveInfinity) continue;
                    ref float cell = ref _depth[cellRow + gx];
                    if (far < cell) cell = far;
                    covered = true;
                }
            }
            (_row, _prevRow) = (_prevRow, _row);
        }
        return covered;
    }

    // Where a ray from o along dir enters the box (the distance in units of dir), or infinity when it
    // misses it or enters it nearer than the near plane.
    private static float Entry(Vector3 o, Vector3 dir, Vector3 min, Vector3 max, float near)
    {
        float enter = 0f, exit = float.PositiveInfinity;
        if (!Slab(o.X, dir.X, min.X, max.X, ref enter, ref exit)) return float.PositiveInfinity;
        if (!Slab(o.Y, dir.Y, min.Y, max.Y, ref enter, ref exit)) return float.PositiveInfinity;
        if (!Slab(o.Z, dir.Z, min.Z, max.Z, ref enter, ref exit)) return float.PositiveInfinity;
        return enter >= near && enter <= exit ? enter : float.PositiveInfinity;
    }

    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return o > min && o < max;
        float inv = 1f / d, t0 = (min - o) * inv, t1 = (max - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    /// <summary>
    /// Whether a box (<paramref name="min"/>..<paramref name="max"/> placed by <paramref name="world"/>) lies
    /// wholly behind what was drawn: every cell its screen rectangle touches is covered nearer than its
    /// nearest point. A box reaching the near plane, or wholly off the picture, is never hidden here.
    /// </summary>
    public bool IsHidden(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        float minGx = float.MaxValue, minGy = float.MaxValue, maxGx = float.MinValue, maxGy = float.MinValue, nearest = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            Project(Vector3.Transform(Corner(min, max, c), world), out float gx, out float gy, out float z);
            if (z <= _near) return false;
            nearest = MathF.Min(nearest, z);
            minGx = MathF.Min(minGx, gx); maxGx = MathF.Max(maxGx, gx);
            minGy = MathF.Min(minGy, gy); maxGy = MathF.Max(maxGy, gy);
        }
        // Rounded outward, a cell's shared edge counted on both sides.
        const float Slack = 1e-3f;
        int x0 = (int)MathF.Floor(minGx - Slack), x1 = (int)MathF.Floor(maxGx + Slack);
        int y0 = (int)MathF.Floor(minGy - Slack), y1 = (int)MathF.Floor(maxGy + Slack);
        if (x1 < 0 || y1 < 0 || x0 >= Width || y0 >= Height) return false;
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width - 1, x1); y1 = Math.Min(Height - 1, y1);
        // Clear of the depth buffer's own rounding, which grows with the square of the depth.
        float limit = nearest - (0.05f + nearest * 0.002f);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
                if (_depth[row + x] >= limit) return false;
        }
        return true;
    }
}
