using System.Numerics;

namespace Ambulans.Engine;

/// <summary>Six planes of a view volume; a sphere outside any of them is not drawn.</summary>
public struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Row-vector clip = v × M: plane k is column 4 ± column k.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _l = Norm(c4 + c1),
            _r = Norm(c4 - c1),
            _b = Norm(c4 + c2),
            _t = Norm(c4 - c2),
            _n = Norm(c4 + c3),
            _f = Norm(c4 - c3),
        };
    }

    private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

    private static float D(in Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public readonly bool Intersects(Vector3 c, float r)
        => D(_l, c) >= -r && D(_r, c) >= -r && D(_b, c) >= -r && D(_t, c) >= -r && D(_n, c) >= -r && D(_f, c) >= -r;
}

/// <summary>View and projection matrices in the GL convention, for row vectors (System.Numerics).</summary>
public static class ViewMatrices
{
    /// <summary>
    /// View matrix for a camera at <paramref name="eye"/> with world axes right/up/forward. The world is
    /// left-handed; GL's view space is right-handed with the camera looking down -Z, so the rows are
    /// (right, up, -forward): a mirror, which is why world triangles are culled as front faces.
    /// </summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, up.X, -forward.X, 0,
        right.Y, up.Y, -forward.Y, 0,
        right.Z, up.Z, -forward.Z, 0,
        -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), Vector3.Dot(forward, eye), 1);

    /// <summary>GL perspective projection (clip z in -w..w).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL orthographic projection, centred on the view axis.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
