namespace Ambulans.Engine;

/// <summary>Pointer and focus dispatch for the scene's canvases.</summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;
    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>
    /// The player's text size over the layout's own (0.9..1.5): labels grow by it as far as their boxes
    /// hold them, so larger text never spills out of its panel or over its neighbours.
    /// </summary>
    public float TextScale { get => _textScale; set => _textScale = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.9f, 1.5f); }
    private float _textScale = 1f;

    partial void DispatchCore();
    partial void SwitchScene(Scene next);

    internal void Dispatch() => DispatchCore();
    internal void OnSceneSwitching(Scene next) => SwitchScene(next);
}
