using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>
/// Where a UI object sits in its parent: anchors (0..1, top-left origin, y down) and offsets in
/// reference pixels of the 1280×720 canvas. Built with the short factories below.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    /// <summary>Covers the parent, inset by margins.</summary>
    public static UiPlace Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
        => new(Vector2.Zero, Vector2.One, new Vector2(left, top), new Vector2(-right, -bottom));

    /// <summary>A box of <paramref name="w"/>×<paramref name="h"/> whose point (ax, ay) sits on the parent's point (ax, ay), moved by (x, y).</summary>
    public static UiPlace At(float ax, float ay, float w, float h, float x = 0, float y = 0)
    {
        var a = new Vector2(ax, ay);
        var size = new Vector2(w, h);
        var min = new Vector2(x, y) - size * a;
        return new(a, a, min, min + size);
    }

    /// <summary>Centred in the parent, moved by (x, y).</summary>
    public static UiPlace Center(float w, float h, float x = 0, float y = 0) => At(0.5f, 0.5f, w, h, x, y);

    /// <summary>A box measured from the parent's top-left corner.</summary>
    public static UiPlace TopLeft(float x, float y, float w, float h) => At(0, 0, w, h, x, y);

    public static UiPlace TopRight(float x, float y, float w, float h) => At(1, 0, w, h, -x, y);

    public static UiPlace BottomLeft(float x, float y, float w, float h) => At(0, 1, w, h, x, -y);

    public static UiPlace BottomRight(float x, float y, float w, float h) => At(1, 1, w, h, -x, -y);

    /// <summary>A band across the parent's top, <paramref name="h"/> tall.</summary>
    public static UiPlace TopBand(float h, float top = 0, float left = 0, float right = 0)
        => new(Vector2.Zero, new Vector2(1, 0), new Vector2(left, top), new Vector2(-right, top + h));

    /// <summary>A band across the parent's bottom, <paramref name="h"/> tall.</summary>
    public static UiPlace BottomBand(float h, float bottom = 0, float left = 0, float right = 0)
        => new(new Vector2(0, 1), Vector2.One, new Vector2(left, -bottom - h), new Vector2(-right, -bottom));

    /// <summary>Applies the placement to a rect.</summary>
    public void ApplyTo(UiRect r)
    {
        r.AnchorMin = AnchorMin; r.AnchorMax = AnchorMax;
        r.OffsetMin = OffsetMin; r.OffsetMax = OffsetMax;
    }
}
