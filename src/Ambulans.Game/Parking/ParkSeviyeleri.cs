using System.Globalization;
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Parking;

/// <summary>What the level select and the HUD say about a level, its star times and touch limit, and how to lay it out.</summary>
public sealed record ParkSeviyesi(int No, string Ad, string Aciklama, int Zorluk, float UcYildiz, float IkiYildiz, int CarpmaSiniri, bool Karanlik, Func<ParkOlcu, ParkDuzeni> Cizim)
{
    public ParkDuzeni Kur(ParkOlcu olcu) => Cizim(olcu);
    public string NoMetni => No.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The parking levels, easiest first, all on one lot beside the hospital: a car park north of a street,
/// the hospital's ambulance bay at its far end. Every bay is drawn to the vehicle's own width and length
/// plus the level's room, so the bus and the truck park in bays sized to them.
/// </summary>
public static class ParkSeviyeleri
{
    /// <summary>The hospital's front wall and the street's kerb: the lot lies between.</summary>
    public const float HastaneOnu = 32f, SokakBordur = -32f;

    public static IReadOnlyList<ParkSeviyesi> Hepsi { get; } = new[]
    {
        new ParkSeviyesi(1, "İlk Park", "Boş bir park yerine düz gir.", 1, 14f, 28f, 5, false, Seviye1),
        new ParkSeviyesi(2, "Köşeden Giriş", "Koridordan dönüp park yerine gir.", 1, 18f, 34f, 5, false, Seviye2),
        new ParkSeviyesi(3, "Ambulans Yeri", "Acil girişindeki ambulans yerine geri geri park et.", 2, 24f, 45f, 4, false, Seviye3),
        new ParkSeviyesi(4, "Arabalar Arası", "İki park etmiş arabanın arasına gir.", 2, 24f, 45f, 4, false, Seviye4),
        new ParkSeviyesi(5, "Paralel Park", "Sokakta iki arabanın arasına paralel park et.", 3, 30f, 55f, 4, false, Seviye5),
        new ParkSeviyesi(6, "Rampa", "Dar rampadan çık, üstteki yere park et.", 3, 28f, 50f, 4, false, Seviye6),
        new ParkSeviyesi(7, "Sütunlu Otopark", "Sütunların arasındaki dar yere gir.", 4, 30f, 55f, 3, false, Seviye7),
        new ParkSeviyesi(8, "Dar Sokak", "Dubaların yanında daha dar bir paralel park.", 4, 35f, 60f, 3, false, Seviye8),
        new ParkSeviyesi(9, "Gece Nöbeti", "Karanlıkta farları aç, arabaların arasına geri geri gir.", 5, 35f, 60f, 3, true, Seviye9),
        new ParkSeviyesi(10, "Usta Şoför", "Gece, sütunlar arasında, geri geri ve neredeyse hiç pay yok.", 5, 40f, 70f, 2, true, Seviye10),
    };

    public static ParkSeviyesi Bilgi(int no) => Hepsi[no - 1];

    // The radius the demo route turns on: comfortably wider than the vehicle's tightest.
    private static float Donus(ParkOlcu o) => MathF.Max(o.DonusYaricapi * 1.45f, 7f);

    // Where the rear axle stands once the body's centre is on the bay's centre, facing heading.
    private static Vector3 ArkaAks(ParkOlcu o, Vector3 merkez, float yon) => merkez + ParkDuzeni.Yonu(yon) * (o.ArkaAksZ - o.GovdeZ);

    // The vehicle's origin for a body centre at a point facing heading.
    private static Vector3 Koken(ParkOlcu o, Vector3 govde, float yon) => govde - ParkDuzeni.Yonu(yon) * o.GovdeZ;

    // ---------------------------------------------------------------- 1: straight into an empty bay

    private static ParkDuzeni Seviye1(ParkOlcu o)
    {
        var d = new ParkDuzeni();
        float bw = o.Genislik + 1.6f, bl = o.Uzunluk + 2.2f, mouth = 2f;
        var bays = d.Sira(new Vector3(0, 0, mouth + bl / 2f), 0f, 5, bw, bl);
        d.Hedef = new ParkKutusu(bays[2], 0f, bw, bl, ParkYonu.Ileri);
        d.Duba(new Vector3(-2.5f * bw - 0.8f, 0, mouth)).Duba(new Vector3(2.5f * bw + 0.8f, 0, mouth));
        var start = new Vector3(0, 0, mouth - 9f - o.Uzunluk / 2f);
        d.Baslangic = Koken(o, start, 0f);
        d.BaslangicYonu = 0f;
        var end = ArkaAks(o, bays[2], 0f);
        d.Git(0, end.Z);
        return d;
    }

    // ---------------------------------------------------------------- 2: a turn from the aisle into a bay

    private static ParkDuzeni Seviye2(ParkOlcu o)
    {
        var d = new ParkDuzeni();
        float bw = o.Genislik + 1.4f, bl = o.Uzunluk + 2.0f, mouth = 2f, r = Donus(o);
        var bays = d.Sira(new Vector3(0, 0, mouth + bl / 2f), 0f, 5, bw, bl);
        d.Hedef = new ParkKutusu(bays[2], 0f, bw, bl, ParkYonu.Ileri);
        d.Araba(bays[0], 0f, 2).Araba(bays[3], 180f, 1);
        // A straight run into the bay after the turn, longer for a longer vehicle, so it arrives straight.
        float aisle = mouth - 1f - r - o.Uzunluk * 0.5f;
        d.Baslangic = new Vector3(-r - 16f, 0, aisle) - ParkDuzeni.Yonu(90f) * o.ArkaAksZ;
        d.BaslangicYonu = 90f;
        d.Git(-r, aisle);
        d.Yay(new Vector3(-r, 0, aisle + r), r, 180f, 90f);
        var end = ArkaAks(o, bays[2], 0f);
        d.Git(0, end.Z);
        return d;
    }

    // ---------------------------------------------------------------- 3: backing into the ambulance bay

    private static ParkDuzeni Seviye3(ParkOlcu o)
    {
        var d = new ParkDuzeni();
        float bw = o.Genislik + 1.8f, bl = o.Uzunluk + 1.8f, r = Donus(o);
        var bay = new Vector3(0, 0, HastaneOnu - 0.8f - bl / 2f);
        AmbulansYeri(d, bay, bw, bl);
        d.Hedef = new ParkKutusu(bay, 0f, bw, bl, ParkYonu.Geri);
        float mouth = bay.Z - bl / 2f;
        float aisle = mouth - 1.5f - r - o.Uzunluk * 0.4f;
        d.Baslangic = new Vector3(-18f, 0, aisle) - ParkDuzeni.Yonu(90f) * o.ArkaAksZ;
        d.BaslangicYonu = 90f;
        d.Git(r + 4f, aisle);
        d.Git(r, aisle, geri: true);
        d.Yay(new Vector3(r, 0, aisle + r), r, 180f, 270f, geri: true);
        var end = ArkaAks(o, bay, 180f);
        d.Git(0, end.Z, geri: true);
        // Parked ambulances' neighbours: a car on the hospital's side road, cones at the entrance.
        d.Araba(new Vector3(bw / 2f + 6f, 0, bay.Z), 0f, 0);
        d.Duba(new Vector3(-bw / 2f - 3.2f, 0, mouth - 0.5f)).Duba(new Vector3(bw / 2f + 3.2f, 0, mouth - 0.5f));
        return d;
    }

    /// <summary>The hospital's ambulance bay: a yellow frame with hatching at the back, under a canopy on posts.</summary>
    private static void AmbulansYeri(ParkDuzeni d, Vector3 bay, float bw, float bl)
    {
        d.Cerceve(bay, 0f, bw, bl, ParkRenkleri.Sari, kapali: true);
        for (int i = 0; i < 4; i++)
        {
            float z = bay.Z + bl / 2f - 0.5f - i * 0.45f;
            d.Cizgi(new Vector3(bay.X - bw / 2f + 0.3f, 0, z), new Vector3(bay.X + bw / 2f - 0.3f, 0, z), ParkRenkleri.Sari, 0.18f);
        }
        float px = bw / 2f + 1.2f;
        foreach (var s in new[] { -1f, 1f })
            d.Kutu(new Vector3(bay.X + s * px, 2.4f, bay.Z - bl / 2f + 0.6f), new Vector3(0.45f, 4.8f, 0.45f), new Color32(236, 236, 232));
        d.Kutu(new Vector3(bay.X, 5.0f, (bay.Z - bl / 2f + HastaneOnu) / 2f), new Vector3(2f * px + 1.4f, 0.4f, HastaneOnu - (bay.Z - bl / 2f) + 0.6f), new Color32(236, 236, 232), engel: false);
    }

    // ---------------------------------------------------------------- 4: between two parked cars

    private static ParkDuzeni Seviye4(ParkOlcu o)
    {
        var d = new ParkDuzeni();
        float bw = o.Genislik + 1.0f, bl = o.Uzunluk + 1.6f, mouth = 4f, aisle = MathF.Max(9f, Donus(o) + 2f);
        var bays = d.Sira(new Vector3(0, 0, mouth + bl / 2f), 0f, 7, bw, bl);
        d.Hedef = new ParkKutusu(bays[3], 0f, bw, bl);
        d.Araba(bays[0], 0f, 3).Araba(bays[2], 0f, 1).Araba(bays[4], 180f, 4).Araba(bays[5], 0f, 2);
        var across = d.Sira(new Vector3(0, 0, mouth - aisle - bl / 2f), 180f, 7, bw, bl);
        d.Araba(across[1], 180f, 5).Araba(across[2], 0f, 0).Araba(across[4], 180f, 2).Araba(across[6], 180f, 1);
        d.Baslangic = Koken(o, new Vector3(-26f, 0, mouth - aisle / 2f), 90f);
        d.BaslangicYonu = 90f;
        return d;
    }

    // ---------------------------------------------------------------- 5 and 8: parallel on the street

    private static ParkDuzeni Paralel(ParkOlcu o, float pay, float kutuPayi, float yanPayi, bool dubalar)
    {
        var d = new ParkDuzeni();
        float gap = o.Uzunluk + pay;
        float laneW = MathF.Max(o.Genislik + 0.6f, 2.6f);
        float lane = SokakBordur - 0.25f - laneW / 2f;
        var center = new Vector3(0, 0, lane);
        d.Hedef = new ParkKutusu(center, 90f, o.Genislik + yanPayi, o.Uzunluk + kutuPayi);
        // The parking lane's edge, dashed, and the cars in it: two frame the gap.
        for (float x = -40f; x < 40f; x += 4f)
            d.Cizgi(new Vector3(x, 0, SokakBordur - 0.25f - laneW), new Vector3(x + 2f, 0, SokakBordur - 0.25f - laneW));
        float carZ = SokakBordur - 0.25f - 1.0f;
        d.Araba(new Vector3(-gap / 2f - 2.15f, 0, carZ), 90f, 1).Araba(new Vector3(gap / 2f + 2.15f, 0, carZ), 90f, 3);
        d.Araba(new Vector3(-gap / 2f - 7.2f, 0, carZ), 90f, 4).Araba(new Vector3(gap / 2f + 7.4f, 0, carZ), 90f, 0);
        d.Cerceve(center, 90f, o.Uzunluk + kutuPayi, o.Genislik + yanPayi, ParkRenkleri.Beyaz, kapali: true);
        if (dubalar)
            for (float x = -gap / 2f - 10f; x <= gap / 2f + 10f; x += 3.2f)
                d.Duba(new Vector3(x, 0, SokakBordur - 0.25f - laneW - 3.6f - o.Genislik));
        d.Baslangic = Koken(o, new Vector3(-26f, 0, lane - laneW / 2f - 2.2f), 90f);
        d.BaslangicYonu = 90f;
        return d;
    }

    private static ParkDuzeni Seviye5(ParkOlcu o) => Paralel(o, 3.2f, 2.4f, 0.7f, dubalar: false);

    private static ParkDuzeni Seviye8(ParkOlcu o) => Paralel(o, 2.2f, 1.5f, 0.5f, dubalar: true);

    // ---------------------------------------------------------------- 6: up a narrow ramp onto a deck

    private static ParkDuzeni Seviye6(ParkOlcu o)
    {
        var d = new ParkDuzeni();
        float h = 1.2f, rampL = 11f, rw = o.Genislik + 1.5f;
        float bw = o.Genislik + 1.2f, bl = o.Uzunluk + 1.8f;
        float x0 = -6f, z = 4f;
        var foot = new Vector3(x0, 0, z);
        d.Rampalar.Add(new ParkRampa(foot, 90f, rw, rampL, h));
        float deckX0 = x0 + rampL / 2f, deckL = bl + 8f, deckW = 3f * bw + 1f;
        d.Kutu(new Vector3(deckX0 + deckL / 2f, h / 2f, z), new Vector3(deckL, h, deckW), ParkRenkleri.Beton, engel: false);
        // Low walls along the ramp and round the deck: touching them counts.
        var wall = ParkRenkleri.Sari;
        foreach (var s in new[] { -1f, 1f })
        {
            d.Kutu(new Vector3(x0, h / 2f + 0.3f, z + s * (rw / 2f + 0.15f)), new Vector3(rampL, h + 0.6f, 0.3f), wall);
            d.Kutu(new Vector3(deckX0 + deckL / 2f, h + 0.35f, z + s * (deckW / 2f - 0.15f)), new Vector3(deckL, 0.7f, 0.3f), wall);
        }
        d.Kutu(new Vector3(deckX0 + deckL - 0.15f, h + 0.35f, z), new Vector3(0.3f, 0.7f, deckW), wall);
        var bays = d.Sira(new Vector3(deckX0 + deckL - 0.5f - bl / 2f, h, z), 90f, 3, bw, bl);
        d.Hedef = new ParkKutusu(bays[1], 90f, bw, bl, ParkYonu.Ileri);
        d.HedefYuksekligi = h;
        d.Araba(bays[0], 90f, 2);
        d.Baslangic = Koken(o, new Vector3(x0 - rampL / 2f - 10f, 0, z), 90f);
        d.BaslangicYonu = 90f;
        d.Git(ArkaAks(o, bays[1], 90f).X, z);
        return d;
    }

    // ---------------------------------------------------------------- 7 and 10: a car park with pillars

    private static ParkDuzeni Sutunlu(ParkOlcu o, float yanPay, float boyPay, ParkYonu yon)
    {
        var d = new ParkDuzeni();
        float bw = o.Genislik + yanPay, bl = o.Uzunluk + boyPay, mouth = 4f, aisle = MathF.Max(9f, Donus(o) + 2.5f);
        float w = 7 * bw + 2f;
        // The covered deck's floor, in concrete, and its pillars at every second bay line.
        d.Kutu(new Vector3(0, 0.01f, mouth - aisle / 2f + bl / 2f), new Vector3(w + 4f, 0.02f, 2f * bl + aisle + 4f), ParkRenkleri.Beton, engel: false);
        var bays = d.Sira(new Vector3(0, 0, mouth + bl / 2f), 0f, 7, bw, bl);
        var across = d.Sira(new Vector3(0, 0, mouth - aisle - bl / 2f), 180f, 7, bw, bl);
        for (int i = 0; i <= 7; i += 1)
        {
            if (i % 2 == 0 && i != 4) continue;
            float x = (i - 3.5f) * bw;
            d.Kutu(new Vector3(x, 1.6f, mouth + 0.45f), new Vector3(0.55f, 3.2f, 0.55f), ParkRenkleri.BetonKoyu);
            d.Kutu(new Vector3(x, 1.6f, mouth - aisle - 0.45f), new Vector3(0.55f, 3.2f, 0.55f), ParkRenkleri.BetonKoyu);
        }
        d.Hedef = new ParkKutusu(bays[3], 0f, bw, bl, yon);
        d.Araba(bays[1], 0f, 0).Araba(bays[2], 180f, 3).Araba(bays[4], 0f, 1).Araba(bays[6], 0f, 5);
        d.Araba(across[0], 180f, 2).Araba(across[3], 0f, 4).Araba(across[5], 180f, 0);
        d.Baslangic = Koken(o, new Vector3(-w / 2f - 8f, 0, mouth - aisle / 2f), 90f);
        d.BaslangicYonu = 90f;
        return d;
    }

    private static ParkDuzeni Seviye7(ParkOlcu o) => Sutunlu(o, 0.9f, 1.4f, ParkYonu.Serbest);

    private static ParkDuzeni Seviye10(ParkOlcu o) => Sutunlu(o, 0.75f, 1.1f, ParkYonu.Geri);

    // ---------------------------------------------------------------- 9: backing in at night

    private static ParkDuzeni Seviye9(ParkOlcu o)
    {
        var d = new ParkDuzeni();
        float bw = o.Genislik + 1.1f, bl = o.Uzunluk + 1.5f, mouth = 12f, aisle = MathF.Max(9f, Donus(o) + 2f);
        var bays = d.Sira(new Vector3(6f, 0, mouth + bl / 2f), 0f, 5, bw, bl);
        d.Hedef = new ParkKutusu(bays[2], 0f, bw, bl, ParkYonu.Geri);
        d.Araba(bays[1], 180f, 3).Araba(bays[3], 0f, 0).Araba(bays[4], 180f, 5);
        for (int i = 0; i < 6; i++) d.Duba(new Vector3(6f - 12f + i * 5f, 0, mouth - aisle + 0.6f));
        d.Baslangic = Koken(o, new Vector3(-22f, 0, mouth - aisle / 2f), 90f);
        d.BaslangicYonu = 90f;
        return d;
    }
}
