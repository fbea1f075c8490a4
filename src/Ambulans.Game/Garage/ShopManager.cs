/*
 * A purchase starts with an item code passed to BuyItem, which turns it into a number from 1 to 9;
 * that number then picks the price, the button and the ownership key. The balance is read from
 * Prefs, so Update notices a purchase by polling instead of being told. Start has to run before
 * the first purchase, because it fetches the audio source that BuyItem plays through.
 */
using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Garage;

/// <summary>
/// The garage shop: shows the coin balance every frame and sells the nine vehicles through
/// <see cref="BuyItem"/>, bound to every buy button with that vehicle's item code.
/// </summary>
public sealed class ShopManager : Component
{
    public AudioClip? SatinAlmaSesi;
    public AudioSource? audioSource;
    public Label? DahiliParaText;
    public SceneObject? YetersizParaPaneli;

    /// <summary>
    /// Each row ties a vehicle's item code, price and buy button together by number; Code, Price
    /// and Button must keep that same numbering.
    /// </summary>
    public string Arac1Adi = ""; public int Arac1Fiyati; public SceneObject? SatinAlButonu1;
    public string Arac2Adi = ""; public int Arac2Fiyati; public SceneObject? SatinAlButonu2;
    public string Arac3Adi = ""; public int Arac3Fiyati; public SceneObject? SatinAlButonu3;
    public string Arac4Adi = ""; public int Arac4Fiyati; public SceneObject? SatinAlButonu4;
    public string Arac5Adi = ""; public int Arac5Fiyati; public SceneObject? SatinAlButonu5;
    public string Arac6Adi = ""; public int Arac6Fiyati; public SceneObject? SatinAlButonu6;
    public string Arac7Adi = ""; public int Arac7Fiyati; public SceneObject? SatinAlButonu7;
    public string Arac8Adi = ""; public int Arac8Fiyati; public SceneObject? SatinAlButonu8;
    public string Arac9Adi = ""; public int Arac9Fiyati; public SceneObject? SatinAlButonu9;

    // The balance text is rebuilt only when the number changes, so the per-frame display allocates nothing.
    private int _shownBalance;
    /// <summary>
    /// Forces the first write: a starting balance of 0 would otherwise equal the default of
    /// _shownBalance and count as already shown.
    /// </summary>
    private bool _balanceShown;

    protected override void Start()
    {
        audioSource = Object.GetComponent<AudioSource>();
        // Only the entries named by the item codes are cleared; BuyItem decides ownership from the
        // AmbulansSatinAlindimi keys.
        for (int n = 1; n <= 9; n++) Prefs.SetInt(Code(n), 0);
    }

    protected override void Update()
    {
        if (DahiliParaText == null) return;
        var balance = Prefs.GetInt(ProfileKeys.DahiliPara);
        // The length test refills a label that was emptied elsewhere, even when the balance is
        // unchanged.
        if (_balanceShown && balance == _shownBalance && DahiliParaText.Text.Length > 0) return;
        DahiliParaText.Text = CoinText.Format(balance);
        _shownBalance = balance;
        _balanceShown = true;
    }

    /// <summary>Buys the vehicle whose item code equals <paramref name="itemCode"/> exactly.</summary>
    public void BuyItem(string itemCode)
    {
        int n = 0;
        // The lowest matching number wins; a code that matches none leaves n at 0 and the call
        // ends without effect.
        for (int i = 1; i <= 9; i++)
            if (string.Equals(itemCode, Code(i), StringComparison.Ordinal)) { n = i; break; }
        if (n == 0) return;

        // Charging again for a vehicle the player already owns would only lose their coins.
        var ownershipKey = ProfileKeys.AmbulansSatinAlindimi(n);
        if (Prefs.GetInt(ownershipKey) == 1)
        {
            Log.Info("Bu araç zaten satın alınmış: " + itemCode);
            return;
        }

        // A balance equal to the price is enough: with a price of 500, 500 coins buy and 499 open
        // the panel.
        if (Prefs.GetInt(ProfileKeys.DahiliPara) < Price(n))
        {
            Log.Info("Yetersiz Para");
            YetersizParaPaneli!.SetActive(true);
            return;
        }
        Coins.Spend(Prefs, Price(n));
        Prefs.SetInt(Code(n), 1);
        Prefs.SetInt(ownershipKey, 1);
        // Hides the button at once, without waiting for another component to read the new
        // ownership value.
        Button(n)!.SetActive(false);
        audioSource!.PlayOneShot(SatinAlmaSesi!, 0.7f);
        Prefs.SetInt(ProfileKeys.ArabaSatinAlindimi, 1);
        Log.Info("Kalan Paranız: " + Prefs.GetInt(ProfileKeys.DahiliPara).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Closes the insufficient-funds panel (its close button).</summary>
    public void YetersizParaKapat() => YetersizParaPaneli?.SetActive(false);

    /// <summary>
    /// Anything outside 1 to 8 falls through to vehicle 9, so callers keep n within 1 to 9.
    /// </summary>
    private string Code(int n) => n switch
    {
        1 => Arac1Adi,
        2 => Arac2Adi,
        3 => Arac3Adi,
        4 => Arac4Adi,
        5 => Arac5Adi,
        6 => Arac6Adi,
        7 => Arac7Adi,
        8 => Arac8Adi,
        _ => Arac9Adi,
    };

    private int Price(int n) => n switch
    {
        1 => Arac1Fiyati,
        2 => Arac2Fiyati,
        3 => Arac3Fiyati,
        4 => Arac4Fiyati,
        5 => Arac5Fiyati,
        6 => Arac6Fiyati,
        7 => Arac7Fiyati,
        8 => Arac8Fiyati,
        _ => Arac9Fiyati,
    };

    private SceneObject? Button(int n) => n switch
    {
        1 => SatinAlButonu1,
        2 => SatinAlButonu2,
        3 => SatinAlButonu3,
        4 => SatinAlButonu4,
        5 => SatinAlButonu5,
        6 => SatinAlButonu6,
        7 => SatinAlButonu7,
        8 => SatinAlButonu8,
        _ => SatinAlButonu9,
    };
}
