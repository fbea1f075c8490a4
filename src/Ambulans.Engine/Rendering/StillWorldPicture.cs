using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// Asks a camera that looks straight down, orthographic and at a fixed height (a map view), to draw
/// the still world from a picture of it: the static renderers over <see cref="Min"/>..<see cref="Max"/>
/// (world X, Z) drawn once from above, colour and depth, in squares the size of the camera's own view.
/// Each redraw then shows the picture's part under the view, turned as the view is, and draws only
/// what moves over it. The picture is made again when the shown static renderers or the quality level
/// change; a view that reaches past the picture, or that is not looking straight down, is drawn in full.
/// </summary>
public sealed class StillWorldPicture
{
    /// <summary>The largest picture side in pixels: past it the detail is lowered to fit.</summary>
    public const int MaxPixels = 4096;

    /// <summary>The corner of the area with the smallest X and Z.</summary>
    public Vector2 Min;
    /// <summary>The corner of the area with the largest X and Z.</summary>
    public Vector2 Max;
    /// <summary>The picture's pixels per metre as a multiple of the camera's own (at least 1).</summary>
    public float Detail = 2f;

    /// <summary>The backend's picture, made on the camera's first draw.</summary>
    public object? BackendHandle { get; set; }
    /// <summary>How many times the picture has been made (for tests and benchmarks).</summary>
    public int Bakes { get; set; }

    /// <summary>Whether a camera's view can be drawn from a picture at all: orthographic, straight down, into a texture.</summary>
    public static bool Suits(Camera cam)
    {
        if (!cam.Orthographic || cam.TargetTexture == null) return false;
        return cam.Transform.Forward.Y < -0.9999f;
    }

    /// <summary>How the picture is cut for a camera: square tiles of its view's size, each so many pixels.</summary>
    public StillWorldLayout LayoutFor(Camera cam)
    {
        var target = cam.TargetTexture!;
        float tileWorld = 2f * MathF.Max(0.01f, cam.OrthographicSize) * MathF.Max(1f, target.Width / (float)Math.Max(1, target.Height));
        var size = Vector2.Max(Max - Min, new Vector2(0.01f));
        int cols = Math.Max(1, (int)MathF.Ceiling(size.X / tileWorld)), rows = Math.Max(1, (int)MathF.Ceiling(size.Y / tileWorld));
        int tilePixels = Math.Max(1, (int)MathF.Round(Math.Max(target.Width, target.Height) * MathF.Max(1f, Detail)));
        // A picture too large for the GPU keeps its area and loses detail.
        int most = Math.Max(cols, rows) * tilePixels;
        if (most > MaxPixels) tilePixels = Math.Max(1, MaxPixels / Math.Max(cols, rows));
        return new StillWorldLayout(Min, tileWorld, cols, rows, tilePixels);
    }
}

/// <summary>
/// A still-world picture's tiles: <see cref="Columns"/> × <see cref="Rows"/> squares of
/// <see cref="TileWorld"/> metres from <see cref="Origin"/> (X east, the second coordinate Z north),
/// each <see cref="TilePixels"/> pixels; in the picture X runs along its width and Z up its height.
/// </summary>
public readonly record struct StillWorldLayout(Vector2 Origin, float TileWorld, int Columns, int Rows, int TilePixels)
{
    public int Width => Columns * TilePixels;
    public int Height => Rows * TilePixels;
    /// <summary>The world size the picture covers (whole tiles).</summary>
    public Vector2 WorldSize => new(Columns * TileWorld, Rows * TileWorld);
    public float PixelsPerMetre => TilePixels / TileWorld;

    /// <summary>The centre of tile (column, row) in world X, Z.</summary>
    public Vector2 TileCentre(int column, int row) => Origin + new Vector2((column + 0.5f) * TileWorld, (row + 0.5f) * TileWorld);

    /// <summary>
    /// Whether a view's whole footprint lies inside the picture: a box <paramref name="halfWidth"/> ×
    /// <paramref name="halfHeight"/> round <paramref name="eye"/> along its right and up (turned, flat on the ground).
    /// </summary>
    public bool Covers(Vector3 eye, Vector3 right, Vector3 up, float halfWidth, float halfHeight)
    {
        var max = Origin + WorldSize;
        for (int c = 0; c < 4; c++)
        {
            var p = eye + right * ((c & 1) == 0 ? -halfWidth : halfWidth) + up * ((c & 2) == 0 ? -halfHeight : halfHeight);
            if (p.X < Origin.X || p.Z < Origin.Y || p.X > max.X || p.Z > max.Y) return false;
        }
        return true;
    }
}
