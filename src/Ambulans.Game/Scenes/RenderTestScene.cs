/*
 * Builds a whole test scene in code from fixed numbers, so the picture is the same on every run.
 * Build makes one render texture and passes it first to the world half, where a second camera
 * draws into it, and then to the UI half, where an image shows it. Most world objects go through
 * Add, which places one mesh with one material, while the ambulance is assembled under its own
 * root. Colours mostly live in the meshes, so many parts share a plain white material. Forward is
 * +Z, right is +X, and the road surface lies just above y 0.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Scenes;

/// <summary>
/// A scene for looking at the renderer and for the window tests: lit low-poly objects on a road, fog
/// over far buildings, the sea, a lamp beam, a top-down map camera drawn into the UI, Turkish text,
/// every UI icon, and a button that turns green when clicked.
/// </summary>
public sealed class RenderTestScene : ISceneDefinition
{
    public string Name => "RenderTest";

    public void Build(SceneBuilder b)
    {
        // Both halves must get this same texture: the map camera is its only writer and the
        // MapView image its only reader, so two separate textures would leave the map view without
        // a picture.
        var map = new RenderTexture(256, 256);
        BuildWorld(b, map);
        BuildUi(b, map);
    }

    /// <summary>
    /// Makes a new material on each call, so callers that want objects to share one must keep the
    /// result, as the tree loop does with treeMat.
    /// </summary>
    private static Material Mat(string name, string hex, float gloss = 0.2f) => new(name, Color.Hex(hex)) { Gloss = gloss };

    /// <summary>
    /// Position, yaw and scale are local to the parent, or to the scene when there is none. Yaw is
    /// in degrees about the vertical axis, and a null scale leaves the object's own scale
    /// untouched. Names need not be unique: the trees, buildings and bollards each repeat one, so a
    /// lookup by name suits only objects such as Ball.
    /// </summary>
    private static void Add(SceneBuilder b, string name, Mesh mesh, Material mat, Vector3 pos, float yaw = 0, Vector3? scale = null, SceneObject? parent = null, bool detail = false)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        if (scale is { } s) o.Transform.LocalScale = s;
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = mat, DetailProp = detail });
    }

    private static void BuildWorld(SceneBuilder b, RenderTexture mapTexture)
    {
        // The camera looks along +Z and slightly down, dropping 6.3 units over 26. With the far
        // clip at 700 it sees to about z 684, which takes in the near edge of the sea at z 370.
        var cam = b.Object("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0, 7.5f, -16f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 10f));
        cam.AddComponent(new Camera { FieldOfView = 55f, FarClip = 700f });

        var sun = b.Object("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48f, -35f, 0f);
        sun.AddComponent(new Light());
        b.Object("Look").AddComponent(new SceneLook { FogStart = 50f });

        var white = Mat("White", "#FFFFFF");
        // The grass colour is baked into the mesh and the material is white, so the two multiply
        // to the plain grass colour. The plane spans z -250 to 650 once moved to z 200.
        var grass = new MeshBuilder().Plane(Vector3.Zero, new Vector2(900, 900), Color.Hex("#5DBB4A")).Build("Grass");
        Add(b, "Ground", grass, white, new Vector3(0, 0, 200));

        // The road with its markings, one merged mesh.
        var road = new MeshBuilder();
        // Box takes a centre and full sizes, so the road covers x -6 to 6 with its top at 0.04.
        // The two pavements below start at that edge, run out to 11 and rise to 0.2, the height at
        // which the bollards and the lamp post stand.
        road.Box(new Vector3(0, 0.02f, 150), new Vector3(12, 0.04f, 420), Color.Hex("#3C3F46"));
        road.Box(new Vector3(-8.5f, 0.1f, 150), new Vector3(5, 0.2f, 420), Color.Hex("#D9D4C7"));
        road.Box(new Vector3(8.5f, 0.1f, 150), new Vector3(5, 0.2f, 420), Color.Hex("#D9D4C7"));
        // Dashes 3 long every 6 units leave gaps of 3. Each spans y 0.04 to 0.06, so it lies on
        // the road's top face instead of sharing its plane, which would flicker. The yellow edge
        // lines use the same heights.
        for (int i = 0; i < 70; i++) road.Box(new Vector3(0, 0.05f, -50 + i * 6), new Vector3(0.25f, 0.02f, 3f), Color.White);
        road.Box(new Vector3(-5.6f, 0.05f, 150), new Vector3(0.2f, 0.02f, 420), Color.Hex("#F2C12E"));
        road.Box(new Vector3(5.6f, 0.05f, 150), new Vector3(0.2f, 0.02f, 420), Color.Hex("#F2C12E"));
        Add(b, "Road", road.Build("Road"), white, Vector3.Zero);

        // A red box on the right (+X) and a blue cylinder on the left: the view must not be mirrored.
        Add(b, "RightBox", MeshBuilder.UnitCube(), Mat("Red", "#E0322F", 0.35f), new Vector3(4.2f, 1.0f, 3f), 30, new Vector3(2, 2, 2));
        // The unit meshes get their size from the scale, and the height of the centre is half the
        // vertical scale, here 1.25 for 2.5, so the base rests at y 0. Change both together or the
        // object floats or sinks.
        Add(b, "LeftCylinder", MeshBuilder.UnitCylinder(24), Mat("Blue", "#2F6FE0", 0.5f), new Vector3(-4.2f, 1.25f, 3f), 0, new Vector3(1.8f, 2.5f, 1.8f));
        Add(b, "Ball", MeshBuilder.UnitSphere(24), Mat("Yellow", "#F5C242", 0.8f), new Vector3(0, 0.9f, 8f), 0, new Vector3(1.8f, 1.8f, 1.8f));
        // The ball is looked up by name, so this must come after it has been added. Without a
        // match the gizmo component gets null and draws its axes but no sphere.
        b.Object("Gizmos").AddComponent(new RenderTestGizmos { Target = b.Scene.FindIncludingInactive("Ball") });

        BuildAmbulance(b, new Vector3(-1.8f, 0, 14f), 20f);

        // Pastel buildings with window bands along both sides, into the fog.
        string[] pastels = ["#F4C7C3", "#F9E3A3", "#BFE3D0", "#C9D8F2", "#E9CBE8", "#F6D5B0"];
        for (int i = 0; i < 24; i++)
        {
            // The 24 rows run from z 25 to z 393, far past the fog start of 50, so the fog can be
            // judged at many distances.
            float z = 25 + i * 16;
            for (int side = -1; side <= 1; side += 2)
            {
                // The remainder by 17 gives mixed but repeatable heights from 8 to 24. In row 0
                // the left side gets 8 and the right 8 + 6 = 14; in row 3 they get 12 and 18.
                float h = 8 + (i * 7 + (side + 1) * 3) % 17;
                // Adding 6 keeps the index from going negative: row 0 on the left gives -1 + 6 =
                // 5, the last colour, where -1 would throw. Height and wall colour are part of the
                // geometry, so each building needs its own mesh.
                var mesh = Building(10, h, 10, Color.Hex(pastels[(i + side + 6) % pastels.Length]));
                // The footprint is a 10 by 10 square, so quarter turns leave it unchanged and the
                // facades stay 14 units from the road's middle, clear of the pavement edge at 11.
                Add(b, "Building", mesh, white, new Vector3(side * 19f, 0, z), (i % 4) * 90f);
            }
        }

        // Trees repeat one mesh and material: they are drawn instanced.
        var tree = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.25f, 1.6f, 8, Color.Hex("#7A5232"))
            .Cone(new Vector3(0, 1.2f, 0), 1.5f, 3.6f, 10, Color.Hex("#2E9E48"))
            .Build("Tree");
        // One material object serves all 80 trees. Making it inside the loop would give each tree
        // its own and break the sharing that instancing relies on.
        var treeMat = Mat("Tree", "#FFFFFF", 0.1f);
        for (int i = 0; i < 40; i++)
        {
            float z = -10 + i * 9f;
            // Turning by 37 degrees a step and cycling the scale through 1, 1.15 and 1.3 hides the
            // repetition without needing another mesh. The right-hand row uses other steps and
            // sits 4 units further on, so the two rows don't mirror each other.
            Add(b, "Tree", tree, treeMat, new Vector3(-12.5f, 0.2f, z), i * 37f, new Vector3(1f + (i % 3) * 0.15f));
            Add(b, "Tree", tree, treeMat, new Vector3(12.5f, 0.2f, z + 4), i * 53f, new Vector3(1f + (i % 2) * 0.2f));
        }
        // Small kerb-side bollards are detail props: the lowest levels leave them out.
        var bollard = new MeshBuilder().Cylinder(Vector3.Zero, 0.15f, 0.9f, 8, Color.Hex("#E8E8E8")).Box(new Vector3(0, 0.75f, 0), new Vector3(0.32f, 0.12f, 0.32f), Color.Hex("#D62839")).Build("Bollard");
        // Even numbers go left and odd ones right, so each side has a bollard every 8 units,
        // staggered by 4. At x 6.4 they stand on the pavement, just outside the road edge at 6.
        for (int i = 0; i < 30; i++) Add(b, "Bollard", bollard, white, new Vector3(i % 2 == 0 ? -6.4f : 6.4f, 0.2f, -6 + i * 4f), detail: true);

        // The sea beyond the end of the road.
        var sea = new MeshBuilder().Plane(Vector3.Zero, new Vector2(1400, 500), Color.White).Build("Sea");
        // The water overlaps the grass from z 370 to z 650. Its height of 0.05 keeps it above the
        // ground plane at 0; at equal heights the two surfaces would fight.
        Add(b, "Sea", sea, new Material("Sea", Color.Hex("#0F6E7A")) { Water = true, Gloss = 0.9f }, new Vector3(0, 0.05f, 620));

        // A street lamp whose beam is an additive cone.
        var post = new MeshBuilder().Cylinder(Vector3.Zero, 0.12f, 5.5f, 8, Color.Hex("#4A4F58")).Box(new Vector3(0.6f, 5.5f, 0), new Vector3(1.5f, 0.2f, 0.4f), Color.Hex("#4A4F58")).Build("LampPost");
        // The arm is modelled towards +X, so the half turn makes it reach back over the road from
        // the post at x 6.8. The lamp head and beam are separate objects at x 5.9, under that arm,
        // and must be moved along with the post.
        Add(b, "LampPost", post, white, new Vector3(6.8f, 0.2f, 6f), 180);
        var lampHead = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.6f, 0.12f, 0.35f), Color.White).Build("LampHead");
        Add(b, "LampHead", lampHead, new Material("Lamp", Color.Hex("#FFF4C8")) { Emission = Color.Hex("#FFE9A0"), Unlit = true }, new Vector3(5.9f, 5.62f, 6f));
        var beam = new MeshBuilder().Frustum(Vector3.Zero, 2.2f, 0.2f, 5.4f, 20, Color.White, caps: false).Build("Beam");
        // The beam is 5.4 high from y 0.15, so its narrow end reaches 5.55, just under the lamp
        // head. It has no caps, since an additive disc at either end would show as a bright plate.
        Add(b, "LampBeam", beam, new Material("Beam", new Color(1f, 0.85f, 0.45f, 0.55f)) { Blend = BlendMode.Additive, Unlit = true }, new Vector3(5.9f, 0.15f, 6f));

        // Glass: a transparent pane drawn after the opaque world.
        var pane = new MeshBuilder().Box(Vector3.Zero, new Vector3(3, 2, 0.1f), Color.White).Build("Pane");
        // The quarter turn sets the pane's 3-unit width along the road, with its thin side towards
        // the main camera.
        Add(b, "Glass", pane, new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.35f)) { Blend = BlendMode.Transparent, Gloss = 0.9f }, new Vector3(-7.4f, 1.3f, 9f), 90);

        // The map camera: straight down, into a texture the UI shows.
        var mapCam = b.Object("MapCamera");
        // A pitch of 90 points the camera straight down from 120 units up. Fog is off because that
        // distance is past the fog start of 50 and would wash out the map, and the far clip of 300
        // reaches well below the ground.
        mapCam.Transform.LocalPosition = new Vector3(0, 120, 30);
        mapCam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        mapCam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 45, FarClip = 300, Fog = false, Sky = false, BackgroundColor = Color.Hex("#2B3A55"), TargetTexture = mapTexture, Depth = -1 });
    }

    /// <summary>
    /// The base is at y 0, so callers place a building by its foot. Walls and windows go into one
    /// mesh, which takes a single renderer.
    /// </summary>
    private static Mesh Building(float w, float h, float d, Color32 wall)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall, Color.Hex("#B9B2A8"));
        var glass = Color.Hex("#3F5F86");
        // Bands repeat every 3 units and stop 1 unit short of the roof: a height of 8 gets two, at
        // 2.2 and 5.2, and a height of 24 gets seven. A building of 3.2 or less gets none.
        for (float y = 2.2f; y < h - 1; y += 3f)
        {
            // The strip is 0.08 thick and centred 0.02 outside the wall, so it sinks 0.02 in and
            // stands 0.06 out. That keeps its face off the wall's plane, and the 0.86 factor
            // leaves wall showing at the corners.
            mb.Box(new Vector3(0, y, -d / 2 - 0.02f), new Vector3(w * 0.86f, 1.1f, 0.08f), glass);
            mb.Box(new Vector3(0, y, d / 2 + 0.02f), new Vector3(w * 0.86f, 1.1f, 0.08f), glass);
            mb.Box(new Vector3(-w / 2 - 0.02f, y, 0), new Vector3(0.08f, 1.1f, d * 0.86f), glass);
            mb.Box(new Vector3(w / 2 + 0.02f, y, 0), new Vector3(0.08f, 1.1f, d * 0.86f), glass);
        }
        return mb.Build("Building");
    }

    private static void BuildAmbulance(SceneBuilder b, Vector3 pos, float yaw)
    {
        // Only the root carries the position and yaw. Body, wheels and light bar are placed
        // relative to it, with the cab towards local +Z, so moving the root moves the whole
        // vehicle.
        var root = b.Object("Ambulance");
        root.Transform.LocalPosition = pos;
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        root.AddComponent(new BlobShadow());
        var body = new MeshBuilder();
        var white = Color.Hex("#F7F7F5");
        var red = Color.Hex("#D62839");
        body.Box(new Vector3(0, 1.45f, -0.5f), new Vector3(2.1f, 2.1f, 3.8f), white);             // box body
        body.Box(new Vector3(0, 1.1f, 1.9f), new Vector3(2.0f, 1.4f, 1.6f), white);               // cab
        body.Box(new Vector3(0, 1.45f, 2.55f), new Vector3(1.8f, 0.6f, 0.3f), Color.Hex("#2A3A52")); // windscreen
        // The bands are 2.14 wide on a body of 2.1, so they stand 0.02 proud on each side. At
        // equal width they would flicker against the paint.
        body.Box(new Vector3(0, 1.2f, -0.5f), new Vector3(2.14f, 0.35f, 3.82f), red);             // red band
        body.Box(new Vector3(0, 0.75f, 1.9f), new Vector3(2.04f, 0.2f, 1.62f), Color.Hex("#1D6FD6")); // blue band
        body.Box(new Vector3(0, 0.95f, -0.5f), new Vector3(2.14f, 0.12f, 3.82f), Color.Hex("#F2C12E")); // yellow band
        // Red crescent on both sides.
        body.Cylinder(new Vector3(1.08f, 1.8f, -0.6f), 0.42f, 0.04f, 16, red, caps: true);
        var mesh = body.Build("AmbulanceBody");
        var o = b.Object("Body", root);
        o.Transform.LocalRotation = Quaternion.Identity;
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = new Material("Paint", Color.White) { Gloss = 0.6f } });
        // The cylinder starts at -0.15 and is 0.3 high, which centres it on its origin. The
        // 90-degree roll below then lays its axle across the vehicle without shifting it sideways.
        var wheel = new MeshBuilder().Cylinder(new Vector3(0, -0.15f, 0), 0.42f, 0.3f, 14, Color.Hex("#202226")).Build("Wheel");
        var rubber = new Material("Rubber", Color.White) { Gloss = 0.05f };
        foreach (var (x, z) in new[] { (-1f, 1.7f), (1f, 1.7f), (-1f, -1.4f), (1f, -1.4f) })
        {
            var w = b.Object("Wheel", root);
            // The height equals the wheel's radius of 0.42, so the tyre just touches y 0.
            w.Transform.LocalPosition = new Vector3(x, 0.42f, z);
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            w.AddComponent(new MeshRenderer { Mesh = wheel, SharedMaterial = rubber });
        }
        var bar = b.Object("LightBar", root);
        // The bar is 0.18 high and centred at 2.6, so its underside at 2.51 clears the body's roof
        // at 2.5.
        bar.Transform.LocalPosition = new Vector3(0, 2.6f, 0.9f);
        var lights = new MeshBuilder().Box(new Vector3(-0.45f, 0, 0), new Vector3(0.8f, 0.18f, 0.35f), Color.Hex("#FF2A2A")).Box(new Vector3(0.45f, 0, 0), new Vector3(0.8f, 0.18f, 0.35f), Color.Hex("#2A6BFF")).Build("LightBar");
        bar.AddComponent(new MeshRenderer { Mesh = lights, SharedMaterial = new Material("Lamps", Color.White) { Emission = new Color(0.35f, 0.35f, 0.35f) } });
    }

    private static void BuildUi(SceneBuilder b, RenderTexture mapTexture)
    {
        var canvas = b.Object("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new UiRect());

        var panel = b.Object("TextPanel", canvas);
        // UI coordinates grow downwards: an anchor of (0, 0) is the top left corner and y 1 is the
        // bottom edge. Offsets from the bottom are therefore negative, as for the button and the
        // icon strip.
        panel.AddComponent(new UiRect().Place(new Vector2(0, 0), new Vector2(620, 120), new Vector2(24, 24), Vector2.Zero));
        panel.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 18, Shadow = true, BorderColor = UiPalette.Border, BorderWidth = 2 });
        var label = b.Object("TurkishLabel", panel);
        // Stretch takes insets in the order left, top, right, bottom. In the 120-high panel this
        // label covers 10 to 80 and the smaller one below it 78 to 112.
        label.AddComponent(new UiRect().Stretch(20, 10, 20, 40));
        label.AddComponent(new Label { Text = "Görev Sistemi: Hastayı aldım — Şehir Sahnesi İĞÜ çöş", FontSize = 26, Bold = true, Align = TextAlign.Left, Wrap = true });
        var sub = b.Object("SubLabel", panel);
        sub.AddComponent(new UiRect().Stretch(20, 78, 20, 8));
        // The text gathers curly quotes, the lira sign, dotted and dotless i and circumflexed
        // letters, so a glyph the font lacks shows up at a glance.
        sub.AddComponent(new Label { Text = "“Kalite” • 9000 ₺ • 25 °C × 3 … ğĞ ıI iİ öÖ şŞ üÜ çÇ âîû", FontSize = 18, Align = TextAlign.Left, Color = UiPalette.TextWarm });

        var map = b.Object("MapView", canvas);
        map.AddComponent(new UiRect().Place(new Vector2(1, 0), new Vector2(240, 240), new Vector2(-24, 24), new Vector2(1, 0)));
        // White leaves the texture's colours untinted. The image is no raycast target, so it takes
        // no pointer input.
        map.AddComponent(new Image { Texture = mapTexture, Color = Color.White, BorderColor = Color.White, BorderWidth = 4, Shadow = true, RaycastTarget = false });

        var button = b.Object("RenkButonu", canvas);
        button.AddComponent(new UiRect().Place(new Vector2(0.5f, 1), new Vector2(300, 72), new Vector2(0, -110), new Vector2(0.5f, 1)));
        button.AddComponent(new Image { Color = UiPalette.Primary, CornerRadius = 20, Shadow = true, GradientBottom = UiPalette.PrimaryPressed });
        var btn = button.AddComponent(new Button { NormalColor = UiPalette.Primary, HoverColor = UiPalette.PrimaryHover, PressedColor = UiPalette.PrimaryPressed });
        var btnLabel = b.Object("RenkButonuYazi", button);
        btnLabel.AddComponent(new UiRect().Stretch());
        var text = btnLabel.AddComponent(new Label { Text = "RENGİ DEĞİŞTİR", FontSize = 26, Bold = true });
        // The pointer is still over the button after a click, so the hover and pressed colours
        // must change along with the normal one or the green would not show at once. The
        // gradient's lower colour belongs to the image and is set separately. Further clicks set
        // the same values again.
        btn.OnClick.AddListener(() =>
        {
            btn.NormalColor = UiPalette.Confirm;
            btn.HoverColor = UiPalette.Confirm;
            btn.PressedColor = UiPalette.ConfirmPressed;
            var img = button.GetComponent<Image>()!;
            img.GradientBottom = UiPalette.ConfirmPressed;
            text.Text = "TIKLANDI ✓";
        });

        // Every icon in a strip along the bottom.
        var icons = Enum.GetValues<UiIcon>();
        var strip = b.Object("IconStrip", canvas);
        float tile = 28, gap = 3;
        // The loop below starts at 1 and leaves out the first enum value, so the width counts one
        // tile fewer than there are values. With 21 values that is 20 × 31 = 620, plus 16 for
        // padding.
        float width = (icons.Length - 1) * (tile + gap);
        strip.AddComponent(new UiRect().Place(new Vector2(0.5f, 1), new Vector2(width + 16, tile + 16), new Vector2(0, -16), new Vector2(0.5f, 1)));
        strip.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 10 });
        for (int i = 1; i < icons.Length; i++)
        {
            var ic = b.Object("Icon" + icons[i], strip);
            // The first tile starts at 8, the second at 39. Using i without the -1 would leave an
            // empty slot on the left and push the last icon out of the strip.
            ic.AddComponent(new UiRect().Place(new Vector2(0, 0.5f), new Vector2(tile, tile), new Vector2(8 + (i - 1) * (tile + gap), 0), new Vector2(0, 0.5f)));
            ic.AddComponent(new Image { Color = i % 3 == 0 ? UiPalette.Primary : i % 3 == 1 ? UiPalette.Secondary : UiPalette.Confirm, CornerRadius = 7, Icon = icons[i] });
        }

        // A fill bar (progress) and a big bold number.
        var bar = b.Object("Bar", canvas);
        bar.AddComponent(new UiRect().Place(new Vector2(0, 1), new Vector2(260, 22), new Vector2(24, -120), new Vector2(0, 1)));
        bar.AddComponent(new Image { Color = UiPalette.Dark, CornerRadius = 11 });
        var fill = b.Object("BarFill", bar);
        fill.AddComponent(new UiRect().Stretch());
        // The rectangle covers the whole bar and Fill alone limits what is drawn, here 62 percent.
        fill.AddComponent(new Image { Color = UiPalette.Gold, GradientBottom = UiPalette.GoldDark, CornerRadius = 11, Fill = 0.62f });
        var coins = b.Object("Coins", canvas);
        coins.AddComponent(new UiRect().Place(new Vector2(0, 1), new Vector2(260, 60), new Vector2(24, -150), new Vector2(0, 1)));
        coins.AddComponent(new Label { Text = "9000", FontSize = 48, Bold = true, Align = TextAlign.Left, Color = UiPalette.Gold });
    }
}
