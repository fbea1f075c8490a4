/*
 * Builds a simple ambulance out of boxes, cylinders and cones in code, with no model file. Build
 * merges the body, livery and wheels into one mesh, then uses Lamp and Beam to hang the lights on
 * the same root as separate objects. All positions are relative to that root, with Y up and the
 * front towards +Z. The class keeps no state, so each call makes new objects, meshes and
 * materials.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Frontend;

/// <summary>
/// A stand-in ambulance for the menu backdrop, used while no vehicle template is available: a white
/// body with red and blue-yellow livery, red crescents and a light bar whose beams are tagged
/// "SirenIsik" so the menu turns them.
/// </summary>
public static class MenuAmbulansModeli
{
    /// <summary>
    /// Returns the root, so moving, hiding or destroying that one object affects the whole model,
    /// lights included.
    /// </summary>
    public static SceneObject Build(SceneBuilder b, SceneObject parent, string name = "MenuAmbulans")
    {
        var root = b.Object(name, parent);
        // One white material serves the whole body, because each box and cylinder brings its own
        // colour into the mesh.
        var paint = new Material("AmbulansBoya", Color.White) { Gloss = 0.45f };
        var white = (Color32)Color.Hex("#F7F8FA");
        var red = (Color32)Color.Hex("#D62839");
        var blue = (Color32)Color.Hex("#1E4FD8");
        var yellow = (Color32)Color.Hex("#FFD21F");
        var glass = (Color32)Color.Hex("#28405E");
        var dark = (Color32)Color.Hex("#1E1E22");

        // Glass and stripes are boxes slightly larger than the part they wrap, so their faces lie
        // in front of it instead of flickering in the same plane. The side stripe is 2.26 wide
        // over a 2.24 body, which leaves 0.01 showing on each side.
        var m = new MeshBuilder()
            .Box(new Vector3(0, 0.62f, 0.05f), new Vector3(2.1f, 0.5f, 5.7f), Color.Hex("#C9CDD3"))
            .Box(new Vector3(0, 1.62f, -0.65f), new Vector3(2.24f, 1.95f, 3.9f), white)
            .Box(new Vector3(0, 1.28f, 1.95f), new Vector3(2.06f, 1.28f, 1.45f), white)
            .Box(new Vector3(0, 0.82f, 2.78f), new Vector3(2.0f, 0.5f, 0.3f), white)
            .Box(new Vector3(0, 1.6f, 2.68f), new Vector3(1.86f, 0.62f, 0.05f), glass)
            .Box(new Vector3(0, 1.55f, 1.95f), new Vector3(2.08f, 0.55f, 1.0f), glass)
            .Box(new Vector3(0, 1.2f, -0.65f), new Vector3(2.26f, 0.26f, 3.92f), red)
            .Box(new Vector3(0, 1.02f, 1.95f), new Vector3(2.08f, 0.2f, 1.47f), red)
            .Box(new Vector3(0, 1.6f, -2.61f), new Vector3(1.9f, 1.6f, 0.04f), Color.Hex("#E9ECEF"));
        // Blue-yellow chequered band along both sides.
        for (int i = 0; i < 12; i++)
        {
            var c = i % 2 == 0 ? blue : yellow;
            // Tiles are 0.32 long at a step of 0.325, leaving a 0.005 gap. Their centres run from
            // -2.45 to 1.125, which keeps the band on the rear body (z -2.6 to 1.3).
            var z = -2.45f + i * 0.325f;
            m.Box(new Vector3(-1.125f, 0.93f, z), new Vector3(0.02f, 0.3f, 0.32f), c);
            m.Box(new Vector3(1.125f, 0.93f, z), new Vector3(0.02f, 0.3f, 0.32f), c);
        }
        // Red crescents: a red disc partly covered by a white one.
        var sideways = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var side in new[] { -1f, 1f })
        {
            // The matrix on the left applies first, so the disc is turned on its side about the
            // origin and only then moved into place.
            m.SetTransform(sideways * Matrix4x4.CreateTranslation(side * 1.13f, 1.95f, -0.7f));
            m.Cylinder(new Vector3(0, -0.01f, 0), 0.42f, 0.02f, 24, red);
            // The white disc sits 0.015 further out, so it hides the red one behind it. It is
            // smaller (0.36 against 0.42) and shifted 0.15 forward, so red shows 0.21 wide at the
            // rear and nothing at the front.
            m.SetTransform(sideways * Matrix4x4.CreateTranslation(side * 1.145f, 1.95f, -0.55f));
            m.Cylinder(new Vector3(0, -0.01f, 0), 0.36f, 0.02f, 24, white);
        }
        foreach (var (wx, wz) in new[] { (-0.95f, 1.75f), (0.95f, 1.75f), (-0.95f, -1.7f), (0.95f, -1.7f) })
        {
            // The axle height equals the tyre radius, 0.42, so the wheels just touch y = 0.
            m.SetTransform(sideways * Matrix4x4.CreateTranslation(wx, 0.42f, wz));
            m.Cylinder(new Vector3(0, -0.15f, 0), 0.42f, 0.3f, 14, dark);
            // The hub is 0.01 longer than the tyre, so it stands out 0.005 at each end instead of
            // being buried.
            m.Cylinder(new Vector3(0, -0.155f, 0), 0.22f, 0.31f, 10, Color.Hex("#9AA0A6"));
        }
        // Without this reset the light bar would be turned and moved by the last wheel's matrix.
        m.ResetTransform();
        m.Box(new Vector3(0, 2.04f, 1.75f), new Vector3(1.7f, 0.14f, 0.4f), Color.Hex("#2B2F36"));
        var body = b.Object("Govde", root);
        body.AddComponent(new MeshRenderer { Mesh = m.Build("MenuAmbulansGovde"), SharedMaterial = paint });

        // Lamps: the light bar's red and blue domes, headlights and amber side lamps.
        var lampRed = new Material("SirenKirmizi", Color.White) { Emission = Color.Hex("#FF2A2A"), Unlit = true };
        var lampBlue = new Material("SirenMavi", Color.White) { Emission = Color.Hex("#2A6BFF"), Unlit = true };
        var lampWhite = new Material("Far", Color.White) { Emission = Color.Hex("#FFF8E0"), Unlit = true };
        var lampAmber = new Material("YanLamba", Color.White) { Emission = Color.Hex("#FFA726"), Unlit = true };
        // Lamp meshes are centred on the origin and placed by their objects, so one mesh serves a
        // left and right pair. The bar's top is at 2.11, and a dome 0.16 high centred at 2.19
        // rests exactly on it.
        var dome = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.62f, 0.16f, 0.34f), Color.White).Build("SirenKubbe");
        Lamp(b, root, "SirenSol", dome, lampRed, new Vector3(-0.45f, 2.19f, 1.75f));
        Lamp(b, root, "SirenSag", dome, lampBlue, new Vector3(0.45f, 2.19f, 1.75f));
        var small = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.3f, 0.18f, 0.18f), Color.White).Build("KoseLamba");
        Lamp(b, root, "ArkaSirenSol", small, lampRed, new Vector3(-0.95f, 2.66f, -2.5f));
        Lamp(b, root, "ArkaSirenSag", small, lampBlue, new Vector3(0.95f, 2.66f, -2.5f));
        var head = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.42f, 0.2f, 0.05f), Color.White).Build("FarCam");
        Lamp(b, root, "FarSol", head, lampWhite, new Vector3(-0.68f, 0.95f, 2.94f));
        Lamp(b, root, "FarSag", head, lampWhite, new Vector3(0.68f, 0.95f, 2.94f));
        var sideLamp = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.04f, 0.12f, 0.3f), Color.White).Build("YanLamba");
        Lamp(b, root, "YanLambaSol", sideLamp, lampAmber, new Vector3(-1.13f, 0.75f, 2.3f));
        Lamp(b, root, "YanLambaSag", sideLamp, lampAmber, new Vector3(1.13f, 0.75f, 2.3f));

        // Rotating beams: a cone each way from each dome, turned by the menu every frame.
        Beam(b, root, "SirenIsikKirmizi", Color.Hex("#FF2A2A60"), new Vector3(-0.45f, 2.2f, 1.75f), 0f);
        // The quarter turn sets the blue pair of cones across the red pair at the start.
        Beam(b, root, "SirenIsikMavi", Color.Hex("#3A7BFF60"), new Vector3(0.45f, 2.2f, 1.75f), 90f);
        return root;
    }

    /// <summary>
    /// Adds one lamp as its own object; it shares the mesh and material it is given and casts no
    /// shadow.
    /// </summary>
    private static void Lamp(SceneBuilder b, SceneObject parent, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = pos;
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = mat, CastShadows = false });
    }

    /// <summary>
    /// Adds one object holding two opposite cones in a single mesh, so turning the object sweeps
    /// both. The pivot is the dome's centre, and startYaw is in degrees.
    /// </summary>
    private static void Beam(SceneBuilder b, SceneObject parent, string name, Color color, Vector3 pos, float startYaw)
    {
        var o = b.Object(name, parent);
        o.Tag = Tags.SirenIsik;
        o.Transform.LocalPosition = pos;
        o.Transform.LocalRotation = QuaternionEx.Euler(0, startYaw, 0);
        var m = new MeshBuilder();
        // Frustums along Y turned to point along +Z and -Z.
        m.SetTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        // Each cone starts 0.1 from the pivot and widens from radius 0.07 to 0.55 over 3.2. The
        // ends stay open, so no flat discs show in the additive glow.
        m.Frustum(new Vector3(0, 0.1f, 0), 0.07f, 0.55f, 3.2f, 16, Color.White, caps: false);
        m.SetTransform(Matrix4x4.CreateRotationX(-MathF.PI / 2f));
        m.Frustum(new Vector3(0, 0.1f, 0), 0.07f, 0.55f, 3.2f, 16, Color.White, caps: false);
        var mat = new Material("SirenHuzme", color) { Blend = BlendMode.Additive, Unlit = true };
        o.AddComponent(new MeshRenderer { Mesh = m.Build("SirenHuzme"), SharedMaterial = mat, CastShadows = false });
    }
}
