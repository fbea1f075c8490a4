using Ambulans.Engine;

namespace Ambulans.Game.Garage;

/// <summary>The fourteen paint materials in stored-value order (1 = white … 14 = metallic), shared by both paint components.</summary>
public abstract class RenkTablosu : Component
{
    public SceneObject? ArabaKaportasi1;
    public Material? BeyazMat, GriMat, SariMat, TuruncuMat, MaviMat, YesilMat, KirmiziMat, BordoMat, PembeMat, MorMat, SiyahMat, FusyaMat, TurkuazMat, MetalMat;

    /// <summary>The paint colours as the garage shows them, in stored-value order.</summary>
    public static readonly (string Name, Color Color)[] Palette =
    {
        ("Beyaz", Color.Hex("#F4F6F8")), ("Gri", Color.Hex("#8C949C")), ("Sarı", Color.Hex("#F6C915")), ("Turuncu", Color.Hex("#F57C1F")),
        ("Mavi", Color.Hex("#2466D8")), ("Yeşil", Color.Hex("#2FA84F")), ("Kırmızı", Color.Hex("#D7262B")), ("Bordo", Color.Hex("#7A1526")),
        ("Pembe", Color.Hex("#F28DB8")), ("Mor", Color.Hex("#6B3FA8")), ("Siyah", Color.Hex("#1C1E22")), ("Fuşya", Color.Hex("#D4238F")),
        ("Turkuaz", Color.Hex("#1FB5B0")), ("Metalik", Color.Hex("#B8C2CC")),
    };

    /// <summary>Builds the fourteen paint materials (scene content).</summary>
    public static Material[] CreateMaterials()
    {
        var m = new Material[14];
        for (int i = 0; i < 14; i++)
            m[i] = new Material(Palette[i].Name + "Mat", Palette[i].Color) { Gloss = i == 13 ? 0.9f : 0.45f };
        return m;
    }

    /// <summary>Links the fourteen materials in table order.</summary>
    public void SetMaterials(Material[] m)
    {
        BeyazMat = m[0]; GriMat = m[1]; SariMat = m[2]; TuruncuMat = m[3]; MaviMat = m[4]; YesilMat = m[5]; KirmiziMat = m[6];
        BordoMat = m[7]; PembeMat = m[8]; MorMat = m[9]; SiyahMat = m[10]; FusyaMat = m[11]; TurkuazMat = m[12]; MetalMat = m[13];
    }

    protected Material? MaterialFor(int value) => value switch
    {
        1 => BeyazMat,
        2 => GriMat,
        3 => SariMat,
        4 => TuruncuMat,
        5 => MaviMat,
        6 => YesilMat,
        7 => KirmiziMat,
        8 => BordoMat,
        9 => PembeMat,
        10 => MorMat,
        11 => SiyahMat,
        12 => FusyaMat,
        13 => TurkuazMat,
        14 => MetalMat,
        _ => null,
    };

    /// <summary>Paints the body with the stored colour; a value outside 1..14 leaves it as it is.</summary>
    protected void ApplyStored()
    {
        // Fourteen separate tests, each reading the stored value again; at most one matches.
        for (int v = 1; v <= 14; v++)
            if (Prefs.GetInt(ProfileKeys.renk) == v) SetBody(MaterialFor(v));
    }

    protected void SetBody(Material? m)
    {
        var r = ArabaKaportasi1!.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = m;
    }
}
