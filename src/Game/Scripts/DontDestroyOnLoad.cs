using Errata.Engine.Core;

namespace Errata.Game;

/// Keeps its entity across scene changes: when created, the entity moves to the world's holder
/// scene, which loading and unloading scenes never touch.
public sealed class DontDestroyOnLoad : Component
{
    protected override void OnCreated() => World!.KeepAcrossScenes(Entity);
}
