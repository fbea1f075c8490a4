using System.Numerics;

namespace Ambulans.Engine;

/// <summary>A rectangle in screen pixels, top-left origin, y down.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a UI object inside its parent's rectangle: anchors (0..1 of the parent, top-left origin)
/// plus offsets in reference pixels of the 1280×720 canvas.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    /// <summary>Offset of the top-left corner from the anchor box, in reference pixels.</summary>
    public Vector2 OffsetMin = Vector2.Zero;
    /// <summary>Offset of the bottom-right corner from the anchor box, in reference pixels.</summary>
    public Vector2 OffsetMax = Vector2.Zero;

    /// <summary>The rectangle on screen, computed by the canvas layout each frame.</summary>
    public UiBox ScreenBox { get; internal set; }
    internal long LayoutFrame = -1;
    internal int CanvasIndex;

    /// <summary>Anchors a fixed-size box: <paramref name="anchor"/> and <paramref name="pivot"/> in 0..1, position offset in reference pixels.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var pv = pivot ?? anchor;
        AnchorMin = AnchorMax = anchor;
        OffsetMin = position - size * pv;
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, top, right, bottom) in reference pixels.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top); OffsetMax = new Vector2(-right, -bottom);
        return this;
    }
}

/// <summary>The root of a UI tree; scales the 1280×720 reference layout to the screen.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize = new(1280, 720);
    /// <summary>Canvases draw in ascending order; higher ones are on top and take presses first.</summary>
    public int SortOrder;
    /// <summary>While active, presses and focus never reach canvases below (dialogs, adverts).</summary>
    public bool Modal;
    /// <summary>Reference pixels to screen pixels, set by the layout.</summary>
    public float Scale { get; internal set; } = 1f;
}

/// <summary>Base of drawn UI elements.</summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
    /// <summary>Takes pointer presses (an image over a button blocks it).</summary>
    public bool RaycastTarget = true;
}

/// <summary>Simple shapes drawn as icons inside an image.</summary>
public enum UiIcon
{
    None, Check, Cross, Lock, Coin, ArrowLeft, ArrowRight, ArrowUp, Pause, Play, Gear, Info, Home, Siren, Headlight, Horn, Radio,
    Brake, Gas, Garage, Flag, Star, Cart, Video, Music, Speaker, Steering, Camera, Map, Hospital, Restart, Quit, Link, Trophy, Paint, Car,
    ArrowDown, QualityLow, QualityMedium, QualityHigh,
}

/// <summary>A filled rectangle: colour, rounded corners, border, shadow, an icon or a camera texture.</summary>
public sealed class Image : UiGraphic
{
    public float CornerRadius;
    public Color BorderColor = Color.Clear;
    public float BorderWidth;
    public bool Shadow;
    public UiIcon Icon;
    public Color IconColor = Color.White;
    /// <summary>A camera's texture drawn inside (map views).</summary>
    public RenderTexture? Texture;
    /// <summary>Vertical gradient: the colour at the bottom (top uses <see cref="UiGraphic.Color"/>).</summary>
    public Color? GradientBottom;
    /// <summary>0..1 fraction filled from the left (bars, progress).</summary>
    public float Fill = 1f;
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>Text in the bundled font (every Turkish letter), sized in reference pixels.</summary>
public sealed class Label : UiGraphic
{
    public Label() => RaycastTarget = false;
    public string Text = "";
    public float FontSize = 24;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap;
    public bool Bold;
    public bool Shadow = true;
}

/// <summary>An event with handlers bound in the scene builder.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();
    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke()
    {
        for (int i = 0; i < _handlers.Count; i++) _handlers[i]();
    }

    /// <summary>
    /// Runs every handler; one that fails (a missing scene link, say) is logged and ends only itself,
    /// and the game goes on with the next handler.
    /// </summary>
    internal void Invoke(Engine engine, Button source)
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception e) { engine.ReportComponentError($"{source}: {e}"); }
        }
    }
}

/// <summary>A pressable control: looks for hover, press and disabled, and click, press and release events.</summary>
public sealed class Button : Component
{
    public Color NormalColor = Color.Hex("#2B4C7E");
    public Color HoverColor = Color.Hex("#3A66A8");
    public Color PressedColor = Color.Hex("#1C3357");
    public Color DisabledColor = Color.Hex("#55606E");
    public bool Interactable = true;
    /// <summary>Runs when the pointer is pressed and released over the button, or Enter/A with focus.</summary>
    public UiEvent OnClick = new();
    /// <summary>Runs when the press starts (hold-to-act controls such as a brake pedal).</summary>
    public UiEvent OnPress = new();
    /// <summary>Runs when the press ends, wherever the pointer is.</summary>
    public UiEvent OnRelease = new();

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool HasFocus { get; internal set; }

    protected internal override void OnCloned()
    {
        // A copied button starts with no handlers of its own; the scene binds them.
        OnClick = new UiEvent(); OnPress = new UiEvent(); OnRelease = new UiEvent();
    }

    /// <summary>Clicks from code (keyboard focus, scripts).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke(Object.Scene.Engine, this);
    }

    /// <summary>The colour the button's image shows now.</summary>
    public Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || HasFocus ? HoverColor : NormalColor;

    protected internal override void LateUpdate()
    {
        var img = Object.GetComponent<Image>();
        if (img != null) img.Color = CurrentColor;
    }
}
