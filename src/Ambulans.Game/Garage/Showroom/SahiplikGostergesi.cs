using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Garage.Showroom;

/// <summary>
/// Greys out a buy button once its vehicle is owned (or a select button until it is). A buy button given
/// its label and icon also says the vehicle is owned, instead of still offering it at its price.
/// </summary>
public sealed class SahiplikGostergesi : Component
{
    public string Key = "";
    public Button? Interactable;
    public bool WhenOwned;
    public Label? Metin;
    public Image? Ikon;
    public string SatisMetni = "", SahipMetni = "";

    private int _shown = -1;

    protected override void Update()
    {
        var owned = Prefs.GetInt(Key) == 1;
        if (Interactable != null) Interactable.Interactable = owned == WhenOwned;
        if (Metin == null || _shown == (owned ? 1 : 0)) return;
        _shown = owned ? 1 : 0;
        Metin.Text = owned ? SahipMetni : SatisMetni;
        if (Ikon != null) Ikon.Icon = owned ? UiIcon.Check : UiIcon.Cart;
    }
}
