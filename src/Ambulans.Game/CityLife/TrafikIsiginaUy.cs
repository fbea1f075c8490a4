using Ambulans.Engine;
using Ambulans.Game.Content.City;

namespace Ambulans.Game.CityLife;

/// <summary>
/// Keeps a traffic vehicle to the city's traffic lights. Heading for a lit junction whose lights show
/// its direction no green, it slows to a stop behind the stop line and pulls away again on green; one
/// that is already too close to stop when the green ends, or already over the line, carries on across.
/// It works through the walker's speed alone, so the contact volume's stop (the walker switched off)
/// is untouched; from such a stop it pulls away gently too.
/// </summary>
public sealed class TrafikIsiginaUy : Component
{
    public PedestrianController yuruyen = null!;
    public TrafikIsigiDongusu isiklar = null!;
    /// <summary>From the vehicle's centre to its front bumper, m.</summary>
    public float onMesafe = 2.2f;
    /// <summary>The comfortable braking that brings it to the line, m/s²; the hardest it will brake; pulling away.</summary>
    public float fren = 3f, sertFren = 7f, kalkis = 2.5f;

    // Centre of a junction to where a vehicle's bumper waits: the road's half, the zebra crossing, the line.
    private const float WaitLine = CityPlan.RoadHalf + CityPlan.StopLineSetBack + 0.6f;
    // Heading within ~25° of an axis counts as driving along it; a vehicle in mid-turn never stops.
    private const float AlongAxis = 0.9f;

    private float _cruise = -1f;
    private float _speed;

    /// <summary>Whether it is holding back for a light (slowing or standing at the line).</summary>
    public bool Bekliyor { get; private set; }

    protected override void Start()
    {
        _cruise = yuruyen.speed;
        _speed = _cruise;
    }

    protected override void FixedUpdate()
    {
        if (_cruise < 0f) return;
        // Held up by the traffic ahead it stands; let go, it pulls away from a standstill rather than
        // at once at full speed into the vehicle that is only now moving off in front of it.
        if (!yuruyen.Enabled) { _speed = 0f; Bekliyor = false; return; }
        float dt = Time.FixedDeltaTime;
        float target = _cruise;
        float d = DistanceToRedLine();
        // Stopping is possible if even the hardest braking fits before the line; otherwise carry on.
        Bekliyor = float.IsFinite(d) && d >= -0.05f && d >= _speed * _speed / (2f * sertFren) - 0.05f;
        if (Bekliyor)
        {
            d = MathF.Max(d, 0f);
            // The braking curve that ends at the line.
            target = MathF.Min(target, MathF.Sqrt(2f * fren * d));
        }

        // Braking at most as hard as allowed keeps what was left to stop in; the last step lands on the line.
        _speed = target < _speed ? MathF.Max(target, _speed - sertFren * dt) : MathF.Min(target, _speed + kalkis * dt);
        if (Bekliyor && dt > 0f) _speed = MathF.Min(_speed, d / dt);
        yuruyen.speed = _speed;
    }

    /// <summary>
    /// From the bumper to the waiting line of the next lit junction ahead that shows this vehicle's
    /// direction no green (negative once over the line), or +∞ when there is none to stop for.
    /// </summary>
    private float DistanceToRedLine()
    {
        // With the lights hidden by the scenery switch they stand still: nothing to keep to.
        if (isiklar == null || !isiklar.IsActiveAndEnabled) return float.PositiveInfinity;
        var p = Transform.Position;
        var f = Transform.Forward;
        int axis;
        float along, across, dir;
        if (MathF.Abs(f.Z) >= AlongAxis) { axis = 0; along = p.Z; across = p.X; dir = MathF.Sign(f.Z); }
        else if (MathF.Abs(f.X) >= AlongAxis) { axis = 1; along = p.X; across = p.Z; dir = MathF.Sign(f.X); }
        else return float.PositiveInfinity;
        if (isiklar.Gecebilir(axis)) return float.PositiveInfinity;

        int road = (int)MathF.Round(across / CityPlan.Pitch);
        if (MathF.Abs(across - road * CityPlan.Pitch) > CityPlan.RoadHalf) return float.PositiveInfinity;
        float front = along + dir * onMesafe;
        // The junction whose centre the bumper has not yet reached.
        int next = dir > 0 ? (int)MathF.Ceiling(front / CityPlan.Pitch) : (int)MathF.Floor(front / CityPlan.Pitch);
        bool lit = axis == 0 ? CityPlan.HasTrafficLights(road, next) : CityPlan.HasTrafficLights(next, road);
        if (!lit) return float.PositiveInfinity;
        return dir * (next * CityPlan.Pitch - front) - WaitLine;
    }

    /// <summary>Its vehicle's cruising speed, m/s.</summary>
    public float SeyirHizi => _cruise;
}
