/*
 * Duplicates an object tree outside every scene, so no hooks run until a caller attaches the
 * result. CloneObject builds the new nodes and components and fills the shared map and the list of
 * component pairs; CloneTree then sends each stored field through CopyValue, which picks a way to
 * copy by runtime type and recurses. The field pass has to wait for the full map, since a
 * component may refer to one that comes later in the tree. The map also records copied collections
 * and plain objects, so shared and cyclic data keeps its shape.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// Deep copy of an object tree in two passes: clone every object and component while recording
/// original → copy, then copy the fields, pointing references into the tree at the copy's own
/// (objects, components, transforms). Assets, strings and references outside the tree are shared.
/// <see cref="NotStoredAttribute"/> fields and delegate fields (events included) keep the value the new
/// instance was constructed with. Arrays, lists, dictionaries, hash sets, [Serializable] plain classes
/// and structs holding references are copied element by element.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// DeclaredOnly pairs with the walk over base types in StoredFields: that walk reaches private
    /// fields of base classes and lists no field twice.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // PERF: reflection runs once per type; copies reuse the cached field lists.
    private static readonly Dictionary<Type, FieldInfo[]> StoredFieldCache = new();
    /// <summary>
    /// Like the field cache, this is shared by all copies and is read and written only under a lock
    /// on itself.
    /// </summary>
    private static readonly Dictionary<Type, bool> HoldsReferencesCache = new();

    public static SceneObject CloneTree(SceneObject original) => CloneTree(original, out _);

    public static SceneObject CloneTree(SceneObject original, out Dictionary<object, object> map)
    {
        // Compares by identity, so two distinct objects that happen to be equal still get separate
        // copies.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CloneObject(original, map, pairs);
        foreach (var (source, target) in pairs)
        {
            foreach (var field in StoredFields(source.GetType()))
            {
                field.SetValue(target, CopyValue(field.GetValue(source), map));
            }
        }

        return root;
    }

    private static SceneObject CloneObject(SceneObject original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Created without a parent, so it belongs to no scene and cannot trigger activation.
        var copy = new SceneObject(original.Name);
        copy.SetActiveSelfSilently(original.ActiveSelf);
        copy.Layer = original.Layer;
        var t = original.Transform;
        copy.Transform.SetLocalPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[original] = copy;

        foreach (var component in original.ComponentList)
        {
            // Destroyed components get no map entry, so a field elsewhere that refers to one keeps
            // pointing at the original.
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // Carried over by hand, because StoredFields stops at Component and Behaviour and
            // leaves their own fields alone.
            clone.IsEnabled = component.IsEnabled;
            copy.Attach(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in original.ChildList)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = CloneObject(child, map, pairs);
            // The child's subtree is complete by now, so the quiet attach refreshes activation all
            // the way down. Appending in source order keeps the sibling order.
            childCopy.AttachQuiet(copy);
        }

        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Asset or Type:
                return value;
            case SceneObject or Component:
                // A reference into the copied tree is redirected to its counterpart; one that
                // leads outside stays as it is.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Transform transform:
                // Transforms have no map entries of their own, so the counterpart is found through
                // the owner.
                return map.TryGetValue(transform.Owner, out var owner) ? ((SceneObject)owner).Transform : value;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            // Reading a field already boxes a fresh copy of a struct, so one without references,
            // such as a Vector3, can be handed on as it is.
            return HoldsReferences(type) ? CopyStruct(value, type, map) : value;
        }

        // Two fields that share one list also share one copy, and a cycle ends here instead of
        // recursing for ever.
        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            return CopyArray(array, type, map);
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                // Recorded before it is filled, so an item that leads back to this list finds the
                // copy. The other containers and plain objects follow the same order.
                map[value] = copy;
                foreach (var item in source)
                {
                    copy.Add(CopyValue(item, map));
                }

                return copy;
            }

            if (definition == typeof(Dictionary<,>))
            {
                // Keeps the lookup rule: a dictionary that ignores case still does so in the copy.
                var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
                map[value] = copy;
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    // Keys are copied too, so an object of the tree used as a key becomes its
                    // counterpart.
                    copy[CopyValue(entry.Key, map)!] = CopyValue(entry.Value, map);
                }

                return copy;
            }

            if (definition == typeof(HashSet<>))
            {
                var comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(value);
                var copy = Activator.CreateInstance(type, comparer)!;
                map[value] = copy;
                // HashSet has no non-generic interface for adding, hence the call through
                // reflection.
                var add = type.GetMethod(nameof(HashSet<int>.Add))!;
                foreach (var item in (IEnumerable)value)
                {
                    add.Invoke(copy, new[] { CopyValue(item, map) });
                }

                return copy;
            }
        }

        if (IsPlainData(type))
        {
            var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // Without a parameterless constructor no initializers run either, so fields that are
            // not stored start at their type's default.
            var copy = constructor != null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            CopyFields(value, copy, type, map);
            return copy;
        }

        // Any other reference type is shared with the original.
        return value;
    }

    private static Array CopyArray(Array array, Type type, Dictionary<object, object> map)
    {
        // An array of two or more dimensions gets a shallow clone, whose elements still refer to
        // the original objects. Jagged arrays have rank 1 and are copied in depth below.
        if (array.Rank != 1)
        {
            var shallow = (Array)array.Clone();
            map[array] = shallow;
            return shallow;
        }

        var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
        map[array] = copy;
        for (int i = 0; i < array.Length; i++)
        {
            copy.SetValue(CopyValue(array.GetValue(i), map), i);
        }

        return copy;
    }

    private static object CopyStruct(object boxed, Type type, Dictionary<object, object> map)
    {
        // The new struct has to stay boxed: SetValue writes into this box, whereas unboxing would
        // fill a temporary copy.
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        CopyFields(boxed, copy, type, map);
        return copy;
    }

    private static void CopyFields(object source, object target, Type type, Dictionary<object, object> map)
    {
        foreach (var field in StoredFields(type))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// Our own [Serializable] classes and classes derived from one (a subclass of a callback list need not
    /// repeat the attribute). The runtime's own types stay shared.
    /// </summary>
    private static bool IsPlainData(Type type)
    {
        // Tests each level without inheritance and stops at the core library's types. If B derives
        // from a [Serializable] A, B fails, A passes, and B counts as plain data.
        for (var t = type; t != null && t.Assembly != typeof(object).Assembly; t = t.BaseType)
        {
            if (t.IsDefined(typeof(SerializableAttribute), false))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer)
        {
            return false;
        }

        lock (HoldsReferencesCache)
        {
            if (HoldsReferencesCache.TryGetValue(type, out bool holds))
            {
                return holds;
            }
        }

        bool result = false;
        foreach (var field in type.GetFields(InstanceFields))
        {
            var fieldType = field.FieldType;
            // One reference field at any depth is enough: a struct of a float and a string gives
            // true, one of three floats false. The self-type test prevents endless recursion.
            if (!fieldType.IsValueType || (fieldType != type && HoldsReferences(fieldType)))
            {
                result = true;
                break;
            }
        }

        lock (HoldsReferencesCache)
        {
            HoldsReferencesCache[type] = result;
        }

        return result;
    }

    private static FieldInfo[] StoredFields(Type type)
    {
        lock (StoredFieldCache)
        {
            if (!StoredFieldCache.TryGetValue(type, out var fields))
            {
                var list = new List<FieldInfo>();
                // Goes from the runtime type upwards and stops before the engine's base classes,
                // so a copy keeps the owner that Attach gave it.
                for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                {
                    foreach (var field in t.GetFields(InstanceFields))
                    {
                        // Delegates are runtime wiring (designer calls live in CallbackList), so a copy starts without them.
                        if (!field.IsDefined(typeof(NotStoredAttribute)) && !field.IsDefined(typeof(NonSerializedAttribute))
                            && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                        {
                            list.Add(field);
                        }
                    }
                }

                fields = list.ToArray();
                StoredFieldCache[type] = fields;
            }

            return fields;
        }
    }
}
