/*
 * Start creates the vehicles once, hidden, and from then on stepping only toggles which one is
 * active. The shared state is selectedIndex, a zero-based position in _spawnedVehicles, while buy
 * buttons and ownership keys count from 1. The arrows move the index, then SpawnVehicle shows that
 * vehicle and raises DisplayedChanged, and BuyButtonStep matches the buttons to it. SelectVehicle
 * and DeSelectVehicle act on whichever vehicle the index points at.
 */
using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Garage;

/// <summary>
/// The garage's turntable showroom: every showroom vehicle stands at one spot, one shown at a time; the
/// arrows step through them, the displayed vehicle's buy button shows while it is not bought, and
/// "select" makes it the player's vehicle and stores its index for the driving scenes.
/// </summary>
public sealed class Tmx_CarSelectionExample : Component
{
    public SceneObject? SatinAlButon1, SatinAlButon2, SatinAlButon3, SatinAlButon4, SatinAlButon5, SatinAlButon6, SatinAlButon7, SatinAlButon8, SatinAlButon9;
    /// <summary>
    /// Filled in the order of the manager's ShowroomVehicles, so an index here is also the value
    /// stored as the player's choice.
    /// </summary>
    public List<VehicleController> _spawnedVehicles = new();
    public Transform? spawnPosition;
    public int selectedIndex;
    public PlayerCamera? TmxCamera;
    public string nextScene = "";

    /// <summary>Raised after the displayed vehicle changes (the garage's name and handling read-out follows it).</summary>
    public event Action<VehicleController>? DisplayedChanged;

    /// <summary>
    /// Null while the list is empty or the index lies outside it, so it can be read before Start
    /// has run.
    /// </summary>
    public VehicleController? Displayed => selectedIndex >= 0 && selectedIndex < _spawnedVehicles.Count ? _spawnedVehicles[selectedIndex] : null;

    protected override void Start()
    {
        Log.Info("Ambulans 1 satın alma ayarı");
        // Settles vehicle 1's button only; the other buttons are left alone here unless the
        // showroom opens on another index.
        if (Prefs.GetInt(ProfileKeys.Ambulans1SatinAlindimi) == 1) SatinAlButon1!.SetActive(false);
        if (Prefs.GetInt(ProfileKeys.Ambulans1SatinAlindimi) == 0)
        {
            Log.Info("Ambulans 1 satın alma butonu aktifleştirildi");
            SatinAlButon1!.SetActive(true);
        }
        // A camera assigned beforehand is kept; the scene is searched only when none is set.
        TmxCamera ??= Scene.FindFirst<PlayerCamera>();
        CreateVehicles();
        // Opened on another stored vehicle, its own buy button must stand, not vehicle 1's.
        if (selectedIndex != 0) BuyButtonStep();
    }

    public void CreateVehicles()
    {
        var manager = VehicleManager.Find(Scene);
        var pos = spawnPosition!.Position;
        var rot = spawnPosition.Rotation;
        foreach (var template in manager.ShowroomVehicles)
        {
            // Created as display pieces: not registered as the player's, not controllable and with
            // the engine off, until SelectVehicle registers one.
            var v = manager.SpawnVehicle(template, pos, rot, registerAsPlayerVehicle: false, canControl: false, engineRunning: false);
            Log.Info("Arabalar oluşturuldu");
            v.Object.SetActive(false);
            _spawnedVehicles.Add(v);
        }
        // Comes after the loop because listeners to DisplayedChanged may read the full vehicle
        // count.
        SpawnVehicle();
        EnableSelectionCamera();
    }

    /// <summary>
    /// Creates nothing: it hides the whole list and then activates the selected entry, so one
    /// vehicle at most stands at the shared spot. The index must already be in range when the list
    /// is not empty.
    /// </summary>
    public void SpawnVehicle()
    {
        if (_spawnedVehicles.Count == 0) return;
        foreach (var v in _spawnedVehicles) v.Object.SetActive(false);
        var shown = _spawnedVehicles[selectedIndex];
        shown.Object.SetActive(true);
        VehicleManager.Find(Scene).ActivePlayerVehicle = shown;
        // Raised last, so handlers find the vehicle active and already set as the manager's active
        // one.
        DisplayedChanged?.Invoke(shown);
    }

    public void NextVehicle()
    {
        selectedIndex++;
        // Wraps past the end: with nine vehicles, index 8 becomes 9, which exceeds 8, and returns
        // to 0.
        if (selectedIndex > _spawnedVehicles.Count - 1) selectedIndex = 0;
        SpawnVehicle();
        BuyButtonStep();
    }

    public void PreviousVehicle()
    {
        selectedIndex--;
        // Wraps the other way: with nine vehicles, 0 becomes -1 and then 8. An empty list gives
        // -1, which BuyButtonStep ignores.
        if (selectedIndex < 0) selectedIndex = _spawnedVehicles.Count - 1;
        SpawnVehicle();
        BuyButtonStep();
    }

    /// <summary>
    /// Shows the buy button of the displayed vehicle alone, or none if it is owned. At index 2, k
    /// is 3, so button 3 stands when key 3 holds 0, and all nine are hidden when it holds 1.
    /// </summary>
    private void BuyButtonStep()
    {
        var k = selectedIndex + 1;
        // There are nine buttons, so a position beyond them leaves the buttons as they were.
        if (k < 1 || k > 9) return;
        var n = k.ToString(CultureInfo.InvariantCulture);
        var key = ProfileKeys.AmbulansSatinAlindimi(k);
        Log.Info("Ambulans " + n + " satın alma ayarı");
        if (Prefs.GetInt(key) == 1)
        {
            for (int i = 1; i <= 9; i++) BuyButton(i)!.SetActive(false);
            if (k <= 2) Log.Info("Ambulans " + n + " satın alma butonu devre dışı bırakıldı");
        }
        if (Prefs.GetInt(key) == 0)
        {
            if (k <= 2) Log.Info("Ambulans " + n + " satın alma butonu aktifleştirildi");
            for (int i = 1; i <= 9; i++) BuyButton(i)!.SetActive(i == k);
        }
    }

    public void SelectVehicle()
    {
        if (_spawnedVehicles.Count == 0) return;
        var manager = VehicleManager.Find(Scene);
        var v = _spawnedVehicles[selectedIndex];
        manager.RegisterPlayerVehicle(v);
        v.StartEngine();
        // Both values are stored before the scene load, so the next scene can read them; an empty
        // nextScene keeps the player in the garage.
        Prefs.SetInt(ProfileKeys.SelectedTmxVehicle, selectedIndex);
        Prefs.SetInt(ProfileKeys.ArabaSatinSecildimi, 1);
        if (nextScene != "") OpenScene();
    }

    public void OpenScene() => Scenes.Load(nextScene);

    /// <summary>
    /// Returns the vehicle to its display state at the turntable spot; the stored choice in Prefs
    /// is not changed.
    /// </summary>
    public void DeSelectVehicle()
    {
        if (_spawnedVehicles.Count == 0) return;
        VehicleManager.Find(Scene).DeRegisterPlayerVehicle();
        var v = _spawnedVehicles[selectedIndex];
        v.Transform.Position = spawnPosition!.Position;
        v.Transform.Rotation = spawnPosition.Rotation;
        v.StopEngine();
        v.CanControl = false;
        var body = v.Object.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.ResetInertiaTensor();
            // Clears leftover motion, which would otherwise carry the vehicle off the spot it was
            // just put back on.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        EnableSelectionCamera();
    }

    /// <summary>
    /// Does nothing when there is no camera or it has no CarSelectionCamera beside it.
    /// </summary>
    private void EnableSelectionCamera()
    {
        var selection = TmxCamera?.Object.GetComponent<CarSelectionCamera>();
        if (selection != null) selection.Enabled = true;
    }

    /// <summary>
    /// Takes the one-based vehicle number, not selectedIndex; anything outside 1 to 8 gives the
    /// ninth button.
    /// </summary>
    private SceneObject? BuyButton(int k) => k switch
    {
        1 => SatinAlButon1,
        2 => SatinAlButon2,
        3 => SatinAlButon3,
        4 => SatinAlButon4,
        5 => SatinAlButon5,
        6 => SatinAlButon6,
        7 => SatinAlButon7,
        8 => SatinAlButon8,
        _ => SatinAlButon9,
    };
}
