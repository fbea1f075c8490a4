/*
 * Builds the playable world of a stunt track from its layout. Build places the obstacles first,
 * because Obstacle also draws their fixed posts and beams into the layout's decoration builder,
 * which is turned into a mesh only afterwards. The road, scenery, start, checkpoints, finish and
 * end walls follow, and the links the scene needs come back in StuntDunyaParcalari. StuntEngelKiti
 * is created once per Build, and the obstacles take their meshes from it.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.Stunt;

/// <summary>The objects of a built track that the scene links to.</summary>
public sealed class StuntDunyaParcalari
{
    public required Transform Baslangic { get; init; }
    public required Transform[] KontrolNoktalari { get; init; }
    public required SceneObject Bitis { get; init; }
    public required SceneObject Agaclar { get; init; }
    public required SceneObject Kayalar { get; init; }
    /// <summary>Empty groups for the scenery switches the tracks have nothing for.</summary>
    public required SceneObject BosGrup { get; init; }
    /// <summary>
    /// Taken as 5 below the track's lowest point but never under 2: a lowest point of 20 gives 15,
    /// and one of 4 gives 2.
    /// </summary>
    public required float DusmeYuksekligi { get; init; }
    /// <summary>The moving obstacles, and the route point each stands at.</summary>
    public required StuntEngel[] Engeller { get; init; }
    /// <summary>
    /// Runs parallel to Engeller: entry i is the route point of obstacle i. Crate piles appear in
    /// neither array.
    /// </summary>
    public required int[] EngelNoktalari { get; init; }
}

/// <summary>
/// Turns a laid-out track into scene objects with few draw calls: the road and rails as one mesh with one
/// collision mesh, pillars, gates, signs and the obstacles' fixed parts as one more, the valley in three
/// (ground, trees, rocks); moving obstacles share one mesh per kind and one material.
/// </summary>
public static class StuntDunyasi
{
    /// <summary>
    /// Adds decoration to the given layout while building, so the layout is not left as it was. A
    /// layout without a finish throws InvalidOperationException, by which time the road and scenery
    /// objects already exist.
    /// </summary>
    public static StuntDunyaParcalari Build(SceneBuilder b, StuntYolu yol, uint tohum)
    {
        var roadMat = new Material("StuntYol", Color.White) { Gloss = 0.18f };
        var decoMat = new Material("StuntSus", Color.White) { Gloss = 0.25f };
        var landMat = new Material("StuntArazi", Color.White) { Gloss = 0.05f };
        var root = b.Object("Parkur");

        var kit = new StuntEngelKiti();
        var obstacles = b.Object("Engeller", root);
        var moving = new List<StuntEngel>();
        var movingAt = new List<int>();
        // This loop has to finish before the decoration mesh is built below, or the posts and
        // beams of the obstacles would have colliders or moving parts but no visible supports.
        for (int i = 0; i < yol.Engeller.Count; i++)
        {
            // A null result skips both lists together, which keeps them aligned. Object names use
            // the index in the layout, so their numbers can have gaps.
            var e = Obstacle(b, obstacles, yol, yol.Engeller[i], i, kit, decoMat);
            if (e == null) continue;
            moving.Add(e);
            movingAt.Add(yol.RotaNoktasi(yol.Engeller[i].Poz.Konum));
        }

        var road = b.Object("ParkurYolu", root);
        // What is seen and what is hit come from two separate builders, so a change to the road's
        // shape has to reach both.
        road.AddComponent(new MeshRenderer { Mesh = yol.Yol.Build("StuntYolGorunum"), SharedMaterial = roadMat, Static = true });
        // The track's rails are part of its mesh: slippery, so a van that brushes one slides along it.
        road.AddComponent(new MeshCollider { Mesh = yol.Carpisma.Build("StuntYolCarpisma"), Friction = Surfaces.WallFriction });
        var slab = b.Object("ParkurGovdesi", road);
        for (int i = 0; i < yol.Govde.Count; i++)
        {
            // These boxes carry colliders only, giving the road solid volume beneath its collision
            // surface; nothing is drawn for them.
            var (c, size, rot) = yol.Govde[i];
            var box = b.Object("Govde", slab).At(c);
            box.Transform.LocalRotation = rot;
            box.AddComponent(new BoxCollider { Size = size, Friction = Surfaces.WallFriction });
        }
        var deco = b.Object("ParkurSuslemeleri", root);
        deco.AddComponent(new MeshRenderer { Mesh = yol.Suslemeler.Build("StuntSuslemeler"), SharedMaterial = decoMat, Static = true });

        var land = StuntManzara.Build(yol, tohum);
        var ground = b.Object("Zemin", root);
        ground.AddComponent(new MeshRenderer { Mesh = land.Zemin, SharedMaterial = landMat, Static = true, CastShadows = false });
        var lake = b.Object("Gol", ground);
        lake.AddComponent(new MeshRenderer { Mesh = land.Gol, SharedMaterial = new Material("StuntSu", Color.Hex("#3C86B4")) { Water = true, Gloss = 0.8f }, Static = true, CastShadows = false });
        // The box is 1 thick and lowered by half of that, so its top lies exactly at the height of
        // the land's centre.
        var floor = b.Object("ZeminCarpisma", ground).At(land.Merkez - Vector3.UnitY * 0.5f);
        // The floor reaches 1000 past the land on each side, so a vehicle that flies beyond the
        // edge still lands. The land's Y size is its extent along Z.
        floor.AddComponent(new BoxCollider { Size = new Vector3(land.Boyut.X + 2000f, 1f, land.Boyut.Y + 2000f) });
        var trees = b.Object("Agaclar", root);
        trees.AddComponent(new MeshRenderer { Mesh = land.Agaclar, SharedMaterial = landMat, Static = true });
        var rocks = b.Object("Kayalar", root);
        rocks.AddComponent(new MeshRenderer { Mesh = land.Kayalar, SharedMaterial = landMat, Static = true, CastShadows = false });
        var empty = b.Object("BosManzaraGrubu", root);

        var start = b.Object("Baslangic", root);
        Place(start, yol.Baslangic);
        var checkpoints = new Transform[yol.KontrolNoktalari.Count];
        for (int i = 0; i < checkpoints.Length; i++)
        {
            var p = yol.KontrolNoktalari[i];
            var o = b.Object("KontrolNoktasi" + (i + 1), root);
            Place(o, p);
            // The volume is in the pose's own frame and tilts with the road. It rises from the
            // surface to 6 above it and reaches 1 past each edge: a road 10 wide gets a trigger 12
            // wide.
            o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 3f, 0), Size = new Vector3(p.Genislik + 2f, 6f, 3f) });
            checkpoints[i] = o.Transform;
        }
        var finishPose = yol.Bitis ?? throw new InvalidOperationException("A track needs a finish line.");
        var finish = b.Object("BitisCizgisi", root);
        Place(finish, finishPose);
        // Same volume as a checkpoint, so the finish is crossed under the same conditions.
        finish.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 3f, 0), Size = new Vector3(finishPose.Genislik + 2f, 6f, 3f) });
        for (int i = 0; i < yol.SonDuvarlar.Count; i++)
        {
            var p = yol.SonDuvarlar[i];
            var w = b.Object("SonDuvar" + (i + 1), root);
            Place(w, p);
            // Solid, unlike the triggers above. The centre is half the depth forward, so the near
            // face stands exactly on the pose and the wall extends 1.2 beyond it. The width covers
            // the road and both rails.
            w.AddComponent(new BoxCollider { Center = new Vector3(0, 1.2f, 0.6f), Size = new Vector3(p.Genislik + 2f * StuntYolu.KorkulukKalinligi, 2.4f, 1.2f) });
        }

        return new StuntDunyaParcalari
        {
            Baslangic = start.Transform,
            KontrolNoktalari = checkpoints,
            Bitis = finish,
            Agaclar = trees,
            Kayalar = rocks,
            BosGrup = empty,
            DusmeYuksekligi = MathF.Max(2f, yol.EnAlcak - 5f),
            Engeller = moving.ToArray(),
            EngelNoktalari = movingAt.ToArray(),
        };
    }

    /// <summary>
    /// Writes local values, which equal track coordinates only because the parent group stays at
    /// the origin, unrotated.
    /// </summary>
    private static void Place(SceneObject o, StuntPoz p)
    {
        o.Transform.LocalPosition = p.Konum;
        o.Transform.LocalRotation = p.Donus;
    }

    /// <summary>
    /// Returns the moving component, or null for crates and unknown kinds. Fixed parts are drawn
    /// into the layout's decoration builder, and therefore need their own colliders where they
    /// should be solid.
    /// </summary>
    private static StuntEngel? Obstacle(SceneBuilder b, SceneObject parent, StuntYolu yol, StuntEngelTanimi e, int index, StuntEngelKiti kit, Material mat)
    {
        var p = e.Poz;
        // Shifts the obstacle sideways from the road's centre. The moving components also receive
        // Kayma, although their starting position already includes it.
        var at = p.Konum + p.Sag * e.Kayma;
        var deco = yol.Suslemeler;
        switch (e.Tur)
        {
            case StuntEngelTuru.Kayan:
                {
                    // The block's centre is at 2.4 / 2 + 0.02 = 1.22, so it hovers 0.02 over the
                    // road and does not scrape it.
                    var o = b.Object("KayanEngel" + (index + 1), parent).At(at + Vector3.UnitY * (StuntEngelKiti.BlokBoyu.Y / 2f + 0.02f));
                    o.Transform.LocalRotation = p.Donus;
                    // Kinematic, so collisions and gravity do not move it; it pushes the vehicle
                    // without being pushed back.
                    o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 5000f });
                    o.AddComponent(new BoxCollider { Size = StuntEngelKiti.BlokBoyu });
                    o.AddComponent(new MeshRenderer { Mesh = kit.Blok, SharedMaterial = mat });
                    return o.AddComponent(new StuntEngel { Tur = StuntEngelTuru.Kayan, Genlik = e.Genlik, Periyot = e.Periyot, Faz = e.Faz, Kayma = e.Kayma });
                }
            case StuntEngelTuru.Donen:
                {
                    // A post at the road's edge; its arm, over the rails' height, sweeps across the road and out over the drop.
                    deco.Cylinder(at, 0.5f, 2.0f, 10, StuntYolu.BetonKoyu);
                    deco.Cylinder(at + Vector3.UnitY * 2.0f, 0.7f, 0.3f, 10, StuntYolu.Sari);
                    // The drawn post has no collider of its own, so this box, from 0 to 2 in
                    // height, stands in for it.
                    var post = b.Object("DonenEngelDiregi" + (index + 1), parent).At(at + Vector3.UnitY * 1f);
                    post.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
                    // The arm is shorter than the road is wide: 9.8 on a road of 12. The road must
                    // be wider than 2.2 for a positive length.
                    float length = p.Genislik - 2.2f;
                    // At 1.45 with a thickness of 0.7, the arm sweeps between 1.1 and 1.8 above
                    // the road.
                    var rotor = b.Object("DonenEngel" + (index + 1), parent).At(at + Vector3.UnitY * 1.45f);
                    rotor.Transform.LocalRotation = p.Donus;
                    rotor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 3000f });
                    // Centred at half the length, the collider starts at the post and runs out
                    // along +Z, so turning the rotor swings it about its end.
                    rotor.AddComponent(new BoxCollider { Center = new Vector3(0, 0, length / 2f), Size = new Vector3(0.7f, 0.7f, length) });
                    var arm = b.Object("Kol", rotor);
                    // The mesh is one unit long, so this scale gives it the arm's length. It sits
                    // on a child because scaling the rotor would stretch the collider, which
                    // already has its full length.
                    arm.Transform.LocalScale = new Vector3(1f, 1f, length);
                    arm.AddComponent(new MeshRenderer { Mesh = kit.Kol, SharedMaterial = mat });
                    return rotor.AddComponent(new StuntEngel { Tur = StuntEngelTuru.Donen, Genlik = e.Genlik, Periyot = e.Periyot, Faz = e.Faz, Kayma = e.Kayma, KolBoyu = length });
                }
            case StuntEngelTuru.Sarkac:
                {
                    // Half the distance between the posts: each centre is 0.8 outside the rail,
                    // and with a half width of 0.35 that leaves a gap of 0.45.
                    float half = p.Genislik / 2f + StuntYolu.KorkulukKalinligi + 0.8f;
                    foreach (var s in new[] { -1f, 1f })
                        deco.Box(p.Konum + p.Sag * (s * half) + Vector3.UnitY * 5.5f, new Vector3(0.7f, 11f, 0.7f), StuntYolu.Kirmizi, p.Donus);
                    // The beam spans 10.8 to 11.6, overlapping the post tops at 11 and meeting the
                    // pivot at its underside. The frame stays centred on the road even when Kayma
                    // shifts the pendulum.
                    deco.Box(p.Konum + Vector3.UnitY * 11.2f, new Vector3(2f * half + 0.7f, 0.8f, 0.9f), StuntYolu.Beyaz, p.Donus);
                    // The ball's lowest point at rest is 10.8 - 8.6 - 1.3 = 0.9 above the road.
                    var pivot = b.Object("Sarkac" + (index + 1), parent).At(at + Vector3.UnitY * StuntEngelKiti.SarkacYuksekligi);
                    pivot.Transform.LocalRotation = p.Donus;
                    pivot.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 4000f });
                    pivot.AddComponent(new MeshRenderer { Mesh = kit.Sarkac, SharedMaterial = mat });
                    // As a child of the pivot, the ball's collider swings with it at the drawn
                    // weight's position. The rod has no collider.
                    var ball = b.Object("SarkacAgirligi", pivot).At(new Vector3(0, -StuntEngelKiti.SarkacKolu, 0));
                    ball.AddComponent(new SphereCollider { Radius = StuntEngelKiti.SarkacYaricapi });
                    return pivot.AddComponent(new StuntEngel { Tur = StuntEngelTuru.Sarkac, Genlik = e.Genlik, Periyot = e.Periyot, Faz = e.Faz, Kayma = e.Kayma });
                }
            case StuntEngelTuru.Kasalar:
                {
                    // A pyramid of loose crates that the vehicle knocks over.
                    int n = 0;
                    // Rows hold 3, 2 and 1 crates, six in all.
                    for (int row = 0; row < 3; row++)
                        for (int k = 0; k < 3 - row; k++)
                        {
                            // Centres each row on the pile: x is -1.25, 0 and 1.25 in the bottom
                            // row, -0.625 and 0.625 in the next, and 0 on top.
                            float x = (k - (2 - row) / 2f) * (StuntEngelKiti.Kasa + 0.05f);
                            // Centres rise 0.62, 1.84, 3.06. The 0.02 gaps keep the bodies from
                            // starting in overlap, which would make the physics push them apart.
                            var c = at + p.Sag * x + Vector3.UnitY * (StuntEngelKiti.Kasa / 2f + row * (StuntEngelKiti.Kasa + 0.02f) + 0.02f);
                            var o = b.Object("Kasa" + (index + 1) + "_" + (++n), parent).At(c);
                            o.Transform.LocalRotation = p.Donus;
                            o.AddComponent(new Rigidbody { Mass = 45f, Friction = 0.7f });
                            o.AddComponent(new BoxCollider { Size = new Vector3(StuntEngelKiti.Kasa) });
                            o.AddComponent(new MeshRenderer { Mesh = kit.KasaMesh, SharedMaterial = mat });
                        }
                    // The crates move by physics alone, so there is no component to report.
                    return null;
                }
            default:
                return null;
        }
    }
}

/// <summary>The moving obstacles' meshes, made once per scene and shared by every copy.</summary>
public sealed class StuntEngelKiti
{
    /// <summary>
    /// Used for both the mesh and the collider of the sliding block, so changing it keeps the two
    /// in step.
    /// </summary>
    public static readonly Vector3 BlokBoyu = new(3.2f, 2.4f, 2.4f);
    /// <summary>
    /// The pendulum's mesh, its pivot height and its ball collider share these values. A longer arm
    /// or larger ball needs a higher pivot to keep clear of the road.
    /// </summary>
    public const float Kasa = 1.2f, SarkacYuksekligi = 10.8f, SarkacKolu = 8.6f, SarkacYaricapi = 1.3f;

    public readonly Mesh Blok, Kol, Sarkac, KasaMesh;

    /// <summary>
    /// One builder makes the four meshes in turn, with Take emptying it between them.
    /// </summary>
    public StuntEngelKiti()
    {
        var mb = new MeshBuilder();
        // A block in yellow and black warning bands.
        int bands = 6;
        for (int i = 0; i < bands; i++)
        {
            // Six bands of 3.2 / 6 = 0.533 fill the width; the first is centred at -1.333.
            float w = BlokBoyu.X / bands;
            mb.Box(new Vector3(-BlokBoyu.X / 2f + (i + 0.5f) * w, 0, 0), new Vector3(w, BlokBoyu.Y, BlokBoyu.Z), i % 2 == 0 ? StuntYolu.Sari : StuntYolu.Siyah);
        }
        Blok = Take(mb, "KayanBlok");

        // The sweeping arm: a unit length along +Z from its post (scaled per road), red and white.
        for (int i = 0; i < 8; i++)
            mb.Box(new Vector3(0, 0, (i + 0.5f) / 8f), new Vector3(0.7f, 0.7f, 1f / 8f), i % 2 == 0 ? StuntYolu.Kirmizi : StuntYolu.Beyaz);
        Kol = Take(mb, "DonenKol");

        // The mesh's origin is the pivot, so the rod hangs from it and rotating the object swings
        // the whole pendulum.
        mb.Box(new Vector3(0, -SarkacKolu / 2f, 0), new Vector3(0.25f, SarkacKolu, 0.25f), StuntYolu.BetonKoyu);
        mb.Sphere(new Vector3(0, -SarkacKolu, 0), SarkacYaricapi, 10, StuntYolu.Kirmizi);
        // At 2.73 the bar is longer than the ball's diameter of 2.6, so its ends show 0.065 on
        // each side.
        mb.Box(new Vector3(0, -SarkacKolu, 0), new Vector3(SarkacYaricapi * 2.1f, 0.35f, 0.35f), StuntYolu.Beyaz);
        mb.Box(Vector3.Zero, new Vector3(0.8f, 0.6f, 0.8f), StuntYolu.Siyah);
        Sarkac = Take(mb, "Sarkac");

        mb.Box(Vector3.Zero, new Vector3(Kasa), new Color32(186, 134, 76), new Color32(206, 160, 98));
        // The band is 2 percent wider than the crate, standing out 0.012 per side so the faces do
        // not coincide and flicker. The collider keeps the plain crate size.
        mb.Box(Vector3.Zero, new Vector3(Kasa * 1.02f, Kasa * 0.18f, Kasa * 1.02f), new Color32(140, 96, 54));
        KasaMesh = Take(mb, "Kasa");
    }

    /// <summary>
    /// Clearing after the build is what separates the meshes: without it each one would also
    /// contain the shapes of those before it.
    /// </summary>
    private static Mesh Take(MeshBuilder mb, string name)
    {
        var m = mb.Build(name);
        mb.Clear();
        return m;
    }
}
