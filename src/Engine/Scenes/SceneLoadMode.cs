namespace Errata.Engine.Scenes;

/// How a scene load treats the scenes already loaded.
public enum SceneLoadMode
{
    /// Unloads every loaded scene except the holder of entities kept across scenes, then loads.
    Single,

    /// Loads beside the scenes already loaded.
    Additive,
}
