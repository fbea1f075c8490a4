using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.City;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Autopilot;

/// <summary>
/// A test and demonstration shortcut: F9 drives the ambulance along the roads to the mission's current
/// target (the waiting patient, then, once the patient is on board, the hospital bay), F10 drives it
/// down the nearest north-south road and off the quay into the sea. It steers the player vehicle
/// through the vehicle's own inputs, so the drive is a real drive: triggers, coins and the physics all
/// see it. Any driving key hands the wheel back to the player.
/// </summary>
public sealed class OtomatikSurus : Component
{
    public const Key HedefTusu = Key.F9, DenizTusu = Key.F10;

    public GorevDurumGostergesi Rehber = null!;
    /// <summary>Cruising speed, km/h; corners are taken at <see cref="VirajHizi"/>.</summary>
    public float Hiz = 50f;
    public float VirajHizi = 20f;

    private enum Goal { None, Mission, Sea }

    private VehicleManager? _manager;
    // The planned route on the road centre lines, and the one driven: moved into the right-hand lane.
    private readonly List<Vector3> _centre = new();
    private readonly List<Vector3> _path = new();
    private float _lane = InnerLane;
    private float _blocked, _passFor;
    private const float InnerLane = 1.5f, OuterLane = 4.5f;
    private int _next;
    private Goal _goal;
    private int _plannedStage = -1;
    private bool _arrived;
    private float _backFor;
    private readonly PursuitDriver _driver = new() { FullLockDeg = 25f };
    // Boxed in (traffic that stopped after a touch stays put): after a few failed tries the ambulance is
    // moved on along its route, the test shortcut of the scripted runs.
    private int _tries;
    private float _triesSince;
    private Vector3 _triesAt;
    private readonly List<Collider> _near = new();

    /// <summary>Whether the autopilot has the wheel.</summary>
    public bool Suruyor => _goal != Goal.None;
    /// <summary>The route being driven (in the right-hand lane, then the target).</summary>
    public IReadOnlyList<Vector3> Rota => _path;

    public void HedefeSur() => Begin(Goal.Mission);
    public void DenizeSur() => Begin(Goal.Sea);

    public void Birak()
    {
        _goal = Goal.None;
        var v = Vehicle();
        if (v == null) return;
        v.ExternalInput = false;
        v.ThrottleInput = v.BrakeInput = v.SteerInput = 0f;
        v.HandbrakeInput = false;
    }

    private VehicleController? Vehicle() => (_manager ??= Scene.FindFirst<VehicleManager>())?.ActivePlayerVehicle;

    private void Begin(Goal g)
    {
        _goal = g;
        _plannedStage = -1;
        _path.Clear();
        _centre.Clear();
        _arrived = false;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(HedefTusu)) HedefeSur();
        if (Input.GetKeyDown(DenizTusu)) DenizeSur();
        if (_goal == Goal.None) return;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.S) || Input.GetKey(Key.A) || Input.GetKey(Key.D)
            || Input.GetKey(Key.Up) || Input.GetKey(Key.Down) || Input.GetKey(Key.Left) || Input.GetKey(Key.Right)) { Birak(); return; }
        var v = Vehicle();
        if (v == null) return;
        v.ExternalInput = true;

        if (_goal == Goal.Mission)
        {
            int stage = Rehber.Asama;
            if (stage is < 0 or 3) { Birak(); return; }
            if (stage == 1) { PursuitDriver.Hold(v); return; } // the patient is being taken aboard
            if (stage != _plannedStage)
            {
                _plannedStage = stage;
                // The patient waits on the sidewalk; the ambulance stops in the lane beside them.
                Vector3? target = stage == 0 ? Rehber.HastaTetikleri[Rehber.EtkinGorev].Transform.Position : Rehber.Hedef;
                if (target == null) { Birak(); return; }
                Plan(v, target.Value, stage == 0 ? RoadOfPatient() : HospitalRoad(target.Value));
            }
        }
        else if (_path.Count == 0)
        {
            // Down the north-south road nearest to the vehicle, across the waterfront road and off the quay.
            var x = Snap(v.Transform.Position.X);
            Plan(v, new Vector3(x, 0, CityPlan.QuayEdgeZ - 30f), (false, x), seaRun: true);
        }
        Follow(v);
    }

    // ------------------------------------------------------------------ planning on the road grid

    // A road is (along X?, its centre line's z or x).
    private (bool AlongX, float Line) RoadOfPatient()
    {
        var w = Rehber.HastaTetikleri[Rehber.EtkinGorev].Transform;
        var n = w.Forward;
        return MathF.Abs(n.Z) > MathF.Abs(n.X) ? (true, Snap(w.Position.Z + n.Z * 4.5f)) : (false, Snap(w.Position.X + n.X * 4.5f));
    }

    // A hospital bay lies in the forecourt north of the road in front of it.
    private static (bool, float) HospitalRoad(Vector3 bay) => (true, Snap(bay.Z - CityPlan.RoadHalf - 4f));

    private static float Snap(float v) => Math.Clamp(MathF.Round(v / CityPlan.Pitch), 0, CityPlan.Blocks) * CityPlan.Pitch;
    private static int Index(float v) => Math.Clamp((int)MathF.Round(v / CityPlan.Pitch), 0, CityPlan.Blocks);

    // Headings: 0 east (+X), 1 north (+Z), 2 west, 3 south.
    private static readonly (int Dx, int Dz)[] Steps = { (1, 0), (0, 1), (-1, 0), (0, -1) };
    private static Vector3 Node(int i, int j) => new(i * CityPlan.Pitch, 0, j * CityPlan.Pitch);
    private static int HeadingOf(Vector3 d) => MathF.Abs(d.X) >= MathF.Abs(d.Z) ? (d.X >= 0 ? 0 : 2) : (d.Z >= 0 ? 1 : 3);

    /// <summary>
    /// Plans a route over the intersections that never turns back on itself: from the next intersection
    /// ahead (or either way along the road the vehicle is about to join), straight on or turning left or
    /// right, into the target's road segment; then to the target itself.
    /// </summary>
    private void Plan(VehicleController v, Vector3 target, (bool AlongX, float Line) goalRoad, bool seaRun = false)
    {
        PlanCentre(v, target, goalRoad, seaRun);
        _lane = InnerLane;
        Offset();
    }

    // Right-hand traffic: each leg moves to the lane on its right; a corner sits where the two lanes meet.
    // The last point (the target beside the kerb) stays where it is.
    private void Offset()
    {
        _path.Clear();
        int n = _centre.Count;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1 || n < 2) { _path.Add(_centre[i]); continue; }
            var outDir = Flat(_centre[i + 1] - _centre[i]);
            var inDir = i > 0 ? Flat(_centre[i] - _centre[i - 1]) : outDir;
            var rOut = Right(outDir);
            var rIn = Right(inDir);
            var p = _centre[i];
            // The leg into the target leaves the lane: its start keeps the lane of the leg before it.
            if (i == n - 2) { _path.Add(p + rIn * _lane); continue; }
            _path.Add(Vector3.Dot(rIn, rOut) > 0.5f || Vector3.Dot(rIn, rOut) < -0.5f ? p + rIn * _lane : p + (rIn + rOut) * _lane);
        }
    }

    private static Vector3 Right(Vector3 d)
    {
        if (d.LengthSquared() < 1e-6f) return Vector3.Zero;
        d = Vector3.Normalize(d);
        return new Vector3(d.Z, 0, -d.X);
    }

    private void PlanCentre(VehicleController v, Vector3 target, (bool AlongX, float Line) goalRoad, bool seaRun)
    {
        var _path = _centre;
        _path.Clear();
        _next = 0;
        _arrived = false;
        _driver.ResetStuck();
        _blocked = 0f;
        const int n = CityPlan.Blocks + 1;
        var p = v.Transform.Position;
        p.Y = 0;
        int h = HeadingOf(v.Transform.Forward);
        var dist = new float[n, n, 4];
        var from = new int[n, n, 4];
        for (int i = 0; i < n; i++) for (int j = 0; j < n; j++) for (int k = 0; k < 4; k++) { dist[i, j, k] = float.MaxValue; from[i, j, k] = -1; }
        var open = new PriorityQueue<(int I, int J, int H), float>();
        void Seed(int i, int j, int hh, float cost)
        {
            if (i < 0 || j < 0 || i >= n || j >= n || cost >= dist[i, j, hh]) return;
            dist[i, j, hh] = cost;
            open.Enqueue((i, j, hh), cost);
        }
        bool onRoad = h is 0 or 2 ? MathF.Abs(p.Z - Snap(p.Z)) < CityPlan.RoadHalf + 1.5f : MathF.Abs(p.X - Snap(p.X)) < CityPlan.RoadHalf + 1.5f;
        Vector3 entry;
        if (onRoad)
        {
            // On a road: the next intersection ahead.
            entry = h is 0 or 2 ? new Vector3(p.X, 0, Snap(p.Z)) : new Vector3(Snap(p.X), 0, p.Z);
            float along = h is 0 or 2 ? p.X : p.Z, step = h is 0 or 1 ? 1 : -1;
            int k = (int)(step > 0 ? MathF.Floor(along / CityPlan.Pitch + 0.15f) + 1 : MathF.Ceiling(along / CityPlan.Pitch - 0.15f) - 1);
            if (h is 0 or 2) Seed(k, Index(p.Z), h, MathF.Abs(k * CityPlan.Pitch - p.X));
            else Seed(Index(p.X), k, h, MathF.Abs(k * CityPlan.Pitch - p.Z));
        }
        else
        {
            // Off the road (the hospital forecourt): the road ahead, joined turning either way.
            float ahead = h switch { 0 => MathF.Ceiling(p.X / CityPlan.Pitch), 1 => MathF.Ceiling(p.Z / CityPlan.Pitch), 2 => MathF.Floor(p.X / CityPlan.Pitch), _ => MathF.Floor(p.Z / CityPlan.Pitch) };
            ahead = Math.Clamp(ahead, 0, CityPlan.Blocks);
            if (h is 0 or 2)
            {
                entry = new Vector3(ahead * CityPlan.Pitch, 0, p.Z);
                int lo = (int)MathF.Floor(p.Z / CityPlan.Pitch), hi = lo + 1;
                Seed((int)ahead, hi, 1, MathF.Abs(entry.X - p.X) + MathF.Abs(hi * CityPlan.Pitch - p.Z));
                Seed((int)ahead, lo, 3, MathF.Abs(entry.X - p.X) + MathF.Abs(p.Z - lo * CityPlan.Pitch));
            }
            else
            {
                entry = new Vector3(p.X, 0, ahead * CityPlan.Pitch);
                int lo = (int)MathF.Floor(p.X / CityPlan.Pitch), hi = lo + 1;
                Seed(hi, (int)ahead, 0, MathF.Abs(entry.Z - p.Z) + MathF.Abs(hi * CityPlan.Pitch - p.X));
                Seed(lo, (int)ahead, 2, MathF.Abs(entry.Z - p.Z) + MathF.Abs(p.X - lo * CityPlan.Pitch));
            }
        }

        // The goal: entering the target's segment from either end (or, for the sea, reaching the waterfront road heading south).
        var goalOnRoad = goalRoad.AlongX ? new Vector3(target.X, 0, goalRoad.Line) : new Vector3(goalRoad.Line, 0, target.Z);
        float ga = goalRoad.AlongX ? target.X : target.Z;
        int segLo = Math.Clamp((int)MathF.Floor(ga / CityPlan.Pitch), 0, CityPlan.Blocks - 1), segHi = segLo + 1, line = Index(goalRoad.Line);
        float best = float.MaxValue;
        (int I, int J, int H) bestState = (-1, -1, -1);
        while (open.TryDequeue(out var st, out var cost))
        {
            if (cost > dist[st.I, st.J, st.H]) continue;
            var here = Node(st.I, st.J);
            bool atGoal;
            float finish;
            if (seaRun) { atGoal = st.J == 0 && st.H == 3 && Snap(here.X) == goalRoad.Line; finish = 0; }
            else
            {
                // At either end of the segment, arrived from any side but the segment itself (no turning back).
                int into = goalRoad.AlongX ? 0 : 1;
                bool lowEnd = (goalRoad.AlongX ? st.I == segLo && st.J == line : st.J == segLo && st.I == line) && st.H != (into + 2) % 4;
                bool highEnd = (goalRoad.AlongX ? st.I == segHi && st.J == line : st.J == segHi && st.I == line) && st.H != into;
                atGoal = lowEnd || highEnd;
                finish = Vector3.Distance(here, goalOnRoad);
            }
            if (atGoal && cost + finish < best) { best = cost + finish; bestState = st; }
            if (cost > best) break;
            for (int turn = -1; turn <= 1; turn++)
            {
                int nh = (st.H + turn + 4) % 4;
                int ni = st.I + Steps[nh].Dx, nj = st.J + Steps[nh].Dz;
                if (ni < 0 || nj < 0 || ni >= n || nj >= n) continue;
                // Corners cost a little, so a straight run wins over a zig-zag of the same length.
                float c = cost + CityPlan.Pitch + (turn == 0 ? 0 : 6f);
                if (c >= dist[ni, nj, nh]) continue;
                dist[ni, nj, nh] = c;
                from[ni, nj, nh] = st.I * 100 + st.J * 10 + st.H;
                open.Enqueue((ni, nj, nh), c);
            }
        }
        if (bestState.I < 0) { Birak(); return; }

        var nodes = new List<Vector3>();
        for (var st = bestState; ;)
        {
            nodes.Add(Node(st.I, st.J));
            int f = from[st.I, st.J, st.H];
            if (f < 0) break;
            st = (f / 100, f / 10 % 10, f % 10);
        }
        nodes.Reverse();
        _path.Add(entry);
        // Only the corners matter to the driver: drop the nodes passed straight through.
        for (int i = 0; i < nodes.Count; i++)
        {
            var prev = i == 0 ? entry : nodes[i - 1];
            var nxt = i + 1 < nodes.Count ? nodes[i + 1] : (seaRun ? target : goalOnRoad);
            var d1 = nodes[i] - prev; var d2 = nxt - nodes[i];
            if (i == 0 || i == nodes.Count - 1 || HeadingOf(d1) != HeadingOf(d2)) _path.Add(nodes[i]);
        }
        if (!seaRun) _path.Add(goalOnRoad);
        _path.Add(new Vector3(target.X, 0, target.Z));
    }

    // ------------------------------------------------------------------ driving

    private void Follow(VehicleController v)
    {
        var t = v.Transform;
        var p = t.Position;
        p.Y = 0;
        while (_next < _path.Count - 1 && Flat(_path[_next] - p).Length() < 5f) _next++;
        var last = _path[^1];
        var toEnd = Flat(last - p).Length();
        if (_next == _path.Count - 1 && toEnd < 2.5f) _arrived = true;
        if (_arrived)
        {
            PursuitDriver.Hold(v);
            if (_goal == Goal.Sea) Birak();
            return;
        }

        // Aim at a point a little ahead on the route.
        var speed = v.SpeedKmh;
        var look = 5f + speed * 0.15f;
        var aim = _path[_next];
        if (_next + 1 < _path.Count && Flat(aim - p).Length() < look) aim = Vector3.Lerp(aim, _path[_next + 1], 0.35f);
        float error = Flat(aim - p).LengthSquared() < 1e-4f ? 0f : PursuitDriver.HeadingError(t, aim);
        var angle = error * Mathf.Rad2Deg;

        // Stuck against something: back off straight for a moment, then try again.
        _triesSince += Time.DeltaTime;
        if (_driver.Stuck(!(speed < 1.5f && v.ThrottleInput > 0.5f), Time.DeltaTime, 2.5f))
        {
            _backFor = 1.6f;
            // Tries count as one blockage while each comes within 20 s of the last at the same spot (backing
            // off, waiting and pulling out between them can take longer than 20 s for all three).
            if (_tries == 0 || _triesSince > 20f || Flat(p - _triesAt).Length() > 8f) { _tries = 0; _triesAt = p; }
            _triesSince = 0f;
            if (++_tries >= 3 && JumpAhead(v, p)) { _tries = 0; _backFor = 0f; return; }
        }
        if (_backFor > 0f)
        {
            _backFor -= Time.DeltaTime;
            v.HandbrakeInput = false;
            v.ThrottleInput = 0f;
            v.SteerInput = -MathF.Sign(angle) * 0.6f;
            v.BrakeInput = 1f;
            return;
        }
        v.SteerInput = _driver.Steer(v, error, 0f);

        // Traffic ahead: keep a gap; after waiting a while behind it, pull out into the outer lane to pass.
        float gap = TrafficAhead(v, speed);
        if (gap < 1e8f && speed < 3f) _blocked += Time.DeltaTime; else if (gap > 1e8f) _blocked = 0f;
        if (_blocked > 3f) { _lane = _lane == InnerLane ? OuterLane : InnerLane; Offset(); _blocked = 0f; _passFor = 4f; }
        else if (gap > 1e8f && _lane == OuterLane && speed > 25f && _passFor <= 0f) { _lane = InnerLane; Offset(); }
        // While pulling out, the car still ahead in the old lane must not hold the ambulance back.
        if (_passFor > 0f) { _passFor -= Time.DeltaTime; gap = float.MaxValue; }

        // Slow for corners and for the stop at the end.
        var toCorner = Flat(_path[_next] - p).Length();
        float want = _next < _path.Count - 1 && toCorner < 22f ? VirajHizi : Hiz;
        if (_next == _path.Count - 1 && _goal == Goal.Mission) want = MathF.Min(want, 8f + toEnd * 1.2f);
        if (_goal == Goal.Sea && _next == _path.Count - 1) want = Hiz;
        if (MathF.Abs(angle) > 45f) want = MathF.Min(want, 12f);
        // Traffic can stand still ahead (waiting at a red light): no faster than stops 3 m short of it.
        if (gap < 1e8f) want = MathF.Min(want, MathF.Sqrt(2f * 4f * MathF.Max(0f, gap - 3f)) * 3.6f);
        _driver.HoldSpeed(v, want);
    }

    // Moves the vehicle 15 to 45 m on along its route, to the first spot in its lane with no traffic.
    private bool JumpAhead(VehicleController v, Vector3 p)
    {
        for (float ahead = 15f; ahead <= 45f; ahead += 5f)
        {
            if (!PointAhead(p, ahead, out var at, out var dir, out var segEnd)) return false;
            _near.Clear();
            Physics.OverlapSphere(at + Vector3.UnitY, 3.5f, _near);
            bool free = true;
            for (int i = 0; i < _near.Count && free; i++)
                for (var o = _near[i].Object; o != null; o = o.Parent)
                    if (o.CompareTag(Tags.TrafikArabalar)) { free = false; break; }
            if (!free) continue;
            var rb = v.Rigidbody!;
            rb.Teleport(at + new Vector3(0, 0.4f, 0), QuaternionEx.LookRotation(dir));
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            _next = segEnd;
            Log.Info("Otomatik sürüş: ambulans sıkıştı, yol boyunca ilerletildi");
            return true;
        }
        return false;
    }

    // The point a distance ahead along the route from the vehicle's place on it, and the route's direction there.
    private bool PointAhead(Vector3 p, float distance, out Vector3 point, out Vector3 dir, out int segEnd)
    {
        point = default;
        dir = Vector3.UnitZ;
        segEnd = _next;
        if (_path.Count < 2) return false;
        int i = Math.Max(1, _next);
        var a = _path[i - 1];
        var b = _path[i];
        var seg = Flat(b - a);
        float len = seg.Length();
        float t = len > 1e-3f ? Math.Clamp(Vector3.Dot(Flat(p - a), seg) / (len * len), 0f, 1f) : 1f;
        float left = distance;
        var from = a + seg * t;
        for (; i < _path.Count; i++)
        {
            var to = _path[i];
            var d = Flat(to - from);
            var l = d.Length();
            if (l >= left && l > 1e-3f) { dir = d / l; point = from + dir * left; segEnd = i; return true; }
            left -= l;
            from = to;
        }
        return false;
    }

    // Distance to a traffic vehicle straight ahead in the lane, or a huge number.
    private float TrafficAhead(VehicleController v, float speedKmh)
    {
        var t = v.Transform;
        var fwd = Flat(t.Forward);
        if (fwd.LengthSquared() < 1e-4f) return float.MaxValue;
        fwd = Vector3.Normalize(fwd);
        float reach = 8f + speedKmh / 3.6f * 1.5f;
        // From just behind the nose (the vehicle's own body is ignored), so a car touching the bumper of a
        // short ambulance is seen and the long bus measures the gap from its own front.
        float nose = Nose(v);
        var origin = t.Position + Vector3.UnitY * 0.9f + fwd * (nose - NoseMargin);
        if (!Physics.Raycast(origin, fwd, reach + NoseMargin, out var hit, ignore: v.Rigidbody)) return float.MaxValue;
        for (var o = hit.Collider.Object; o != null; o = o.Parent)
            if (o.CompareTag(Tags.TrafikArabalar)) return MathF.Max(0f, hit.Distance - NoseMargin);
        return float.MaxValue;
    }

    private const float NoseMargin = 0.5f;
    private VehicleController? _noseOf;
    private float _nose;

    // How far the front of the vehicle's body lies ahead of its origin.
    private float Nose(VehicleController v)
    {
        if (v != _noseOf)
        {
            _noseOf = v;
            var box = v.GetComponent<BoxCollider>();
            _nose = box != null ? box.Center.Z + box.Size.Z / 2f : 2.3f;
        }
        return _nose;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    protected override void OnDisable() => Birak();
}
