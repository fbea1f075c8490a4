/*
 * Builds its models from boxes, cylinders, spheres and loose triangles, in metres, with the
 * colours written into the mesh. The constructor does the work in one pass: a Build method fills a
 * single shared MeshBuilder, then Take turns the contents into a named mesh and empties the
 * builder for the next model. The two must stay paired, or one model's geometry ends up in the
 * next. The finished meshes sit in readonly fields, and a second kit would build its own set, so
 * sharing depends on passing one kit around.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Movers;

/// <summary>
/// The low-poly models of everything that moves about the city on its own: people and dogs, a ferry,
/// sailing and motor boats, a cargo ship, an air-ambulance helicopter and a heritage tram. Built once per
/// scene build; every copy shares its mesh and the one vertex-coloured material, so the renderer can
/// draw repeated models instanced. Every model stands on its origin (ships: the waterline) and faces +Z.
/// </summary>
public sealed class MoverKit
{
    /// <summary>
    /// Static fields initialise in the order they are written, and PersonLooks copies several of
    /// these colours. They must stay above it: declared below, they would still be default values
    /// when the table is filled.
    /// </summary>
    public static readonly Color32 Skin1 = new(232, 190, 160), Skin2 = new(196, 140, 100), Skin3 = new(150, 100, 70);
    private static readonly Color32 Denim = new(50, 70, 110), Charcoal = new(54, 56, 62), Khaki = new(170, 150, 110);
    private static readonly Color32 Shoe = new(40, 36, 34), White = new(244, 244, 240), Red = new(206, 36, 40);
    private static readonly Color32 Cream = new(240, 226, 190), WindowDark = new(60, 80, 100), Hull = new(34, 52, 86);

    /// <summary>The people's looks: shirt, trousers, skin, hair.</summary>
    private static readonly (Color32 Shirt, Color32 Legs, Color32 Skin, Color32 Hair)[] PersonLooks =
    {
        (new(214, 64, 60), Denim, Skin1, new(60, 40, 30)),
        (new(60, 130, 200), Charcoal, Skin2, new(24, 20, 18)),
        (new(250, 200, 60), Khaki, Skin1, new(170, 120, 60)),
        (new(90, 170, 110), Denim, Skin3, new(20, 18, 16)),
        (new(236, 236, 232), Charcoal, Skin2, new(110, 110, 110)),
    };

    private static readonly (Color32 Coat, Color32 Patch)[] DogLooks =
    {
        (new(150, 100, 60), new(240, 230, 210)),
        (new(40, 38, 36), new(200, 190, 170)),
        (new(226, 200, 150), new(160, 110, 70)),
    };

    /// <summary>
    /// The tint is plain white because the colours come from the meshes; a new look therefore needs
    /// a new mesh, not another material.
    /// </summary>
    public readonly Material Material = new("Hareketli", Color.White) { Gloss = 0.25f };
    /// <summary>Ribbons drawn flat on the ground (tram rails): unlit so they read the same in any light.</summary>
    public readonly Material RailMaterial = new("Ray", Color.Hex("#8A9098")) { Gloss = 0.7f };
    public readonly Mesh[] People;
    public readonly Mesh[] Dogs;
    /// <summary>
    /// The rotors are kept apart from the helicopter body so that they can turn while it does not.
    /// </summary>
    public readonly Mesh Ferry, Sailboat, Motorboat, CargoShip, Helicopter, MainRotor, TailRotor, Tram;

    public MoverKit()
    {
        var mb = new MeshBuilder();
        People = new Mesh[PersonLooks.Length];
        // Even indices are tall, so looks 0, 2 and 4 are full size and 1 and 3 are shorter. The
        // mesh index matches the row in PersonLooks, and adding a row there adds a mesh here.
        for (int i = 0; i < People.Length; i++) { BuildPerson(mb, PersonLooks[i], tall: i % 2 == 0); People[i] = Take(mb, "Yaya" + i); }
        Dogs = new Mesh[DogLooks.Length];
        // Dog 1 is the small one; the test is on the index, so reordering DogLooks changes which
        // coat is small.
        for (int i = 0; i < Dogs.Length; i++) { BuildDog(mb, DogLooks[i], big: i != 1); Dogs[i] = Take(mb, "Kopek" + i); }
        BuildFerry(mb); Ferry = Take(mb, "Vapur");
        BuildSailboat(mb); Sailboat = Take(mb, "Yelkenli");
        BuildMotorboat(mb); Motorboat = Take(mb, "Surat");
        BuildCargoShip(mb); CargoShip = Take(mb, "YukGemisi");
        BuildHelicopter(mb); Helicopter = Take(mb, "Helikopter");
        // Two crossed blades, 11 m tip to tip, centred on the origin so that a turn about Y spins
        // them in place. The mesh holds no offset, so whoever places it must lift it to the roof,
        // whose housing tops out at 2.9 m.
        mb.Box(Vector3.Zero, new Vector3(0.3f, 0.05f, 11f), Charcoal);
        mb.Box(Vector3.Zero, new Vector3(11f, 0.05f, 0.3f), Charcoal);
        mb.Cylinder(new Vector3(0, -0.1f, 0), 0.25f, 0.25f, 8, Charcoal);
        MainRotor = Take(mb, "AnaRotor");
        // Thin in X and long in Y and Z, so this rotor lies in the upright plane along the boom
        // and spins about X, not Y.
        mb.Box(Vector3.Zero, new Vector3(0.05f, 1.8f, 0.18f), Charcoal);
        mb.Box(Vector3.Zero, new Vector3(0.05f, 0.18f, 1.8f), Charcoal);
        TailRotor = Take(mb, "KuyrukRotor");
        BuildTram(mb); Tram = Take(mb, "Tramvay");
    }

    private static Mesh Take(MeshBuilder mb, string name)
    {
        // The mesh has to be built before the clear, which empties the builder it is made from.
        var m = mb.Build(name);
        mb.Clear();
        return m;
    }

    // ------------------------------------------------------------------ people and dogs

    private static void BuildPerson(MeshBuilder mb, (Color32 Shirt, Color32 Legs, Color32 Skin, Color32 Hair) look, bool tall)
    {
        // Scaling is about the origin, where the soles rest (shoe centre 0.05, height 0.1), so the
        // feet stay on the ground at either size. The top of the head sphere is at 1.63 + 0.13 =
        // 1.76 m, or about 1.62 m at 0.92.
        float s = tall ? 1f : 0.92f;
        mb.SetTransform(Matrix4x4.CreateScale(s));
        foreach (var x in new[] { -0.11f, 0.11f })
        {
            mb.Box(new Vector3(x, 0.44f, 0), new Vector3(0.15f, 0.8f, 0.17f), look.Legs);
            mb.Box(new Vector3(x, 0.05f, 0.04f), new Vector3(0.16f, 0.1f, 0.27f), Shoe);
        }
        mb.Box(new Vector3(0, 1.14f, 0), new Vector3(0.44f, 0.62f, 0.25f), look.Shirt);
        foreach (var x in new[] { -0.28f, 0.28f })
        {
            mb.Box(new Vector3(x, 1.17f, 0), new Vector3(0.11f, 0.52f, 0.13f), look.Shirt);
            mb.Box(new Vector3(x, 0.86f, 0), new Vector3(0.09f, 0.12f, 0.1f), look.Skin);
        }
        mb.Box(new Vector3(0, 1.5f, 0), new Vector3(0.1f, 0.08f, 0.1f), look.Skin);
        mb.Sphere(new Vector3(0, 1.63f, 0), 0.13f, 8, look.Skin);
        // Slightly larger than the head but shifted up and back: its front reaches z = 0.115
        // against the head's 0.13, so it covers the crown and leaves the face showing.
        mb.Sphere(new Vector3(0, 1.68f, -0.02f), 0.135f, 8, look.Hair, 0.75f);
        mb.Box(new Vector3(0, 1.64f, 0.12f), new Vector3(0.04f, 0.04f, 0.04f), look.Skin); // nose: shows which way it faces
        // The scale stays on the shared builder until reset; without this the next model would be
        // shrunk too.
        mb.ResetTransform();
    }

    private static void BuildDog(MeshBuilder mb, (Color32 Coat, Color32 Patch) look, bool big)
    {
        // The legs span 0 to 0.32 m, so the paws rest on the origin at both scales.
        float s = big ? 1f : 0.7f;
        mb.SetTransform(Matrix4x4.CreateScale(s));
        mb.Box(new Vector3(0, 0.42f, 0), new Vector3(0.26f, 0.24f, 0.62f), look.Coat);
        mb.Box(new Vector3(0, 0.36f, 0.12f), new Vector3(0.22f, 0.12f, 0.3f), look.Patch);
        foreach (var x in new[] { -0.09f, 0.09f })
            foreach (var z in new[] { -0.23f, 0.23f })
                mb.Box(new Vector3(x, 0.16f, z), new Vector3(0.07f, 0.32f, 0.07f), look.Coat);
        mb.Box(new Vector3(0, 0.6f, 0.36f), new Vector3(0.2f, 0.2f, 0.22f), look.Coat);
        mb.Box(new Vector3(0, 0.56f, 0.52f), new Vector3(0.12f, 0.1f, 0.14f), look.Patch);
        mb.Box(new Vector3(0, 0.58f, 0.6f), new Vector3(0.05f, 0.04f, 0.03f), Shoe);
        foreach (var x in new[] { -0.08f, 0.08f })
            mb.Box(new Vector3(x, 0.73f, 0.32f), new Vector3(0.05f, 0.1f, 0.06f), look.Coat);
        // A positive turn about X lifts the rear end of this box, so the tail points up and back.
        mb.Box(new Vector3(0, 0.55f, -0.36f), new Vector3(0.05f, 0.05f, 0.22f), look.Coat, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f));
        mb.ResetTransform();
    }

    // ------------------------------------------------------------------ on the sea

    /// <summary>A hull: a box body over the waterline with a pointed bow and a bottom band below it.</summary>
    private static void HullShape(MeshBuilder mb, float length, float beam, float freeboard, Color32 side, Color32 band, Color32 deck)
    {
        // The bow takes 0.9 of the beam out of the length, and the box is moved back by half of
        // that to keep the stern at -length / 2. For the ferry (38 by 9) the bow is 8.1, the box
        // runs from -19 to 10.9, and the wedge closes the rest up to 19.
        float half = length / 2, bow = beam * 0.9f;
        mb.Box(new Vector3(0, freeboard / 2, -bow / 2), new Vector3(beam, freeboard, length - bow), side, deck);
        mb.Box(new Vector3(0, -0.35f, -bow / 2), new Vector3(beam * 0.96f, 0.7f, length - bow), band);
        // The bow: a wedge closing to a point ahead.
        float zb = half - bow, y0 = -0.7f, y1 = freeboard;
        var p = new Vector3(0, 0, half);
        Vector3 L(float y) => new(-beam / 2, y, zb);
        Vector3 R(float y) => new(beam / 2, y, zb);
        Vector3 T(float y) => p with { Y = y };
        // Corners are ordered so that the right-hand normal points outwards; swapping two would
        // turn a face inwards. The wedge has no rear face because it butts against the box. Its
        // sides use the side colour down to -0.7, so the band colour shows on the bow's underside
        // alone.
        mb.Quad(L(y0), T(y0), T(y1), L(y1), side);
        mb.Quad(T(y0), R(y0), R(y1), T(y1), side);
        mb.Triangle(L(y1), T(y1), R(y1), deck);
        mb.Triangle(L(y0), R(y0), T(y0), band);
    }

    /// <summary>
    /// Adds 4 cm to width and length, so the glass stands 2 cm proud of a wall of the same size
    /// instead of sharing its surface. A band given a shorter length hides its ends inside the
    /// wall: 22 m on the ferry's 24 m cabin gives side windows only, while the bridge, with equal
    /// sizes, gets them all round.
    /// </summary>
    private static void WindowBand(MeshBuilder mb, Vector3 centre, Vector3 size)
        => mb.Box(centre, size + new Vector3(0.04f, 0, 0.04f), WindowDark);

    private static void BuildFerry(MeshBuilder mb)
    {
        HullShape(mb, 38f, 9f, 2.2f, White, new Color32(150, 30, 34), new Color32(120, 110, 100));
        mb.Box(new Vector3(0, 1.5f, -1f), new Vector3(9.05f, 0.35f, 30f), new Color32(30, 90, 170)); // the blue stripe
        mb.Box(new Vector3(0, 3.4f, -2f), new Vector3(8f, 2.4f, 24f), White, new Color32(210, 210, 206));
        WindowBand(mb, new Vector3(0, 3.6f, -2f), new Vector3(8f, 0.9f, 22f));
        mb.Box(new Vector3(0, 5.6f, -3f), new Vector3(6.6f, 2f, 16f), White, new Color32(210, 210, 206));
        WindowBand(mb, new Vector3(0, 5.8f, -3f), new Vector3(6.6f, 0.8f, 14f));
        mb.Box(new Vector3(0, 7.3f, 3f), new Vector3(4.5f, 1.5f, 3.5f), White, new Color32(200, 200, 196)); // bridge
        WindowBand(mb, new Vector3(0, 7.5f, 3f), new Vector3(4.5f, 0.6f, 3.5f));
        mb.Cylinder(new Vector3(0, 6.6f, -7f), 1.1f, 3.6f, 12, Red);
        // Its radius is 2 cm larger than the funnel's so that the ring shows, and it needs no caps
        // because the funnel fills it.
        mb.Cylinder(new Vector3(0, 8.6f, -7f), 1.12f, 0.5f, 12, White, caps: false);
        mb.Cylinder(new Vector3(0, 10.2f, -7f), 1.13f, 0.3f, 12, Charcoal);
    }

    private static void BuildSailboat(MeshBuilder mb)
    {
        HullShape(mb, 8f, 2.6f, 0.8f, White, new Color32(30, 70, 130), new Color32(180, 140, 90));
        mb.Box(new Vector3(0, 1.2f, -0.6f), new Vector3(1.6f, 0.8f, 2.4f), White, new Color32(200, 200, 196));
        mb.Cylinder(new Vector3(0, 0.8f, 0.6f), 0.07f, 10f, 6, new Color32(200, 200, 204));
        mb.Box(new Vector3(0, 2f, -0.9f), new Vector3(0.09f, 0.09f, 3f), new Color32(200, 200, 204)); // boom
        // Main sail and jib, both sides.
        var sail = new Color32(250, 248, 240);
        Vector3 a = new(0, 2.1f, 0.55f), b = new(0, 10.5f, 0.55f), c = new(0, 2.1f, -2.3f);
        // The sail is a flat sheet at x = 0 with no thickness, so the same three corners are added
        // twice in opposite winding, giving a front face to each side.
        mb.Triangle(a, b, c, sail); mb.Triangle(a, c, b, sail);
        Vector3 d = new(0, 1f, 3.6f), e = new(0, 9f, 0.7f), f = new(0, 1.2f, 0.8f);
        var jib = new Color32(230, 80, 60);
        mb.Triangle(d, e, f, jib); mb.Triangle(d, f, e, jib);
    }

    private static void BuildMotorboat(MeshBuilder mb)
    {
        HullShape(mb, 6f, 2.2f, 0.7f, new Color32(220, 60, 50), White, new Color32(230, 226, 214));
        // The negative turn about X tips the top edge towards the stern, raking the windscreen
        // back.
        mb.Box(new Vector3(0, 1.05f, 0.3f), new Vector3(1.8f, 0.5f, 0.1f), WindowDark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f));
        mb.Box(new Vector3(0, 0.95f, -1.2f), new Vector3(1.6f, 0.5f, 1.2f), White);
        mb.Box(new Vector3(0, 0.5f, -3.05f), new Vector3(0.5f, 0.9f, 0.4f), Charcoal); // outboard motor
    }

    private static void BuildCargoShip(MeshBuilder mb)
    {
        HullShape(mb, 90f, 15f, 5f, Hull, new Color32(150, 40, 36), new Color32(110, 110, 104));
        // Rows of containers on deck.
        Color32[] boxes = { new(178, 64, 48), new(44, 98, 160), new(40, 140, 120), new(214, 150, 40), new(120, 130, 140), new(150, 60, 110) };
        int k = 0;
        // Nine rows, z = -28 to 24, of five containers across; the 5.3 limit leaves room for
        // rounding in the last x of 5.2. The remainder keeps the sign of z, so stacks vary from
        // one to three tiers: z = -15 gives -105 % 2 = -1 and one tier, z = -28 gives 0 and two, z
        // = 11 gives 77 % 2 = 1 and three. The colour index runs on through the loops, and six
        // colours over five columns shift the pattern from tier to tier.
        for (float z = -28f; z <= 26f; z += 6.5f)
            for (int tier = 0; tier < 2 + (int)(z * 7) % 2; tier++)
                for (float x = -5.2f; x <= 5.3f; x += 2.6f)
                    mb.Box(new Vector3(x, 6.3f + tier * 2.6f, z), new Vector3(2.4f, 2.5f, 6.1f), boxes[k++ % boxes.Length]);
        // The house begins at z = -32.5, just behind the last containers, which end at -31.05; a
        // row further aft would run into it.
        mb.Box(new Vector3(0, 9f, -36f), new Vector3(13f, 8f, 7f), White, new Color32(200, 200, 196)); // bridge house
        WindowBand(mb, new Vector3(0, 11.6f, -36f), new Vector3(13f, 1f, 7f));
        mb.Box(new Vector3(0, 15f, -38f), new Vector3(3f, 4f, 3f), Red, Charcoal);
    }

    // ------------------------------------------------------------------ in the air and on rails

    private static void BuildHelicopter(MeshBuilder mb)
    {
        // An air ambulance: white with a red band, skids, tail boom; the rotors are separate meshes.
        mb.Sphere(new Vector3(0, 1.55f, 0.6f), 1.25f, 12, White, 0.85f);
        mb.Box(new Vector3(0, 1.45f, -0.6f), new Vector3(2f, 1.9f, 2.6f), White);
        mb.Box(new Vector3(0, 1.2f, -0.2f), new Vector3(2.04f, 0.35f, 3.6f), Red);
        mb.Sphere(new Vector3(0, 1.75f, 1.35f), 0.9f, 10, WindowDark, 0.7f);
        // The boom starts at z = -1.7, 0.2 m inside the cabin's rear wall at -1.9, so no gap shows
        // at the joint.
        mb.Box(new Vector3(0, 1.9f, -4.6f), new Vector3(0.45f, 0.45f, 5.8f), White);
        mb.Box(new Vector3(0, 2.6f, -7.3f), new Vector3(0.15f, 1.5f, 1.1f), Red);
        mb.Box(new Vector3(0, 1.95f, -6.8f), new Vector3(1.8f, 0.08f, 0.7f), White);
        mb.Box(new Vector3(0, 2.65f, -1.2f), new Vector3(1.2f, 0.5f, 2f), new Color32(210, 210, 206));
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            mb.Box(new Vector3(x, 0.12f, 0.1f), new Vector3(0.12f, 0.12f, 3.6f), Charcoal);
            mb.Box(new Vector3(x, 0.45f, 0.8f), new Vector3(0.08f, 0.6f, 0.08f), Charcoal);
            mb.Box(new Vector3(x, 0.45f, -0.7f), new Vector3(0.08f, 0.6f, 0.08f), Charcoal);
        }
        // The red crescent on both flanks.
        foreach (var x in new[] { -1.03f, 1.03f })
            mb.Box(new Vector3(x, 1.75f, -0.9f), new Vector3(0.02f, 0.6f, 0.6f), Red);
    }

    private static void BuildTram(MeshBuilder mb)
    {
        // A heritage tram: red below, cream above, a window band, a pantograph on the roof.
        const float len = 12f, w = 2.3f;
        mb.Box(new Vector3(0, 0.35f, 0), new Vector3(w - 0.3f, 0.5f, len - 1.5f), Charcoal); // bogies
        // The parts stack without gaps: red from 0.6 to 1.8, cream to 2.9, roof to 3.14. A change
        // to one height means moving what is above it.
        mb.Box(new Vector3(0, 1.2f, 0), new Vector3(w, 1.2f, len), Red);
        mb.Box(new Vector3(0, 2.35f, 0), new Vector3(w, 1.1f, len), Cream);
        WindowBand(mb, new Vector3(0, 2.35f, 0), new Vector3(w, 0.75f, len - 1.2f));
        mb.Box(new Vector3(0, 3.02f, 0), new Vector3(w - 0.2f, 0.24f, len - 0.4f), new Color32(120, 40, 36));
        mb.Box(new Vector3(0, 1.3f, len / 2 + 0.02f), new Vector3(1.2f, 0.3f, 0.04f), Cream);
        mb.Box(new Vector3(0, 1.3f, -len / 2 - 0.02f), new Vector3(1.2f, 0.3f, 0.04f), Cream);
        // Tilted forwards, the arm's upper end comes to about y = 3.83, z = 0.23, where the
        // contact bar below is placed; changing the angle or length means moving the bar as well.
        mb.Box(new Vector3(0, 3.5f, 0), new Vector3(0.08f, 0.8f, 0.08f), Charcoal, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f));
        mb.Box(new Vector3(0, 3.85f, 0.25f), new Vector3(1.4f, 0.06f, 0.08f), Charcoal);
    }
}
