using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Garage.Showroom;

/// <summary>
/// Keeps the garage's read-outs and paint on the vehicle on display: its name, handling bars, price and
/// owned state, the paint body, and the orbiting camera while the showroom page is open.
/// </summary>
public sealed class GarajVitrinBaglantisi : Component
{
    public Tmx_CarSelectionExample? Showroom;
    public RenkAnaMenu? Paint;
    public SceneObject? GarajUI, Vitrin, Camera, MenuVehicle;
    public Label? NameLabel, IndexLabel, PriceLabel, OwnedLabel;
    public Image[] Bars = Array.Empty<Image>();
    public SceneObject? SelectButton, SelectedBadge;

    private static readonly string[] OwnershipKeys = BuildKeys();
    private VehicleController? _shown;
    private int _ownedShown = -1, _selectedShown = -1;

    private static string[] BuildKeys()
    {
        var k = new string[9];
        for (int i = 0; i < 9; i++) k[i] = "Ambulans_" + (i + 1).ToString(CultureInfo.InvariantCulture) + "_SatinAlindimi";
        return k;
    }

    protected override void Awake()
    {
        if (Showroom != null) Showroom.DisplayedChanged += OnDisplayed;
    }

    protected override void OnDestroy()
    {
        if (Showroom != null) Showroom.DisplayedChanged -= OnDisplayed;
    }

    private void OnDisplayed(VehicleController v)
    {
        _shown = v;
        // The paint follows the vehicle on display.
        if (Paint != null) Paint.ArabaKaportasi1 = v.Object.FindDeep("Kaporta");
        var i = Showroom!.selectedIndex;
        NameLabel!.Text = v.DisplayName;
        IndexLabel!.Text = string.Create(CultureInfo.InvariantCulture, $"Ambulans {i + 1} / {Showroom._spawnedVehicles.Count}");
        PriceLabel!.Text = i < 9 ? CoinText.Format(GarajIcerigi.Fiyatlar[i]) + " jeton" : "";
        var mass = v.Object.GetComponent<Rigidbody>()?.Mass ?? 2000f;
        Bars[0].Fill = Mathf.Clamp01(v.TopSpeedKmh / 200f);
        Bars[1].Fill = Mathf.Clamp01(v.EngineForce / mass / 7f);
        Bars[2].Fill = Mathf.Clamp01(v.Grip / 1.5f);
        _ownedShown = _selectedShown = -1;
    }

    protected override void Update()
    {
        // The garage's own view stands behind both of its pages, the gallery's too, not the home backdrop.
        var open = GarajUI != null && GarajUI.ActiveInHierarchy;
        if (Camera != null && Camera.ActiveSelf != open) Camera.SetActive(open);
        var garage = GarajUI != null && GarajUI.ActiveInHierarchy;
        if (MenuVehicle != null && MenuVehicle.ActiveSelf == garage) MenuVehicle.SetActive(!garage);
        if (_shown == null || Showroom == null) return;
        if (_shown.Object.ActiveSelf != garage) _shown.Object.SetActive(garage);
        var i = Showroom.selectedIndex;
        var owned = i < 9 && Prefs.GetInt(OwnershipKeys[i]) == 1 ? 1 : 0;
        var selected = Prefs.GetInt(ProfileKeys.ArabaSatinSecildimi) == 1 && SelectedVehicle.Read(Prefs, AmbulanceModels.Designs.Count) == i ? 1 : 0;
        if (owned == _ownedShown && selected == _selectedShown) return;
        _ownedShown = owned; _selectedShown = selected;
        OwnedLabel!.Text = owned == 1 ? "Senin ambulansın" : "Satın alınmadı";
        // Only an owned vehicle can be chosen to drive.
        SelectButton!.SetActive(owned == 1 && selected == 0);
        SelectedBadge!.SetActive(selected == 1);
    }
}
