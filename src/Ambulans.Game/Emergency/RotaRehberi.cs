using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Emergency;

/// <summary>
/// The route to the mission's current target (the waiting patient, then the hospital): the shortest
/// way along the roads, planned again a few times a second so a wrong turn is followed by a new route
/// within half a second. It gives the guide the distance along the route, a time of arrival and the
/// point to steer for (the next turn, not the target through the buildings). Free roam has no route.
/// </summary>
public sealed class RotaRehberi : Component
{
    public GorevDurumGostergesi Rehber = null!;
    /// <summary>How often the route is planned again, s of game time.</summary>
    public float PlanAraligi = 0.25f;
    /// <summary>The arrival time assumes at least this speed (m/s): a standing ambulance still has a time to show.</summary>
    public float EnAzHiz = 8f;
    /// <summary>And at most this one (m/s, about 60 km/h): a burst of speed on a straight does not promise the impossible.</summary>
    public float EnCokHiz = 16.5f;
    /// <summary>The ETA read-out on the mission card, if the scene has one.</summary>
    public Label? Sure;

    private readonly RoadGraph _graph = new();
    private readonly List<Vector3> _points = new(24);
    private VehicleManager? _manager;
    private float _since = float.PositiveInfinity;
    private Vector3? _plannedFor;
    private float _speed;
    private int _shownEta = -1;
    // Every read-out made up front so no frame builds a string.
    private readonly string[] _etaTexts = new string[3600];

    /// <summary>Whether there is a route now.</summary>
    public bool Var => _points.Count >= 2;
    /// <summary>The route: the start's road point, the intersections, the target's road point, the target.</summary>
    public IReadOnlyList<Vector3> Noktalar => _points;
    /// <summary>How far along the route the vehicle is, m from its first point.</summary>
    public float Konum { get; private set; }
    /// <summary>What is left to drive, m.</summary>
    public float Kalan { get; private set; }
    /// <summary>The estimated time left, s.</summary>
    public float TahminiSure { get; private set; }
    /// <summary>Where the guide arrow points: the next turn, or into it once close.</summary>
    public Vector3 YonNoktasi { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < _etaTexts.Length; i++)
            _etaTexts[i] = "Varış " + (i / 60).ToString(CultureInfo.InvariantCulture) + ":" + (i % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private VehicleController? Vehicle() => (_manager ??= Scene.FindFirst<VehicleManager>())?.ActivePlayerVehicle;

    protected override void Update()
    {
        var target = Rehber.Asama is 0 or 2 ? Rehber.Hedef : null;
        var v = Vehicle();
        if (target == null || v == null || v.IsDestroyed)
        {
            if (_points.Count > 0) _points.Clear();
            Uzunluk = 0f;
            _plannedFor = null;
            ShowEta(-1);
            return;
        }
        var p = v.Transform.Position;
        _since += Time.DeltaTime;
        if (_plannedFor != target || _since >= PlanAraligi)
        {
            _graph.Plan(p, target.Value, _points);
            _plannedFor = target;
            _since = 0f;
        }
        Measure(p);

        // The pace of the last few seconds, within sensible bounds.
        float speed = v.SpeedKmh / 3.6f;
        _speed += (speed - _speed) * Mathf.Clamp01(Time.DeltaTime / 4f);
        TahminiSure = Kalan / Math.Clamp(_speed, EnAzHiz, EnCokHiz);
        ShowEta((int)MathF.Round(TahminiSure));
    }

    private void ShowEta(int seconds)
    {
        if (Sure == null || seconds == _shownEta) return;
        _shownEta = seconds;
        Sure.Text = seconds < 0 ? "" : _etaTexts[Math.Min(seconds, _etaTexts.Length - 1)];
    }

    // Where the vehicle stands along the route, what is left and where the arrow points.
    private void Measure(Vector3 p)
    {
        var flat = p with { Y = 0 };
        int n = _points.Count;
        float along = 0f, bestAlong = 0f, bestD = float.PositiveInfinity, total = 0f;
        int bestSeg = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float len = ab.Length();
            float t = len > 1e-4f ? Math.Clamp(Vector3.Dot(flat - a, ab) / (len * len), 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(flat, a + ab * t);
            if (d < bestD) { bestD = d; bestAlong = along + t * len; bestSeg = i; }
            along += len;
        }
        total = along;
        Uzunluk = total;
        Konum = bestAlong;
        Kalan = MathF.Sqrt(bestD) + total - bestAlong;

        // The next corner after the vehicle's segment (or the target).
        int corner = n - 1;
        for (int k = bestSeg + 1; k < n - 1; k++)
        {
            var inDir = Direction(k, -1);
            var outDir = Direction(k, +1);
            if (inDir == Vector3.Zero || outDir == Vector3.Zero) continue;
            if (Vector3.Dot(inDir, outDir) < 0.9f) { corner = k; break; }
        }
        var c = _points[corner];
        if (corner < n - 1 && Vector3.Distance(flat, c) < 14f) YonNoktasi = c + Direction(corner, +1) * 14f;
        else YonNoktasi = c;
    }

    // The unit direction from point k to its next (+1) or from its previous (-1) to it, skipping points that coincide.
    private Vector3 Direction(int k, int side)
    {
        int j = k + side;
        while (j >= 0 && j < _points.Count)
        {
            var d = side > 0 ? _points[j] - _points[k] : _points[k] - _points[j];
            d.Y = 0;
            if (d.LengthSquared() > 0.01f) return Vector3.Normalize(d);
            j += side;
        }
        return Vector3.Zero;
    }

    /// <summary>The point <paramref name="distance"/> m along the route from its first point, and the route's direction there.</summary>
    public Vector3 NoktaAt(float distance, out Vector3 direction)
    {
        direction = Vector3.UnitZ;
        float along = 0f;
        for (int i = 0; i + 1 < _points.Count; i++)
        {
            var ab = _points[i + 1] - _points[i];
            float len = ab.Length();
            if (len < 1e-4f) continue;
            direction = ab / len;
            if (along + len >= distance) return _points[i] + direction * MathF.Max(0f, distance - along);
            along += len;
        }
        return _points.Count > 0 ? _points[^1] : Vector3.Zero;
    }

    /// <summary>The route's whole length, m (measured with the rest each frame).</summary>
    public float Uzunluk { get; private set; }
}
