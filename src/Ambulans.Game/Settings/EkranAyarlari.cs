/*
 * Turns stored preference numbers into engine state and into the marks and texts of a settings
 * page. Uygula is static and works from the engine's preferences, so it needs no page; the page's
 * handlers each write one key and then go through Click, which applies, plays the sound and
 * redraws. Cap, Scale, TextScale and FieldOfView check a stored number on reading, without
 * rewriting it. The field of view is only stored and shown here, not pushed by Uygula. Show writes
 * to the three labels, so Build must have set them before it runs.
 */
using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game.Settings;

/// <summary>
/// The display settings: window mode (window, fullscreen, borderless), vsync, a frame cap, a
/// resolution scale over the graphics level's own, and the driving camera's field of view. Each is
/// stored under its own key, applied at once, and applied again when the game starts.
/// </summary>
public sealed class EkranAyarlari : Component
{
    /// <summary>
    /// The position in this list is the number stored and cast to WindowMode, so the order has to
    /// match that enum's values.
    /// </summary>
    public static readonly string[] ModeNames = { "Pencere", "Tam ekran", "Çerçevesiz" };
    /// <summary>
    /// Lines up index by index with CapNames; the value itself is stored, not its position, and 0
    /// means no cap.
    /// </summary>
    public static readonly int[] Caps = { 30, 60, 120, 0 };
    public static readonly string[] CapNames = { "30", "60", "120", "Sınırsız" };

    public SceneObject[] ModIsaretleri = Array.Empty<SceneObject>();
    public SceneObject[] SinirIsaretleri = Array.Empty<SceneObject>();
    public Label Olcek = null!, Aci = null!, Yazi = null!;
    public SceneObject[] FpsIsaretleri = Array.Empty<SceneObject>();
    public static readonly string[] FpsNames = { "Sol üst", "Sağ üst" };
    /// <summary>The on-screen driving controls: shown while the mouse is used (the default), always, never.</summary>
    public static readonly string[] ControlNames = { "Otomatik", "Her zaman", "Hiç" };
    public SceneObject[] KontrolIsaretleri = Array.Empty<SceneObject>();

    public void KontrolDegistir(int mode)
    {
        Prefs.SetInt(ProfileKeys.EkranKontrolleri, mode);
        Click();
    }

    /// <summary>Applies the stored display settings to the engine (the window mode only when <paramref name="windowMode"/>).</summary>
    public static void Uygula(Ambulans.Engine.Engine engine, bool windowMode)
    {
        var p = engine.Prefs;
        // The key is inverted: 1 means vsync is off, any other number means on.
        engine.App.VSync = p.GetInt(ProfileKeys.VSyncKapali) != 1;
        engine.App.PlayerFrameCap = Cap(p);
        engine.Quality.PlayerResolutionScale = Scale(p) / 100f;
        engine.Ui.TextScale = TextScale(p) / 100f;
        // With no stored mode the window is left as it is. The clamp keeps the cast inside the
        // three modes: a stored 7 asks for mode 2.
        if (windowMode && p.HasKey(ProfileKeys.EkranModu)) engine.Screen.ModeRequested = (WindowMode)Math.Clamp(p.GetInt(ProfileKeys.EkranModu), 0, 2);
    }

    public static int Cap(PrefsStore p)
    {
        // Only the listed caps are accepted: 60 comes back as 60, while a stored 45 is not in Caps
        // and gives 0, no cap.
        int v = p.GetInt(ProfileKeys.KareSiniri);
        return Array.IndexOf(Caps, v) >= 0 ? v : 0;
    }

    /// <summary>
    /// In per cent; a key never written reads as 100, and a stored 30 is used as 50.
    /// </summary>
    public static int Scale(PrefsStore p) => Math.Clamp(p.GetInt(ProfileKeys.CozunurlukOlcegi, 100), 50, 100);
    public static int TextScale(PrefsStore p) => Math.Clamp(p.GetInt(ProfileKeys.ArayuzOlcegi, 100), 90, 150);
    public static int FieldOfView(PrefsStore p) => Math.Clamp(p.GetInt(ProfileKeys.GorusAcisi, 60), 50, 90);

    protected override void OnEnable() => Show();

    /// <summary>
    /// Requests the mode itself, because Click applies everything except the window mode.
    /// </summary>
    public void Mod(int mode)
    {
        Prefs.SetInt(ProfileKeys.EkranModu, mode);
        Screen.ModeRequested = (WindowMode)mode;
        Click();
    }

    public void VSyncDegistir()
    {
        // App.VSync still holds the old state here, since Click has not applied anything yet: on
        // stores 1 (off), off stores 0.
        Prefs.SetInt(ProfileKeys.VSyncKapali, App.VSync ? 1 : 0);
        Click();
    }

    /// <summary>
    /// Takes the position of the pressed option and stores the cap found there, so index 2 stores
    /// 120.
    /// </summary>
    public void Sinir(int index)
    {
        Prefs.SetInt(ProfileKeys.KareSiniri, Caps[index]);
        Click();
    }

    public void OlcekDegistir(int step)
    {
        // Steps from the checked value and clamps again, so 90 + 10 gives 100 and a further step
        // stays at 100.
        Prefs.SetInt(ProfileKeys.CozunurlukOlcegi, Math.Clamp(Scale(Prefs) + step, 50, 100));
        Click();
    }

    public void YaziDegistir(int step)
    {
        Prefs.SetInt(ProfileKeys.ArayuzOlcegi, Math.Clamp(TextScale(Prefs) + step, 90, 150));
        Click();
    }

    public void FpsKonumDegistir(int position)
    {
        Prefs.SetInt(ProfileKeys.FPSKonumu, position);
        Click();
    }

    public void AciDegistir(int step)
    {
        Prefs.SetInt(ProfileKeys.GorusAcisi, Math.Clamp(FieldOfView(Prefs) + step, 50, 90));
        Click();
    }

    public bool VSyncAcik => App.VSync;

    private void Click()
    {
        // Applied before Show and after the handler's write, so the engine already has the new
        // value. The window mode is left out so that changing another setting does not request it
        // again.
        Uygula(Engine, windowMode: false);
        Sounds.Play("Menu_ClickSes");
        Show();
    }

    private void Show()
    {
        // Until a mode has been stored, the mark follows the live screen: fullscreen marks index
        // 2, anything else index 0.
        int mode = Prefs.HasKey(ProfileKeys.EkranModu) ? Prefs.GetInt(ProfileKeys.EkranModu) : Screen.Fullscreen ? 2 : 0;
        for (int i = 0; i < ModIsaretleri.Length; i++) ModIsaretleri[i].SetActive(i == mode);
        int cap = Cap(Prefs);
        // Compares cap values rather than positions: a cap of 120 lights mark 2, because Caps[2]
        // is 120.
        for (int i = 0; i < SinirIsaretleri.Length; i++) SinirIsaretleri[i].SetActive(Caps[i] == cap);
        Olcek.Text = "%" + Scale(Prefs).ToString(CultureInfo.InvariantCulture);
        Aci.Text = FieldOfView(Prefs).ToString(CultureInfo.InvariantCulture) + "°";
        Yazi.Text = "%" + TextScale(Prefs).ToString(CultureInfo.InvariantCulture);
        int fps = Math.Clamp(Prefs.GetInt(ProfileKeys.FPSKonumu), 0, 1);
        for (int i = 0; i < FpsIsaretleri.Length; i++) FpsIsaretleri[i].SetActive(i == fps);
        int controls = Math.Clamp(Prefs.GetInt(ProfileKeys.EkranKontrolleri), 0, 2);
        for (int i = 0; i < KontrolIsaretleri.Length; i++) KontrolIsaretleri[i].SetActive(i == controls);
    }

    /// <summary>The "Ekran" settings page's rows.</summary>
    public static EkranAyarlari Build(SceneBuilder b, SceneObject page)
    {
        var holder = UiKit.Element(b, page, "EkranAyarlari", UiPlace.Fill());
        // Created before the rows because their buttons are bound to its methods; the marks and
        // labels are assigned as each row is made.
        var c = holder.AddComponent(new EkranAyarlari());
        // Lays out a title and one button per name, and returns the check marks in the same order,
        // so Show can light the one whose index is chosen.
        SceneObject[] Options(string name, string title, float y, string[] names, Action<int> pick)
        {
            UiKit.Label(b, holder, name + "Baslik", title, UiPlace.TopLeft(30, y, 220, 50), 20, bold: true, align: TextAlign.Left);
            var marks = new SceneObject[names.Length];
            // Splits what is left after the margins (60), the title column (230) and the 10-wide
            // gaps. The division is between integers: three names give 636 / 3 = 212, four give
            // 626 / 4 = 156 with the half dropped.
            float w = (946 - 60 - 230 - (names.Length - 1) * 10) / names.Length;
            for (int i = 0; i < names.Length; i++)
            {
                // Copied for the lambda: a for loop's variable is shared by its passes, so without
                // the copy each button would pick names.Length.
                int index = i;
                var btn = UiKit.Button(b, holder, name + "_" + i, names[i], UiPlace.TopLeft(260 + i * (w + 10), y, w, 50), UiButtonStyle.Dark, UiIcon.None, () => pick(index), 19);
                marks[i] = UiKit.CheckMark(b, btn.Object, "Secili", UiPlace.At(1, 0.5f, 28, 28, -8, 0));
            }
            return marks;
        }
        c.ModIsaretleri = Options("EkranModu", "Pencere modu", 100, ModeNames, c.Mod);
        c.SinirIsaretleri = Options("KareSiniri", "Kare sınırı (FPS)", 157, CapNames, c.Sinir);
        var vsync = UiKit.Switch(b, holder, "VSyncButon", "Dikey eşitleme (VSync)", UiPlace.TopBand(52, 214, 30, 30), c.VSyncDegistir);
        // The state comes from the engine rather than the preferences, so the switch shows what
        // Uygula has applied.
        vsync.Button.Object.AddComponent(new UiSwitch { State = () => c.VSyncAcik, OnLook = vsync.OnLook });
        // Both arrows call the same handler with the step's sign turned round; the returned value
        // label stays empty until Show fills it.
        Label Stepper(string name, string title, float y, Action<int> change, int step)
        {
            var row = UiKit.Card(b, holder, name, UiPlace.TopBand(52, y, 30, 30));
            UiKit.Label(b, row, "Ad", title, UiPlace.At(0, 0.5f, 400, 36, 18, 0), 21, bold: true, align: TextAlign.Left);
            UiKit.IconButton(b, row, name + "Azalt", UiIcon.ArrowLeft, UiPlace.At(1, 0.5f, 48, 42, -190, 0), UiButtonStyle.Secondary, () => change(-step));
            var v = UiKit.Label(b, row, "Deger", "", UiPlace.At(1, 0.5f, 100, 36, -76, 0), 21, bold: true, color: UiPalette.TextWarm);
            UiKit.IconButton(b, row, name + "Arttir", UiIcon.ArrowRight, UiPlace.At(1, 0.5f, 48, 42, -14, 0), UiButtonStyle.Secondary, () => change(step));
            return v;
        }
        c.Olcek = Stepper("CozunurlukOlcegi", "Çözünürlük ölçeği", 271, c.OlcekDegistir, 10);
        c.Aci = Stepper("GorusAcisi", "Görüş açısı (sürüş kamerası)", 328, c.AciDegistir, 5);
        c.Yazi = Stepper("ArayuzOlcegi", "Arayüz yazı ölçeği", 385, c.YaziDegistir, 10);
        c.FpsIsaretleri = Options("FPSKonumu", "FPS sayacının yeri", 442, FpsNames, c.FpsKonumDegistir);
        c.KontrolIsaretleri = Options("EkranKontrolleri", "Ekran kontrolleri", 499, ControlNames, c.KontrolDegistir);
        return c;
    }
}
