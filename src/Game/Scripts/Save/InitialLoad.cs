using Errata.Engine.Core;
using Errata.Engine.Scenes;

namespace Errata.Game;

/// The boot step: when created, asks for the persistent scene in single mode, which closes every
/// open scene (the boot scene with this component included) once it has loaded. Nothing waits for it.
public sealed class InitialLoad : Component
{
    public SceneAsset? persistentScene;

    protected override void OnCreated() =>
        World!.Facility<SceneDirector>().LoadAsync(persistentScene, SceneLoadMode.Single);
}
