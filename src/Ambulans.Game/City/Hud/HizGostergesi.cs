using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.City.Hud;

/// <summary>The speedometer: the player vehicle's speed in km/h as a big number and a filling bar.</summary>
public sealed class HizGostergesi : Component
{
    public Label Deger = null!;
    public Image? Gosterge;
    /// <summary>The speed at which the bar is full.</summary>
    public float AzamiHiz = 160f;

    private VehicleManager? _manager;
    private int _shown = -1;
    private readonly string[] _texts = new string[400];

    /// <summary>The speed shown, in whole km/h.</summary>
    public int Gosterilen => _shown;

    protected override void Awake()
    {
        for (int i = 0; i < _texts.Length; i++) _texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        _manager ??= Scene.FindFirst<VehicleManager>();
        var vehicle = _manager?.ActivePlayerVehicle;
        var kmh = vehicle != null ? vehicle.SpeedKmh : 0f;
        var v = Math.Clamp((int)MathF.Round(kmh), 0, _texts.Length - 1);
        if (v != _shown)
        {
            _shown = v;
            Deger.Text = _texts[v];
        }
        if (Gosterge != null) Gosterge.Fill = Mathf.Clamp01(kmh / AzamiHiz);
    }
}
