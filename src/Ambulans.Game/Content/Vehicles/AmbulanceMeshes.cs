using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Vehicles;

/// <summary>
/// Mesh helpers for the procedural ambulances: bodies are side profiles (z forward, y up) extruded across
/// the width; decals (windows, stripes, the crescent) are thin quads just outside the body's surfaces.
/// </summary>
internal static class AmbulanceMeshes
{
    /// <summary>A triangle whose face points along <paramref name="outward"/> whatever the order given.</summary>
    public static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color32 col)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) mb.Triangle(a, c, b, col);
        else mb.Triangle(a, b, c, col);
    }

    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 col)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) mb.Quad(a, d, c, b, col);
        else mb.Quad(a, b, c, d, col);
    }

    /// <summary>
    /// Extrudes a convex side profile (points (z, y) in order around) from x = -halfWidth to +halfWidth;
    /// points above <paramref name="taperFrom"/> are pulled in by <paramref name="roofInset"/> (a rounder roof).
    /// </summary>
    public static void Extrude(MeshBuilder mb, ReadOnlySpan<Vector2> profile, float halfWidth, Color32 col, float roofInset = 0f, float taperFrom = float.MaxValue)
    {
        int n = profile.Length;
        var centre = Vector2.Zero;
        foreach (var p in profile) centre += p;
        centre /= n;
        float Hw(Vector2 p) => p.Y > taperFrom ? halfWidth - roofInset : halfWidth;
        for (int side = -1; side <= 1; side += 2)
        {
            var c3 = new Vector3(side * halfWidth, centre.Y, centre.X);
            var outward = new Vector3(side, 0, 0);
            for (int i = 0; i < n; i++)
            {
                var p = profile[i];
                var q = profile[(i + 1) % n];
                Tri(mb, c3, new Vector3(side * Hw(p), p.Y, p.X), new Vector3(side * Hw(q), q.Y, q.X), outward, col);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % n];
            var mid = (p + q) * 0.5f;
            var edge = q - p;
            var normal2 = new Vector2(-edge.Y, edge.X);
            if (Vector2.Dot(normal2, mid - centre) < 0f) normal2 = -normal2;
            var outward = new Vector3(0, normal2.Y, normal2.X);
            Quad(mb,
                new Vector3(-Hw(p), p.Y, p.X), new Vector3(Hw(p), p.Y, p.X),
                new Vector3(Hw(q), q.Y, q.X), new Vector3(-Hw(q), q.Y, q.X), outward, col);
        }
    }

    /// <summary>The z range a horizontal line at height y crosses inside a convex profile.</summary>
    public static (float Min, float Max) SpanAt(ReadOnlySpan<Vector2> profile, float y)
    {
        float min = float.MaxValue, max = float.MinValue;
        int n = profile.Length;
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % n];
            if ((p.Y - y) * (q.Y - y) > 0f || p.Y == q.Y) continue;
            var t = (y - p.Y) / (q.Y - p.Y);
            var z = p.X + (q.X - p.X) * t;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        return min <= max ? (min, max) : (0f, 0f);
    }

    /// <summary>A rectangle decal on a side of the body (x = ±x), spanning z and y.</summary>
    public static void SideRect(MeshBuilder mb, float x, float z0, float z1, float y0, float y1, Color32 col, bool both = true)
    {
        for (int side = both ? -1 : 1; side <= 1; side += 2)
        {
            var sx = side * x;
            Quad(mb, new Vector3(sx, y0, z0), new Vector3(sx, y0, z1), new Vector3(sx, y1, z1), new Vector3(sx, y1, z0), new Vector3(side, 0, 0), col);
        }
    }

    /// <summary>A rectangle decal on a face across the body at depth z, facing ±z.</summary>
    public static void EndRect(MeshBuilder mb, float z, float facing, float x0, float x1, float y0, float y1, Color32 col)
        => Quad(mb, new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z), new Vector3(0, 0, facing), col);

    /// <summary>A checker band of squares in two colours along a side.</summary>
    public static void SideChecker(MeshBuilder mb, float x, float z0, float z1, float y0, float y1, Color32 a, Color32 b)
    {
        float h = y1 - y0;
        int count = Math.Max(2, (int)MathF.Round((z1 - z0) / h));
        float w = (z1 - z0) / count;
        for (int row = 0; row < 2; row++)
        {
            float ya = y0 + row * h / 2f, yb = ya + h / 2f;
            for (int i = 0; i < count * 2; i++)
            {
                float za = z0 + i * w / 2f, zb = za + w / 2f;
                SideRect(mb, x, za, zb, ya, yb, ((i + row) & 1) == 0 ? a : b);
            }
        }
    }

    /// <summary>
    /// A crescent opening towards +u, centred at <paramref name="centre"/>, drawn in the plane spanned by
    /// <paramref name="u"/> and <paramref name="v"/> facing <paramref name="outward"/>.
    /// </summary>
    public static void Crescent(MeshBuilder mb, Vector3 centre, Vector3 u, Vector3 v, Vector3 outward, float radius, Color32 col, int segments = 18)
    {
        // The inner circle passes through the tips of the outer arc at ±tip degrees.
        const float tip = 50f * MathF.PI / 180f;
        float d = 0.38f * radius;
        var tipPoint = new Vector2(MathF.Cos(tip), MathF.Sin(tip)) * radius;
        float r = Vector2.Distance(tipPoint, new Vector2(d, 0));
        float phi0 = MathF.Atan2(tipPoint.Y, tipPoint.X - d);
        Vector3 P(Vector2 p) => centre + u * p.X + v * p.Y;
        for (int i = 0; i < segments; i++)
        {
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            float a0 = tip + (MathF.Tau - 2 * tip) * t0, a1 = tip + (MathF.Tau - 2 * tip) * t1;
            float b0 = phi0 + (MathF.Tau - 2 * phi0) * t0, b1 = phi0 + (MathF.Tau - 2 * phi0) * t1;
            var o0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var o1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            var i0 = new Vector2(d, 0) + new Vector2(MathF.Cos(b0), MathF.Sin(b0)) * r;
            var i1 = new Vector2(d, 0) + new Vector2(MathF.Cos(b1), MathF.Sin(b1)) * r;
            Quad(mb, P(o0), P(o1), P(i1), P(i0), outward, col);
        }
    }

    /// <summary>A wheel lying along x: tyre, rim and hub, centred at the origin.</summary>
    public static Mesh Wheel(float radius, float width)
    {
        var mb = new MeshBuilder();
        var toX = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        mb.SetTransform(toX);
        var tyre = new Color32(34, 36, 40);
        var rim = new Color32(196, 200, 206);
        var hub = new Color32(120, 124, 130);
        mb.Cylinder(new Vector3(0, -width / 2, 0), radius, width, 18, tyre);
        mb.Cylinder(new Vector3(0, -width / 2 - 0.005f, 0), radius * 0.62f, width + 0.01f, 12, rim);
        mb.Cylinder(new Vector3(0, -width / 2 - 0.012f, 0), radius * 0.22f, width + 0.024f, 8, hub);
        // Spokes, so the spin shows.
        for (int i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            mb.Box(Vector3.Transform(new Vector3(0, 0, radius * 0.36f), rot), new Vector3(0.05f, width + 0.02f, radius * 0.5f), hub, rot);
        }
        return mb.Build("Teker");
    }
}
