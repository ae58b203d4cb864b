using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A door to another level: when the hero enters its region it raises the transition channel with
/// <see cref="sceneToGo"/>, the arrival position <see cref="positionToGo"/> and fade on. Only the
/// hero "MainPlayer" takes a door, never one of its copies, and a hero that a teleport put inside
/// the region (<see cref="PlayerController.IsArriving"/>) is let be until it has left the region
/// and comes in again, so arriving in a door never sends the hero straight back. The scene loader
/// drops the request while a change runs, so lingering in the region changes nothing; the
/// channel's other listeners still hear it. A door without a scene is reported by the content
/// check (for a template, at each copy) and at run time does nothing.
public sealed class SceneTransition : TriggerArea, ICheckedContent
{
    public GameScene_SO? sceneToGo;
    public Vector3 positionToGo;
    public SceneLoadEvent_SO? sceneLoadEvent;

    protected override bool Admits(PlayerController character) =>
        character.Entity.Name == PlayerController.HERO_NAME && !character.IsArriving;

    public override void TriggerAction()
    {
        if (sceneToGo is null)
        {
            Log.Warning(Describe("sceneToGo has no scene; entering it changes nothing"));
            return;
        }
        sceneLoadEvent?.RaiseLoadRequestEvent(sceneToGo, positionToGo, true);
    }

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        // A door template leaves the scene to each door made from it; those are checked in turn.
        if (check.InTemplate) return;
        if (sceneToGo is null) check.Problem("SceneTransition needs sceneToGo: the scene the door leads to");
        if (sceneLoadEvent is null) check.Problem("SceneTransition needs sceneLoadEvent: the channel the scene loader hears");
    }
}
