using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>A full-screen pass on the camera it sits on: the rendered image goes to the screen through <see cref="underwaterFx"/>.</summary>
public sealed class UnderwaterCameraFX : Component
{
    public Material underwaterFx = null!;

    protected override void OnRenderImage(RenderImage image) => image.Blit(underwaterFx);
}
