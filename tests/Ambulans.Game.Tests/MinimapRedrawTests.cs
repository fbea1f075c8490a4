using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Tests;

public sealed class MinimapRedrawTests
{
    private sealed record Map(HeadlessHost Host, SceneObject Target, HaritaGostergesi Minimap, UiRect Hospital);

    private static readonly Vector3 HospitalAt = new(30, 0, 40);

    private static Map Build()
    {
        SceneObject target = null!;
        HaritaGostergesi minimap = null!;
        UiRect hospital = null!;
        var host = Bare.Scene(b =>
        {
            target = b.Object("Arac");
            var view = b.Object("HaritaKamerasi");
            view.Transform.LocalPosition = new Vector3(0, 160, 0);
            var cam = view.AddComponent(new Camera { Orthographic = true, OrthographicSize = 70f, TargetTexture = new RenderTexture(256, 256) });
            var follow = view.AddComponent(new MapKontrolScriptt { target = target.Transform });
            var canvas = b.Object("Tuval");
            canvas.AddComponent(new Canvas());
            var frame = b.Object("Harita", canvas).AddComponent(new UiRect()).Place(new Vector2(0, 0), new Vector2(220, 220), new Vector2(130, 250));
            var flag = b.Object("HedefIsareti", frame.Object).AddComponent(new UiRect());
            hospital = b.Object("HastaneIsareti", frame.Object).AddComponent(new UiRect());
            minimap = view.AddComponent(new HaritaGostergesi { Harita = follow, HaritaKamerasi = cam, Cerceve = frame, HedefIsareti = flag, HastaneIsaretleri = new[] { hospital }, Hastaneler = new[] { HospitalAt } });
        });
        host.FrameTime = 1f / 60f;
        return new Map(host, target, minimap, hospital);
    }

    // One second at 60 frames a second: standing (only the traffic's refresh), city speed, fast, turning at a junction.
    [Theory]
    [InlineData(0f, 0f, 4, 6)]
    [InlineData(0.23f, 0f, 9, 12)]
    [InlineData(0.65f, 0f, 29, 31)]
    [InlineData(0.1f, 1f, 29, 31)]
    public void The_map_is_redrawn_only_once_the_view_has_moved_or_turned_a_little_or_a_while_has_gone_by(float metresPerFrame, float degreesPerFrame, int fewest, int most)
    {
        var (host, target, minimap, hospital) = Build();
        using var _ = host;
        var cam = minimap.HaritaKamerasi;
        host.Step();
        Assert.True(cam.Enabled && cam.RedrawnByOwner, "drawn at once, and on the frames it is enabled");
        int start = minimap.CizimSayisi, lastDraw = 0;
        Vector3 drawnAt = cam.Transform.Position;
        Quaternion drawnTurn = cam.Transform.Rotation;
        float yaw = 0f;
        for (int frame = 1; frame <= 60; frame++)
        {
            yaw += degreesPerFrame;
            target.Transform.Rotation = QuaternionEx.Euler(0, yaw, 0);
            target.Transform.Position += target.Transform.Forward * metresPerFrame;
            host.Step();
            if (cam.Enabled)
            {
                Assert.True(frame - lastDraw >= minimap.CizimAraligi, $"redrawn {frame - lastDraw} frames after the last");
                lastDraw = frame;
                drawnAt = cam.Transform.Position;
                drawnTurn = cam.Transform.Rotation;
            }
            // The image never lags the view by more than the steps, the markers sit where the image shows their places.
            Assert.True(Vector3.Distance(cam.Transform.Position, drawnAt) < minimap.YenidenCizimMesafesi + metresPerFrame * minimap.CizimAraligi + 1e-3f);
            var rel = HospitalAt - drawnAt;
            var expected = new Vector2(Vector3.Dot(rel, Vector3.Transform(Vector3.UnitX, drawnTurn)), -Vector3.Dot(rel, Vector3.Transform(Vector3.UnitY, drawnTurn))) * (220f / 140f);
            var shown = (hospital.OffsetMin + hospital.OffsetMax) / 2f;
            Assert.True(Vector2.Distance(expected, shown) < 0.01f, $"hospital marker at {shown}, the image shows it at {expected}");
        }
        Assert.InRange(minimap.CizimSayisi - start, fewest, most);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}

public sealed class CityMinimapPictureTests
{
    [Fact]
    public void The_city_s_map_picture_holds_a_turned_map_view_wherever_the_ambulance_can_drive()
    {
        using var host = CityTestGame.City();
        var map = host.Scene.Find("HaritaKamerasi")!.GetComponent<Camera>()!;
        Assert.NotNull(map.StillWorld);
        var layout = map.StillWorld!.LayoutFor(map);
        // The land's corners on the verge, the end of the pier; the map's view turned every 15°.
        var places = new[]
        {
            new Vector3(CityPlan.LandMinX, 0, CityPlan.QuayEdgeZ), new Vector3(CityPlan.LandMaxX, 0, CityPlan.QuayEdgeZ),
            new Vector3(CityPlan.LandMinX, 0, CityPlan.LandMaxZ), new Vector3(CityPlan.LandMaxX, 0, CityPlan.LandMaxZ),
            new Vector3(CityPlan.RoadLine(CityPlan.PierRoad), 0, CityPlan.PierEndZ),
        };
        foreach (var p in places)
            for (float yaw = 0; yaw < 360; yaw += 15)
            {
                var turn = QuaternionEx.Euler(90f, yaw, 0f);
                var right = Vector3.Transform(Vector3.UnitX, turn);
                var up = Vector3.Transform(Vector3.UnitY, turn);
                Assert.True(layout.Covers(p, right, up, map.OrthographicSize, map.OrthographicSize), $"a view at {p} turned {yaw}° reaches past the picture");
            }
        // At the map's own pixels or finer, and small enough for the GPU.
        Assert.True(layout.PixelsPerMetre >= map.TargetTexture!.Height / (2f * map.OrthographicSize));
        Assert.True(Math.Max(layout.Width, layout.Height) <= StillWorldPicture.MaxPixels);
    }
}
