using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// Beside the speedometer: the gear and the engine speed of the player's vehicle, or, while its engine is
/// off, the hint that E starts it (so W doing nothing has a reason on screen).
/// </summary>
public sealed class VitesGostergesi : Component
{
    public Label Vites = null!;
    public Label Devir = null!;
    public SceneObject MotorKapali = null!;

    private VehicleManager? _manager;
    private int _gear = int.MinValue, _rpm = -1;
    private bool _running = true, _first = true;
    private readonly string[] _rpmTexts = new string[100];

    protected override void Awake()
    {
        // Engine speed in steps of 100 rpm.
        for (int i = 0; i < _rpmTexts.Length; i++) _rpmTexts[i] = (i * 100).ToString(CultureInfo.InvariantCulture) + " d/dk";
    }

    protected override void LateUpdate()
    {
        _manager ??= Scene.FindFirst<VehicleManager>();
        var v = _manager?.ActivePlayerVehicle;
        if (v == null) return;
        bool running = v.EngineRunning;
        if (running != _running || _first)
        {
            _running = running;
            _first = false;
            MotorKapali.SetActive(!running);
            Vites.Object.SetActive(running);
            Devir.Object.SetActive(running);
        }
        if (!running) return;
        if (v.Gear != _gear)
        {
            _gear = v.Gear;
            Vites.Text = _gear < 0 ? "G" : _gear == 0 ? "N" : GearText(_gear);
        }
        int rpm = Math.Clamp((int)MathF.Round(v.Rpm / 100f), 0, _rpmTexts.Length - 1);
        if (rpm != _rpm) { _rpm = rpm; Devir.Text = _rpmTexts[rpm]; }
    }

    private static readonly string[] Gears = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private static string GearText(int g) => g <= Gears.Length ? Gears[g - 1] : g.ToString(CultureInfo.InvariantCulture);
}
