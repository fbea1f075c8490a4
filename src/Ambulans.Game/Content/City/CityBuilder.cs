using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Content.City;

/// <summary>The objects of a built city that the scene links to other components.</summary>
public sealed class CityParts
{
    public required SceneObject Root { get; init; }
    public required SceneObject Agaclar { get; init; }
    public required SceneObject BoxAgaclar { get; init; }
    public required SceneObject SokakIsiklari { get; init; }
    public required SceneObject TrafikIsiklari { get; init; }
    public required SceneObject Parketmisarabalar { get; init; }
    public required SceneObject Sandalyeler { get; init; }
    public required SceneObject CimDuvarlar { get; init; }
    public required SceneObject TrafikSistemi { get; init; }
    public required CityMaterials Materials { get; init; }
    public required CityProps Props { get; init; }
    public required CityGeometry Geometry { get; init; }
}

/// <summary>
/// Turns the generated geometry into scene objects: one renderer per merged chunk, the sea, static
/// colliders, and the eight scenery groups whose props share meshes and materials.
/// </summary>
public static class CityBuilder
{
    // Metres (times the level's view-distance scale) within which the facades' detail is drawn.
    private const float FacadeDetailDistance = 110f;
    // Metres (times the scale) from a block's nearest point beyond which it draws its far version: there
    // the lane dashes are under a pixel wide and a bollard a few pixels high.
    public const float BlockFarDistance = 120f;

    public static CityParts Build(SceneBuilder b)
    {
        var geo = CityGeometry.Generate();
        var mats = new CityMaterials();
        var props = new CityProps();

        var root = b.Object("Sehir");
        var ground = b.Object("SehirZemini", root);
        foreach (var (name, mesh, far) in geo.Meshes)
        {
            var chunk = b.Object(name, ground);
            chunk.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = mats.Static, Static = true, FarMesh = far, FarDistance = BlockFarDistance });
            // From the street most of the city is behind the nearest buildings.
            if (geo.Occluders.TryGetValue(name, out var buildings)) chunk.AddComponent(new Occluder { Boxes = buildings, OpenBelow = true });
        }
        // Window piers and rooftop plant: only the levels that draw detail pay for their triangles.
        foreach (var (name, mesh) in geo.DetailMeshes)
            // Window piers and rooftop plant read only from near by; farther off the glass bands stand for them.
            b.Object(name, ground).AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = mats.Static, Static = true, DetailProp = true, CastShadows = false, DrawDistance = FacadeDetailDistance });
        b.Object("Deniz", root).AddComponent(new MeshRenderer { Mesh = geo.SeaMesh, SharedMaterial = mats.Sea, CastShadows = false, Static = true });
        b.Object("UzakCayir", root).AddComponent(new MeshRenderer { Mesh = geo.OuterLandMesh, SharedMaterial = mats.Static, CastShadows = false, Static = true });

        // Axis-aligned static boxes share one object (each collider is its own static body);
        // tilted ones (ramps) get an object each for their rotation.
        var solids = b.Object("SehirCarpismalari", root);
        int tilted = 0;
        foreach (var box in geo.Boxes)
        {
            if (box.Rotation == Quaternion.Identity) solids.AddComponent(new BoxCollider { Center = box.Center, Size = box.Size, Friction = Surfaces.WallFriction });
            else
            {
                var o = b.Object("Rampa_" + tilted++, solids);
                o.Transform.LocalPosition = box.Center;
                o.Transform.LocalRotation = box.Rotation;
                o.AddComponent(new BoxCollider { Size = box.Size, Friction = Surfaces.WallFriction });
            }
        }

        var parts = new CityParts
        {
            Root = root,
            Agaclar = b.Object("Agaclar"),
            BoxAgaclar = b.Object("BoxAgaclar"),
            SokakIsiklari = b.Object("SokakIsiklari"),
            TrafikIsiklari = b.Object("TrafikIsiklari"),
            Parketmisarabalar = b.Object("Parketmisarabalar"),
            Sandalyeler = b.Object("Sandalyeler"),
            CimDuvarlar = b.Object("CimDuvarlar"),
            // Filled by the moving traffic; the settings switch it as a whole.
            TrafikSistemi = b.Object("TrafikSistemi"),
            Materials = mats,
            Props = props,
            Geometry = geo,
        };

        var signals = new List<MeshRenderer>[2, 3];
        for (int a = 0; a < 2; a++)
            for (int c = 0; c < 3; c++) signals[a, c] = new List<MeshRenderer>();

        foreach (var p in geo.Props)
        {
            var rot = QuaternionEx.Euler(0, p.Yaw, 0);
            switch (p.Kind)
            {
                case PropKind.Tree:
                    Prop(b, parts.Agaclar, "Agac", p, rot, props.Tree, mats.Props, new Vector3(0, 1.5f, 0), new Vector3(0.45f, 3f, 0.45f), props.TreeFar);
                    break;
                case PropKind.Conifer:
                    Prop(b, parts.Agaclar, "CamAgaci", p, rot, props.Conifer, mats.Props, new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f));
                    break;
                case PropKind.BoxTree:
                    Prop(b, parts.BoxAgaclar, "BoxAgac", p, rot, props.BoxTree, mats.Props, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f));
                    break;
                case PropKind.StreetLight:
                    {
                        var o = Prop(b, parts.SokakIsiklari, "SokakLambasi", p, rot, props.LampPost, mats.Props, new Vector3(0, 3.2f, 0), new Vector3(0.35f, 6.4f, 0.35f), props.LampPostFar);
                        b.Object("Lamba", o).AddComponent(new MeshRenderer { Mesh = props.LampHead, SharedMaterial = mats.LampGlow, CastShadows = false, Static = true });
                        break;
                    }
                case PropKind.TrafficLight:
                    {
                        var o = Prop(b, parts.TrafikIsiklari, "TrafikLambasi", p, rot, props.TrafficPole, mats.Props, new Vector3(0, 2.2f, 0), new Vector3(0.35f, 4.4f, 0.35f));
                        string[] names = { "Kirmizi", "Sari", "Yesil" };
                        for (int c = 0; c < 3; c++)
                        {
                            var lamp = b.Object(names[c], o);
                            lamp.Transform.LocalPosition = new Vector3(0, 4.32f - c * 0.37f, 0.17f);
                            var r = lamp.AddComponent(new MeshRenderer { Mesh = props.TrafficLamp, CastShadows = false, Static = true });
                            signals[p.Variant, c].Add(r);
                        }
                        break;
                    }
                case PropKind.ParkedCar:
                    Prop(b, parts.Parketmisarabalar, "ParkArabasi", p, rot, props.ParkedCar, mats.CarPaint[p.Variant % mats.CarPaint.Length], new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.1f), props.ParkedCarFar);
                    break;
                case PropKind.Bench:
                    Prop(b, parts.Sandalyeler, "Bank", p, rot, props.Bench, mats.Props, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.9f, 0.5f));
                    break;
                case PropKind.CafeSet:
                    Prop(b, parts.Sandalyeler, "KafeMasasi", p, rot, props.CafeSet, mats.Props, new Vector3(0, 0.5f, 0), new Vector3(1.0f, 1.0f, 2.0f));
                    break;
                case PropKind.Hedge:
                    Prop(b, parts.CimDuvarlar, "Cit", p, rot, props.Hedge, mats.Props, new Vector3(0, 0.6f, 0), new Vector3(4f, 1.2f, 0.9f));
                    break;
            }
        }

        parts.TrafikIsiklari.AddComponent(new TrafikIsigiDongusu
        {
            KuzeyGuneyKirmizi = signals[0, 0].ToArray(),
            KuzeyGuneySari = signals[0, 1].ToArray(),
            KuzeyGuneyYesil = signals[0, 2].ToArray(),
            DoguBatiKirmizi = signals[1, 0].ToArray(),
            DoguBatiSari = signals[1, 1].ToArray(),
            DoguBatiYesil = signals[1, 2].ToArray(),
            KirmiziYanik = mats.RedOn,
            KirmiziSonuk = mats.RedOff,
            SariYanik = mats.AmberOn,
            SariSonuk = mats.AmberOff,
            YesilYanik = mats.GreenOn,
            YesilSonuk = mats.GreenOff,
        });
        return parts;
    }

    private static SceneObject Prop(SceneBuilder b, SceneObject group, string name, PropPlacement p, Quaternion rot, Mesh mesh, Material mat, Vector3 colliderCenter, Vector3 colliderSize, Mesh? far = null)
    {
        var o = b.Object(name, group);
        o.Transform.LocalPosition = p.Position;
        o.Transform.LocalRotation = rot;
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = mat, Static = true, FarMesh = far });
        o.AddComponent(new BoxCollider { Center = colliderCenter, Size = colliderSize });
        return o;
    }
}
