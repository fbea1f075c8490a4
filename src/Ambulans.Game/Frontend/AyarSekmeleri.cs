using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Frontend;

/// <summary>
/// The settings panel's tab strip. The menu's own four pages switch through its handlers; every page
/// added here (by the menu or by another subsystem's content) gets a tab in the same strip and takes
/// its turn with the four: opening one hides all the others.
/// </summary>
public sealed class AyarSekmeleri : Component
{
    /// <summary>The strip's height in reference pixels; the tabs share it when there are many.</summary>
    public const float StripHeight = 556f;
    private const float TabStep = 76f, TabHeight = 66f, Margin = 16f;

    public AnaMenu Menu = null!;
    /// <summary>The panel the tabs stand in.</summary>
    public SceneObject Strip = null!;
    /// <summary>The panel the pages stand in.</summary>
    public SceneObject Pages = null!;

    private readonly List<SceneObject> _tabs = new();
    private readonly List<SceneObject> _extraPages = new();

    /// <summary>The pages added besides the menu's own four, in tab order.</summary>
    public IReadOnlyList<SceneObject> ExtraPages => _extraPages;

    /// <summary>
    /// Adds a tab for one of the menu's own pages: <paramref name="handler"/> is the menu's handler that
    /// shows it; the tab also hides the added pages.
    /// </summary>
    public Button AddMenuTab(SceneBuilder b, string name, string text, UiIcon icon, Action handler, SceneObject page)
    {
        var tab = MakeTab(b, name, text, icon, page);
        tab.OnClick.AddListener(handler);
        tab.OnClick.AddListener(HideExtraPages);
        return tab;
    }

    /// <summary>Adds a page of its own with a tab that opens it; returns the (hidden) page to fill.</summary>
    public SceneObject AddPage(SceneBuilder b, string name, string text, UiIcon icon)
    {
        var page = UiKit.Element(b, Pages, name, UiPlace.Fill());
        page.SetActive(false);
        _extraPages.Add(page);
        var tab = MakeTab(b, "Sekme" + name, text, icon, page);
        tab.OnClick.AddListener(() => Open(page));
        return page;
    }

    /// <summary>Adds a page without a tab (opened from another page); it takes its turn with the others all the same.</summary>
    public SceneObject AddHiddenPage(SceneBuilder b, string name)
    {
        var page = UiKit.Element(b, Pages, name, UiPlace.Fill());
        page.SetActive(false);
        _extraPages.Add(page);
        return page;
    }

    /// <summary>Shows an added page and hides the menu's four and every other added page.</summary>
    public void Open(SceneObject page)
    {
        Menu.GrafikUI?.SetActive(false);
        Menu.PerformansUI?.SetActive(false);
        Menu.DilLisanUI?.SetActive(false);
        Menu.KontrolUI?.SetActive(false);
        for (int i = 0; i < _extraPages.Count; i++) _extraPages[i].SetActive(_extraPages[i] == page);
    }

    public void HideExtraPages()
    {
        for (int i = 0; i < _extraPages.Count; i++) _extraPages[i].SetActive(false);
    }

    private Button MakeTab(SceneBuilder b, string name, string text, UiIcon icon, SceneObject page)
    {
        var tab = UiKit.Button(b, Strip, name, text, UiPlace.TopBand(TabHeight, Margin, Margin, Margin), UiButtonStyle.Dark, icon, null, 23);
        var mark = UiKit.Element(b, tab.Object, "Secili", UiPlace.At(0, 0.5f, 6, 44, 4, 0));
        mark.AddComponent(new Image { Color = UiPalette.Primary, CornerRadius = 3f, RaycastTarget = false });
        tab.Object.AddComponent(new UiSwitch { Target = page, OnLook = mark });
        _tabs.Add(tab.Object);
        Layout();
        return tab;
    }

    // One column from the top; with more tabs than fit, the step shrinks so they all stay in the strip.
    private void Layout()
    {
        var n = _tabs.Count;
        var step = MathF.Min(TabStep, (StripHeight - 2 * Margin + (TabStep - TabHeight)) / n);
        var height = MathF.Min(TabHeight, step - 6f);
        for (int i = 0; i < n; i++)
        {
            var rect = _tabs[i].GetComponent<UiRect>();
            if (rect != null) UiPlace.TopBand(height, Margin + i * step, Margin, Margin).ApplyTo(rect);
        }
        var strip = Strip.GetComponent<UiRect>();
        if (strip != null) UiPlace.TopLeft(28, 104, 262, MathF.Min(StripHeight, 2 * Margin + n * step - (step - height))).ApplyTo(strip);
    }
}
