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
    // 0, 1, 2, … across a vector's lanes.
    private readonly Vector<float> _lanes;

    public OcclusionBuffer(int width = 160, int height = 90)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        // Room past the last cell and corner for a whole vector.
        _depth = new float[Width * Height + Vector<float>.Count];
        _row = new float[Width + 2 + Vector<float>.Count];
        _prevRow = new float[Width + 2 + Vector<float>.Count];
        var lanes = new float[Vector<float>.Count];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = i;
        _lanes = new Vector<float>(lanes);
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

    // A box's rectangle on the grid of cell corners (0..Width across, 0..Height up) and its nearest
    // depth; false when some of it lies on or before the near plane. Its eight corners from one corner
    // and its three edges, each measured along the view's axes once.
    private bool Rectangle(in Matrix4x4 world, Vector3 min, Vector3 max, out float minGx, out float minGy, out float maxGx, out float maxGy, out float nearest)
    {
        var size = max - min;
        var p = Vector3.Transform(min, world) - _eye;
        var ex = new Vector3(world.M11, world.M12, world.M13) * size.X;
        var ey = new Vector3(world.M21, world.M22, world.M23) * size.Y;
        var ez = new Vector3(world.M31, world.M32, world.M33) * size.Z;
        float z0 = Vector3.Dot(p, _fwd), zx = Vector3.Dot(ex, _fwd), zy = Vector3.Dot(ey, _fwd), zz = Vector3.Dot(ez, _fwd);
        float x0 = Vector3.Dot(p, _right), xx = Vector3.Dot(ex, _right), xy = Vector3.Dot(ey, _right), xz = Vector3.Dot(ez, _right);
        float y0 = Vector3.Dot(p, _up), yx = Vector3.Dot(ex, _up), yy = Vector3.Dot(ey, _up), yz = Vector3.Dot(ez, _up);
        float kx = 0.5f * Width / _tanX, ky = 0.5f * Height / _tanY, hx = 0.5f * Width, hy = 0.5f * Height;
        minGx = minGy = nearest = float.MaxValue;
        maxGx = maxGy = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            float z = z0, x = x0, y = y0;
            if ((c & 1) != 0) { z += zx; x += xx; y += yx; }
            if ((c & 2) != 0) { z += zy; x += xy; y += yy; }
            if ((c & 4) != 0) { z += zz; x += xz; y += yz; }
            if (!(z > _near)) return false;
            float iz = 1f / z, gx = x * iz * kx + hx, gy = y * iz * ky + hy;
            if (z < nearest) nearest = z;
            if (gx < minGx) minGx = gx;
            if (gx > maxGx) maxGx = gx;
            if (gy < minGy) minGy = gy;
            if (gy > maxGy) maxGy = gy;
        }
        return true;
    }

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
        if (!Rectangle(world, min, max, out float minGx, out float minGy, out float maxGx, out float maxGy, out float nearest)) return false;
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
        // The slabs' planes measured from the eye; the rays of a row are worked out a vector at a time.
        var ax0 = new Vector<float>(min.X - o.X); var ax1 = new Vector<float>(max.X - o.X);
        var ay0 = new Vector<float>(min.Y - o.Y); var ay1 = new Vector<float>(max.Y - o.Y);
        var az0 = new Vector<float>(min.Z - o.Z); var az1 = new Vector<float>(max.Z - o.Z);
        var near = new Vector<float>(_near);
        var open = new Vector<float>(float.PositiveInfinity);
        var laneX = _lanes * sx;
        bool covered = false;
        for (int gy = y0; gy <= y1; gy++)
        {
            // A corner is worth a ray only beside a cell this box could bring nearer (boxes drawn nearest
            // first leave most of those behind them nothing to do); the others stay open, and so do their cells.
            int lo = x1 + 1, hi = x0 - 1;
            if (gy > y0) Wanted((gy - 1) * Width, x0, x1, nearest, ref lo, ref hi);
            if (gy < y1) Wanted(gy * Width, x0, x1, nearest, ref lo, ref hi);
            Array.Fill(_row, float.PositiveInfinity, x0, x1 - x0 + 1);
            float ny = gy * sy - 1f;
            for (int gx = lo; gx <= hi; gx += Vector<float>.Count)
            {
                var nx = laneX + new Vector<float>(gx * sx - 1f);
                var dx = new Vector<float>(f.X + u.X * ny) + nx * r.X;
                var dy = new Vector<float>(f.Y + u.Y * ny) + nx * r.Y;
                var dz = new Vector<float>(f.Z + u.Z * ny) + nx * r.Z;
                // Where each ray enters the box. A direction parallel to a face gives infinities that miss
                // or pass as they should; a ray lying in a face's plane (a NaN, which the minimum and
                // maximum drop) runs inside the real box, a little larger than this one, so is still covered.
                var ix = Vector<float>.One / dx; var iy = Vector<float>.One / dy; var iz = Vector<float>.One / dz;
                var tx0 = ax0 * ix; var tx1 = ax1 * ix;
                var ty0 = ay0 * iy; var ty1 = ay1 * iy;
                var tz0 = az0 * iz; var tz1 = az1 * iz;
                var enter = Vector.Max(Vector.Max(Vector.Min(tx0, tx1), Vector.Min(ty0, ty1)), Vector.Min(tz0, tz1));
                var exit = Vector.Min(Vector.Min(Vector.Max(tx0, tx1), Vector.Max(ty0, ty1)), Vector.Max(tz0, tz1));
                var hit = Vector.GreaterThanOrEqual(enter, near) & Vector.LessThanOrEqual(enter, exit);
                // Whole vectors: the corners past the wanted ones get their true entries too, which is no harm.
                Vector.ConditionalSelect(hit, enter, open).CopyTo(_row, gx);
            }
            if (gy > y0)
            {
                // The depth of a box's front over a cell is greatest at one of its corners (it is convex
                // over the screen), and the cell lies inside the box's outline when its corners do.
                int cellRow = (gy - 1) * Width;
                for (int gx = x0; gx < x1; gx += Vector<float>.Count)
                {
                    var far = Vector.Max(Vector.Max(new Vector<float>(_prevRow, gx), new Vector<float>(_prevRow, gx + 1)),
                                         Vector.Max(new Vector<float>(_row, gx), new Vector<float>(_row, gx + 1)));
                    // Lanes past the box's last cell keep what they hold.
                    far = Vector.ConditionalSelect(Vector.LessThan(_lanes, new Vector<float>(x1 - gx)), far, open);
                    covered |= Vector.LessThanAny(far, open);
                    var cell = new Vector<float>(_depth, cellRow + gx);
                    Vector.Min(cell, far).CopyTo(_depth, cellRow + gx);
                }
            }
            (_row, _prevRow) = (_prevRow, _row);
        }
        return covered;
    }

    // Widens lo..hi to the corners of the cells of one row, x0..x1-1, that lie open beyond a depth.
    private void Wanted(int rowStart, int x0, int x1, float depth, ref int lo, ref int hi)
    {
        for (int x = x0; x < x1; x++)
            if (_depth[rowStart + x] > depth) { lo = Math.Min(lo, x); break; }
        for (int x = x1 - 1; x >= x0; x--)
            if (_depth[rowStart + x] > depth) { hi = Math.Max(hi, x + 1); break; }
    }

    /// <summary>
    /// Whether a box (<paramref name="min"/>..<paramref name="max"/> placed by <paramref name="world"/>) lies
    /// wholly behind what was drawn: every cell its screen rectangle touches is covered nearer than its
    /// nearest point. A box reaching the near plane, or wholly off the picture, is never hidden here.
    /// </summary>
    public bool IsHidden(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        if (!Rectangle(world, min, max, out float minGx, out float minGy, out float maxGx, out float maxGy, out float nearest)) return false;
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
