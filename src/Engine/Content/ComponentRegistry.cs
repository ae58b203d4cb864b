using System.Reflection;
using Errata.Engine.Assets;
using Errata.Engine.Core;

namespace Errata.Engine.Content;

/// The types content files may name, each by its simple class name ("GameManager",
/// "BoolEvent_SO", "Say"): components, data assets, and the further kinds facilities add (story
/// commands, added by Story). The host registers them explicitly at start-up; nothing is found by
/// scanning behind its back. This is how the game adds its own story commands: it registers their
/// types (one by one, or with its assembly). The registry also carries the readers that
/// facilities add for their own values (<see cref="Readers"/>); the engine's composition root
/// makes a registry with all of them.
///
/// A registrable type is a public, non-abstract, non-generic subclass of <see cref="Component"/>,
/// <see cref="DataAsset"/> or an added kind's base with a parameterless constructor. A generic
/// base is registered only through its closed concrete subclasses (Vector3Event_SO for
/// Event_SO&lt;Vector3&gt;). All kinds share one set of names; two types with the same name are an
/// error.
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly List<(Type Base, string Description)> kinds = [(typeof(Component), "component"), (typeof(DataAsset), "data asset")];

    /// Every registered type, of every kind.
    public IReadOnlyCollection<Type> Types => byName.Values;

    internal ContentReaders Readers { get; } = new();

    private readonly List<ISceneCheck> sceneChecks = [];

    /// The checks the content check runs over all scenes at once, in the order added.
    public IReadOnlyList<ISceneCheck> SceneChecks => sceneChecks;

    public void AddSceneCheck(ISceneCheck check) => sceneChecks.Add(check);

    /// Lets content name the subclasses of <typeparamref name="TBase"/> too, called
    /// <paramref name="description"/> in messages ("story command"). Add kinds before their types.
    public void AddKind<TBase>(string description) where TBase : class
    {
        if (kinds.All(k => k.Base != typeof(TBase))) kinds.Add((typeof(TBase), description));
    }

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

    /// Adds every registrable type of <paramref name="assembly"/>, of every kind.
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            if (IsOfAKind(type) && WhyNotRegistrable(type) is null) Register(type);
    }

    /// The component type registered under <paramref name="name"/>, or null.
    public Type? FindComponent(string name) => Find<Component>(name);

    /// The data-asset type registered under <paramref name="name"/>, or null.
    public Type? FindDataAsset(string name) => Find<DataAsset>(name);

    /// The type of kind <typeparamref name="TBase"/> registered under <paramref name="name"/>, or null.
    public Type? Find<TBase>(string name) =>
        byName.TryGetValue(name, out var type) && type.IsSubclassOf(typeof(TBase)) ? type : null;

    /// Every registered type of kind <typeparamref name="TBase"/>, by name.
    public IEnumerable<Type> OfKind<TBase>() =>
        byName.Values.Where(t => t.IsSubclassOf(typeof(TBase))).OrderBy(t => t.Name, StringComparer.Ordinal);

    /// The word for the kind of <paramref name="type"/> ("component", "story command"); throws for
    /// a type of no kind.
    public string KindOf(Type type)
    {
        foreach (var (kindBase, description) in kinds)
            if (type.IsSubclassOf(kindBase)) return description;
        throw new ArgumentException($"{type.FullName} is not a {KindList()}", nameof(type));
    }

    private bool IsOfAKind(Type type) => kinds.Any(k => type.IsSubclassOf(k.Base));

    private string? WhyNotRegistrable(Type type)
    {
        if (!IsOfAKind(type)) return $"not a {KindList()}";
        if (!type.IsVisible) return "not public";
        if (type.IsAbstract) return "abstract";
        if (type.IsGenericType) return "generic (register a closed concrete subclass)";
        if (type.GetConstructor(Type.EmptyTypes) is null) return "no public parameterless constructor";
        return null;
    }

    /// "component, data asset or story command".
    private string KindList() =>
        $"{string.Join(", ", kinds[..^1].Select(k => k.Description))} or {kinds[^1].Description}";
}
