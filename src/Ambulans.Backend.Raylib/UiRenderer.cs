using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using EColor = Ambulans.Engine.Color;
using EImage = Ambulans.Engine.Image;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// Draws the laid-out UI (the engine's draw order): rounded panels with borders, soft shadows,
/// gradients, fill bars, icons from simple shapes, camera textures, and text in the bundled font.
/// </summary>
internal sealed partial class UiRenderer
{
    private readonly FontSet _fonts;
    private readonly Vector2[] _outer = new Vector2[64];
    private readonly Vector2[] _inner = new Vector2[64];
    private readonly Line[] _lines = new Line[64];

    public UiRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>True when an opaque, untextured UI image fills the whole screen (a loading screen): nothing behind it shows.</summary>
    public static bool CoversScreen(Ambulans.Engine.Engine engine, int w, int h)
    {
        var order = engine.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            var b = rect.ScreenBox;
            if (b.X > 0.5f || b.Y > 0.5f || b.X + b.Width < w - 0.5f || b.Y + b.Height < h - 0.5f) continue;
            if (!rect.Object.ActiveInHierarchy) continue;
            var img = rect.Object.GetComponent<EImage>();
            if (img == null || !img.Enabled || img.Texture != null || img.Fill < 0.999f || img.CornerRadius * engine.Ui.ScaleOf(rect.Object) > 0.5f) continue;
            if (img.Color.A < 0.999f || (img.GradientBottom is { } g && g.A < 0.999f)) continue;
            return true;
        }
        return false;
    }

    // The player's text scale for this frame (read in Prepare and Draw).
    private float _textScale = 1f;

    /// <param name="screenHeight">The height of the window's framebuffer the UI is drawn on, in pixels; 0 when
    /// the UI's pixels are not the framebuffer's (a scaled display), and panels are then drawn as textured quads.</param>
    public void Draw(Ambulans.Engine.Engine engine, int screenHeight)
    {
        _textScale = engine.Ui.TextScale;
        _screenHeight = screenHeight;
        var order = engine.Ui.DrawOrder;
        if (order.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool premultiplied = false;
        bool prepared = _preparedFrame == engine.Time.FrameCount && _preparedCount == order.Count;
        int focus = FocusIndex(engine, order);
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            if (!rect.Object.ActiveInHierarchy) continue;
            var panel = prepared ? _panelAt[i] : null;
            if (panel != null)
            {
                // A cached panel: one quad from the atlas, which holds it with premultiplied alpha.
                if (!premultiplied) { BeginComposite(); premultiplied = true; }
                CompositePanel(panel, rect.ScreenBox);
                int end = _panelEnd[i];
                if (focus >= i && focus < end)
                {
                    EndComposite(); premultiplied = false;
                    DrawFocusRing(engine, order[focus]);
                }
                i = end - 1;
                continue;
            }
            if (premultiplied) { EndComposite(); premultiplied = false; }
            DrawElement(engine, rect);
            if (i == focus) DrawFocusRing(engine, rect);
        }
        if (premultiplied) EndComposite();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ------------------------------------------------------------------ keyboard focus

    private static readonly EColor FocusRingColor = EColor.Hex("#FFFFFF");
    private static readonly EColor FocusRingEdge = EColor.Hex("#0B1630C0");

    /// <summary>Where the button with keyboard or gamepad focus is in the draw order, or -1.</summary>
    private static int FocusIndex(Ambulans.Engine.Engine engine, IReadOnlyList<UiRect> order)
    {
        var focused = engine.Ui.Focused;
        if (focused == null || !focused.IsActiveAndEnabled) return -1;
        var rect = focused.Object.GetComponent<UiRect>();
        if (rect == null) return -1;
        for (int i = 0; i < order.Count; i++) if (order[i] == rect) return i;
        return -1;
    }

    /// <summary>
    /// A bright ring a little outside the focused button, with a thin dark edge so it shows on light
    /// and dark backgrounds alike: the hover shade alone is too faint to tell which button Enter presses.
    /// Drawn right after the button, so anything above it in the draw order still covers it.
    /// </summary>
    private void DrawFocusRing(Ambulans.Engine.Engine engine, UiRect rect)
    {
        var box = rect.ScreenBox;
        if (box.Width <= 0 || box.Height <= 0) return;
        float scale = engine.Ui.ScaleOf(rect.Object);
        var img = rect.Object.GetComponent<EImage>();
        float r = img != null ? MathF.Min(img.CornerRadius * scale, MathF.Min(box.Width, box.Height) * 0.5f) : 0f;
        float gap = MathF.Max(2f, 3f * scale), width = MathF.Max(2f, 3.5f * scale), edge = MathF.Max(1f, 1.5f * scale);
        float o = gap + width;
        StrokeRounded(box.X - o - edge, box.Y - o - edge, box.Width + 2 * (o + edge), box.Height + 2 * (o + edge), r + o + edge, edge, FocusRingEdge);
        StrokeRounded(box.X - o, box.Y - o, box.Width + 2 * o, box.Height + 2 * o, r + o, width, FocusRingColor);
        StrokeRounded(box.X - gap, box.Y - gap, box.Width + 2 * gap, box.Height + 2 * gap, r + gap, edge, FocusRingEdge);
    }

    private void DrawElement(Ambulans.Engine.Engine engine, UiRect rect)
    {
        var o = rect.Object;
        float scale = engine.Ui.ScaleOf(o);
        var comps = o.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.Enabled) continue;
            if (c is EImage img) DrawImage(img, rect.ScreenBox, scale);
            else if (c is Label label) DrawLabel(label, rect.ScreenBox, scale);
        }
    }

    // ------------------------------------------------------------------ images

    // A panel's soft shadow: how far it spreads past the panel and how far down it is moved, at scale 1.
    private const float ShadowSpread = 9.5f, ShadowDrop = 5f;

    private void DrawImage(EImage img, UiBox box, float scale)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        float x = box.X, y = box.Y, w = box.Width, h = box.Height;
        float r = MathF.Min(img.CornerRadius * scale, MathF.Min(w, h) * 0.5f);
        var top = img.Color;
        var bottom = img.GradientBottom ?? top;

        if (img.Shadow && top.A > 0.02f)
        {
            // A soft shadow offset downwards: one band from under the panel's edge out to nothing,
            // its alpha fading across it. One wide band, each pixel blended once: software GL pays
            // for overdraw and for thin slivers of triangles.
            float inset = MathF.Min(8f * scale, MathF.Min(w, h) * 0.5f - 1f);
            float dy = ShadowDrop * scale, outer = ShadowSpread * scale;
            // Dark enough under the panel that its visible edge shows about a third.
            var inner = new EColor(0, 0, 0, 0.31f * MathF.Min(1f, top.A * 1.5f) * (outer + inset) / outer);
            Ring(x - outer, y - outer + dy, w + 2 * outer, h + 2 * outer, r + outer, x + inset, y + inset + dy, w - 2 * inset, h - 2 * inset, MathF.Max(0, r - inset), new EColor(0, 0, 0, 0), inner);
        }

        bool partial = img.Fill < 0.999f;
        if (partial)
        {
            if (img.Fill <= 0.001f) goto Border;
            Rlgl.DrawRenderBatchActive();
            BeginClip((int)x, (int)y, Math.Max(1, (int)MathF.Ceiling(w * Math.Clamp(img.Fill, 0f, 1f))), (int)MathF.Ceiling(h) + 1);
        }
        var tex = GpuResources.TextureOf(img.Texture);
        if (tex is { } t)
        {
            var tint = Rl.ToRl(top.A <= 0.001f ? EColor.White : top);
            R.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, tint);
        }
        else if (top.A > 0.001f || bottom.A > 0.001f)
        {
            FillRounded(x, y, w, h, r, top, bottom);
        }
        if (partial)
        {
            Rlgl.DrawRenderBatchActive();
            EndClip();
        }

    Border:
        if (img.BorderWidth > 0 && img.BorderColor.A > 0.001f)
            StrokeRounded(x, y, w, h, r, MathF.Max(1f, img.BorderWidth * scale), img.BorderColor);

        if (img.Icon != UiIcon.None)
        {
            float s = MathF.Min(w, h) * 0.72f;
            Icons.Draw(img.Icon, new Vector2(x + w / 2, y + h / 2), s, Rl.ToRl(img.IconColor), Rl.ToRl(top.A > 0.05f ? top : new EColor(0.1f, 0.14f, 0.25f)));
        }
    }

    // A clip in screen coordinates; inside the atlas it is moved there and kept within the panel's slot.
    private void BeginClip(int x, int y, int w, int h)
    {
        if (!_clipping) { R.BeginScissorMode(x, y, w, h); return; }
        int x0 = Math.Max(_clipX, x + (int)_offset.X), y0 = Math.Max(_clipY, y + (int)_offset.Y);
        int x1 = Math.Min(_clipX + _clipW, x + (int)_offset.X + w), y1 = Math.Min(_clipY + _clipH, y + (int)_offset.Y + h);
        R.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void EndClip()
    {
        if (!_clipping) { R.EndScissorMode(); return; }
        R.BeginScissorMode(_clipX, _clipY, _clipW, _clipH);
    }

    private static int SegmentsFor(float r) => r < 6 ? 3 : r < 16 ? 5 : r < 40 ? 8 : 12;

    private int Outline(Vector2[] pts, float x, float y, float w, float h, float r, int seg = 0)
    {
        if (r < 0.5f && seg == 0)
        {
            pts[0] = new(x, y); pts[1] = new(x + w, y); pts[2] = new(x + w, y + h); pts[3] = new(x, y + h);
            return 4;
        }
        if (seg == 0) seg = SegmentsFor(r);
        int n = 0;
        // Corners clockwise on screen from the top-left.
        Corner(pts, ref n, x + r, y + r, r, 180f, seg);
        Corner(pts, ref n, x + w - r, y + r, r, 270f, seg);
        Corner(pts, ref n, x + w - r, y + h - r, r, 0f, seg);
        Corner(pts, ref n, x + r, y + h - r, r, 90f, seg);
        return n;
    }

    private static void Corner(Vector2[] pts, ref int n, float cx, float cy, float r, float startDeg, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (startDeg + 90f * i / seg) * Mathf.Deg2Rad;
            pts[n++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
    }

    /// <summary>A rounded rectangle filled with a vertical gradient (a fan from its centre).</summary>
    public void FillRounded(float x, float y, float w, float h, float r, EColor top, EColor bottom)
    {
        int n = Outline(_outer, x, y, w, h, r);
        var c = new Vector2(x + w / 2, y + h / 2);
        var cc = Rl.ToRl(EColor.Lerp(top, bottom, 0.5f));
        bool flat = top == bottom;
        var ct = Rl.ToRl(top);
        BeginQuads(n * 4);
        for (int i = 0; i < n; i++)
        {
            var a = _outer[i];
            var b = _outer[(i + 1) % n];
            var ca = flat ? ct : Rl.ToRl(EColor.Lerp(top, bottom, (a.Y - y) / h));
            var cb = flat ? ct : Rl.ToRl(EColor.Lerp(top, bottom, (b.Y - y) / h));
            // A fan triangle as a quad whose last corner repeats: the batch stays in one mode.
            Vertex(c, cc); Vertex(a, ca); Vertex(b, cb); Vertex(b, cb);
        }
        Rlgl.End();
    }

    /// <summary>Starts quads drawn from the atlas's white patch (the batch is flushed first if they would not fit).</summary>
    private void BeginQuads(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(_fonts.Atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(_fonts.WhiteUv.X, _fonts.WhiteUv.Y);
        Rlgl.Normal3f(0, 0, 1);
    }

    private static void Vertex(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The band between an outer and an inner rounded rectangle (the inner one lies inside), its
    /// colour going from <paramref name="outerColor"/> to <paramref name="innerColor"/> across it.
    /// </summary>
    private void Ring(float ox, float oy, float ow, float oh, float or, float ix, float iy, float iw, float ih, float ir, EColor outerColor, EColor innerColor)
    {
        if (iw <= 1 || ih <= 1) { FillRounded(ox, oy, ow, oh, or, outerColor, outerColor); return; }
        // Both outlines get the same number of points so the band is a strip of quads.
        int seg = SegmentsFor(MathF.Max(or, 0.5f));
        int n = Outline(_outer, ox, oy, ow, oh, MathF.Max(or, 0.5f), seg);
        int m = Outline(_inner, ix, iy, iw, ih, MathF.Max(0.5f, MathF.Min(ir, MathF.Min(iw, ih) * 0.5f)), seg);
        if (n != m) { FillRounded(ox, oy, ow, oh, or, outerColor, outerColor); return; }
        var co = Rl.ToRl(outerColor);
        var ci = Rl.ToRl(innerColor);
        BeginQuads(n * 4);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(_outer[i], co); Vertex(_outer[j], co); Vertex(_inner[j], ci); Vertex(_inner[i], ci);
        }
        Rlgl.End();
    }

    /// <summary>A border of width <paramref name="bw"/> inside the rounded rectangle's edge.</summary>
    public void StrokeRounded(float x, float y, float w, float h, float r, float bw, EColor color)
    {
        if (w <= 2 * bw || h <= 2 * bw) { FillRounded(x, y, w, h, r, color, color); return; }
        Ring(x, y, w, h, r, x + bw, y + bw, w - 2 * bw, h - 2 * bw, MathF.Max(0, r - bw), color, color);
    }

    // ------------------------------------------------------------------ text

    private struct Line { public int Start, Length; public float Width; }

    // The label's size on screen: its own times the player's text scale, stepped back towards its own
    // until the text fits its box (a wrapped label by height, a single line by width). Leaves the lines laid out.
    private float LabelSize(Label label, string text, UiBox box, float scale, out FontSet.Face face, out int count)
    {
        float own = MathF.Max(4f, label.FontSize * scale);
        float size = MathF.Max(4f, own * _textScale);
        while (true)
        {
            face = _fonts.Pick(size, label.Bold);
            count = Layout(face, text, size, label.Wrap ? box.Width : float.MaxValue);
            if (size <= own) return size;
            float lineH = MathF.Round(size * 1.18f);
            bool fits = label.Wrap ? lineH * count - (lineH - size) <= box.Height + 1f : _lines[0].Width <= box.Width + 1f && size <= box.Height * 1.05f;
            if (fits) return size;
            size = MathF.Max(own, size * 0.92f);
        }
    }

    private void DrawLabel(Label label, UiBox box, float scale)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.Color.A <= 0.001f) return;
        float size = LabelSize(label, text, box, scale, out var face, out int count);
        float lineH = MathF.Round(size * 1.18f);
        float total = lineH * count - (lineH - size);
        float y = label.VAlign switch
        {
            TextVAlign.Top => box.Y,
            TextVAlign.Bottom => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) / 2f,
        };
        var color = Rl.ToRl(label.Color);
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(label.Color.A * 110));
        float so = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < count; i++)
        {
            var ln = _lines[i];
            float x = label.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - ln.Width,
                _ => box.X + (box.Width - ln.Width) / 2f,
            };
            var span = text.AsSpan(ln.Start, ln.Length);
            var pos = new Vector2(x, y + i * lineH);
            if (label.Shadow) face.Draw(span, pos + new Vector2(so * 0.6f, so), size, shadow);
            face.Draw(span, pos, size, color);
        }
    }

    /// <summary>Splits text into lines at newlines and, when wrapping, at spaces that keep each line inside the width.</summary>
    private int Layout(FontSet.Face face, string text, float size, float maxWidth)
    {
        int count = 0;
        int lineStart = 0;
        while (lineStart <= text.Length && count < _lines.Length)
        {
            int nl = text.IndexOf('\n', lineStart);
            int end = nl < 0 ? text.Length : nl;
            // Wrap inside [lineStart, end).
            int s = lineStart;
            while (count < _lines.Length)
            {
                float w = 0; int lastSpace = -1; float widthAtSpace = 0; int i = s;
                for (; i < end; i++)
                {
                    float a = face.Advance(text[i], size);
                    if (text[i] == ' ') { lastSpace = i; widthAtSpace = w; }
                    if (w + a > maxWidth && i > s)
                    {
                        if (lastSpace > s) { _lines[count++] = new Line { Start = s, Length = lastSpace - s, Width = widthAtSpace }; s = lastSpace + 1; }
                        else { _lines[count++] = new Line { Start = s, Length = i - s, Width = w }; s = i; }
                        goto NextPiece;
                    }
                    w += a;
                }
                _lines[count++] = new Line { Start = s, Length = end - s, Width = w };
                break;
            NextPiece:;
            }
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        return count;
    }
}
