using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>Keeps a switch row's look in step with what it switches: "AÇIK" while the target is active.</summary>
public sealed class UiSwitch : Component
{
    /// <summary>The object whose own active flag the switch shows.</summary>
    public SceneObject? Target;
    /// <summary>Or a state read each frame (used when there is no target).</summary>
    public Func<bool>? State;
    /// <summary>The green "on" look, shown over the grey "off" track.</summary>
    public SceneObject? OnLook;

    public bool IsOn => Target != null ? Target.ActiveSelf : State != null && State();

    protected override void LateUpdate()
    {
        if (OnLook == null) return;
        var on = IsOn;
        if (OnLook.ActiveSelf != on) OnLook.SetActive(on);
    }
}
