/*
 * Holds the city's colours as fixed tables and builds from them the materials that renderers
 * share. CityProps writes many of the plain colours straight into mesh vertices, so a change to
 * one of them shows only in meshes built afterwards. CityMaterials creates a new set of materials
 * per instance, and CityMissions hands the same Material objects to many renderers, so editing one
 * at run time changes all its users together. The paints are the link between the two types: their
 * table sets both the number and the colours of the car materials.
 */
using Ambulans.Engine;

namespace Ambulans.Game.Content.City;

/// <summary>The city's colours: dark asphalt with white and yellow paint, pale sidewalks, pastel facades.</summary>
public static class CityPalette
{
    public static readonly Color32 Asphalt = new(58, 61, 66);
    public static readonly Color32 AsphaltDark = new(46, 48, 52);
    public static readonly Color32 MarkWhite = new(236, 236, 230);
    public static readonly Color32 MarkYellow = new(240, 196, 40);
    public static readonly Color32 Sidewalk = new(196, 190, 178);
    public static readonly Color32 Kerb = new(150, 148, 142);
    public static readonly Color32 Grass = new(104, 178, 72);
    public static readonly Color32 GrassDark = new(82, 150, 60);
    public static readonly Color32 Path = new(214, 196, 156);
    public static readonly Color32 Paving = new(204, 186, 160);
    public static readonly Color32 QuayStone = new(168, 160, 146);
    public static readonly Color32 QuayWall = new(120, 116, 108);
    public static readonly Color32 Glass = new(92, 128, 160);
    public static readonly Color32 GlassDark = new(66, 92, 120);
    public static readonly Color32 Roof = new(120, 118, 120);
    public static readonly Color32 RoofTile = new(182, 92, 64);
    public static readonly Color32 Wood = new(140, 98, 60);
    public static readonly Color32 Metal = new(110, 116, 124);
    public static readonly Color32 Dark = new(40, 42, 46);
    public static readonly Color32 HospitalWhite = new(244, 244, 240);
    /// <summary>
    /// CityProps uses this red for the café parasol and for the cross on the first-aid bag, so a
    /// change here recolours both.
    /// </summary>
    public static readonly Color32 EmergencyRed = new(214, 40, 40);

    /// <summary>Pastel facades.</summary>
    public static readonly Color32[] Facades =
    {
        new(244, 201, 168), new(168, 216, 234), new(247, 229, 155), new(199, 233, 176),
        new(242, 181, 196), new(217, 196, 236), new(243, 235, 221), new(184, 224, 210),
        new(250, 214, 186), new(205, 222, 240),
    };

    /// <summary>Harbour sheds and containers: saturated industrial colours.</summary>
    public static readonly Color32[] Industrial =
    {
        new(178, 64, 48), new(44, 98, 160), new(40, 140, 120), new(214, 150, 40), new(120, 130, 140), new(150, 60, 110),
    };

    /// <summary>Paint of parked cars.</summary>
    public static readonly Color[] CarPaints =
    {
        Color.Hex("#D8DDE3"), Color.Hex("#C0392B"), Color.Hex("#2E5E9E"), Color.Hex("#2D2F33"), Color.Hex("#E0B43A"), Color.Hex("#3C8D5A"),
    };
}

/// <summary>
/// The shared materials of one city build. Static geometry uses vertex colours under one white
/// material; repeated props share one material per look so the renderer can draw them instanced.
/// </summary>
public sealed class CityMaterials
{
    public readonly Material Static = new("Sehir", Color.White) { Gloss = 0.08f };
    /// <summary>
    /// The base colour stays white because props such as the patient carry their colours in the
    /// mesh vertices.
    /// </summary>
    public readonly Material Props = new("SehirProp", Color.White) { Gloss = 0.15f };
    public readonly Material Glossy = new("SehirParlak", Color.White) { Gloss = 0.6f };
    public readonly Material LampGlow = new("SokakLambasi", Color.Hex("#FFF4D0")) { Emission = Color.Hex("#FFE9A8"), Unlit = true };
    public readonly Material LampHalo = new("SokakLambasiHale", Color.Hex("#FFE9A8").WithAlpha(0.35f)) { Blend = BlendMode.Additive, Unlit = true };
    public readonly Material Sea = new("Deniz", Color.Hex("#1E6F86")) { Water = true, Gloss = 0.8f };
    public readonly Material Coin = new("Jeton", Color.Hex("#F5C518")) { Emission = Color.Hex("#5A4100"), Gloss = 0.9f };
    /// <summary>
    /// Each waiting patient's ground ring, light column and pickup ring use this one material in
    /// CityMissions, so a change of colour or alpha reaches all three.
    /// </summary>
    public readonly Material PatientBeacon = new("HastaIsareti", Color.Hex("#FF3B3B").WithAlpha(0.45f)) { Blend = BlendMode.Additive, Unlit = true };
    /// <summary>
    /// Has the same alpha and blending as PatientBeacon and goes on the same two white meshes, so
    /// colour alone tells a hospital marker from a patient marker.
    /// </summary>
    public readonly Material HospitalBeacon = new("HastaneIsareti", Color.Hex("#35D07F").WithAlpha(0.45f)) { Blend = BlendMode.Additive, Unlit = true };
    public readonly Material Arrow = new("HedefOku", Color.Hex("#FFD23F")) { Emission = Color.Hex("#6A4C00"), Gloss = 0.5f };
    /// <summary>
    /// Sized from the paint table, so a paint added there gets its material without a change here.
    /// The slots are null until the constructor fills them.
    /// </summary>
    public readonly Material[] CarPaint = new Material[CityPalette.CarPaints.Length];

    // Traffic-light lamps: lit and dark looks of red, amber and green.
    public readonly Material RedOn = new("TrafikKirmiziYanik", Color.Hex("#FF3030")) { Emission = Color.Hex("#FF2020"), Unlit = true };
    /// <summary>
    /// The dark looks set neither Emission nor Unlit, unlike the lit ones. A lamp changes state by
    /// taking the other material of its pair, which leaves the shared materials unchanged.
    /// </summary>
    public readonly Material RedOff = new("TrafikKirmiziSonuk", Color.Hex("#4A1414"));
    public readonly Material AmberOn = new("TrafikSariYanik", Color.Hex("#FFB020")) { Emission = Color.Hex("#FFA010"), Unlit = true };
    public readonly Material AmberOff = new("TrafikSariSonuk", Color.Hex("#4A3510"));
    public readonly Material GreenOn = new("TrafikYesilYanik", Color.Hex("#30FF70")) { Emission = Color.Hex("#20F060"), Unlit = true };
    public readonly Material GreenOff = new("TrafikYesilSonuk", Color.Hex("#12401E"));

    /// <summary>
    /// The field initialisers have run by now, so CarPaint already has its length and only its
    /// entries are missing.
    /// </summary>
    public CityMaterials()
    {
        // Index i matches CityPalette.CarPaints[i]; with six paints the names run from
        // ParkArabasi0 to ParkArabasi5.
        for (int i = 0; i < CarPaint.Length; i++) CarPaint[i] = new Material("ParkArabasi" + i, CityPalette.CarPaints[i]) { Gloss = 0.7f };
    }
}
