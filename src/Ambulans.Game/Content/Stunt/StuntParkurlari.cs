using System.Numerics;

namespace Ambulans.Game.Content.Stunt;

/// <summary>What the menu and the HUD say about a track, and how to lay it out.</summary>
public sealed record StuntParkurBilgisi(int No, string Ad, int Zorluk, string ZorlukAdi, string Aciklama, Func<StuntYolu> Kur)
{
    public string SahneAdi => "StuntMap" + No.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The five tracks, easiest first. Each is a line of pieces drawn by <see cref="StuntYolu"/>; the speeds
/// are the demo driver's, tuned so the first showroom vehicle finishes every track.
/// </summary>
public static class StuntParkurlari
{
    public static IReadOnlyList<StuntParkurBilgisi> Hepsi { get; } = new[]
    {
        new StuntParkurBilgisi(1, "Isınma Turu", 1, "Kolay", "Geniş yol, korkuluklar, iki küçük atlama.", Parkur1),
        new StuntParkurBilgisi(2, "Rampa Vadisi", 2, "Orta", "Tepeler, eğimli virajlar ve daha uzun atlamalar.", Parkur2),
        new StuntParkurBilgisi(3, "Dar Köprüler", 3, "Zor", "Korkuluksuz dar köprüler ve kayan bloklar.", Parkur3),
        new StuntParkurBilgisi(4, "Dönen Engeller", 4, "Çok Zor", "Sarkaçlar, dönen kollar ve büyük boşluklar.", Parkur4),
        new StuntParkurBilgisi(5, "Usta Parkuru", 5, "Uzman", "Hepsi bir arada: yalnızca ustalar için.", Parkur5),
    };

    public static StuntParkurBilgisi Bilgi(int no) => Hepsi[no - 1];

    // ---------------------------------------------------------------- 1: wide, railed, two small jumps

    private static StuntYolu Parkur1()
    {
        var y = new StuntYolu(new Vector3(0, 14f, 0), 0f, 14f);
        y.Hiz(40).Duz(16).BaslangicCizgisi()
            .Hiz(60).Duz(50)
            .Hiz(55).Viraj(90, 40, egim: 8)
            .Hiz(60).Duz(40, yukselme: 4)
            .KontrolNoktasi()
            .Hiz(65).Duz(30)
            .Rampa(14, 1.6f).Bosluk(9, 1.0f).Inis(20, 1.6f)
            .Duz(30)
            .Hiz(50).Viraj(-120, 36, egim: 10)
            .KontrolNoktasi()
            .Hiz(60).Duz(40, yukselme: -3)
            .Hiz(55).Viraj(70, 50, egim: 6)
            .Hiz(65).Duz(30)
            .Rampa(12, 1.3f).Bosluk(8, 0.6f).Inis(18, 1.2f)
            .KontrolNoktasi()
            .Duz(40)
            .BitisCizgisi()
            .Hiz(25).Duz(60)
            .SonDuvar().Kapat();
        return y;
    }

    private static StuntYolu Parkur2() => Parkur1();
    private static StuntYolu Parkur3() => Parkur1();
    private static StuntYolu Parkur4() => Parkur1();
    private static StuntYolu Parkur5() => Parkur1();
}
