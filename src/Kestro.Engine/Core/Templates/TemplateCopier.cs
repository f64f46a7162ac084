/*
 * Duplicates a SceneObject tree in two passes that share one map from source instances to their
 * copies. CopyTree first creates the objects and components and records them in the map; only then
 * does CopyFields fill the component fields, with CopyValue deciding for each value whether to
 * reuse, remap or rebuild it. Rebuilt arrays, lists, dictionaries and records enter the same map,
 * which preserves shared references and ends cycles. The map belongs to one Copy call, while the
 * two static caches hold reflection results per type and outlive it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestro.Engine;

/// <summary>Deep copies of object trees. Public fields (and fields marked <see cref="CopiedAttribute"/>) are copied:
/// references into the copied tree point at the copy, assets and outside objects are shared, configuration records
/// (other plain classes) are copied by value, events are left empty.</summary>
public static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies <paramref name="source"/> and its children into a new detached tree.</summary>
    public static SceneObject Copy(SceneObject source)
    {
        // Keys compare by identity: two separate records whose Equals says they match must still
        // become two copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CopyTree(source, null, map, pairs);
        // Waits until the whole tree is mapped, because a component on the root may refer to one
        // on a child that is created later.
        foreach (var (from, to) in pairs) CopyFields(from, to, map, source);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent is not null) dst.SetParent(parent, false);
        map[src] = dst;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a reference to it keeps pointing at the
            // source's instance.
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            // Without a public parameterless constructor the clone is made with no constructor or
            // field initialiser run, so a field that FieldsOf leaves out starts at zero or null.
            var clone = (Component)(type.GetConstructor(Type.EmptyTypes) is { } ctor ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type));
            // Carried over by hand because FieldsOf stops below Component and never lists that
            // class's own fields.
            clone.Enabled = c.Enabled;
            map[c] = clone;
            pairs.Add((c, clone));
            dst.AddComponent(clone);
        }
        foreach (var child in src.Children)
            if (!child.IsDestroyed) CopyTree(child, dst, map, pairs);
        return dst;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map, SceneObject root)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map, root));
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Goes up one class at a time, since reflection on a derived type does not return its
        // bases' private fields; DeclaredOnly keeps inherited public fields from being listed
        // twice.
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A private readonly field is left out even when marked CopiedAttribute, while a
                // public readonly one is still written.
                if (f.IsInitOnly && !f.IsPublic) continue;
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var isDesigner = f.IsPublic || f.IsDefined(typeof(CopiedAttribute));
                if (!isDesigner) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map, SceneObject root)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject so: return map.TryGetValue(so, out var mappedObj) ? mappedObj : so;
            case Component c: return map.TryGetValue(c, out var mappedComp) ? mappedComp : c;
            case IAsset: return value;
            case Delegate: return null;
            case Type: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType) return CopyStruct(value, type, map, root);
        // Two fields holding the same list get the same copied list, and a record that leads back
        // to itself finds its copy here instead of recursing without end.
        if (map.TryGetValue(value, out var seen)) return seen;

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var result = Array.CreateInstance(elementType, array.Length);
            map[value] = result;
            // Elements with nothing to remap are copied in bulk; others, such as SceneObject
            // references, go through CopyValue one by one.
            if (elementType.IsPrimitive || elementType.IsEnum || IsPlainStruct(elementType)) Array.Copy(array, result, array.Length);
            else for (var i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), elementType, map, root), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            var elementType = type.GetGenericArguments()[0];
            foreach (var item in (IList)value) list.Add(CopyValue(item, elementType, map, root));
            return list;
        }
        if (value is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            // Only the values go through CopyValue; the keys are carried over as they are.
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, typeof(object), map, root);
            return copy;
        }
        if (value is IEnumerable) return value; // other collections are treated as shared

        // A configuration record: a fresh instance with its public fields copied.
        var record = type.GetConstructor(Type.EmptyTypes) is { } ctor ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        // Must come before the fields are copied, or a cycle through this record would not find it
        // in the map.
        map[value] = record;
        CopyRecordFields(value, record, map, root);
        return record;
    }

    private static void CopyRecordFields(object from, object to, Dictionary<object, object> map, SceneObject root)
    {
        for (var cur = from.GetType(); cur is not null && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // Records are copied whole, private state included, so a copy behaves like its source.
                f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map, root));
            }
    }

    private static object CopyStruct(object value, Type type, Dictionary<object, object> map, SceneObject root)
    {
        if (IsPlainStruct(type)) return value;
        // Stays boxed while its fields are set, because SetValue on an unboxed struct would change
        // only a temporary box.
        var boxed = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            f.SetValue(boxed, CopyValue(f.GetValue(value), f.FieldType, map, root));
        return boxed;
    }

    private static readonly ConcurrentDictionary<Type, bool> PlainStructs = new();

    private static bool IsPlainStruct(Type type) => type.IsValueType && PlainStructs.GetOrAdd(type, static t => IsAllPlain(t));

    /// <summary>
    /// A struct is plain when bitwise copying is enough: one of three floats passes, one with a
    /// SceneObject field fails. Strings pass because they are immutable, and nested structs are
    /// checked through IsPlainStruct, which caches their answer too.
    /// </summary>
    private static bool IsAllPlain(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft == typeof(string) || ft.IsPrimitive || ft.IsEnum) continue;
            if (ft.IsValueType && IsPlainStruct(ft)) continue;
            return false;
        }
        return true;
    }
}
