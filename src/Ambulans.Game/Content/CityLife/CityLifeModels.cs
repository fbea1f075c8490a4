using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Content.CityLife;

/// <summary>
/// The low-poly models of the city's life: traffic vehicles of five kinds in several paints, people
/// (a body and four limbs that swing), and the props (cones, barrels, crates, hospital doors, a shop
/// sign, a radio). Built once per scene build; every copy shares its mesh and one vertex-coloured
/// material, so the renderer draws the repeats instanced. Models stand on their origin and face +Z.
/// </summary>
public sealed class CityLifeModels
{
    public static readonly Color32[] Paints =
    {
        new(226, 229, 232), new(196, 44, 40), new(46, 94, 160), new(44, 46, 52), new(58, 142, 92), new(226, 128, 40),
    };
    private static readonly Color32 TaxiYellow = new(246, 196, 30);
    private static readonly Color32 Glass = new(58, 72, 88), Tyre = new(28, 28, 30), Rim = new(170, 172, 176);
    private static readonly Color32 HeadLamp = new(252, 250, 226), TailLamp = new(206, 30, 30), Trim = new(40, 42, 46);

    /// <summary>Vehicles: vertex colours under one white material, gloss for the paint.</summary>
    public readonly Material VehicleMaterial = new("TrafikAraci", Color.White) { Gloss = 0.55f };
    /// <summary>People and props.</summary>
    public readonly Material Material = new("SehirHayati", Color.White) { Gloss = 0.2f };
    /// <summary>The contact volume's look when shown (it is switched off in play).</summary>
    public readonly Material VolumeMaterial = new("TrafikTemasHacmi", new Color(1f, 0.3f, 0.2f, 0.3f)) { Blend = BlendMode.Transparent, Unlit = true };
    /// <summary>The sign's face starts white; its colour changer paints its own copy.</summary>
    public readonly Material SignFace = new("Tabela", Color.White) { Emission = new Color(0.18f, 0.18f, 0.18f), Gloss = 0.4f };
    public readonly Material Underwater = new("SualtiEfekti", new Color(0.04f, 0.34f, 0.42f, 1f)) { Effect = ScreenEffect.Underwater };

    private readonly Dictionary<(TrafficKind, int), Mesh> _vehicles = new();
    private readonly Dictionary<(TrafficKind, int), Mesh> _vehiclesFar = new();
    private readonly MeshBuilder _mb = new();

    public readonly Mesh[] Bodies;
    /// <summary>Each look's body from afar: torso and arms, head and hair as boxes.</summary>
    public readonly Mesh[] BodiesFar;
    /// <summary>Two kinds of leg (trousers, bare under a skirt), shared by every look.</summary>
    public readonly Mesh[] Legs = new Mesh[2];
    public readonly Mesh Cone, Barrel, Crate, DoorPanel, DoorFrame, SignFrame, SignPanel, Radio, Pallet;

    public CityLifeModels()
    {
        Bodies = new Mesh[CityLifePlan.PeopleLooks];
        BodiesFar = new Mesh[CityLifePlan.PeopleLooks];
        for (int i = 0; i < Bodies.Length; i++) BuildPerson(i);
        for (int i = 0; i < Legs.Length; i++)
        {
            // A leg hangs from the hip: trouser (or skin under a skirt) and a shoe.
            _mb.Box(new Vector3(0, -0.41f, 0), new Vector3(0.15f, 0.82f, 0.17f), i == 0 ? new Color32(46, 56, 80) : new Color32(214, 170, 130));
            _mb.Box(new Vector3(0, -0.8f, 0.05f), new Vector3(0.16f, 0.1f, 0.27f), new Color32(40, 36, 34));
            Legs[i] = Take("YayaBacak" + i);
        }

        // A traffic cone: orange with white bands on a dark square base. The bands stack without caps
        // between them (each would lie inside the cone), only the tip closed.
        _mb.Box(new Vector3(0, 0.025f, 0), new Vector3(0.42f, 0.05f, 0.42f), Trim);
        _mb.Frustum(new Vector3(0, 0.05f, 0), 0.17f, 0.13f, 0.2f, 10, new Color32(240, 100, 20), caps: false);
        _mb.Frustum(new Vector3(0, 0.25f, 0), 0.13f, 0.11f, 0.1f, 10, Color32.White, caps: false);
        _mb.Frustum(new Vector3(0, 0.35f, 0), 0.11f, 0.07f, 0.18f, 10, new Color32(240, 100, 20), caps: false);
        _mb.Frustum(new Vector3(0, 0.53f, 0), 0.07f, 0.05f, 0.08f, 10, Color32.White, caps: false);
        _mb.Frustum(new Vector3(0, 0.61f, 0), 0.05f, 0.02f, 0.1f, 10, new Color32(240, 100, 20), caps: false);
        _mb.Disc(new Vector3(0, 0.71f, 0), 0.02f, 5, new Color32(240, 100, 20));
        Cone = Take("Koni");

        // An oil barrel: blue drum with two rims and a hazard band (rings round the drum: their caps would be a centimetre wide).
        _mb.Cylinder(Vector3.Zero, 0.3f, 0.9f, 12, new Color32(36, 90, 170));
        _mb.Cylinder(new Vector3(0, 0.28f, 0), 0.31f, 0.05f, 12, new Color32(28, 70, 140), caps: false);
        _mb.Cylinder(new Vector3(0, 0.6f, 0), 0.31f, 0.05f, 12, new Color32(28, 70, 140), caps: false);
        _mb.Cylinder(new Vector3(0, 0.4f, 0), 0.305f, 0.12f, 12, new Color32(244, 200, 40), caps: false);
        Barrel = Take("Varil");

        // A wooden crate with darker battens.
        var wood = new Color32(186, 140, 84);
        var batten = new Color32(130, 92, 52);
        _mb.Box(new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), wood);
        foreach (var s in new[] { -1f, 1f })
        {
            _mb.Box(new Vector3(0, 0.4f, s * 0.41f), new Vector3(0.82f, 0.12f, 0.03f), batten);
            _mb.Box(new Vector3(s * 0.41f, 0.4f, 0), new Vector3(0.03f, 0.12f, 0.82f), batten);
            _mb.Box(new Vector3(0, 0.05f, s * 0.41f), new Vector3(0.82f, 0.1f, 0.03f), batten);
            _mb.Box(new Vector3(0, 0.75f, s * 0.41f), new Vector3(0.82f, 0.1f, 0.03f), batten);
        }
        Crate = Take("Sandik");

        _mb.Box(new Vector3(0, 0.07f, 0), new Vector3(1.2f, 0.14f, 1.0f), new Color32(160, 120, 72));
        Pallet = Take("Palet");

        // Hospital entrance: a glass sliding panel with a steel edge, and the frame round the opening.
        var steel = new Color32(196, 200, 206);
        _mb.Box(new Vector3(0, 1.25f, 0), new Vector3(1.3f, 2.5f, 0.06f), new Color32(120, 176, 206));
        _mb.Box(new Vector3(0, 2.46f, 0), new Vector3(1.32f, 0.08f, 0.08f), steel);
        _mb.Box(new Vector3(0, 0.04f, 0), new Vector3(1.32f, 0.08f, 0.08f), steel);
        _mb.Box(new Vector3(0.63f, 1.25f, 0), new Vector3(0.06f, 2.5f, 0.08f), steel);
        _mb.Box(new Vector3(-0.63f, 1.25f, 0), new Vector3(0.06f, 2.5f, 0.08f), steel);
        DoorPanel = Take("KapiKanadi");
        _mb.Box(new Vector3(0, 2.75f, 0), new Vector3(3.2f, 0.5f, 0.3f), new Color32(70, 74, 80));
        _mb.Box(new Vector3(-1.5f, 1.25f, 0), new Vector3(0.2f, 2.5f, 0.3f), new Color32(70, 74, 80));
        _mb.Box(new Vector3(1.5f, 1.25f, 0), new Vector3(0.2f, 2.5f, 0.3f), new Color32(70, 74, 80));
        _mb.Box(new Vector3(0, 2.75f, -0.16f), new Vector3(1.6f, 0.28f, 0.02f), new Color32(214, 40, 40));
        DoorFrame = Take("KapiCercevesi");

        // The advertising board: two posts and a frame; the face is a separate white panel that repaints.
        _mb.Box(new Vector3(-1.9f, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f), Trim);
        _mb.Box(new Vector3(1.9f, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f), Trim);
        _mb.Box(new Vector3(0, 3.4f, 0), new Vector3(4.3f, 2.3f, 0.18f), new Color32(60, 62, 68));
        SignFrame = Take("ReklamPanosu");
        _mb.Box(new Vector3(0, 3.4f, 0.1f), new Vector3(3.9f, 1.9f, 0.04f), Color32.White);
        SignPanel = Take("ReklamYuzu");

        // An old wooden radio on its stand: speaker grille, dial and two knobs.
        _mb.Box(new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.5f), new Color32(90, 70, 56));
        _mb.Box(new Vector3(0, 1.0f, 0), new Vector3(0.9f, 0.6f, 0.4f), new Color32(150, 96, 52));
        _mb.Box(new Vector3(-0.18f, 1.02f, -0.21f), new Vector3(0.4f, 0.4f, 0.02f), new Color32(214, 196, 150));
        _mb.Box(new Vector3(0.26f, 1.12f, -0.21f), new Vector3(0.26f, 0.12f, 0.02f), new Color32(244, 220, 140));
        _mb.Cylinder(new Vector3(0.2f, 0.9f, -0.22f), 0.04f, 0.03f, 8, Trim);
        _mb.Cylinder(new Vector3(0.32f, 0.9f, -0.22f), 0.04f, 0.03f, 8, Trim);
        _mb.Cylinder(new Vector3(0.35f, 1.3f, 0.1f), 0.01f, 0.45f, 4, Rim);
        Radio = Take("Radyo");
    }

    private readonly Dictionary<(Vector3, Vector3), Mesh> _volumes = new();

    /// <summary>A box showing a contact volume (one mesh per size, shared).</summary>
    public Mesh VolumeMesh(Vector3 center, Vector3 size)
    {
        if (_volumes.TryGetValue((center, size), out var m)) return m;
        _mb.Box(center, size, Color32.White);
        m = Take("TemasHacmi");
        _volumes[(center, size)] = m;
        return m;
    }

    private Mesh Take(string name)
    {
        var m = _mb.Build(name);
        _mb.Clear();
        return m;
    }

    // ------------------------------------------------------------------ vehicles

    /// <summary>Length, width and height of a kind of vehicle.</summary>
    public static Vector3 Size(TrafficKind kind) => kind switch
    {
        TrafficKind.Sedan or TrafficKind.Taxi => new Vector3(1.8f, 1.45f, 4.3f),
        TrafficKind.Hatchback => new Vector3(1.72f, 1.5f, 3.8f),
        TrafficKind.Van => new Vector3(1.95f, 2.15f, 4.9f),
        _ => new Vector3(2.5f, 3.05f, 10.6f),
    };

    // Few paints a kind: every model shared by several vehicles is drawn instanced.
    private static int SharedPaint(TrafficKind kind, int paint) => kind switch { TrafficKind.Taxi or TrafficKind.Bus => 0, TrafficKind.Sedan => paint % 3, _ => paint % 2 * 2 + 1 };

    private static Color32 BodyColour(TrafficKind kind, int paint) =>
        kind == TrafficKind.Taxi ? TaxiYellow : kind == TrafficKind.Bus ? (paint == 0 ? new Color32(40, 110, 190) : new Color32(230, 120, 30)) : Paints[paint];

    /// <summary>The shared model of a kind in a paint (a taxi is always yellow).</summary>
    public Mesh Vehicle(TrafficKind kind, int paint)
    {
        paint = SharedPaint(kind, paint);
        if (_vehicles.TryGetValue((kind, paint), out var m)) return m;
        var body = BodyColour(kind, paint);
        switch (kind)
        {
            case TrafficKind.Bus: BuildBus(body); break;
            case TrafficKind.Van: BuildVan(body); break;
            default: BuildCar(kind, body); break;
        }
        m = Take($"Trafik_{kind}_{paint}");
        _vehicles[(kind, paint)] = m;
        return m;
    }

    /// <summary>
    /// The same vehicle seen from down the street: its body, glass and wheels as a few boxes of the
    /// same colours (a tenth of the triangles), drawn past the far distance.
    /// </summary>
    public Mesh VehicleFar(TrafficKind kind, int paint)
    {
        paint = SharedPaint(kind, paint);
        if (_vehiclesFar.TryGetValue((kind, paint), out var m)) return m;
        var body = BodyColour(kind, paint);
        var s = Size(kind);
        float hl = s.Z / 2;
        switch (kind)
        {
            case TrafficKind.Bus:
                _mb.Box(new Vector3(0, 1.75f, 0), new Vector3(s.X, 2.5f, s.Z), body, new Color32(226, 228, 230));
                _mb.Box(new Vector3(0, 2.05f, -0.3f), new Vector3(s.X + 0.01f, 1.1f, s.Z - 2.2f), Glass);
                _mb.Box(new Vector3(0, 2.0f, hl + 0.005f), new Vector3(s.X - 0.2f, 1.3f, 0.01f), Glass);
                AxleBoxes(s.X - 0.1f, new[] { hl - 2.2f, -hl + 2.6f }, 0.48f);
                break;
            case TrafficKind.Van:
                _mb.Box(new Vector3(0, 1.2f, -0.35f), new Vector3(s.X, 1.7f, s.Z - 0.7f), body);
                _mb.Box(new Vector3(0, 0.75f, hl - 0.35f), new Vector3(s.X, 0.8f, 0.7f), body);
                _mb.Box(new Vector3(0, 1.55f, hl - 0.9f), new Vector3(s.X + 0.01f, 0.5f, 0.5f), Glass);
                AxleBoxes(s.X - 0.2f, new[] { hl - 0.8f, -hl + 0.9f }, 0.36f);
                break;
            default:
                float cabinZ = kind == TrafficKind.Hatchback ? -0.35f : -0.15f, cabinL = kind == TrafficKind.Hatchback ? 2.3f : 2.2f;
                _mb.Box(new Vector3(0, 0.62f, 0), new Vector3(s.X, 0.56f, s.Z), body);
                _mb.Box(new Vector3(0, 1.16f, cabinZ), new Vector3(s.X - 0.16f, 0.58f, cabinL), Glass, body);
                AxleBoxes(s.X - 0.14f, new[] { hl - 0.85f, -hl + 0.85f }, 0.33f);
                break;
        }
        m = Take($"TrafikUzak_{kind}_{paint}");
        _vehiclesFar[(kind, paint)] = m;
        return m;
    }

    // A pair of wheels as one dark box across the vehicle, showing below the body on both sides.
    private void AxleBoxes(float track, float[] axles, float radius)
    {
        foreach (var z in axles) _mb.Box(new Vector3(0, radius, z), new Vector3(track + 0.1f, radius * 2f, radius * 1.7f), Tyre);
    }

    private void Wheels(float halfTrack, float[] axles, float radius, float width)
    {
        foreach (var x in new[] { -halfTrack, halfTrack })
            foreach (var z in axles)
            {
                _mb.SetTransform(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + (x > 0 ? width / 2 : -width / 2), radius, z));
                _mb.Cylinder(Vector3.Zero, radius, width, 10, Tyre);
                _mb.ResetTransform();
                _mb.Box(new Vector3(x + (x > 0 ? 0.01f : -0.01f), radius, z), new Vector3(width + 0.02f, radius * 0.9f, radius * 0.9f), Rim);
            }
    }

    private void BuildCar(TrafficKind kind, Color32 body)
    {
        var s = Size(kind);
        float hl = s.Z / 2, hw = s.X / 2;
        bool hatch = kind == TrafficKind.Hatchback;
        // Lower body, bonnet and boot, cabin with glass sides and a painted roof.
        _mb.Box(new Vector3(0, 0.62f, 0), new Vector3(s.X, 0.56f, s.Z), body);
        _mb.Box(new Vector3(0, 0.36f, 0), new Vector3(s.X - 0.1f, 0.1f, s.Z - 0.3f), Trim);
        float cabinZ = hatch ? -0.35f : -0.15f, cabinL = hatch ? 2.3f : 2.2f;
        _mb.Box(new Vector3(0, 1.12f, cabinZ), new Vector3(s.X - 0.16f, 0.5f, cabinL), Glass, body);
        _mb.Box(new Vector3(0, s.Y - 0.04f, cabinZ), new Vector3(s.X - 0.2f, 0.08f, cabinL - 0.2f), body);
        // Pillars between the windows.
        foreach (var x in new[] { -hw + 0.09f, hw - 0.09f })
            _mb.Box(new Vector3(x, 1.12f, cabinZ), new Vector3(0.04f, 0.5f, 0.14f), body);
        _mb.Box(new Vector3(0, 0.66f, hl + 0.01f), new Vector3(s.X - 0.2f, 0.14f, 0.02f), Trim);
        _mb.Box(new Vector3(-hw + 0.3f, 0.72f, hl + 0.02f), new Vector3(0.34f, 0.12f, 0.02f), HeadLamp);
        _mb.Box(new Vector3(hw - 0.3f, 0.72f, hl + 0.02f), new Vector3(0.34f, 0.12f, 0.02f), HeadLamp);
        _mb.Box(new Vector3(-hw + 0.25f, 0.76f, -hl - 0.02f), new Vector3(0.3f, 0.14f, 0.02f), TailLamp);
        _mb.Box(new Vector3(hw - 0.25f, 0.76f, -hl - 0.02f), new Vector3(0.3f, 0.14f, 0.02f), TailLamp);
        _mb.Box(new Vector3(0, 0.45f, hl + 0.03f), new Vector3(s.X, 0.12f, 0.08f), Trim);
        _mb.Box(new Vector3(0, 0.45f, -hl - 0.03f), new Vector3(s.X, 0.12f, 0.08f), Trim);
        if (kind == TrafficKind.Taxi)
        {
            // Roof sign and a checker band along the doors.
            _mb.Box(new Vector3(0, s.Y + 0.1f, cabinZ), new Vector3(0.7f, 0.18f, 0.3f), new Color32(250, 250, 240), Trim);
            for (int i = 0; i < 8; i++)
                foreach (var x in new[] { -hw - 0.005f, hw + 0.005f })
                    _mb.Box(new Vector3(x, 0.72f, -1.4f + i * 0.4f), new Vector3(0.01f, 0.1f, 0.2f), i % 2 == 0 ? Trim : Color32.White);
        }
        Wheels(hw - 0.18f, new[] { hl - 0.85f, -hl + 0.85f }, 0.33f, 0.22f);
    }

    private void BuildVan(Color32 body)
    {
        var s = Size(TrafficKind.Van);
        float hl = s.Z / 2, hw = s.X / 2;
        _mb.Box(new Vector3(0, 1.2f, -0.35f), new Vector3(s.X, 1.7f, s.Z - 0.7f), body);
        _mb.Box(new Vector3(0, 0.75f, hl - 0.35f), new Vector3(s.X, 0.8f, 0.7f), body);
        _mb.Box(new Vector3(0, 1.55f, hl - 0.68f), new Vector3(s.X - 0.12f, 0.6f, 0.06f), Glass);
        foreach (var x in new[] { -hw - 0.005f, hw + 0.005f })
        {
            _mb.Box(new Vector3(x, 1.55f, hl - 1.2f), new Vector3(0.01f, 0.5f, 0.8f), Glass);
            _mb.Box(new Vector3(x, 1.2f, -0.8f), new Vector3(0.01f, 0.7f, 2.4f), Color32.White);
        }
        _mb.Box(new Vector3(0, 0.36f, 0), new Vector3(s.X - 0.1f, 0.1f, s.Z - 0.3f), Trim);
        _mb.Box(new Vector3(-hw + 0.3f, 0.85f, hl + 0.01f), new Vector3(0.34f, 0.14f, 0.02f), HeadLamp);
        _mb.Box(new Vector3(hw - 0.3f, 0.85f, hl + 0.01f), new Vector3(0.34f, 0.14f, 0.02f), HeadLamp);
        _mb.Box(new Vector3(-hw + 0.15f, 1.0f, -hl - 0.01f), new Vector3(0.16f, 0.4f, 0.02f), TailLamp);
        _mb.Box(new Vector3(hw - 0.15f, 1.0f, -hl - 0.01f), new Vector3(0.16f, 0.4f, 0.02f), TailLamp);
        _mb.Box(new Vector3(0, 0.45f, hl + 0.03f), new Vector3(s.X, 0.14f, 0.08f), Trim);
        Wheels(hw - 0.2f, new[] { hl - 0.8f, -hl + 0.9f }, 0.36f, 0.24f);
    }

    private void BuildBus(Color32 body)
    {
        var s = Size(TrafficKind.Bus);
        float hl = s.Z / 2, hw = s.X / 2;
        _mb.Box(new Vector3(0, 1.75f, 0), new Vector3(s.X, 2.5f, s.Z), body, new Color32(226, 228, 230));
        _mb.Box(new Vector3(0, 0.42f, 0), new Vector3(s.X - 0.1f, 0.2f, s.Z - 0.4f), Trim);
        // A white band with the windows in it, a windscreen and a destination board.
        foreach (var x in new[] { -hw - 0.005f, hw + 0.005f })
        {
            _mb.Box(new Vector3(x, 2.05f, -0.3f), new Vector3(0.01f, 1.1f, s.Z - 2.2f), Glass);
            _mb.Box(new Vector3(x, 1.3f, 0), new Vector3(0.012f, 0.16f, s.Z - 0.4f), Color32.White);
        }
        _mb.Box(new Vector3(0, 2.0f, hl + 0.005f), new Vector3(s.X - 0.2f, 1.3f, 0.01f), Glass);
        _mb.Box(new Vector3(0, 2.8f, hl + 0.01f), new Vector3(1.6f, 0.24f, 0.02f), new Color32(250, 170, 30));
        _mb.Box(new Vector3(0, 2.05f, -hl - 0.005f), new Vector3(s.X - 0.4f, 0.8f, 0.01f), Glass);
        _mb.Box(new Vector3(-hw + 0.3f, 0.8f, hl + 0.01f), new Vector3(0.3f, 0.16f, 0.02f), HeadLamp);
        _mb.Box(new Vector3(hw - 0.3f, 0.8f, hl + 0.01f), new Vector3(0.3f, 0.16f, 0.02f), HeadLamp);
        _mb.Box(new Vector3(-hw + 0.2f, 0.9f, -hl - 0.01f), new Vector3(0.2f, 0.3f, 0.02f), TailLamp);
        _mb.Box(new Vector3(hw - 0.2f, 0.9f, -hl - 0.01f), new Vector3(0.2f, 0.3f, 0.02f), TailLamp);
        _mb.Box(new Vector3(0, 3.1f, -1.5f), new Vector3(1.6f, 0.2f, 2.4f), new Color32(200, 204, 210));
        Wheels(hw - 0.25f, new[] { hl - 2.2f, -hl + 2.6f }, 0.48f, 0.3f);
    }

    // ------------------------------------------------------------------ people

    private static readonly (Color32 Top, Color32 Legs, Color32 Skin, Color32 Hair)[] Looks =
    {
        (new(214, 64, 60), new(50, 70, 110), new(232, 190, 160), new(60, 40, 30)),
        (new(60, 130, 200), new(54, 56, 62), new(196, 140, 100), new(24, 20, 18)),
        (new(250, 200, 60), new(170, 150, 110), new(232, 190, 160), new(170, 120, 60)),
        (new(90, 170, 110), new(50, 70, 110), new(150, 100, 70), new(20, 18, 16)),
        (new(236, 236, 232), new(54, 56, 62), new(196, 140, 100), new(110, 110, 110)),
        (new(150, 80, 170), new(40, 40, 44), new(232, 190, 160), new(90, 50, 30)),
        (new(240, 140, 60), new(70, 90, 60), new(150, 100, 70), new(30, 24, 20)),
        (new(40, 150, 160), new(190, 180, 160), new(214, 170, 130), new(200, 170, 90)),
    };

    /// <summary>Height and side offset of the hip pivots the legs hang from.</summary>
    public const float HipHeight = 0.86f, HipOffset = 0.1f;

    /// <summary>Whether a look wears a skirt (bare legs).</summary>
    public static bool Skirt(int look) => look % 3 == 2;

    private void BuildPerson(int i)
    {
        var look = Looks[i];
        bool skirt = Skirt(i);
        // Torso with the arms, neck, head and hair; the legs are separate so they can swing.
        _mb.Box(new Vector3(0, 1.16f, 0), new Vector3(0.42f, 0.6f, 0.24f), look.Top);
        foreach (var x in new[] { -0.27f, 0.27f })
        {
            _mb.Box(new Vector3(x, 1.15f, 0), new Vector3(0.11f, 0.5f, 0.13f), look.Top);
            _mb.Box(new Vector3(x, 0.82f, 0), new Vector3(0.09f, 0.16f, 0.1f), look.Skin);
        }
        if (skirt) _mb.Frustum(new Vector3(0, 0.62f, 0), 0.26f, 0.2f, 0.26f, 8, look.Legs);
        else _mb.Box(new Vector3(0, 0.8f, 0), new Vector3(0.38f, 0.14f, 0.22f), look.Legs);
        _mb.Box(new Vector3(0, 1.5f, 0), new Vector3(0.12f, 0.1f, 0.12f), look.Skin);
        _mb.Sphere(new Vector3(0, 1.63f, 0), 0.14f, 8, look.Skin);
        _mb.Sphere(new Vector3(0, 1.69f, -0.02f), 0.145f, 8, look.Hair, 0.75f);
        Bodies[i] = Take("Yaya" + i);

        _mb.Box(new Vector3(0, 1.16f, 0), new Vector3(0.64f, 0.6f, 0.24f), look.Top);
        _mb.Box(new Vector3(0, 1.6f, 0), new Vector3(0.26f, 0.26f, 0.26f), look.Skin);
        _mb.Box(new Vector3(0, 1.76f, -0.02f), new Vector3(0.3f, 0.1f, 0.3f), look.Hair);
        BodiesFar[i] = Take("YayaUzak" + i);
    }
}
