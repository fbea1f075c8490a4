using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game;

/// <summary>The speedometer: the player's vehicle's speed in km/h as a big number and a filling bar.</summary>
public sealed class HizGostergesi : Component
{
    public Label Deger = null!;
    public Image? Gosterge;
    /// <summary>The speed at which the bar is full.</summary>
    public float AzamiHiz = 160f;

    private Rigidbody? _arac;
    private int _shown = -1;
    private readonly string?[] _texts = new string?[400];

    /// <summary>The speed shown, in whole km/h.</summary>
    public int Gosterilen => _shown;

    protected override void LateUpdate()
    {
        // The vehicle is created by the spawner; found through its detector the first time it is there.
        if (_arac == null || _arac.IsDestroyed) _arac = Scene.FindWithTag(Tags.AmbulansGorevTespitObj)?.GetComponentInParent<Rigidbody>();
        var kmh = _arac != null ? _arac.Velocity.Length() * 3.6f : 0f;
        var v = Math.Clamp((int)MathF.Round(kmh), 0, _texts.Length - 1);
        if (v != _shown)
        {
            _shown = v;
            Deger.Text = _texts[v] ??= v.ToString(CultureInfo.InvariantCulture);
        }
        if (Gosterge != null) Gosterge.Fill = Mathf.Clamp01(kmh / AzamiHiz);
    }
}
