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
internal sealed class UiRenderer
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

    public void Draw(Ambulans.Engine.Engine engine)
    {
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
                if (!premultiplied) { Rlgl.DrawRenderBatchActive(); R.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply); premultiplied = true; }
                CompositePanel(panel, rect.ScreenBox);
                int end = _panelEnd[i];
                if (focus >= i && focus < end)
                {
                    Rlgl.DrawRenderBatchActive(); R.EndBlendMode(); premultiplied = false;
                    DrawFocusRing(engine, order[focus]);
                }
                i = end - 1;
                continue;
            }
            if (premultiplied) { Rlgl.DrawRenderBatchActive(); R.EndBlendMode(); premultiplied = false; }
            DrawElement(engine, rect);
            if (i == focus) DrawFocusRing(engine, rect);
        }
        if (premultiplied) { Rlgl.DrawRenderBatchActive(); R.EndBlendMode(); }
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

    // ------------------------------------------------------------------ cached panels

    // Panels with a shadow (buttons, cards, the HUD's boxes) and everything inside them are drawn once
    // into an atlas and then shown as one quad per frame until something in them changes: software GL
    // pays per pixel for each layer (shadow, fill, border, icon, text) and for the thin triangles of
    // rounded outlines, and a quad from a texture is one layer.
    private sealed class Panel
    {
        public ulong Signature;
        public bool HasSlot;
        public int SlotX, SlotY, SlotW, SlotH;
        // The panel's drawn area relative to its root's box (its shadow and any overflowing text included).
        public int OffsetX, OffsetY, Width, Height;
        public int Seen;
    }

    private const int AtlasWidth = 2048, AtlasHeight = 1024, SlotPadding = 1;
    private const int MaxPanelWidth = 720, MaxPanelHeight = 420;
    private const int PanelForgetFrames = 600;
    private RenderTexture2D _atlas;
    private int _shelfX, _shelfY, _shelfH;
    private readonly Dictionary<UiRect, Panel> _panels = new();
    private readonly List<UiRect> _stalePanels = new();
    private Panel?[] _panelAt = new Panel?[256];
    private int[] _panelEnd = new int[256];
    private readonly List<int> _dirty = new();
    private long _preparedFrame = -1;
    private int _preparedCount;
    private int _frame;
    // While drawing into the atlas: what is added to screen coordinates, and the panel's clip there.
    private Vector2 _offset;
    private bool _clipping;
    private int _clipX, _clipY, _clipW, _clipH;

    /// <summary>Finds this frame's panels and redraws the changed ones into the atlas (before the world, so they are ready when shown).</summary>
    public void Prepare(Ambulans.Engine.Engine engine)
    {
        var order = engine.Ui.DrawOrder;
        int n = order.Count;
        _frame++;
        _preparedFrame = engine.Time.FrameCount;
        _preparedCount = n;
        if (_panelAt.Length < n) { _panelAt = new Panel?[n * 2]; _panelEnd = new int[n * 2]; }
        Array.Clear(_panelAt, 0, n);
        _dirty.Clear();
        for (int i = 0; i < n; i++)
        {
            var rect = order[i];
            if (!IsPanelRoot(rect)) continue;
            int end = i + 1;
            while (end < n && IsInside(order[end].Object, rect.Object)) end++;
            if (!Cacheable(order, i, end)) continue;
            if (!_panels.TryGetValue(rect, out var panel)) _panels[rect] = panel = new Panel();
            panel.Seen = _frame;
            ulong sig = Signature(engine, order, i, end);
            if (!panel.HasSlot || sig != panel.Signature)
            {
                panel.Signature = sig;
                if (!Measure(engine, order, i, end, panel)) { panel.HasSlot = false; continue; }
                _dirty.Add(i);
            }
            _panelAt[i] = panel;
            _panelEnd[i] = end;
            i = end - 1;
        }
        if (_dirty.Count > 0) RedrawDirty(engine, order);
        if (_frame % PanelForgetFrames == 0) ForgetOldPanels();
    }

    private static bool IsPanelRoot(UiRect rect)
    {
        var img = rect.Object.GetComponent<EImage>();
        return img != null && img.Enabled && img.Shadow && img.Texture == null && img.Color.A > 0.02f && rect.Object.ActiveInHierarchy;
    }

    private static bool IsInside(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // Camera images change every frame: a panel holding one is drawn as it is.
    private static bool Cacheable(IReadOnlyList<UiRect> order, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var img = order[i].Object.GetComponent<EImage>();
            if (img != null && img.Enabled && img.Texture != null) return false;
        }
        return true;
    }

    /// <summary>What the panel shows: every drawn field of its elements, their places relative to the root, the root's sub-pixel phase.</summary>
    private static ulong Signature(Ambulans.Engine.Engine engine, IReadOnlyList<UiRect> order, int start, int end)
    {
        var root = order[start].ScreenBox;
        ulong h = 14695981039346656037UL;
        Mix(ref h, root.X - MathF.Floor(root.X)); Mix(ref h, root.Y - MathF.Floor(root.Y));
        Mix(ref h, engine.Ui.ScaleOf(order[start].Object));
        for (int i = start; i < end; i++)
        {
            var rect = order[i];
            var o = rect.Object;
            if (!o.ActiveInHierarchy) { Mix(ref h, -1f); continue; }
            var b = rect.ScreenBox;
            Mix(ref h, b.X - root.X); Mix(ref h, b.Y - root.Y); Mix(ref h, b.Width); Mix(ref h, b.Height);
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c is EImage img)
                {
                    Mix(ref h, img.Enabled ? 1f : 0f);
                    Mix(ref h, img.Color); Mix(ref h, img.GradientBottom ?? new EColor(-1, -1, -1, -1)); Mix(ref h, img.CornerRadius);
                    Mix(ref h, img.BorderColor); Mix(ref h, img.BorderWidth); Mix(ref h, img.Shadow ? 1f : 0f);
                    Mix(ref h, (float)img.Icon); Mix(ref h, img.IconColor); Mix(ref h, img.Fill);
                }
                else if (c is Label label)
                {
                    Mix(ref h, label.Enabled ? 2f : 0f);
                    var text = label.Text ?? "";
                    for (int t = 0; t < text.Length; t++) { h ^= text[t]; h *= 1099511628211UL; }
                    Mix(ref h, text.Length); Mix(ref h, label.FontSize); Mix(ref h, (float)label.Align); Mix(ref h, (float)label.VAlign);
                    Mix(ref h, label.Wrap ? 1f : 0f); Mix(ref h, label.Bold ? 1f : 0f); Mix(ref h, label.Shadow ? 1f : 0f); Mix(ref h, label.Color);
                }
            }
        }
        return h;
    }

    private static void Mix(ref ulong h, float v)
    {
        h ^= (uint)BitConverter.SingleToInt32Bits(v);
        h *= 1099511628211UL;
    }

    private static void Mix(ref ulong h, EColor c) { Mix(ref h, c.R); Mix(ref h, c.G); Mix(ref h, c.B); Mix(ref h, c.A); }

    /// <summary>The area a panel draws on (shadows and text that runs past its box included), relative to its root; false if too big to cache.</summary>
    private bool Measure(Ambulans.Engine.Engine engine, IReadOnlyList<UiRect> order, int start, int end, Panel panel)
    {
        var root = order[start].ScreenBox;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = start; i < end; i++)
        {
            var rect = order[i];
            var o = rect.Object;
            if (!o.ActiveInHierarchy) continue;
            var b = rect.ScreenBox;
            float scale = engine.Ui.ScaleOf(o);
            float m = 0;
            var img = o.GetComponent<EImage>();
            if (img != null && img.Enabled && img.Shadow) m = 16f * scale;
            x0 = MathF.Min(x0, b.X - m); y0 = MathF.Min(y0, b.Y - m);
            x1 = MathF.Max(x1, b.X + b.Width + m); y1 = MathF.Max(y1, b.Y + b.Height + m);
            var label = o.GetComponent<Label>();
            if (label != null && label.Enabled && !string.IsNullOrEmpty(label.Text))
            {
                var (lx0, ly0, lx1, ly1) = TextBounds(label, b, scale);
                x0 = MathF.Min(x0, lx0); y0 = MathF.Min(y0, ly0); x1 = MathF.Max(x1, lx1); y1 = MathF.Max(y1, ly1);
            }
        }
        if (x0 > x1) return false;
        int ox = (int)MathF.Floor(x0 - root.X + (root.X - MathF.Floor(root.X))) - 1;
        int oy = (int)MathF.Floor(y0 - root.Y + (root.Y - MathF.Floor(root.Y))) - 1;
        panel.OffsetX = ox; panel.OffsetY = oy;
        panel.Width = (int)MathF.Ceiling(x1 - MathF.Floor(root.X)) - ox + 2;
        panel.Height = (int)MathF.Ceiling(y1 - MathF.Floor(root.Y)) - oy + 2;
        return panel.Width <= MaxPanelWidth && panel.Height <= MaxPanelHeight;
    }

    private (float X0, float Y0, float X1, float Y1) TextBounds(Label label, UiBox box, float scale)
    {
        float size = MathF.Max(4f, label.FontSize * scale);
        var face = _fonts.Pick(size, label.Bold);
        int count = Layout(face, label.Text, size, label.Wrap ? box.Width : float.MaxValue);
        float lineH = MathF.Round(size * 1.18f);
        float total = lineH * count - (lineH - size);
        float y = label.VAlign switch
        {
            TextVAlign.Top => box.Y,
            TextVAlign.Bottom => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) / 2f,
        };
        float x0 = box.X, x1 = box.X + box.Width;
        for (int i = 0; i < count; i++)
        {
            var ln = _lines[i];
            float x = label.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - ln.Width,
                _ => box.X + (box.Width - ln.Width) / 2f,
            };
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x + ln.Width);
        }
        // Glyphs reach a little past their advance and below the line; the shadow sits lower right.
        float slack = size * 0.3f + 2f;
        return (x0 - slack, MathF.Min(box.Y, y) - slack, x1 + slack, MathF.Max(box.Y + box.Height, y + total) + slack);
    }

    private void RedrawDirty(Ambulans.Engine.Engine engine, IReadOnlyList<UiRect> order)
    {
        if (_atlas.Id == 0)
        {
            _atlas = R.LoadRenderTexture(AtlasWidth, AtlasHeight);
            R.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        }
        // Slots first: a panel that no longer fits its slot gets a new one; when the atlas is full it
        // starts over and every panel of this frame is drawn again.
        for (int d = 0; d < _dirty.Count; d++)
        {
            var panel = _panelAt[_dirty[d]]!;
            if (panel.HasSlot && panel.Width <= panel.SlotW && panel.Height <= panel.SlotH) continue;
            if (Allocate(panel)) continue;
            ResetAtlas(order);
            break;
        }
        R.BeginTextureMode(_atlas);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Straight alpha in, premultiplied alpha kept: the colour blended as usual, the alpha accumulated.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        R.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        for (int d = 0; d < _dirty.Count; d++)
        {
            int i = _dirty[d];
            var panel = _panelAt[i];
            if (panel == null || !panel.HasSlot) continue;
            var root = order[i].ScreenBox;
            float originX = MathF.Floor(root.X) + panel.OffsetX, originY = MathF.Floor(root.Y) + panel.OffsetY;
            _offset = new Vector2(panel.SlotX - originX, panel.SlotY - originY);
            _clipX = panel.SlotX; _clipY = panel.SlotY; _clipW = panel.SlotW; _clipH = panel.SlotH;
            _clipping = true;
            Rlgl.DrawRenderBatchActive();
            R.BeginScissorMode(_clipX, _clipY, _clipW, _clipH);
            R.ClearBackground(new RColor(0, 0, 0, 0));
            Rlgl.PushMatrix();
            Rlgl.Translatef(_offset.X, _offset.Y, 0);
            for (int k = i; k < _panelEnd[i]; k++)
                if (order[k].Object.ActiveInHierarchy) DrawElement(engine, order[k]);
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            R.EndScissorMode();
            _clipping = false;
        }
        _offset = Vector2.Zero;
        R.EndBlendMode();
        R.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    private bool Allocate(Panel panel)
    {
        int w = panel.Width + SlotPadding, h = panel.Height + SlotPadding;
        if (_shelfX + w > AtlasWidth) { _shelfX = 0; _shelfY += _shelfH; _shelfH = 0; }
        if (_shelfY + h > AtlasHeight || w > AtlasWidth) return false;
        panel.SlotX = _shelfX; panel.SlotY = _shelfY; panel.SlotW = panel.Width; panel.SlotH = panel.Height;
        panel.HasSlot = true;
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    private void ResetAtlas(IReadOnlyList<UiRect> order)
    {
        _shelfX = _shelfY = _shelfH = 0;
        foreach (var p in _panels.Values) p.HasSlot = false;
        _dirty.Clear();
        for (int i = 0; i < _preparedCount; i++)
        {
            var panel = _panelAt[i];
            if (panel == null) continue;
            if (Allocate(panel)) _dirty.Add(i);
            else _panelAt[i] = null; // drawn as it is this frame
        }
    }

    private void ForgetOldPanels()
    {
        _stalePanels.Clear();
        foreach (var kv in _panels) if (_frame - kv.Value.Seen > PanelForgetFrames) _stalePanels.Add(kv.Key);
        foreach (var k in _stalePanels) _panels.Remove(k);
        _stalePanels.Clear();
    }

    private void CompositePanel(Panel panel, UiBox root)
    {
        float x = MathF.Floor(root.X) + panel.OffsetX, y = MathF.Floor(root.Y) + panel.OffsetY;
        // Render textures are stored bottom-up: the slot's rows counted from the bottom, flipped.
        var src = new Rectangle(panel.SlotX, AtlasHeight - panel.SlotY - panel.Height, panel.Width, -panel.Height);
        R.DrawTexturePro(_atlas.Texture, src, new Rectangle(x, y, panel.Width, panel.Height), Vector2.Zero, 0, RColor.White);
    }

    public void Dispose()
    {
        if (_atlas.Id != 0) R.UnloadRenderTexture(_atlas);
    }

    // ------------------------------------------------------------------ images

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
            float dy = 5f * scale, outer = 9.5f * scale;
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

    private void DrawLabel(Label label, UiBox box, float scale)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.Color.A <= 0.001f) return;
        float size = MathF.Max(4f, label.FontSize * scale);
        var face = _fonts.Pick(size, label.Bold);
        int count = Layout(face, text, size, label.Wrap ? box.Width : float.MaxValue);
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
