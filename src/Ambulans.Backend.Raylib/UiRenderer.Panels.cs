using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using EColor = Ambulans.Engine.Color;
using EImage = Ambulans.Engine.Image;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Ambulans.Backend.Raylib;

internal sealed partial class UiRenderer
{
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
    // Wide enough for a full-width banner on a 1920-pixel screen.
    private const int MaxPanelWidth = 2000, MaxPanelHeight = 420;
    private const int PanelForgetFrames = 600;
    private RenderTexture2D _atlas;
    private Shader _fetch;
    private bool _fetchLoaded, _fetching;
    private int _screenHeight;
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
        _textScale = engine.Ui.TextScale;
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
            int end = i + 1;
            while (end < n && IsInside(order[end].Object, rect.Object)) end++;
            if (!IsPanelRoot(rect, end - i - 1)) continue;
            // A frame round a camera image (the minimap): the frame alone is cached, what it holds is drawn over it.
            if (!Cacheable(order, i, end)) end = i + 1;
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

    // A box with a shadow, or a button and its icon, key and text: several layers a quad from the atlas
    // replaces. A lone plain box is left as it is (a marker that moves would be drawn again every frame).
    private static bool IsPanelRoot(UiRect rect, int inside)
    {
        var img = rect.Object.GetComponent<EImage>();
        if (img == null || !img.Enabled || img.Texture != null || img.Color.A <= 0.02f || !rect.Object.ActiveInHierarchy) return false;
        return img.Shadow || inside > 0;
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
                    Mix(ref h, text.Length); Mix(ref h, label.FontSize * engine.Ui.TextScale); Mix(ref h, (float)label.Align); Mix(ref h, (float)label.VAlign);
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
            // The shadow reaches ShadowSpread past the box on each side, moved ShadowDrop down (a pixel spare):
            // the slot holds no more than that, as every pixel of it is blended onto the screen each frame.
            float side = 0, above = 0, below = 0;
            var img = o.GetComponent<EImage>();
            if (img != null && img.Enabled && img.Shadow)
            {
                side = (ShadowSpread + 1f) * scale;
                above = MathF.Max(0f, ShadowSpread - ShadowDrop + 1f) * scale;
                below = (ShadowSpread + ShadowDrop + 1f) * scale;
            }
            x0 = MathF.Min(x0, b.X - side); y0 = MathF.Min(y0, b.Y - above);
            x1 = MathF.Max(x1, b.X + b.Width + side); y1 = MathF.Max(y1, b.Y + b.Height + below);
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
        float size = LabelSize(label, label.Text, box, scale, out var face, out int count);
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

    // Panels go onto the screen with their premultiplied alpha, through the fetch shader where GL has it.
    private void BeginComposite()
    {
        Rlgl.DrawRenderBatchActive();
        R.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        if (!_fetchLoaded)
        {
            _fetchLoaded = true;
            _fetch = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.AtlasFetchFragment);
            if (_fetch.Id == Rlgl.GetShaderIdDefault()) _fetch = default;
        }
        _fetching = _fetch.Id != 0 && _screenHeight > 0;
        if (_fetching) R.BeginShaderMode(_fetch);
    }

    private void EndComposite()
    {
        Rlgl.DrawRenderBatchActive();
        if (_fetching) R.EndShaderMode();
        _fetching = false;
        R.EndBlendMode();
    }

    private void CompositePanel(Panel panel, UiBox root)
    {
        float x = MathF.Floor(root.X) + panel.OffsetX, y = MathF.Floor(root.Y) + panel.OffsetY;
        if (!_fetching)
        {
            // Render textures are stored bottom-up: the slot's rows counted from the bottom, flipped.
            var src = new Rectangle(panel.SlotX, AtlasHeight - panel.SlotY - panel.Height, panel.Width, -panel.Height);
            R.DrawTexturePro(_atlas.Texture, src, new Rectangle(x, y, panel.Width, panel.Height), Vector2.Zero, 0, RColor.White);
            return;
        }
        // Window pixels and the atlas's texels both count rows from the bottom: one offset maps the
        // panel's pixels onto its slot (the slot's top row is the atlas's row AtlasHeight - 1 - SlotY).
        float ox = panel.SlotX - x, oy = AtlasHeight - panel.SlotY + y - _screenHeight;
        float x1 = x + panel.Width, y1 = y + panel.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(ox, oy); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(ox, oy); Rlgl.Vertex2f(x, y1);
        Rlgl.TexCoord2f(ox, oy); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(ox, oy); Rlgl.Vertex2f(x1, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_atlas.Id != 0) R.UnloadRenderTexture(_atlas);
        if (_fetch.Id != 0) R.UnloadShader(_fetch);
    }
}
