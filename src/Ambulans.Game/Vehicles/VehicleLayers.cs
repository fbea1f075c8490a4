namespace Ambulans.Game.Vehicles;

/// <summary>Object layers the vehicle package gives a meaning to.</summary>
public static class VehicleLayers
{
    /// <summary>Water volumes (the sea's trigger): vehicles are never reset into them.</summary>
    public const int Water = 4;
}
