/*
 * Lays out a driving test scene in one pass of Build: scenery first, then the vehicles, camera and
 * controls, and last the speed panel. Positions are written by hand and depend on each other, so
 * moving one piece of the jump, the gate or the walls means moving its neighbours too. Start ties
 * together the painted start line, the spawner and the camera's first position. Ramp gives each
 * ramp a mesh of its own, while Wall stretches one shared cube.
 */
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Scenes;

/// <summary>
/// The driving test ground ("TestAlani"): a flat paved area with a jump ramp and a landing ramp, walls,
/// a gate trigger, a few boxes to knock over, the chosen ambulance and a chase camera.
/// </summary>
public sealed class TestAlaniScene : ISceneDefinition
{
    public const string SceneName = "TestAlani";
    public string Name => SceneName;

    /// <summary>Where the vehicle starts and which way it faces (towards the ramp).</summary>
    public static readonly Vector3 Start = new(0, 0.3f, -75f);

    public void Build(SceneBuilder b)
    {
        b.Object("Gorunum").AddComponent(new SceneLook { FogStart = 120f });
        var sun = b.Object("Gunes");
        sun.Transform.Rotation = QuaternionEx.Euler(50f, 35f, 0f);
        sun.AddComponent(new Light());

        var asphalt = new Material("Asfalt", Color.White) { Gloss = 0.1f };
        var paint = new Material("Boya", Color.White) { Gloss = 0.3f };

        // Ground: one big slab, with lane markings.
        var ground = b.Object("Zemin").At(new Vector3(0, -0.5f, 0));
        // The slab is 1 thick and centred at y = -0.5, so its top lies at world y = 0, the level
        // the other heights here are measured from.
        ground.AddComponent(new BoxCollider { Size = new Vector3(240, 1, 240) });
        var gm = new MeshBuilder();
        gm.Plane(new Vector3(0, 0.5f, 0), new Vector2(240, 240), new Color32(70, 74, 80));
        // Markings lie 0.01 above the paving so the two surfaces don't flicker through each other.
        // A dash 4 long every 8 leaves gaps of 4 along the centre line.
        for (float z = -110; z < 110; z += 8) gm.Plane(new Vector3(0, 0.51f, z), new Vector2(0.25f, 4f), new Color32(240, 240, 235));
        // The step of 2 skips 0, giving just the two side lines at x = -6 and x = 6.
        for (int side = -1; side <= 1; side += 2) gm.Plane(new Vector3(side * 6f, 0.51f, 0), new Vector2(0.2f, 220f), new Color32(245, 200, 40));
        // The start line is painted 4 ahead of the spawn point, at z = -71, and follows Start if
        // that moves.
        gm.Plane(new Vector3(0, 0.51f, Start.Z + 4f), new Vector2(11f, 0.5f), new Color32(240, 240, 235));
        ground.AddComponent(new MeshRenderer { Mesh = gm.Build("TestZemin"), SharedMaterial = asphalt, Static = true });

        // The jump: a ramp up onto a table, off its edge, and a landing ramp down.
        Ramp(b, "Rampa", new Vector3(0, 0, 6f), 0f, 7f, 12f, 2.4f, paint, new Color32(235, 120, 30));
        // The table must meet both ramps. It covers z = 12 to 26 with its top at 1.2 + 1.2 = 2.4;
        // the first ramp covers z = 0 to 12 and rises to the same 2.4.
        var table = b.Object("Masa").At(new Vector3(0, 1.2f, 19f));
        table.AddComponent(new BoxCollider { Size = new Vector3(7f, 2.4f, 14f) });
        table.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(7f, 2.4f, 14f), new Color32(120, 126, 135), new Color32(235, 120, 30)).Build("Masa"), SharedMaterial = paint });
        // Turned by 180 degrees, its high end faces back to the table: centre 33 less half of 14
        // puts that end at z = 26, the table's far edge.
        Ramp(b, "InisRampasi", new Vector3(0, 0, 33f), 180f, 7f, 14f, 2.4f, paint, new Color32(60, 140, 220));
        Ramp(b, "YanRampa", new Vector3(-35f, 0, -5f), 90f, 6f, 10f, 1.4f, paint, new Color32(230, 200, 50));

        // Walls round the edge and a chicane in the middle.
        var wallMat = new Material("Duvar", Color.White) { Gloss = 0.15f };
        // A cube of side 1, shared by the walls and scaled to size in Wall, so one mesh serves
        // them all.
        var wallMesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color32(200, 200, 195), new Color32(215, 60, 50)).Build("Duvar");
        // The walls stand at 110 while the slab reaches 120, which leaves paving under and beyond
        // them. A centre height of 1 puts a wall 2 high on the ground.
        Wall(b, "DuvarK", new Vector3(0, 1, 110), new Vector3(220, 2, 1), wallMesh, wallMat);
        Wall(b, "DuvarG", new Vector3(0, 1, -110), new Vector3(220, 2, 1), wallMesh, wallMat);
        Wall(b, "DuvarD", new Vector3(110, 1, 0), new Vector3(1, 2, 220), wallMesh, wallMat);
        Wall(b, "DuvarB", new Vector3(-110, 1, 0), new Vector3(1, 2, 220), wallMesh, wallMat);
        // The barriers cover x = 20 to 30, 30 to 40 and 20 to 30 again, 20 apart in z, so the way
        // through changes sides.
        Wall(b, "Engel1", new Vector3(25, 0.75f, 20), new Vector3(10, 1.5f, 1), wallMesh, wallMat);
        Wall(b, "Engel2", new Vector3(35, 0.75f, 40), new Vector3(10, 1.5f, 1), wallMesh, wallMat);
        Wall(b, "Engel3", new Vector3(25, 0.75f, 60), new Vector3(10, 1.5f, 1), wallMesh, wallMat);

        // A gate with a trigger volume between its posts.
        var gate = b.Object("Kapi").At(new Vector3(30, 0, -30));
        // Drawn shape only; colliders follow on child objects. The beam is 10.4 wide to reach the
        // outer faces of posts 0.4 thick at x = -5 and 5.
        var gateMesh = new MeshBuilder()
            .Box(new Vector3(-5, 2, 0), new Vector3(0.4f, 4, 0.4f), new Color32(240, 240, 240))
            .Box(new Vector3(5, 2, 0), new Vector3(0.4f, 4, 0.4f), new Color32(240, 240, 240))
            .Box(new Vector3(0, 4.1f, 0), new Vector3(10.4f, 0.4f, 0.4f), new Color32(215, 40, 40))
            .Build("Kapi");
        gate.AddComponent(new MeshRenderer { Mesh = gateMesh, SharedMaterial = paint });
        // The post colliders repeat the centres and sizes of the drawn posts, relative to the
        // gate, and must change with them. The beam gets no collider.
        b.Object("KapiDirekSol", gate).At(new Vector3(-5, 2, 0)).AddComponent(new BoxCollider { Size = new Vector3(0.4f, 4, 0.4f) });
        b.Object("KapiDirekSag", gate).At(new Vector3(5, 2, 0)).AddComponent(new BoxCollider { Size = new Vector3(0.4f, 4, 0.4f) });
        var volume = b.Object("KapiTetik", gate).At(new Vector3(0, 2, 0));
        // The width of 9.6 is the gap between the posts' inner faces, 10 less 0.4, so the trigger
        // fills the opening without overlapping the posts.
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(9.6f, 4, 1f) });
        volume.AddComponent(new GateCounter());
        var glow = new MeshBuilder().Box(Vector3.Zero, new Vector3(9.6f, 4, 0.05f), new Color32(255, 255, 255, 90)).Build("KapiPerde");
        volume.AddComponent(new MeshRenderer { Mesh = glow, SharedMaterial = new Material("KapiPerde", new Color(0.3f, 1f, 0.5f, 0.35f)) { Blend = BlendMode.Transparent, Unlit = true }, CastShadows = false });

        // Boxes to knock over.
        var crate = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color32(190, 140, 80), new Color32(210, 165, 100)).Build("Kasa");
        for (int i = 0; i < 6; i++)
        {
            // The remainder picks the column and the whole division picks the row, making two rows
            // of three. For i = 4 that is column 1, row 1: x = -18.9, y = 1.52. The steps of 1.1
            // and 1.02 keep the unit boxes from starting in contact.
            var box = b.Object($"Kasa{i + 1}").At(new Vector3(-20f + (i % 3) * 1.1f, 0.5f + (i / 3) * 1.02f, 30f));
            box.AddComponent(new Rigidbody { Mass = 60f });
            box.AddComponent(new BoxCollider());
            box.AddComponent(new MeshRenderer { Mesh = crate, SharedMaterial = paint });
        }

        // The vehicle package: the showroom list, the spawner at the start line, the player camera.
        var bank = new SoundBank(b.Engine);
        // Must run before the loop below, which reads the manager's list and parks the models 7
        // apart in z, turned by 90 degrees.
        var manager = AmbulanceModels.BuildShowroom(b, bank.Get("Motor"));
        // Every model parked in a row beside the start, to compare them (and to bump into).
        for (int i = 0; i < manager.ShowroomVehicles.Count; i++)
            manager.SpawnVehicle(manager.ShowroomVehicles[i], new Vector3(-14f - (i % 2) * 0.5f, 0.3f, -80f + i * 7f), QuaternionEx.Euler(0, 90f, 0), false, false, false);
        var spawn = b.Object("AracBaslangic").At(Start);
        spawn.AddComponent(new VehicleSpawner());
        // Starts 3 above and 8 behind the vehicle's start, at (0, 3.3, -83).
        var cam = b.Object("Main Camera").At(Start + new Vector3(0, 3, -8));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f });
        cam.AddComponent(new AudioListener());
        cam.AddComponent(new PlayerCamera());
        // Added switched off, so that PlayerCamera is the enabled one of the two on this object at
        // the start.
        cam.AddComponent(new CarSelectionCamera { Enabled = false });
        b.Object("SurusKontrolleri").AddComponent(new DriveControls());
        b.Object("Isiklar").AddComponent(new TestGroundLights());

        // A small speed and gear readout.
        var canvas = b.Object("Gosterge");
        canvas.AddComponent(new Canvas());
        var panel = b.Object("HizPaneli", canvas);
        panel.AddComponent(new UiRect().Place(new Vector2(1, 1), new Vector2(220, 96), new Vector2(-24, -24)));
        panel.AddComponent(new Image { Color = new Color(0.05f, 0.09f, 0.2f, 0.75f), CornerRadius = 16f, Shadow = true, RaycastTarget = false });
        var speed = b.Object("Hiz", panel);
        // Of the panel's 96 units these insets leave 60 for the speed, and those of the line below
        // leave 28.
        speed.AddComponent(new UiRect().Stretch(12, 6, 12, 30));
        var speedLabel = speed.AddComponent(new Label { FontSize = 44, Bold = true, Align = TextAlign.Center, VAlign = TextVAlign.Middle, Color = Color.White });
        var info = b.Object("Vites", panel);
        info.AddComponent(new UiRect().Stretch(12, 62, 12, 6));
        var infoLabel = info.AddComponent(new Label { FontSize = 18, Align = TextAlign.Center, VAlign = TextVAlign.Middle, Color = new Color(0.8f, 0.86f, 1f) });
        // Comes last because it needs both labels to exist.
        panel.AddComponent(new Speedometer { SpeedLabel = speedLabel, InfoLabel = infoLabel });
    }

    /// <summary>
    /// Places a ramp whose length is centred on the given point, low at local -length/2 and rising
    /// to the full height at +length/2. Yaw turns that rising direction.
    /// </summary>
    private static void Ramp(SceneBuilder b, string name, Vector3 at, float yaw, float width, float length, float height, Material mat, Color32 col)
    {
        var o = b.Object(name).At(at);
        o.Transform.Rotation = QuaternionEx.Euler(0, yaw, 0);
        var mesh = new MeshBuilder().Ramp(Vector3.Zero, width, length, height, col).Build(name);
        // The collider takes the bare slope. The stripes go into a second mesh that is only drawn,
        // so wheels don't meet their edges.
        o.AddComponent(new MeshCollider { Mesh = mesh });
        // Stripes on the slope so speed and angle read well.
        var look = new MeshBuilder().Add(mesh, Matrix4x4.Identity);
        var slope = MathF.Atan2(height, length);
        // Gives five stripes, at 10, 30, 50, 70 and 90 percent of the length.
        for (float t = 0.1f; t < 1f; t += 0.2f)
        {
            var z = -length / 2f + t * length;
            // The height follows the slope at the same t, plus 0.02 to stand clear of it. The
            // negative angle about X lifts the far side, matching a ramp that rises towards +z.
            look.Box(new Vector3(0, t * height + 0.02f, z), new Vector3(width * 0.9f, 0.02f, 0.35f), new Color32(250, 250, 250), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        }
        o.AddComponent(new MeshRenderer { Mesh = look.Build(name + "Gorunum"), SharedMaterial = mat });
    }

    private static void Wall(SceneBuilder b, string name, Vector3 at, Vector3 size, Mesh cube, Material mat)
    {
        var o = b.Object(name).At(at);
        // The scale sizes the unit mesh and the collider together, which is why the collider sets
        // no Size of its own.
        o.Transform.LocalScale = size;
        o.AddComponent(new BoxCollider { Friction = Surfaces.WallFriction });
        o.AddComponent(new MeshRenderer { Mesh = cube, SharedMaterial = mat, Static = true });
    }
}
