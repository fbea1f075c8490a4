using Ambulans.Engine;
using Ambulans.Game.Profile;
using Ambulans.Game.Services;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Frontend.Menu;

/// <summary>
/// Puts the chosen ambulance on the menu's turntable when the scene starts: a copy of the showroom
/// template under "SelectedTmxVehicle" (the first one while none is chosen), not controllable, engine
/// off, with its siren beams on so the menu turns them, and once it is the player's choice in the paint
/// picked in the garage. Hiding this object hides the vehicle.
/// </summary>
public sealed class MenuAraci : Component
{
    /// <summary>Where the vehicle stands and which way it faces.</summary>
    public Transform? Nokta;
    /// <summary>Paints the parked vehicle in the garage's colour once the player has chosen it.</summary>
    public RenkMenuAraci? Boya;

    public VehicleController? Gosterilen { get; private set; }

    private int _index = -1;

    protected override void Start()
    {
        Show();
        Paint();
    }

    private void Show()
    {
        var manager = Scene.FindFirst<VehicleManager>();
        if (manager == null || manager.ShowroomVehicles.Count == 0 || Nokta == null) return;
        var index = SelectedVehicle.Read(Prefs, manager.ShowroomVehicles.Count, Log);
        if (Gosterilen != null)
        {
            // Back from the garage with another vehicle chosen: park that one instead.
            if (index == _index) return;
            Gosterilen.Object.Destroy();
        }
        _index = index;
        Gosterilen = manager.SpawnVehicle(manager.ShowroomVehicles[index], Nokta.Position, Nokta.Rotation,
            registerAsPlayerVehicle: false, canControl: false, engineRunning: false);
        Gosterilen.Object.Name = "MenuAraci_" + Gosterilen.DisplayName;
        foreach (var beam in Gosterilen.Object.GetComponentsInChildren<LightBeam>(includeInactive: true))
            if (beam.Object.CompareTag(Tags.SirenIsik)) beam.Enabled = true;
    }

    // The garage may have chosen another colour while this vehicle was away.
    private void Paint()
    {
        if (Boya == null || Gosterilen == null || Prefs.GetInt(ProfileKeys.ArabaSatinSecildimi) != 1) return;
        var body = Gosterilen.Object.FindDeep("Kaporta");
        if (body != null) Boya.Boya(body);
    }

    protected override void OnEnable()
    {
        if (Gosterilen == null) return;
        Show();
        Paint();
        Gosterilen.Object.SetActive(true);
    }

    protected override void OnDisable() => Gosterilen?.Object.SetActive(false);
}
