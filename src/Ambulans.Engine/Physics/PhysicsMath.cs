/*
 * Converts vectors and quaternions component by component, and supplies the small box, vector and
 * rotation helpers the collider code builds on.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ambulans.Engine;

/// <summary>Conversions between System.Numerics and Jitter2's maths types (same conventions, different structs).</summary>
internal static class PhysicsMath
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// W is not read: a unit quaternion with X, Y and Z near zero has W near 1 or -1, and both mean
    /// no rotation.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    public static JBoundingBox Merge(in JBoundingBox a, in JBoundingBox b)
        => new(JVector.Min(a.Min, b.Min), JVector.Max(a.Max, b.Max));

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
