using System.Numerics;

namespace Ambulans.Engine.Tests;

/// <summary>What the render list keeps for a view at each quality level, with no window.</summary>
public class RenderListTests
{
    private static readonly Mesh Cube = MeshBuilder.UnitCube();

    // A camera at the origin looking along +Z with a 600 m far clip and fog; each object has its own
    // material named after it, so the batches tell which objects were kept.
    private static void Street(SceneBuilder b)
    {
        var cam = b.Object("cam");
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f });
        Put(b, "near", new Vector3(0, 0, 20));
        Put(b, "behind", new Vector3(0, 0, -20));
        Put(b, "flower", new Vector3(1, 0, 10), detail: true);
        // 1 m at 150 m: about 3.6 px of radius, under the lowest level's 4.8 px, over the next one's 3.4 px.
        Put(b, "small", new Vector3(0, 0, 150));
        // 10 m boxes: one past the two lowest levels' fog, one past the far clip.
        Put(b, "tower", new Vector3(0, 0, 300), scale: 10f);
        Put(b, "distant", new Vector3(0, 0, 700), scale: 10f);
        // Glass panes at 10, 30 and 20 m.
        Put(b, "pane10", new Vector3(0, 1, 10), blend: BlendMode.Transparent);
        Put(b, "pane30", new Vector3(0, 1, 30), blend: BlendMode.Transparent);
        Put(b, "glow20", new Vector3(0, 1, 20), blend: BlendMode.Additive);
    }

    private static void Put(SceneBuilder b, string name, Vector3 at, float scale = 1f, bool detail = false, BlendMode blend = BlendMode.Opaque)
    {
        var o = b.Object(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = new Material(name) { Blend = blend }, DetailProp = detail });
    }

    private static (HeadlessHost Host, RenderList List, Camera Cam) Start(Action<SceneBuilder> build)
    {
        var host = TestKit.Host(build);
        host.Start("S");
        return (host, new RenderList(host.Engine), host.Scene.FindFirst<Camera>()!);
    }

    private static string Kept(RenderList list)
    {
        var names = new List<string>();
        foreach (var b in list.Opaque) names.Add(b.Material.Name);
        foreach (var t in list.Transparent) names.Add(t.Material.Name);
        names.Sort(StringComparer.Ordinal);
        return string.Join(' ', names);
    }

    [Theory]
    // Level: fog end (the view distance) and view-distance scale of the default list.
    [InlineData(0, "glow20 near pane10 pane30")]                           // no detail props; small and tower too far for 160 m
    [InlineData(1, "glow20 near pane10 pane30 small")]                     // 240 m: the small box is kept at this scale
    [InlineData(2, "flower glow20 near pane10 pane30 small tower")]        // detail props from here; 360 m reaches the tower
    [InlineData(5, "flower glow20 near pane10 pane30 small tower")]        // 900 m of fog, but the 600 m far clip holds
    public void Each_level_keeps_what_its_detail_switch_and_view_distances_allow(int level, string kept)
    {
        var (host, list, cam) = Start(Street);
        using var _ = host;
        host.Engine.Quality.SetQualityLevel(level);
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        Assert.Equal(kept, Kept(list));
        Assert.Equal(kept.Split(' ').Length, list.DrawnRenderers);
    }

    [Fact]
    public void The_cull_distance_follows_each_levels_fog_end_up_to_the_far_clip()
    {
        var (host, list, cam) = Start(Street);
        using var _ = host;
        var levels = host.Engine.Quality.Levels;
        float last = 0f;
        for (int i = 0; i < levels.Count; i++)
        {
            host.Engine.Quality.SetQualityLevel(i);
            list.BeginFrame(host.Scene, host.Engine.Quality);
            var cull = list.BuildView(cam, 1280, 720).CullDistance;
            // Just past the fog's end (nothing there can be seen), never past the far clip.
            Assert.Equal(MathF.Min(600f, levels[i].FogEnd * 1.02f), cull, 3);
            Assert.True(cull >= last, $"level {i}: {cull} m after {last} m");
            last = cull;
        }
        // Without fog the far clip alone decides, at any level.
        cam.Fog = false;
        host.Engine.Quality.SetQualityLevel(0);
        list.BeginFrame(host.Scene, host.Engine.Quality);
        Assert.Equal(600f, list.BuildView(cam, 1280, 720).CullDistance);
        Assert.Contains("tower", Kept(list));
    }

    [Fact]
    public void Transparent_surfaces_come_back_to_front_and_opaque_batches_front_to_back()
    {
        var (host, list, cam) = Start(Street);
        using var _ = host;
        host.Engine.Quality.SetQualityLevel(5);
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        Assert.Equal(["pane30", "glow20", "pane10"], list.Transparent.Select(t => t.Material.Name));
        Assert.Equal(["flower", "near", "small", "tower"], list.Opaque.Select(b => b.Material.Name));
        // Turned round, the order turns with it.
        cam.Transform.LocalPosition = new Vector3(0, 1, 60);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        Assert.Equal(["pane10", "glow20", "pane30"], list.Transparent.Select(t => t.Material.Name));
    }

    [Fact]
    public void Repeated_mesh_and_material_make_one_batch_with_every_instance()
    {
        var shared = new Material("shared");
        var (host, list, cam) = Start(b =>
        {
            b.Object("cam").AddComponent(new Camera());
            for (int i = 0; i < 5; i++)
            {
                var o = b.Object("c" + i);
                o.Transform.LocalPosition = new Vector3(i * 2 - 4, 0, 15 + i);
                o.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = shared });
            }
            var odd = b.Object("odd");
            odd.Transform.LocalPosition = new Vector3(0, 3, 12);
            odd.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = new Material("other") });
        });
        using var _ = host;
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        Assert.Equal([("other", 1), ("shared", 5)], list.Opaque.Select(b => (b.Material.Name, b.Count)));
        var xs = list.Opaque[1].Transforms.Take(5).Select(m => m.Translation.X).Order();
        Assert.Equal([-4f, -2f, 0f, 2f, 4f], xs);
    }

    [Fact]
    public void A_level_switch_prepares_the_scene_again_unless_its_costly_changes_wait()
    {
        var (host, list, _) = Start(Street);
        using var __ = host;
        var q = host.Engine.Quality;
        list.BeginFrame(host.Scene, q);
        Assert.True(list.Prepared);
        Assert.Contains(list.PreparedMaterials, p => p.Material.Name == "pane10");
        list.BeginFrame(host.Scene, q);
        Assert.False(list.Prepared);
        q.SetQualityLevel(4);
        list.BeginFrame(host.Scene, q);
        Assert.True(list.Prepared);
        q.SetQualityLevel(1, applyExpensiveChanges: false);
        list.BeginFrame(host.Scene, q);
        Assert.Equal((false, "Düşük"), (list.Prepared, list.Level.Name));
        // Indices outside the list change nothing.
        q.SetQualityLevel(99);
        q.SetQualityLevel(-1);
        Assert.Equal(1, q.CurrentIndex);
    }

    // The list of the scene's renderers is kept between frames; every way a renderer comes or goes must
    // still show in the next view.
    [Theory]
    [InlineData("add", "near new")]
    [InlineData("hide", "")]
    [InlineData("disable", "")]
    [InlineData("destroy", "")]
    [InlineData("hide parent", "")]
    [InlineData("show again", "near")]
    public void A_renderer_added_hidden_disabled_or_destroyed_after_the_first_frame_shows_in_the_next_view(string change, string kept)
    {
        var (host, list, cam) = Start(b =>
        {
            b.Object("cam").AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f });
            var parent = b.Object("street");
            var o = b.Object("near", parent);
            o.Transform.LocalPosition = new Vector3(0, 0, 20);
            o.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = new Material("near") });
        });
        using var _ = host;
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        Assert.Equal("near", Kept(list));
        var near = host.Scene.Find("near")!;
        switch (change)
        {
            case "add":
                var added = host.Scene.CreateObject("new");
                added.Transform.LocalPosition = new Vector3(2, 0, 25);
                added.AddComponent(new MeshRenderer { Mesh = Cube, SharedMaterial = new Material("new") });
                break;
            case "hide": near.SetActive(false); break;
            case "disable": near.GetComponent<MeshRenderer>()!.Enabled = false; break;
            case "destroy": near.DestroyImmediate(); break;
            case "hide parent": host.Scene.Find("street")!.SetActive(false); break;
            case "show again":
                near.SetActive(false);
                list.BeginFrame(host.Scene, host.Engine.Quality);
                list.BuildView(cam, 1280, 720);
                Assert.Equal("", Kept(list));
                near.SetActive(true);
                break;
        }
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(cam, 1280, 720);
        Assert.Equal(kept, Kept(list));
    }

    [Fact]
    public void A_mesh_given_to_a_listed_renderer_later_is_sent_ahead_of_its_first_draw()
    {
        var (host, list, cam) = Start(Street);
        using var _ = host;
        list.BeginFrame(host.Scene, host.Engine.Quality);
        // Nothing here goes to a GPU, so every mesh stays "not sent"; a new one must be among them.
        var fresh = MeshBuilder.UnitCube();
        host.Scene.Find("near")!.GetComponent<MeshRenderer>()!.Mesh = fresh;
        bool seen = false;
        for (int f = 0; f < 4 && !seen; f++)
        {
            list.BeginFrame(host.Scene, host.Engine.Quality);
            seen = list.Uploads.Contains(fresh);
        }
        Assert.True(seen);
    }
}

public class RenderListFarMeshTests
{
    [Theory]
    // Level: view-distance scale 0.5, 1, 1.5 → the stand-in from 30, 60, 90 m (the cubes' near faces),
    // and the near-only detail (drawn within 60 m at scale 1) kept at 90 m only at the top level.
    [InlineData(0, "far:far mid:far near:full")]
    [InlineData(3, "far:far mid:full near:full")]
    [InlineData(5, "detail:full far:full mid:full near:full")]
    public void A_renderer_with_a_far_stand_in_draws_it_beyond_its_distance_scaled_by_the_level(int level, string expected)
    {
        var full = MeshBuilder.UnitCube();
        var light = MeshBuilder.UnitCube();
        using var host = TestKit.Host(b =>
        {
            b.Object("cam").AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f });
            foreach (var (name, z) in new[] { ("near", 20f), ("mid", 50f), ("far", 80f) })
            {
                var o = b.Object(name);
                o.Transform.LocalPosition = new Vector3(0, 0, z);
                o.Transform.LocalScale = new Vector3(4f);
                o.AddComponent(new MeshRenderer { Mesh = full, FarMesh = light, FarDistance = 60f, SharedMaterial = new Material(name) });
            }
            var d = b.Object("detail");
            d.Transform.LocalPosition = new Vector3(4, 0, 80);
            d.Transform.LocalScale = new Vector3(4f);
            d.AddComponent(new MeshRenderer { Mesh = full, DrawDistance = 60f, SharedMaterial = new Material("detail") });
        });
        host.Start("S");
        var list = new RenderList(host.Engine);
        host.Engine.Quality.SetQualityLevel(level);
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(host.Scene.FindFirst<Camera>()!, 1280, 720);
        var drawn = list.Opaque.Where(b => b.Count > 0).Select(b => b.Material.Name + ":" + (ReferenceEquals(b.Mesh, light) ? "far" : "full")).OrderBy(x => x, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(' ', drawn));
        // The stand-in goes to the GPU with the scene, not when it first comes into view.
        Assert.Contains(light, list.Uploads);
        // A large mesh drawn in cells drops those past the same reach.
        var scale = host.Engine.Quality.Current.ViewDistanceScale;
        foreach (var b in list.Opaque.Where(b => b.Count > 0))
        {
            if (b.Material.Name == "detail") Assert.Equal(60f * scale, b.DrawDistance, 3);
            else Assert.True(b.DrawDistance > 150f, $"{b.Material.Name} drawn only to {b.DrawDistance} m");
        }
    }

    [Fact]
    public void A_vast_surface_under_the_camera_is_drawn_after_the_things_standing_on_it()
    {
        var box = MeshBuilder.UnitCube();
        using var host = TestKit.Host(b =>
        {
            var cam = b.Object("cam");
            cam.Transform.LocalPosition = new Vector3(0, 5, 0);
            cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f });
            var sea = b.Object("sea");
            sea.Transform.LocalPosition = new Vector3(0, -2, 0);
            sea.Transform.LocalScale = new Vector3(3000f, 1f, 3000f);
            sea.AddComponent(new MeshRenderer { Mesh = box, SharedMaterial = new Material("sea") });
            foreach (var (name, z) in new[] { ("house", 40f), ("kiosk", 15f), ("tower", 120f) })
            {
                var o = b.Object(name);
                o.Transform.LocalPosition = new Vector3(0, 3, z);
                o.Transform.LocalScale = new Vector3(6f);
                o.AddComponent(new MeshRenderer { Mesh = box, SharedMaterial = new Material(name) });
            }
        });
        host.Start("S");
        var list = new RenderList(host.Engine);
        host.Engine.Quality.SetQualityLevel(3);
        list.BeginFrame(host.Scene, host.Engine.Quality);
        list.BuildView(host.Scene.FindFirst<Camera>()!, 1280, 720);
        Assert.Equal(["kiosk", "house", "tower", "sea"], list.Opaque.Select(b => b.Material.Name));
    }
}
