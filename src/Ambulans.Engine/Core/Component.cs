using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ambulans.Engine;

/// <summary>
/// Base of every behaviour. The engine calls the overridden call points; a type that does not override
/// a call point is never put on that point's list, so it costs nothing there.
/// </summary>
// The engine reads every component type's methods (which call points it overrides), fields (links a
// copy redirects) and interfaces (the scene's look-ups by type): kept on every type that derives from
// this one, so a trimmed build still finds them.
[DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.Interfaces;

    internal SceneObject? _object;
    private bool _enabled = true;
    internal bool _awoken, _started, _destroyed, _enabledCalled, _pendingStart;
    internal CallPoints _calls;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public bool IsDestroyed => _destroyed;

    /// <summary>Enabled components on active objects receive their call points.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _object != null && _object.ActiveInHierarchy && !_destroyed;

    // Services of the engine this component lives in.
    protected Engine Engine => Object.Scene.Engine;
    protected Scene Scene => Object.Scene;
    protected Time Time => Engine.Time;
    protected PrefsStore Prefs => Engine.Prefs;
    protected Log Log => Engine.Log;
    protected GameRandom Random => Engine.Random;
    protected SceneManager Scenes => Engine.Scenes;
    protected PhysicsWorld Physics => Engine.Physics;
    protected AudioMixer Audio => Engine.Audio;
    protected Input Input => Engine.Input;
    protected QualitySettings Quality => Engine.Quality;
    protected ScreenInfo Screen => Engine.Screen;
    protected AppServices App => Engine.App;
    /// <summary>Plays and stops named sounds through the scene's sound registry, found anew at each call.</summary>
    protected SoundCalls Sounds => new(Object.Scene);

    // Call points.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Another collider entered a trigger volume of this object, or this object's collider entered one.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The pointer was pressed on a collider of this object (and no UI element took the press).</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>A camera on this object finished drawing; the component may run a full-screen pass.</summary>
    protected internal virtual void OnRenderImage(RenderImage image) { }

    /// <summary>Starts a routine; it runs to its first yield at once and ends with this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Object.Scene.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Object.Scene.Routines.Stop(routine); }
    public void StopAllRoutines() => Object.Scene.Routines.StopAll(this);

    /// <summary>Removes an object at the end of the frame.</summary>
    protected static void Destroy(SceneObject? obj) => obj?.Destroy();
    /// <summary>Removes a single component at the end of the frame.</summary>
    protected static void Destroy(Component? c) => c?._object?.Scene.DestroyDeferred(c);
    /// <summary>Removes an object and its children now (set-up code; during a frame prefer <see cref="Destroy(SceneObject?)"/>).</summary>
    protected static void DestroyImmediate(SceneObject? obj) => obj?.DestroyImmediate();
    /// <summary>Removes a single component now.</summary>
    protected static void DestroyImmediate(Component? c) { if (c?._object != null) c._object.Scene.DestroyComponentNow(c); }
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    protected SceneObject Instantiate(SceneObject template, Transform? parent = null) => Object.Scene.Instantiate(template, parent);
    protected SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Object.Scene.Instantiate(template, position, rotation, parent);

    /// <summary>Called on the copy right after <see cref="Scene.Instantiate(SceneObject, Transform?)"/> cloned it; deep-copy owned state here.</summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._object = null;
        c._awoken = c._started = c._destroyed = c._enabledCalled = c._pendingStart = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name} on {(_object?.Name ?? "(detached)")}";
}

[Flags]
internal enum CallPoints
{
    None = 0, Awake = 1, OnEnable = 2, OnDisable = 4, Start = 8, Update = 16, LateUpdate = 32, FixedUpdate = 64,
    OnDestroy = 128, Trigger = 256, Pointer = 512, RenderImage = 1024,
}

/// <summary>Which call points each component type overrides, checked once per type.</summary>
internal static class CallPointCache
{
    private static readonly ConcurrentDictionary<Type, CallPoints> Cache = new();

    public static CallPoints Of([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        if (Cache.TryGetValue(t, out var r)) return r;
        r = Compute(t);
        Cache.TryAdd(t, r);
        return r;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only component types come here; Component's annotation keeps the methods of each one.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are component types too, annotated the same way through Component.")]
    private static CallPoints Compute([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        var r = CallPoints.None;
        Check(nameof(Component.Awake), CallPoints.Awake);
        Check(nameof(Component.OnEnable), CallPoints.OnEnable);
        Check(nameof(Component.OnDisable), CallPoints.OnDisable);
        Check(nameof(Component.Start), CallPoints.Start);
        Check(nameof(Component.Update), CallPoints.Update);
        Check(nameof(Component.LateUpdate), CallPoints.LateUpdate);
        Check(nameof(Component.FixedUpdate), CallPoints.FixedUpdate);
        Check(nameof(Component.OnDestroy), CallPoints.OnDestroy);
        Check(nameof(Component.OnTriggerEnter), CallPoints.Trigger);
        Check(nameof(Component.OnTriggerExit), CallPoints.Trigger);
        Check(nameof(Component.OnPointerDown), CallPoints.Pointer);
        Check(nameof(Component.OnRenderImage), CallPoints.RenderImage);
        return r;

        void Check(string name, CallPoints flag)
        {
            // A type may also declare unrelated overloads of the same name; only overrides count.
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) { r |= flag; return; }
        }
    }
}
