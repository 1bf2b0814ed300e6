/*
 * Copies a tree in two passes that share one map from each original to its copy. CopyTree walks
 * down from the root, makes shallow copies of the components and fills the map. Only then does
 * Remap rewrite the copied fields through MapValue, because a field may refer to an object that
 * the walk reaches later. OnCloned runs last, when the references in the whole copy are settled.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pinvale.Engine;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; a field (or an element of an array or
/// list field) that refers to an object, transform, component or delegate inside the original tree refers to
/// its copy in the clone. References to things outside the tree (materials, meshes, other scene objects)
/// are kept. Arrays and lists are copied so clones never share a mutable collection.
/// </summary>
static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor or field
    /// initialiser on the copy.
    /// </summary>
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject original)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot merge two
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        foreach (var (from, to) in map)
            if (to is Component c) Remap(c, map);
        // A second loop, so that OnCloned of one component can already follow references into the
        // others.
        foreach (var (from, to) in map)
            if (to is Component c) c.OnCloned((Component)from);
        return copy;
    }

    static SceneObject CopyTree(SceneObject original, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(original.Name, parent)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            IsStatic = original.IsStatic,
            IsFixed = original.IsFixed,
        };
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            // A destroyed component gets no map entry, so references to it keep pointing at the
            // original.
            if (c.IsDestroyed) continue;
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            // The shallow copy still refers to the original's object; the link is cleared before
            // the copy joins its own.
            cc.SceneObject = null!;
            // Resets marked fields to their type's default, not their initialiser's value. This
            // comes before AddComponent, so the copy does not arrive with the original's Created,
            // Live or instance id. Only fields are checked: an auto-property needs [field:
            // NotCloned].
            foreach (var f in Fields(c.GetType()))
                if (f.IsDefined(typeof(NotClonedAttribute)))
                    f.SetValue(cc, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in original.Transform.Children)
            CopyTree(child.SceneObject, copy, map);
        return copy;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            if (f.IsDefined(typeof(NotClonedAttribute)) || f.Name == "<SceneObject>k__BackingField") continue;
            var value = f.GetValue(c);
            if (value is null || value is string || f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
            var mapped = MapValue(value, map);
            // Arrays and lists come back as new objects even when no element changed, so they are
            // always written.
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                // A value missing from the map lies outside the tree and is kept.
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a when a.Rank == 1:
            {
                // With A and B in the tree and X outside, [A, B, X] becomes [A', B', X]. Nested
                // arrays and lists are copied by the recursion.
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && IsRemappable(e)) copy.SetValue(MapValue(e, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                for (int i = 0; i < copy.Count; i++)
                    if (copy[i] is { } e && IsRemappable(e)) copy[i] = MapValue(e, map);
                return copy;
            }
            default:
                return value;
        }
    }

    static bool IsRemappable(object e) => e is SceneObject or Transform or Component or Delegate or Array or IList;

    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        // Handlers are remapped one by one, since each has its own target. A static handler has
        // none and stays as it is.
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var newTarget))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }

    static FieldInfo[] Fields(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type omits private fields of its bases, so each level is read in
        // turn; DeclaredOnly keeps inherited fields from being listed twice.
        for (var x = type; x != null && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
