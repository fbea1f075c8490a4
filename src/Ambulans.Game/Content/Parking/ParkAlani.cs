using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Content.Parking;

/// <summary>The meshes and materials every level shares, made once per scene.</summary>
public sealed class ParkKiti
{
    public const float DubaYuksekligi = 0.72f;
    public static readonly Vector3 ArabaBoyu = new(1.8f, 1.5f, 4.1f);

    public readonly Mesh Araba, Duba;
    public readonly Material Zemin = new("ParkZemin", Color.White) { Gloss = 0.08f };
    public readonly Material Cizgi = new("ParkCizgi", Color.White) { Gloss = 0.1f };
    public readonly Material DubaMat = new("ParkDuba", Color.White) { Gloss = 0.3f };
    public readonly Material[] Boyalar = new Material[CityPalette.CarPaints.Length];

    public ParkKiti()
    {
        Araba = new CityProps().ParkedCar;
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f), new Color32(30, 30, 32));
        mb.Frustum(new Vector3(0, 0.04f, 0), 0.17f, 0.035f, DubaYuksekligi - 0.04f, 8, ParkRenkleri.Turuncu);
        mb.Frustum(new Vector3(0, 0.36f, 0), 0.108f, 0.09f, 0.12f, 8, ParkRenkleri.Beyaz, caps: false);
        Duba = mb.Build("ParkDubasi");
        for (int i = 0; i < Boyalar.Length; i++) Boyalar[i] = new Material("ParkArabaBoya" + i, CityPalette.CarPaints[i]) { Gloss = 0.7f };
    }
}

/// <summary>What a level's build hands back: its root (removed on a restart), the goal box's look and its parked cars and cones.</summary>
public sealed class ParkSeviyeParcalari
{
    public required SceneObject Kok { get; init; }
    public required MeshRenderer HedefKutusu { get; init; }
    public required List<Rigidbody> Hareketliler { get; init; }
}

/// <summary>
/// Builds the lot beside the hospital (ground, street, kerbs, the hospital, trees) and, on it, a level's
/// lines, cones, parked cars, walls and ramps. Lines and fixed boxes are merged into one mesh per level;
/// parked cars and cones are light physics bodies that the vehicle can push. Everything the player must
/// not touch carries <see cref="EngelEtiketi"/>.
/// </summary>
public static class ParkAlani
{
    /// <summary>The tag of what counts as a touch: parked cars, cones, walls, pillars, the hospital.</summary>
    public const string EngelEtiketi = "ParkEngeli";

    public static readonly Color32 Asfalt = CityPalette.Asphalt;

    /// <summary>The lot, the street and the hospital: fixed for every level.</summary>
    public static SceneObject Build(SceneBuilder b, ParkKiti kit)
    {
        var root = b.Object("ParkAlani");
        var mb = new MeshBuilder();
        const float k = 0.15f;
        // Grass all round, the lot, the street to the south with its sidewalk and kerbs.
        mb.Box(new Vector3(0, -0.05f, 0), new Vector3(260f, 0.1f, 260f), CityPalette.Grass);
        mb.Box(new Vector3(0, 0.005f, 2f), new Vector3(80f, 0.01f, 60f), Asfalt);
        mb.Box(new Vector3(0, 0.005f, (ParkSeviyeleri.HastaneOnu + 28f) / 2f + 2f), new Vector3(60f, 0.012f, 6f), CityPalette.Paving);
        mb.Box(new Vector3(0, k / 2f, -29.6f + 0.2f), new Vector3(80f, k, 4.4f), CityPalette.Sidewalk, CityPalette.Sidewalk);
        mb.Box(new Vector3(0, 0.004f, -38.5f), new Vector3(120f, 0.01f, 13f), CityPalette.AsphaltDark);
        for (float x = -58f; x < 58f; x += 5f)
            mb.Box(new Vector3(x + 1.25f, 0.012f, -39.5f), new Vector3(2.5f, 0.01f, 0.16f), CityPalette.MarkWhite);
        mb.Box(new Vector3(0, k / 2f, -45.5f), new Vector3(120f, k, 2f), CityPalette.Sidewalk, CityPalette.Sidewalk);
        // The lot's driveway through the sidewalk, level with the road.
        mb.Box(new Vector3(-30f, k / 2f + 0.002f, -29.6f + 0.2f), new Vector3(8f, k + 0.004f, 4.41f), CityPalette.AsphaltDark, CityPalette.AsphaltDark);
        var colliders = new List<(Vector3 C, Vector3 S, bool Engel)>
        {
            (new Vector3(0, -0.5f, 0), new Vector3(260f, 1f, 260f), false),
            (new Vector3(7.5f, k / 2f, -29.4f), new Vector3(65f, k, 4.4f), false),
            (new Vector3(0, k / 2f, -45.5f), new Vector3(120f, k, 2f), false),
        };

        // The hospital: white with a red band and a crescent over the entrance, a helipad on the roof.
        float hz0 = ParkSeviyeleri.HastaneOnu, hz1 = hz0 + 20f, hx = 26f, hh = 15f;
        mb.Box(new Vector3(0, hh / 2f, (hz0 + hz1) / 2f), new Vector3(2f * hx, hh, hz1 - hz0), CityPalette.HospitalWhite, CityPalette.Roof);
        colliders.Add((new Vector3(0, hh / 2f, (hz0 + hz1) / 2f), new Vector3(2f * hx, hh, hz1 - hz0), true));
        mb.Box(new Vector3(0, hh - 0.8f, hz0 - 0.02f), new Vector3(2f * hx + 0.1f, 0.6f, 0.1f), CityPalette.EmergencyRed);
        for (int f = 0; f < 4; f++)
            for (float x = -hx + 2.5f; x < hx - 1f; x += 3.4f)
            {
                if (MathF.Abs(x) < 5f && f == 0) continue;
                mb.Box(new Vector3(x, 2.2f + f * 3.3f, hz0 - 0.04f), new Vector3(2.2f, 1.5f, 0.08f), new Color32(120, 170, 200));
            }
        mb.Box(new Vector3(0, 1.6f, hz0 - 0.05f), new Vector3(6f, 3.2f, 0.1f), new Color32(92, 128, 160));
        mb.Box(new Vector3(0, 4.1f, hz0 - 0.08f), new Vector3(5f, 1.1f, 0.1f), CityPalette.EmergencyRed);
        mb.Box(new Vector3(0, 4.1f, hz0 - 0.14f), new Vector3(0.9f, 0.24f, 0.04f), CityPalette.HospitalWhite);
        mb.Box(new Vector3(0, 4.1f, hz0 - 0.14f), new Vector3(0.24f, 0.9f, 0.04f), CityPalette.HospitalWhite);
        mb.Cylinder(new Vector3(0, hh, (hz0 + hz1) / 2f), 5f, 0.1f, 20, new Color32(70, 74, 80));
        mb.Box(new Vector3(0, hh + 0.12f, (hz0 + hz1) / 2f), new Vector3(0.5f, 0.02f, 3.6f), Color32.White);

        // Low walls on the lot's sides and hedges: the lot stays compact.
        var hedge = new Color32(78, 160, 70);
        foreach (var s in new[] { -1f, 1f })
        {
            mb.Box(new Vector3(s * 41f, 0.5f, 2f), new Vector3(1.2f, 1f, 60f), hedge, new Color32(96, 182, 84));
            colliders.Add((new Vector3(s * 41f, 0.5f, 2f), new Vector3(1.2f, 1f, 60f), true));
        }
        // Trees round the edge, a few lamp posts.
        var rnd = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float x = -60f + i * 9f + (float)rnd.NextDouble() * 3f, z = -50f - (float)rnd.NextDouble() * 6f;
            Tree(mb, new Vector3(x, 0, z), 1f + (float)rnd.NextDouble() * 0.4f);
        }
        for (int i = 0; i < 8; i++)
        {
            foreach (var s in new[] { -1f, 1f })
                Tree(mb, new Vector3(s * (46f + (float)rnd.NextDouble() * 4f), 0, -26f + i * 7.5f), 1f + (float)rnd.NextDouble() * 0.3f);
        }

        var ground = b.Object("ParkZemini", root);
        ground.AddComponent(new MeshRenderer { Mesh = mb.Build("ParkAlaniGorunum"), SharedMaterial = kit.Zemin, Static = true });
        for (int i = 0; i < colliders.Count; i++)
        {
            var (c, s, engel) = colliders[i];
            var o = b.Object(engel ? "Duvar" : "Zemin", ground).At(c);
            if (engel) o.Tag = EngelEtiketi;
            o.AddComponent(new BoxCollider { Size = s });
        }
        return root;
    }

    private static void Tree(MeshBuilder mb, Vector3 at, float s)
    {
        mb.Cylinder(at, 0.2f * s, 2.4f * s, 5, CityPalette.Wood, caps: false);
        mb.Sphere(at + new Vector3(0, 3.3f * s, 0), 1.7f * s, 6, CityPalette.Grass, 0.9f);
        mb.Sphere(at + new Vector3(0.5f, 4.2f * s, 0.3f), 1.0f * s, 5, CityPalette.GrassDark);
    }

    /// <summary>
    /// Builds a level's contents under a new root at <paramref name="kaydir"/>: with <paramref name="fizik"/>
    /// for play (colliders, bodies), without for a level card's picture.
    /// </summary>
    public static ParkSeviyeParcalari Seviye(SceneBuilder b, SceneObject? parent, ParkDuzeni d, ParkKiti kit, Vector3 kaydir, bool fizik, string ad = "Seviye")
    {
        var root = b.Object(ad, parent).At(kaydir);
        var mb = new MeshBuilder();
        for (int i = 0; i < d.Cizgiler.Count; i++)
        {
            var c = d.Cizgiler[i];
            var dir = c.B - c.A;
            float len = dir.Length();
            if (len < 1e-3f) continue;
            float y = MathF.Max(c.A.Y, c.B.Y) + 0.02f;
            var rot = QuaternionEx.LookRotation(dir / len);
            var mid = (c.A + c.B) * 0.5f;
            mb.Box(new Vector3(mid.X, y, mid.Z), new Vector3(c.Kalinlik, 0.01f, len + c.Kalinlik), c.Renk, rot);
        }
        var boxes = b.Object("Kutular", root);
        for (int i = 0; i < d.Kutular.Count; i++)
        {
            var k = d.Kutular[i];
            var rot = QuaternionEx.Euler(0, k.Yon, 0);
            mb.Box(k.Merkez, k.Boyut, k.Renk, rot);
            if (!fizik) continue;
            var o = b.Object(k.Engel ? "Engel" : "Zemin", boxes).At(k.Merkez);
            o.Transform.LocalRotation = rot;
            if (k.Engel) o.Tag = EngelEtiketi;
            o.AddComponent(new BoxCollider { Size = k.Boyut });
        }
        for (int i = 0; i < d.Rampalar.Count; i++) Rampa(b, boxes, mb, d.Rampalar[i], fizik);
        var look = b.Object("Cizgiler", root);
        look.AddComponent(new MeshRenderer { Mesh = mb.Build(ad + "Gorunum"), SharedMaterial = kit.Cizgi, CastShadows = !fizik ? false : true });

        var movers = new List<Rigidbody>();
        var cars = b.Object("ParkArabalari", root);
        for (int i = 0; i < d.Arabalar.Count; i++)
        {
            var a = d.Arabalar[i];
            var o = b.Object("ParkArabasi" + (i + 1), cars).At(a.Konum + Vector3.UnitY * 0.02f);
            o.Transform.LocalRotation = QuaternionEx.Euler(0, a.Yon, 0);
            o.AddComponent(new MeshRenderer { Mesh = kit.Araba, SharedMaterial = kit.Boyalar[a.Boya % kit.Boyalar.Length] });
            if (!fizik) continue;
            o.Tag = EngelEtiketi;
            // A parked car with its handbrake on: heavy and draggy, it gives a little when hit.
            movers.Add(o.AddComponent(new Rigidbody { Mass = 1300f, Drag = 2.5f, AngularDrag = 4f, Friction = 0.9f }));
            o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.78f, 0), Size = new Vector3(ParkKiti.ArabaBoyu.X, 1.46f, ParkKiti.ArabaBoyu.Z) });
        }
        var cones = b.Object("Dubalar", root);
        for (int i = 0; i < d.Dubalar.Count; i++)
        {
            var o = b.Object("Duba" + (i + 1), cones).At(d.Dubalar[i] + Vector3.UnitY * 0.01f);
            o.AddComponent(new MeshRenderer { Mesh = kit.Duba, SharedMaterial = kit.DubaMat, CastShadows = false });
            if (!fizik) continue;
            o.Tag = EngelEtiketi;
            movers.Add(o.AddComponent(new Rigidbody { Mass = 3f, Drag = 0.4f, AngularDrag = 0.8f, Friction = 0.8f }));
            o.AddComponent(new BoxCollider { Center = new Vector3(0, ParkKiti.DubaYuksekligi / 2f, 0), Size = new Vector3(0.36f, ParkKiti.DubaYuksekligi, 0.36f) });
        }

        // The goal: a low see-through box over the bay whose colour tells how far in the vehicle is.
        var g = d.Hedef;
        var goal = b.Object("HedefKutusu", root).At(new Vector3(g.Merkez.X, d.HedefYuksekligi, g.Merkez.Z));
        goal.Transform.LocalRotation = QuaternionEx.Euler(0, g.Yon, 0);
        var gmb = new MeshBuilder();
        float hw = g.Genislik / 2f, hl = g.Uzunluk / 2f, wall = 0.9f, t = 0.08f;
        gmb.Box(new Vector3(0, 0.03f, 0), new Vector3(g.Genislik, 0.01f, g.Uzunluk), new Color32(255, 255, 255, 70));
        foreach (var s in new[] { -1f, 1f })
        {
            gmb.Box(new Vector3(s * hw, wall / 2f, 0), new Vector3(t, wall, g.Uzunluk), Color32.White);
            gmb.Box(new Vector3(0, wall / 2f, s * hl), new Vector3(g.Genislik, wall, t), Color32.White);
        }
        var goalRenderer = goal.AddComponent(new MeshRenderer
        {
            Mesh = gmb.Build(ad + "Hedef"),
            SharedMaterial = new Material("ParkHedef", ParkHedefi.Beyaz) { Blend = BlendMode.Transparent, Unlit = true },
            CastShadows = false,
        });
        return new ParkSeviyeParcalari { Kok = root, HedefKutusu = goalRenderer, Hareketliler = movers };
    }

    private static void Rampa(SceneBuilder b, SceneObject parent, MeshBuilder mb, ParkRampa r, bool fizik)
    {
        var rot = QuaternionEx.Euler(0, r.Yon, 0);
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(r.Taban);
        var tmp = new MeshBuilder().Ramp(Vector3.Zero, r.Genislik, r.Uzunluk, r.Yukseklik, ParkRenkleri.Beton);
        float slope = MathF.Atan2(r.Yukseklik, r.Uzunluk);
        for (int i = 0; i < 5; i++)
        {
            float f = (i + 0.5f) / 5f;
            tmp.Box(new Vector3(0, f * r.Yukseklik + 0.02f, -r.Uzunluk / 2f + f * r.Uzunluk), new Vector3(r.Genislik * 0.8f, 0.02f, 0.4f), ParkRenkleri.Sari, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        }
        mb.Add(tmp.Build("ParkRampa"), m);
        if (!fizik) return;
        float len = MathF.Sqrt(r.Uzunluk * r.Uzunluk + r.Yukseklik * r.Yukseklik);
        const float thick = 0.4f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        var local = new Vector3(0, r.Yukseklik / 2f, 0) + Vector3.Transform(new Vector3(0, -thick / 2f, 0), tilt);
        var o = b.Object("Rampa", parent).At(Vector3.Transform(local, m));
        o.Transform.LocalRotation = rot * tilt;
        o.AddComponent(new BoxCollider { Size = new Vector3(r.Genislik, thick, len) });
    }
}
