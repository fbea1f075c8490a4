using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.Tests;

/// <summary>How the van drives for a player at the keyboard: the spawn, walls it brushes and the R key.</summary>
public class DrivingFeelTests
{
    private static bool OnRoad(Vector3 p)
    {
        for (int i = 0; i <= CityPlan.Blocks; i++)
        {
            if (MathF.Abs(p.X - CityPlan.RoadLine(i)) < CityPlan.RoadHalf && p.Z > -CityPlan.RoadHalf && p.Z < CityPlan.Extent + CityPlan.RoadHalf) return true;
            if (MathF.Abs(p.Z - CityPlan.RoadLine(i)) < CityPlan.RoadHalf && p.X > -CityPlan.RoadHalf && p.X < CityPlan.Extent + CityPlan.RoadHalf) return true;
        }
        return false;
    }

    [Fact]
    public void Holding_W_from_the_spawn_for_five_seconds_keeps_the_van_on_its_road()
    {
        using var host = CityTestGame.City().PastLoading();
        var v = host.Ambulance();
        var start = v.Transform.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, v.Transform.Rotation);
        host.Input.Hold(Key.W);
        float minSpeed = float.MaxValue;
        for (int f = 0; f < 300; f++)
        {
            host.Step();
            Assert.True(OnRoad(v.Transform.Position), $"off the road at {v.Transform.Position} after {f / 60f:F1} s");
            if (f > 120) minSpeed = MathF.Min(minSpeed, v.SpeedKmh);
        }
        host.Input.Release(Key.W);
        var travelled = Vector3.Dot(v.Transform.Position - start, fwd);
        Assert.True(travelled > 30f, $"only {travelled:F1} m along the road");
        Assert.True(minSpeed > 20f, $"slowed to {minSpeed:F0} km/h: something was in the way");
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, v.Transform.Rotation), fwd) > 0.97f, "turned off its heading");
    }

    // Where the chase view puts the road 30 m ahead and how much of the screen the vehicle takes, at rest
    // and at 50 km/h, for every vehicle.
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
    public void The_chase_view_shows_the_road_30_m_ahead_in_the_upper_half_over_a_vehicle_that_leaves_room(int vehicle)
    {
        using var host = CityTestGame.City(CityTestGame.Profile(("SelectedTmxVehicle", vehicle))).PastLoading();
        var v = host.Ambulance();
        var cam = host.FindAny("OyuncuKamerasi")!.GetComponent<Camera>()!;
        const int W = 1280, H = 720;
        var box = v.Object.GetComponent<BoxCollider>()!;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                host.Input.Hold(Key.W);
                Assert.True(host.RunUntil(() => v.SpeedKmh > 50f, 60 * 8));
                host.Input.Release(Key.W);
            }
            else host.Step(30);
            var t = v.Transform;
            var fwd = Vector3.Transform(Vector3.UnitZ, t.Rotation).Flat().Normalized();
            var ahead = cam.WorldToScreenPoint(new Vector3(t.Position.X, 0f, t.Position.Z) + fwd * 30f, W, H);
            float top = float.MaxValue, bottom = float.MinValue;
            for (int c = 0; c < 8; c++)
            {
                var corner = box.Center + box.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                var sp = cam.WorldToScreenPoint(t.TransformPoint(corner), W, H);
                top = MathF.Min(top, sp.Y); bottom = MathF.Max(bottom, sp.Y);
            }
            Assert.True(ahead.Z > 0f && ahead.Y > 0f && ahead.Y < H / 2f, $"the road 30 m ahead at y {ahead.Y:F0} of {H}");
            Assert.True(top > ahead.Y, "the vehicle hides the road ahead");
            // It sat over 45 % of the height before: the van filled the middle of the screen.
            Assert.True((bottom - top) / H < 1f / 3f, $"the vehicle takes {(bottom - top) / H:P0} of the height");
        }
    }

    // The van comes at a wall at 50 km/h, at an angle off the wall's line, and coasts: the test ground's
    // east wall (a box) and the first stunt track's right-hand rail (part of the track's mesh).
    [Theory]
    [InlineData("TestAlani", 12f, 0.6f, 1f)]    // brushing it: slides along and keeps most of its speed
    [InlineData("TestAlani", 20f, 0.6f, 1f)]
    [InlineData("StuntMap1", 12f, 0.6f, 1f)]
    [InlineData("StuntMap1", 20f, 0.6f, 1f)]
    [InlineData("TestAlani", 90f, 0f, 0.25f)]   // head-on: stops (a little bounce back at most)
    public void A_wall_contact_keeps_the_speed_along_the_wall_and_stops_a_head_on_crash(string scene, float angle, float keepAtLeast, float keepAtMost)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, Profile = new Dictionary<string, int> { ["DahiliPara"] = 1000 } }, register: GameSetup.Register);
        host.Start(scene);
        var v = host.Scene.FindFirst<Ambulans.Game.Vehicles.VehicleManager>()!.ActivePlayerVehicle!;
        var rb = v.Rigidbody!;
        if (scene == "TestAlani") rb.Teleport(new Vector3(100f, 0.6f, -40f), Quaternion.Identity);
        host.Step(30);
        v.ExternalInput = true;
        // The wall on the right, found by a ray from the body's side at bumper height.
        var along = Vector3.Transform(Vector3.UnitZ, rb.Rotation).Flat().Normalized();
        var right = Vector3.Cross(Vector3.UnitY, along);
        var from = rb.Position + Vector3.UnitY * 0.5f;
        Assert.True(host.Engine.Physics.Raycast(from, right, 30f, out var wall, ignore: rb), "no wall to the right");
        var normal = wall.Normal.Flat().Normalized();
        float rad = angle * MathF.PI / 180f;
        var dir = Vector3.Normalize(along * MathF.Cos(rad) - normal * MathF.Sin(rad));
        float wallOffset = Vector3.Dot(wall.Point - rb.Position, -normal);
        // Start so the body meets the wall after about 6 m of travel.
        var start = rb.Position + (-normal) * (wallOffset - 1.6f - 6f * MathF.Sin(rad));
        rb.Teleport(new Vector3(start.X, rb.Position.Y, start.Z), QuaternionEx.LookRotation(dir));
        const float speed = 50f / 3.6f;
        rb.Velocity = dir * speed;
        rb.AngularVelocity = Vector3.Zero;
        float plane = Vector3.Dot(wall.Point, -normal);
        bool touched = false;
        float afterTouch = 0f, minSpeed = float.MaxValue;
        for (int f = 0; f < 240 && afterTouch < 1f; f++)
        {
            host.Step();
            var (min, max) = v.Object.GetComponent<BoxCollider>()!.Bounds;
            var reach = MathF.Max(Vector3.Dot(min, -normal), Vector3.Dot(max, -normal));
            if (!touched && reach > plane - 0.1f) touched = true;
            if (!touched) continue;
            afterTouch += host.FrameTime;
            minSpeed = MathF.Min(minSpeed, rb.Velocity.Flat().Length());
        }
        Assert.True(touched, "never reached the wall");
        float kept = rb.Velocity.Flat().Length() / speed;
        Assert.True(kept >= keepAtLeast && kept <= keepAtMost, $"kept {kept:P0} of the speed 1 s after the contact (lowest {minSpeed * 3.6f:F0} km/h)");
        Assert.True(Vector3.Dot(rb.Position, -normal) < plane, "went through the wall");
    }

    // Nosed into a building, on the pavement, across the road or on its roof in a junction: R leaves it
    // at rest on a lane, facing along it, clear of everything.
    [Theory]
    [InlineData(4.5f, 3.5f, 270f, 0f)]      // crossed the pavement into the block west of road 5, nose first
    [InlineData(5.2f, 2.0f, 0f, 0f)]        // parked sideways on the kerb south of road 2
    [InlineData(2.0f, 2.5f, 90f, 0f)]       // across the road, pointing at a building
    [InlineData(3.0f, 3.0f, 30f, 180f)]     // upside down in a junction
    public void R_puts_the_van_on_the_nearest_lane_facing_along_it(float gridX, float gridZ, float yaw, float roll)
    {
        using var host = CityTestGame.City().PastLoading();
        var v = host.Ambulance();
        var rb = v.Rigidbody!;
        var at = new Vector3(gridX * CityPlan.Pitch, 1.2f, gridZ * CityPlan.Pitch);
        if (gridX == 4.5f)
        {
            // Drive it into the block's wall: from the road's lane, west, until it stops.
            at = new Vector3(5 * CityPlan.Pitch - 1.5f, 0.6f, 3.5f * CityPlan.Pitch);
            rb.Teleport(at, QuaternionEx.Euler(0, yaw, 0));
            host.Input.Hold(Key.W);
            host.RunSeconds(4f);
            host.Input.Release(Key.W);
            Assert.True(v.SpeedKmh < 3f, $"still moving at {v.SpeedKmh:F0} km/h at {v.Transform.Position}");
        }
        else
        {
            rb.Teleport(at, QuaternionEx.Euler(0, yaw, roll));
            host.RunSeconds(1f);
        }
        host.TapKey(Key.R);
        host.RunSeconds(1f);
        var p = v.Transform.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, v.Transform.Rotation);
        Assert.True(OnRoad(p), $"after R at {p}");
        Assert.True(Vector3.Transform(Vector3.UnitY, v.Transform.Rotation).Y > 0.99f, "not upright");
        Assert.True(v.SpeedKmh < 1f, $"moving at {v.SpeedKmh:F1} km/h");
        // On a lane line (lanes lie 1.5 and 4.5 m off a road's centre) and pointing along that road.
        float offX = LaneOffset(p.X), offZ = LaneOffset(p.Z);
        bool alongZ = MathF.Abs(fwd.Z) > 0.99f && offX < 0.3f;
        bool alongX = MathF.Abs(fwd.X) > 0.99f && offZ < 0.3f;
        Assert.True(alongZ || alongX, $"at {p} facing {fwd}: not along a lane");
        Assert.Equal(v.Wheels.Length, v.WheelsGrounded);
    }

    private static float LaneOffset(float c)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= CityPlan.Blocks; i++)
            foreach (var o in new[] { -4.5f, -1.5f, 1.5f, 4.5f })
                best = MathF.Min(best, MathF.Abs(c - (CityPlan.RoadLine(i) + o)));
        return best;
    }
}
