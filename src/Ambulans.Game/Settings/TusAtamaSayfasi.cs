/*
 * Runs key binding as a short dialogue over the engine's ActionMap. Ata records the action and
 * slot and opens the overlay; from the next frame Update hands the input events to Listen, which
 * binds a free key through Degistir or keeps the taken one pending and asks. The question's
 * buttons call Degistir or Vazgec, and both finish in EndWait. The table is redrawn by Show only
 * when the map's version differs from the one last shown, so code that needs a redraw sets
 * _shownVersion to -1.
 */
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Settings;

/// <summary>
/// The controls page where the player binds keys: each action with its two keys and its pad button.
/// Clicking a cell waits for the next key (or pad button) — Escape cancels; a key the game keeps for
/// itself is refused; a key another action already has is shown in red with that action, and the
/// player is asked whether to swap. "Varsayılana dön" puts every binding back. The pad's dead zone and
/// sensitivity are set here too. Everything is stored at once and used by the vehicle and the HUD.
/// </summary>
public sealed class TusAtamaSayfasi : Component
{
    /// <summary>Per action in <see cref="TusAtamalari.Actions"/> order: the two key cells and the pad cell.</summary>
    public Label[] Tuslar = Array.Empty<Label>();
    public Label[] Padler = Array.Empty<Label>();
    /// <summary>
    /// The backgrounds of the key cells, indexed like Tuslar by action * 2 + slot: action 3, slot 1
    /// is element 7. Pad cells have none here.
    /// </summary>
    public Image[] TusZeminleri = Array.Empty<Image>();
    public SceneObject Bekleme = null!;
    public Label BeklemeMetni = null!;
    public SceneObject Degisim = null!;
    public Label DegisimMetni = null!;
    public Label OluBolge = null!, Hassasiyet = null!;

    private static readonly Color Normal = UiPalette.Dark, ClashColour = Color.Hex("#B8323C");
    private ActionMap _map = null!;
    /// <summary>
    /// Both are -1 while nothing is being bound. Listen and Degistir index Actions with the first,
    /// so they need an Ata before them.
    /// </summary>
    private int _waitingAction = -1, _waitingSlot = -1; // slot 2 is the pad
    private long _openedFrame;
    /// <summary>
    /// Set by Listen and used by Degistir, possibly many frames later when the player answers the
    /// question; the waiting slot decides whether this or _pendingPad counts.
    /// </summary>
    private Key _pendingKey;
    private GamepadButton _pendingPad;
    private int _shownVersion = -1;

    /// <summary>Whether a key press is being waited for.</summary>
    public bool Bekliyor => _waitingAction >= 0 && Bekleme.ActiveSelf;

    protected override void Awake()
    {
        _map = ActionMap.Of(Engine);
    }

    /// <summary>
    /// The bindings may have changed while the page was hidden, so the next Update redraws whatever
    /// the version says.
    /// </summary>
    protected override void OnEnable() => _shownVersion = -1;

    /// <summary>Starts waiting for a key for an action's slot (0, 1) or its pad button (2).</summary>
    public void Ata(int action, int slot)
    {
        _waitingAction = action;
        _waitingSlot = slot;
        _openedFrame = Time.FrameCount;
        BeklemeMetni.Text = "«" + TusAtamalari.Actions[action].Name + "» için " + (slot == 2 ? "kumandada bir düğmeye" : "bir tuşa") + " bas";
        Bekleme.SetActive(true);
        Sounds.Play("Menu_ClickSes");
    }

    public void Varsayilan()
    {
        TusAtamalari.Reset(_map, Prefs);
        Sounds.Play("Menu_ClickSes");
    }

    /// <summary>
    /// Reached straight from Listen when the key is free, and from the question's button when it is
    /// taken. EndWait comes last because it clears the action and slot read here.
    /// </summary>
    public void Degistir()
    {
        var (action, _) = TusAtamalari.Actions[_waitingAction];
        if (_waitingSlot == 2) TusAtamalari.SetPad(_map, Prefs, action, _pendingPad);
        else TusAtamalari.SetKey(_map, Prefs, action, _waitingSlot, _pendingKey);
        EndWait();
    }

    /// <summary>
    /// Leaves the map as it was; the redraw that EndWait asks for also takes the red off a clashing
    /// cell.
    /// </summary>
    public void Vazgec() => EndWait();

    public void OluBolgeDegistir(int step) => Stick(ProfileKeys.PadOluBolge, 12, step, 0, 40);
    public void HassasiyetDegistir(int step) => Stick(ProfileKeys.PadHassasiyet, 100, step, 50, 200);

    /// <summary>
    /// Steps the stored per cent, or the fallback if none is stored, within its range: sensitivity
    /// 195 + 10 ends at 200. Yukle then reloads the map from the preferences, which matters because
    /// Show reads the map.
    /// </summary>
    private void Stick(string key, int fallback, int step, int min, int max)
    {
        Prefs.SetInt(key, Math.Clamp(Prefs.GetInt(key, fallback) + step, min, max));
        TusAtamalari.Yukle(_map, Prefs);
        Sounds.Play("Menu_ClickSes");
    }

    private void EndWait()
    {
        _waitingAction = _waitingSlot = -1;
        Bekleme.SetActive(false);
        Degisim.SetActive(false);
        // A cancelled wait does not change the map's version, so without this the clash colour
        // would stay.
        _shownVersion = -1;
    }

    protected override void Update()
    {
        // The frame that opened the wait is skipped, so a press made in that same frame is not
        // taken as the binding. Listening also stops while the question is up, which keeps the
        // pending key unchanged until the answer.
        if (Bekleme.ActiveSelf && !Degisim.ActiveSelf && Time.FrameCount > _openedFrame) Listen();
        if (_map.Version != _shownVersion) Show();
    }

    private void Listen()
    {
        var events = Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.Down) continue;
            // Tested before the slot and device checks, so Escape also cancels a wait for a pad
            // button and can't be bound itself.
            if (e.Device == InputDevice.Keyboard && (Key)e.Code == Key.Escape) { EndWait(); return; }
            var (action, name) = TusAtamalari.Actions[_waitingAction];
            if (_waitingSlot == 2)
            {
                if (e.Device != InputDevice.Gamepad) continue;
                _pendingPad = (GamepadButton)e.Code;
                var owner = PadOwner(_pendingPad, action);
                // A negative owner means no other action has the button. The return is needed:
                // Degistir has ended the wait, and another pass would index Actions with -1.
                if (owner < 0) { Degistir(); return; }
                Ask(TusAtamalari.PadName(_pendingPad), owner);
                return;
            }
            if (e.Device != InputDevice.Keyboard) continue;
            var key = (Key)e.Code;
            // Only the message changes and the wait goes on, so a later key, even one in the same
            // frame's events, can still be taken.
            if (TusAtamalari.Reserved(key)) { BeklemeMetni.Text = TusAtamalari.KeyName(key) + " oyunun kendi kısayolu; başka bir tuşa bas"; continue; }
            _pendingKey = key;
            var clash = TusAtamalari.Clash(_map, key, action, _waitingSlot);
            if (clash == null) { Degistir(); return; }
            // The key stays in _pendingKey; nothing is bound until the player agrees.
            Ask(TusAtamalari.KeyName(key), Index(clash.Value.Action));
            // The clash shows in red in the table while the question is up.
            TusZeminleri[Index(clash.Value.Action) * 2 + clash.Value.Slot].Color = ClashColour;
            return;
        }
    }

    private void Ask(string what, int owner)
    {
        DegisimMetni.Text = what + " şu an «" + TusAtamalari.Actions[owner].Name + "» için kullanılıyor. Yer değiştirsinler mi?";
        Degisim.SetActive(true);
    }

    /// <summary>
    /// Looks only at each action's first pad button, the one the table shows. The action being
    /// bound is skipped, so pressing the button it already has gives -1 and raises no question.
    /// </summary>
    private int PadOwner(GamepadButton b, GameAction except)
    {
        for (int i = 0; i < TusAtamalari.Actions.Length; i++)
        {
            var a = TusAtamalari.Actions[i].Action;
            if (a == except) continue;
            var p = _map.PadButtonsOf(a);
            if (p.Count > 0 && p[0] == b) return i;
        }
        return -1;
    }

    /// <summary>
    /// Turns an action into its row number in the table, which Listen uses to name the owner and
    /// find its cell.
    /// </summary>
    private static int Index(GameAction a)
    {
        for (int i = 0; i < TusAtamalari.Actions.Length; i++) if (TusAtamalari.Actions[i].Action == a) return i;
        return -1;
    }

    private void Show()
    {
        _shownVersion = _map.Version;
        for (int i = 0; i < TusAtamalari.Actions.Length; i++)
        {
            var a = TusAtamalari.Actions[i].Action;
            for (int slot = 0; slot < 2; slot++)
            {
                Tuslar[i * 2 + slot].Text = TusAtamalari.KeyName(TusAtamalari.KeyIn(_map, a, slot));
                TusZeminleri[i * 2 + slot].Color = Normal;
            }
            var pad = _map.PadButtonsOf(a);
            Padler[i].Text = pad.Count > 0 ? TusAtamalari.PadName(pad[0]) : "—";
        }
        // Turns the map's fraction into whole per cent, 0.12 into "%12". Rounding comes before the
        // cast, which would otherwise drop a product just under a whole number to the one below.
        OluBolge.Text = "%" + ((int)MathF.Round(_map.StickDeadZone * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Hassasiyet.Text = "%" + ((int)MathF.Round(_map.StickSensitivity * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The page: a table in two columns, the stick's settings, the reset, and the two questions as modal overlays.</summary>
    public static TusAtamaSayfasi Build(SceneBuilder b, SceneObject page, Action back)
    {
        var actions = TusAtamalari.Actions;
        var keys = new Label[actions.Length * 2];
        var backs = new Image[actions.Length * 2];
        var pads = new Label[actions.Length];
        var holder = UiKit.Element(b, page, "TusAtamalari", UiPlace.Fill());
        var c = holder.AddComponent(new TusAtamaSayfasi());
        UiKit.Button(b, page, "TusAtamaGeri", "Geri", UiPlace.TopRight(30, 22, 140, 48), UiButtonStyle.Secondary, UiIcon.ArrowLeft, back, 19);
        // Seven rows end at y = 106 + 6 * 44 + 40 = 410, just above the stick rows that start at
        // 424.
        const int perColumn = 7;
        for (int i = 0; i < actions.Length; i++)
        {
            int action = i;
            // Whole division gives the column and the remainder the row: action 9 is column 1, row
            // 2, at x = 478, y = 194.
            float x = 30 + (i / perColumn) * 448, y = 106 + (i % perColumn) * 44;
            var row = UiKit.Card(b, holder, "Atama_" + actions[i].Action, UiPlace.TopLeft(x, y, 438, 40));
            UiKit.Label(b, row, "Ad", actions[i].Name, UiPlace.At(0, 0.5f, 128, 32, 10, 0), 17, bold: true, align: TextAlign.Left);
            for (int slot = 0; slot < 3; slot++)
            {
                // Copied for the click lambda, as with action above; otherwise each cell would
                // pass 3, the loop's final value.
                int s = slot;
                var cell = UiKit.Button(b, row, "Atama_" + actions[i].Action + "_" + (slot + 1), "", UiPlace.At(0, 0.5f, 96, 32, 142 + slot * 98, 0), UiButtonStyle.Dark, UiIcon.None, () => c.Ata(action, s), 15);
                // The button is made with empty text and its own label is kept, so that Show can
                // write the binding into it.
                var label = cell.Object.GetComponentInChildren<Label>()!;
                if (slot < 2) { keys[i * 2 + slot] = label; backs[i * 2 + slot] = cell.Object.GetComponent<Image>()!; }
                else pads[i] = label;
            }
        }

        Label StickRow(string name, string label, float y, Action<int> change, int step)
        {
            var row = UiKit.Card(b, holder, name, UiPlace.TopLeft(30, y, 438, 44));
            UiKit.Label(b, row, "Ad", label, UiPlace.At(0, 0.5f, 200, 32, 10, 0), 17, bold: true, align: TextAlign.Left);
            UiKit.IconButton(b, row, name + "Azalt", UiIcon.ArrowLeft, UiPlace.At(0, 0.5f, 44, 36, 230, 0), UiButtonStyle.Secondary, () => change(-step));
            var v = UiKit.Label(b, row, "Deger", "", UiPlace.At(0, 0.5f, 90, 32, 280, 0), 18, bold: true, color: UiPalette.TextWarm);
            UiKit.IconButton(b, row, name + "Arttir", UiIcon.ArrowRight, UiPlace.At(0, 0.5f, 44, 36, 376, 0), UiButtonStyle.Secondary, () => change(step));
            return v;
        }
        c.OluBolge = StickRow("OluBolge", "Çubuk ölü bölgesi", 424, c.OluBolgeDegistir, 2);
        c.Hassasiyet = StickRow("Hassasiyet", "Direksiyon hassasiyeti", 474, c.HassasiyetDegistir, 10);
        UiKit.Button(b, holder, "TuslariVarsayilanaDon", "Varsayılana dön", UiPlace.TopLeft(478, 436, 260, 56), UiButtonStyle.Primary, UiIcon.Restart, c.Varsayilan, 20);

        var wait = UiKit.Canvas(b, "TusBeklemeTuvali", 30, modal: true);
        var waitCard = UiKit.Dialog(b, wait, "TusBekleniyor", "Tuş ata", 620, 260, UiIcon.Steering);
        var waitText = UiKit.Label(b, waitCard.Panel, "Metin", "", UiPlace.TopBand(60, 120, 30, 30), 21, wrap: true);
        UiKit.Label(b, waitCard.Panel, "Not", "Vazgeçmek için Esc", UiPlace.TopBand(24, 196, 30, 30), 16, color: UiPalette.TextDim);
        var swap = UiKit.Dialog(b, wait, "TusDegisimi", "Tuş kullanılıyor", 640, 300, UiIcon.Info);
        var swapText = UiKit.Label(b, swap.Panel, "Metin", "", UiPlace.TopBand(70, 120, 30, 30), 20, wrap: true);
        UiKit.Button(b, swap.Panel, "TusDegistir", "Yer değiştir", UiPlace.At(0.5f, 1, 220, 56, -120, -22), UiButtonStyle.Confirm, UiIcon.Check, c.Degistir, 20);
        UiKit.Button(b, swap.Panel, "TusVazgec", "Vazgeç", UiPlace.At(0.5f, 1, 220, 56, 120, -22), UiButtonStyle.Secondary, UiIcon.Cross, c.Vazgec, 20);
        c.Tuslar = keys;
        c.TusZeminleri = backs;
        c.Padler = pads;
        c.Bekleme = wait;
        c.BeklemeMetni = waitText;
        c.Degisim = swap.Root;
        c.DegisimMetni = swapText;
        // Both must start hidden: Update listens whenever Bekleme is active, and with no action
        // chosen Listen would index Actions with -1.
        swap.Root.SetActive(false);
        wait.SetActive(false);
        return c;
    }
}
