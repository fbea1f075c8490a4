using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// Walks its object over the scene's navigation mesh to a destination: it follows a path of corners,
/// speeding up and braking within <see cref="Acceleration"/>, turning at <see cref="AngularSpeed"/>, and
/// stops <see cref="StoppingDistance"/> short of the end. A destination can be given at any time; a
/// short unobstructed one is taken at once, a longer one waits in the surface's search queue while the
/// agent carries on along its old path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed, metres per second.</summary>
    public float Speed = 3.5f;
    /// <summary>Metres per second squared, both speeding up and braking.</summary>
    public float Acceleration = 8f;
    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed = 120f;
    /// <summary>The agent counts as arrived this far (along the path) from the end.</summary>
    public float StoppingDistance;
    /// <summary>Slow down before the end so the agent halts there instead of overshooting.</summary>
    public bool AutoBraking = true;
    /// <summary>Area types the agent may walk on.</summary>
    public int AreaMask = NavAreas.AllAreas;
    /// <summary>Turn the object to face where it goes.</summary>
    public bool UpdateRotation = true;
    /// <summary>Holds the agent in place (braking) without dropping its path.</summary>
    public bool IsStopped;
    /// <summary>An agent set down off the mesh joins it when it comes this close.</summary>
    public float AttachDistance = 2f;
    /// <summary>A destination off the mesh is moved to the nearest mesh point within this distance.</summary>
    public float DestinationSnapDistance = 5f;
    /// <summary>Destinations whose straight line crosses at most this many cells and stays on the mesh skip the search queue.</summary>
    public int DirectPathCells = 128;

    // Sized for long paths up front so a new path never grows them in the middle of play.
    internal readonly List<Vector3> _corners = new(128);
    private readonly List<float> _tail = new(128);
    private int _cornerIndex;
    private bool _hasPath;
    private NavMeshSurface? _surface;
    private Vector3 _velocity;
    internal bool _inQueue;
    internal int _wantedSerial;
    private int _serial;

    /// <summary>The last destination handed to the agent, on the mesh.</summary>
    public Vector3 Destination { get; private set; }
    public bool HasPath => _hasPath;
    /// <summary>A path search for the latest destination is queued or running.</summary>
    public bool PathPending => _wantedSerial != 0;
    /// <summary>The path ends short of the destination because it could not be reached.</summary>
    public bool PathPartial { get; private set; }
    public Vector3 Velocity => _velocity;
    public bool IsOnNavMesh { get; private set; }
    /// <summary>The corners of the current path (start, turns, end).</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _cornerIndex >= _corners.Count) return 0f;
            var p = Transform.Position;
            return Flat(_corners[_cornerIndex] - p).Length() + _tail[_cornerIndex];
        }
    }

    public NavMeshSurface? Surface => _surface ??= _object == null ? null : NavMeshSurface.Of(Scene);

    /// <summary>
    /// Sends the agent to <paramref name="target"/> (moved onto the mesh if it lies just off it). Returns
    /// false when there is no mesh point near the target.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var surface = Surface;
        if (surface == null) return false;
        var mesh = surface.Mesh;
        if (!mesh.SamplePosition(target, DestinationSnapDistance, AreaMask, out var hit)) return false;
        Destination = hit.Position;
        _serial = _serial == int.MaxValue ? 1 : _serial + 1;
        var pos = Transform.Position;
        if (mesh.CellAt(pos, AreaMask) >= 0 && mesh.LineCells(pos, Destination, AreaMask, DirectPathCells) >= 0)
        {
            _wantedSerial = 0; // any running search for an older destination is dropped
            _corners.Clear();
            _corners.Add(pos);
            _corners.Add(Destination);
            SetPath(partial: false);
            return true;
        }
        _wantedSerial = _serial;
        if (mesh.CellAt(pos, AreaMask) >= 0) surface.Enqueue(this);
        return true;
    }

    /// <summary>Drops the path and any pending search; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _wantedSerial = 0;
        _hasPath = false;
        _corners.Clear();
        _tail.Clear();
    }

    /// <summary>Moves the agent to a mesh point at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var surface = Surface;
        if (surface == null || !surface.Mesh.SamplePosition(position, AttachDistance, AreaMask, out var hit)) return false;
        ResetPath();
        _velocity = Vector3.Zero;
        Transform.Position = hit.Position;
        IsOnNavMesh = true;
        return true;
    }

    internal void OnPathFound(bool reachedGoal, int serial)
    {
        if (_wantedSerial == serial) _wantedSerial = 0;
        SetPath(partial: !reachedGoal);
    }

    private void SetPath(bool partial)
    {
        _hasPath = _corners.Count > 0;
        PathPartial = partial;
        _tail.Clear();
        for (int i = 0; i < _corners.Count; i++) _tail.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--) _tail[i] = _tail[i + 1] + Flat(_corners[i + 1] - _corners[i]).Length();
        _cornerIndex = _corners.Count > 1 ? 1 : 0;
    }

    protected internal override void OnEnable() => _velocity = Vector3.Zero;

    protected internal override void OnDisable() => _wantedSerial = 0;

    protected internal override void Update()
    {
        var surface = Surface;
        if (surface == null) return;
        var mesh = surface.Mesh;
        float dt = Time.DeltaTime;
        var t = Transform;
        var pos = t.Position;

        if (!mesh.IsWalkable(pos, AreaMask, out float groundY, out _))
        {
            // Set down (or pushed) off the mesh: join it when it is near, else stand still.
            if (!mesh.SamplePosition(pos, AttachDistance, AreaMask, out var hit)) { IsOnNavMesh = false; _velocity = Vector3.Zero; return; }
            pos = hit.Position;
            t.Position = pos;
        }
        else if (pos.Y != groundY)
        {
            pos.Y = groundY;
            t.Position = pos;
        }
        IsOnNavMesh = true;
        if (_wantedSerial != 0 && !_inQueue) surface.Enqueue(this);
        if (dt <= 0f) return;

        var desired = Vector3.Zero;
        Vector3 toCorner = Vector3.Zero;
        bool last = true;
        if (_hasPath && !IsStopped && _cornerIndex < _corners.Count)
        {
            float radius = MathF.Max(0.3f, mesh.CellSize);
            while (_cornerIndex < _corners.Count - 1)
            {
                var c = _corners[_cornerIndex];
                var d = Flat(c - pos);
                // Reached, or already past it along the leg that leads to it.
                if (d.LengthSquared() > radius * radius && Vector3.Dot(Flat(c - _corners[_cornerIndex - 1]), d) > 0f) break;
                _cornerIndex++;
            }
            last = _cornerIndex == _corners.Count - 1;
            toCorner = Flat(_corners[_cornerIndex] - pos);
            float dist = toCorner.Length();
            float remaining = dist + _tail[_cornerIndex];
            float wanted = Speed;
            if (remaining <= StoppingDistance || (last && dist < 1e-3f)) wanted = 0f;
            else if (AutoBraking && Acceleration > 0f)
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));
            if (wanted > 0f && dist > 1e-6f) desired = toCorner / dist * wanted;
        }

        _velocity = VectorEx.MoveTowards(_velocity, desired, MathF.Max(0f, Acceleration) * dt);
        var step = _velocity * dt;
        // Never run past the end of the path.
        if (last && _hasPath && step.LengthSquared() > toCorner.LengthSquared() && desired != Vector3.Zero) step = toCorner;
        if (step.LengthSquared() > 0f)
        {
            var next = pos + step;
            if (!mesh.IsWalkable(next, AreaMask, out float h, out _) || MathF.Abs(h - pos.Y) > mesh.MaxStepHeight)
            {
                // Slide along whichever axis stays on the mesh; stop dead if neither does.
                var alongX = new Vector3(pos.X + step.X, pos.Y, pos.Z);
                var alongZ = new Vector3(pos.X, pos.Y, pos.Z + step.Z);
                if (mesh.IsWalkable(alongX, AreaMask, out h, out _) && MathF.Abs(h - pos.Y) <= mesh.MaxStepHeight) { next = alongX; _velocity.Z = 0f; }
                else if (mesh.IsWalkable(alongZ, AreaMask, out h, out _) && MathF.Abs(h - pos.Y) <= mesh.MaxStepHeight) { next = alongZ; _velocity.X = 0f; }
                else { next = pos; h = pos.Y; _velocity = Vector3.Zero; }
            }
            next.Y = h;
            t.Position = next;
        }

        if (UpdateRotation)
        {
            var look = Flat(_velocity);
            if (look.LengthSquared() > 0.0025f)
                t.Rotation = QuaternionEx.RotateTowards(t.Rotation, QuaternionEx.LookRotation(look), AngularSpeed * dt);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
