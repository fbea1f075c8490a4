using Ambulans.Engine;

namespace Ambulans.Game.Frontend;

/// <summary>The parts of the "AnaMenu" scene that other subsystems fill.</summary>
/// <param name="Canvas">The menu's canvas.</param>
/// <param name="Menu">The menu controller; its handlers are what the menu's buttons call.</param>
/// <param name="GarajIcerik">Empty box under the garage panel's title bar, for its contents.</param>
/// <param name="StuntIcerik">Empty box under the stunt panel's title bar.</param>
/// <param name="MagazaIcerik">Empty box under the store panel's title bar.</param>
/// <param name="Backdrop">The 3D backdrop (camera, turntable, vehicle spot, scenery groups).</param>
/// <param name="Vehicle">The vehicle shown on the turntable.</param>
public sealed record AnaMenuParts(SceneObject Canvas, AnaMenu Menu, SceneObject GarajIcerik, SceneObject StuntIcerik, SceneObject MagazaIcerik,
    MenuBackdropParts Backdrop, SceneObject Vehicle)
{
    /// <summary>The settings' tab strip: content adds its own settings pages here.</summary>
    public AyarSekmeleri? Ayarlar { get; init; }
}

/// <summary>
/// Content another subsystem puts into the main menu scene (the garage, the stunt list, the store).
/// The menu scene lists the contents it builds, after the menu itself.
/// </summary>
public interface IAnaMenuContent
{
    void Build(SceneBuilder b, AnaMenuParts menu);
}
