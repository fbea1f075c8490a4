namespace Ambulans.Engine;

/// <summary>Pointer and focus dispatch for the scene's canvases.</summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;
    internal UiSystem(Engine engine) => _engine = engine;

    partial void DispatchCore();
    partial void SwitchScene(Scene next);

    internal void Dispatch() => DispatchCore();
    internal void OnSceneSwitching(Scene next) => SwitchScene(next);
}
