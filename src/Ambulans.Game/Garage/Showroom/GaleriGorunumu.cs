using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Garage.Showroom;

/// <summary>
/// While the gallery is open, only the page on show renders its camera view, with its vehicle shown, and
/// the selected marker sits on the vehicle the player drives, whether it was chosen here or in the showroom.
/// </summary>
public sealed class GaleriGorunumu : Component
{
    public SceneObject? Galeri;
    public ArabaGaleriSecimi? Pager;
    public List<SceneObject> Cameras = new();
    public List<SceneObject> Vehicles = new();
    public List<SceneObject> Markers = new();
    /// <summary>The pages' "Seç" buttons: the one of the vehicle driven reads as chosen, in green.</summary>
    public List<Button> SelectButtons = new();

    public const string SecMetni = "Seç", SeciliMetni = "Sürdüğün araç";
    private int _drivenShown = int.MinValue;

    protected override void Update()
    {
        var open = Galeri != null && Galeri.ActiveInHierarchy;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var on = open && Pager != null && Pager.currentIndex == i;
            if (Cameras[i].ActiveSelf != on) Cameras[i].SetActive(on);
            if (on && !Vehicles[i].ActiveSelf) Vehicles[i].SetActive(true);
        }
        if (!open) return;
        // The showroom's choice writes only the driven index; the gallery's pages follow that index.
        int driven = Prefs.GetInt(ProfileKeys.ArabaSatinSecildimi) == 1 ? SelectedVehicle.Read(Prefs, AmbulanceModels.Designs.Count) : -1;
        for (int i = 0; i < Markers.Count; i++)
            if (Markers[i].ActiveSelf != (i == driven)) Markers[i].SetActive(i == driven);
        if (driven == _drivenShown) return;
        _drivenShown = driven;
        for (int i = 0; i < SelectButtons.Count; i++) ShowChosen(SelectButtons[i], i == driven);
    }

    private static void ShowChosen(Button button, bool chosen)
    {
        UiKit.ApplyStyle(button, chosen ? UiButtonStyle.Confirm : UiButtonStyle.Primary);
        var label = button.Object.FindDeep("Metin")?.GetComponent<Label>();
        if (label != null) label.Text = chosen ? SeciliMetni : SecMetni;
        var icon = button.Object.FindDeep("Ikon")?.GetComponent<Image>();
        if (icon != null) icon.Icon = chosen ? UiIcon.Check : UiIcon.Steering;
    }
}
