using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Parking;

/// <summary>
/// The measures of the vehicle a level is laid out for, in its own frame (z forward): the body's width,
/// length and centre, the axles and the radius its rear axle turns on at full lock.
/// </summary>
public readonly record struct ParkOlcu(float Genislik, float Uzunluk, float GovdeZ, float OnAksZ, float ArkaAksZ, float DonusYaricapi)
{
    /// <summary>The first showroom van's measures: what the pictures and the defaults are drawn for.</summary>
    public static ParkOlcu Varsayilan => new(2.0f, 5.65f, 0.02f, 1.95f, -1.75f, 5.5f);

    /// <summary>Reads the measures off a vehicle template: its body box, wheel mounts and steering lock.</summary>
    public static ParkOlcu Arac(VehicleController v)
    {
        var box = v.GetComponent<BoxCollider>();
        if (box == null || v.Wheels.Length < 2) return Varsayilan;
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var w in v.Wheels) { front = MathF.Max(front, w.Mount.Z); rear = MathF.Min(rear, w.Mount.Z); }
        float wheelbase = MathF.Max(front - rear, 1f);
        float radius = wheelbase / MathF.Tan(MathF.Max(v.MaxSteerAngle, 10f) * MathF.PI / 180f);
        return new ParkOlcu(box.Size.X, box.Size.Z, box.Center.Z, front, rear, radius);
    }
}

/// <summary>A static box of a level: a wall, a pillar, a kerb or a deck; <see cref="Engel"/> when touching it counts.</summary>
public readonly record struct ParkKutu(Vector3 Merkez, Vector3 Boyut, float Yon, Color32 Renk, bool Engel);

/// <summary>A parked car: where it stands (on the ground), its heading and paint.</summary>
public readonly record struct ParkAraba(Vector3 Konum, float Yon, int Boya);

/// <summary>A painted line on the ground from A to B.</summary>
public readonly record struct ParkCizgi(Vector3 A, Vector3 B, float Kalinlik, Color32 Renk);

/// <summary>A ramp: its foot's centre, heading (up the slope), width, length and the height it climbs.</summary>
public readonly record struct ParkRampa(Vector3 Taban, float Yon, float Genislik, float Uzunluk, float Yukseklik);

/// <summary>One step of the demo driver's route: where the rear axle goes, and whether it backs there.</summary>
public readonly record struct ParkRotaNoktasi(Vector3 Konum, bool Geri);

/// <summary>A level laid out for one vehicle: the goal, the start, everything on the lot, and the demo route.</summary>
public sealed class ParkDuzeni
{
    public ParkKutusu Hedef;
    public Vector3 Baslangic;
    public float BaslangicYonu;
    public readonly List<ParkCizgi> Cizgiler = new();
    public readonly List<ParkAraba> Arabalar = new();
    public readonly List<Vector3> Dubalar = new();
    public readonly List<ParkKutu> Kutular = new();
    public readonly List<ParkRampa> Rampalar = new();
    public readonly List<ParkRotaNoktasi> Rota = new();
    /// <summary>The ground's height under the goal (a deck on the ramp level).</summary>
    public float HedefYuksekligi;

    // ---------------------------------------------------------------- helpers the levels draw with

    public static Vector3 Yonu(float derece) => new(MathF.Sin(derece * MathF.PI / 180f), 0f, MathF.Cos(derece * MathF.PI / 180f));

    public ParkDuzeni Cizgi(Vector3 a, Vector3 b, Color32? renk = null, float kalinlik = 0.14f)
    {
        Cizgiler.Add(new ParkCizgi(a, b, kalinlik, renk ?? ParkRenkleri.Beyaz));
        return this;
    }

    /// <summary>The painted frame of a bay: its two sides and the far end; the near end open.</summary>
    public ParkDuzeni Cerceve(Vector3 merkez, float yon, float genislik, float uzunluk, Color32? renk = null, bool kapali = false)
    {
        var f = Yonu(yon);
        var r = new Vector3(f.Z, 0, -f.X);
        var hw = genislik / 2f; var hl = uzunluk / 2f;
        Cizgi(merkez - r * hw - f * hl, merkez - r * hw + f * hl, renk);
        Cizgi(merkez + r * hw - f * hl, merkez + r * hw + f * hl, renk);
        Cizgi(merkez - r * hw + f * hl, merkez + r * hw + f * hl, renk);
        if (kapali) Cizgi(merkez - r * hw - f * hl, merkez + r * hw - f * hl, renk);
        return this;
    }

    /// <summary>A row of bays side by side along the right of heading <paramref name="yon"/>, centred on <paramref name="merkez"/>.</summary>
    public Vector3[] Sira(Vector3 merkez, float yon, int adet, float genislik, float uzunluk)
    {
        var f = Yonu(yon);
        var r = new Vector3(f.Z, 0, -f.X);
        var c = new Vector3[adet];
        for (int i = 0; i < adet; i++)
        {
            c[i] = merkez + r * ((i - (adet - 1) / 2f) * genislik);
            Cerceve(c[i], yon, genislik, uzunluk);
        }
        return c;
    }

    public ParkDuzeni Araba(Vector3 konum, float yon, int boya)
    {
        Arabalar.Add(new ParkAraba(konum, yon, boya));
        return this;
    }

    public ParkDuzeni Duba(Vector3 konum)
    {
        Dubalar.Add(konum);
        return this;
    }

    public ParkDuzeni Kutu(Vector3 merkez, Vector3 boyut, Color32 renk, float yon = 0f, bool engel = true)
    {
        Kutular.Add(new ParkKutu(merkez, boyut, yon, renk, engel));
        return this;
    }

    public ParkDuzeni Git(float x, float z, bool geri = false)
    {
        Rota.Add(new ParkRotaNoktasi(new Vector3(x, 0, z), geri));
        return this;
    }

    /// <summary>A quarter turn of the route: points on the arc round <paramref name="merkez"/> from one angle to another (degrees, 0 = +Z).</summary>
    public ParkDuzeni Yay(Vector3 merkez, float yaricap, float a0, float a1, bool geri = false, int adim = 6)
    {
        for (int i = 1; i <= adim; i++)
        {
            float a = a0 + (a1 - a0) * i / adim;
            var p = merkez + Yonu(a) * yaricap;
            Rota.Add(new ParkRotaNoktasi(p, geri));
        }
        return this;
    }
}

/// <summary>The lot's colours, from the city's palette.</summary>
public static class ParkRenkleri
{
    public static readonly Color32 Beyaz = Ambulans.Game.Content.City.CityPalette.MarkWhite;
    public static readonly Color32 Sari = Ambulans.Game.Content.City.CityPalette.MarkYellow;
    public static readonly Color32 Beton = new(168, 166, 160);
    public static readonly Color32 BetonKoyu = new(120, 118, 114);
    public static readonly Color32 Bordur = Ambulans.Game.Content.City.CityPalette.Kerb;
    public static readonly Color32 Kirmizi = Ambulans.Game.Content.City.CityPalette.EmergencyRed;
    public static readonly Color32 Turuncu = new(240, 110, 30);
}
