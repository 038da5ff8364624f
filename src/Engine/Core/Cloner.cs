/*
 * Clones a GameObject with its children and components in two passes. CopyTree first builds the
 * whole tree inactive, recording each original and its copy in a map and each component to fill in
 * a pair list. Clone then runs CopyFields over the pairs, where CopyValue uses the map to redirect
 * references and delegates. Only after that is the root placed and activated, with waking
 * suspended throughout. CloneComponent wraps Clone for callers that hold a component.
 */
using System.Collections;
using System.Reflection;

namespace Ironyard.Engine;

/// <summary>
/// Copies an object tree the way authored templates are cloned: every object and
/// component, with public and [SerializeField] fields copied, lists and arrays copied
/// by value, and references into the copied tree pointed at the copies. Private state
/// starts from the field initialisers, as on a freshly created component.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Shared by all clones and guarded by its own lock; a type's reflection walk runs once and its
    /// result is reused.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (!Object.IsLive(original)) throw new ArgumentException("Cannot clone a destroyed object");
        // Paired with ResumeAwake in the finally block, so a throw during copying still lifts the
        // suspension.
        Runtime.SuspendAwake();
        try
        {
            // Keys compare by identity, so a component type that overrides Equals cannot make two
            // originals share one copy.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component from, Component to)>();
            var root = CopyTree(original, null, map, pairs);
            root.name = original.name + "(Clone)";
            // Waits until the whole tree exists: a field may point at a later sibling, which would
            // not be in the map yet and would keep referring to the original.
            foreach (var (from, to) in pairs) CopyFields(from, to, map);

            if (parent is not null)
            {
                // The original's world pose is kept only when no position is given; otherwise the
                // copied local pose is read relative to the new parent.
                if (worldPositionStays && position is null)
                {
                    root.transform.position = original.transform.position;
                    root.transform.rotation = original.transform.rotation;
                    root.transform.SetParent(parent, true);
                }
                else root.transform.SetParent(parent, false);
            }
            // Applied after parenting, so these world values win over the pose set above; a null
            // one leaves that part as it was.
            if (position is not null) root.transform.position = position.Value;
            if (rotation is not null) root.transform.rotation = rotation.Value;

            // Components were added with the copy inactive, so they wake now with their data in place.
            root.activeSelfFlag = original.activeSelfFlag;
            Runtime.RefreshActive(root);
            return root;
        }
        finally { Runtime.ResumeAwake(); }
    }

    public static T CloneComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : Component
    {
        var go = Clone(original.gameObject, parent, position, rotation, worldPositionStays);
        // The copy is found by list position, so this depends on CopyTree adding components in the
        // original's order.
        int index = original.gameObject.components.IndexOf(original);
        return (T)go.components[index];
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        // Built inactive so AddComponent does not wake anything before the fields are copied.
        copy.activeSelfFlag = false;
        copy.activeInHierarchyFlag = false;
        // A Transform subclass is added by type and has its own fields queued; this comes before
        // copy.transform goes into the map.
        if (src.transform.GetType() != typeof(Transform))
        {
            copy.AddComponent(src.transform.GetType());
            pairs.Add((src.transform, copy.transform));
        }
        map[src] = copy;
        map[src.transform] = copy.transform;
        if (parent is not null) copy.transform.SetParent(parent, false);
        copy.transform.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        copy.transform.localScale = src.transform.localScale;

        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.enabledFlag = c.enabledFlag;
            Runtime.AddComponent(copy, clone, addRequired: false); // the original's own copies follow
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            var childCopy = CopyTree(child.gameObject, copy.transform, map, pairs);
            // Children get their own flag back at once, while the root stays inactive until Clone
            // has filled the fields.
            childCopy.activeSelfFlag = child.gameObject.activeSelfFlag;
        }
        return copy;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read
            // separately, stopping before the engine's own Component and Object state.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (fi.IsPublic || fi.IsDefined(typeof(SerializeField), true)) list.Add(fi);
                }
            f = list.ToArray();
            FieldCache[type] = f;
            return f;
        }
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(from.GetType()))
            fi.SetValue(to, CopyValue(fi.GetValue(from), fi.FieldType, map));
    }

    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Object o:
                // A reference inside the tree becomes its copy; one to anything outside, such as a
                // shared asset, stays as it is.
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr:
            {
                // Elements go through CopyValue too: an array holding a child and an outside
                // object yields the child's copy and the same outside object.
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return copy;
            }
            // Matches exactly List<T>; a class derived from it falls to the default case and is
            // shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, et, map));
                return copy;
            }
            case ISceneEvent ev:
                return ev.CloneWith(d => RemapDelegate(d, map));
            default:
                return value; // value types are copied by boxing; other references are shared
        }
    }

    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        // Rebinds only a single-call delegate whose target was copied. Static methods, outside
        // targets and multicast delegates come back unchanged.
        if (d.Target is not null && map.TryGetValue(d.Target, out var target) && d.GetInvocationList().Length == 1)
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        return d;
    }
}
