using System.Globalization;
using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Story;

/// The value types story variables and story values may hold, with their names in content.
public static class StoryTypes
{
    /// Content names of the variable types, in the order the content format lists them.
    public static readonly IReadOnlyList<(string Name, Type Type)> All =
    [
        ("bool", typeof(bool)), ("int", typeof(int)), ("float", typeof(float)), ("string", typeof(string)),
        ("vector2", typeof(Vector2)), ("vector3", typeof(Vector3)), ("entity", typeof(Entity)), ("transform", typeof(Transform)),
    ];

    public static Type? Find(string name)
    {
        foreach (var (each, type) in All)
            if (each == name) return type;
        return null;
    }

    /// The content name of a story type ("vector2"), or the type's own name for any other.
    public static string NameOf(Type type)
    {
        foreach (var (name, each) in All)
            if (each == type) return name;
        return type.Name;
    }

    /// "an int", "a bool": the type's content name as a message says it.
    public static string WithArticle(Type type)
    {
        var name = NameOf(type);
        return ("aeiou".Contains(char.ToLowerInvariant(name[0])) ? "an " : "a ") + name;
    }

    public static bool IsStoryType(Type type) => Find(NameOf(type)) == type;

    /// Entities and transforms are written by entity name in flowchart files.
    public static bool IsEntityKind(Type type) => type == typeof(Entity) || type == typeof(Transform);

    internal static T FromEntity<T>(Entity entity) =>
        typeof(T) == typeof(Transform) ? (T)(object)entity.Transform : (T)(object)entity;

    public static string Describe<T>(T value) => value switch
    {
        null => "(none)",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}]"),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]"),
        Entity e => e.Name,
        Transform t => t.Entity.Name,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
