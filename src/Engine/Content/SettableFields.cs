using System.Reflection;
using Errata.Engine.Assets;
using Errata.Engine.Core;

namespace Errata.Engine.Content;

/// The fields a content file may set on a type, by their C# names: public instance fields and
/// non-public ones marked <see cref="SerializedAttribute"/>, declared on the type or a base type
/// below <see cref="Component"/> or <see cref="DataAsset"/> (for a plain class, up to object).
/// Read-only and constant fields are never set. A field marked <see cref="EarlierNameAttribute"/>
/// is also found under its earlier names. Found once per type, at load time only.
internal static class SettableFields
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, FieldInfo>> cache = [];

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var known)) return known;
            var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            for (var t = type; t is not null && !IsBoundary(t); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!field.IsInitOnly && !field.IsLiteral && (field.IsPublic || field.IsDefined(typeof(SerializedAttribute))))
                        fields.TryAdd(field.Name, field);
            foreach (var field in fields.Values.ToList())
                foreach (var earlier in field.GetCustomAttributes<EarlierNameAttribute>())
                    fields.TryAdd(earlier.Name, field);
            return cache[type] = fields;
        }
    }

    private static bool IsBoundary(Type type) =>
        type == typeof(object) || type == typeof(Component) || type == typeof(SceneObject) || type == typeof(DataAsset);
}
