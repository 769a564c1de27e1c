/*
 * Copies a GameObject subtree in two passes that share one map from template objects to their
 * copies. CopyTree creates the objects and shallow-cloned components and fills the map; Remap then
 * redirects each copy's reference fields through it. The second pass needs the finished map,
 * because a field may point at a sibling that is visited later. OnCloned runs after all remapping,
 * and the root's active state is restored last, so Awake and OnEnable find their references in
 * place.
 */
using System.Collections;
using System.Reflection;

namespace CafeClues.Engine;

/// <summary>
/// Deep copies of object trees. Component fields that point into the copied tree are pointed at the
/// corresponding copies; arrays and lists are copied so that a clone never shares them with its template, and
/// handles of the template's running routines are not carried over.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by the component's runtime type, so reflection walks each type once; reached only
    /// under the lock in Fields.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, GameObject? parent)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot merge two
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = template.rectTransform != null ? GameObject.CreateUI(template.name, parent) : new GameObject(template.name, parent);
        // build the whole copy inactive so that no hook runs before every reference is in place
        root.SetActive(false);
        CopyTree(template, root, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component copy)
            {
                Remap(copy, map);
            }
        }
        // A separate loop, because a hook may read other copies whose fields must already be
        // remapped.
        foreach (var pair in map)
        {
            if (pair.Value is Component copy && pair.Key is Component source)
            {
                copy.OnCloned(source);
            }
        }
        // For an active template under an active parent, this is where Awake and OnEnable run for
        // the whole copy.
        root.SetActive(template.activeSelf);
        return root;
    }

    private static void CopyTree(GameObject source, GameObject copy, Dictionary<object, object> map)
    {
        map[source] = copy;
        map[source.transform] = copy.transform;
        copy.transform.CopyFrom(source.transform);
        foreach (var c in source.components)
        {
            if (c.destroyed)
            {
                continue;
            }
            // No constructor runs and private state comes along, including the enabled flag, so
            // the lifecycle flags below must be reset or Activate would skip Awake and Start.
            var cc = (Component)MemberwiseCloneOf(c);
            cc.awoken = false;
            cc.enableCalled = false;
            cc.started = false;
            cc.startQueued = false;
            cc.destroyed = false;
            map[c] = cc;
            // Replaces the gameObject copied from the template and gives the copy its own update
            // order; the object is inactive, so no hook fires.
            copy.AddComponent(cc);
        }
        foreach (var child in source.children)
        {
            if (child.destroying)
            {
                // The skipped child gets no map entry, so a field that points at it keeps its
                // value.
                continue;
            }
            var cc = child.rectTransform != null ? GameObject.CreateUI(child.name, copy) : new GameObject(child.name, copy);
            if (!child.activeSelf)
            {
                cc.SetActive(false);
            }
            CopyTree(child, cc, map);
        }
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCloneOf(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(copy, mapped);
            }
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component or Transform:
                // A reference out of the copied tree has no entry and stays shared with the
                // template.
                return map.TryGetValue(value, out var m) ? m : value;
            case Routine:
                // a routine belongs to the template's component; the fresh copy runs none yet
                return null!;
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null)
                        {
                            copy.SetValue(MapValue(e, map), i);
                        }
                    }
                }
                return copy;
            }
            // Matches List<T> itself, not subclasses. A list [child, outsider] becomes a new list
            // [copy of child, outsider].
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list)
                {
                    copy.Add(e == null ? null : MapValue(e, map));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached))
            {
                return cached;
            }
            var list = new List<FieldInfo>();
            // Goes level by level because GetFields on a derived type omits private base fields;
            // it stops before Component, whose gameObject is set by AddComponent.
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType)
                    {
                        continue;
                    }
                    // Strings and delegates keep the value from the shallow copy, so a copied
                    // delegate still calls its old targets.
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !IsDelegate(f.FieldType))
                    {
                        list.Add(f);
                    }
                }
            }
            var arr = list.ToArray();
            FieldCache[t] = arr;
            return arr;
        }
    }

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);
}
