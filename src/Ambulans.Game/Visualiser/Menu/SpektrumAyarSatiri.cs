using System.Globalization;
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Visualiser.Menu;

/// <summary>The analyser settings a row of the spectrum panel steps through.</summary>
public enum SpektrumAyari
{
    Sekil,
    Tur,
    Adet,
    Yaricap,
    Hassasiyet,
    Hiz,
    Pencere,
    OrnekSayisi,
}

/// <summary>
/// One stepper row of the spectrum panel: its two buttons step one analyser setting down or up through
/// the analyser's properties (which clamp), and its label shows the value read back. A layout setting
/// lays the bars out again at once, so the change shows without holding R.
/// </summary>
public sealed class SpektrumAyarSatiri : Component
{
    private static readonly string[] SekilAdlari = { "Duvar", "Yarım halka", "Halka", "Yarım halka" };
    private static readonly string[] TurAdlari = { "Silindir", "Kutu", "Kutu" };
    private static readonly string[] PencereAdlari = { "Dikdörtgen", "Üçgen", "Hamming", "Hann", "Blackman", "Blackman-Harris", "Blackman-Harris" };
    private static readonly NumberFormatInfo Ondalik = new() { NumberDecimalSeparator = "," };

    public SpectrumAnalyzer Analizor = null!;
    public SpektrumAyari Ayar;
    public Label Deger = null!;

    protected override void Start() => Goster();

    public void Azalt() => Adimla(-1);
    public void Arttir() => Adimla(1);

    private void Adimla(int yon)
    {
        var a = Analizor;
        switch (Ayar)
        {
            // The lists wrap around; the numbers stop at the analyser's limits. The values one past a
            // list (shape 3, type 2, window 6) look like the member they stand in for and step from it.
            case SpektrumAyari.Sekil: a.PillarShape = Dongu(a.PillarShape >= 3 ? 1 : (int)a.PillarShape, yon, 3); break;
            case SpektrumAyari.Tur: a.PillarType = Dongu(Math.Min((int)a.PillarType, 1), yon, 2); break;
            case SpektrumAyari.Adet: a.Amount = (int)a.Amount + 4 * yon; break;
            case SpektrumAyari.Yaricap: a.Radius += 0.5f * yon; break;
            case SpektrumAyari.Hassasiyet: a.Sensitivity += yon; break;
            case SpektrumAyari.Hiz: a.PillarSpeed += yon; break;
            case SpektrumAyari.Pencere: a.SampleMethod = Dongu(Math.Min((int)a.SampleMethod, 5), yon, 6); break;
            case SpektrumAyari.OrnekSayisi: a.SampleRate = Dongu(Us(a.SampleRate), yon, 5); break;
        }
        if (Ayar is SpektrumAyari.Sekil or SpektrumAyari.Tur or SpektrumAyari.Adet or SpektrumAyari.Yaricap) a.Rebuild();
        Goster();
    }

    private static int Dongu(int deger, int yon, int adet) => ((deger + yon) % adet + adet) % adet;

    // The exponent the sample count was set with: 128 → 0 … 2048 → 4; other counts to the nearest of those.
    private static int Us(float ornek) => Math.Clamp(BitOperations.Log2((uint)Math.Max(1, (int)ornek)) - 7, 0, 4);

    private void Goster()
    {
        var a = Analizor;
        Deger.Text = Ayar switch
        {
            SpektrumAyari.Sekil => SekilAdlari[Math.Clamp((int)a.PillarShape, 0, 3)],
            SpektrumAyari.Tur => TurAdlari[Math.Clamp((int)a.PillarType, 0, 2)],
            SpektrumAyari.Adet => ((int)a.Amount).ToString(CultureInfo.InvariantCulture),
            SpektrumAyari.Yaricap => a.Radius.ToString("0.0", Ondalik) + " m",
            SpektrumAyari.Hassasiyet => a.Sensitivity.ToString("0", CultureInfo.InvariantCulture),
            SpektrumAyari.Hiz => a.PillarSpeed.ToString("0", CultureInfo.InvariantCulture),
            SpektrumAyari.Pencere => PencereAdlari[Math.Clamp((int)a.SampleMethod, 0, 6)],
            _ => ((int)a.SampleRate).ToString(CultureInfo.InvariantCulture),
        };
    }
}
