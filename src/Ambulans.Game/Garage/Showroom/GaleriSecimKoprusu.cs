using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Garage.Showroom;

/// <summary>A gallery choice also picks the same vehicle for the driving scenes, whose spawner reads the showroom index.</summary>
public sealed class GaleriSecimKoprusu : Component
{
    public void Sec(int showroomIndex)
    {
        Prefs.SetInt(ProfileKeys.SelectedTmxVehicle, showroomIndex);
    }
}
