namespace Errata.Engine.Scenes;

/// A reference to a loadable scene: a stable identifier (derived from the scene's file, never typed
/// by hand) and the scene's name. Scene ids read from outside are looked up among known scenes only.
public sealed record SceneAsset(string Id, string Name)
{
    public override string ToString() => Name;
}
