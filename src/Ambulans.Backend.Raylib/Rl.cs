using System.Numerics;
using Ambulans.Engine;
using RlColor = Raylib_cs.Color;

namespace Ambulans.Backend.Raylib;

/// <summary>Conversions between the engine's types and raylib's, kept in one place.</summary>
internal static class Rl
{
    /// <summary>
    /// raylib reads a Matrix4x4 as column vectors (translation in M14..M34); System.Numerics uses row
    /// vectors (translation in M41..M43). Every matrix handed to raylib goes through here.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RlColor ToRl(Ambulans.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static RlColor ToRl(Ambulans.Engine.Color c, float alphaScale)
    {
        var (r, g, b, a) = (c with { A = c.A * alphaScale }).ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static Vector3 Rgb(Ambulans.Engine.Color c) => new(c.R, c.G, c.B);
}
