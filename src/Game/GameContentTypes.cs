using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Game;

/// The component and data-asset types the game's content files may name: the engine's and the game's.
public static class GameContentTypes
{
    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(World).Assembly);
        registry.RegisterAssembly(typeof(GameContentTypes).Assembly);
        return registry;
    }
}
