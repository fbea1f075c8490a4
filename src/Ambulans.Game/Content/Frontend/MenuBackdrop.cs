/*
 * Builds the main menu's 3D scene under one root: sky, sun and camera first, then the garage with
 * its turntable, then the street and its scenery groups. Build creates the shared paint and lamp
 * materials and passes them to the helpers, which merge coloured shapes with MeshBuilder and place
 * the meshes through Solid. The street helpers derive their positions from the same Z constants,
 * so changing one shifts kerbs, lamps, trees and cars together. Solid adds no collider, so the
 * garage floor and the turntable get theirs separately. The finished objects go back as
 * MenuBackdropParts.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Content.Frontend;

/// <summary>The objects of the main menu's 3D backdrop that other builders need.</summary>
public sealed record MenuBackdropParts(
    SceneObject Root, SceneObject Camera, SceneObject VehicleSpot, SceneObject Turntable,
    SceneObject Agaclar, SceneObject BoxAgaclar, SceneObject SokakIsiklari, SceneObject TrafikIsiklari,
    SceneObject Parketmisarabalar, SceneObject Sandalyeler, SceneObject CimDuvarlar, SceneObject TrafikSistemi);

/// <summary>
/// The main menu's 3D backdrop: a lit garage floor with a turntable for the ambulance, opening onto a
/// small street that holds the eight scenery groups the performance switches show and hide.
/// </summary>
public static class MenuBackdrop
{
    // Street layout along X; the garage opens towards +Z.
    private const float NearWalkZ = 4.8f, RoadZ0 = 5.6f, RoadZ1 = 12.4f, FarWalkZ = 13.6f, BuildingZ = 16f;

    private static readonly Color32 Asphalt = Color.Hex("#3A3D44");
    private static readonly Color32 Walk = Color.Hex("#C9C4BA");
    private static readonly Color32 Curb = Color.Hex("#9A968E");
    private static readonly Color32 LineWhite = Color.Hex("#F2F2F2");
    private static readonly Color32 LineYellow = Color.Hex("#F2C230");
    private static readonly Color32 Trunk = Color.Hex("#7A5234");
    private static readonly Color32 Leaf = Color.Hex("#3FAE49");
    private static readonly Color32 LeafDark = Color.Hex("#2E8B3C");
    private static readonly Color32 Pole = Color.Hex("#4B5563");
    private static readonly Color32 Grass = Color.Hex("#4CBB47");

    public static MenuBackdropParts Build(SceneBuilder b)
    {
        var root = b.Object("MenuArkaPlan");
        // White on purpose: the colours are given shape by shape to MeshBuilder, so one material
        // can serve the garage, the street and the cars without tinting them.
        var paint = new Material("MenuBoya", Color.White) { Gloss = 0.25f };
        var lamp = new Material("MenuLamba", Color.White) { Emission = Color.Hex("#FFF3C4"), Unlit = true };

        // Sun, sky and the camera.
        var look = b.Object("SahneGorunumu", root);
        look.AddComponent(new SceneLook { SkyTop = Color.Hex("#3F7FD9"), SkyHorizon = Color.Hex("#CFE3F7"), FogColor = Color.Hex("#D3E2F2"), FogStart = 40f });
        var sun = b.Object("Gunes", root);
        sun.Transform.LocalRotation = QuaternionEx.Euler(48f, -35f, 0f);
        sun.AddComponent(new Light { Color = Color.Hex("#FFF1D6"), Intensity = 1.05f, Ambient = Color.Hex("#8EA3C2") });
        // The camera stands inside the garage, 0.8 in front of the back wall's inner face at z =
        // -11, and looks over the turntable at the origin towards the open street side. Moving it
        // further back than that puts the wall in front of the view.
        var cam = b.Object("MenuKamera", root);
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(-1.6f, 2.7f, -10.2f);
        cam.Transform.LookAt(new Vector3(-2.9f, 1.2f, 1.5f));
        cam.AddComponent(new Camera { FieldOfView = 46f, NearClip = 0.2f, FarClip = 220f });
        cam.AddComponent(new AudioListener());

        BuildGarage(b, root, paint, lamp);
        var turntable = b.Object("DonerPlatform", root);
        turntable.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder()
                .Cylinder(Vector3.Zero, 3.4f, 0.12f, 48, Color.Hex("#50555E"))
                .Cylinder(new Vector3(0, 0.12f, 0), 3.1f, 0.02f, 48, Color.Hex("#6B717C"))
                .Build("Platform"),
            SharedMaterial = paint,
        });
        // The box is centred at 0.07 and 0.14 high, so its top is level with the top of the upper
        // disc (0.12 + 0.02). It is a 6 by 6 square, while the visible disc is round with a radius
        // of 3.4.
        turntable.AddComponent(new BoxCollider { Center = new Vector3(0, 0.07f, 0), Size = new Vector3(6f, 0.14f, 6f) });
        var spot = b.Object("AracNoktasi", turntable);
        // The spot sits on the turntable's surface, at the same 0.14 as the disc and collider
        // tops; change the three together or a vehicle will float or sink. As a child of the
        // turntable it also turns with it.
        spot.Transform.LocalPosition = new Vector3(0, 0.14f, 0);
        // A yaw of 228 degrees points the spot's forward axis to about (-0.74, -0.67) in X and Z,
        // which is back towards the camera's end of the garage.
        spot.Transform.LocalRotation = QuaternionEx.Euler(0, 228f, 0);

        BuildStreet(b, root, paint);
        var agaclar = BuildTrees(b, root, paint);
        var boxAgaclar = BuildBoxTrees(b, root, paint);
        var sokak = BuildStreetLights(b, root, paint, lamp);
        var trafikIsik = BuildTrafficLights(b, root, paint);
        var park = BuildParkedCars(b, root, paint);
        var sandalye = BuildBenches(b, root, paint);
        var cim = BuildGrassWalls(b, root, paint);
        var trafik = BuildTraffic(b, root, paint);
        // The arguments are positional and share the type SceneObject, so the compiler can't catch
        // two that are swapped. Keep them in the order of the record's parameters.
        return new MenuBackdropParts(root, cam, spot, turntable, agaclar, boxAgaclar, sokak, trafikIsik, park, sandalye, cim, trafik);
    }

    /// <summary>
    /// Places one finished mesh as a child object. The position and yaw are local to the parent,
    /// which lets lamp heads and signal lenses follow their poles. Renderers are marked static by
    /// default, so an object that will move must pass isStatic: false, as the traffic cars do.
    /// </summary>
    private static SceneObject Solid(SceneBuilder b, SceneObject parent, string name, Mesh mesh, Material mat, Vector3 pos, float yaw = 0f, bool isStatic = true)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = pos;
        if (yaw != 0f) o.Transform.LocalRotation = QuaternionEx.Euler(0, yaw, 0);
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = mat, Static = isStatic });
        return o;
    }

    private static void BuildGarage(SceneBuilder b, SceneObject root, Material paint, Material lamp)
    {
        var g = b.Object("Garaj", root);
        // The slab is 0.1 thick around y = -0.05, so the walking surface is exactly y = 0. In Z it
        // runs from -11.2 to 4.8, which is the value of NearWalkZ; the floor therefore ends where
        // the near pavement's strip is measured from.
        var floor = new MeshBuilder().Box(new Vector3(0, -0.05f, -3.2f), new Vector3(22f, 0.1f, 16f), Color.Hex("#5A6070"), Color.Hex("#6E7484"));
        // Yellow bay lines and a hatched apron at the door.
        floor.Box(new Vector3(-4.4f, 0.005f, -1f), new Vector3(0.12f, 0.01f, 9f), LineYellow);
        floor.Box(new Vector3(4.4f, 0.005f, -1f), new Vector3(0.12f, 0.01f, 9f), LineYellow);
        // Twelve tiles 1.5 apart run from x = -8.25 to 8.25, centred on the door, with yellow on
        // even steps and dark on odd ones.
        for (int i = 0; i < 12; i++)
            floor.Box(new Vector3(-8.25f + i * 1.5f, 0.006f, 4.35f), new Vector3(0.7f, 0.01f, 0.5f), i % 2 == 0 ? LineYellow : Color.Hex("#2B2E35"));
        var floorObj = Solid(b, g, "GarajZemini", floor.Build("GarajZemini"), paint, Vector3.Zero);
        // Repeats the centre and size of the floor box by hand, because the collider is not taken
        // from the mesh. Change both together.
        floorObj.AddComponent(new BoxCollider { Center = new Vector3(0, -0.05f, -3.2f), Size = new Vector3(22f, 0.1f, 16f) });

        var walls = new MeshBuilder();
        walls.Box(new Vector3(-11f, 2.6f, -3.2f), new Vector3(0.4f, 5.2f, 16f), Color.Hex("#E7E1D6"));
        walls.Box(new Vector3(11f, 2.6f, -3.2f), new Vector3(0.4f, 5.2f, 16f), Color.Hex("#E7E1D6"));
        // The back wall is 22.4 wide, so it reaches the outer faces of the side walls at x = -11.2
        // and 11.2 and closes the corners. There is no wall on the +Z side, just the red beam at z
        // = 4.6 with its two pillars, which leaves the view to the street open.
        walls.Box(new Vector3(0, 2.6f, -11.2f), new Vector3(22.4f, 5.2f, 0.4f), Color.Hex("#D8D2C6"));
        walls.Box(new Vector3(0, 5.3f, 4.6f), new Vector3(22.4f, 0.6f, 0.6f), Color.Hex("#C23A3A"));
        walls.Box(new Vector3(-10.6f, 0.6f, -3.2f), new Vector3(0.3f, 1.2f, 15.8f), Color.Hex("#B84A4A"));
        walls.Box(new Vector3(10.6f, 0.6f, -3.2f), new Vector3(0.3f, 1.2f, 15.8f), Color.Hex("#B84A4A"));
        for (int i = -1; i <= 1; i += 2)
            walls.Box(new Vector3(i * 10.7f, 2.6f, 4.4f), new Vector3(0.7f, 5.2f, 0.7f), Color.Hex("#9CA3AF"));
        Solid(b, g, "GarajDuvarlari", walls.Build("GarajDuvarlari"), paint, Vector3.Zero);

        // Lamp panels on the side walls light the bay.
        var lamps = new MeshBuilder();
        // Three panels on each side, at z = -4.5, -1.3 and 1.9. They stand about 0.09 proud of the
        // wall's inner face at 10.8, so they are not buried in it. Their glow comes from the unlit
        // emissive material; the scene's Light component is the sun in Build.
        for (int i = 0; i < 3; i++)
        {
            lamps.Box(new Vector3(-10.75f, 3.8f, -4.5f + i * 3.2f), new Vector3(0.08f, 0.3f, 1.8f), Color.White);
            lamps.Box(new Vector3(10.75f, 3.8f, -4.5f + i * 3.2f), new Vector3(0.08f, 0.3f, 1.8f), Color.White);
        }
        Solid(b, g, "GarajLambalari", lamps.Build("GarajLambalari"), lamp, Vector3.Zero);
    }

    private static void BuildStreet(SceneBuilder b, SceneObject root, Material paint)
    {
        // Heights are layered here. Both pavements are 0.2 thick around y = 0.05, so their top is
        // 0.15, the height at which the other helpers set down trees, poles, benches and hedges.
        // The asphalt's top is 0.01, and the lane markings lie on it from 0.01 to 0.02.
        var s = b.Object("Sokak", root);
        var m = new MeshBuilder();
        m.Box(new Vector3(0, 0.05f, (NearWalkZ + RoadZ0) / 2f + 0.05f), new Vector3(60f, 0.2f, RoadZ0 - NearWalkZ + 0.6f), Curb, Walk);
        m.Box(new Vector3(0, -0.02f, (RoadZ0 + RoadZ1) / 2f), new Vector3(60f, 0.06f, RoadZ1 - RoadZ0), Asphalt);
        m.Box(new Vector3(0, 0.05f, (RoadZ1 + BuildingZ) / 2f), new Vector3(60f, 0.2f, BuildingZ - RoadZ1), Curb, Walk);
        var mid = (RoadZ0 + RoadZ1) / 2f;
        m.Box(new Vector3(0, 0.015f, mid - 0.09f), new Vector3(60f, 0.01f, 0.1f), LineYellow);
        m.Box(new Vector3(0, 0.015f, mid + 0.09f), new Vector3(60f, 0.01f, 0.1f), LineYellow);
        // Twenty dashes of 1.6, 3 apart, run from x = -28 to x = 29, so the last one ends at 29.8,
        // just inside the road's end at 30.
        for (int i = 0; i < 20; i++)
        {
            m.Box(new Vector3(-28f + i * 3f, 0.015f, RoadZ0 + 0.3f), new Vector3(1.6f, 0.01f, 0.12f), LineWhite);
            m.Box(new Vector3(-28f + i * 3f, 0.015f, RoadZ1 - 0.3f), new Vector3(1.6f, 0.01f, 0.12f), LineWhite);
        }
        // A zebra crossing in front of the traffic lights.
        for (int i = 0; i < 8; i++)
            m.Box(new Vector3(-7.2f, 0.016f, RoadZ0 + 0.5f + i * 0.8f), new Vector3(2.2f, 0.01f, 0.45f), LineWhite);
        // A grass verge far away and the ground beyond the street.
        m.Box(new Vector3(0, -0.1f, 40f), new Vector3(140f, 0.1f, 50f), Grass);
        Solid(b, s, "Yol", m.Build("MenuYol"), paint, Vector3.Zero);

        // Pastel buildings with window bands.
        var bm = new MeshBuilder();
        string[] pastels = { "#F4B6A6", "#A8D5E2", "#F9E3A3", "#C5E1A5", "#D7C3EA", "#F6C9DD", "#B8E0D2" };
        // Fills the row from x = -30 to 30 with varied but repeatable buildings. The widths from k
        // * 37 % 5 are 5.5, 7.5, 9.5, 6.5, 8.5, 5.5, 7.5 and 9.5, which add up to exactly 60, so
        // eight buildings end flush with the road. Other factors or a new base width can make the
        // last one overshoot.
        float x = -30f;
        int k = 0;
        while (x < 30f)
        {
            var w = 5.5f + (k * 37 % 5);
            // The remainder of 9 gives heights from 7 to 15: k = 0 gives 7, k = 1 gives 53 % 9 = 8
            // and so 15, k = 2 gives 14.
            var h = 7f + (k * 53 % 9);
            var c = Color.Hex(pastels[k % pastels.Length]);
            // Half the depth of 8 is added to BuildingZ, so the front faces line up at z = 16
            // whatever the width or height.
            var center = new Vector3(x + w / 2f, h / 2f, BuildingZ + 4f);
            bm.Box(center, new Vector3(w - 0.3f, h, 8f), c, Color.Hex("#8C8C8C"));
            // Window bands start at 2.2 and stop 1 below the roof: a height of 7 gets bands at 2.2
            // and 4.8, a height of 15 gets five.
            for (float y = 2.2f; y < h - 1f; y += 2.6f)
                bm.Box(new Vector3(center.X, y, BuildingZ - 0.02f), new Vector3(w - 1.4f, 0.9f, 0.06f), Color.Hex("#5D7EA6"));
            // The door reaches out to z = 15.9 and the window bands to 15.95, so the door covers
            // the middle of the lowest band where the two overlap.
            bm.Box(new Vector3(center.X, 1.2f, BuildingZ - 0.05f), new Vector3(1.4f, 2.2f, 0.1f), Color.Hex("#6B4F3A"));
            x += w;
            k++;
        }
        Solid(b, s, "Binalar", bm.Build("MenuBinalar"), paint, Vector3.Zero);
    }

    /// <summary>
    /// Six trees share one mesh, from x = -17.5 to 17.5 in steps of 7, along the middle of the far
    /// pavement (z = 14.2). As in the other scenery helpers, the group takes its name from
    /// ProfileKeys and is returned, so the set can be switched as one object.
    /// </summary>
    private static SceneObject BuildTrees(SceneBuilder b, SceneObject root, Material paint)
    {
        var g = b.Object(ProfileKeys.Agaclar, root);
        var mesh = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.18f, 1.8f, 8, Trunk)
            .Sphere(new Vector3(0, 2.6f, 0), 1.25f, 10, Leaf)
            .Sphere(new Vector3(0.5f, 3.2f, 0.2f), 0.8f, 8, LeafDark)
            .Build("Agac");
        for (int i = 0; i < 6; i++)
            Solid(b, g, "Agac", mesh, paint, new Vector3(-17.5f + i * 7f, 0.15f, FarWalkZ + 0.6f));
        return g;
    }

    private static SceneObject BuildBoxTrees(SceneBuilder b, SceneObject root, Material paint)
    {
        var g = b.Object(ProfileKeys.BoxAgaclar, root);
        var mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.5f, 0.9f), Color.Hex("#8D6E63"))
            .Cylinder(new Vector3(0, 0.5f, 0), 0.1f, 0.9f, 6, Trunk)
            .Box(new Vector3(0, 1.8f, 0), new Vector3(1.3f, 1.3f, 1.3f), Color.Hex("#43A047"))
            .Build("BoxAgac");
        // The positions stay beyond the garage's outer walls at 11.2 on either side, so no planter
        // stands in the opening between camera and street.
        float[] xs = { -16f, -12.5f, 12.5f, 16f, -21f, 21f };
        foreach (var px in xs) Solid(b, g, "BoxAgac", mesh, paint, new Vector3(px, 0.15f, NearWalkZ + 0.1f));
        return g;
    }

    private static SceneObject BuildStreetLights(SceneBuilder b, SceneObject root, Material paint, Material lamp)
    {
        var g = b.Object(ProfileKeys.SokakIsiklari, root);
        var pole = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.09f, 5.2f, 8, Pole)
            .Box(new Vector3(0, 5.15f, -0.7f), new Vector3(0.12f, 0.1f, 1.5f), Pole)
            .Build("SokakDirek");
        // The head's offset is built into its mesh, so it is added to the pole at zero. The arm
        // points to -Z and holds the head 1.35 out from the pole at z = 12.9, which puts it over
        // the road at z = 11.55. It is a separate object because it uses the lamp material.
        var head = new MeshBuilder().Box(new Vector3(0, 5.0f, -1.35f), new Vector3(0.45f, 0.14f, 0.6f), Color.White).Build("SokakLamba");
        for (int i = 0; i < 4; i++)
        {
            var px = -10.5f + i * 7f;
            var o = Solid(b, g, "SokakLambasi", pole, paint, new Vector3(px, 0.15f, RoadZ1 + 0.5f));
            Solid(b, o, "Lamba", head, lamp, Vector3.Zero);
        }
        return g;
    }

    private static SceneObject BuildTrafficLights(SceneBuilder b, SceneObject root, Material paint)
    {
        var g = b.Object(ProfileKeys.TrafikIsiklari, root);
        var body = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.08f, 3.2f, 8, Pole)
            .Box(new Vector3(0, 3.6f, 0), new Vector3(0.42f, 1.2f, 0.34f), Color.Hex("#222831"))
            .Build("TrafikIsigiGovde");
        // Red is the lens with an emission colour; amber and green are dark, unlit colours, so the
        // signals show a steady red. Nothing attached here changes them.
        var red = new Material("KirmiziIsik", Color.White) { Emission = Color.Hex("#FF3030"), Unlit = true };
        var amber = new Material("SariIsik", Color.Hex("#5A4A10")) { Unlit = true };
        var green = new Material("YesilIsik", Color.Hex("#0F4020")) { Unlit = true };
        var lens = new MeshBuilder().Sphere(Vector3.Zero, 0.13f, 8, Color.White).Build("Mercek");
        (float x, float z, float yaw)[] spots = { (-8.8f, NearWalkZ + 0.2f, 180f), (-5.6f, RoadZ1 + 0.6f, 0f) };
        // The lenses sit on the housing's -Z face, so yaw 0 looks towards the garage and yaw 180
        // across the road. The two poles stand 1.6 to either side of the zebra crossing's centre
        // at x = -7.2.
        foreach (var (px, pz, yaw) in spots)
        {
            var o = Solid(b, g, "TrafikIsigi", body, paint, new Vector3(px, 0.15f, pz), yaw);
            Solid(b, o, "Kirmizi", lens, red, new Vector3(0, 3.98f, -0.18f));
            Solid(b, o, "Sari", lens, amber, new Vector3(0, 3.6f, -0.18f));
            Solid(b, o, "Yesil", lens, green, new Vector3(0, 3.22f, -0.18f));
        }
        return g;
    }

    /// <summary>A simple low-poly car (body, cabin, windows, wheels) pointing along +Z.</summary>
    internal static Mesh CarMesh(Color32 body, string name)
    {
        var glass = (Color32)Color.Hex("#2F4663");
        var tyre = (Color32)Color.Hex("#1E1E22");
        // The glass is placed to stick out slightly from the cabin: the side pane is 1.62 wide
        // against the cabin's 1.6, and the front and rear panes reach 0.05 beyond its ends. Flush
        // faces would flicker against each other.
        var m = new MeshBuilder()
            .Box(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.1f), body)
            .Box(new Vector3(0, 1.12f, -0.25f), new Vector3(1.6f, 0.56f, 2.1f), body)
            .Box(new Vector3(0, 1.12f, 0.82f), new Vector3(1.5f, 0.46f, 0.06f), glass)
            .Box(new Vector3(0, 1.12f, -1.32f), new Vector3(1.5f, 0.46f, 0.06f), glass)
            .Box(new Vector3(0, 1.12f, -0.25f), new Vector3(1.62f, 0.4f, 1.8f), glass);
        // Cylinders are built along Y, so a quarter turn about Z lays the wheel's axis across the
        // car. The rotation stands first in the product, so the wheel is turned about its own
        // centre and then moved to its corner.
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var (wx, wz) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            m.SetTransform(axle * Matrix4x4.CreateTranslation(wx, 0.34f, wz));
            // Starting at -0.13 with a width of 0.26 centres the wheel on its corner. The centre
            // is 0.34 up and the radius is 0.34, so the tyres touch y = 0 and cars are placed at
            // ground height.
            m.Cylinder(new Vector3(0, -0.13f, 0), 0.34f, 0.26f, 12, tyre);
        }
        m.ResetTransform();
        return m.Build(name);
    }

    private static SceneObject BuildParkedCars(SceneBuilder b, SceneObject root, Material paint)
    {
        var g = b.Object(ProfileKeys.Parketmisarabalar, root);
        (float x, string c)[] cars = { (-12f, "#E53935"), (-1.5f, "#1E88E5"), (3.4f, "#FDD835"), (13.5f, "#43A047") };
        // Yaw 90 turns the cars, built along +Z, to point along +X, parallel to the road. The body
        // colour is part of the mesh, so each car gets a mesh of its own.
        foreach (var (px, c) in cars)
            Solid(b, g, "ParkEtmisAraba", CarMesh(Color.Hex(c), "ParkAraba"), paint, new Vector3(px, 0f, RoadZ1 - 1.3f), 90f);
        return g;
    }

    private static SceneObject BuildBenches(SceneBuilder b, SceneObject root, Material paint)
    {
        var g = b.Object(ProfileKeys.Sandalyeler, root);
        var wood = (Color32)Color.Hex("#A0703F");
        // The backrest is on the +Z side of the seat, so the benches face the road without a yaw.
        var mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood)
            .Box(new Vector3(0, 0.8f, 0.23f), new Vector3(1.8f, 0.35f, 0.06f), wood)
            .Box(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Pole)
            .Box(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Pole)
            .Build("Bank");
        float[] xs = { -14f, -3.5f, 7f, 17.5f };
        foreach (var px in xs) Solid(b, g, "Sandalye", mesh, paint, new Vector3(px, 0.15f, FarWalkZ + 1.3f));
        return g;
    }

    private static SceneObject BuildGrassWalls(SceneBuilder b, SceneObject root, Material paint)
    {
        var g = b.Object(ProfileKeys.CimDuvarlar, root);
        var mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(3.2f, 0.9f, 0.7f), Color.Hex("#2F9E44"), Color.Hex("#51CF66"))
            .Build("CimDuvar");
        float[] xs = { -19f, -9.5f, 0f, 10f, 20f };
        foreach (var px in xs) Solid(b, g, "CimDuvar", mesh, paint, new Vector3(px, 0.15f, BuildingZ - 0.7f));
        return g;
    }

    private static SceneObject BuildTraffic(SceneBuilder b, SceneObject root, Material paint)
    {
        var g = b.Object(ProfileKeys.TrafikSistemi, root);
        var mid = (RoadZ0 + RoadZ1) / 2f;
        (float x, float z, float dir, string c)[] cars =
        {
            (-14f, mid - 1.7f, 1f, "#FB8C00"), (6f, mid - 1.7f, 1f, "#ECEFF1"), (10f, mid + 1.7f, -1f, "#8E24AA"), (-8f, mid + 1.7f, -1f, "#00897B"),
        };
        // The sign in dir sets both the heading and the speed, which keeps the cars from driving
        // backwards: 1 gives yaw 90 and speed 6, -1 gives yaw -90 and speed -6. The lanes lie 1.7
        // to either side of the middle line at z = 9. The X limits of 26 stay inside the road's
        // ends at 30.
        foreach (var (px, pz, dir, c) in cars)
        {
            var o = Solid(b, g, "TrafikAraci", CarMesh(Color.Hex(c), "TrafikAraba"), paint, new Vector3(px, 0f, pz), dir > 0 ? 90f : -90f, isStatic: false);
            o.AddComponent(new MenuTrafikAkisi { Hiz = 6f * dir, MinX = -26f, MaxX = 26f });
        }
        return g;
    }
}
