using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.Stunt;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Autopilot;

/// <summary>
/// Drives the player's vehicle along the scene's benchmark route while the runner measures, so that
/// every run draws the same views. Inputs change only on physics steps, so the drive is the same at any
/// frame rate. On a stunt track the track's own demo driver drives; elsewhere without a route the vehicle stands still.
/// </summary>
public sealed class BenchmarkAutopilot : Component
{
    private Scene? _scene;
    private BenchmarkRoute? _route;
    private readonly List<Vector3> _cityRoute = new();
    private int _next;
    private bool _trackDriver;
    // Full lock at half a radian off the target.
    private readonly PursuitDriver _driver = new() { FullLockDeg = 28.6f };

    protected override void FixedUpdate()
    {
        var v = Scene.FindFirst<VehicleManager>()?.ActivePlayerVehicle;
        if (v == null || v.IsDestroyed) return;
        if (_scene != Scene) Begin(v);
        if (_trackDriver) return;
        v.ExternalInput = true;
        var points = _route != null ? _route.Points : _cityRoute;
        if (points.Count == 0) { v.ThrottleInput = 0f; v.BrakeInput = 1f; v.SteerInput = 0f; return; }
        var pos = v.Transform.Position;
        var target = points[_next];
        var to = (target - pos).Flat();
        if (to.Length() < 9f)
        {
            _next++;
            if (_next >= points.Count) _next = _route?.Loop == false ? points.Count - 1 : 0;
            target = points[_next];
            to = (target - pos).Flat();
        }
        var angle = PursuitDriver.HeadingError(v.Transform, target);
        v.SteerInput = _driver.Steer(v, angle, 0f);
        // Half speed through the sharper turns.
        var cruise = (_route?.CruiseKmh ?? 45f) * (MathF.Abs(angle) > 0.5f ? 0.5f : 1f);
        _driver.HoldSpeed(v, cruise);
    }

    private void Begin(VehicleController v)
    {
        _scene = Scene;
        // A stunt track has its own demo driver that knows the track: let it drive.
        var demo = Scene.FindFirst<StuntOtopilot>();
        _trackDriver = demo != null;
        if (demo != null) { demo.Surus = true; return; }
        _route = Scene.FindFirst<BenchmarkRoute>();
        _cityRoute.Clear();
        if (_route == null && Scene.Name == "SehirSahnesi") BuildCityLoop();
        var points = _route != null ? _route.Points : _cityRoute;
        // Start from the nearest point of the route.
        _next = 0;
        var best = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var d = (points[i] - v.Transform.Position).Flat().LengthSquared();
            if (d < best) { best = d; _next = i; }
        }
    }

    // A loop round the middle of the grid in the right-hand lane: two avenues and two cross streets.
    private void BuildCityLoop()
    {
        const int a = 2, c = 6;
        float lane = CityPlan.LaneWidth * 0.5f;
        float x0 = CityPlan.RoadLine(a), x1 = CityPlan.RoadLine(c), z0 = CityPlan.RoadLine(a), z1 = CityPlan.RoadLine(c);
        // Clockwise seen from above: +Z along x0, +X along z1, -Z along x1, -X along z0.
        for (int i = a; i <= c; i++) _cityRoute.Add(new Vector3(x0 + lane, 0, CityPlan.RoadLine(i)));
        for (int i = a + 1; i <= c; i++) _cityRoute.Add(new Vector3(CityPlan.RoadLine(i), 0, z1 - lane));
        for (int i = c - 1; i >= a; i--) _cityRoute.Add(new Vector3(x1 - lane, 0, CityPlan.RoadLine(i)));
        for (int i = c - 1; i > a; i--) _cityRoute.Add(new Vector3(CityPlan.RoadLine(i), 0, z0 + lane));
    }
}
