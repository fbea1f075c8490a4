using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ambulans.Engine;

internal enum ColliderRole { None, Static, Attached, Trigger }

/// <summary>Base of every collider component. Triggers report enters and exits and push nothing.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume: reports crossings, never collides.</summary>
    public bool IsTrigger;

    // Registration state, owned by the physics world.
    internal ColliderRole _role;
    internal int _id;
    internal int _listIndex = -1;
    internal int _triggerIndex = -1;
    internal Rigidbody? _attached;
    internal RigidBody? _ownBody;
    internal List<RigidBodyShape> _shapes = new();
    internal RigidBodyShape? _query;
    internal TriggerProxy? _proxy;
    internal int _poseVersion = -1;
    internal Vector3 _scale;
    internal bool _registeredAsTrigger;
    internal bool _queued;
    internal JVector _prevPos;
    internal JQuaternion _prevRot = JQuaternion.Identity;
    internal JVector _curPos;
    internal JQuaternion _curRot = JQuaternion.Identity;
    private float _friction = 0.6f;

    /// <summary>The rigid body this collider moves with (its own object's or the nearest ancestor's), or null for static scenery and static triggers.</summary>
    public Rigidbody? AttachedRigidbody => _role == ColliderRole.None ? null : _attached;

    /// <summary>Surface friction of static scenery (a rigid body's own friction is on the body).</summary>
    public float Friction { get => _friction; set { _friction = value; if (_ownBody != null) _ownBody.Friction = value; } }

    /// <summary>The world-space bounding box, or an empty box when the collider is not in the physics world.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_role == ColliderRole.Trigger && _proxy != null) return (_proxy.Box.Min.V(), _proxy.Box.Max.V());
            if (_shapes.Count == 0) return (Vector3.Zero, Vector3.Zero);
            var box = _shapes[0].WorldBoundingBox;
            for (int i = 1; i < _shapes.Count; i++) box = PhysicsMath.Merge(box, _shapes[i].WorldBoundingBox);
            return (box.Min.V(), box.Max.V());
        }
    }

    protected internal override void OnEnable() => Physics.Queue(this);
    protected internal override void OnDisable() => Physics.Queue(this);

    protected internal override void OnCloned()
    {
        ResetRegistration();
        base.OnCloned();
    }

    internal void ResetRegistration()
    {
        _role = ColliderRole.None;
        _listIndex = _triggerIndex = -1;
        _attached = null;
        _ownBody = null;
        // The copy made by Instantiate shares the list instance; give it its own.
        _shapes = new List<RigidBodyShape>();
        _query = null;
        _proxy = null;
        _poseVersion = -1;
        _queued = false;
    }

    /// <summary>Marks the collider for a rebuild at the next physics sync (size or centre changed).</summary>
    protected void Changed()
    {
        if (_object != null && _role != ColliderRole.None) _object.Engine.Physics.Queue(this);
    }

    /// <summary>The convex shape in the collider's own frame: its centre and rotation inside the object, sizes scaled.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (offset.LengthSquared() < 1e-12f && PhysicsMath.IsIdentity(rotation)) return shape;
        return new TransformedShape(shape, offset.J(), JMatrix.CreateFromQuaternion(rotation.J()));
    }
}

/// <summary>A box collider: <see cref="Size"/> (full extents) around <see cref="Center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        var s = PhysicsMath.Abs(_size * scale);
        return new BoxShape(MathF.Max(s.X, 0.001f), MathF.Max(s.Y, 0.001f), MathF.Max(s.Z, 0.001f));
    }
}

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        var a = PhysicsMath.Abs(scale);
        return new SphereShape(MathF.Max(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 0.001f));
    }
}

/// <summary>A capsule: <see cref="Height"/> end to end (caps included) along axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
    public int Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        var a = PhysicsMath.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case 0: along = a.X; across = MathF.Max(a.Y, a.Z); rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); break;
            case 2: along = a.Z; across = MathF.Max(a.X, a.Y); rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); rotation = Quaternion.Identity; break;
        }
        var r = MathF.Max(_radius * across, 0.001f);
        var length = MathF.Max(_height * along - 2f * r, 0f);
        return new CapsuleShape(r, length);
    }
}

/// <summary>
/// A triangle mesh collider for static scenery (roads, ramps) or kinematic bodies. Triangles collide on
/// their front side only (counter-clockwise by the mesh builder's winding). As a trigger it uses the mesh's bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Changed(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        // Only used as a trigger or for mass: the mesh's bounding box.
        rotation = Quaternion.Identity;
        if (_mesh == null || _mesh.VertexCount == 0) { center = Vector3.Zero; return null; }
        center = _mesh.BoundsCenter * scale;
        var s = PhysicsMath.Abs((_mesh.BoundsMax - _mesh.BoundsMin) * scale);
        return new BoxShape(MathF.Max(s.X, 0.001f), MathF.Max(s.Y, 0.001f), MathF.Max(s.Z, 0.001f));
    }
}
