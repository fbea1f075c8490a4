using System.Numerics;

namespace Ambulans.Engine;

/// <summary>A named object in a scene: a transform, components, a tag, an active flag and children.</summary>
public sealed class SceneObject
{
    private string _tag = Tags.Untagged;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal readonly List<Component> _components = new();
    internal bool _destroyed;
    internal bool _survivesLoads;
    internal int _tagSlot = -1;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    /// <summary>The scene the object currently lives in.</summary>
    public Scene Scene { get; internal set; }
    public Engine Engine => Scene.Engine;
    public int Layer { get; set; }
    public bool IsDestroyed => _destroyed;

    /// <summary>The tag compared whole and case-sensitively by the game's trigger checks.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Tags.Untagged;
            if (value == _tag) return;
            if (_activeInHierarchy) Scene.TagIndexRemove(this);
            _tag = value;
            if (_activeInHierarchy) Scene.TagIndexAdd(this);
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public SceneObject? Parent => Transform.Parent?.Object;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Shows or hides the object and, with it, its children.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        Scene.RefreshActive(this);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        _survivesLoads = true;
    }

    public bool SurvivesSceneLoads => _survivesLoads;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a prepared component instance (fields already set).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component._object != null) throw new InvalidOperationException("Component already attached.");
        component._object = this;
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first; inactive ones on request.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < ChildCount; i++) GetChild(i).GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Object;

    /// <summary>Finds the first descendant with the given name, depth first.</summary>
    public SceneObject? FindDeep(string name)
    {
        for (int i = 0; i < ChildCount; i++)
        {
            var c = GetChild(i);
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.DestroyDeferred(this);
    /// <summary>Removes the object and its children now.</summary>
    public void DestroyImmediate() => Scene.DestroyNow(this);

    public SceneObject SetParent(SceneObject? parent, bool keepWorld = false) { Transform.SetParent(parent?.Transform, keepWorld); return this; }
    public SceneObject At(Vector3 localPosition) { Transform.LocalPosition = localPosition; return this; }

    internal void SetActiveQuiet(bool value) => _activeSelf = value;

    internal void OnParentChanged() => Scene.RefreshActive(this);

    public override string ToString() => $"SceneObject({Name})";
}
