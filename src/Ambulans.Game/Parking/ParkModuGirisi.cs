using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Parking;

/// <summary>The main menu's parking start button: opens the parking mode on its level select.</summary>
public sealed class ParkModuGirisi : Component
{
    public void Basla() => Scenes.Load(SceneNames.ParkModu);
}
