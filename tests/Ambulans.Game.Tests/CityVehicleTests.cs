using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Tests;

/// <summary>The city with each of the garage's nine vehicles, not only the first van.</summary>
public class CityVehicleTests
{
    private static HeadlessHost CityWith(int vehicle, int mission = -1) => CityTestGame.City(CityTestGame.Profile(("SelectedTmxVehicle", vehicle)), onLoaded: s =>
    {
        if (mission < 0) return;
        var draw = s.FindIncludingInactive("GorevSistemi")!.GetComponent<GorevAktiflestirme>()!;
        draw.GorevObjeListesi = new[] { draw.GorevObjeListesi[mission] };
    }).PastLoading();

    private static Vector3 Up(Transform t) => Vector3.Transform(Vector3.UnitY, t.Rotation);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Each_vehicle_starts_on_its_wheels_behind_a_camera_that_sees_over_it_with_its_lamps_on_the_body_stays_on_the_handbrake_and_R_rights_it(int vehicle)
    {
        using var host = CityWith(vehicle);
        var v = host.Ambulance();
        Assert.Equal($"Ambulans{vehicle + 1}", v.Object.Name);
        var t = v.Transform;
        Assert.Equal(v.Wheels.Length, v.WheelsGrounded);
        Assert.True(Up(t).Y > 0.995f, $"tilted: {Up(t)}");
        var drift = t.Position - CityPlan.SpawnPoint;
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.3f, $"pushed to {t.Position}");

        // The body's box in the vehicle's frame.
        var box = v.Object.GetComponent<BoxCollider>()!;
        Vector3 min = box.Center - box.Size / 2, max = box.Center + box.Size / 2;

        // The chase camera sits well above the roof and behind the rear doors, so the road ahead shows.
        var cam = t.InverseTransformPoint(host.FindAny("OyuncuKamerasi")!.Transform.Position);
        Assert.True(cam.Y > max.Y + 1f, $"camera {cam.Y - max.Y:F2} m over the roof");
        Assert.True(cam.Z < min.Z - 4f, $"camera {min.Z - cam.Z:F2} m behind the rear");

        // Brake lamps, headlight glows and beams, siren beams: some of each, all on the body.
        var found = new List<SceneObject>();
        foreach (var tag in new[] { Tags.FrenIsik, Tags.FrenFar, Tags.FarIsik, Tags.SirenIsik })
        {
            host.Scene.FindObjectsWithTag(tag, found);
            Assert.NotEmpty(found);
            foreach (var o in found)
            {
                var r = o.GetComponent<MeshRenderer>()!;
                // A beam starts at its object (its cone reaches out ahead); a lamp glow is its mesh.
                var at = o.GetComponent<Ambulans.Game.Services.LightBeam>() != null ? o.Transform.Position : o.Transform.TransformPoint(r.Mesh!.BoundsCenter);
                var p = t.InverseTransformPoint(at);
                const float m = 0.35f;
                Assert.True(p.X > min.X - m && p.X < max.X + m && p.Y > min.Y - m && p.Y < max.Y + m && p.Z > min.Z - m && p.Z < max.Z + m,
                    $"{tag} {o.Name} at {p}, body {min}..{max}");
            }
        }

        // Space (brake pedal and handbrake together) holds it where it stands; it never backs away.
        var before = t.Position;
        host.Input.Hold(Key.Space);
        host.RunSeconds(2f);
        host.Input.Release(Key.Space);
        Assert.True(Vector3.Distance(before, t.Position) < 0.1f, $"rolled {Vector3.Distance(before, t.Position):F2} m on the handbrake");

        // Upside down on a road, R puts it back on its wheels where it lies.
        var rb = v.Rigidbody!;
        var road = new Vector3(3 * CityPlan.Pitch + 1.5f, 1.5f, 3.5f * CityPlan.Pitch);
        rb.Teleport(road, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        host.RunSeconds(1f);
        Assert.True(Up(t).Y < -0.9f);
        host.TapKey(Key.R);
        host.RunSeconds(1.5f);
        Assert.Equal(1, v.Resets);
        Assert.True(Up(t).Y > 0.99f, $"after R: {Up(t)}");
        Assert.Equal(v.Wheels.Length, v.WheelsGrounded);
        Assert.True(Vector3.Distance(new Vector3(road.X, 0, road.Z), t.Position) < 1f, $"after R at {t.Position}");
        Assert.Equal(0, host.Engine.ComponentErrors);
    }

    // The short Mini (a stopped car touching its bumper), the six-wheeled truck and the 8 m bus.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_autopilot_takes_the_short_the_six_wheeled_and_the_long_vehicle_to_the_patient_and_the_hospital(int vehicle)
    {
        using var host = CityWith(vehicle, mission: 0);
        var guide = host.FindComponent<GorevDurumGostergesi>()!;
        var v = host.Ambulance();
        host.TapKey(OtomatikSurus.HedefTusu);
        Assert.True(host.RunUntil(() => guide.Asama == 2, 60 * 120), $"no pickup; stuck at {v.Transform.Position}");
        Assert.True(host.RunUntil(() => guide.Asama == 3, 60 * 150), $"no delivery; stuck at {v.Transform.Position}");
        Assert.True(host.Active("GorevTamamlandiPaneli"));
        Assert.Equal(0, v.Resets);
        // Pulling out of the forecourt behind a car that stopped for it can need a move on; more is a fault.
        Assert.True(host.Logs.Count("Otomatik sürüş: ambulans sıkıştı, yol boyunca ilerletildi") <= 3);
        Assert.Equal(0, host.Engine.ComponentErrors);
    }
}
