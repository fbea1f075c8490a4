/*
 * Polls the active player vehicle each frame and rewrites a label only when the rounded speed,
 * gear or engine state differs from what was last shown, so unchanged frames build no strings.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>The test ground's speed readout: km/h of the player vehicle and its gear.</summary>
public sealed class Speedometer : Component
{
    public Label? SpeedLabel, InfoLabel;
    private VehicleManager? _manager;
    /// <summary>
    /// Neither value can match a real reading, so the first frame with a vehicle fills both labels.
    /// </summary>
    private int _shownSpeed = -1, _shownGear = int.MinValue;
    private bool _shownRunning;
    private readonly string[] _speedTexts = BuildTexts();

    private static string[] BuildTexts()
    {
        // Indexed directly by speed, so the size must stay one above the 400 that Update clamps
        // to.
        var t = new string[401];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/sa";
        return t;
    }

    protected override void Start() => _manager = VehicleManager.Find(Scene);

    protected override void Update()
    {
        var v = _manager?.ActivePlayerVehicle;
        if (v == null || SpeedLabel == null || InfoLabel == null) return;
        var s = Math.Clamp((int)MathF.Round(v.SpeedKmh), 0, 400);
        if (s != _shownSpeed) { _shownSpeed = s; SpeedLabel.Text = _speedTexts[s]; }
        if (v.Gear != _shownGear || v.EngineRunning != _shownRunning)
        {
            _shownGear = v.Gear;
            _shownRunning = v.EngineRunning;
            // A stopped engine hides the gear; otherwise -1 shows as G and 3 as "Vites: 3".
            InfoLabel.Text = !v.EngineRunning ? "Motor kapalı" : v.Gear < 0 ? "Vites: G" : "Vites: " + v.Gear.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
