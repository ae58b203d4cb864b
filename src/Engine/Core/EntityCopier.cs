using System.Collections;
using System.Reflection;

namespace Errata.Engine.Core;

/// Makes a detached copy of an entity tree, as template copies and duplicates need it.
/// Every entity keeps name, tag, layer, active flag and local transform; every component is a new
/// instance with every field of its own type copied, except who listens to its events (a copy starts
/// with no listeners). References to entities, transforms or components inside the original tree
/// are re-pointed to their copies; references outside it stay.
/// Lists and arrays are copied element by element, plain objects (a callback list, a record) field
/// by field; data assets, strings, delegates and other shared objects are kept by reference.
public static class EntityCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = [];

    public static Entity Copy(Entity original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CopyStructure(original, map, pairs);
        foreach (var (from, to) in pairs)
            foreach (var field in FieldsOf(from.GetType()))
                field.SetValue(to, CopyValue(field.GetValue(from), map));
        return copy;
    }

    private static Entity CopyStructure(Entity original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new Entity(original.Name) { Tag = original.Tag, Layer = original.Layer };
        copy.SetActive(original.ActiveSelf);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = original.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var component in original.Components)
        {
            if (component.IsDestroyed) continue;
            var made = (Component)Activator.CreateInstance(component.GetType())!;
            made.Enabled = component.Enabled;
            copy.Add(made);
            map[component] = made;
            pairs.Add((component, made));
        }
        foreach (var child in original.Children)
            if (!child.IsDestroyed) CopyStructure(child, map, pairs).SetParent(copy, keepWorldPosition: false);
        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or Delegate or Assets.DataAsset or Type: return value;
            case SceneObject or Transform: return map.TryGetValue(value, out var copied) ? copied : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.GetConstructor(Type.EmptyTypes) is null || value is IEnumerable) return value;
        var plain = Activator.CreateInstance(type)!;
        map[value] = plain;
        foreach (var field in FieldsOf(type)) field.SetValue(plain, CopyValue(field.GetValue(value), map));
        return plain;
    }

    /// Instance fields declared below <see cref="Component"/> (or on a plain type), base types included,
    /// but not the stores of events: who listens to the original does not listen to the copy.
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(SceneObject) && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(declared))
                    if (!IsEventStore(t, field, declared)) fields.Add(field);
            return fieldCache[type] = fields.ToArray();
        }
    }

    private static bool IsEventStore(Type type, FieldInfo field, BindingFlags declared) =>
        typeof(Delegate).IsAssignableFrom(field.FieldType) && type.GetEvent(field.Name, declared) is not null;
}
