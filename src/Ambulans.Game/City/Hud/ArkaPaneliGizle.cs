using Ambulans.Engine;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// On a menu opened over another panel (the view-distance menu over the pause panel): puts the panel
/// behind away while the menu is up and brings it back when the menu closes, so the translucent menu
/// does not show the other panel's title and buttons through it.
/// </summary>
public sealed class ArkaPaneliGizle : Component
{
    public SceneObject Gizlenen = null!;

    private bool _hidden;

    protected override void OnEnable()
    {
        _hidden = Gizlenen.ActiveSelf;
        if (_hidden) Gizlenen.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_hidden && !Gizlenen.IsDestroyed) Gizlenen.SetActive(true);
        _hidden = false;
    }
}
