using Errata.Engine;
using Errata.Engine.Content;
using Errata.Engine.Core;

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
        return registry;
    }
}
