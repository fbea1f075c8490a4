/*
 * Turns a table of nine vehicle designs into driveable templates made only of code-built meshes,
 * with their physics, triggers and controller. BuildShowroom makes the hidden root and one set of
 * shared materials, then runs Build once per design and adds the results to the manager in table
 * order. Build measures the profiles with Extents, extrudes the shell, has BuildDetails fill the
 * trim and glass meshes, adds lamps, beams, wheels and colliders, and attaches the controller last
 * because it refers to parts made before it. Placement is computed from the profile points, so
 * reshaping a body moves its lamps, livery, bumpers and colliders with it.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Services;
using DriveType = Ambulans.Game.Vehicles.DriveType;

namespace Ambulans.Game.Content.Vehicles;

/// <summary>
/// The nine procedural ambulances of the showroom, each with its own shape, size, livery and handling.
/// Every vehicle has: a paintable body object "Kaporta" (the garage's paint replaces its material), brake
/// lamps tagged "FrenIsik", headlight lamp glows tagged "FrenFar", headlight beams tagged "FarIsik", siren
/// beams tagged "SirenIsik" on the light bar, a mission detector tagged "AmbulansGorevTespitObj" whose
/// parent's first child is the hidden patient-on-board object, and a wider traffic detector tagged
/// "TrafikTespitAmbulansn". Lamps and beams start off.
/// </summary>
public static class AmbulanceModels
{
    /// <summary>One showroom vehicle's look and handling.</summary>
    public sealed class Design
    {
        /// <summary>
        /// Handed to the controller as its display name; the scene objects are named by number
        /// instead.
        /// </summary>
        public string Name = "";
        /// <summary>Body side profile (z forward, y up), convex, in order around.</summary>
        public Vector2[] Body = Array.Empty<Vector2>();
        /// <summary>
        /// Half the body's width. The front wheels, headlights, mirrors and windshield are placed
        /// from it, and so is the rear when there is no second block.
        /// </summary>
        public float HalfWidth = 1f;
        /// <summary>
        /// How far the roof edge is drawn in on each side. It also narrows the windshield, which
        /// would otherwise reach past the tapered top.
        /// </summary>
        public float RoofInset = 0.04f;
        /// <summary>An optional second block (a box body or a cab) with its own half width.</summary>
        public Vector2[]? Body2;
        /// <summary>
        /// Read only when Body2 is set. It then replaces HalfWidth for the rear lamps, rear doors,
        /// box windows and the axles after the first.
        /// </summary>
        public float HalfWidth2 = 1f;
        /// <summary>Index of the windshield edge in <see cref="Body"/> (from point i to i + 1) and the cab's side window span.</summary>
        public int Windshield = 2;
        /// <summary>
        /// In each pair X is the lower bound and Y the upper, so SideWindowZ.Y is the window's
        /// front end. The mirrors hang at that front end, near the window's lower edge.
        /// </summary>
        public Vector2 SideWindowZ, SideWindowY;
        /// <summary>Rear box windows (z range) and their height band.</summary>
        public Vector2 BoxWindowZ, BoxWindowY;
        /// <summary>
        /// Travel is a minimum: Build lengthens it when the springs would sink too far under the
        /// vehicle's weight.
        /// </summary>
        public float WheelRadius = 0.38f, WheelWidth = 0.26f, Travel = 0.24f;
        /// <summary>
        /// The z of each axle, two wheels apiece. The front axle must come first, since index 0 is
        /// the one that steers and is marked as front.
        /// </summary>
        public float[] Axles = { 1.8f, -1.8f };
        /// <summary>
        /// Only 30% of this reaches the wheel position, so 0.12 moves a wheel inwards by 0.036.
        /// </summary>
        public float TrackInset = 0.12f;
        /// <summary>
        /// The underside of the light bar, so y should equal the roof height at that z. Its z also
        /// limits the roof rack and centres the roof crescent between the bar and the rear.
        /// </summary>
        public Vector3 LightBar = new(0, 2.55f, 1.0f);
        public float LightBarWidth = 1.3f;
        /// <summary>
        /// Stripe colours the crescents as well as the band. The back of the vehicle shows CheckB
        /// alone, with no checker.
        /// </summary>
        public Color32 Stripe = new(215, 30, 38), CheckA = new(20, 70, 190), CheckB = new(250, 205, 20);
        /// <summary>
        /// X is a band's bottom and Y its top. Keep CheckY above StripeY, because the crescents are
        /// placed upwards from CheckY.Y.
        /// </summary>
        public Vector2 StripeY = new(0.9f, 1.1f), CheckY = new(1.15f, 1.45f);
        /// <summary>
        /// Goes into the body's own material; the shell's vertices stay white, so the material
        /// alone decides the paint.
        /// </summary>
        public Color BodyColor = new(0.97f, 0.97f, 0.96f);
        /// <summary>
        /// Mass also sets the brake force, and SuspensionHz also sets the ride sag and the least
        /// wheel travel, so changing either affects more than its own controller value.
        /// </summary>
        public float Mass = 2000f, EngineForce = 9000f, TopSpeedKmh = 150f, Grip = 1.15f, SuspensionHz = 1.5f;
        public float MaxSteer = 34f, AntiRoll = 0.7f, HandbrakeGrip = 0.45f, SlideGrip = 0.72f;
        public DriveType Drive = DriveType.Rear;
        public bool SpareWheel, RoofRack;
        /// <summary>
        /// Height of the centre of mass above the vehicle's origin, which lies at ground level when
        /// the wheels are at rest.
        /// </summary>
        public float ComHeight = 0.7f;
    }

    /// <summary>The showroom, in order. Index k is vehicle k + 1 of the garage's buy buttons.</summary>
    public static IReadOnlyList<Design> Designs { get; } = new[]
    {
        new Design
        {
            // Profiles start at the rear bottom corner, go up and forward over the roof, and end
            // at the front bottom corner. Build and BuildDetails rely on this: they read the first
            // point for lamp heights and the last for the front bumper. Here Windshield = 2 picks
            // the sloping edge from (1.15, 2.55) to (2.0, 1.45).
            Name = "Acil Panelvan",
            Body = new Vector2[] { new(-2.8f, 0.42f), new(-2.8f, 2.55f), new(1.15f, 2.55f), new(2.0f, 1.45f), new(2.78f, 1.1f), new(2.85f, 0.42f) },
            HalfWidth = 1.0f, Windshield = 2, SideWindowZ = new(1.2f, 1.85f), SideWindowY = new(1.5f, 2.2f),
            BoxWindowZ = new(-1.2f, 0.5f), BoxWindowY = new(1.75f, 2.25f),
            Axles = new[] { 1.95f, -1.75f }, WheelRadius = 0.38f, LightBar = new(0, 2.55f, 0.75f),
            Mass = 2300f, EngineForce = 10000f, TopSpeedKmh = 150f, Grip = 1.15f, SuspensionHz = 1.45f, Drive = DriveType.Rear, ComHeight = 0.75f,
        },
        new Design
        {
            Name = "Kutu Kasa Ambulans",
            Body = new Vector2[] { new(1.0f, 0.5f), new(1.0f, 2.45f), new(1.95f, 2.45f), new(2.6f, 1.55f), new(3.0f, 1.3f), new(3.05f, 0.5f) },
            HalfWidth = 1.05f, Windshield = 2, SideWindowZ = new(1.2f, 2.05f), SideWindowY = new(1.6f, 2.2f),
            Body2 = new Vector2[] { new(-3.2f, 0.6f), new(-3.2f, 3.15f), new(0.95f, 3.15f), new(0.95f, 0.6f) }, HalfWidth2 = 1.22f,
            BoxWindowZ = new(-1.6f, -0.3f), BoxWindowY = new(2.2f, 2.7f),
            Axles = new[] { 2.15f, -2.0f }, WheelRadius = 0.44f, WheelWidth = 0.3f, Travel = 0.26f, LightBar = new(0, 3.15f, 0.6f), LightBarWidth = 1.6f,
            Stripe = new(200, 20, 30), StripeY = new(1.0f, 1.25f), CheckY = new(1.3f, 1.7f),
            Mass = 4200f, EngineForce = 15500f, TopSpeedKmh = 125f, Grip = 1.05f, SuspensionHz = 1.3f, MaxSteer = 32f, AntiRoll = 0.9f, ComHeight = 0.9f,
        },
        new Design
        {
            Name = "Arazi 4x4",
            Body = new Vector2[] { new(-2.35f, 0.7f), new(-2.35f, 2.25f), new(0.85f, 2.3f), new(1.45f, 1.6f), new(2.4f, 1.45f), new(2.45f, 0.7f) },
            HalfWidth = 0.98f, Windshield = 2, SideWindowZ = new(-1.9f, 1.2f), SideWindowY = new(1.65f, 2.1f),
            Axles = new[] { 1.5f, -1.45f }, WheelRadius = 0.46f, WheelWidth = 0.34f, Travel = 0.36f, LightBar = new(0, 2.3f, 0.3f),
            Stripe = new(215, 30, 38), CheckA = new(0, 120, 70), CheckB = new(250, 205, 20), StripeY = new(1.05f, 1.25f), CheckY = new(1.28f, 1.55f),
            BodyColor = new(0.93f, 0.94f, 0.9f), SpareWheel = true, RoofRack = true,
            Mass = 2500f, EngineForce = 12000f, TopSpeedKmh = 140f, Grip = 1.3f, SuspensionHz = 1.2f, Drive = DriveType.All, ComHeight = 0.85f,
        },
        new Design
        {
            Name = "Mini Ambulans",
            Body = new Vector2[] { new(-1.95f, 0.38f), new(-1.95f, 1.95f), new(0.35f, 1.95f), new(1.15f, 1.2f), new(1.85f, 0.98f), new(1.92f, 0.38f) },
            HalfWidth = 0.86f, Windshield = 2, SideWindowZ = new(-1.6f, 0.45f), SideWindowY = new(1.3f, 1.7f),
            Axles = new[] { 1.25f, -1.25f }, WheelRadius = 0.31f, WheelWidth = 0.22f, Travel = 0.2f, LightBar = new(0, 1.95f, 0.0f), LightBarWidth = 1.0f,
            StripeY = new(0.72f, 0.88f), CheckY = new(0.92f, 1.15f), CheckA = new(30, 90, 210),
            Mass = 1250f, EngineForce = 7000f, TopSpeedKmh = 155f, Grip = 1.22f, SuspensionHz = 1.9f, MaxSteer = 38f, Drive = DriveType.Front, ComHeight = 0.5f,
        },
        new Design
        {
            Name = "Kurtarma Kamyonu",
            Body = new Vector2[] { new(0.9f, 0.75f), new(0.9f, 2.85f), new(2.05f, 2.85f), new(2.75f, 1.85f), new(3.2f, 1.6f), new(3.25f, 0.75f) },
            HalfWidth = 1.15f, Windshield = 2, SideWindowZ = new(1.1f, 2.2f), SideWindowY = new(1.95f, 2.55f),
            Body2 = new Vector2[] { new(-3.7f, 0.85f), new(-3.7f, 3.35f), new(0.85f, 3.35f), new(0.85f, 0.85f) }, HalfWidth2 = 1.28f,
            BoxWindowZ = new(-0.6f, 0.4f), BoxWindowY = new(2.45f, 2.9f),
            Axles = new[] { 2.35f, -1.7f, -2.85f }, WheelRadius = 0.5f, WheelWidth = 0.34f, Travel = 0.28f, LightBar = new(0, 3.35f, 0.55f), LightBarWidth = 1.8f,
            Stripe = new(240, 90, 20), CheckA = new(215, 30, 38), CheckB = new(250, 205, 20), StripeY = new(1.2f, 1.5f), CheckY = new(1.55f, 1.95f),
            RoofRack = true,
            Mass = 5600f, EngineForce = 21000f, TopSpeedKmh = 115f, Grip = 1.1f, SuspensionHz = 1.25f, MaxSteer = 30f, AntiRoll = 1.0f, Drive = DriveType.All, ComHeight = 1.0f,
        },
        new Design
        {
            Name = "Hızlı Müdahale Aracı",
            Body = new Vector2[] { new(-2.35f, 0.45f), new(-2.3f, 1.75f), new(-1.7f, 1.88f), new(0.45f, 1.88f), new(1.3f, 1.2f), new(2.3f, 0.98f), new(2.38f, 0.45f) },
            HalfWidth = 0.96f, RoofInset = 0.08f, Windshield = 3, SideWindowZ = new(-1.8f, 0.55f), SideWindowY = new(1.28f, 1.72f),
            Axles = new[] { 1.45f, -1.45f }, WheelRadius = 0.37f, WheelWidth = 0.28f, Travel = 0.2f, LightBar = new(0, 1.88f, -0.4f), LightBarWidth = 1.1f,
            Stripe = new(215, 30, 38), CheckA = new(20, 70, 190), CheckB = new(245, 220, 40), StripeY = new(0.78f, 0.92f), CheckY = new(0.96f, 1.18f),
            BodyColor = new(0.98f, 0.98f, 0.99f),
            Mass = 1900f, EngineForce = 12500f, TopSpeedKmh = 185f, Grip = 1.32f, SuspensionHz = 1.85f, MaxSteer = 33f, Drive = DriveType.All, ComHeight = 0.5f,
        },
        new Design
        {
            Name = "Klasik Ambulans",
            Body = new Vector2[] { new(-2.65f, 0.34f), new(-2.65f, 1.6f), new(-2.35f, 1.72f), new(0.25f, 1.72f), new(1.0f, 1.12f), new(2.55f, 0.92f), new(2.65f, 0.34f) },
            HalfWidth = 0.9f, RoofInset = 0.06f, Windshield = 3, SideWindowZ = new(-2.2f, 0.35f), SideWindowY = new(1.18f, 1.58f),
            Axles = new[] { 1.55f, -1.6f }, WheelRadius = 0.33f, WheelWidth = 0.22f, Travel = 0.2f, LightBar = new(0, 1.72f, -0.2f), LightBarWidth = 1.05f,
            Stripe = new(180, 20, 30), CheckA = new(40, 60, 160), CheckB = new(250, 210, 40), StripeY = new(0.7f, 0.84f), CheckY = new(0.88f, 1.08f),
            BodyColor = new(0.99f, 0.96f, 0.9f),
            Mass = 1650f, EngineForce = 8200f, TopSpeedKmh = 170f, Grip = 1.12f, SuspensionHz = 1.6f, SlideGrip = 0.62f, HandbrakeGrip = 0.35f, Drive = DriveType.Rear, ComHeight = 0.45f,
        },
        new Design
        {
            Name = "Yoğun Bakım Otobüsü",
            Body = new Vector2[] { new(-4.1f, 0.45f), new(-4.1f, 3.05f), new(3.45f, 3.05f), new(3.95f, 2.2f), new(4.05f, 0.45f) },
            HalfWidth = 1.22f, Windshield = 2, SideWindowZ = new(2.2f, 3.4f), SideWindowY = new(1.7f, 2.6f),
            BoxWindowZ = new(-3.4f, 1.6f), BoxWindowY = new(1.95f, 2.55f),
            Axles = new[] { 2.75f, -2.6f }, WheelRadius = 0.48f, WheelWidth = 0.32f, Travel = 0.26f, LightBar = new(0, 3.05f, 2.6f), LightBarWidth = 1.9f,
            Stripe = new(215, 30, 38), CheckA = new(20, 70, 190), CheckB = new(250, 205, 20), StripeY = new(1.05f, 1.3f), CheckY = new(1.35f, 1.75f),
            BodyColor = new(0.95f, 0.96f, 0.98f),
            Mass = 6800f, EngineForce = 24000f, TopSpeedKmh = 110f, Grip = 1.02f, SuspensionHz = 1.3f, MaxSteer = 30f, AntiRoll = 1.0f, Drive = DriveType.Rear, ComHeight = 0.9f,
        },
        new Design
        {
            Name = "Dağ Kurtarma Pikabı",
            Body = new Vector2[] { new(-2.65f, 0.72f), new(-2.65f, 2.05f), new(-0.1f, 2.1f), new(0.75f, 2.1f), new(1.4f, 1.5f), new(2.55f, 1.35f), new(2.62f, 0.72f) },
            HalfWidth = 0.97f, RoofInset = 0.05f, Windshield = 3, SideWindowZ = new(-0.05f, 1.25f), SideWindowY = new(1.55f, 1.95f),
            BoxWindowZ = new(-2.3f, -0.5f), BoxWindowY = new(1.55f, 1.9f),
            Axles = new[] { 1.6f, -1.55f }, WheelRadius = 0.45f, WheelWidth = 0.33f, Travel = 0.34f, LightBar = new(0, 2.1f, 0.35f),
            Stripe = new(230, 120, 20), CheckA = new(215, 30, 38), CheckB = new(250, 220, 60), StripeY = new(1.0f, 1.18f), CheckY = new(1.2f, 1.45f),
            BodyColor = new(0.96f, 0.95f, 0.93f), RoofRack = true, SpareWheel = true,
            Mass = 2350f, EngineForce = 11500f, TopSpeedKmh = 150f, Grip = 1.28f, SuspensionHz = 1.25f, Drive = DriveType.All, ComHeight = 0.85f,
        },
    };

    /// <summary>
    /// Builds the showroom templates (inactive, under one hidden root) and the scene's vehicle manager
    /// listing them. Drive scenes spawn copies through the manager.
    /// </summary>
    public static VehicleManager BuildShowroom(SceneBuilder b, AudioClip? engineClip = null)
    {
        var manager = b.Object("VehicleManager").AddComponent(new VehicleManager());
        var root = b.Object("AracSablonlari");
        // Switched off before any template is built under it, so the vehicles are never active in
        // the hierarchy while half assembled.
        root.SetActive(false);
        // One set for the whole showroom: changing one of these materials changes it on all the
        // vehicles.
        var shared = new SharedParts();
        for (int i = 0; i < Designs.Count; i++)
        {
            var v = Build(b, Designs[i], i, root, shared, engineClip);
            // The template's own flag is cleared as well as the root's, so it stays hidden even if
            // it is moved out from under the root.
            v.Object.SetActive(false);
            // The list position must stay equal to the design's index, because the garage's
            // buttons count on that order.
            manager.ShowroomVehicles.Add(v);
        }
        return manager;
    }

    /// <summary>
    /// Materials and beam meshes that do not depend on the design. Wheel meshes are left out
    /// because their radius and width differ, and the body material because its colour does.
    /// </summary>
    private sealed class SharedParts
    {
        /// <summary>
        /// White, because the trim meshes carry their colours in their vertices; one material can
        /// then serve bumpers, livery, tail lenses and stretcher alike.
        /// </summary>
        public readonly Material Detail = new("AracDetay", Color.White) { Gloss = 0.35f };
        /// <summary>
        /// The reverse of the trim: the panes are built white and the dark tint comes from here.
        /// </summary>
        public readonly Material Glass = new("AracCam", new Color(0.12f, 0.16f, 0.22f)) { Gloss = 0.9f };
        public readonly Material Wheel = new("AracTeker", Color.White) { Gloss = 0.15f };
        public readonly Material LampRed = Lamp("LambaKirmizi", new Color(1f, 0.12f, 0.1f), 0.9f);
        public readonly Material LampBlue = Lamp("LambaMavi", new Color(0.15f, 0.35f, 1f), 0.9f);
        public readonly Material LampAmber = Lamp("LambaTuruncu", new Color(1f, 0.62f, 0.1f), 0.7f);
        public readonly Material LampWhite = Lamp("LambaBeyaz", new Color(1f, 0.98f, 0.9f), 0.5f);
        /// <summary>
        /// The lit layer laid over the LampWhite lens. It is a separate material so that the lens
        /// stays visible when the headlights are off.
        /// </summary>
        public readonly Material HeadGlow = Lamp("FarIsigi", new Color(1f, 0.97f, 0.85f), 1.3f);
        public readonly Material BrakeGlow = Lamp("FrenIsigi", new Color(1f, 0.05f, 0.05f), 1.6f);
        public readonly Mesh HeadBeam = LightBeam.ConeMesh(14f, 2.4f, 0.12f);
        // Seen from the roof view the beam starts under the lens: it fades in over its first ~12 m from the eye.
        public readonly Material HeadBeamMat = LightBeam.BeamMaterial("FarHuzmesi", new Color(1f, 0.95f, 0.78f) * 0.35f, nearFade: 12f);
        public readonly Mesh SirenBeam = LightBeam.ConeMesh(7f, 1.3f, 0.08f);
        public readonly Material SirenRedMat = LightBeam.BeamMaterial("SirenKirmiziHuzme", new Color(1f, 0.12f, 0.1f) * 0.45f);
        public readonly Material SirenBlueMat = LightBeam.BeamMaterial("SirenMaviHuzme", new Color(0.2f, 0.4f, 1f) * 0.45f);

        /// <summary>
        /// Scales the lamp's own colour into its emission, so the hue stays and only the strength
        /// varies: 0.5 for the plain white lens, 1.3 for the headlight glow, 1.6 for the brake
        /// glow.
        /// </summary>
        private static Material Lamp(string name, Color c, float glow) => new(name, c) { Emission = c * glow, Gloss = 0.8f };
    }

    /// <summary>
    /// Assembles one vehicle around an origin at x = 0 on the ground, with z forward. Several
    /// meshes are built early and attached further down, so the blocks depend on their order.
    /// </summary>
    private static VehicleController Build(SceneBuilder b, Design d, int index, SceneObject parent, SharedParts s, AudioClip? engineClip)
    {
        var root = b.Object($"Ambulans{index + 1}", parent);
        // The bounds cover both blocks, so the colliders, the triggers and the camera values need
        // no separate case for a box body.
        var (zMin, zMax, yMin, yMax, hwMax) = Extents(d);

        // Paintable shell, then everything that keeps its colours.
        var shell = new MeshBuilder();
        // Only points higher than 0.05 below the roof are drawn in. For the first van the limit is
        // 2.50, so its two roof points at 2.55 narrow from 1.0 to 0.96 and the rest keep the full
        // width.
        AmbulanceMeshes.Extrude(shell, d.Body, d.HalfWidth, Color32.White, d.RoofInset, d.Body.Max(p => p.Y) - 0.05f);
        // The second block tapers from its own top, not the cab's; with the cab's limit, a taller
        // box would taper at the wrong height.
        if (d.Body2 != null) AmbulanceMeshes.Extrude(shell, d.Body2, d.HalfWidth2, Color32.White, d.RoofInset, d.Body2.Max(p => p.Y) - 0.05f);
        var kaporta = b.Object("Kaporta", root);
        kaporta.AddComponent(new MeshRenderer { Mesh = shell.Build($"Kaporta{index + 1}"), SharedMaterial = new Material($"Kaporta{index + 1}Mat", d.BodyColor) { Gloss = 0.5f } });

        var detail = new MeshBuilder();
        var glass = new MeshBuilder();
        // Must run before the two Build calls below, which turn whatever the builders hold into
        // meshes.
        BuildDetails(d, detail, glass, zMin, zMax, yMin, yMax);
        b.Object("Detaylar", root).AddComponent(new MeshRenderer { Mesh = detail.Build($"Detay{index + 1}"), SharedMaterial = s.Detail });
        b.Object("Camlar", root).AddComponent(new MeshRenderer { Mesh = glass.Build($"Cam{index + 1}"), SharedMaterial = s.Glass, CastShadows = false });

        // Lamps: static lenses, amber side markers, the light bar's domes.
        float front = FrontAt(d, 0.85f), rear = zMin;
        // The tail lamps sit 0.45 above the first profile point, which is the rear bottom corner
        // of Body even when a second block forms the rear.
        float lampY = d.Body[0].Y + 0.45f;
        var hw = d.HalfWidth;
        var white = new MeshBuilder();
        var glow = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            // The lens stands 0.03 proud of the nose. The nose is measured at lamp height: on the
            // first van, y = 0.85 lies between (2.78, 1.1) and (2.85, 0.42), giving z of about
            // 2.81.
            white.Box(new Vector3(side * (hw - 0.22f), 0.85f, front + 0.01f), new Vector3(0.3f, 0.16f, 0.04f), Color32.White);
            // Slightly larger than the lens and with its face 0.015 further forward, so the glow
            // covers the lens when it is switched on.
            glow.Box(new Vector3(side * (hw - 0.22f), 0.85f, front + 0.035f), new Vector3(0.32f, 0.18f, 0.02f), Color32.White);
        }
        b.Object("Farlar", root).AddComponent(new MeshRenderer { Mesh = white.Build("FarCam"), SharedMaterial = s.LampWhite, CastShadows = false });
        var headGlow = glow.Build("FarParlak");

        var amber = new MeshBuilder();
        float sideY = d.Body[0].Y + 0.25f;
        // The rear belongs to the second block when there is one, so rear lamps and rear wheels
        // follow that width.
        var hwRear = d.Body2 != null ? d.HalfWidth2 : d.HalfWidth;
        for (int side = -1; side <= 1; side += 2)
        {
            amber.Box(new Vector3(side * (hw + 0.01f), sideY, front - 0.35f), new Vector3(0.04f, 0.09f, 0.22f), Color32.White);
            amber.Box(new Vector3(side * (hwRear + 0.01f), sideY, rear + 0.35f), new Vector3(0.04f, 0.09f, 0.22f), Color32.White);
            amber.Box(new Vector3(side * (hw - 0.1f), 0.85f, front + 0.01f), new Vector3(0.14f, 0.1f, 0.04f), Color32.White);
            // High rear markers are for tall vehicles only. The test is strict, so the 4x4 with
            // its roof at exactly 2.3 has none, while the 2.55 van does.
            if (d.Body2 != null || yMax > 2.3f)
                amber.Box(new Vector3(side * (hwRear - 0.12f), yMax - 0.08f, rear - 0.01f), new Vector3(0.16f, 0.08f, 0.04f), Color32.White);
        }
        b.Object("YanLambalar", root).AddComponent(new MeshRenderer { Mesh = amber.Build("YanLamba"), SharedMaterial = s.LampAmber, CastShadows = false });

        var tail = new MeshBuilder();
        var brake = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            tail.Box(new Vector3(side * (hwRear - 0.16f), lampY, rear - 0.01f), new Vector3(0.22f, 0.32f, 0.04f), new Color32(120, 20, 20));
            // Same layering as the headlights: the brake glow's face lies 0.015 behind the tail
            // lens and hides it when lit.
            brake.Box(new Vector3(side * (hwRear - 0.16f), lampY, rear - 0.035f), new Vector3(0.24f, 0.34f, 0.02f), Color32.White);
        }
        b.Object("ArkaStoplar", root).AddComponent(new MeshRenderer { Mesh = tail.Build("Stop"), SharedMaterial = s.Detail, CastShadows = false });
        var brakeGlow = brake.Build("FrenParlak");

        // Light bar: a dark base with red domes on the left and blue on the right.
        var bar = b.Object("IsikBari", root).At(d.LightBar);
        // Centred at 0.05 with a height of 0.1, so the base rests on the bar's origin. The domes,
        // centred at 0.17 and 0.14 tall, begin exactly at its top.
        var baseMesh = new MeshBuilder().Box(new Vector3(0, 0.05f, 0), new Vector3(d.LightBarWidth, 0.1f, 0.34f), new Color32(45, 48, 55)).Build("IsikBariTaban");
        bar.AddComponent(new MeshRenderer { Mesh = baseMesh, SharedMaterial = s.Detail });
        // Two domes of 42% centred at 26% either side leave a gap in the middle: at width 1.3 each
        // spans 0.065 to 0.611 from the centre, inside the base's 0.65.
        float domeW = d.LightBarWidth * 0.42f;
        var red = new MeshBuilder().Box(new Vector3(-d.LightBarWidth * 0.26f, 0.17f, 0), new Vector3(domeW, 0.14f, 0.28f), Color32.White).Build("KirmiziKubbe");
        var blue = new MeshBuilder().Box(new Vector3(d.LightBarWidth * 0.26f, 0.17f, 0), new Vector3(domeW, 0.14f, 0.28f), Color32.White).Build("MaviKubbe");
        b.Object("KirmiziLamba", bar).AddComponent(new MeshRenderer { Mesh = red, SharedMaterial = s.LampRed, CastShadows = false });
        b.Object("MaviLamba", bar).AddComponent(new MeshRenderer { Mesh = blue, SharedMaterial = s.LampBlue, CastShadows = false });
        // Siren beams sweep around the bar (the city's light system turns them about their own vertical).
        for (int i = 0; i < 4; i++)
        {
            // Beams 0 and 1 are red, 2 and 3 blue; i % 2 then numbers each pair 1 and 2 for the
            // names.
            bool isRed = i < 2;
            var beam = b.Object(isRed ? $"SirenKirmizi{i % 2 + 1}" : $"SirenMavi{i % 2 + 1}", bar);
            beam.Tag = Tags.SirenIsik;
            beam.Transform.LocalPosition = new Vector3((isRed ? -1 : 1) * d.LightBarWidth * 0.26f, 0.17f, 0);
            // Red beams start at 0° and 180°, blue at 90° and 270°, so the four stand a quarter
            // turn apart. For i = 3 that is 180 + 90 = 270.
            beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i % 2 == 0 ? 0f : 180f) * Mathf.Deg2Rad + (isRed ? 0f : MathF.PI / 2f));
            // The renderer and the LightBeam next to it are both disabled from the start, as on
            // the headlight beams; the object itself stays active.
            beam.AddComponent(new MeshRenderer { Mesh = s.SirenBeam, SharedMaterial = isRed ? s.SirenRedMat : s.SirenBlueMat, CastShadows = false, Enabled = false });
            beam.AddComponent(new LightBeam { Enabled = false });
        }

        // Headlight beams and the lamp glows that follow the headlight switch.
        for (int side = -1; side <= 1; side += 2)
        {
            var beam = b.Object(side < 0 ? "FarIsigiSol" : "FarIsigiSag", root);
            beam.Tag = Tags.FarIsik;
            // Uses the same inset and height as the lens, and starts just ahead of the glow's face
            // at 0.045.
            beam.Transform.LocalPosition = new Vector3(side * (hw - 0.22f), 0.85f, front + 0.05f);
            // A positive turn about x tips the forward axis down. From a height of 0.85, a 6°
            // slope meets level ground about 8.1 ahead.
            beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 6f * Mathf.Deg2Rad);
            beam.AddComponent(new MeshRenderer { Mesh = s.HeadBeam, SharedMaterial = s.HeadBeamMat, CastShadows = false, Enabled = false });
            beam.AddComponent(new LightBeam { Enabled = false });
        }
        var farGlow = b.Object("FarParlak", root);
        farGlow.Tag = Tags.FrenFar;
        farGlow.AddComponent(new MeshRenderer { Mesh = headGlow, SharedMaterial = s.HeadGlow, CastShadows = false, Enabled = false });
        var brakeLamp = b.Object("FrenLambasi", root);
        brakeLamp.Tag = Tags.FrenIsik;
        // Kept in a variable because the controller receives this renderer directly as its brake
        // lamp, besides the object having its tag.
        var brakeRenderer = brakeLamp.AddComponent(new MeshRenderer { Mesh = brakeGlow, SharedMaterial = s.BrakeGlow, CastShadows = false, Enabled = false });

        // Wheels: a pivot per wheel (suspension and steering) with the spinning wheel inside.
        var wheelMesh = AmbulanceMeshes.Wheel(d.WheelRadius, d.WheelWidth);
        // Filled in step with pivots: entry i of both lists describes the same wheel, and the
        // controller receives them as matching arrays.
        var mounts = new List<WheelMount>();
        var pivots = new List<SceneObject>();
        float omega = MathF.Tau * d.SuspensionHz;
        // How far a spring of this frequency sinks under the vehicle's weight, g / ω². At 1.45 Hz
        // ω is about 9.11 and the sag about 0.118; softer springs sink more.
        float sag = 9.81f / (omega * omega);
        // Keeps the resting sag to little more than half the travel, so the wheel has room to move
        // both ways. The box body at 1.3 Hz sags 0.147 and needs 0.279, which replaces its 0.26.
        float travel = MathF.Max(d.Travel, sag * 1.9f);
        for (int a = 0; a < d.Axles.Length; a++)
        {
            // Left wheel first, then right, axle by axle from the front. The wheel numbers and
            // both arrays follow this order.
            for (int side = -1; side <= 1; side += 2)
            {
                float axleHw = a == 0 ? d.HalfWidth : hwRear;
                // The mount is the top of the suspension, placed so that after the sag the wheel's
                // centre is one radius above the ground. On the first van the mount is at about y
                // = 0.50 and the wheel rests at 0.38, with x = 0.874.
                var mount = new Vector3(side * (axleHw - d.WheelWidth / 2f + 0.04f - d.TrackInset * 0.3f), d.WheelRadius + travel - sag, d.Axles[a]);
                mounts.Add(new WheelMount { Mount = mount, Radius = d.WheelRadius, Travel = travel, Steers = a == 0, Front = a == 0 });
                // Comes after the mount is added, so the count gives names from Teker1. The pivot
                // starts at the resting height, which makes the vehicle look right before physics
                // has run.
                var pivot = b.Object($"Teker{mounts.Count}", root).At(mount - new Vector3(0, travel - sag, 0));
                // The mesh sits on a child so that its spin does not mix with the pivot's steering
                // and suspension movement.
                b.Object("Jant", pivot).AddComponent(new MeshRenderer { Mesh = wheelMesh, SharedMaterial = s.Wheel });
                pivots.Add(pivot);
            }
        }
        if (d.SpareWheel)
        {
            var spare = b.Object("YedekTeker", root).At(new Vector3(0, 1.25f, zMin - d.WheelWidth / 2f - 0.02f));
            // The wheel mesh lies along x; a quarter turn about y points its axle backwards, so it
            // hangs flat against the rear.
            spare.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            spare.AddComponent(new MeshRenderer { Mesh = wheelMesh, SharedMaterial = s.Wheel });
        }

        // Physics: one box around the body, a low centre of mass.
        var rb = root.AddComponent(new Rigidbody { Mass = d.Mass, Drag = 0.02f, AngularDrag = 0.6f, Interpolate = true, ContinuousCollision = true, Friction = Surfaces.BodyFriction, Bounciness = Surfaces.BodyBounce });
        // The z is only 30% of the way from the origin to the body's middle, which keeps the
        // weight near the wheels when a body is longer at one end: the truck's middle is at
        // -0.225, its centre of mass at about -0.068.
        rb.CenterOfMass = new Vector3(0, d.ComHeight, (zMin + zMax) * 0.5f * 0.3f);
        // With no second block the fallback is float.MaxValue, so the minimum is simply Body's.
        // The extra 0.05 lifts the collider off the lowest edge; on the first van it runs from
        // 0.47 to 2.55.
        var bodyBottom = MathF.Min(d.Body.Min(p => p.Y), d.Body2?.Min(p => p.Y) ?? float.MaxValue) + 0.05f;
        root.AddComponent(new BoxCollider
        {
            Center = new Vector3(0, (bodyBottom + yMax) / 2f, (zMin + zMax) / 2f),
            Size = new Vector3(hwMax * 2f, yMax - bodyBottom, zMax - zMin),
        });

        // Mission detector under a parent whose first child is the patient shown once on board.
        var cabin = b.Object("HastaKabini", root);
        // Must be created before the detector: the patient is looked up as the cabin's first
        // child.
        var patient = b.Object("HastaAracta", cabin);
        BuildPatient(b, patient, d, zMin, s);
        // Hidden by its own flag, so the cabin and its detector stay active while the patient is
        // not on board.
        patient.SetActive(false);
        var detector = b.Object("GorevTespit", cabin);
        detector.Tag = Tags.AmbulansGorevTespitObj;
        // Reaches 0.1 beyond the solid body on all sides, so it can overlap things that the body
        // collider only touches.
        detector.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, (bodyBottom + yMax) / 2f, (zMin + zMax) / 2f), Size = new Vector3(hwMax * 2f + 0.2f, yMax - bodyBottom + 0.2f, zMax - zMin + 0.2f) });
        var traffic = b.Object("TrafikTespit", root);
        traffic.Tag = Tags.TrafikTespitAmbulansn;
        // Reaches 2.5 past each side. The extra length of 8 is shifted forward by 1.5, giving 5.5
        // ahead of the nose but only 2.5 behind the tail.
        traffic.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, (bodyBottom + yMax) / 2f, (zMin + zMax) / 2f + 1.5f), Size = new Vector3(hwMax * 2f + 5f, yMax - bodyBottom + 1f, zMax - zMin + 8f) });

        AudioSource? sound = null;
        // Without a clip no source is added and the controller's EngineSound stays null.
        if (engineClip != null) sound = root.AddComponent(new AudioSource { Clip = engineClip, Loop = true, Volume = 0.5f });

        // Added last, once the wheels, the brake renderer and the sound exist. The brake force is
        // 0.95 of the vehicle's weight, so heavy designs brake as hard as light ones for their
        // mass. CameraScale takes the larger ratio and never drops below 1: the first van gives
        // 0.99 and stays at 1, the bus gives 8.15 / 5.7, about 1.43.
        return root.AddComponent(new VehicleController
        {
            DisplayName = d.Name,
            RoofCamera = new Vector3(0, yMax + 0.5f, zMax - 0.9f),
            // The chase views are framed for a van; the box bodies, the truck and the bus would fill the
            // screen and hide the road ahead from there.
            CameraScale = MathF.Max(1f, MathF.Max((zMax - zMin) / ChaseFramedLength, yMax / ChaseFramedHeight)),
            Wheels = mounts.ToArray(),
            WheelVisuals = pivots.ToArray(),
            Drive = d.Drive,
            EngineForce = d.EngineForce,
            TopSpeedKmh = d.TopSpeedKmh,
            BrakeForce = d.Mass * 9.81f * 0.95f,
            MaxSteerAngle = d.MaxSteer,
            Grip = d.Grip,
            SlideGrip = d.SlideGrip,
            HandbrakeGrip = d.HandbrakeGrip,
            SuspensionHz = d.SuspensionHz,
            AntiRoll = d.AntiRoll,
            EngineSound = sound,
            BrakeLamps = new Renderer[] { brakeRenderer },
        });
    }

    // The size of vehicle the player camera's chase distances suit (the first van).
    private const float ChaseFramedLength = 5.7f, ChaseFramedHeight = 2.6f;

    /// <summary>
    /// Bounding values over all profile points, where a point's X is the vehicle's z.
    /// </summary>
    private static (float ZMin, float ZMax, float YMin, float YMax, float HwMax) Extents(Design d)
    {
        // Starting from the opposite extremes lets the first point set all four values. A profile
        // needs at least one point, or these extremes would be returned.
        float zMin = float.MaxValue, zMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        void Add(Vector2[] pts)
        {
            foreach (var p in pts) { zMin = MathF.Min(zMin, p.X); zMax = MathF.Max(zMax, p.X); yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y); }
        }
        Add(d.Body);
        if (d.Body2 != null) Add(d.Body2);
        // HalfWidth2 defaults to 1, so it counts only with a second block; otherwise the mini,
        // 0.86 wide to each side, would get colliders that are too wide.
        return (zMin, zMax, yMin, yMax, MathF.Max(d.HalfWidth, d.Body2 != null ? d.HalfWidth2 : 0f));
    }

    // The front face's z at a height (the nose of the profile).
    private static float FrontAt(Design d, float y) => AmbulanceMeshes.SpanAt(d.Body, y).Max;

    /// <summary>
    /// Adds the fixed-colour parts to mb and the panes to glass, without building either mesh. Flat
    /// decals are drawn over the shell rather than cut into it, so their distances from the surface
    /// decide what shows on top.
    /// </summary>
    private static void BuildDetails(Design d, MeshBuilder mb, MeshBuilder glass, float zMin, float zMax, float yMin, float yMax)
    {
        // Decals need a small gap or they would flicker against the surface behind them. On the
        // sides the layers are ordered by multiples of it: wheel arches 0.5, stripe and windows 1,
        // checker 1.5, crescents 2.
        const float eps = 0.012f;
        var dark = new Color32(48, 52, 58);
        var grey = new Color32(150, 155, 162);
        var hw = d.HalfWidth;
        var body = d.Body;

        // Windshield on its edge of the profile.
        var p = body[d.Windshield];
        // Wraps round, so the closing edge from the last point to the first is also a valid index.
        var q = body[(d.Windshield + 1) % body.Length];
        var edge = q - p;
        // The edge turned by 90° gives a normal that may point into the cab; the next line flips
        // it to face forward. For the first van the edge (0.85, -1.1) ends as about (0.79, 0.61),
        // forward and up.
        var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        if (n2.X < 0) n2 = -n2;
        var off = new Vector3(0, n2.Y, n2.X) * eps;
        Vector3 W(Vector2 a, float x) => new Vector3(x, a.Y, a.X) + off;
        // Leaves 6% of the slope bare at each end as a frame around the glass.
        var pa = p + edge * 0.06f;
        var pb = p + edge * 0.94f;
        // One width for top and bottom, taken from the narrower roof edge so the pane does not
        // overhang there: 1.0 - 0.04 - 0.1 = 0.86 on the first van.
        float ws = hw - d.RoofInset - 0.1f;
        AmbulanceMeshes.Quad(glass, W(pa, -ws), W(pa, ws), W(pb, ws), W(pb, -ws), new Vector3(0, n2.Y, n2.X), Color32.White);

        // Side windows of the cab and of the box.
        AmbulanceMeshes.SideRect(glass, hw + eps, d.SideWindowZ.X, d.SideWindowZ.Y, d.SideWindowY.X, d.SideWindowY.Y, Color32.White);
        var boxHw = d.Body2 != null ? d.HalfWidth2 : hw;
        // A zero range means the design has no box windows. The cab's side windows have no such
        // test, so each design must give their range.
        if (d.BoxWindowZ != Vector2.Zero)
            AmbulanceMeshes.SideRect(glass, boxHw + eps, d.BoxWindowZ.X, d.BoxWindowZ.Y, d.BoxWindowY.X, d.BoxWindowY.Y, Color32.White);

        // Rear doors: two windows, a seam, and the livery across the back.
        var rearPts = d.Body2 ?? body;
        float rearTop = rearPts.Max(v => v.Y);
        float rearBottom = rearPts.Min(v => v.Y);
        float rz = zMin - eps;
        // The doors need height for windows 0.6 tall. The nine designs all pass, the lowest at
        // 1.38; a lower rear would get only the livery.
        if (rearTop - rearBottom > 1.2f)
        {
            AmbulanceMeshes.EndRect(glass, rz, -1, -boxHw + 0.25f, -0.08f, rearTop - 0.85f, rearTop - 0.25f, Color32.White);
            AmbulanceMeshes.EndRect(glass, rz, -1, 0.08f, boxHw - 0.25f, rearTop - 0.85f, rearTop - 0.25f, Color32.White);
            // Set 0.003 further out than the other rear decals so that the seam stays visible
            // where the stripe crosses it.
            AmbulanceMeshes.EndRect(mb, rz - 0.003f, -1, -0.015f, 0.015f, rearBottom + 0.1f, rearTop - 0.1f, dark);
        }
        AmbulanceMeshes.EndRect(mb, rz, -1, -boxHw + 0.02f, boxHw - 0.02f, d.StripeY.X, d.StripeY.Y, d.Stripe);
        AmbulanceMeshes.EndRect(mb, rz - 0.001f, -1, -boxHw + 0.3f, boxHw - 0.3f, d.CheckY.X, d.CheckY.Y, d.CheckB);
        // Placed left of centre, halfway between the checker band's top and the windows' lower
        // edge: on the first van (1.45 + 1.70) / 2 = 1.575.
        AmbulanceMeshes.Crescent(mb, new Vector3(-boxHw * 0.45f, (d.CheckY.Y + (rearTop - rearBottom > 1.2f ? rearTop - 0.85f : rearTop)) / 2f, rz - 0.012f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, 0.18f, d.Stripe);

        // Livery along both sides: a red band, a blue-yellow checker band, crescents.
        foreach (var (pts, half) in Blocks(d))
        {
            // The band is a plain rectangle, so its length is taken at its middle height and
            // trimmed by 0.03 at each end. If the profile does not reach that height, SpanAt
            // returns (0, 0) and the check below skips the band.
            var span = AmbulanceMeshes.SpanAt(pts, (d.StripeY.X + d.StripeY.Y) / 2f);
            if (span.Max > span.Min) AmbulanceMeshes.SideRect(mb, half + eps, span.Min + 0.03f, span.Max - 0.03f, d.StripeY.X, d.StripeY.Y, d.Stripe);
            var cspan = AmbulanceMeshes.SpanAt(pts, (d.CheckY.X + d.CheckY.Y) / 2f);
            if (cspan.Max > cspan.Min) AmbulanceMeshes.SideChecker(mb, half + eps * 1.5f, cspan.Min + 0.06f, cspan.Max - 0.06f, d.CheckY.X, d.CheckY.Y, d.CheckA, d.CheckB);
        }
        // Centred between the rear edge and the box window, at z = -2.0 on the first van; without
        // box windows it sits 0.5 in from the rear.
        float crescentZ = d.BoxWindowZ != Vector2.Zero ? (zMin + d.BoxWindowZ.X) / 2f : zMin + 0.5f;
        float crescentY = d.CheckY.Y + 0.45f;
        // The opening direction flips with the side, towards the front on the right and the rear
        // on the left, so viewers on both sides see the same shape and not its mirror image.
        for (int side = -1; side <= 1; side += 2)
            AmbulanceMeshes.Crescent(mb, new Vector3(side * (boxHw + eps * 2f), crescentY, crescentZ), new Vector3(0, 0, side), Vector3.UnitY, new Vector3(side, 0, 0), 0.3f, d.Stripe);
        // On the roof, for the view from above.
        AmbulanceMeshes.Crescent(mb, new Vector3(0, yMax + eps, (zMin + d.LightBar.Z) / 2f), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.45f, d.Stripe);

        // Bumpers, grille, wheel arches, mirrors, the under-body.
        float frontBottom = body[^1].Y;
        // Measured at bumper height, since the nose slopes and the lamp-height value would leave a
        // gap or sink the bumper in.
        float front = FrontAt(d, frontBottom + 0.15f);
        mb.Box(new Vector3(0, frontBottom + 0.12f, front + 0.05f), new Vector3(hw * 2f + 0.04f, 0.24f, 0.14f), dark);
        mb.Box(new Vector3(0, rearBottom + 0.12f, zMin - 0.05f), new Vector3(boxHw * 2f + 0.04f, 0.24f, 0.14f), dark);
        // Normally 0.5 above the front's bottom, but held at least 0.15 below the windshield's
        // lower edge for low noses. The first van takes min(0.92, 1.30) = 0.92.
        float grilleY = MathF.Min(frontBottom + 0.5f, FrontTopY(d) - 0.15f);
        mb.Box(new Vector3(0, grilleY, FrontAt(d, grilleY) + 0.005f), new Vector3(hw * 1.0f, 0.22f, 0.03f), grey);
        mb.Box(new Vector3(0, (yMin + d.WheelRadius) * 0.5f + 0.05f, (zMin + zMax) / 2f), new Vector3(hw * 1.6f, 0.3f, (zMax - zMin) * 0.85f), dark);
        foreach (var z in d.Axles)
        {
            // Taken at each axle, because a box body is wider than its cab and an arch at the
            // cab's width would be buried inside the box.
            var half = HalfWidthAt(d, z);
            // A dark patch behind the wheel stands in for an opening in the shell: 0.1 longer than
            // the wheel at each end and rising just above its top.
            AmbulanceMeshes.SideRect(mb, half + eps * 0.5f, z - d.WheelRadius - 0.1f, z + d.WheelRadius + 0.1f, 0.05f, d.WheelRadius * 2f + 0.08f, new Color32(30, 32, 36));
        }
        for (int side = -1; side <= 1; side += 2)
            mb.Box(new Vector3(side * (hw + 0.12f), d.SideWindowY.X + 0.05f, d.SideWindowZ.Y - 0.05f), new Vector3(0.12f, 0.22f, 0.08f), dark);
        if (d.RoofRack)
        {
            // The rails run from near the rear to 0.35 behind the light bar's centre, clear of its
            // base.
            float rz0 = zMin + 0.3f, rz1 = d.LightBar.Z - 0.35f;
            for (int side = -1; side <= 1; side += 2)
                mb.Box(new Vector3(side * (boxHw - 0.15f), yMax + 0.07f, (rz0 + rz1) / 2f), new Vector3(0.05f, 0.08f, rz1 - rz0), dark);
            // Crossbars are spaced from the rear, so the front gap takes up the remainder: on the
            // truck the rack runs from -3.4 to 0.2 and the eighth and last bar is at 0.1.
            for (float z = rz0; z <= rz1; z += 0.5f)
                mb.Box(new Vector3(0, yMax + 0.1f, z), new Vector3(boxHw * 2f - 0.3f, 0.04f, 0.05f), dark);
        }
    }

    /// <summary>
    /// Pairs each profile with its own half width, so the side livery is fitted to the cab and the
    /// box separately.
    /// </summary>
    private static IEnumerable<(Vector2[] Points, float Half)> Blocks(Design d)
    {
        yield return (d.Body, d.HalfWidth);
        if (d.Body2 != null) yield return (d.Body2, d.HalfWidth2);
    }

    private static float HalfWidthAt(Design d, float z)
    {
        // Inside the second block's z range its width wins. On the box body the axle at -2.0 gives
        // 1.22 and the one at 2.15 gives the cab's 1.05.
        if (d.Body2 != null && z >= d.Body2.Min(p => p.X) && z <= d.Body2.Max(p => p.X)) return d.HalfWidth2;
        return d.HalfWidth;
    }

    /// <summary>
    /// The lower end of the windshield edge, given that profiles run from the roof down to the
    /// nose.
    /// </summary>
    private static float FrontTopY(Design d) => d.Body[(d.Windshield + 1) % d.Body.Length].Y;

    // A stretcher with a patient under a blanket, seen through the rear windows once on board.
    private static void BuildPatient(SceneBuilder b, SceneObject patient, Design d, float zMin, SharedParts s)
    {
        var mb = new MeshBuilder();
        // Measured from the block that forms the rear, since the stretcher lies in the box when
        // there is one.
        var floorY = (d.Body2 ?? d.Body).Min(p => p.Y) + 0.4f;
        // With a length of 1.9 the stretcher runs from 0.25 to 2.15 ahead of the rear face, near
        // enough to show through the door windows.
        float z = zMin + 1.2f;
        mb.Box(new Vector3(0.25f, floorY + 0.25f, z), new Vector3(0.6f, 0.1f, 1.9f), new Color32(200, 205, 210));
        mb.Box(new Vector3(0.25f, floorY + 0.38f, z - 0.1f), new Vector3(0.56f, 0.16f, 1.5f), new Color32(70, 140, 210));
        // The head lies at the forward end, just past the blanket, which stops at z + 0.65.
        mb.Sphere(new Vector3(0.25f, floorY + 0.42f, z + 0.75f), 0.14f, 10, new Color32(225, 180, 150));
        mb.Box(new Vector3(0.25f, floorY + 0.1f, z), new Vector3(0.05f, 0.2f, 1.6f), new Color32(120, 125, 130));
        // One mesh on the patient object itself, so toggling that object shows or hides the
        // stretcher and patient together.
        patient.AddComponent(new MeshRenderer { Mesh = mb.Build("HastaSedye"), SharedMaterial = s.Detail });
    }
}
