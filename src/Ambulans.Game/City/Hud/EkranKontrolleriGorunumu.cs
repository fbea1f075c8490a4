using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// Shows the on-screen driving controls while they are of use: always, never, or (the default) while the
/// mouse or touch is the player's last input, hiding them once the keyboard or a pad has driven for a few
/// seconds and bringing them back at the mouse's first move or press. While they are hidden the compact
/// equipment strip stands in for the equipment buttons, so the lamps and their keys stay in sight.
/// </summary>
public sealed class EkranKontrolleriGorunumu : Component
{
    public const int Otomatik = 0, HerZaman = 1, Hicbir = 2;

    public SceneObject Kontroller = null!;
    public SceneObject? KompaktSerit;
    /// <summary>Seconds of keyboard or pad driving before the controls go.</summary>
    public float Bekleme = 3f;

    private InputDevice _device = InputDevice.None;
    private double _since;

    /// <summary>Whether the controls are shown now.</summary>
    public bool Gorunur => Kontroller.ActiveSelf;

    protected override void LateUpdate()
    {
        var input = Input;
        double now = Time.RealtimeSinceStartup;
        var last = input.LastDevice;
        bool keys = last is InputDevice.Keyboard or InputDevice.Gamepad;
        if (keys && _device is not (InputDevice.Keyboard or InputDevice.Gamepad)) _since = now;
        _device = last;
        bool show = Prefs.GetInt(ProfileKeys.EkranKontrolleri) switch
        {
            HerZaman => true,
            Hicbir => false,
            _ => !keys || now - _since < Bekleme,
        };
        if (Kontroller.ActiveSelf != show) Kontroller.SetActive(show);
        if (KompaktSerit != null && KompaktSerit.ActiveSelf == show) KompaktSerit.SetActive(!show);
    }
}
