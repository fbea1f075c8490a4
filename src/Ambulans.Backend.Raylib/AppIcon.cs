using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The game's icon, drawn here rather than shipped: a red rounded square with a white medical cross
/// and a blue siren lamp on top. The window sets it at start; packaging writes it as a PNG.
/// </summary>
public static class AppIcon
{
    /// <summary>RGBA pixels, top row first, of the icon at <paramref name="size"/>×<paramref name="size"/>.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        const int Sub = 4; // samples per axis, for smooth edges
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        var u = (x + (sx + 0.5f) / Sub) / size * 2f - 1f;
                        var v = (y + (sy + 0.5f) / Sub) / size * 2f - 1f;
                        sum += Sample(u, v);
                    }
                sum /= Sub * Sub;
                int o = (y * size + x) * 4;
                // Stored unpremultiplied, as PNG and the window system expect.
                float a = sum.W;
                px[o] = ToByte(a > 0 ? sum.X / a : 0);
                px[o + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                px[o + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                px[o + 3] = ToByte(a);
            }
        return px;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size) => PngEncoder.EncodeRgba(size, size, Pixels(size));

    /// <summary>The window icon's size in pixels.</summary>
    public const int WindowSize = 64;

    /// <summary>Shows the icon on the window and in the taskbar.</summary>
    /// <param name="pixels">The icon's <see cref="Pixels"/> at <see cref="WindowSize"/>, made beforehand; null: made now.</param>
    public static unsafe void SetOnWindow(byte[]? pixels = null)
    {
        const int size = WindowSize;
        var px = pixels is { Length: size * size * 4 } ? pixels : Pixels(size);
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The window system copies the pixels, so the array may go after the call.
            R.SetWindowIcon(img);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Premultiplied colour of one point of the icon; (u, v) in -1..1, v downwards.
    private static Vector4 Sample(float u, float v)
    {
        var red = new Vector3(0.84f, 0.13f, 0.15f);
        var darkRed = new Vector3(0.62f, 0.07f, 0.09f);
        var white = new Vector3(1f, 1f, 1f);
        var blue = new Vector3(0.16f, 0.45f, 0.95f);

        if (RoundedBox(u, v, 0.92f, 0.92f, 0.28f) > 0f) return Vector4.Zero;
        // Lighter at the top, darker at the bottom.
        var c = Vector3.Lerp(red, darkRed, Math.Clamp((v + 1f) * 0.5f, 0f, 1f));
        // A thin darker rim.
        if (RoundedBox(u, v, 0.92f, 0.92f, 0.28f) > -0.06f) c = darkRed;
        // The siren lamp: a blue dome on a white base above the cross.
        float lampY = -0.56f;
        if (v < lampY && (u * u + (v - lampY) * (v - lampY) * 2.2f) < 0.09f) c = blue;
        if (MathF.Abs(u) < 0.34f && v >= lampY && v < lampY + 0.07f) c = white;
        // The cross.
        float arm = 0.15f, reach = 0.44f, cy = 0.14f;
        if ((MathF.Abs(u) < arm && MathF.Abs(v - cy) < reach) || (MathF.Abs(u) < reach && MathF.Abs(v - cy) < arm)) c = white;
        return new Vector4(c, 1f);
    }

    // Signed distance to a box of half size (hx, hy) with corners of radius r; negative inside.
    private static float RoundedBox(float u, float v, float hx, float hy, float r)
    {
        float qx = MathF.Abs(u) - hx + r, qy = MathF.Abs(v) - hy + r;
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
