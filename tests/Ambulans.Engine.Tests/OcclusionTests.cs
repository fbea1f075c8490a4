/*
 * Tests occlusion culling at two levels. The theory builds a wall and a test box for each Case,
 * lets a RenderList build the camera's view, and checks whether the box is still among the opaque
 * batches. The fact works one layer down: it feeds random boxes to an OcclusionBuffer and compares
 * the covered cells with depths that Enter computes exactly by ray. Both hold the culling to the
 * same rule: a cell may claim less cover than there is, but not more, or something visible would
 * vanish.
 */
using System.Numerics;

namespace Ambulans.Engine.Tests;

/// <summary>What a view leaves out behind occluders: only what is wholly hidden, never a thing that shows a pixel.</summary>
public class OcclusionTests
{
    private static readonly Mesh Cube = MeshBuilder.UnitCube();

    /// <summary>
    /// One case: the eye at <see cref="Eye"/> looking along +Z (60°, 1280×720, near 0.3), a wall (a box
    /// with its own occluder) and a test box; whether the test box is left out.
    /// </summary>
    public sealed record Case(string Name, Vector3 WallCentre, Vector3 WallSize, Vector3 Centre, Vector3 Size, bool Hidden)
    {
        public Vector3 Eye { get; init; }
        /// <summary>
        /// In degrees about the Y axis; converted to radians where the scene is built.
        /// </summary>
        public float WallYaw { get; init; }
        /// <summary>
        /// Decides the roof cases. That roof spans y 3 to 4 and z 2.5 to 37.5, and the ray from the
        /// origin to the box at (0, 10, 20) climbs 0.5 per metre, so it reaches y 3 at z 6 and
        /// enters through the underside. With the flag set, that side must hide nothing.
        /// </summary>
        public bool OpenBelow { get; init; }
        public bool WallDrawn { get; init; } = true;
        public BlendMode WallBlend { get; init; }
        public bool Culling { get; init; } = true;
        public override string ToString() => Name;
    }

    /// <summary>
    /// The wall is 1 m deep, with faces at z 19.5 and 20.5. A unit box at x 20.2 reaches x 20.7 at
    /// z 39.5, a slope of 0.524 against 0.513 for the wall's front edge (10 / 19.5), so a sliver
    /// shows and the box must stay.
    /// </summary>
    private static readonly Vector3 Wall = new(0, 0, 20), WallSize = new(20, 10, 1), One = Vector3.One;

    // At 40 m the wall's edges (x ±10, y ±5 at 20 m) stand at x ±20 and y ±10.
    public static TheoryData<Case> Cases => new()
    {
        new("hidden behind the wall", Wall, WallSize, new(0, 0, 40), One, true),
        new("a large box hidden behind the wall", Wall, WallSize, new(0, 0, 60), new(20, 10, 10), true),
        new("in front of the wall", Wall, WallSize, new(0, 0, 10), One, false),
        new("beside the wall", Wall, WallSize, new(25, 0, 40), One, false),
        new("above the wall", Wall, WallSize, new(0, 11, 40), One, false),
        new("peeking past the wall's edge", Wall, WallSize, new(20.2f, 0, 40), One, false),
        new("peeking over the wall's top", Wall, WallSize, new(0, 10.3f, 40), One, false),
        new("just behind the wall's back face", Wall, WallSize, new(0, 0, 20.6f), new(1, 1, 0.1f), true),
        new("a poster on the wall's face", Wall, WallSize, new(0, 0, 19.45f), new(1, 1, 0.1f), false),
        new("straddling the near plane", Wall, WallSize, new(0, 0, 10), new(1, 1, 20.4f), false),
        new("behind a wall that runs off the screen, itself partly off it", new(-45, 0, 20), new(100, 10, 1), new(-38, 0, 40), new(4, 4, 4), true),
        new("behind a turned wall", Wall, WallSize, new(0, 0, 40), One, true) { WallYaw = 30 },
        new("behind a wall cut by the near plane", new(0, 0, 0.4f), new(20, 10, 0.4f), new(0, 0, 40), One, false),
        new("through the open bottom of a roof overhead", new(0, 3.5f, 20), new(20, 1, 35), new(0, 10, 20), One, false) { OpenBelow = true },
        new("behind the closed bottom of a roof overhead", new(0, 3.5f, 20), new(20, 1, 35), new(0, 10, 20), One, true),
        new("behind a wall that is not drawn", Wall, WallSize, new(0, 0, 40), One, false) { WallDrawn = false },
        new("behind a glass wall", Wall, WallSize, new(0, 0, 40), One, false) { WallBlend = BlendMode.Transparent },
        new("behind the wall with the culling off", Wall, WallSize, new(0, 0, 40), One, false) { Culling = false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_is_left_out_only_when_wholly_behind_what_is_drawn(Case c)
    {
        using var host = TestKit.Host(b =>
        {
            var cam = b.Object("cam");
            cam.Transform.LocalPosition = c.Eye;
            // The near distance matters for the wall spanning z 0.2 to 0.6: its front face is
            // nearer than 0.3 and gets clipped, so it cannot serve as cover.
            cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f, NearClip = 0.3f });
            var wall = b.Object("wall");
            wall.Transform.LocalPosition = c.WallCentre;
            wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, c.WallYaw * MathF.PI / 180f);
            wall.Transform.LocalScale = c.WallSize;
            wall.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = new Material("wall") { Blend = c.WallBlend } });
            // Given in the wall's local space, so the object's scale and turn stretch it over the
            // same volume as the drawn cube.
            wall.AddComponent(new Occluder { Boxes = [new(new Vector3(-0.5f), new Vector3(0.5f))], OpenBelow = c.OpenBelow });
            var thing = b.Object("thing");
            thing.Transform.LocalPosition = c.Centre;
            thing.Transform.LocalScale = c.Size;
            thing.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = new Material("thing") });
        });
        host.Start("S");
        host.Engine.Quality.SetQualityLevel(3);
        // Set after the quality level, so that the case's own value is the one in force.
        host.Engine.Quality.OcclusionCulling = c.Culling;
        var list = new RenderList(host.Engine);
        var cam = host.Scene.FindFirst<Camera>()!;
        // A frame with the wall drawn first: what it leaves behind must not hide anything once it is not.
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        host.Scene.FindIncludingInactive("wall")!.GetComponent<MeshRenderer>()!.Enabled = c.WallDrawn;
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        bool kept = list.Opaque.Any(b => b.Material.Name == "thing");
        Assert.Equal(c.Hidden, !kept);
        // The wall itself must not be counted, so the count is exactly 1 when the test box is
        // hidden.
        Assert.Equal(c.Hidden ? 1 : 0, list.OccludedRenderers);
    }

    [Fact]
    public void Boxes_cover_only_cells_they_wholly_fill_and_never_claim_a_depth_beyond_their_face()
    {
        // Turned, tilted and scaled boxes from a few eyes; every covered cell is checked at many points
        // against the box itself: each ray through the cell must meet it no farther than the cell says.
        var random = new Random(7);
        // The 16:9 grid matches the aspect used for tanX below.
        var buffer = new OcclusionBuffer(64, 36);
        int covered = 0;
        for (int n = 0; n < 40; n++)
        {
            var eye = new Vector3(R(-5, 5), R(0, 4), R(-5, 0));
            var fwd = Vector3.Normalize(new Vector3(R(-0.3f, 0.3f), R(-0.2f, 0.2f), 1));
            // For a forward of +Z this gives right = +X and up = +Y. The slight tilt of fwd keeps
            // it well away from Y, where the cross product would collapse to zero.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
            var up = Vector3.Cross(fwd, right);
            float tanY = MathF.Tan(30f * MathF.PI / 180f), tanX = tanY * 16f / 9f;
            // The cells are checked against the current box only, so nothing from the previous
            // round may remain after this call.
            buffer.Begin(eye, right, up, fwd, tanX, tanY, 0.3f);
            var world = Matrix4x4.CreateScale(R(2, 12), R(2, 12), R(1, 6))
                * Matrix4x4.CreateFromYawPitchRoll(R(-1, 1), R(-0.3f, 0.3f), R(-0.3f, 0.3f))
                * Matrix4x4.CreateTranslation(R(-10, 10), R(-3, 6), R(10, 40));
            Matrix4x4.Invert(world, out var inverse);
            Vector3 min = new(-0.5f), max = new(0.5f);
            buffer.AddBox(world, inverse, min, max);
            // In box space the turned box becomes axis-aligned, which is what Enter needs. The
            // transform is affine, so a distance along the ray means the same there as in the
            // world.
            var o = Vector3.Transform(eye, inverse);
            for (int y = 0; y < buffer.Height; y++)
                for (int x = 0; x < buffer.Width; x++)
                {
                    float depth = buffer.DepthAt(x, y);
                    // Infinity marks a cell the buffer does not claim, and leaving a cell
                    // unclaimed is allowed.
                    if (float.IsPositiveInfinity(depth)) continue;
                    covered++;
                    for (int s = 0; s <= 4; s++)
                        for (int t = 0; t <= 4; t++)
                        {
                            // Five steps each way run from edge to edge, corners included: x 0
                            // with s 0 gives -1, and x 63 with s 4 gives +1.
                            float nx = -1f + 2f * (x + s / 4f) / buffer.Width, ny = -1f + 2f * (y + t / 4f) / buffer.Height;
                            var dir = fwd + right * (nx * tanX) + up * (ny * tanY);
                            float hit = Enter(o, Vector3.TransformNormal(dir, inverse), min, max);
                            // A ray that misses gives infinity and fails against a finite depth,
                            // so one check covers both promises: the cell is wholly filled, and
                            // its depth is not too near.
                            Assert.True(hit <= depth, $"box {n}, cell {x},{y}: the ray meets it at {hit}, the cell says {depth}");
                        }
                }
        }
        // Without this, a buffer that covered nothing would pass.
        Assert.True(covered > 1000, $"only {covered} cells covered: the check saw too little");

        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
    }

    // Where a ray enters a box, along a direction whose length along the view is 1 (so the result is a depth).
    private static float Enter(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        // Intersects the ray with the three pairs of faces and keeps the latest entry and the
        // earliest exit. From (0, 0, -2) along +Z into a ±0.5 box, the Z pair gives 1.5 and 2.5,
        // so the result is 1.5.
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z, hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            exit = MathF.Min(exit, MathF.Max(t0, t1));
        }
        // An entry later than the exit is a miss. A start inside the box, or a box behind the eye,
        // also gives infinity.
        return enter <= exit && enter > 0 ? enter : float.PositiveInfinity;
    }
}
