using Errata.Engine;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Story;

namespace Errata.Game;

/// The component, data-asset and story-command types the game's content files may name, the
/// engine's and the game's, on a registry with the engine's readers.
public static class GameContentTypes
{
    public static ComponentRegistry Registry()
    {
        var registry = EngineContent.Registry();
        registry.RegisterAssembly(typeof(World).Assembly);
        registry.RegisterAssembly(typeof(GameContentTypes).Assembly);
        registry.AddSceneCheck(new SceneContentCheck());
        return registry;
    }

    /// The game's own components and story commands in <paramref name="registry"/>, components
    /// first, each kind by name: the ones the content check expects content to use. The engine's
    /// building blocks are offered to content without every one being needed, so they are left out.
    public static IEnumerable<Type> OwnComponentsAndCommands(ComponentRegistry registry) =>
        registry.OfKind<Component>().Concat(registry.OfKind<Command>())
            .Where(type => type.Assembly == typeof(GameContentTypes).Assembly);
}
