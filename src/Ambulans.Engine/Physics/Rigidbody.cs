using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ambulans.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step.</summary>
    Force,
    /// <summary>An acceleration in m/s², acting over the next step whatever the mass.</summary>
    Acceleration,
    /// <summary>An impulse in N·s, applied at once.</summary>
    Impulse,
    /// <summary>A change of velocity in m/s, applied at once whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts the object under physics. Dynamic bodies are moved by forces and contacts and write their pose
/// back to the transform; kinematic bodies follow their transform (traffic, props) and push dynamic ones.
/// The colliders of the object and of its children (up to another rigid body) are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _gravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.6f;
    private float _bounciness;
    private bool _ccd;
    private Vector3? _centerOfMass;
    private Vector3 _pendingVelocity, _pendingAngular;

    internal RigidBody? _body;
    internal int _listIndex = -1;
    internal List<Collider> _colliders = new();
    internal bool _queued, _needsShapes;
    internal Vector3 _com;
    internal JVector _prevPos, _lastPos;
    internal JQuaternion _prevRot = JQuaternion.Identity, _lastRot = JQuaternion.Identity;
    internal int _writtenVersion = -1;
    internal float _appliedDt = -1f;
    internal bool _kinematicTarget, _teleported;
    internal JVector _targetPos;
    internal JQuaternion _targetRot;

    /// <summary>Draw between the last two physics poses so motion looks smooth at any frame rate.</summary>
    public bool Interpolate;

    public float Mass { get => _mass; set { _mass = MathF.Max(value, 1e-4f); if (_body != null) _needsShapes = QueueSelf(); } }
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (_body == null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) { _needsShapes = QueueSelf(); _body.SetActivationState(true); }
            else { _body.Velocity = JVector.Zero; _body.AngularVelocity = JVector.Zero; }
        }
    }
    public bool UseGravity { get => _gravity; set { _gravity = value; if (_body != null) _body.AffectedByGravity = value; } }
    /// <summary>Linear drag per second (0 none).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0, value); _appliedDt = -1f; } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); _appliedDt = -1f; } }
    public float Friction { get => _friction; set { _friction = value; if (_body != null) _body.Friction = value; } }
    public float Bounciness { get => _bounciness; set { _bounciness = Mathf.Clamp01(value); if (_body != null) _body.Restitution = _bounciness; } }
    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool ContinuousCollision { get => _ccd; set { _ccd = value; if (_body != null) _body.EnableCcd = value; } }

    /// <summary>Centre of mass in the object's local frame; computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? _com;
        set { _centerOfMass = value; if (_body != null) _needsShapes = QueueSelf(); }
    }

    /// <summary>Returns the centre of mass to the one computed from the colliders.</summary>
    public void ResetCenterOfMass() { _centerOfMass = null; if (_body != null) _needsShapes = QueueSelf(); }

    /// <summary>The object's position as physics has it (the transform may show an interpolated pose).</summary>
    public Vector3 Position => _body != null ? _body.Position.V() - Vector3.Transform(_com, _body.Orientation.Q()) : Transform.Position;
    /// <summary>The object's rotation as physics has it.</summary>
    public Quaternion Rotation => _body != null ? _body.Orientation.Q() : Transform.Rotation;

    public Vector3 WorldCenterOfMass => _body != null ? _body.Position.V() : Transform.TransformPoint(CenterOfMass);

    /// <summary>World-space velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity.V() : _pendingVelocity;
        set
        {
            if (_body == null) { _pendingVelocity = value; return; }
            if (_body.MotionType != MotionType.Dynamic) return;
            _body.Velocity = value.J();
            if (value != Vector3.Zero) _body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity.V() : _pendingAngular;
        set
        {
            if (_body == null) { _pendingAngular = value; return; }
            if (_body.MotionType != MotionType.Dynamic) return;
            _body.AngularVelocity = value.J();
            if (value != Vector3.Zero) _body.SetActivationState(true);
        }
    }

    public bool IsSleeping => _body != null && !_body.IsActive;
    public void WakeUp() => _body?.SetActivationState(true);
    public void Sleep() => _body?.SetActivationState(false);

    /// <summary>Recomputes the inertia tensor (and mass distribution) from the colliders.</summary>
    public void ResetInertiaTensor()
    {
        if (_body == null) return;
        Physics.RebuildBody(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _body.MotionType != MotionType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: _body.AddForce(force.J()); break;
            case ForceMode.Acceleration: _body.AddForce((force * _mass).J()); break;
            case ForceMode.Impulse: _body.Velocity += (force / _mass).J(); _body.SetActivationState(true); break;
            case ForceMode.VelocityChange: _body.Velocity += force.J(); _body.SetActivationState(true); break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _body.MotionType != MotionType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: _body.AddForce(force.J(), worldPoint.J()); break;
            case ForceMode.Acceleration: _body.AddForce((force * _mass).J(), worldPoint.J()); break;
            case ForceMode.Impulse: _body.ApplyImpulse(force.J(), worldPoint.J()); break;
            case ForceMode.VelocityChange: _body.ApplyImpulse((force * _mass).J(), worldPoint.J()); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    /// <summary>A torque in N·m about a world axis (or an angular impulse / velocity change by mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _body.MotionType != MotionType.Dynamic) return;
        var t = torque.J();
        switch (mode)
        {
            case ForceMode.Force: _body.Torque += t; break;
            case ForceMode.Acceleration: _body.Torque += JVector.Transform(t, InverseOf(_body.InverseInertia)); break;
            case ForceMode.Impulse: _body.AngularVelocity += JVector.Transform(t, _body.InverseInertia); break;
            case ForceMode.VelocityChange: _body.AngularVelocity += t; break;
        }
        _body.SetActivationState(true);
    }

    private static JSymmetricMatrix InverseOf(in JSymmetricMatrix m)
        => JSymmetricMatrix.Inverse(m, out var r) ? r : m;

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(localTorque, Transform.Rotation), mode);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_body == null) return Vector3.Zero;
        var r = worldPoint - _body.Position.V();
        return _body.Velocity.V() + Vector3.Cross(_body.AngularVelocity.V(), r);
    }

    /// <summary>Moves the body to a pose at once (no sweep), keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (_body != null) Physics.SyncBodyToTransform(this);
    }

    protected internal override void OnEnable() => Physics.Queue(this);
    protected internal override void OnDisable() => Physics.Queue(this);

    protected internal override void Update()
    {
        if (!Interpolate || _body == null || _body.MotionType != MotionType.Dynamic || !_body.IsActive) return;
        Physics.WriteInterpolated(this, Time.FixedAlpha);
    }

    protected internal override void OnCloned()
    {
        ResetRegistration();
        base.OnCloned();
    }

    internal void ResetRegistration()
    {
        _body = null;
        _listIndex = -1;
        _colliders = new List<Collider>();
        _queued = _needsShapes = _kinematicTarget = false;
        _writtenVersion = -1;
        _appliedDt = -1f;
    }

    private bool QueueSelf() { Physics.Queue(this); return true; }

    internal void ApplySettings(RigidBody body)
    {
        body.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _gravity;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        body.EnableCcd = _ccd;
    }

    internal void ApplyDamping(float dt)
    {
        if (_body == null || _appliedDt == dt) return;
        _appliedDt = dt;
        _body.Damping = (Mathf.Clamp(_drag * dt, 0f, 1f), Mathf.Clamp(_angularDrag * dt, 0f, 1f));
    }

    internal void TakePending()
    {
        if (_body == null || _kinematic) return;
        if (_pendingVelocity != Vector3.Zero) _body.Velocity = _pendingVelocity.J();
        if (_pendingAngular != Vector3.Zero) _body.AngularVelocity = _pendingAngular.J();
        _pendingVelocity = _pendingAngular = Vector3.Zero;
    }

    internal Vector3? CenterOfMassOverride => _centerOfMass;
}
