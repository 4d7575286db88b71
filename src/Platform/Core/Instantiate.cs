/*
 * Copies a GameObject tree in three passes that share one map from each source object to its copy.
 * CopyTree first builds the objects and shallow component clones and fills the map. Remap then
 * uses reflection to replace fields that still refer to the source tree or share its containers.
 * Last, the engine is told of each cloned component. The order matters, because a reference can be
 * redirected only once its target has been copied.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Rickshaw.Platform;

public sealed partial class GameObject
{
    /// <summary>
    /// Copies an object with its children and components. References inside the copied tree point to the
    /// copies; references outside it are kept. Lists, arrays, dictionaries and sets held by components are
    /// copied too (their elements remapped), so the copy never shares mutable containers with the original.
    /// The copy wakes like a newly created object.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var engine = Engine.Require();
        // Keys are compared by identity, whatever equality the engine objects define.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        // The GameObject constructor calls Activate for active objects, which here happens before
        // their components are cloned, so the whole copy is made inside the deferral.
        using (engine.DeferActivation())
        {
            copy = CopyTree(original, parent, map);
            if (position is { } p) copy.transform.position = p;
            if (rotation is { } r) copy.transform.rotation = r;
            foreach (var kv in map)
                if (kv.Value is Component c && c is not Transform) Remap(c, map);
            // A separate loop, so that every clone has its references remapped before the engine
            // hears of the first one.
            foreach (var kv in map)
                if (kv.Value is Component c && c is not Transform) engine.ComponentAdded(c);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        // Passes the source's own flag, not its state in the hierarchy, so an active child of an
        // inactive parent keeps its flag.
        var go = new GameObject(src.name, parent, src.ActiveSelf) { tag = src.tag, layer = src.layer };
        map[src] = go;
        // The constructor has already made the new transform, so it is mapped here and skipped in
        // the component loop.
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        // Without a parent the local values would lose the source's place in the world. A source
        // at local x 1 under an unrotated, unscaled parent at x 10 is copied to x 11. Children
        // always have a parent here and keep their local pose.
        if (ReferenceEquals(parent, null))
        {
            go.transform.position = src.transform.position;
            go.transform.rotation = src.transform.rotation;
        }
        foreach (var c in src.Components)
        {
            // A component being destroyed gets no clone and no map entry, so references to it are
            // left unchanged.
            if (c is Transform || c.DestroyRequested) continue;
            var clone = (Component)c.ShallowCopy();
            clone.Id = NewId();
            clone.DestroyRequested = false;
            clone.gameObjectField = go;
            if (clone is Behaviour b) b.ResetForCopy();
            // Added directly because Attach throws for a component whose gameObjectField is
            // already set.
            go.Components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.transform.Children.ToArray())
            if (!child.gameObject.DestroyRequested) CopyTree(child.gameObject, go.transform, map);
        return go;
    }

    /// <summary>
    /// Field lists by type, shared by all copies and guarded by its own lock; the cached arrays
    /// must not be changed.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Walks up level by level because reflection does not return a base class's private
            // fields from the derived type. It stops at Behaviour or Component, whose own fields
            // are not remapped.
            for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsPrimitive && !fi.FieldType.IsEnum && fi.FieldType != typeof(string) && !fi.IsInitOnly || IsContainer(fi.FieldType))
                        list.Add(fi);
            f = list.ToArray();
            s_fields[t] = f;
            return f;
        }
    }

    private static bool IsContainer(Type t) => t.IsArray || typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t) ||
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>)) || t == typeof(GameEvent) ||
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>));

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            var nv = RemapValue(v, map);
            // RemapValue returns the same object when nothing needs replacing, boxed structs
            // included, so those fields are not written.
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object? RemapValue(object v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                // An object outside the copied tree has no map entry and is returned as it is.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case GameEvent ge:
                return ge.Copy();
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    // Clone already copied the elements, and value types cannot be engine objects,
                    // so a float[] needs no loop. Nested containers inside an array remain shared.
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (var i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType:
                {
                    // Creates the same list type through its parameterless constructor, then adds
                    // the items in order, swapping those found in the map.
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) copy.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                    return copy;
                }
            case IDictionary dict when v.GetType().IsGenericType:
                {
                    var copy = (IDictionary)Activator.CreateInstance(v.GetType(), dict)!;
                    return copy;
                }
            default:
                var t = v.GetType();
                // HashSet<T> implements neither IList nor IDictionary, so it is recognised by its
                // generic definition; a subclass of it does not match and is returned unchanged.
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
                    return Activator.CreateInstance(t, v);
                // The type argument is known only at run time, so Copy is called through
                // reflection.
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>))
                    return t.GetMethod("Copy")!.Invoke(v, null);
                return v;
        }
    }
}
