using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Scenes;

namespace Errata.Game;

/// The boot step: when created, asks for the persistent scene in single mode, which closes every
/// open scene (the boot scene with this component included) once it has loaded. Nothing waits for it.
/// Content without a persistent scene is reported: the game would stop at boot.
public sealed class InitialLoad : Component, ICheckedContent
{
    public SceneAsset? persistentScene;

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        if (!check.InTemplate && persistentScene is null)
            check.Problem("InitialLoad needs persistentScene: { scene: NAME }, the scene that stays loaded for the whole run");
    }

    protected override void OnCreated() =>
        World!.Facility<SceneDirector>().LoadAsync(persistentScene, SceneLoadMode.Single);
}
