using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Content.CityLife;

namespace Ambulans.Game.Emergency;

/// <summary>
/// A traffic vehicle making way for an ambulance with its siren sounding. Caught up from behind in its
/// own direction, it signals right, slows and moves over towards the kerb (never past the edge of the
/// carriageway, so never onto the pavement, into a building or into the sea), crawls until the
/// ambulance has gone by, then pulls back into its lane. Oncoming, it slows. Short of a junction the
/// ambulance is near, it waits at the line. It works through the walker's speed and the body's
/// sideways place only, so the loop, the traffic lights and the contact stops go on as ever; with the
/// siren off nothing changes, and it never waits long: after <see cref="Sabir"/> s it drives on.
/// </summary>
public sealed class SireneYolVer : Component
{
    public PedestrianController yuruyen = null!;
    public TrafikIsiginaUy? isik;
    public AcilDurumSinyali sinyal = null!;
    /// <summary>The body, moved sideways to pull over.</summary>
    public Transform govde = null!;
    public float uzunluk = 4.3f, genislik = 1.8f;
    /// <summary>The indicator lamps on the right, blinking while it pulls over.</summary>
    public SceneObject? sinyalLambasi;
    public AudioSource? sinyalSesi;
    public AudioClip? tik;

    /// <summary>How far behind an ambulance is noticed; how near oncoming; how near a junction.</summary>
    public float ArkaMesafe = 45f, KarsiMesafe = 45f, KavsakMesafe = 35f;
    /// <summary>The longest it waits or crawls for one ambulance, s.</summary>
    public float Sabir = 20f;
    /// <summary>How quickly it moves over, m/s.</summary>
    public float YanaKayma = 1.2f;

    private const float AlongAxis = 0.9f;
    private const float Crawl = 0.8f;
    private const float Brake = 4f, HardBrake = 7f, Pull = 2f;
    private const float WaitLine = CityPlan.RoadHalf + CityPlan.StopLineSetBack + 0.6f;

    private float _cruise = -1f;
    private float _cap = float.PositiveInfinity;
    private float _offset;
    private float _yieldingFor;
    private float _coolDown;
    private float _blink;
    private bool _lampOn;

    public enum Hal { Yok, Kenara, Karsi, Kavsak }

    /// <summary>What it is doing for the ambulance now.</summary>
    public Hal Durum { get; private set; }
    /// <summary>How far it has moved over towards the kerb, m.</summary>
    public float Kayma => _offset;
    /// <summary>From its bumper to the waiting line of the junction ahead when last looked at, m (negative past it).</summary>
    public float CizgiyeMesafe { get; private set; } = float.PositiveInfinity;
    /// <summary>The speed it holds itself to, m/s (infinite when free).</summary>
    public float HizSiniri => _cap;

    protected override void Start() => _cruise = yuruyen.speed;

    protected override void FixedUpdate()
    {
        if (_cruise < 0f) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;

        float targetCap = float.PositiveInfinity, targetOffset = 0f;
        var mode = Hal.Yok;
        var fwd = Transform.Forward;
        CizgiyeMesafe = DistanceToJunctionLine(Vector3.Normalize(fwd with { Y = 0 }), out _);
        if (_coolDown > 0f) _coolDown -= dt;
        else if (sinyal.SirenCaliyor) mode = Decide(ref targetCap, ref targetOffset);

        if (mode == Hal.Yok) _yieldingFor = 0f;
        else if ((_yieldingFor += dt) > Sabir)
        {
            // Long enough: drive on and pay no heed to this siren for a while.
            _coolDown = 10f;
            _yieldingFor = 0f;
            mode = Hal.Yok;
            targetCap = float.PositiveInfinity;
            targetOffset = 0f;
        }
        Durum = mode;

        // Ease the cap: firm braking down, a gentle pull away back up (from where it is actually going).
        float current = MathF.Min(yuruyen.speed, _cap);
        if (targetCap < current) _cap = MathF.Max(targetCap, current - HardBrake * dt);
        else if (float.IsPositiveInfinity(targetCap) && _cap >= _cruise) _cap = float.PositiveInfinity;
        else _cap = MathF.Min(targetCap, current + Pull * dt);

        if (isik != null) yuruyen.speed = MathF.Min(yuruyen.speed, _cap);
        else yuruyen.speed = MathF.Min(_cruise, _cap);

        _offset = Mathf.MoveTowards(_offset, targetOffset, YanaKayma * dt);
        var local = govde.LocalPosition;
        if (local.X != _offset) govde.LocalPosition = local with { X = _offset };

        Indicate(mode == Hal.Kenara || _offset > 0.05f, dt);
    }

    private Hal Decide(ref float cap, ref float offset)
    {
        var t = Transform;
        var f = t.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-6f) return Hal.Yok;
        f = Vector3.Normalize(f);
        var right = new Vector3(f.Z, 0, -f.X);
        var rel = sinyal.Konum - t.Position;
        rel.Y = 0;
        float along = Vector3.Dot(rel, f), lateral = Vector3.Dot(rel, right);
        float facing = Vector3.Dot(sinyal.Yon, f);

        // Caught up from behind in the same direction, or just passed and still close ahead.
        if (facing > 0.7f && MathF.Abs(lateral) < 8f && along < uzunluk + 12f && along > -ArkaMesafe)
        {
            bool passed = along > uzunluk * 0.5f;
            cap = passed || -along < 20f ? Crawl : _cruise * 0.4f;
            offset = PullOverRoom(f, right);
            return Hal.Kenara;
        }
        // Coming the other way.
        if (facing < -0.7f && along > 0f && along < KarsiMesafe && MathF.Abs(lateral) < 10f)
        {
            cap = _cruise * 0.5f;
            return Hal.Karsi;
        }
        // Short of a junction the ambulance is near: wait at the line.
        float d = DistanceToJunctionLine(f, out var junction);
        // A hair over the line (where the braking curve put it) still counts as waiting at it.
        if (float.IsFinite(d) && d >= -0.3f && d < 30f)
        {
            var toJunction = sinyal.Konum - junction;
            toJunction.Y = 0;
            float speed = yuruyen.speed;
            if (toJunction.LengthSquared() < KavsakMesafe * KavsakMesafe && d >= speed * speed / (2f * HardBrake) - 0.05f)
            {
                d = MathF.Max(d, 0f);
                cap = MathF.Min(MathF.Sqrt(2f * Brake * d), d / Time.FixedDeltaTime);
                return Hal.Kavsak;
            }
        }
        return Hal.Yok;
    }

    // How far it can move over to the right and stay on the carriageway: only when driving along a road.
    private float PullOverRoom(Vector3 f, Vector3 right)
    {
        var p = Transform.Position;
        float across, toRight;
        if (MathF.Abs(f.Z) >= AlongAxis) { across = p.X; toRight = MathF.Sign(right.X); }
        else if (MathF.Abs(f.X) >= AlongAxis) { across = p.Z; toRight = MathF.Sign(right.Z); }
        else return 0f; // turning a corner: back into the lane the turn is made from
        int road = (int)MathF.Round(across / CityPlan.Pitch);
        // The walker's line, measured from the road's centre line towards the right-hand kerb.
        float fromCentre = (across - road * CityPlan.Pitch) * toRight;
        // A car in the kerb lane edges towards the kerb; one in the inner lane moves over into the kerb
        // lane, so the ambulance goes by in the lane it was in.
        float room = CityPlan.RoadHalf - fromCentre - genislik / 2f - 0.2f;
        return Math.Clamp(room, 0f, CityPlan.LaneWidth);
    }

    // From the bumper to the waiting line of the next intersection ahead, and where that intersection is.
    private float DistanceToJunctionLine(Vector3 f, out Vector3 junction)
    {
        junction = default;
        var p = Transform.Position;
        float along, across, dir;
        bool alongZ;
        if (MathF.Abs(f.Z) >= AlongAxis) { alongZ = true; along = p.Z; across = p.X; dir = MathF.Sign(f.Z); }
        else if (MathF.Abs(f.X) >= AlongAxis) { alongZ = false; along = p.X; across = p.Z; dir = MathF.Sign(f.X); }
        else return float.PositiveInfinity;
        int road = (int)MathF.Round(across / CityPlan.Pitch);
        if (MathF.Abs(across - road * CityPlan.Pitch) > CityPlan.RoadHalf) return float.PositiveInfinity;
        float front = along + dir * uzunluk / 2f;
        int next = dir > 0 ? (int)MathF.Ceiling(front / CityPlan.Pitch) : (int)MathF.Floor(front / CityPlan.Pitch);
        if (next < 0 || next > CityPlan.Blocks) return float.PositiveInfinity;
        junction = alongZ ? new Vector3(road * CityPlan.Pitch, 0, next * CityPlan.Pitch) : new Vector3(next * CityPlan.Pitch, 0, road * CityPlan.Pitch);
        return dir * (next * CityPlan.Pitch - front) - WaitLine;
    }

    private void Indicate(bool on, float dt)
    {
        if (!on)
        {
            _blink = 0f;
            if (_lampOn) SetLamp(false);
            return;
        }
        _blink += dt;
        // About 1.5 flashes a second, lit for half of each.
        bool lit = (_blink % 0.66f) < 0.33f;
        if (lit == _lampOn) return;
        SetLamp(lit);
        if (lit && sinyalSesi != null && tik != null) sinyalSesi.PlayOneShot(tik, 0.8f);
    }

    private void SetLamp(bool on)
    {
        _lampOn = on;
        if (sinyalLambasi != null) sinyalLambasi.SetActive(on);
    }

    /// <summary>Whether its indicator is lit now.</summary>
    public bool SinyalYaniyor => _lampOn;
}
