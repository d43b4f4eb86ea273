using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// Deep copy of an object tree in two passes: clone every object and component while recording
/// original → copy, then copy the fields, pointing references into the tree at the copy's own.
/// Assets, delegates and references outside the tree are shared; <see cref="NotStoredAttribute"/> fields
/// keep their class default; arrays, lists and [Serializable] plain objects are copied.
/// </summary>
internal static class TemplateCopier
{
    // PERF: reflection runs once per type; copies reuse the cached field lists.
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneTree(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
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
        var copy = new SceneObject(original.Name);
        copy.SetActiveSelfSilently(original.ActiveSelf);
        copy.Layer = original.Layer;
        var t = original.Transform;
        copy.Transform.SetLocalPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[original] = copy;

        foreach (var component in original.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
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
            case string or Asset or Delegate or Type:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        var type = value.GetType();
        if (type.IsValueType || type.IsPointer)
        {
            return value;
        }

        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var field in AllFields(type))
            {
                bool notStored = field.IsDefined(typeof(NotStoredAttribute)) || field.IsDefined(typeof(NonSerializedAttribute));
                field.SetValue(copy, notStored ? DefaultOf(field.FieldType) : CopyValue(field.GetValue(value), map));
            }

            return copy;
        }

        return value;
    }

    private static object? DefaultOf(Type type)
    {
        if (!type.IsValueType)
        {
            return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? Activator.CreateInstance(type) : null;
        }

        return RuntimeHelpers.GetUninitializedObject(type);
    }

    private static FieldInfo[] StoredFields(Type type)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(type, out var fields))
            {
                fields = AllFields(type).Where(f => !f.IsDefined(typeof(NotStoredAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute))).ToArray();
                FieldCache[type] = fields;
            }

            return fields;
        }
    }

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                yield return field;
            }
        }
    }
}
