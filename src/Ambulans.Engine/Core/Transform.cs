using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is left-handed as
/// the game's design assumes: X right, Y up, Z forward; a positive turn about Y turns right.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    internal Transform(SceneObject obj) => Object = obj;

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject Object { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>Bumped whenever the world matrix may have changed; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => QuaternionEx.ToEuler(_localRotation); set => LocalRotation = QuaternionEx.Euler(value); }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return ref _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent == null) LocalPosition = value;
            else { Matrix4x4.Invert(_parent.WorldMatrix, out var inv); LocalPosition = Vector3.Transform(value, inv); }
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => QuaternionEx.ToEuler(Rotation); set => Rotation = QuaternionEx.Euler(value); }
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(float x, float y, float z) => LocalRotation = _localRotation * QuaternionEx.Euler(x, y, z);
    public void Rotate(Vector3 euler) => Rotate(euler.X, euler.Y, euler.Z);
    /// <summary>Rotates about an axis given in local space, by degrees.</summary>
    public void Rotate(Vector3 localAxis, float degrees) => LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * Mathf.Deg2Rad);
    /// <summary>Rotates about an axis given in world space, by degrees.</summary>
    public void RotateWorld(Vector3 worldAxis, float degrees) => Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * Mathf.Deg2Rad) * Rotation;
    public void Translate(Vector3 localDelta) => Position += Vector3.Transform(localDelta, Rotation);
    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns the forward axis towards a world point, keeping world up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionEx.LookRotation(dir, worldUp);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world) { Matrix4x4.Invert(WorldMatrix, out var inv); return Vector3.Transform(world, inv); }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Re-parents; keeps the world pose when <paramref name="keepWorld"/> is true.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ws.X / NonZero(ps.X), ws.Y / NonZero(ps.Y), ws.Z / NonZero(ps.Z));
        }
        MarkDirty();
        Object.OnParentChanged();
        static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;
    }

    /// <summary>Finds a direct or nested child by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!._children) if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    private void MarkDirty()
    {
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _world = _parent == null ? local : local * _parent.WorldMatrix;
        _dirty = false;
    }
}
