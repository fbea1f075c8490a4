using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>The mission switch: shows the mission system in mission mode, hides it in free roam.</summary>
public sealed class GorevSistemiAcKapa : Component
{
    public SceneObject gorevsistemobjesi = null!;

    // At creation, so the mission system is settled before any scene-start call runs.
    protected override void Awake()
    {
        if (Prefs.GetInt(ProfileKeys.GorevSistemi) == 0) gorevsistemobjesi.SetActive(false);
        if (Prefs.GetInt(ProfileKeys.GorevSistemi) == 1) gorevsistemobjesi.SetActive(true);
    }
}
