/*
 * Builds each prop mesh in code from boxes, cylinders, spheres and quads, with colours stored in
 * the vertices. The constructor does all the work with one MeshBuilder: it adds the shapes of a
 * prop, then Take or TakeRotated turns them into a mesh and empties the builder for the next.
 * BuildCar and BuildPatient only add shapes, so a Take must follow them. White parts are left for
 * a material to colour, which lets one mesh serve several looks. Sizes are in metres, and some of
 * them must agree with the far versions here or with numbers in CityMissions.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.City;

/// <summary>
/// The meshes of the city's repeated props, built once per city build and shared by every copy so
/// the renderer can draw each kind instanced. Every prop stands on its origin and faces +Z.
/// </summary>
public sealed class CityProps
{
    /// <summary>
    /// LampHead and TrafficLamp are separate from their poles so that they can have a material of
    /// their own.
    /// </summary>
    public readonly Mesh Tree, Conifer, BoxTree, LampPost, LampHead, TrafficPole, TrafficLamp, ParkedCar, Bench, CafeSet, Hedge;
    /// <summary>
    /// Coin and Arrow are centred on their origin instead of standing on it, so whoever places them
    /// must supply the height.
    /// </summary>
    public readonly Mesh Coin, Patient, PatientRing, Beacon, Arrow;
    /// <summary>Lighter stand-ins for the props seen from afar: the same outline in a few boxes.</summary>
    public readonly Mesh TreeFar, LampPostFar, ParkedCarFar;

    public CityProps()
    {
        // Shared by all the props below. Shapes added before a Take belong to that mesh, so moving
        // a line past a Take moves its shape into another prop.
        var mb = new MeshBuilder();

        // Few segments everywhere: hundreds of copies are drawn, and software GL pays per vertex.
        mb.Cylinder(Vector3.Zero, 0.18f, 2.4f, 4, CityPalette.Wood, caps: false);
        mb.Sphere(new Vector3(0, 3.3f, 0), 1.6f, 6, CityPalette.Grass, 0.9f);
        mb.Sphere(new Vector3(0.5f, 4.2f, 0.3f), 1.0f, 5, CityPalette.GrassDark);
        Tree = Take(mb, "Agac");

        // From afar a tree is its trunk and two blocks of leaves of the same size and colours, without
        // the faces that lie inside another block or on the ground.
        SideBox(mb, new Vector3(0, 1.2f, 0), new Vector3(0.3f, 2.4f, 0.3f), CityPalette.Wood, top: false, bottom: false);
        // Spans 2.1 to 4.5 m in height, so the trunk's open top at 2.4 m is hidden inside. The
        // underside is kept because it overhangs the trunk and shows from below.
        SideBox(mb, new Vector3(0, 3.3f, 0), new Vector3(2.6f, 2.4f, 2.6f), CityPalette.Grass, top: true, bottom: true);
        // Starts at 3.65 m, below the lower block's top at 4.5 m and within its outline, so its
        // missing underside can't be seen.
        SideBox(mb, new Vector3(0.5f, 4.3f, 0.3f), new Vector3(1.5f, 1.3f, 1.5f), CityPalette.GrassDark, top: true, bottom: false);
        TreeFar = Take(mb, "AgacUzak");

        mb.Cylinder(Vector3.Zero, 0.16f, 1.4f, 5, CityPalette.Wood, caps: false);
        // The three tiers span 1.2 to 3.8, 2.8 to 5.0 and 4.2 to 6.0 m. Each starts below the tip
        // of the one under it, so no gap shows between them.
        mb.Frustum(new Vector3(0, 1.2f, 0), 1.6f, 0.0001f, 2.6f, 7, new Color32(58, 128, 70), caps: false);
        mb.Frustum(new Vector3(0, 2.8f, 0), 1.2f, 0.0001f, 2.2f, 7, new Color32(66, 142, 78), caps: false);
        mb.Frustum(new Vector3(0, 4.2f, 0), 0.8f, 0.0001f, 1.8f, 7, new Color32(76, 156, 86), caps: false);
        Conifer = Take(mb, "Cam");

        // Planter, trunk and crown, without the faces on the ground or inside the next block.
        SideBox(mb, new Vector3(0, 0.25f, 0), new Vector3(1.2f, 0.5f, 1.2f), new Color32(170, 150, 130), top: true, bottom: false, topColour: new Color32(96, 70, 50));
        // Runs from 0.4 to 1.6 m, which puts its open ends inside the planter (top at 0.5 m) and
        // the crown (underside at 1.45 m).
        SideBox(mb, new Vector3(0, 1.0f, 0), new Vector3(0.22f, 1.2f, 0.22f), CityPalette.Wood, top: false, bottom: false);
        SideBox(mb, new Vector3(0, 2.3f, 0), new Vector3(1.7f, 1.7f, 1.7f), new Color32(78, 160, 70), top: true, bottom: true, topColour: new Color32(96, 182, 84));
        BoxTree = Take(mb, "BoxAgac");

        mb.Cylinder(Vector3.Zero, 0.2f, 0.4f, 4, CityPalette.Dark, caps: false);
        mb.Cylinder(new Vector3(0, 0.4f, 0), 0.09f, 6.2f, 4, CityPalette.Metal, caps: false);
        // The arm reaches out along +Z, so the post has to be turned with +Z towards the area it
        // lights.
        mb.Box(new Vector3(0, 6.5f, 0.7f), new Vector3(0.12f, 0.12f, 1.6f), CityPalette.Metal);
        mb.Box(new Vector3(0, 6.45f, 1.55f), new Vector3(0.5f, 0.18f, 0.8f), CityPalette.Dark);
        LampPost = Take(mb, "SokakDirek");

        SideBox(mb, new Vector3(0, 3.3f, 0), new Vector3(0.18f, 6.6f, 0.18f), CityPalette.Metal, top: false, bottom: false);
        // One box from z = 0 to z = 2 replaces both the arm and the lamp housing of the near post.
        mb.Box(new Vector3(0, 6.5f, 1.0f), new Vector3(0.3f, 0.16f, 2.0f), CityPalette.Dark);
        LampPostFar = Take(mb, "SokakDirekUzak");

        // Modelled in the post's own coordinates, so it fits when given the same transform as
        // LampPost. It reaches 0.01 m into the housing and hangs 0.07 m below it.
        mb.Box(new Vector3(0, 6.33f, 1.55f), new Vector3(0.42f, 0.08f, 0.7f), Color32.White);
        LampHead = Take(mb, "SokakLamba");

        mb.Cylinder(Vector3.Zero, 0.12f, 3.4f, 5, CityPalette.Dark, caps: false);
        mb.Box(new Vector3(0, 3.95f, 0), new Vector3(0.42f, 1.2f, 0.3f), new Color32(34, 36, 40));
        // A yellow plate against the housing's back at z = -0.15, slightly larger so that it shows
        // as a border. The front, +Z, stays free for the lamps.
        mb.Box(new Vector3(0, 3.95f, -0.17f), new Vector3(0.5f, 1.3f, 0.04f), new Color32(230, 200, 40));
        TrafficPole = Take(mb, "TrafikDirek");

        mb.Disc(new Vector3(0, 0.06f, 0), 0.13f, 8, Color32.White);
        // The quarter turn about X takes +Y to +Z, so the flat disc ends up facing forward, 0.06 m
        // in front of its origin.
        TrafficLamp = TakeRotated(mb, "TrafikLamba", Matrix4x4.CreateRotationX(MathF.PI / 2f));

        BuildCar(mb);
        ParkedCar = Take(mb, "ParkArabasi");
        // From afar: the body and cabin, the wheels a dark box under each axle.
        mb.Box(new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.62f, 4.1f), Color32.White);
        mb.Box(new Vector3(0, 1.16f, -0.2f), new Vector3(1.6f, 0.52f, 2.1f), new Color32(70, 80, 92), Color32.White);
        // The 1.96 m width and the axles at z = -1.3 and 1.3 match the outer faces and positions
        // of the wheels in BuildCar; change them together.
        foreach (var z in new[] { -1.3f, 1.3f }) mb.Box(new Vector3(0, 0.34f, z), new Vector3(1.96f, 0.68f, 0.58f), new Color32(30, 30, 32));
        ParkedCarFar = Take(mb, "ParkArabasiUzak");

        mb.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), CityPalette.Wood);
        // The backrest is on the -Z side, so someone sitting on the bench faces +Z.
        mb.Box(new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), CityPalette.Wood);
        mb.Box(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.46f), CityPalette.Dark);
        mb.Box(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.46f), CityPalette.Dark);
        Bench = Take(mb, "Bank");

        mb.Cylinder(Vector3.Zero, 0.05f, 0.72f, 6, CityPalette.Metal);
        mb.Cylinder(new Vector3(0, 0.72f, 0), 0.45f, 0.04f, 10, new Color32(240, 240, 236));
        // Each piece starts where the last one ends: leg to 0.72 m, table top to 0.76 m, pole to
        // 2.26 m. The parasol starts at 2.1 m and hides the pole's end.
        mb.Cylinder(new Vector3(0, 0.76f, 0), 0.03f, 1.5f, 5, CityPalette.Metal);
        mb.Cone(new Vector3(0, 2.1f, 0), 1.3f, 0.45f, 10, CityPalette.EmergencyRed);
        foreach (var a in new[] { 0f, MathF.PI })
        {
            // The angles 0 and pi give chairs at z = 0.75 and z = -0.75, with x practically zero.
            var c = new Vector3(MathF.Sin(a) * 0.75f, 0, MathF.Cos(a) * 0.75f);
            mb.Box(c + new Vector3(0, 0.23f, 0), new Vector3(0.42f, 0.46f, 0.42f), new Color32(60, 60, 64), new Color32(200, 120, 60));
            // The cosine's sign moves the backrest 0.2 m away from the table, so both chairs face
            // it.
            mb.Box(c + new Vector3(0, 0.65f, MathF.Cos(a) * 0.2f), new Vector3(0.42f, 0.42f, 0.05f), new Color32(200, 120, 60));
        }
        CafeSet = Take(mb, "KafeMasasi");

        SideBox(mb, new Vector3(0, 0.6f, 0), new Vector3(4f, 1.2f, 0.9f), new Color32(58, 130, 56), top: true, bottom: false, topColour: new Color32(74, 150, 64));
        Hedge = Take(mb, "Cit");

        mb.Cylinder(new Vector3(0, -0.06f, 0), 0.6f, 0.12f, 16, new Color32(255, 210, 60));
        // Thicker than the rim by 0.015 m on each side, so the inner disc stands out on both faces
        // and doesn't coincide with the rim's.
        mb.Cylinder(new Vector3(0, -0.075f, 0), 0.38f, 0.15f, 12, new Color32(230, 170, 30));
        // Turned upright with its faces along Z and its centre at the origin. Placed at the 1.1 m
        // of most entries in CityPlan.CoinPositions, its lower edge is 0.5 m up.
        Coin = TakeRotated(mb, "Jeton", Matrix4x4.CreateRotationX(MathF.PI / 2f));

        BuildPatient(mb);
        Patient = Take(mb, "Hasta");

        // CityMissions.Marker divides the radius it wants by this 2.6, so the two must change
        // together. For a hospital, 3.4 / 2.6 gives a scale of about 1.31 and a ring of 3.4 m.
        mb.Cylinder(Vector3.Zero, 2.6f, 0.04f, 24, Color32.White);
        PatientRing = Take(mb, "HastaHalkasi");

        // An open tube 40 m high that narrows from 1.4 to 0.9 m. It is white so that the patient
        // and hospital materials can each colour it.
        mb.Frustum(Vector3.Zero, 1.4f, 0.9f, 40f, 16, Color32.White, caps: false);
        Beacon = Take(mb, "Isaret");

        mb.Box(new Vector3(0, 0, -0.5f), new Vector3(0.5f, 0.22f, 1.6f), Color32.White);
        // The fourth corner lies on the line between the third and the first, so this quad is
        // really a triangle with its tip at z = 1.6.
        mb.Quad(new Vector3(-0.9f, 0.11f, 0.3f), new Vector3(0, 0.11f, 1.6f), new Vector3(0.9f, 0.11f, 0.3f), new Vector3(0, 0.11f, 0.3f), Color32.White);
        // The corners run the other way round from the top face, so that this one faces down.
        mb.Quad(new Vector3(0.9f, -0.11f, 0.3f), new Vector3(0, -0.11f, 1.6f), new Vector3(-0.9f, -0.11f, 0.3f), new Vector3(0, -0.11f, 0.3f), Color32.White);
        mb.Quad(new Vector3(-0.9f, -0.11f, 0.3f), new Vector3(0, -0.11f, 1.6f), new Vector3(0, 0.11f, 1.6f), new Vector3(-0.9f, 0.11f, 0.3f), Color32.White);
        mb.Quad(new Vector3(0.9f, 0.11f, 0.3f), new Vector3(0, 0.11f, 1.6f), new Vector3(0, -0.11f, 1.6f), new Vector3(0.9f, -0.11f, 0.3f), Color32.White);
        // Closes the back of the arrowhead at z = 0.3, where the shaft also ends.
        mb.Quad(new Vector3(-0.9f, -0.11f, 0.3f), new Vector3(-0.9f, 0.11f, 0.3f), new Vector3(0.9f, 0.11f, 0.3f), new Vector3(0.9f, -0.11f, 0.3f), Color32.White);
        Arrow = Take(mb, "Ok");
    }

    // A box with its four sides and, when asked, its top and bottom (a face on the ground or inside another part is left out).
    private static void SideBox(MeshBuilder mb, Vector3 c, Vector3 size, Color32 col, bool top, bool bottom, Color32? topColour = null)
    {
        var h = size * 0.5f;
        // Turns signs into a corner of the box. For the far tree's trunk, P(-1, -1, 1) gives
        // (-0.15, 0, 0.15).
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Corners run counter-clockwise as seen from outside, here and in the other faces;
        // reversing the order would turn a face inwards. The sides come in the order +Z, -Z, +X,
        // -X.
        mb.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), col);
        mb.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), col);
        mb.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), col);
        mb.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), col);
        // Without a topColour the top gets the colour of the sides.
        if (top) mb.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), topColour ?? col);
        if (bottom) mb.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), col);
    }

    /// <summary>
    /// Ends a prop: builds what has been gathered, then clears the builder so that the next prop
    /// starts empty.
    /// </summary>
    private static Mesh Take(MeshBuilder mb, string name)
    {
        var m = mb.Build(name);
        mb.Clear();
        return m;
    }

    /// <summary>
    /// Turns a whole finished shape: builds it once, puts that mesh back into the emptied builder
    /// through the matrix, and builds again. Only the second mesh is returned.
    /// </summary>
    private static Mesh TakeRotated(MeshBuilder mb, string name, Matrix4x4 m)
    {
        var raw = mb.Build(name);
        mb.Clear();
        mb.Add(raw, m);
        return Take(mb, name);
    }

    /// <summary>
    /// Adds the near car to the builder and leaves the Take to the caller. The body is white so
    /// that a CarPaint material can colour it.
    /// </summary>
    private static void BuildCar(MeshBuilder mb)
    {
        var body = Color32.White;
        var glass = new Color32(70, 80, 92);
        var tyre = new Color32(30, 30, 32);
        mb.Box(new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.62f, 4.1f), body);
        mb.Box(new Vector3(0, 1.16f, -0.2f), new Vector3(1.6f, 0.52f, 2.1f), glass, body);
        // The light strips reach 0.03 m beyond the body's ends at z = 2.05 and -2.05, so they
        // aren't buried in it.
        mb.Box(new Vector3(0, 0.62f, 2.06f), new Vector3(1.5f, 0.18f, 0.04f), new Color32(250, 250, 220));
        mb.Box(new Vector3(0, 0.66f, -2.06f), new Vector3(1.5f, 0.14f, 0.04f), new Color32(200, 40, 40));
        foreach (var x in new[] { -0.86f, 0.86f })
            foreach (var z in new[] { -1.3f, 1.3f })
            {
                // The turn about Z lays the cylinder along -X from its base, so the extra 0.12,
                // half its width, centres the wheel on x. At x = 0.86 it covers 0.74 to 0.98,
                // which is 0.08 m beyond the body.
                mb.SetTransform(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + 0.12f, 0.34f, z));
                mb.Cylinder(Vector3.Zero, 0.34f, 0.24f, 8, tyre);
                // Without this reset the shapes added later would also be turned and moved.
                mb.ResetTransform();
            }
    }

    /// <summary>
    /// Patient, bag and bystander form one mesh, so they can't be moved separately. The head is
    /// towards +Z, which CityMissions turns to the road.
    /// </summary>
    private static void BuildPatient(MeshBuilder mb)
    {
        // A patient lying on a red blanket, a first-aid bag beside.
        mb.Box(new Vector3(0, 0.02f, 0), new Vector3(1.3f, 0.04f, 2.2f), new Color32(190, 40, 44));
        mb.Box(new Vector3(0, 0.2f, -0.1f), new Vector3(0.5f, 0.28f, 0.8f), new Color32(60, 110, 170));
        mb.Box(new Vector3(-0.13f, 0.14f, -0.9f), new Vector3(0.18f, 0.18f, 0.8f), new Color32(50, 60, 80));
        mb.Box(new Vector3(0.13f, 0.14f, -0.9f), new Vector3(0.18f, 0.18f, 0.8f), new Color32(50, 60, 80));
        mb.Box(new Vector3(-0.36f, 0.14f, 0.0f), new Vector3(0.14f, 0.14f, 0.7f), new Color32(232, 190, 160));
        mb.Box(new Vector3(0.36f, 0.14f, 0.0f), new Vector3(0.14f, 0.14f, 0.7f), new Color32(232, 190, 160));
        mb.Sphere(new Vector3(0, 0.2f, 0.52f), 0.16f, 8, new Color32(232, 190, 160));
        mb.Box(new Vector3(0.95f, 0.15f, 0.3f), new Vector3(0.4f, 0.3f, 0.3f), new Color32(240, 240, 240));
        // This bar and the next share the bag's centre but are 0.01 m larger in depth, so they
        // show as a red cross on its front and back.
        mb.Box(new Vector3(0.95f, 0.15f, 0.3f), new Vector3(0.1f, 0.31f, 0.31f), CityPalette.EmergencyRed);
        mb.Box(new Vector3(0.95f, 0.15f, 0.3f), new Vector3(0.41f, 0.1f, 0.31f), CityPalette.EmergencyRed);
        // A bystander waving for help.
        var skin = new Color32(214, 170, 130);
        mb.Box(new Vector3(-1.0f, 0.45f, 0.1f), new Vector3(0.14f, 0.9f, 0.16f), new Color32(40, 50, 70));
        mb.Box(new Vector3(-0.8f, 0.45f, 0.1f), new Vector3(0.14f, 0.9f, 0.16f), new Color32(40, 50, 70));
        mb.Box(new Vector3(-0.9f, 1.2f, 0.1f), new Vector3(0.46f, 0.66f, 0.26f), new Color32(230, 150, 40));
        // The raised arm, from 1.3 to 2.0 m; the other hangs between 0.9 and 1.5 m.
        mb.Box(new Vector3(-1.2f, 1.65f, 0.1f), new Vector3(0.12f, 0.7f, 0.12f), skin);
        mb.Box(new Vector3(-0.6f, 1.2f, 0.1f), new Vector3(0.12f, 0.6f, 0.12f), skin);
        mb.Sphere(new Vector3(-0.9f, 1.7f, 0.1f), 0.16f, 8, skin);
    }
}
