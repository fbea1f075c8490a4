using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.Ui;

namespace Ambulans.Game.Content.CityLife;

/// <summary>What the city's life puts in the scene, for the scene and the tests.</summary>
public sealed class CityLifeParts
{
    public required SceneObject Traffic { get; init; }
    public required SceneObject People { get; init; }
    public required SceneObject Props { get; init; }
    public required IReadOnlyList<PedestrianController> Vehicles { get; init; }
    public required IReadOnlyList<PedestrianController> Walkers { get; init; }
    public required SpawnNoktalari Spawner { get; init; }
    public required CityLifeModels Models { get; init; }
}

/// <summary>
/// Places the city's life in a built city: traffic and people on their loops under the traffic system
/// (so its switch hides and stops them), and the props: hospital doors, clickable cones, barrels and
/// crates, an advertising board that repaints itself, a radio, and the parked van placed at one of 36
/// spawn points. The minimap and the underwater look are added to the player's side by their own calls.
/// </summary>
public static class CityLifeBuilder
{
    /// <summary>The map view's height over the city, and half the height of what it shows.</summary>
    public const float MapHeight = 160f, MapHalfSize = 70f;
    // Past the land's edge: the half diagonal of the map's view (turned 45°) and room to drive on the verge.
    private const float MapPictureMargin = MapHalfSize * 1.415f + 25f;

    public static CityLifeParts Build(SceneBuilder b, CityParts city)
    {
        var models = new CityLifeModels();
        var traffic = b.Object("TrafikAkisi", city.TrafikSistemi);
        var vehicles = new List<PedestrianController>();
        var lights = city.TrafikIsiklari.GetComponent<TrafikIsigiDongusu>();
        int n = 0;
        foreach (var loop in CityLifePlan.Traffic)
        {
            var path = Path(b, traffic, "Yol_" + loop.Name, loop, new Color(1f, 0.85f, 0.1f));
            foreach (var v in loop.Vehicles)
                vehicles.Add(Vehicle(b, traffic, models, "TrafikAraci_" + n++, v, loop, path, lights));
        }

        var people = b.Object("KaldirimYayalari", city.TrafikSistemi);
        var walkers = new List<PedestrianController>();
        n = 0;
        foreach (var loop in CityLifePlan.Sidewalks)
        {
            var path = Path(b, people, "Yol_" + loop.Name, loop, new Color(0.2f, 0.9f, 1f));
            foreach (var (start, look) in loop.People)
                walkers.Add(Person(b, people, models, "Yaya_" + n++, start, look, loop, path));
        }

        var props = b.Object("SehirHayati");
        var sounds = new SoundBank(b.Engine);
        foreach (var h in CityPlan.Hospitals) Doors(b, props, models, h);
        ClickableProps(b, props, models, sounds.Get("impact"));
        Sign(b, props, models);
        var spawner = ParkedVan(b, props, models);
        return new CityLifeParts
        {
            Traffic = traffic,
            People = people,
            Props = props,
            Vehicles = vehicles,
            Walkers = walkers,
            Spawner = spawner,
            Models = models,
        };
    }

    // ------------------------------------------------------------------ loops

    private static Transform Path(SceneBuilder b, SceneObject parent, string name, LifeLoop loop, Color colour)
    {
        var o = b.Object(name, parent);
        for (int i = 0; i < loop.Nodes.Length; i++) b.Object("Dugum_" + i, o).Transform.LocalPosition = loop.Nodes[i];
        o.AddComponent(new MyCarPath { lineColor = colour });
        return o.Transform;
    }

    private static PedestrianController Vehicle(SceneBuilder b, SceneObject parent, CityLifeModels models, string name, TrafficVehicle v, LifeLoop loop, Transform path, TrafikIsigiDongusu? lights)
    {
        var size = CityLifeModels.Size(v.Kind);
        var (at, next) = loop.At(v.Start);
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = QuaternionEx.LookRotation((loop.Nodes[next] - at) with { Y = 0 });
        // The contact volume reaches ahead of the bumper, a little narrower than the vehicle so traffic
        // in the next lane never touches it. The body carries the traffic tag and a kinematic body of
        // its own; the walker's object has neither, so only what comes into the volume reaches the
        // contact component: a vehicle that runs into another's volume is never stopped by it in turn,
        // and one touch of the ambulance is one crash.
        var volumeCenter = new Vector3(0, 1.1f, size.Z / 2f + 0.3f + 1.5f);
        var volumeSize = new Vector3(size.X - 0.2f, 1.4f, 3f);
        o.AddComponent(new MeshRenderer { Mesh = models.VolumeMesh(volumeCenter, volumeSize), SharedMaterial = models.VolumeMaterial, CastShadows = false });
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = volumeCenter, Size = volumeSize });
        var walker = o.AddComponent(new PedestrianController { m_blok = path, speed = loop.Speed, lookingSpeed = v.Kind == TrafficKind.Bus ? 4f : 6f, currentNode = next });
        o.AddComponent(new TrafikCarpisma());
        o.AddComponent(new TrafikKilidiAc { yuruyen = walker });
        if (lights != null) o.AddComponent(new TrafikIsiginaUy { yuruyen = walker, isiklar = lights, onMesafe = size.Z / 2f });
        o.AddComponent(new BlobShadow { Size = new Vector2(size.X * 1.15f, size.Z * 1.08f), Opacity = 0.5f });

        var body = b.Object("Govde", o);
        body.Tag = Tags.TrafikArabalar;
        body.AddComponent(new MeshRenderer { Mesh = models.Vehicle(v.Kind, v.Paint), SharedMaterial = models.VehicleMaterial, FarMesh = models.VehicleFar(v.Kind, v.Paint) });
        body.AddComponent(new BoxCollider { Center = new Vector3(0, (size.Y + 0.3f) / 2f, 0), Size = new Vector3(size.X, size.Y - 0.3f, size.Z) });
        body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 1200f });
        return walker;
    }

    private static PedestrianController Person(SceneBuilder b, SceneObject parent, CityLifeModels models, string name, float start, int look, LifeLoop loop, Transform path)
    {
        var (at, next) = loop.At(start);
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = QuaternionEx.LookRotation((loop.Nodes[next] - at) with { Y = 0 });
        var walker = o.AddComponent(new PedestrianController { m_blok = path, speed = loop.Speed, lookingSpeed = 6f, currentNode = next });
        var body = b.Object("Govde", o);
        body.AddComponent(new MeshRenderer { Mesh = models.Bodies[look], SharedMaterial = models.Material, CastShadows = false, FarMesh = models.BodiesFar[look] });
        Transform Limb(string limb, Mesh mesh, Vector3 pivot)
        {
            var l = b.Object(limb, body);
            l.Transform.LocalPosition = pivot;
            l.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = models.Material, CastShadows = false });
            return l.Transform;
        }
        const float hip = CityLifeModels.HipHeight;
        var leg = models.Legs[CityLifeModels.Skirt(look) ? 1 : 0];
        o.AddComponent(new Ambulans.Game.CityLife.YuruyusSallanmasi
        {
            yuruyen = walker,
            govde = body.Transform,
            solBacak = Limb("SolBacak", leg, new Vector3(-CityLifeModels.HipOffset, hip, 0)),
            sagBacak = Limb("SagBacak", leg, new Vector3(CityLifeModels.HipOffset, hip, 0)),
            adimSikligi = 1.4f + 0.1f * (look % 3),
        });
        return walker;
    }

    // ------------------------------------------------------------------ props

    private static void Doors(SceneBuilder b, SceneObject parent, CityLifeModels models, Hospital h)
    {
        // The entrance in the middle of the front, behind the ambulance bay.
        float z0 = CityPlan.BlockMin(h.BlockZ);
        float front = z0 + 23.5f;
        var door = b.Object("HastaneKapisi", parent);
        door.Transform.LocalPosition = new Vector3(h.Bay.X, CityPlan.KerbHeight, front - 0.16f);
        door.AddComponent(new MeshRenderer { Mesh = models.DoorFrame, SharedMaterial = models.Material, Static = true });

        SceneObject Panel(string name, float x, float z, bool closing)
        {
            var p = b.Object(name, door);
            p.Transform.LocalPosition = new Vector3(x, 0, z);
            p.AddComponent(new MeshRenderer { Mesh = models.DoorPanel, SharedMaterial = models.Material });
            if (closing)
            {
                p.Tag = Tags.KapiKapanma;
                p.AddComponent(new BoxCollider { Center = new Vector3(0, 1.25f, 0), Size = new Vector3(1.3f, 2.4f, 0.1f) });
                p.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            }
            return p;
        }
        const float slide = 1.35f;
        var leftShut = new Vector3(-0.65f, 0, -0.05f);
        var rightShut = new Vector3(0.65f, 0, -0.12f);
        var left = Panel("SolKanat", leftShut.X, leftShut.Z, closing: true);
        var right = Panel("SagKanat", rightShut.X, rightShut.Z, closing: false);

        // Where the closing panel's edge comes to rest: the door-closing sound plays there (not for the
        // panel standing shut in it as the scene starts).
        var shut = b.Object("KapanmaAlgilayici", door);
        shut.Transform.LocalPosition = new Vector3(0, 1.25f, -0.05f);
        shut.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.3f, 1.6f, 0.4f) });
        shut.AddComponent(new SesTemasAlgilayicisi());

        // The sensor over the forecourt in front of the doors opens them for the ambulance.
        var sensor = b.Object("KapiSensoru", door);
        sensor.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1.2f, -5.5f), Size = new Vector3(8f, 2.4f, 11f) });
        // The doors' mover sits on the sensor's object, so the sensor's trigger calls reach it.
        sensor.AddComponent(new OtomatikKapi { solKanat = left.Transform, sagKanat = right.Transform, solKapali = leftShut, sagKapali = rightShut, acilma = slide, aralik = 9f + h.BlockX });
    }

    /// <summary>Clickable props: cones, barrels and a crate stack on the central hospital's forecourt, road works in a free lane downtown.</summary>
    private static void ClickableProps(SceneBuilder b, SceneObject parent, CityLifeModels models, AudioClip impact)
    {
        var root = b.Object("TiklanabilirEsyalar", parent);
        var h = CityPlan.Hospitals[0];
        float x0 = CityPlan.BlockMin(h.BlockX), z0 = CityPlan.BlockMin(h.BlockZ);
        float g = 0.02f;
        for (int i = 0; i < 5; i++) Clickable(b, root, models, impact, "Koni", models.Cone, new Vector3(x0 + 3.6f, g, z0 + 4f + i * 2.6f), i * 23f, PropShape.Cone);
        var pallet = b.Object("Palet", root);
        pallet.Transform.LocalPosition = new Vector3(x0 + 5.2f, g, z0 + 19.2f);
        pallet.AddComponent(new MeshRenderer { Mesh = models.Pallet, SharedMaterial = models.Material, Static = true });
        pallet.AddComponent(new BoxCollider { Center = new Vector3(0, 0.07f, 0), Size = new Vector3(1.2f, 0.14f, 1.0f) });
        var top = new Vector3(x0 + 5.2f, g + 0.14f, z0 + 19.2f);
        Clickable(b, root, models, impact, "Sandik", models.Crate, top + new Vector3(-0.31f, 0, 0), 0f, PropShape.Crate);
        Clickable(b, root, models, impact, "Sandik", models.Crate, top + new Vector3(0.31f, 0, 0), 4f, PropShape.Crate);
        // The one on top hangs over the edge: pressed, it topples off.
        Clickable(b, root, models, impact, "Sandik", models.Crate, top + new Vector3(0.78f, 0.8f, 0.05f), 11f, PropShape.Crate);
        for (int i = 0; i < 3; i++) Clickable(b, root, models, impact, "Varil", models.Barrel, new Vector3(x0 + 7.4f + i * 0.68f, g, z0 + 20.2f), 30f * i, PropShape.Barrel);

        // Road works: the westbound inner lane of the road north of block (4, 4) is closed off.
        float laneZ = CityPlan.RoadLine(5) + CityLifePlan.InnerLane;
        float start = CityPlan.BlockMin(4) + 8f;
        for (int i = 0; i < 7; i++) Clickable(b, root, models, impact, "Koni", models.Cone, new Vector3(start + i * 4.5f, 0.03f, laneZ - 1.2f), i * 17f, PropShape.Cone);
        Clickable(b, root, models, impact, "Varil", models.Barrel, new Vector3(start - 2f, 0.03f, laneZ), 0f, PropShape.Barrel);
        Clickable(b, root, models, impact, "Varil", models.Barrel, new Vector3(start + 29f, 0.03f, laneZ), 40f, PropShape.Barrel);
        Clickable(b, root, models, impact, "Sandik", models.Crate, new Vector3(start + 14f, 0.03f, laneZ + 0.2f), 8f, PropShape.Crate);
    }

    private enum PropShape { Cone, Barrel, Crate }

    private static void Clickable(SceneBuilder b, SceneObject parent, CityLifeModels models, AudioClip impact, string name, Mesh mesh, Vector3 at, float yaw, PropShape shape)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = QuaternionEx.Euler(0, yaw, 0);
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = models.Material });
        switch (shape)
        {
            // Round-bottomed shapes: a released cone or barrel does not stay standing for long.
            case PropShape.Cone: o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.33f, 0), Radius = 0.18f, Height = 0.66f }); break;
            case PropShape.Barrel: o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.45f, 0), Radius = 0.3f, Height = 0.9f }); break;
            default: o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(0.8f, 0.8f, 0.8f) }); break;
        }
        o.AddComponent(new Rigidbody { IsKinematic = true, Mass = shape switch { PropShape.Cone => 3f, PropShape.Barrel => 40f, _ => 18f }, AngularDrag = 0.3f });
        o.AddComponent(new AudioSource { Volume = 0.9f });
        o.AddComponent(new TiklaPatlat { impact = impact });
    }

    /// <summary>An advertising board on the sidewalk facing the central hospital, repainting itself; a radio beside it.</summary>
    private static void Sign(SceneBuilder b, SceneObject parent, CityLifeModels models)
    {
        float x1 = CityPlan.BlockMax(4), z0 = CityPlan.BlockMin(4);
        var board = b.Object("ReklamPanosu", parent);
        board.Transform.LocalPosition = new Vector3(x1 - 1.5f, CityPlan.KerbHeight, z0 + 13f);
        board.Transform.LocalRotation = QuaternionEx.Euler(0, 90f, 0);
        board.AddComponent(new MeshRenderer { Mesh = models.SignFrame, SharedMaterial = models.Material, Static = true });
        board.AddComponent(new BoxCollider { Center = new Vector3(0, 2.3f, 0), Size = new Vector3(4.3f, 4.6f, 0.3f) });
        var face = b.Object("Yuz", board);
        face.AddComponent(new MeshRenderer { Mesh = models.SignPanel, SharedMaterial = models.SignFace, CastShadows = false });
        face.AddComponent(new renkdegisimi());

        var radio = b.Object("Radyo", parent);
        radio.Transform.LocalPosition = new Vector3(x1 - 1.2f, CityPlan.KerbHeight, z0 + 18.5f);
        radio.Transform.LocalRotation = QuaternionEx.Euler(0, -90f, 0);
        radio.AddComponent(new MeshRenderer { Mesh = models.Radio, SharedMaterial = models.Material });
        radio.AddComponent(new BoxCollider { Center = new Vector3(0, 0.65f, 0), Size = new Vector3(0.9f, 1.3f, 0.5f) });
        radio.AddComponent(new RadyoDeva());
    }

    /// <summary>The parked van and its 36 spawn points: kerb-lane spots that no traffic loop uses.</summary>
    private static SpawnNoktalari ParkedVan(SceneBuilder b, SceneObject parent, CityLifeModels models)
    {
        var o = b.Object("ParkAraciDogmaNoktalari", parent);
        var template = b.Object("KargoAraci", o);
        var size = CityLifeModels.Size(TrafficKind.Van);
        template.AddComponent(new MeshRenderer { Mesh = models.Vehicle(TrafficKind.Van, 5), SharedMaterial = models.VehicleMaterial });
        template.AddComponent(new BoxCollider { Center = new Vector3(0, (size.Y + 0.3f) / 2f, 0), Size = new Vector3(size.X, size.Y - 0.3f, size.Z) });
        template.SetActive(false);
        var spots = CityLifePlan.SpawnPoints();
        var points = new SceneObject[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            points[i] = b.Object("Nokta_" + i, o);
            points[i].Transform.LocalPosition = spots[i];
        }
        return o.AddComponent(new SpawnNoktalari { arac = template, cube = points });
    }

    // ------------------------------------------------------------------ player's side

    /// <summary>The minimap in the HUD's left column: the map view over the player's vehicle into a texture, its markers.</summary>
    public static HaritaGostergesi BuildMinimap(SceneBuilder b, SceneObject hudCanvas, GorevDurumGostergesi? guide)
    {
        var view = b.Object("HaritaKamerasi");
        view.Transform.LocalPosition = new Vector3(CityPlan.SpawnPoint.X, MapHeight, CityPlan.SpawnPoint.Z);
        view.Transform.LocalRotation = QuaternionEx.Euler(90f, 0f, 0f);
        var texture = new RenderTexture(256, 256);
        var camera = view.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = MapHalfSize,
            NearClip = 1f,
            FarClip = MapHeight + 40f,
            TargetTexture = texture,
            Fog = false,
            Sky = false,
            BackgroundColor = Color.Hex("#1E6F86"),
            // The city stands still: drawn once from above, each redraw lays it under the traffic.
            // Its area is every place the ambulance can drive to, with a whole turned view round each.
            StillWorld = new StillWorldPicture
            {
                Min = new Vector2(CityPlan.LandMinX - MapPictureMargin, CityPlan.PierEndZ - MapPictureMargin),
                Max = new Vector2(CityPlan.LandMaxX + MapPictureMargin, CityPlan.LandMaxZ + MapPictureMargin),
            },
        });
        var map = view.AddComponent(new MapKontrolScriptt());

        const float size = 220f;
        var frame = UiKit.Element(b, hudCanvas, "Harita", UiPlace.TopLeft(20, 140, size + 8, size + 8));
        frame.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 14, Shadow = true, RaycastTarget = false });
        var imageObj = UiKit.Element(b, frame, "HaritaGoruntusu", UiPlace.Center(size, size, 0, 0));
        imageObj.AddComponent(new Image { Texture = texture, Color = Color.White, RaycastTarget = false, BorderColor = Color.White.WithAlpha(0.7f), BorderWidth = 2 });
        var image = imageObj.GetComponent<UiRect>()!;
        // The route's line lies on the map under every marker.
        var routeLayer = UiKit.Element(b, imageObj, "RotaCizgisi", UiPlace.Fill());

        UiRect Marker(string name, UiIcon icon, Color colour, Color back)
        {
            var m = UiKit.Element(b, imageObj, name, UiPlace.Center(26, 26, 0, 0));
            m.AddComponent(new Image { Color = back, CornerRadius = 13, Icon = icon, IconColor = colour, RaycastTarget = false, BorderColor = Color.White, BorderWidth = 2 });
            return m.GetComponent<UiRect>()!;
        }
        var hospitals = new UiRect[CityPlan.Hospitals.Length];
        var hospitalPoints = new Vector3[CityPlan.Hospitals.Length];
        for (int i = 0; i < hospitals.Length; i++)
        {
            hospitals[i] = Marker("HastaneIsareti_" + i, UiIcon.Hospital, Color.White, Color.Hex("#2FA35A"));
            hospitalPoints[i] = CityPlan.Hospitals[i].Bay;
        }
        var target = Marker("HedefIsareti", UiIcon.Flag, Color.White, UiPalette.Primary);
        target.Object.SetActive(false);
        // The vehicle: always in the middle, pointing up, drawn over the other markers.
        var car = UiKit.Element(b, imageObj, "AracIsareti", UiPlace.Center(30, 30, 0, 0));
        car.AddComponent(new Image { Color = Color.Hex("#FFD23F"), CornerRadius = 15, Icon = UiIcon.ArrowUp, IconColor = Color.Hex("#1B2433"), RaycastTarget = false, BorderColor = Color.White, BorderWidth = 2 });

        return view.AddComponent(new HaritaGostergesi
        {
            Harita = map,
            HaritaKamerasi = camera,
            Cerceve = image,
            HedefIsareti = target,
            HastaneIsaretleri = hospitals,
            Hastaneler = hospitalPoints,
            Rehber = guide,
            RotaKatmani = routeLayer,
        });
    }

    /// <summary>The underwater look on the player's camera, switched on by the sea's volume when the ambulance falls in.</summary>
    public static UnderwaterCameraFX BuildUnderwater(SceneObject camera, SceneObject seaVolume, CityLifeModels? models = null)
    {
        var material = models?.Underwater ?? new Material("SualtiEfekti", new Color(0.04f, 0.34f, 0.42f, 1f)) { Effect = ScreenEffect.Underwater };
        var fx = camera.AddComponent(new UnderwaterCameraFX { underwaterFx = material });
        seaVolume.AddComponent(new SualtiGecisi { efekt = fx });
        return fx;
    }
}
