using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Garage.Paint;

/// <summary>
/// Paints the vehicle a driving scene's spawner created with the colour chosen in the garage: the paint
/// component links one body, and the body only exists once the spawner has run, so this links it first.
/// </summary>
public sealed class AracBoyasiBaglantisi : Component
{
    public RenkOyunIci? Paint;

    // Runs before the paint's own start (it is added first on the same object); every spawner has run by now.
    protected override void Start()
    {
        var spawned = Scene.FindFirst<VehicleSpawner>()?.Spawned ?? VehicleManager.Find(Scene).ActivePlayerVehicle;
        if (Paint != null && spawned != null) Paint.ArabaKaportasi1 = spawned.Object.FindDeep("Kaporta");
    }
}
