using System.Reflection;
using Errata.Engine.Assets;
using Errata.Engine.Core;
using Errata.Engine.Story;

namespace Errata.Engine.Content;

/// The component, data-asset and story-command types content files may name, each by its simple
/// class name ("GameManager", "BoolEvent_SO", "Say"). The host registers them explicitly at
/// start-up; nothing is found by scanning behind its back. This is how the game adds its own story
/// commands: it registers their types (one by one, or with its assembly).
///
/// A registrable type is a public, non-abstract, non-generic subclass of <see cref="Component"/>,
/// <see cref="DataAsset"/> or <see cref="Command"/> with a parameterless constructor. A generic
/// base is registered only through its closed concrete subclasses (Vector3Event_SO for
/// Event_SO&lt;Vector3&gt;). All three kinds share one set of names; two types with the same name
/// are an error.
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    /// Every registered type, components, data assets and story commands alike.
    public IReadOnlyCollection<Type> Types => byName.Values;

    public void Register<T>() => Register(typeof(T));

    /// Adds one type. Throws for a type that cannot be named in content or whose name is taken.
    public void Register(Type type)
    {
        if (WhyNotRegistrable(type) is { } reason) throw new ArgumentException($"{type.FullName} cannot be registered: {reason}", nameof(type));
        if (byName.TryGetValue(type.Name, out var existing))
        {
            if (existing == type) return;
            throw new InvalidOperationException($"two types are named '{type.Name}': {existing.FullName} and {type.FullName}");
        }
        byName[type.Name] = type;
    }

    /// Adds every registrable component, data-asset and story-command type of <paramref name="assembly"/>.
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            if (IsComponentOrAsset(type) && WhyNotRegistrable(type) is null) Register(type);
    }

    /// The component type registered under <paramref name="name"/>, or null.
    public Type? FindComponent(string name) =>
        byName.TryGetValue(name, out var type) && type.IsSubclassOf(typeof(Component)) ? type : null;

    /// The data-asset type registered under <paramref name="name"/>, or null.
    public Type? FindDataAsset(string name) =>
        byName.TryGetValue(name, out var type) && type.IsSubclassOf(typeof(DataAsset)) ? type : null;

    /// The story command type registered under <paramref name="name"/>, or null.
    public Type? FindCommand(string name) =>
        byName.TryGetValue(name, out var type) && type.IsSubclassOf(typeof(Command)) ? type : null;

    /// Every registered story command type, by name.
    public IEnumerable<Type> Commands => byName.Values.Where(t => t.IsSubclassOf(typeof(Command))).OrderBy(t => t.Name, StringComparer.Ordinal);

    private static bool IsComponentOrAsset(Type type) =>
        type.IsSubclassOf(typeof(Component)) || type.IsSubclassOf(typeof(DataAsset)) || type.IsSubclassOf(typeof(Command));

    private static string? WhyNotRegistrable(Type type)
    {
        if (!IsComponentOrAsset(type)) return "not a component, data asset or story command";
        if (!type.IsVisible) return "not public";
        if (type.IsAbstract) return "abstract";
        if (type.IsGenericType) return "generic (register a closed concrete subclass)";
        if (type.GetConstructor(Type.EmptyTypes) is null) return "no public parameterless constructor";
        return null;
    }
}
