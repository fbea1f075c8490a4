using Ambulans.Engine;
using Ambulans.Game.Services;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.City.Hud;

/// <summary>
/// Keyboard and gamepad equivalents of the city's on-screen buttons: each key acts through its
/// button, so a key does exactly what a press would. Arrow keys drive here, so the interface's focus
/// navigation is off while the vehicle is driven; while paused or while a panel covers the driving
/// controls, the arrows, Tab and the d-pad move the focus over the panel's buttons instead, and the
/// vehicle is held so that a key or pad button meant for the panel does not also drive it.
/// </summary>
public sealed class SehirKisayollari : Component
{
    // The keys and pad buttons are the game's action map's (the main menu's controls page lists them).

    public Button Fren = null!, Far = null!, Siren = null!, SirenSes = null!, Korna = null!, Telsiz = null!, Duraklat = null!, DevamEt = null!;
    public SceneObject PauseMenuPaneli = null!;
    /// <summary>A menu opened from the pause panel (the view distances): Escape closes it, back to the pause panel.</summary>
    public SceneObject? AltMenu;
    public Button? AltMenuKapat;
    /// <summary>More menus opened from the pause panel (the volumes), closed by Escape the same way.</summary>
    public SceneObject[] EkAltMenuler = Array.Empty<SceneObject>();
    public Button[] EkAltMenuKapatlari = Array.Empty<Button>();
    /// <summary>The failure panel: it covers the driving controls, yet Escape opens the pause menu over it as while driving.</summary>
    public SceneObject? BasarisizPaneli;
    /// <summary>Panels that cover the driving controls (loading screen, mission panels); keys wait while one is shown, and while a full-screen advert is up.</summary>
    public SceneObject[] Ortuler = Array.Empty<SceneObject>();

    /// <summary>
    /// Panels with a main button, highest priority first: Enter presses the button of the first one shown
    /// (unless a button has the focus: Enter presses that one). Pad A, the gas pedal while driving, does
    /// so only for panels that cover the driving controls.
    /// </summary>
    public SceneObject[] OnayPanelleri = Array.Empty<SceneObject>();
    public Button[] OnayButonlari = Array.Empty<Button>();

    private Button? OpenSubMenu()
    {
        for (int i = 0; i < EkAltMenuler.Length && i < EkAltMenuKapatlari.Length; i++)
            if (EkAltMenuler[i].ActiveInHierarchy) return EkAltMenuKapatlari[i];
        return null;
    }

    private bool _brakeHeld;
    private ActionMap _map = null!;
    private VehicleManager? _vehicles;
    private AdService? _ads;

    protected override void Awake()
    {
        Engine.Ui.FocusNavigation = false;
        _map = ActionMap.Of(Engine);
    }
    protected override void Start()
    {
        _vehicles = Scene.FindFirst<VehicleManager>();
        _ads = Engine.Services.Find<AdService>();
    }
    protected override void OnDestroy() => Engine.Ui.FocusNavigation = true;

    protected override void Update()
    {
        bool paused = PauseMenuPaneli.ActiveSelf;
        bool covered = Covered();
        Hold(paused, covered);
        // Under a full-screen advert no key reaches the game: the advert's own buttons take the presses.
        if (_ads?.Displayed != null)
        {
            SetBrake(false);
            return;
        }
        bool enter = _map.PressedKey(Input, GameAction.Confirm), padA = _map.PressedPad(Input, GameAction.Confirm);
        // A focused button took this press already (the interface runs before the components).
        if ((enter || padA) && Engine.Ui.Focused is not { IsActiveAndEnabled: true })
            for (int i = 0; i < OnayPanelleri.Length; i++)
                if (OnayPanelleri[i].ActiveInHierarchy && (enter || Covers(OnayPanelleri[i]))) { OnayButonlari[i].Click(); return; }
        if (_map.Pressed(Input, GameAction.Pause))
        {
            if (AltMenu != null && AltMenuKapat != null && AltMenu.ActiveInHierarchy) AltMenuKapat.Click();
            else if (OpenSubMenu() is { } close) close.Click();
            else if (paused) DevamEt.Click();
            else if (!covered || (BasarisizPaneli != null && BasarisizPaneli.ActiveInHierarchy)) Duraklat.Click();
            return;
        }
        if (paused || covered)
        {
            SetBrake(false);
            return;
        }
        if (_map.Pressed(Input, GameAction.Headlights)) Far.Click();
        if (_map.Pressed(Input, GameAction.SirenLights)) Siren.Click();
        if (_map.Pressed(Input, GameAction.SirenTone)) SirenSes.Click();
        if (_map.Pressed(Input, GameAction.Horn)) Korna.Click();
        if (_map.Pressed(Input, GameAction.Radio)) Telsiz.Click();
        // The brake pedal goes down with the handbrake key (Space works both) and the pad's brake button.
        SetBrake(_map.HeldKey(Input, GameAction.Handbrake) || _map.HeldPad(Input, GameAction.Brake));
    }

    // Again after the routines and the handlers of this frame, which open and close panels: the next
    // frame's interface and vehicle see the state the screen shows.
    protected override void LateUpdate() => Hold(PauseMenuPaneli.ActiveSelf, Covered());

    private void Hold(bool paused, bool covered)
    {
        Engine.Ui.FocusNavigation = paused || covered;
        if (_vehicles?.ActivePlayerVehicle is { } vehicle) vehicle.Held = covered;
    }

    private bool Covers(SceneObject panel)
    {
        for (int i = 0; i < Ortuler.Length; i++)
            if (Ortuler[i] == panel) return true;
        return false;
    }

    private bool Covered()
    {
        // A full-screen advert (the one between missions outlives the reload) covers everything.
        if (_ads?.Displayed != null) return true;
        for (int i = 0; i < Ortuler.Length; i++)
            if (Ortuler[i].ActiveInHierarchy) return true;
        return false;
    }

    private void SetBrake(bool down)
    {
        if (down == _brakeHeld) return;
        _brakeHeld = down;
        if (down) Fren.OnPress.Invoke();
        else Fren.OnRelease.Invoke();
    }
}
