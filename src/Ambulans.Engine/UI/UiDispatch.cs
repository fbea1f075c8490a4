using System.Numerics;

namespace Ambulans.Engine;

public sealed partial class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiRect> _drawOrder = new();
    private readonly List<Button> _focusables = new();
    private Button? _pressed;
    private Button? _focus;
    private long _layoutFrame = -1;

    /// <summary>Active UI rects in draw order (canvases by sort order, then depth first), after layout.</summary>
    public IReadOnlyList<UiRect> DrawOrder => _drawOrder;
    public Button? Focused => _focus;
    /// <summary>Raised when a press hits no UI element: the world's pointer pick.</summary>
    public event Action<Vector2>? WorldPointerPress;

    partial void SwitchScene(Scene next) { _pressed = null; _focus = null; _drawOrder.Clear(); _canvases.Clear(); }

    /// <summary>Lays out every active canvas for the current screen size (once per frame unless forced).</summary>
    public void Layout(bool force = false)
    {
        if (!force && _layoutFrame == _engine.Time.FrameCount) return;
        _layoutFrame = _engine.Time.FrameCount;
        _canvases.Clear();
        _engine.Scene.FindAll(_canvases);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        _drawOrder.Clear();
        float sw = _engine.Screen.Width, sh = _engine.Screen.Height;
        for (int ci = 0; ci < _canvases.Count; ci++)
        {
            var c = _canvases[ci];
            c.Scale = MathF.Min(sw / c.ReferenceSize.X, sh / c.ReferenceSize.Y);
            // The canvas covers the whole screen; reference units scale uniformly.
            var root = new UiBox(0, 0, sw, sh);
            LayoutTree(c.Object, root, c.Scale, ci);
        }
    }

    private void LayoutTree(SceneObject o, UiBox parent, float scale, int canvasIndex)
    {
        if (!o.ActiveInHierarchy) return;
        var box = parent;
        var r = o.GetComponent<UiRect>();
        if (r != null && r.Enabled)
        {
            float x0 = parent.X + parent.Width * r.AnchorMin.X + r.OffsetMin.X * scale;
            float y0 = parent.Y + parent.Height * r.AnchorMin.Y + r.OffsetMin.Y * scale;
            float x1 = parent.X + parent.Width * r.AnchorMax.X + r.OffsetMax.X * scale;
            float y1 = parent.Y + parent.Height * r.AnchorMax.Y + r.OffsetMax.Y * scale;
            box = new UiBox(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            r.ScreenBox = box;
            r.LayoutFrame = _layoutFrame;
            r.CanvasIndex = canvasIndex;
            _drawOrder.Add(r);
        }
        for (int i = 0; i < o.ChildCount; i++) LayoutTree(o.GetChild(i), box, scale, canvasIndex);
    }

    /// <summary>The canvas scale for an element (reference pixels to screen pixels).</summary>
    public float ScaleOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) { var c = p.GetComponent<Canvas>(); if (c != null) return c.Scale; }
        return 1f;
    }

    /// <summary>The topmost active raycast target under a screen point, or null.</summary>
    public UiRect? HitTest(Vector2 p)
    {
        Layout();
        // A modal canvas blocks the canvases below it; those above it (adverts) still take their presses.
        var modalIndex = TopModalIndex();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var r = _drawOrder[i];
            if (r.CanvasIndex < modalIndex) return null;
            if (!r.ScreenBox.Contains(p)) continue;
            var g = r.Object.GetComponent<UiGraphic>();
            if (g != null && g.RaycastTarget && g.Enabled) return r;
        }
        return null;
    }

    private Canvas? TopModal()
    {
        var i = TopModalIndex();
        return i >= 0 ? _canvases[i] : null;
    }

    private int TopModalIndex()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].Modal && _canvases[i].IsActiveAndEnabled) return i;
        return -1;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static Button? ButtonOf(UiRect r)
    {
        for (var o = r.Object; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null) return b.Enabled ? b : null;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    partial void DispatchCore()
    {
        Layout(force: true);
        var input = _engine.Input;
        var mouse = input.MousePosition;
        var hover = HitTest(mouse);
        var hoverButton = hover != null ? ButtonOf(hover) : null;
        foreach (var r in _drawOrder)
        {
            var b = r.Object.GetComponent<Button>();
            if (b != null) b.IsHovered = b == hoverButton;
        }

        // Presses and releases in the order they happened: a click that went down and up between two
        // frames is a press and a release here, so it clicks.
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Device != InputDevice.Mouse || e.Code != (int)MouseButton.Left) continue;
            var hit = HitTest(e.Position);
            if (!e.Down)
            {
                if (_pressed != null) Release(hit != null && ButtonOf(hit) == _pressed);
                continue;
            }
            if (hit == null) { WorldPointerPress?.Invoke(e.Position); continue; }
            input.PointerOverUi = true;
            var b = ButtonOf(hit);
            if (b == null || !b.Interactable) continue;
            Release(false);
            _pressed = b;
            b.IsPressed = true;
            b.OnPress.Invoke(_engine, b);
        }
        if (_pressed != null && !input.GetMouseButton(MouseButton.Left))
            Release(hoverButton == _pressed);
        if (_pressed != null && (!_pressed.IsActiveAndEnabled)) { _pressed.IsPressed = false; _pressed.OnRelease.Invoke(_engine, _pressed); _pressed = null; }

        HandleFocus(input);
    }

    private void Release(bool click)
    {
        var b = _pressed;
        if (b == null) return;
        _pressed = null;
        b.IsPressed = false;
        b.OnRelease.Invoke(_engine, b);
        if (click && b.Interactable && b.IsActiveAndEnabled) b.OnClick.Invoke(_engine, b);
    }

    private void HandleFocus(Input input)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool tab = input.GetKeyDown(Key.Tab);
        // Tab walks the list in reading order; arrows and the d-pad go to the nearest control that way.
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(GamepadButton.DpadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(GamepadButton.DpadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(GamepadButton.DpadRight)) dir = new Vector2(1, 0);
        else if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(GamepadButton.DpadLeft)) dir = new Vector2(-1, 0);
        bool press = input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(GamepadButton.A);
        if (!FocusNavigation) { tab = false; dir = Vector2.Zero; }
        bool move = tab || dir != Vector2.Zero;
        if (_focus != null && (!_focus.IsActiveAndEnabled || !_focus.Interactable)) { _focus.HasFocus = false; _focus = null; }
        // A modal canvas (a dialog, an advert) that opened over the focused button takes the keys too.
        if (_focus != null && TopModal() is { } over && !IsUnder(_focus.Object, over.Object)) { _focus.HasFocus = false; _focus = null; }
        // So does a panel's backdrop that came up over it: the key must not press what the mouse cannot.
        if (press && _focus != null && !Reachable(_focus)) { _focus.HasFocus = false; _focus = null; }
        if (!move && !(press && _focus != null)) return;
        if (move)
        {
            _focusables.Clear();
            var modal = TopModal();
            foreach (var r in _drawOrder)
            {
                var b = r.Object.GetComponent<Button>();
                if (b != null && b.Interactable && b.IsActiveAndEnabled && (modal == null || IsUnder(b.Object, modal.Object)) && Reachable(b)) _focusables.Add(b);
            }
            if (_focusables.Count == 0) return;
            _focusables.Sort(ReadingOrder);
            var idx = _focus != null ? _focusables.IndexOf(_focus) : -1;
            Button next;
            if (idx < 0) next = _focusables[tab && shift ? _focusables.Count - 1 : 0];
            else if (tab) next = _focusables[(idx + (shift ? -1 : 1) + _focusables.Count) % _focusables.Count];
            else next = Nearest(_focus!, dir) ?? _focus!;
            if (_focus != null) _focus.HasFocus = false;
            _focus = next;
            _focus.HasFocus = true;
        }
        else if (press && _focus != null) _focus.Click();
    }

    // Reading order: top to bottom, then left to right.
    private static readonly Comparison<Button> ReadingOrder = static (a, b) =>
    {
        var pa = a.Object.GetComponent<UiRect>()!.ScreenBox; var pb = b.Object.GetComponent<UiRect>()!.ScreenBox;
        var dy = pa.Center.Y - pb.Center.Y;
        if (MathF.Abs(dy) > 8f) return dy < 0 ? -1 : 1;
        return pa.Center.X.CompareTo(pb.Center.X);
    };

    /// <summary>
    /// The focusable control nearest to <paramref name="from"/> in a direction: it must lie ahead (its near
    /// edge past the current one's centre), and a control off to the side counts as farther than one straight ahead.
    /// </summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var a = from.Object.GetComponent<UiRect>()!.ScreenBox;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusables.Count; i++)
        {
            var b = _focusables[i];
            if (b == from) continue;
            var box = b.Object.GetComponent<UiRect>()!.ScreenBox;
            var d = box.Center - a.Center;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // Gaps between the boxes along and across the direction (0 where they overlap).
            float gapAlong, gapAcross;
            if (dir.X != 0f)
            {
                gapAlong = MathF.Max(0f, MathF.Abs(d.X) - (a.Width + box.Width) * 0.5f);
                gapAcross = MathF.Max(0f, MathF.Abs(d.Y) - (a.Height + box.Height) * 0.5f);
            }
            else
            {
                gapAlong = MathF.Max(0f, MathF.Abs(d.Y) - (a.Height + box.Height) * 0.5f);
                gapAcross = MathF.Max(0f, MathF.Abs(d.X) - (a.Width + box.Width) * 0.5f);
            }
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = gapAlong + gapAcross * 3f + across * 0.1f + along * 0.01f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    // A button takes the focus only where a click would reach it: nothing (a panel's backdrop, another
    // canvas) lies over its centre.
    private bool Reachable(Button b)
    {
        var r = b.Object.GetComponent<UiRect>();
        if (r == null || r.LayoutFrame != _layoutFrame) return false;
        var hit = HitTest(r.ScreenBox.Center);
        return hit != null && ButtonOf(hit) == b;
    }

    /// <summary>
    /// Arrow keys and Tab move the focus (the city turns it off: arrows drive there). Turning it off also
    /// drops the focus, so Enter never presses a button left focused from before.
    /// </summary>
    public bool FocusNavigation
    {
        get => _focusNavigation;
        set
        {
            _focusNavigation = value;
            if (!value && _focus != null) { _focus.HasFocus = false; _focus = null; }
        }
    }
    private bool _focusNavigation = true;
}
