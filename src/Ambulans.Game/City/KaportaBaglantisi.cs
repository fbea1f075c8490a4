using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game;

/// <summary>
/// Scene wiring for the in-game paint: the vehicle is created by the spawner while the scene's objects
/// are created, so its body can only be linked to <see cref="RenkOyunIci"/> then, before any scene start.
/// Built after the spawner, so its creation step runs after the spawner's.
/// </summary>
public sealed class KaportaBaglantisi : Component
{
    public VehicleSpawner Spawner = null!;
    public RenkOyunIci Boya = null!;

    protected override void Awake()
    {
        var body = Spawner.Spawned?.Object.Find("Kaporta");
        if (body != null) Boya.ArabaKaportasi1 = body;
    }
}
