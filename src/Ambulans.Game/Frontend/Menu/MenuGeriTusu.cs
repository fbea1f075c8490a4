using Ambulans.Engine;

namespace Ambulans.Game.Frontend.Menu;

/// <summary>
/// Escape in the main menu: closes the about overlay or the warning first, otherwise goes back from a
/// panel to the home panel, through the menu's own handlers. Nothing happens while a modal dialog
/// (consent, advert) is up or the loading screen shows.
/// </summary>
public sealed class MenuGeriTusu : Component
{
    public AnaMenu Menu = null!;
    private readonly List<Canvas> _canvases = new();

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || Menu == null) return;
        if (Menu.Loading.ActiveInHierarchy || ModalOpen()) return;
        if (Menu.HenuzArabaAlmadnUI.ActiveInHierarchy) Menu._ArabaAlmadinUyariPaneliKapat();
        else if (Menu.YapimAsamasindaUI.ActiveInHierarchy) Menu._YapimAsamasiUyariPaneliKapat();
        else if (Menu.HakkindaUI.ActiveSelf) Menu.HakkindaKapat();
        else if (!Menu.AnaMenuUI.ActiveSelf) Menu._GeriAnaMenu();
    }

    private bool ModalOpen()
    {
        _canvases.Clear();
        Scene.FindAll(_canvases);
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].Modal) return true;
        return false;
    }
}
