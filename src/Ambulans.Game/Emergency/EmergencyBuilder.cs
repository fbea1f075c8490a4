using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Emergency;

/// <summary>What the emergency-driving layer puts in the city, for the scene and the tests.</summary>
public sealed class EmergencyParts
{
    public required RotaRehberi Route { get; init; }
    public required HastaDurumu Patient { get; init; }
    public required AcilDurumSinyali Signal { get; init; }
    public required IReadOnlyList<SireneYolVer> Yielding { get; init; }
    public required YolOklari Chevrons { get; init; }
    public required HaritaRotasi MapRoute { get; init; }
    public required SceneObject PatientCard { get; init; }
}

/// <summary>
/// Builds the layer that makes the city feel like driving an ambulance, around the mission flow without
/// changing it: the route to follow (on the minimap, on the road, its length and arrival time on the
/// mission card), the patient's condition from pickup to delivery with stars on the result panel, and
/// traffic that makes way for the siren.
/// </summary>
public static class EmergencyBuilder
{
    public const int MapDots = 60, RoadChevrons = 7;

    public static EmergencyParts Build(SceneBuilder b, GorevDurumGostergesi guide, HaritaGostergesi minimap, SceneObject missionCard,
        SceneObject hudCanvas, SceneObject completedPanel, IReadOnlyList<PedestrianController> traffic, SceneObject? loading, SoundBank sounds)
    {
        var root = b.Object("AcilDurumSurusu");

        // The arrival time under the distance on the mission card.
        var eta = UiKit.Label(b, missionCard, "TahminiVaris", "", UiPlace.At(1, 0.5f, 120, 26, -12, -22), 18, align: TextAlign.Right, color: UiPalette.TextDim);
        // The turn arrow moves left of the distance to leave the corner to the arrival time.
        var heading = guide.Yon?.Object.GetComponent<UiRect>();
        heading?.Place(new Vector2(1, 0.5f), new Vector2(30, 30), new Vector2(-150, 16), new Vector2(0.5f, 0.5f));
        var route = root.AddComponent(new RotaRehberi { Rehber = guide, Sure = eta });
        guide.Rota = route;

        var dots = new UiRect[MapDots];
        var layer = minimap.RotaKatmani ?? minimap.Cerceve.Object;
        for (int i = 0; i < dots.Length; i++)
        {
            var d = UiKit.Element(b, layer, "RotaNoktasi", UiPlace.Center(7, 7));
            d.AddComponent(new Image { Color = Color.Hex("#FFD23F"), CornerRadius = 3.5f, RaycastTarget = false, BorderColor = Color.Hex("#1B2433B0"), BorderWidth = 1.2f });
            d.SetActive(false);
            dots[i] = d.GetComponent<UiRect>()!;
        }
        var mapRoute = root.AddComponent(new HaritaRotasi { Harita = minimap, Rota = route, Noktalar = dots });

        var chevronMesh = ChevronMesh();
        var chevronMaterial = new Material("RotaOku", new Color(1f, 0.83f, 0.2f, 0.85f)) { Blend = BlendMode.Transparent, Unlit = true };
        var chevrons = new Transform[RoadChevrons];
        for (int i = 0; i < chevrons.Length; i++)
        {
            var c = b.Object("RotaOku_" + i, root);
            c.AddComponent(new MeshRenderer { Mesh = chevronMesh, SharedMaterial = chevronMaterial, CastShadows = false });
            chevrons[i] = c.Transform;
        }
        var roadArrows = root.AddComponent(new YolOklari { Rota = route, Oklar = chevrons });

        var card = PatientCard(b, hudCanvas, out var bar, out var word);
        var (stars, time, condition, record) = ResultRow(b, completedPanel);
        var codes = new int[CityPlan.Missions.Length];
        for (int i = 0; i < codes.Length; i++) codes[i] = CityPlan.Missions[i].Code;
        var patient = root.AddComponent(new HastaDurumu
        {
            Rehber = guide,
            Kodlar = codes,
            Yukleme = loading,
            Kart = card,
            Cubuk = bar,
            Kelime = word,
            Yildizlar = stars,
            SureEtiketi = time,
            DurumEtiketi = condition,
            RekorEtiketi = record,
        });

        var signal = root.AddComponent(new AcilDurumSinyali());
        var yielding = new List<SireneYolVer>(traffic.Count);
        var lampMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.12f, 0.14f, 0.22f), new Color32(255, 255, 255)).Build("SinyalLambasi");
        var lampMaterial = new Material("SinyalLambasi", Color.Hex("#FFA51F")) { Emission = Color.Hex("#FFA51F"), Unlit = true };
        var tick = sounds.Get("SinyalTik");
        foreach (var walker in traffic) yielding.Add(Yielding(b, walker, signal, lampMesh, lampMaterial, tick));

        return new EmergencyParts
        {
            Route = route,
            Patient = patient,
            Signal = signal,
            Yielding = yielding,
            Chevrons = roadArrows,
            MapRoute = mapRoute,
            PatientCard = card,
        };
    }

    private static SireneYolVer Yielding(SceneBuilder b, PedestrianController walker, AcilDurumSinyali signal, Mesh lampMesh, Material lampMaterial, AudioClip tick)
    {
        var o = walker.Object;
        Transform? body = null;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            if (o.Transform.GetChild(i).Object.Name == "Govde") { body = o.Transform.GetChild(i); break; }
        body ??= o.Transform;
        var box = body.Object.GetComponent<BoxCollider>();
        var size = box != null ? box.Size : new Vector3(1.8f, 1.4f, 4.3f);

        // Amber lamps at the right front and rear corners, lit in turn with the tick.
        var lamps = b.Object("SagSinyal", body.Object);
        foreach (var z in new[] { size.Z / 2f - 0.05f, -size.Z / 2f + 0.05f })
        {
            var l = b.Object("Lamba", lamps);
            l.Transform.LocalPosition = new Vector3(size.X / 2f - 0.02f, 0.75f, z);
            l.AddComponent(new MeshRenderer { Mesh = lampMesh, SharedMaterial = lampMaterial, CastShadows = false });
        }
        lamps.SetActive(false);
        var source = o.AddComponent(new AudioSource { Spatial = true, MinDistance = 4f, MaxDistance = 45f });
        return o.AddComponent(new SireneYolVer
        {
            yuruyen = walker,
            isik = o.GetComponent<TrafikIsiginaUy>(),
            sinyal = signal,
            govde = body,
            uzunluk = size.Z,
            genislik = size.X,
            sinyalLambasi = lamps,
            sinyalSesi = source,
            tik = tick,
        });
    }

    // The patient card: under the minimap, shown while the patient is on board.
    private static SceneObject PatientCard(SceneBuilder b, SceneObject canvas, out Image bar, out Label word)
    {
        var card = UiKit.Panel(b, canvas, "HastaDurumKarti", UiPlace.TopLeft(20, 376, 228, 60));
        UiKit.Icon(b, card, "Ikon", UiIcon.Hospital, UiPlace.At(0, 0, 26, 26, 12, 6), UiPalette.Check);
        UiKit.Label(b, card, "Baslik", "Hasta", UiPlace.At(0, 0, 70, 28, 46, 5), 18, bold: true, align: TextAlign.Left);
        word = UiKit.Label(b, card, "Durum", HastaDurumu.Stabil, UiPlace.At(1, 0, 120, 28, -12, 5), 18, bold: true, align: TextAlign.Right, color: HastaDurumu.StabilRengi);
        var track = UiKit.Element(b, card, "Cubuk", UiPlace.At(0, 0, 204, 12, 12, 38));
        track.AddComponent(new Image { Color = Color.Hex("#FFFFFF22"), CornerRadius = 7f, RaycastTarget = false });
        var fill = UiKit.Element(b, track, "Dolgu", UiPlace.Fill());
        bar = fill.AddComponent(new Image { Color = HastaDurumu.StabilRengi, CornerRadius = 7f, RaycastTarget = false, Fill = 1f });
        card.SetActive(false);
        return card;
    }

    // Stars, the drive's time and the patient's condition on the mission-completed panel.
    private static (Image[] Stars, Label Time, Label Condition, Label Record) ResultRow(SceneBuilder b, SceneObject panel)
    {
        var row = UiKit.Element(b, panel, "SurusSonucu", UiPlace.TopBand(56, 186, 30, 30));
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
            stars[i] = UiKit.Icon(b, row, "Yildiz_" + (i + 1), UiIcon.Star, UiPlace.At(0, 0.5f, 40, 40, 14 + i * 44, 0), UiPalette.Gold);
        var time = UiKit.Label(b, row, "Sure", "", UiPlace.At(0, 0.5f, 150, 34, 158, 0), 22, bold: true, align: TextAlign.Left);
        var condition = UiKit.Label(b, row, "HastaDurumu", "", UiPlace.At(1, 0.5f, 230, 34, -10, 0), 22, bold: true, align: TextAlign.Right);
        var record = UiKit.Label(b, panel, "YeniRekor", "Yeni rekor!", UiPlace.At(1, 0, 150, 28, -34, 160), 18, bold: true, align: TextAlign.Right, color: UiPalette.Gold);
        record.Object.SetActive(false);
        return (stars, time, condition, record);
    }

    // A flat chevron pointing along +Z, 2.3 m wide, lying on the road.
    private static Mesh ChevronMesh()
    {
        var mb = new MeshBuilder();
        var c = new Color32(255, 255, 255);
        const float w = 1.15f, len = 1.4f, t = 0.55f;
        // Two arms meeting at the tip; each a quad facing up.
        var tip = new Vector3(0, 0, len / 2f);
        var tipBack = tip - new Vector3(0, 0, t);
        var leftOut = new Vector3(-w, 0, -len / 2f);
        var rightOut = new Vector3(w, 0, -len / 2f);
        mb.Quad(tipBack, tip, leftOut + new Vector3(0, 0, t), leftOut, c);
        mb.Quad(rightOut, rightOut + new Vector3(0, 0, t), tip, tipBack, c);
        // And the same seen from below, so whichever faces the passes cull, the top is drawn.
        mb.Quad(leftOut, leftOut + new Vector3(0, 0, t), tip, tipBack, c);
        mb.Quad(tipBack, tip, rightOut + new Vector3(0, 0, t), rightOut, c);
        return mb.Build("RotaOku");
    }
}
