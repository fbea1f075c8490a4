using System.Numerics;

namespace Ambulans.Engine;

/// <summary>
/// The objects of one loaded scene, the per-call-point lists and the look-up indexes. Creation and
/// destruction during a walk are deferred so no list changes under an iteration.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<string, List<SceneObject>> _tagIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> _typeIndex = new();
    private readonly CallList _update = new(), _lateUpdate = new(), _fixedUpdate = new(), _renderImage = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    internal bool _live;
    private bool _unloading;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Routines = new RoutineRunner(engine);
    }

    public string Name { get; }
    public Engine Engine { get; }
    internal RoutineRunner Routines { get; }
    /// <summary>Every object of the scene, roots and children, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;
    public int ObjectCount => _objects.Count;
    public bool IsLive => _live;

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an empty named object, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        else RefreshActive(o);
        return o;
    }

    /// <summary>Copies a template object with its components, field values and children.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => ObjectCloner.Instantiate(this, template, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = Instantiate(template, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }

    // An object for a copy: inactive until the copy is complete.
    internal SceneObject CreateInactiveObject(string name, int layer)
    {
        var o = new SceneObject(this, name) { Layer = layer };
        o.SetActiveQuiet(false);
        _objects.Add(o);
        return o;
    }

    // ---------------------------------------------------------------- look-ups

    /// <summary>Copies every active object with the tag into <paramref name="results"/> (cleared first). O(matches).</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (_tagIndex.TryGetValue(tag, out var list)) results.AddRange(list);
    }

    /// <summary>Every active object with the tag, as a new array.</summary>
    public SceneObject[] FindObjectsWithTag(string tag)
        => _tagIndex.TryGetValue(tag, out var list) ? list.ToArray() : Array.Empty<SceneObject>();

    public SceneObject? FindWithTag(string tag)
        => _tagIndex.TryGetValue(tag, out var list) && list.Count > 0 ? list[0] : null;

    /// <summary>The first enabled component of a type on an active object, through the type index.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (!_typeIndex.TryGetValue(typeof(T), out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled) return list[i] as T;
        return null;
    }

    /// <summary>All components of a type (and its subtypes); inactive ones on request.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!_typeIndex.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (includeInactive ? !list[i]._destroyed : list[i].IsActiveAndEnabled) results.Add((T)(object)list[i]);
    }

    /// <summary>The first active object with that name (a walk; for tests and set-up, not for frames).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first object with that name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects) if (!o._destroyed && o.Name == name) return o;
        return null;
    }

    // Each indexed object remembers its slot, so adding and removing are O(1) and never duplicate.
    internal void TagIndexAdd(SceneObject o)
    {
        if (o._tagSlot >= 0 || o.Tag == Tags.Untagged) return;
        if (!_tagIndex.TryGetValue(o.Tag, out var l)) _tagIndex[o.Tag] = l = new List<SceneObject>();
        o._tagSlot = l.Count;
        l.Add(o);
    }

    internal void TagIndexRemove(SceneObject o)
    {
        if (o._tagSlot < 0) return;
        var slot = o._tagSlot;
        o._tagSlot = -1;
        if (!_tagIndex.TryGetValue(o.Tag, out var l) || slot >= l.Count || l[slot] != o) return;
        var last = l.Count - 1;
        if (slot != last) { l[slot] = l[last]; l[slot]._tagSlot = slot; }
        l.RemoveAt(last);
    }

    // ---------------------------------------------------------------- activation

    /// <summary>
    /// Moves on whenever a renderer is added, removed, enabled or disabled, or its object goes active or
    /// inactive: a list of renderers gathered by <see cref="FindAll{T}"/> can be kept while it stands still.
    /// </summary>
    public int RendererVersion { get; private set; }

    private void Touched(Component c)
    {
        if (c is Renderer) RendererVersion++;
    }

    internal void OnComponentAdded(Component c)
    {
        Touched(c);
        c._calls = CallPointCache.Of(c.GetType());
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType) IndexType(t, c);
        foreach (var i in c.GetType().GetInterfaces()) IndexType(i, c);
        if (_live && c.Object.ActiveInHierarchy) Activate(c);
    }

    private void IndexType(Type t, Component c)
    {
        if (!_typeIndex.TryGetValue(t, out var l)) _typeIndex[t] = l = new List<Component>();
        l.Add(c);
    }

    private void UnindexType(Component c)
    {
        Touched(c);
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            if (_typeIndex.TryGetValue(t, out var l)) l.Remove(c);
        foreach (var i in c.GetType().GetInterfaces())
            if (_typeIndex.TryGetValue(i, out var l)) l.Remove(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        Touched(c);
        if (!_live || !c.Object.ActiveInHierarchy || c._destroyed) return;
        if (c.Enabled) { if (!c._awoken) Activate(c); else EnableCalls(c); }
        else DisableCalls(c);
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its subtree, firing the call points.</summary>
    internal void RefreshActive(SceneObject o)
    {
        var parentActive = o.Parent?._activeInHierarchy ?? true;
        var now = o.ActiveSelf && parentActive && !o._destroyed;
        if (now == o._activeInHierarchy) return;
        SetHierarchyActive(o, now);
    }

    private void SetHierarchyActive(SceneObject o, bool active)
    {
        for (int i = 0; i < o._components.Count; i++) Touched(o._components[i]);
        if (!active)
        {
            // The parent goes dark first, then its children, depth first.
            o._activeInHierarchy = false;
            TagIndexRemove(o);
            if (_live)
                for (int i = 0; i < o._components.Count && !o._activeInHierarchy; i++) DisableCalls(o._components[i], stopRoutines: true);
            for (int i = 0; i < o.ChildCount && !o._activeInHierarchy; i++)
            {
                var ch = o.GetChild(i);
                if (ch._activeInHierarchy) SetHierarchyActive(ch, false);
            }
        }
        else
        {
            o._activeInHierarchy = true;
            TagIndexAdd(o);
            // A component may hide its own object (or a parent) while it is being created or enabled:
            // the rest of the object and its children then stay dark.
            if (_live)
                for (int i = 0; i < o._components.Count && o._activeInHierarchy; i++) Activate(o._components[i]);
            for (int i = 0; i < o.ChildCount && o._activeInHierarchy; i++)
            {
                var ch = o.GetChild(i);
                if (ch.ActiveSelf && !ch._destroyed && !ch._activeInHierarchy) SetHierarchyActive(ch, true);
            }
        }
    }

    internal void SetLiveAndAwaken()
    {
        _live = true;
        // Every creation step of the scene runs before any start.
        var snapshot = _objects.ToArray();
        foreach (var o in snapshot)
            for (int i = 0; i < o._components.Count && o._activeInHierarchy && !o._destroyed; i++) AwakeOnly(o._components[i]);
        foreach (var o in snapshot)
            for (int i = 0; i < o._components.Count && o._activeInHierarchy && !o._destroyed; i++)
            {
                var c = o._components[i];
                if (c._awoken && c.Enabled) EnableCalls(c);
            }
    }

    private void AwakeOnly(Component c)
    {
        if (c._awoken || c._destroyed) return;
        c._awoken = true;
        if ((c._calls & CallPoints.Awake) != 0) Engine.Invoke(c, static x => x.Awake());
    }

    private void Activate(Component c)
    {
        if (c._destroyed) return;
        AwakeOnly(c);
        if (c.Enabled && c.Object._activeInHierarchy) EnableCalls(c);
    }

    private void EnableCalls(Component c)
    {
        if (c._enabledCalled || c._destroyed) return;
        c._enabledCalled = true;
        if ((c._calls & CallPoints.OnEnable) != 0) Engine.Invoke(c, static x => x.OnEnable());
        if (!c._enabledCalled) return; // disabled from its own OnEnable
        if (!c._started) { if (!c._pendingStart) { c._pendingStart = true; _pendingStart.Add(c); } }
        else AddToLists(c);
    }

    private void DisableCalls(Component c, bool stopRoutines = false)
    {
        if (stopRoutines) Routines.StopAll(c);
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        if (!_unloading) RemoveFromLists(c);
        if ((c._calls & CallPoints.OnDisable) != 0) Engine.Invoke(c, static x => x.OnDisable());
    }

    private void AddToLists(Component c)
    {
        if ((c._calls & CallPoints.Update) != 0) _update.Add(c);
        if ((c._calls & CallPoints.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((c._calls & CallPoints.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((c._calls & CallPoints.RenderImage) != 0) _renderImage.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        _update.Remove(c); _lateUpdate.Remove(c); _fixedUpdate.Remove(c); _renderImage.Remove(c);
    }

    // ---------------------------------------------------------------- frame phases

    internal void RunStarts()
    {
        // Starts may enable more components; keep going until none wait.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c._pendingStart = false;
            if (c._destroyed || c._started || !c._enabledCalled) continue;
            c._started = true;
            if ((c._calls & CallPoints.Start) != 0) Engine.Invoke(c, static x => x.Start());
            if (c._enabledCalled && !c._destroyed) AddToLists(c);
        }
        _pendingStart.Clear();
    }

    internal void RunUpdate() => _update.Run(Engine, static c => c.Update());
    internal void RunLateUpdate() => _lateUpdate.Run(Engine, static c => c.LateUpdate());
    internal void RunFixedUpdate() => _fixedUpdate.Run(Engine, static c => c.FixedUpdate());
    internal CallList RenderImageList => _renderImage;
    internal int UpdateCount => _update.Count;

    // ---------------------------------------------------------------- destruction

    internal void DestroyDeferred(SceneObject o) { if (!o._destroyed && !_destroyObjects.Contains(o)) _destroyObjects.Add(o); }
    internal void DestroyDeferred(Component c) { if (!c._destroyed && !_destroyComponents.Contains(c)) _destroyComponents.Add(c); }

    internal void FlushDestroys()
    {
        // OnDestroy handlers may destroy more; those go in this same pass.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        if (o._activeInHierarchy) SetHierarchyActive(o, false);
        for (int i = o.ChildCount - 1; i >= 0; i--) DestroyNow(o.GetChild(i));
        foreach (var c in o._components.ToArray()) DestroyComponentNow(c);
        o._destroyed = true;
        o.Transform.SetParent(null, keepWorld: false);
        if (!_unloading) _objects.Remove(o);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        DisableCalls(c, stopRoutines: true);
        var wasAwake = c._awoken;
        c._destroyed = true;
        Touched(c);
        if (!_unloading) UnindexType(c);
        if (wasAwake && (c._calls & CallPoints.OnDestroy) != 0) Engine.Invoke(c, static x => x.OnDestroy());
        c._object?._components.Remove(c);
    }

    /// <summary>Tears the scene down, keeping the objects marked to survive; returns them.</summary>
    internal List<SceneObject> Unload()
    {
        var survivors = new List<SceneObject>();
        var all = _objects.ToArray();
        foreach (var o in all)
            if (o.Parent == null && o._survivesLoads && !o._destroyed) survivors.Add(o);
        foreach (var s in survivors) DetachTree(s);
        // The whole scene goes: skip the per-object index upkeep, which would cost O(objects²).
        _unloading = true;
        foreach (var o in all)
            if (!o._destroyed && o.Parent == null && !o._survivesLoads) DestroyNow(o);
        _unloading = false;
        _objects.Clear();
        _update.Clear(); _lateUpdate.Clear(); _fixedUpdate.Clear(); _renderImage.Clear();
        _typeIndex.Clear();
        _tagIndex.Clear();
        _pendingStart.Clear();
        Routines.StopAllExcept(survivors);
        _live = false;
        return survivors;
    }

    private void DetachTree(SceneObject o)
    {
        _objects.Remove(o);
        TagIndexRemove(o);
        foreach (var c in o._components) { RemoveFromLists(c); UnindexType(c); _pendingStart.Remove(c); }
        for (int i = 0; i < o.ChildCount; i++) DetachTree(o.GetChild(i));
    }

    internal void AdoptSurvivor(SceneObject o, RoutineRunner oldRoutines)
    {
        o.Scene = this;
        _objects.Add(o);
        if (o._activeInHierarchy) TagIndexAdd(o);
        foreach (var c in o._components)
        {
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType) IndexType(t, c);
            foreach (var i in c.GetType().GetInterfaces()) IndexType(i, c);
            if (c._enabledCalled)
            {
                if (c._started) AddToLists(c);
                else { c._pendingStart = true; _pendingStart.Add(c); }
            }
        }
        oldRoutines.MoveTo(Routines, o);
        for (int i = 0; i < o.ChildCount; i++) AdoptSurvivor(o.GetChild(i), oldRoutines);
    }
}
