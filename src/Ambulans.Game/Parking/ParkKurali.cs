using System.Numerics;

namespace Ambulans.Game.Parking;

/// <summary>Which way round the vehicle must stand in a bay.</summary>
public enum ParkYonu
{
    /// <summary>Either way round.</summary>
    Serbest,
    /// <summary>Nose first: the vehicle faces the bay's direction.</summary>
    Ileri,
    /// <summary>Reversed in: the vehicle faces out of the bay.</summary>
    Geri,
}

/// <summary>How far the vehicle is into its bay; the goal box shows it in white, yellow and green.</summary>
public enum ParkDurumu
{
    /// <summary>The body is not in the box.</summary>
    Disarida,
    /// <summary>The body stands in the box, but not every wheel, or it still moves, or the handbrake is off.</summary>
    Icinde,
    /// <summary>Every wheel in the box, the right way round, standing still with the handbrake on.</summary>
    Hazir,
}

/// <summary>A goal box on the ground: its centre, heading (degrees, 0 = +Z), width and length.</summary>
public readonly record struct ParkKutusu(Vector3 Merkez, float Yon, float Genislik, float Uzunluk, ParkYonu Duzen = ParkYonu.Serbest)
{
    public Vector3 Ileri => new(MathF.Sin(Yon * MathF.PI / 180f), 0f, MathF.Cos(Yon * MathF.PI / 180f));
    public Vector3 Sag => new(Ileri.Z, 0f, -Ileri.X);

    /// <summary>True when the point (its height ignored) lies in the box.</summary>
    public bool Icerir(Vector3 p)
    {
        var d = p - Merkez;
        float x = d.X * Sag.X + d.Z * Sag.Z, z = d.X * Ileri.X + d.Z * Ileri.Z;
        return MathF.Abs(x) <= Genislik * 0.5f && MathF.Abs(z) <= Uzunluk * 0.5f;
    }
}

/// <summary>
/// The parking rule: the body in the box turns it yellow; every wheel in it, the vehicle the right way
/// round, standing still and held by the handbrake makes it ready, and ready for <see cref="TutmaSuresi"/>
/// seconds parks the vehicle.
/// </summary>
public static class ParkKurali
{
    /// <summary>Below this speed (m/s) the vehicle counts as standing.</summary>
    public const float DurmaHizi = 0.15f;
    /// <summary>How long the ready state must last.</summary>
    public const float TutmaSuresi = 1f;
    /// <summary>How far from the bay's own heading the vehicle may stand (degrees).</summary>
    public const float YonToleransi = 35f;

    public static ParkDurumu Durum(in ParkKutusu kutu, Vector3 govdeMerkezi, Vector3 ileri, ReadOnlySpan<Vector3> tekerler, float hiz, bool elFreni)
    {
        if (!kutu.Icerir(govdeMerkezi)) return ParkDurumu.Disarida;
        if (!DogruYonde(kutu, ileri)) return ParkDurumu.Icinde;
        for (int i = 0; i < tekerler.Length; i++)
            if (!kutu.Icerir(tekerler[i])) return ParkDurumu.Icinde;
        if (hiz > DurmaHizi || !elFreni) return ParkDurumu.Icinde;
        return ParkDurumu.Hazir;
    }

    /// <summary>Whether the vehicle faces the way the bay asks for.</summary>
    public static bool DogruYonde(in ParkKutusu kutu, Vector3 ileri)
    {
        var f = new Vector3(ileri.X, 0f, ileri.Z);
        float len = f.Length();
        if (len < 1e-4f) return false;
        float cos = Vector3.Dot(f / len, kutu.Ileri);
        float lim = MathF.Cos(YonToleransi * MathF.PI / 180f);
        return kutu.Duzen switch
        {
            ParkYonu.Ileri => cos >= lim,
            ParkYonu.Geri => cos <= -lim,
            _ => MathF.Abs(cos) >= lim,
        };
    }

    /// <summary>Stars for a finished level: three for a clean, quick park, two for a fair one, else one.</summary>
    public static int Yildiz(float sure, int carpma, float ucYildizSuresi, float ikiYildizSuresi)
    {
        if (carpma == 0 && sure <= ucYildizSuresi) return 3;
        if (carpma <= 1 && sure <= ikiYildizSuresi) return 2;
        return 1;
    }
}
