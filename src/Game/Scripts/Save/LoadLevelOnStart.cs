using Errata.Engine.Core;
using Errata.Engine.Scenes;

namespace Errata.Game;

/// The persistent scene's start step until the scene loader takes it over: when created, asks for
/// <see cref="level"/> to be loaded additively beside the persistent scene. Nothing waits for it.
public sealed class LoadLevelOnStart : Component
{
    public SceneAsset? level;

    protected override void OnCreated() =>
        World!.Facility<SceneDirector>().LoadAsync(level, SceneLoadMode.Additive);
}
