using System.Numerics;

namespace Ambulans.Engine.Tests;

/// <summary>A map view's still-world picture on the engine's side: what goes into it, when it is out of date, how it is cut.</summary>
public class StillWorldPictureTests
{
    private static readonly Mesh Cube = MeshBuilder.UnitCube();

    // A map view 160 m up over the origin, 140 m across into 256 pixels (1.83 px a metre), its picture
    // over a 400 m square; a house and a hedge group that stand still, a car, the sea, and a post
    // too thin to show at the map's own pixels (it would at the picture's finer ones).
    private static void Map(SceneBuilder b)
    {
        var view = b.Object("map");
        view.Transform.LocalPosition = new Vector3(0, 160, 0);
        view.Transform.LocalRotation = QuaternionEx.Euler(90f, 0f, 0f);
        view.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = 70f,
            NearClip = 1f,
            FarClip = 200f,
            TargetTexture = new RenderTexture(256, 256),
            StillWorld = new StillWorldPicture { Min = new Vector2(-200), Max = new Vector2(200), Detail = 2f },
        });
        Put(b, "house", new Vector3(20, 0, 20), 8f, still: true);
        var hedges = b.Object("hedges");
        Put(b, "hedge", new Vector3(-20, 0, 10), 3f, still: true, parent: hedges);
        Put(b, "car", new Vector3(5, 0, -5), 4f, still: false);
        Put(b, "sea", new Vector3(0, -2, -60), 100f, still: true, water: true);
        Put(b, "post", new Vector3(-5, 0, -20), 1f, still: true);
    }

    private static void Put(SceneBuilder b, string name, Vector3 at, float size, bool still, bool water = false, SceneObject? parent = null)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(size, 1f, size);
        o.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = new Material(name) { Water = water }, Static = still });
    }

    private static (HeadlessHost Host, RenderList List, Camera Map) Start()
    {
        var host = TestKit.Host(Map);
        host.Start("S");
        host.Engine.Quality.SetQualityLevel(3);
        var list = new RenderList(host.Engine);
        list.BeginFrame(host.Scene, host.Engine.Quality);
        return (host, list, host.Scene.FindFirst<Camera>()!);
    }

    private static string Kept(RenderList list)
        => string.Join(' ', list.Opaque.Where(b => b.Count > 0).Select(b => b.Material.Name).OrderBy(n => n, StringComparer.Ordinal));

    [Theory]
    // The water's waves move: it is drawn live with the traffic, never from the picture.
    [InlineData(ViewContents.All, "car hedge house sea")]
    [InlineData(ViewContents.Moving, "car sea")]
    [InlineData(ViewContents.Still, "hedge house")]
    public void A_view_keeps_the_still_or_the_moving_renderers_and_the_post_too_thin_for_the_map_stays_out(ViewContents contents, string kept)
    {
        var (host, list, map) = Start();
        using var _ = host;
        list.BuildView(map, 256, 256, contents);
        Assert.Equal(kept, Kept(list));
    }

    [Fact]
    public void A_picture_tile_is_seen_straight_down_from_the_map_s_height_and_culled_at_the_map_s_own_pixels()
    {
        var (host, list, map) = Start();
        using var _ = host;
        var layout = map.StillWorld!.LayoutFor(map);
        // The tile holding the origin: the house, the hedge, not the post (under 2.4 px of radius at the
        // map's 1.83 px a metre, though over it at the picture's 3.66), not the car nor the sea.
        int col = (int)((0f - layout.Origin.X) / layout.TileWorld), row = (int)((0f - layout.Origin.Y) / layout.TileWorld);
        ref readonly var v = ref list.BuildStillTile(map, layout, col, row);
        Assert.Equal("hedge house", Kept(list));
        var centre = layout.TileCentre(col, row);
        Assert.Equal(new Vector3(centre.X, 160f, centre.Y), v.Eye);
        Assert.Equal((-Vector3.UnitY, Vector3.UnitZ), (v.Forward, v.Up));
        Assert.Equal((layout.TilePixels, layout.TilePixels, layout.TileWorld / 2f), (v.Width, v.Height, v.HalfWidth));
    }

    [Theory]
    // What happens between two frames, and whether the picture made before it is out of date.
    [InlineData("hide the hedges", true)]
    [InlineData("hide the house", true)]
    [InlineData("another level", true)]
    [InlineData("raise the map", true)]
    [InlineData("move the car", false)]
    [InlineData("hide the car", false)]
    [InlineData("slide and turn the map", false)]
    public void The_picture_is_out_of_date_once_the_shown_still_world_the_level_or_the_map_s_height_changes(string change, bool outOfDate)
    {
        var (host, list, map) = Start();
        using var _ = host;
        long before = list.StillWorldKey(map);
        var scene = host.Scene;
        switch (change)
        {
            case "hide the hedges": scene.Find("hedges")!.SetActive(false); break;
            case "hide the house": scene.Find("house")!.GetComponent<MeshRenderer>()!.Enabled = false; break;
            case "another level": host.Engine.Quality.SetQualityLevel(5); break;
            case "raise the map": map.Transform.Position += new Vector3(0, 20, 0); break;
            case "move the car": scene.Find("car")!.Transform.Position += new Vector3(30, 0, 0); break;
            case "hide the car": scene.Find("car")!.SetActive(false); break;
            case "slide and turn the map":
                map.Transform.Position += new Vector3(40, 0, -25);
                map.Transform.Rotation = QuaternionEx.Euler(90f, 130f, 0f);
                break;
        }
        list.BeginFrame(scene, host.Engine.Quality);
        Assert.Equal(outOfDate, list.StillWorldKey(map) != before);
        if (change != "hide the hedges") return;
        // Shown again, the picture made with them is right again.
        scene.FindIncludingInactive("hedges")!.SetActive(true);
        list.BeginFrame(scene, host.Engine.Quality);
        Assert.Equal(before, list.StillWorldKey(map));
    }

    [Fact]
    public void The_picture_is_cut_into_tiles_of_the_map_s_view_and_covers_a_view_only_while_all_of_it_lies_inside()
    {
        var (host, _, map) = Start();
        using var __ = host;
        var layout = map.StillWorld!.LayoutFor(map);
        // 400 m in tiles of 140 m: three each way, 512 pixels each at twice the map's detail.
        Assert.Equal((3, 3, 512, 140f), (layout.Columns, layout.Rows, layout.TilePixels, layout.TileWorld));
        Assert.Equal((1536, 1536), (layout.Width, layout.Height));
        Assert.Equal(512f / 140f, layout.PixelsPerMetre, 4);

        (Vector3 Right, Vector3 Up) Turned(float yaw) => (Vector3.Transform(Vector3.UnitX, QuaternionEx.Euler(0, yaw, 0)), Vector3.Transform(Vector3.UnitZ, QuaternionEx.Euler(0, yaw, 0)));
        var (r0, u0) = Turned(0f);
        var (r45, u45) = Turned(45f);
        // The picture reaches 220 m east (whole tiles): a view 145 m in from there fits turned any way,
        // one 90 m in only square on.
        Assert.True(layout.Covers(new Vector3(75, 160, 0), r45, u45, 70, 70));
        Assert.True(layout.Covers(new Vector3(130, 160, 0), r0, u0, 70, 70));
        Assert.False(layout.Covers(new Vector3(130, 160, 0), r45, u45, 70, 70));
        Assert.False(layout.Covers(new Vector3(-180, 160, 0), r0, u0, 70, 70));

        // A vast area keeps its extent and loses detail to stay within the GPU's size.
        map.StillWorld.Max = new Vector2(3000);
        var vast = map.StillWorld.LayoutFor(map);
        Assert.True(vast.Width <= StillWorldPicture.MaxPixels && vast.WorldSize.X >= 3200f, $"{vast}");
    }

    [Fact]
    public void Seen_from_straight_above_a_renderer_draws_the_same_mesh_wherever_the_map_stands()
    {
        var light = MeshBuilder.UnitCube();
        using var host = TestKit.Host(b =>
        {
            Map(b);
            var block = b.Object("block");
            block.Transform.LocalScale = new Vector3(30f, 1f, 30f);
            // 160 m up less the block's 26 m of radius: within its 140 m; from 60 m aside it is 145 m off.
            block.AddComponent(new MeshRenderer { Mesh = Cube, FarMesh = light, FarDistance = 140f, SharedMaterial = new Material("block"), Static = true });
        });
        host.Start("S");
        host.Engine.Quality.SetQualityLevel(3);
        var list = new RenderList(host.Engine);
        var map = host.Scene.FindFirst<Camera>()!;
        foreach (var x in new[] { 0f, 60f })
        {
            map.Transform.Position = new Vector3(x, 160, 0);
            list.BeginFrame(host.Scene, host.Engine.Quality);
            list.BuildView(map, 256, 256);
            Assert.Contains(list.Opaque, b => b.Count > 0 && b.Material.Name == "block" && ReferenceEquals(b.Mesh, Cube));
        }
    }
}
