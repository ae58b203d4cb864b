using Errata.Engine.Content;

namespace Errata.Game.Tests;

/// The content folder the game ships, read with the game's content types, as the host reads it.
public static class ShippedContent
{
    public static ContentLibrary NewLibrary() =>
        new(ContentRoot.Find(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("the shipped content folder was not found above " + AppContext.BaseDirectory),
            GameContentTypes.Registry());
}
