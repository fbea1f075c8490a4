/*
 * Copies a template in two passes that share one map from each source object, transform and
 * component to its copy. CloneTree builds the whole tree of inactive objects and fills the map;
 * Remap then goes through the copied components and swaps their references by look-up. The second
 * pass has to wait for the first, since a field may point at something cloned later in the walk.
 * Parenting, OnCloned and activation follow, so call points fired by activation meet finished
 * links.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ambulans.Engine;

/// <summary>
/// Copies a template object with its components, field values and children, like an editor's prefab copy:
/// components are copied field by field, then every link into the template is pointed at its copy.
/// </summary>
internal static class ObjectCloner
{
    internal static SceneObject Instantiate(Scene scene, SceneObject template, Transform? parent)
    {
        // Keys match by identity, so a component type that overrides Equals can't make two sources
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(scene, template, map);
        var comps = new List<Component>();
        foreach (var kv in map) if (kv.Value is Component c) comps.Add(c);
        foreach (var c in comps) Remap(c, map);
        copy.Transform.SetParent(parent, keepWorld: false);
        // The local pose is written after parenting, so the copy sits under its new parent as the
        // template sits under its own.
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        // Components were attached while the copy was inactive; activate in one pass now.
        foreach (var c in comps) c.OnCloned();
        copy.SetActive(template.ActiveSelf);
        return copy;
    }

    private static SceneObject CloneTree(Scene scene, SceneObject src, Dictionary<object, object> map)
    {
        // Scene.OnComponentAdded activates a component at once when its object is active in a live
        // scene. An inactive object holds Awake back while fields still point into the template.
        var o = scene.CreateInactiveObject(src.Name, src.Layer);
        o.Tag = src.Tag;
        map[src] = o;
        map[src.Transform] = o.Transform;
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src._components)
        {
            // A skipped component gets no map entry, so a field linking to it keeps the old
            // reference.
            if (c._destroyed) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            o.AddComponent(cc);
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = src.GetChild(i);
            var cc = CloneTree(scene, child, map);
            cc.Transform.SetParent(o.Transform, keepWorld: false);
            // The child gets its own flag back here, but the root's is left to Instantiate, which
            // keeps the whole subtree dark until the end.
            cc.SetActiveQuiet(child.ActiveSelf);
        }
        return o;
    }

    /// <summary>
    /// Keyed by exact runtime type; a type's fields don't change while the program runs, so entries
    /// need no refresh.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> RefFields = new();

    // Reference-typed fields of a component type (readonly ones too: they may hold owned lists).
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are component types, whose fields Component's annotation keeps.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        lock (RefFields)
        {
            if (RefFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // GetFields leaves out private fields of base types, hence the walk with DeclaredOnly.
            // For B : A : Component it lists B's fields, then A's, and stops before Component's
            // own.
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string)) list.Add(fi);
            f = list.ToArray();
            RefFields[t] = f;
            return f;
        }
    }

    // Links that point inside the copied template are redirected to their copies, like an editor's prefab
    // copy. Arrays, lists, sets and dictionaries are copied so the copy never shares them with its template.
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
            // Null means the value is no copied container: the field goes on sharing that object
            // with the template. Copies aren't entered in the map, so two fields holding one list
            // end up with two lists.
            var copy = CopyContainer(v, map);
            if (copy != null) f.SetValue(c, copy);
        }
    }

    // The containers copied are the framework's own list, set and dictionary, whose constructors,
    // comparer and Add are kept here for every element type.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods, typeof(HashSet<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<>, HashSet<> and Dictionary<,> are created, kept by the dependencies above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only HashSet<> and Dictionary<,> members are read, kept by the dependencies above.")]
    private static object? CopyContainer(object v, Dictionary<object, object> map)
    {
        var type = v.GetType();
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (arr.Rank == 1 && IsLinkType(type.GetElementType()!))
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }
            return copy;
        }
        // Definitions are compared exactly, so a class merely derived from List<int> gives null as
        // well.
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        if (def == typeof(List<>))
        {
            var list = (IList)v;
            // The int argument picks the capacity constructor; the list still starts empty.
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            var link = IsLinkType(args[0]);
            foreach (var e in list) copy.Add(link && e != null && map.TryGetValue(e, out var me) ? me : e);
            return copy;
        }
        if (def == typeof(HashSet<>))
        {
            // Without the comparer, a set ignoring case would turn case-sensitive in the copy.
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var copy = Activator.CreateInstance(type, comparer)!;
            // The non-generic interfaces of HashSet offer no Add, so it is called by reflection,
            // with one argument array reused for each element.
            var add = type.GetMethod("Add")!;
            var link = IsLinkType(args[0]);
            var one = new object?[1];
            foreach (var e in (IEnumerable)v)
            {
                one[0] = link && e != null && map.TryGetValue(e, out var me) ? me : e;
                add.Invoke(copy, one);
            }
            return copy;
        }
        if (def == typeof(Dictionary<,>))
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            bool linkK = IsLinkType(args[0]), linkV = IsLinkType(args[1]);
            foreach (DictionaryEntry e in (IDictionary)v)
            {
                var k = linkK && map.TryGetValue(e.Key, out var mk) ? mk : e.Key;
                var val = linkV && e.Value != null && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
                // The indexer overwrites if two keys become equal after mapping, where Add would
                // throw.
                copy[k] = val;
            }
            return copy;
        }
        return null;
    }

    /// <summary>
    /// Judges the declared element type: List&lt;int&gt; and List&lt;string&gt; skip the map
    /// look-up, while object and interface elements are looked up because they may hold a
    /// component.
    /// </summary>
    private static bool IsLinkType(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(object) || t.IsInterface;
}
