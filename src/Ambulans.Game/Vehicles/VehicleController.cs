using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveType { Front, Rear, All }

/// <summary>One wheel: where its suspension is mounted on the body (local, metres) and how it works.</summary>
public struct WheelMount
{
    /// <summary>Top of the suspension in the vehicle's local frame (the ray starts here).</summary>
    public Vector3 Mount;
    public float Radius;
    /// <summary>Suspension travel in metres.</summary>
    public float Travel;
    public bool Steers;
    public bool Front;
}

/// <summary>
/// The vehicle package's vehicle: a ray-cast wheel drive model on a dynamic body. Each physics step every
/// wheel casts down from its mount; a spring and damper hold the body up, the tyre's grip cancels sideways
/// slip up to a friction curve, the engine drives through automatic gears up to a top speed, brakes and the
/// handbrake stop the wheels, anti-roll bars and downforce keep it planted and a little help in the air
/// keeps jumps fun. It drives only while its engine runs and, for player input, while it can be controlled.
/// </summary>
public sealed class VehicleController : Component
{
    // ---------------------------------------------------------------- scene content
    /// <summary>The name the showroom shows.</summary>
    public string DisplayName = "Ambulans";
    /// <summary>Where the player camera's roof view sits, in the vehicle's frame.</summary>
    public Vector3 RoofCamera = new(0, 2.4f, 0.5f);
    /// <summary>How much farther back and higher the chase views sit: 1 for a van-sized vehicle, more for a tall or long one.</summary>
    public float CameraScale = 1f;
    public WheelMount[] Wheels = Array.Empty<WheelMount>();
    /// <summary>The wheel pivots (steer and suspension); their first child spins. Same order as <see cref="Wheels"/>.</summary>
    public SceneObject[] WheelVisuals = Array.Empty<SceneObject>();
    public DriveType Drive = DriveType.Rear;
    /// <summary>Tractive force at the wheels in first gear, newtons.</summary>
    public float EngineForce = 9000f;
    public float TopSpeedKmh = 150f;
    public float ReverseSpeedKmh = 25f;
    /// <summary>Total braking force, newtons.</summary>
    public float BrakeForce = 16000f;
    public float MaxSteerAngle = 34f;
    /// <summary>Steering lock left at top speed (it narrows linearly in between).</summary>
    public float HighSpeedSteerAngle = 7f;
    /// <summary>How fast the wheels turn to the input, full lock per second.</summary>
    public float SteerSpeed = 3.2f;
    /// <summary>Peak tyre friction coefficient.</summary>
    public float Grip = 1.2f;
    /// <summary>Friction left once a tyre slides, as a share of the peak.</summary>
    public float SlideGrip = 0.72f;
    /// <summary>Rear grip while the handbrake is on, as a share.</summary>
    public float HandbrakeGrip = 0.45f;
    /// <summary>Suspension natural frequency in hertz and damping ratio.</summary>
    public float SuspensionHz = 1.6f;
    public float DampingRatio = 0.5f;
    /// <summary>Anti-roll bar stiffness as a share of the spring rate.</summary>
    public float AntiRoll = 0.7f;
    /// <summary>Downforce per (m/s)², as a share of the weight per 1000 (m/s)².</summary>
    public float Downforce = 1f;
    public int GearCount = 5;
    public float IdleRpm = 900f, RedlineRpm = 6000f;
    /// <summary>The engine's loop; its pitch follows the engine speed.</summary>
    public AudioSource? EngineSound;
    /// <summary>Trigger volumes on this layer are water: a reset never puts the vehicle inside one.</summary>
    public int WaterLayer = VehicleLayers.Water;
    /// <summary>Brake lamp renderers lit while braking (the objects tagged "FrenIsik").</summary>
    public Renderer[] BrakeLamps = Array.Empty<Renderer>();

    // ---------------------------------------------------------------- switches
    /// <summary>Player input moves the vehicle only while this is set.</summary>
    public bool CanControl;
    /// <summary>Set while the vehicle is registered as the player's vehicle.</summary>
    public bool IsPlayer { get; internal set; }
    public bool EngineRunning { get; private set; }
    /// <summary>Set by the spawner before the vehicle wakes: start with the engine running.</summary>
    internal bool StartRunning;

    // ---------------------------------------------------------------- driver inputs (-1..1 / 0..1)
    public float ThrottleInput, BrakeInput, SteerInput;
    public bool HandbrakeInput;
    /// <summary>When set, the inputs above are left as scripts or tests put them (no keyboard, pad or touch).</summary>
    public bool ExternalInput;
    /// <summary>
    /// Set while a panel covers the driving controls: the driver's keys, pad and touch are ignored and the
    /// handbrake holds the vehicle, so nobody drives blind and a press meant for the panel moves nothing.
    /// </summary>
    public bool Held;

    // ---------------------------------------------------------------- outputs
    public float SpeedKmh { get; private set; }
    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>1.. forward gears, -1 reverse, 0 neutral.</summary>
    public int Gear { get; private set; } = 1;
    public float Rpm { get; private set; }
    public int WheelsGrounded { get; private set; }
    public bool IsBraking { get; private set; }
    /// <summary>The front wheels' current steering angle in degrees.</summary>
    public float SteerAngle { get; private set; }
    public int Resets { get; private set; }

    private Rigidbody? _rb;
    private VehicleManager? _manager;
    private LaneGuide? _lanes;
    private ActionMap? _map;
    private float[] _comp = Array.Empty<float>();
    private float[] _spin = Array.Empty<float>();
    private bool[] _grounded = Array.Empty<bool>();
    private float _steer;
    private bool _reversing;
    private float _shiftTimer;
    private float _upsideDownTimer;
    private float _safeTimer;
    private Vector3 _safePos;
    private Quaternion _safeRot = Quaternion.Identity;
    private bool _hasSafe;
    private bool _lampsLit;
    private SceneObject?[] _spinners = Array.Empty<SceneObject?>();
    private List<Collider> _overlap = new();

    public Rigidbody? Rigidbody => _rb;

    protected override void OnCloned()
    {
        // The wheel table is a value array: give the copy its own.
        Wheels = (WheelMount[])Wheels.Clone();
        base.OnCloned();
    }

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        int n = Wheels.Length;
        _comp = new float[n];
        _spin = new float[n];
        _grounded = new bool[n];
        _spinners = new SceneObject?[n];
        for (int i = 0; i < n && i < WheelVisuals.Length; i++)
            _spinners[i] = WheelVisuals[i] != null && WheelVisuals[i].ChildCount > 0 ? WheelVisuals[i].GetChild(0) : null;
        if (StartRunning) { StartRunning = false; StartEngine(); }
    }

    protected override void Start()
    {
        _manager = Scene.FindFirst<VehicleManager>();
        _lanes = Scene.FindFirst<LaneGuide>();
    }

    // ---------------------------------------------------------------- engine and reset

    public void StartEngine()
    {
        EngineRunning = true;
        if (EngineSound != null && EngineSound.Clip != null && !EngineSound.IsPlaying) EngineSound.Play();
    }

    public void StopEngine()
    {
        EngineRunning = false;
        Rpm = 0f;
        EngineSound?.Stop();
    }

    /// <summary>Starts a stopped engine or stops a running one.</summary>
    public void ToggleEngine() { if (EngineRunning) StopEngine(); else StartEngine(); }

    /// <summary>
    /// Puts the vehicle back on its wheels, at rest: where the scene has lanes, on the nearest one, facing
    /// along its traffic, in a free place; elsewhere on the ground below it, keeping its heading (or, over
    /// water or the void, where it last drove safely). Returns false when there is nowhere safe to go.
    /// </summary>
    public bool ResetToRoad()
    {
        if (_rb == null) return false;
        var pos = _rb.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, _rb.Rotation).Flat();
        var yaw = fwd.LengthSquared() > 1e-4f ? QuaternionEx.LookRotation(fwd) : Quaternion.Identity;
        Vector3 target;
        Quaternion rot;
        if (_lanes != null && _lanes.NearestLane(pos, fwd.LengthSquared() > 1e-4f ? fwd.Normalized() : Vector3.UnitZ, out var lane, out var along) && FreeLaneSpot(lane, along, out var spot))
        { target = spot + Vector3.UnitY * 0.35f; rot = QuaternionEx.LookRotation(along); }
        else if (FindGround(pos, out var ground)) { target = ground + Vector3.UnitY * 0.35f; rot = yaw; }
        else if (_hasSafe) { target = _safePos + Vector3.UnitY * 0.3f; rot = _safeRot; }
        else return false;
        _rb.Teleport(target, rot);
        _rb.Velocity = Vector3.Zero;
        _rb.AngularVelocity = Vector3.Zero;
        Array.Clear(_comp);
        _upsideDownTimer = 0f;
        _reversing = false;
        Resets++;
        return true;
    }

    // The nearest place on the lane, stepping along it both ways, with solid road under it and nothing
    // (a car in the traffic, a wall) where the body would stand.
    private bool FreeLaneSpot(Vector3 lane, Vector3 along, out Vector3 spot)
    {
        float step = _lanes!.FreeSpotStep;
        for (int k = 0; k < 9; k++)
        {
            int n = (k + 1) / 2 * (k % 2 == 1 ? 1 : -1);
            var p = lane + along * (n * step);
            if (!FindGround(p, out var ground) || !Clear(ground, along)) continue;
            spot = ground;
            return true;
        }
        spot = default;
        return false;
    }

    private bool Clear(Vector3 ground, Vector3 along)
    {
        // Two spheres along the body's length, clear of the road surface and kerbs.
        for (int i = -1; i <= 1; i += 2)
        {
            _overlap.Clear();
            Physics.OverlapSphere(ground + Vector3.UnitY * 1.6f + along * (i * 1.8f * CameraScale), 1.35f, _overlap);
            for (int c = 0; c < _overlap.Count; c++)
                if (_overlap[c].AttachedRigidbody != _rb) return false;
        }
        return true;
    }

    private bool FindGround(Vector3 pos, out Vector3 point)
    {
        point = default;
        var from = new Vector3(pos.X, pos.Y + 25f, pos.Z);
        if (!Physics.Raycast(from, -Vector3.UnitY, 200f, out var hit, ignore: _rb)) return false;
        if (hit.Normal.Y < 0.7f) return false;
        // The sea floor is solid too: ground under water is no road.
        _overlap.Clear();
        if (Physics.OverlapSphere(hit.Point + Vector3.UnitY * 0.6f, 0.5f, _overlap, 1 << WaterLayer, hitTriggers: true) > 0) return false;
        point = hit.Point;
        return true;
    }

    // ---------------------------------------------------------------- frame: input, lamps, visuals

    protected override void Update()
    {
        if (!ExternalInput) ReadInput();
        if (IsPlayer && CanControl && !Held)
        {
            var map = _map ??= ActionMap.Of(Engine);
            if (map.Pressed(Input, GameAction.ResetVehicle) || (_manager != null && _manager.Touch.TakeReset())) ResetToRoad();
            if (map.Pressed(Input, GameAction.ToggleEngine)) ToggleEngine();
        }
        bool braking = BrakeInput > 0.05f && !_reversing || HandbrakeInput;
        IsBraking = braking;
        if (braking != _lampsLit)
        {
            _lampsLit = braking;
            for (int i = 0; i < BrakeLamps.Length; i++) if (BrakeLamps[i] != null) BrakeLamps[i].Enabled = braking;
        }
        if (EngineSound != null)
        {
            var t = Mathf.InverseLerp(IdleRpm, RedlineRpm, Rpm);
            EngineSound.Pitch = 0.8f + 1.7f * t;
            EngineSound.Volume = 0.3f + 0.3f * Mathf.Clamp01(ThrottleInput + t * 0.5f);
        }
    }

    private void ReadInput()
    {
        float throttle = 0, brake = 0, steer = 0;
        bool hand = Held;
        if (IsPlayer && CanControl && !Held)
        {
            var inp = Input;
            var map = _map ??= ActionMap.Of(Engine);
            if (map.Held(inp, GameAction.Throttle)) throttle = 1;
            if (map.Held(inp, GameAction.Brake)) brake = 1;
            if (map.Held(inp, GameAction.SteerLeft)) steer -= 1;
            if (map.Held(inp, GameAction.SteerRight)) steer += 1;
            if (map.Held(inp, GameAction.Handbrake)) hand = true;
            if (inp.GamepadAvailable)
            {
                // The sticks and triggers are analogue: read here, not bound.
                throttle = MathF.Max(throttle, inp.GetPadAxis(GamepadAxis.RightTrigger));
                brake = MathF.Max(brake, inp.GetPadAxis(GamepadAxis.LeftTrigger));
                steer += map.Steer(inp.GetPadAxis(GamepadAxis.LeftX));
            }
            var touch = _manager?.Touch;
            if (touch != null)
            {
                if (touch.Gas) throttle = 1;
                if (touch.Brake) brake = 1;
                if (touch.Left) steer -= 1;
                if (touch.Right) steer += 1;
                if (touch.Handbrake) hand = true;
            }
        }
        ThrottleInput = throttle;
        BrakeInput = brake;
        SteerInput = Math.Clamp(steer, -1f, 1f);
        HandbrakeInput = hand;
    }

    protected override void LateUpdate()
    {
        var n = Math.Min(Wheels.Length, WheelVisuals.Length);
        for (int i = 0; i < n; i++)
        {
            var pivot = WheelVisuals[i];
            if (pivot == null) continue;
            ref var w = ref Wheels[i];
            var ext = w.Travel - Math.Clamp(_comp[i], 0f, w.Travel);
            pivot.Transform.LocalPosition = w.Mount + new Vector3(0, -ext, 0);
            pivot.Transform.LocalRotation = w.Steers ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * Mathf.Deg2Rad) : Quaternion.Identity;
            var spinner = _spinners[i];
            if (spinner != null) spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin[i]);
        }
    }

    // ---------------------------------------------------------------- physics step

    protected override void FixedUpdate()
    {
        var rb = _rb;
        if (rb == null || rb.IsKinematic) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var rot = rb.Rotation;
        var pos = rb.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var vel = rb.Velocity;
        ForwardSpeed = Vector3.Dot(vel, fwd);
        SpeedKmh = MathF.Abs(ForwardSpeed) * 3.6f;
        float topSpeed = TopSpeedKmh / 3.6f;
        float speed = MathF.Abs(ForwardSpeed);
        int n = Wheels.Length;
        if (n == 0) return;
        float mass = rb.Mass;
        float wheelMass = mass / n;

        // Steering narrows with speed; the wheels follow the input at a finite rate.
        float lockDeg = Mathf.Lerp(MaxSteerAngle, HighSpeedSteerAngle, speed / topSpeed);
        float target = SteerInput * lockDeg;
        float rate = SteerSpeed * MaxSteerAngle * dt * (MathF.Abs(target) < MathF.Abs(_steer) ? 1.6f : 1f);
        _steer = Mathf.MoveTowards(_steer, target, rate);
        SteerAngle = _steer;

        // Throttle, brake and reverse: the brake pedal reverses once the car has stopped, unless the
        // handbrake is held too (the city's Space works both): then it stays where it stopped.
        float throttle = EngineRunning ? ThrottleInput : 0f;
        float brake = BrakeInput;
        if (_reversing)
        {
            if (ThrottleInput > 0.05f || !EngineRunning) { _reversing = ForwardSpeed < -0.5f && EngineRunning; brake = ThrottleInput > 0.05f ? 1f : 0f; throttle = 0f; }
            else { throttle = -brake; brake = 0f; }
        }
        else if (EngineRunning && BrakeInput > 0.05f && ThrottleInput < 0.05f && ForwardSpeed < 0.8f && !HandbrakeInput)
        {
            _reversing = true;
            throttle = -BrakeInput;
            brake = 0f;
        }
        if (!_reversing && ThrottleInput > 0.05f && ForwardSpeed < -0.5f) { brake = 1f; throttle = 0f; }

        float drive = DriveForce(throttle, speed, topSpeed, dt);
        int driven = 0;
        for (int i = 0; i < n; i++) if (IsDriven(i)) driven++;
        float drivePerWheel = driven > 0 ? drive / driven : 0f;
        float brakePerWheel = BrakeForce * brake / n;
        // Parked: hold still when nobody drives (no creeping on slopes).
        bool hold = MathF.Abs(throttle) < 0.01f && speed < 1.0f && brake < 0.01f;

        float k = wheelMass * Sq(MathF.Tau * SuspensionHz);
        float c = 2f * DampingRatio * MathF.Sqrt(k * wheelMass);
        int grounded = 0;
        var com = rb.WorldCenterOfMass;
        for (int i = 0; i < n; i++)
        {
            ref var w = ref Wheels[i];
            var mount = pos + Vector3.Transform(w.Mount, rot);
            float length = w.Travel + w.Radius;
            // Cast from a little above the mount: where the mount sits below the body's floor, a body that
            // touches down hard would otherwise start its rays under the road and lose it for good.
            if (!Physics.Raycast(mount + up * RayLift, -up, length + RayLift, out var hit, ignore: rb) || hit.Normal.Y < 0.2f)
            {
                _grounded[i] = false;
                _comp[i] = 0f;
                if (IsDriven(i) && MathF.Abs(throttle) > 0.1f) _spin[i] += throttle * 25f * dt;
                continue;
            }
            _grounded[i] = true;
            grounded++;
            float comp = length - (hit.Distance - RayLift);
            float compVel = (comp - _comp[i]) / dt;
            _comp[i] = comp;
            // A digressive damper (like a real one's blow-off) so kerbs and ramp edges do not launch the car.
            // Rebound is damped harder than bump and without blow-off, so a compressed spring cannot fling the body.
            float dv = compVel < 0.8f ? compVel : 0.8f + (compVel - 0.8f) * 0.25f;
            if (dv < 0f) dv *= 1.8f;
            float fs = k * comp + c * dv;
            // Bump stop: it only resists further compression, it never pushes back.
            if (comp > w.Travel * 0.9f && compVel > 0f) fs += c * 2f * MathF.Min(compVel, 3f);
            fs = Math.Clamp(fs, 0f, wheelMass * 9.81f * 4f);
            rb.AddForceAtPosition(up * fs, mount);

            // Tyre frame on the ground.
            var n0 = hit.Normal;
            var wheelFwd = w.Steers ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, _steer * Mathf.Deg2Rad)) : fwd;
            wheelFwd = (wheelFwd - n0 * Vector3.Dot(wheelFwd, n0)).Normalized();
            var wheelSide = Vector3.Cross(n0, wheelFwd).Normalized();
            var contact = hit.Point;
            var vc = rb.GetPointVelocity(contact);
            float vLong = Vector3.Dot(vc, wheelFwd);
            float vLat = Vector3.Dot(vc, wheelSide);
            float load = MathF.Min(fs, wheelMass * 9.81f * 3f);

            bool handbrake = HandbrakeInput && !w.Front;
            float slip = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 1.5f));
            float mu = Grip * (slip < 0.14f ? 1f : Mathf.Lerp(1f, SlideGrip, (slip - 0.14f) / 0.45f));
            if (handbrake) mu *= HandbrakeGrip;
            float maxF = mu * load;

            float fLat = -vLat * wheelMass / dt * 0.8f;
            float fLong = IsDriven(i) ? drivePerWheel : 0f;
            float stopF = MathF.Abs(vLong) * wheelMass / dt;
            float b = brakePerWheel + (handbrake ? BrakeForce * 0.5f : 0f) + (hold ? wheelMass * 6f : 0f);
            // Rolling resistance and engine braking.
            b += load * 0.012f + (EngineRunning && MathF.Abs(throttle) < 0.01f ? wheelMass * 0.35f : 0f);
            fLong -= MathF.Sign(vLong) * MathF.Min(b, stopF);
            // Friction circle: the tyre gives what it can, steering first.
            float fl = Math.Clamp(fLat, -maxF, maxF);
            float longMax = MathF.Sqrt(MathF.Max(maxF * maxF - fl * fl * 0.6f, 0f));
            fLong = Math.Clamp(fLong, -longMax, longMax);
            // Forces act at the axle's height over the contact point so the body does not roll over.
            var at = contact + up * (Vector3.Dot(com - contact, up) * 0.55f);
            rb.AddForceAtPosition(wheelFwd * fLong + wheelSide * fl, at);
            _spin[i] += vLong / w.Radius * dt;
        }
        WheelsGrounded = grounded;

        // Anti-roll bars between left and right wheels of an axle (wheels come in pairs).
        for (int i = 0; i + 1 < n; i += 2)
        {
            if (!_grounded[i] && !_grounded[i + 1]) continue;
            float f = (_comp[i] - _comp[i + 1]) * k * AntiRoll;
            if (_grounded[i]) rb.AddForceAtPosition(up * f, pos + Vector3.Transform(Wheels[i].Mount, rot));
            if (_grounded[i + 1]) rb.AddForceAtPosition(up * -f, pos + Vector3.Transform(Wheels[i + 1].Mount, rot));
        }

        var angular = rb.AngularVelocity;
        if (grounded >= 2)
        {
            rb.AddForce(-up * (Downforce * mass * 9.81f / 1000f * vel.LengthSquared()));
            // A little yaw damping at speed keeps slides catchable.
            float yawRate = Vector3.Dot(angular, up);
            rb.AddTorque(up * (-yawRate * 0.6f * Mathf.Clamp01(speed / 20f) * dt), ForceMode.VelocityChange);
        }
        else if (grounded == 0)
        {
            // In the air: gently level the body and calm the spin so jumps land on the wheels.
            var level = Vector3.Cross(up, Vector3.UnitY);
            rb.AddTorque((level * 2.2f - angular * 0.6f) * dt, ForceMode.VelocityChange);
        }

        UpdateGears(speed, topSpeed, dt);
        TrackSafety(pos, rot, up, grounded, speed, dt);
    }

    private bool IsDriven(int i) => Drive switch
    {
        DriveType.Front => Wheels[i].Front,
        DriveType.Rear => !Wheels[i].Front,
        _ => true,
    };

    // Tractive force from the engine through the current gear (negative in reverse).
    private float DriveForce(float throttle, float speed, float topSpeed, float dt)
    {
        if (!EngineRunning || MathF.Abs(throttle) < 0.01f) return 0f;
        if (throttle < 0f)
        {
            float rev = ReverseSpeedKmh / 3.6f;
            return throttle * EngineForce * 0.7f * Mathf.Clamp01((rev - speed) / (rev * 0.3f));
        }
        if (_shiftTimer > 0f) return throttle * EngineForce * 0.15f;
        return throttle * Pull(Math.Clamp(Gear, 1, GearCount), speed, topSpeed);
    }

    // The engine's full-throttle force in gear g: less in the higher gears; it fades towards the top speed and stops at the limiter.
    private float Pull(int g, float speed, float topSpeed)
    {
        float gearFactor = 1f / (1f + 0.2f * (g - 1));
        float fade = Mathf.Clamp01((topSpeed - speed) / (topSpeed * 0.25f));
        return EngineForce * gearFactor * (0.35f + 0.65f * fade) * (speed >= topSpeed ? 0f : 1f);
    }

    /// <summary>
    /// The acceleration (m/s²) full throttle gives at a forward speed (m/s), in the gear the box would be in
    /// by then: what the engine pulls, before grip, slopes, drag and the pauses of the gear changes.
    /// </summary>
    public float FullThrottleAcceleration(float speed)
    {
        float top = TopSpeedKmh / 3.6f;
        int g = 1;
        while (g < GearCount && speed > top * g / GearCount * 0.94f) g++;
        float mass = _rb?.Mass ?? 0f;
        return mass > 0f ? Pull(g, speed, top) / mass : 0f;
    }

    private void UpdateGears(float speed, float topSpeed, float dt)
    {
        if (_shiftTimer > 0f) _shiftTimer -= dt;
        if (_reversing) { Gear = -1; Rpm = EngineRunning ? Mathf.Lerp(IdleRpm, RedlineRpm, speed / (ReverseSpeedKmh / 3.6f)) : 0f; return; }
        if (Gear < 1) Gear = 1;
        float gearTop = topSpeed * Gear / GearCount;
        float ratio = speed / gearTop;
        if (ratio > 0.94f && Gear < GearCount) { Gear++; _shiftTimer = 0.12f; }
        else if (Gear > 1 && speed < topSpeed * (Gear - 1) / GearCount * 0.62f) Gear--;
        gearTop = topSpeed * Gear / GearCount;
        float lower = Gear == 1 ? 0f : topSpeed * (Gear - 1) / GearCount * 0.55f;
        float t = Mathf.Clamp01((speed - lower) / MathF.Max(gearTop - lower, 0.1f));
        float target = EngineRunning ? Mathf.Lerp(IdleRpm, RedlineRpm, t * 0.9f + (ThrottleInput > 0.05f && WheelsGrounded == 0 ? 0.1f : 0f)) : 0f;
        Rpm = Mathf.Lerp(Rpm, target, Mathf.Damp(10f, dt));
    }

    private void TrackSafety(Vector3 pos, Quaternion rot, Vector3 up, int grounded, float speed, float dt)
    {
        // Remember where the car last stood on all its wheels, upright: the fallback spot for a reset.
        _safeTimer += dt;
        if (grounded == Wheels.Length && up.Y > 0.9f && _safeTimer > 0.5f) { _safeTimer = 0f; _safePos = pos; _safeRot = rot; _hasSafe = true; }
        // On its roof or side and stuck: put it back by itself after a moment.
        if (up.Y < 0.3f && speed < 2f) _upsideDownTimer += dt; else _upsideDownTimer = 0f;
        if (_upsideDownTimer > 3f && IsPlayer) ResetToRoad();
    }

    private const float RayLift = 0.5f;

    private static float Sq(float x) => x * x;
}
