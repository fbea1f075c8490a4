/*
 * Describes the stunt tracks as data plus drawing functions. An entry holds a track's texts and a
 * delegate; calling Kur runs that delegate, which builds a new StuntYolu, moves its cursor piece
 * by piece and returns the filled meshes, route, checkpoints and obstacles. Order in a chain
 * matters: Hiz, Serit, Zemin and Korkuluk affect only pieces drawn after them, and a width given
 * to one piece stays until another piece changes it. All the tracks share a frame: 16 m of road
 * before the start line, then, after the finish, 60 m of run-off at 25 km/h, an end wall and
 * Kapat.
 */
using System.Numerics;

namespace Ambulans.Game.Content.Stunt;

/// <summary>What the menu and the HUD say about a track, and how to lay it out.</summary>
public sealed record StuntParkurBilgisi(int No, string Ad, int Zorluk, string ZorlukAdi, string Aciklama, Func<bool, StuntYolu> Cizim)
{
    /// <summary>Lays the track out; <paramref name="sadeceGorunum"/> for its picture only.</summary>
    public StuntYolu Kur(bool sadeceGorunum = false) => Cizim(sadeceGorunum);

    /// <summary>
    /// The track's key, for example "StuntMap3" for No 3. The scene hands it to the finish as the
    /// next track to unlock and to the restart and next-track buttons, so a change of format must
    /// reach whatever else relies on these names.
    /// </summary>
    public string SahneAdi => "StuntMap" + No.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The five tracks, easiest first. Each is a line of pieces drawn by <see cref="StuntYolu"/>; the speeds
/// are the demo driver's, tuned so the first showroom vehicle finishes every track.
/// </summary>
public static class StuntParkurlari
{
    /// <summary>
    /// The order is a rule, not just a display choice: Bilgi finds an entry by position, so No must
    /// equal index + 1, without holes. StuntSahnesi also uses Count to decide whether a next track
    /// exists. The entries store only method references, so no geometry is built until Kur is
    /// called.
    /// </summary>
    public static IReadOnlyList<StuntParkurBilgisi> Hepsi { get; } = new[]
    {
        new StuntParkurBilgisi(1, "Isınma Turu", 1, "Kolay", "Geniş yol, korkuluklar, iki küçük atlama.", Parkur1),
        new StuntParkurBilgisi(2, "Rampa Vadisi", 2, "Orta", "Tepeler, eğimli virajlar ve daha uzun atlamalar.", Parkur2),
        new StuntParkurBilgisi(3, "Dar Köprüler", 3, "Zor", "Korkuluksuz dar köprüler ve kayan bloklar.", Parkur3),
        new StuntParkurBilgisi(4, "Dönen Engeller", 4, "Çok Zor", "Sarkaçlar, dönen kollar ve büyük boşluklar.", Parkur4),
        new StuntParkurBilgisi(5, "Usta Parkuru", 5, "Uzman", "Hepsi bir arada: yalnızca ustalar için.", Parkur5),
    };

    /// <summary>
    /// Takes the 1-based track number: 5 reads index 4. Zero or a number past the end throws, which
    /// is why the scene compares with Count before asking for no + 1.
    /// </summary>
    public static StuntParkurBilgisi Bilgi(int no) => Hepsi[no - 1];

    // ---------------------------------------------------------------- 1: wide, railed, two small jumps

    private static StuntYolu Parkur1(bool picture)
    {
        // Starts 14 m up, heading 0 (+Z), 14 m wide. With picture true the collision surface and
        // slab boxes are skipped, while the route and checkpoints are still recorded.
        var y = new StuntYolu(new Vector3(0, 14f, 0), 0f, 14f, picture);
        // The first 16 m put the start line clear of the wall at the road's first point and leave
        // room for the camera 8 m behind the vehicle. Heights add up across a jump: the first one
        // rises 1.6, drops 1.0 over the gap and 1.6 on the landing, so the road goes on 1 m lower.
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

    // ---------------------------------------------------------------- 2: hills, banked curves, longer jumps

    private static StuntYolu Parkur2(bool picture)
    {
        var y = new StuntYolu(new Vector3(0, 20f, 0), 0f, 12f, picture);
        // A kicker's lip slope is 2 * height / length, so the last one leaves at 2 * 2.8 / 16 =
        // 0.35, about 19 degrees; changing either number changes the flight and needs a new look
        // at Hiz and the gap. At the crates, Serit and kayma have opposite signs, which takes the
        // driving line past the stack on its free side.
        y.Hiz(40).Duz(16).BaslangicCizgisi()
            .Hiz(70).Duz(40)
            .Duz(40, yukselme: 7)
            .Hiz(60).Duz(34, yukselme: -7)
            .Hiz(60).Viraj(100, 45, egim: 14)
            .Hiz(75).Duz(36)
            .Rampa(14, 2.2f).Bosluk(13, 1.5f).Inis(22, 2.5f)
            .KontrolNoktasi()
            .Hiz(50).Viraj(-150, 32, egim: 16, yukselme: 6)
            .Hiz(60).Duz(24)
            .Serit(3f).Engel(StuntEngelTuru.Kasalar, kayma: -3f).Duz(24)
            .Serit(-3f).Engel(StuntEngelTuru.Kasalar, kayma: 3f).Duz(24)
            .Serit(0f).KontrolNoktasi()
            .Hiz(70).Duz(40, yukselme: -6)
            .Hiz(60).Viraj(80, 50, egim: 12)
            .Hiz(82).Duz(34)
            .Rampa(16, 2.8f).Bosluk(17, 3f).Inis(26, 3f)
            .KontrolNoktasi()
            .Hiz(65).Viraj(-60, 60, egim: 8)
            .Duz(40)
            .BitisCizgisi()
            .Hiz(25).Duz(60)
            .SonDuvar().Kapat();
        return y;
    }

    // ---------------------------------------------------------------- 3: narrow bridges without rails, sliding blocks

    private static StuntYolu Parkur3(bool picture)
    {
        var y = new StuntYolu(new Vector3(0, 24f, 0), 0f, 10f, picture);
        // Kopru restores surface and rails by itself but leaves the road narrow, hence the Duz
        // with genislik: 10f after it. It also lays only straight road, so the curved bridge is
        // put together by hand, and its Zemin and Korkuluk must be set back by hand too.
        // Checkpoints follow the widening because a gate takes its span from the width at the
        // cursor.
        y.Hiz(40).Duz(16).BaslangicCizgisi()
            .Hiz(60).Duz(34)
            .Hiz(45).Kopru(50, 5f)
            .Hiz(55).Duz(14, genislik: 10f)
            .Viraj(90, 30, egim: 10)
            .KontrolNoktasi()
            .Hiz(45).Serit(2.4f).Duz(22)
            .Engel(StuntEngelTuru.Kayan, genlik: 3f, periyot: 4.5f).Duz(8).Serit(-2.4f).Duz(22)
            .Engel(StuntEngelTuru.Kayan, genlik: 3f, periyot: 4.5f, faz: 0.5f).Duz(8).Serit(0f).Duz(16)
            .Hiz(40).Zemin(StuntZemin.Kopru).Korkuluk(false).Duz(6, genislik: 5.5f).Viraj(-90, 40).Duz(6)
            .Zemin(StuntZemin.Asfalt).Korkuluk(true).Duz(12, genislik: 10f)
            .KontrolNoktasi()
            .Hiz(70).Duz(30)
            .Rampa(14, 2f).Bosluk(12, 1.5f).Inis(20, 2f)
            .Hiz(45).Kopru(60, 4.5f, yukselme: -4f)
            .Duz(14, genislik: 10f)
            .KontrolNoktasi()
            .Hiz(55).Viraj(120, 36, egim: 12)
            .Hiz(65).Duz(40)
            .BitisCizgisi()
            .Hiz(25).Duz(60)
            .SonDuvar().Kapat();
        return y;
    }

    // ---------------------------------------------------------------- 4: pendulums, sweeping bars, a big gap

    private static StuntYolu Parkur4(bool picture)
    {
        var y = new StuntYolu(new Vector3(0, 26f, 0), 0f, 11f, picture);
        // The sweeping bars stand 4.7 m off centre on a road with a half width of 5.5 m, so their
        // posts are 0.8 m inside the edge; the second one mirrors the sign of both kayma and
        // genlik. Hiz(80) comes before the climb and holds through kicker, gap and landing, since
        // route points are recorded over the gap as well.
        y.Hiz(40).Duz(16).BaslangicCizgisi()
            .Hiz(60).Duz(30)
            .Hiz(45).Engel(StuntEngelTuru.Sarkac, genlik: 60f, periyot: 4f).Duz(30)
            .Engel(StuntEngelTuru.Sarkac, genlik: 60f, periyot: 4f, faz: 0.35f).Duz(26)
            .Hiz(55).Viraj(-90, 34, egim: 12)
            .KontrolNoktasi()
            .Hiz(45).Duz(14)
            .Engel(StuntEngelTuru.Donen, kayma: -4.7f, genlik: 60f).Duz(30)
            .Engel(StuntEngelTuru.Donen, kayma: 4.7f, genlik: -60f, faz: 0.25f).Duz(22)
            .Hiz(80).Duz(40, yukselme: 4f)
            .Rampa(16, 3f).Bosluk(20, 4f).Inis(28, 3.5f)
            .KontrolNoktasi()
            .Hiz(45).Kopru(50, 5f)
            .Duz(14, genislik: 11f)
            .Hiz(50).Viraj(150, 30, egim: 16, yukselme: -6f)
            .KontrolNoktasi()
            .Hiz(50).Duz(16)
            .Serit(2.5f).Duz(12).Engel(StuntEngelTuru.Kayan, genlik: 3.4f, periyot: 4f).Duz(8)
            .Serit(0f).Duz(22).Engel(StuntEngelTuru.Sarkac, genlik: 60f, periyot: 3.6f).Duz(24)
            .Hiz(75).Duz(20)
            .Rampa(14, 2.4f).Bosluk(15, 2f).Inis(22, 2.4f)
            .Hiz(60).Duz(30)
            .BitisCizgisi()
            .Hiz(25).Duz(60)
            .SonDuvar().Kapat();
        return y;
    }

    // ---------------------------------------------------------------- 5: everything at once, fewer rails

    private static StuntYolu Parkur5(bool picture)
    {
        var y = new StuntYolu(new Vector3(0, 30f, 0), 0f, 10f, picture);
        // The railless S-bend narrows to 8 m in its first curve and keeps that width in the
        // second. Bank fades to zero at both ends of a curve, so the opposite tilts meet on flat
        // road. The curved bridge likewise inherits 4.8 m from the Kopru before it. Viraj(-200,
        // 30) is about 105 m long and climbs 10 m, regaining height before the 26 m gap that drops
        // 6 m.
        y.Hiz(40).Duz(16).BaslangicCizgisi()
            .Hiz(78).Duz(44)
            .Rampa(16, 3f).Bosluk(22, 5f).Inis(28, 4f)
            .Hiz(50).Korkuluk(false).Viraj(70, 40, egim: 10, genislik: 8f).Viraj(-70, 40, egim: 10)
            .Korkuluk(true).Duz(10, genislik: 10f)
            .KontrolNoktasi()
            .Hiz(42).Kopru(46, 4.8f)
            .Zemin(StuntZemin.Kopru).Korkuluk(false).Viraj(80, 34)
            .Zemin(StuntZemin.Asfalt).Korkuluk(true).Duz(12, genislik: 10f)
            .Hiz(48).Viraj(-200, 30, egim: 22, yukselme: 10f)
            .KontrolNoktasi()
            .Hiz(45).Duz(14)
            .Engel(StuntEngelTuru.Donen, kayma: -4.2f, genlik: 70f).Duz(30)
            .Engel(StuntEngelTuru.Sarkac, genlik: 60f, periyot: 3.6f).Duz(10)
            .Serit(-2.3f).Duz(20).Engel(StuntEngelTuru.Kayan, genlik: 2.8f, periyot: 3.6f).Duz(8)
            .Serit(0f).Duz(16)
            .Hiz(85).Duz(34)
            .Rampa(18, 3.5f).Bosluk(26, 6f).Inis(30, 5f)
            .KontrolNoktasi()
            .Hiz(40).Kopru(60, 4.4f, yukselme: -3f)
            .Duz(12, genislik: 10f)
            .Hiz(55).Viraj(90, 40, egim: 12)
            .Hiz(65).Duz(30)
            .BitisCizgisi()
            .Hiz(25).Duz(60)
            .SonDuvar().Kapat();
        // The chain changed y in place, so its result needs no assignment. The final Kapat caps
        // the last stretch; gaps cap the road before them on their own, but the end of the track
        // does not.
        return y;
    }
}
