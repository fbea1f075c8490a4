/*
 * Draws UI icons from filled raylib shapes, with no image files. Draw sets up a small coordinate
 * system centred on the icon and helpers that turn its units into pixels, then one switch case
 * lays down the shapes of the requested icon. Shapes go straight to raylib in call order and later
 * ones cover earlier ones, so a body must come before the holes and details painted on it.
 * ThickLine and Star work in pixels and build their figures from triangles. Nothing is kept
 * between calls, and the caller must already be inside a raylib drawing pass.
 */
using System.Numerics;
using Ambulans.Engine;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Ambulans.Backend.Raylib;

/// <summary>Every <see cref="UiIcon"/> drawn from circles, bars and triangles in a square of side <c>s</c>.</summary>
internal static class Icons
{
    /// <summary>
    /// c is the centre of the icon, not its corner. Holes are painted in back rather than cut out,
    /// so back has to match the surface behind the icon or the holes show as patches. An icon value
    /// without a case draws nothing.
    /// </summary>
    public static void Draw(UiIcon icon, Vector2 c, float s, RColor col, RColor back)
    {
        // Half the side is the unit of the coordinates below, so the square runs from -1 to 1 on
        // both axes.
        float h = s * 0.5f;
        // In pixels, and at least 1.5 so strokes stay visible on small icons: the floor takes over
        // below a side of about 13.6. At s = 32 it is 3.52. Where a helper wants units instead,
        // the cases pass t / h, here 0.22.
        float t = MathF.Max(1.5f, s * 0.11f); // stroke width
        // y grows downwards, so negative y is the upper half. With c = (100, 100) and s = 40,
        // P(-0.7, 0.05) gives (86, 101).
        Vector2 P(float x, float y) => new(c.X + x * h, c.Y + y * h);
        // The end points are in units but th is in pixels; passing t / h here would make a
        // hairline.
        void Line(float x0, float y0, float x1, float y1, float th) => ThickLine(P(x0, y0), P(x1, y1), th, col);
        // Takes two corners, left-top first: their differences become the width and height, so
        // swapped corners would give negative sizes.
        void Rect(float x0, float y0, float x1, float y1, RColor cc) => R.DrawRectangleRec(new Raylib_cs.Rectangle(c.X + x0 * h, c.Y + y0 * h, (x1 - x0) * h, (y1 - y0) * h), cc);
        void Tri(float x0, float y0, float x1, float y1, float x2, float y2, RColor cc) => R.DrawTriangle(P(x0, y0), P(x1, y1), P(x2, y2), cc);
        void Circle(float x, float y, float r, RColor cc) => R.DrawCircleV(P(x, y), r * h, cc);
        // Both radii are in units. Angles are in degrees from the right-hand side and grow
        // clockwise on screen, because y points down: 180 to 360 is the upper half.
        void Ring(float x, float y, float r0, float r1, float a0 = 0, float a1 = 360) => R.DrawRing(P(x, y), r0 * h, r1 * h, a0, a1, 32, col);

        switch (icon)
        {
            case UiIcon.Check:
                Line(-0.7f, 0.05f, -0.2f, 0.55f, t * 1.3f); Line(-0.2f, 0.55f, 0.75f, -0.55f, t * 1.3f);
                // ThickLine ends are cut square, which leaves a notch where the two strokes meet.
                // This disc fills it: its radius comes to 0.65 t pixels, half the stroke width of
                // 1.3 t.
                Circle(-0.2f, 0.55f, t / h * 0.65f, col);
                break;
            case UiIcon.Cross:
                Line(-0.6f, -0.6f, 0.6f, 0.6f, t * 1.3f); Line(-0.6f, 0.6f, 0.6f, -0.6f, t * 1.3f);
                break;
            case UiIcon.Lock:
                Ring(0, -0.25f, 0.34f, 0.34f + t / h, 180, 360);
                // Straight legs carry the half ring's ends down to y = 0.05, past the top of the
                // body at -0.05, so no gap opens between them.
                Rect(-0.34f - t / h, -0.25f, -0.34f, 0.05f, col); Rect(0.34f, -0.25f, 0.34f + t / h, 0.05f, col);
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.6f * h, c.Y - 0.05f * h, 1.2f * h, 0.9f * h), 0.25f, 6, col);
                Circle(0, 0.33f, 0.12f, back); Rect(-0.05f, 0.33f, 0.05f, 0.6f, back);
                break;
            case UiIcon.Coin:
                // The coin's golds are fixed and take only the alpha from col, so the coin still
                // fades with the rest of the UI. Just the inner ring follows the icon's colour.
                Circle(0, 0, 0.9f, new RColor((byte)200, (byte)140, (byte)20, col.A));
                Circle(0, 0, 0.74f, new RColor((byte)255, (byte)200, (byte)40, col.A));
                Ring(0, 0, 0.5f, 0.5f + t / h * 0.6f);
                Rect(-0.1f, -0.35f, 0.1f, 0.35f, new RColor((byte)200, (byte)140, (byte)20, col.A));
                break;
            case UiIcon.ArrowLeft:
                Tri(-0.75f, 0, 0.05f, 0.7f, 0.05f, -0.7f, col); Rect(0, -0.22f, 0.75f, 0.22f, col);
                break;
            case UiIcon.ArrowRight:
                Tri(0.75f, 0, -0.05f, -0.7f, -0.05f, 0.7f, col); Rect(-0.75f, -0.22f, 0, 0.22f, col);
                break;
            case UiIcon.ArrowUp:
                Tri(0, -0.75f, -0.7f, 0.05f, 0.7f, 0.05f, col); Rect(-0.22f, 0, 0.22f, 0.75f, col);
                break;
            case UiIcon.Pause:
                Rect(-0.55f, -0.65f, -0.15f, 0.65f, col); Rect(0.15f, -0.65f, 0.55f, 0.65f, col);
                break;
            case UiIcon.Play:
                Tri(-0.45f, -0.7f, -0.45f, 0.7f, 0.7f, 0, col);
                break;
            case UiIcon.Gear:
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart.
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Each tooth starts at 0.45, inside the 0.62 disc drawn afterwards, so the
                    // disc hides the square inner ends and only the part from 0.62 to 0.88 sticks
                    // out.
                    ThickLine(c + d * 0.45f * h, c + d * 0.88f * h, 0.3f * h, col);
                }
                Circle(0, 0, 0.62f, col); Circle(0, 0, 0.26f, back);
                break;
            case UiIcon.Info:
                Ring(0, 0, 0.78f, 0.78f + t / h);
                Circle(0, -0.4f, 0.12f, col); Rect(-0.1f, -0.18f, 0.1f, 0.5f, col);
                break;
            case UiIcon.Home:
                Tri(0, -0.8f, -0.85f, 0, 0.85f, 0, col); Rect(-0.6f, -0.02f, 0.6f, 0.75f, col); Rect(-0.15f, 0.3f, 0.15f, 0.75f, back);
                break;
            case UiIcon.Siren:
                // A red lamp inside a rim of the icon's colour, so the dome still shows on a red button.
                R.DrawCircleSector(P(0, 0.25f), 0.55f * h, 180, 360, 16, col);
                // The rim left visible is 0.8 t wide: at s = 32 the outer radius is 8.8 pixels and
                // the lamp's about 6.
                R.DrawCircleSector(P(0, 0.25f), 0.55f * h - t * 0.8f, 180, 360, 16, new RColor((byte)230, (byte)40, (byte)40, col.A));
                Rect(-0.75f, 0.25f, 0.75f, 0.5f, col);
                Line(0, -0.55f, 0, -0.85f, t); Line(-0.6f, -0.35f, -0.8f, -0.55f, t); Line(0.6f, -0.35f, 0.8f, -0.55f, t);
                break;
            case UiIcon.Headlight:
                R.DrawCircleSector(P(-0.2f, 0), 0.55f * h, 90, 270, 16, col); Rect(-0.2f, -0.55f, -0.05f, 0.55f, col);
                // The three beams start at y = -0.35, 0 and 0.35, and each drops by 0.1 towards
                // its far end.
                for (int i = -1; i <= 1; i++) Line(0.15f, i * 0.35f, 0.8f, i * 0.35f + 0.1f, t);
                break;
            case UiIcon.Horn:
                Tri(-0.2f, -0.2f, 0.7f, -0.7f, 0.7f, 0.7f, col); Tri(-0.2f, -0.2f, 0.7f, 0.7f, -0.2f, 0.2f, col); Rect(-0.7f, -0.25f, -0.2f, 0.25f, col);
                break;
            case UiIcon.Radio:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.8f * h, c.Y - 0.35f * h, 1.6f * h, 1.05f * h), 0.2f, 6, col);
                Line(-0.5f, -0.35f, 0.45f, -0.8f, t * 0.8f); Circle(-0.35f, 0.17f, 0.28f, back); Rect(0.15f, -0.05f, 0.6f, 0.05f, back); Rect(0.15f, 0.2f, 0.6f, 0.3f, back);
                break;
            case UiIcon.Brake:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.7f * h, c.Y - 0.4f * h, 1.4f * h, 0.8f * h), 0.3f, 6, col);
                Rect(-0.5f, -0.15f, 0.5f, -0.05f, back); Rect(-0.5f, 0.05f, 0.5f, 0.15f, back);
                break;
            case UiIcon.Gas:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.35f * h, c.Y - 0.85f * h, 0.7f * h, 1.7f * h), 0.3f, 6, col);
                for (int i = 0; i < 4; i++) Rect(-0.2f, -0.6f + i * 0.38f, 0.2f, -0.5f + i * 0.38f, back);
                break;
            case UiIcon.Garage:
                Tri(0, -0.85f, -0.9f, -0.3f, 0.9f, -0.3f, col); Rect(-0.8f, -0.32f, 0.8f, 0.8f, col);
                // The slots are 0.15 high at a step of 0.3, so door strips of equal height remain
                // between them; the last ends at 0.65, above the body's lower edge at 0.8.
                for (int i = 0; i < 3; i++) Rect(-0.55f, -0.1f + i * 0.3f, 0.55f, 0.05f + i * 0.3f, back);
                break;
            case UiIcon.Flag:
                Rect(-0.65f, -0.8f, -0.5f, 0.85f, col);
                // Three rows of four cells, each 0.32 by 0.3, starting at the pole's right edge.
                // The parity of row plus column alternates the colours, with the top left cell in
                // col.
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 4; j++)
                        Rect(-0.5f + j * 0.32f, -0.8f + i * 0.3f, -0.18f + j * 0.32f, -0.5f + i * 0.3f, (i + j) % 2 == 0 ? col : back);
                break;
            case UiIcon.Star:
                Star(c, h * 0.9f, h * 0.38f, col);
                break;
            case UiIcon.Cart:
                Line(-0.9f, -0.6f, -0.6f, -0.6f, t); Tri(-0.6f, -0.45f, 0.8f, -0.45f, 0.6f, 0.25f, col); Tri(-0.6f, -0.45f, 0.6f, 0.25f, -0.4f, 0.25f, col);
                Circle(-0.3f, 0.6f, 0.16f, col); Circle(0.45f, 0.6f, 0.16f, col);
                break;
            case UiIcon.Video:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.85f * h, c.Y - 0.5f * h, 1.2f * h, 1.0f * h), 0.25f, 6, col);
                Tri(0.35f, 0, 0.85f, -0.45f, 0.85f, 0.45f, col);
                break;
            case UiIcon.Music:
                Circle(-0.35f, 0.5f, 0.25f, col); Circle(0.45f, 0.35f, 0.25f, col);
                Rect(-0.17f, -0.7f, -0.05f, 0.5f, col); Rect(0.63f, -0.85f, 0.75f, 0.35f, col);
                // The slanted beam is a four-sided shape split along the diagonal from its upper
                // left to its lower right corner; both triangles must share those two points or a
                // seam appears.
                Tri(-0.17f, -0.7f, 0.75f, -0.85f, 0.75f, -0.6f, col); Tri(-0.17f, -0.7f, 0.75f, -0.6f, -0.17f, -0.45f, col);
                break;
            case UiIcon.Speaker:
                Rect(-0.8f, -0.25f, -0.4f, 0.25f, col); Tri(-0.45f, -0.25f, 0.1f, -0.7f, 0.1f, 0.7f, col); Tri(-0.45f, -0.25f, 0.1f, 0.7f, -0.45f, 0.25f, col);
                // Arcs of 100 degrees centred on the right-hand direction, so the waves open away
                // from the cone.
                Ring(0.1f, 0, 0.35f, 0.35f + t / h * 0.8f, -50, 50); Ring(0.1f, 0, 0.65f, 0.65f + t / h * 0.8f, -50, 50);
                break;
            case UiIcon.Steering:
                Ring(0, 0, 0.65f, 0.65f + t / h * 1.4f); Circle(0, 0, 0.2f, col);
                // The bar reaches 0.68, just past the rim's inner radius of 0.65, so the spokes
                // join the rim.
                Line(-0.68f, 0, 0.68f, 0, t * 1.2f); Line(0, 0, 0, 0.7f, t * 1.2f);
                break;
            case UiIcon.Camera:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.85f * h, c.Y - 0.45f * h, 1.7f * h, 1.1f * h), 0.25f, 6, col);
                Rect(-0.3f, -0.65f, 0.3f, -0.4f, col); Circle(0, 0.1f, 0.36f, back); Circle(0, 0.1f, 0.2f, col);
                break;
            case UiIcon.Map:
                // Each of the three panels is two triangles sharing a diagonal. The slant changes
                // direction from panel to panel and 0.05 is left free between them, which gives
                // the look of folds.
                Tri(-0.85f, -0.6f, -0.3f, -0.8f, -0.3f, 0.6f, col); Tri(-0.85f, -0.6f, -0.3f, 0.6f, -0.85f, 0.8f, col);
                Tri(-0.25f, -0.8f, 0.25f, -0.6f, 0.25f, 0.8f, col); Tri(-0.25f, -0.8f, 0.25f, 0.8f, -0.25f, 0.6f, col);
                Tri(0.3f, -0.6f, 0.85f, -0.8f, 0.85f, 0.6f, col); Tri(0.3f, -0.6f, 0.85f, 0.6f, 0.3f, 0.8f, col);
                break;
            case UiIcon.Hospital:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.85f * h, c.Y - 0.85f * h, 1.7f * h, 1.7f * h), 0.25f, 6, col);
                var red = new RColor((byte)220, (byte)30, (byte)40, col.A);
                Rect(-0.18f, -0.6f, 0.18f, 0.6f, red); Rect(-0.6f, -0.18f, 0.6f, 0.18f, red);
                break;
            case UiIcon.Restart:
                // The arc covers 300 degrees and leaves a gap of 60 at the top, from 240 to 300;
                // the arrowhead below sits at the gap's right end.
                Ring(0, 0, 0.55f, 0.55f + t / h * 1.2f, -60, 240);
                Tri(0.28f, -0.75f, 0.75f, -0.35f, 0.2f, -0.2f, col);
                break;
            case UiIcon.Quit:
                Ring(0, 0.05f, 0.6f, 0.6f + t / h * 1.2f, -45 + 90 + 180, 315 + 90 + 180 - 90);
                Rect(-0.08f, -0.85f, 0.08f, -0.05f, col);
                break;
            case UiIcon.Link:
                Ring(-0.3f, 0.3f, 0.22f, 0.22f + t / h, 0, 360); Ring(0.3f, -0.3f, 0.22f, 0.22f + t / h, 0, 360);
                Line(-0.2f, 0.2f, 0.2f, -0.2f, t * 1.2f);
                break;
            case UiIcon.Trophy:
                // The half disc reaches down to y = 0.2, and the stem starts at 0.15 to overlap
                // it.
                R.DrawCircleSector(P(0, -0.35f), 0.55f * h, 0, 180, 16, col); Rect(-0.55f, -0.75f, 0.55f, -0.35f, col);
                Ring(-0.55f, -0.45f, 0.15f, 0.15f + t / h * 0.8f, 90, 270); Ring(0.55f, -0.45f, 0.15f, 0.15f + t / h * 0.8f, -90, 90);
                Rect(-0.08f, 0.15f, 0.08f, 0.5f, col); Rect(-0.4f, 0.5f, 0.4f, 0.75f, col);
                break;
            case UiIcon.Paint:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.75f * h, c.Y - 0.8f * h, 1.5f * h, 0.6f * h), 0.3f, 6, col);
                Rect(0.55f, -0.5f, 0.7f, 0.05f, col); Rect(-0.05f, -0.05f, 0.7f, 0.08f, col); Rect(-0.12f, 0.05f, 0.12f, 0.85f, col);
                break;
            case UiIcon.Car:
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.9f * h, c.Y - 0.15f * h, 1.8f * h, 0.55f * h), 0.4f, 6, col);
                R.DrawRectangleRounded(new Raylib_cs.Rectangle(c.X - 0.5f * h, c.Y - 0.55f * h, 1.0f * h, 0.5f * h), 0.4f, 6, col);
                Rect(-0.38f, -0.45f, -0.04f, -0.15f, back); Rect(0.04f, -0.45f, 0.38f, -0.15f, back);
                // Each wheel is a disc in back with a smaller one in col on top, leaving a ring of
                // 0.07 that separates the wheel from the body.
                Circle(-0.5f, 0.42f, 0.2f, back); Circle(0.5f, 0.42f, 0.2f, back); Circle(-0.5f, 0.42f, 0.13f, col); Circle(0.5f, 0.42f, 0.13f, col);
                break;
            case UiIcon.ArrowDown:
                Tri(0, 0.75f, 0.7f, -0.05f, -0.7f, -0.05f, col); Rect(-0.22f, -0.75f, 0.22f, 0, col);
                break;
            case UiIcon.QualityLow:
            case UiIcon.QualityMedium:
            case UiIcon.QualityHigh:
                {
                    // Three rising bars, as many lit as the level is high; the others only outlined.
                    var lit = icon == UiIcon.QualityLow ? 1 : icon == UiIcon.QualityMedium ? 2 : 3;
                    for (int i = 0; i < 3; i++)
                    {
                        // All bars stand on y = 0.75 and only the tops rise: y0 is 0.35, -0.15 and
                        // -0.65, giving heights of 0.4, 0.9 and 1.4. The last bar ends at x = 0.8,
                        // mirroring the first one's start at -0.8.
                        float x0 = -0.8f + i * 0.58f, x1 = x0 + 0.44f, y0 = 0.35f - i * 0.5f;
                        if (i < lit) Rect(x0, y0, x1, 0.75f, col);
                        else R.DrawRectangleLinesEx(new Raylib_cs.Rectangle(c.X + x0 * h, c.Y + y0 * h, (x1 - x0) * h, (0.75f - y0) * h), MathF.Max(1f, t * 0.6f), col);
                    }
                }
                break;
        }
    }

    /// <summary>A line as two triangles: raylib's own thick line switches the batch to another mode and texture.</summary>
    private static void ThickLine(Vector2 a, Vector2 b, float thick, RColor col)
    {
        var d = b - a;
        float len = d.Length();
        // Coinciding end points give no direction, and the division by len below would produce
        // invalid coordinates.
        if (len < 1e-4f) return;
        // The perpendicular of d has the length of d, so this scales it to half the thickness. For
        // d = (10, 0) and thick = 4, n is (0, 2), and the corners lie 2 pixels to either side of
        // the line.
        var n = new Vector2(-d.Y, d.X) * (thick * 0.5f / len);
        R.DrawTriangle(a + n, a - n, b - n, col);
        R.DrawTriangle(a + n, b - n, b + n, col);
    }

    /// <summary>
    /// ro is the distance of the tips from the centre and ri that of the notches between them, both
    /// in pixels.
    /// </summary>
    private static void Star(Vector2 c, float ro, float ri, RColor col)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart, the first at -90, straight up. The notches lie 36 degrees
            // to either side: -126 and -54 for the first tip. The next tip, at -18, has its left
            // notch at -54 too, so neighbouring points share an edge and close the outline.
            float a0 = (-90 + i * 72) * Mathf.Deg2Rad, a1 = (-90 + i * 72 + 36) * Mathf.Deg2Rad, am = (-90 + i * 72 - 36) * Mathf.Deg2Rad;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * ro;
            var l = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * ri;
            var r = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * ri;
            R.DrawTriangle(tip, l, r, col);
            // Fills the wedge between the centre and the two notches; the five wedges together
            // make the pentagon inside the points.
            R.DrawTriangle(c, r, l, col);
        }
    }
}
