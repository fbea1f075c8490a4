using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Autopilot;

/// <summary>
/// The one way the game's drivers drive a vehicle towards a point: the heading error to the aim point
/// becomes steering, a wanted speed becomes the pedals, and a drive that makes no headway for a while is
/// called stuck. The city autopilot, the stunt demo driver and the benchmark driver each own one; they
/// choose where to aim, how fast to go and what to do when stuck.
/// </summary>
public sealed class PursuitDriver
{
    /// <summary>Heading error (degrees) that puts the wheel at full lock, when steering in proportion to it.</summary>
    public float FullLockDeg = 25f;
    /// <summary>
    /// The wheelbase (metres) for pure-pursuit steering: the arc through the aim point, as a share of the
    /// vehicle's lock at its speed. Zero steers in proportion to the heading error instead.
    /// </summary>
    public float Wheelbase;
    /// <summary>Speed hold: the throttle at the wanted speed, and the km/h below it that add a full pedal.</summary>
    public float ThrottleAtSpeed = 0.35f, ThrottleGainKmh = 8f;
    /// <summary>Speed hold: the km/h over the wanted speed where braking starts, and the km/h more for a full brake.</summary>
    public float BrakeOverKmh = 6f, BrakeGainKmh = 20f;

    private float _noHeadway;

    /// <summary>
    /// The signed angle (radians, positive to the right) from the vehicle's heading to the aim point;
    /// a point beside or behind counts as a quarter turn to its side.
    /// </summary>
    public static float HeadingError(Vector3 forward, Vector3 right, Vector3 toAim)
        => MathF.Atan2(Vector3.Dot(toAim, right), MathF.Max(Vector3.Dot(toAim, forward), 0.1f));

    /// <summary>The heading error on the ground, from the vehicle's transform.</summary>
    public static float HeadingError(Transform t, Vector3 aim)
    {
        var fwd = Flat(t.Forward);
        return HeadingError(fwd, new Vector3(fwd.Z, 0, -fwd.X), Flat(aim - t.Position));
    }

    /// <summary>Steering input for a heading error (radians) to an aim point <paramref name="aimDistance"/> metres away.</summary>
    public float Steer(VehicleController v, float error, float aimDistance)
    {
        if (Wheelbase <= 0f) return Math.Clamp(error * Mathf.Rad2Deg / FullLockDeg, -1f, 1f);
        float speed = MathF.Abs(v.ForwardSpeed);
        float delta = MathF.Atan(2f * Wheelbase * MathF.Sin(error) / MathF.Max(aimDistance, 1f)) * Mathf.Rad2Deg;
        float lockDeg = Mathf.Lerp(v.MaxSteerAngle, v.HighSpeedSteerAngle, speed / (v.TopSpeedKmh / 3.6f));
        return Math.Clamp(delta / MathF.Max(lockDeg, 1f), -1f, 1f);
    }

    /// <summary>Works the pedals towards a speed (km/h): throttle in proportion below it, the brake well above it.</summary>
    public void HoldSpeed(VehicleController v, float wantKmh)
    {
        float err = wantKmh - v.SpeedKmh;
        v.ThrottleInput = Math.Clamp(err / ThrottleGainKmh + ThrottleAtSpeed, 0f, 1f);
        // Only while rolling forwards: on a standing or reversing vehicle the brake pedal reverses.
        v.BrakeInput = err < -BrakeOverKmh && v.ForwardSpeed > 0.5f ? Math.Clamp(-err / BrakeGainKmh, 0f, 1f) : 0f;
        v.HandbrakeInput = false;
    }

    /// <summary>Stops and stays: the brake while rolling, the handbrake at rest (where the brake would reverse).</summary>
    public static void Hold(VehicleController v)
    {
        v.ThrottleInput = 0f;
        v.SteerInput = 0f;
        v.BrakeInput = v.ForwardSpeed > 0.5f ? 1f : 0f;
        v.HandbrakeInput = true;
    }

    /// <summary>
    /// Counts the time without headway; true once it passes <paramref name="seconds"/>, when the count
    /// starts again (the caller recovers).
    /// </summary>
    public bool Stuck(bool headway, float dt, float seconds)
    {
        _noHeadway = headway ? 0f : _noHeadway + dt;
        if (_noHeadway <= seconds) return false;
        _noHeadway = 0f;
        return true;
    }

    public void ResetStuck() => _noHeadway = 0f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
