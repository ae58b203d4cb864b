using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Game.Tests;

/// The content folder the game ships, read with the engine's and the game's component types, as the
/// host reads it.
public static class ShippedContent
{
    public static ContentLibrary NewLibrary() => new(FindRoot(), Registry());

    private static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(World).Assembly);
        registry.RegisterAssembly(typeof(GameManager).Assembly);
        return registry;
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "content", "scenes", "Boot.yaml"))) return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("the shipped content folder was not found above " + AppContext.BaseDirectory);
    }
}
