using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Shows or hides the hero's picture, the direct child "Visual" of "MainPlayer", by
/// <see cref="activeState"/>, and goes on at once. Without the picture it logs and goes on.
public sealed class PlayerSetActive : Command
{
    private const string VisualName = "Visual";

    /// Resolved on entry: the direct child "Visual" of "MainPlayer".
    public Entity? playerVisual;

    public StoryValue<bool> activeState = new();

    public override string Category => "Custom";

    public override string HelpText => "Sets the active state of the main player.";

    public override string Summary() => activeState.Description;

    protected override void OnEnter()
    {
        playerVisual = Flowchart!.World!.FindEntity(PlayerController.HERO_NAME)?.FindChild(VisualName);
        if (playerVisual is null) Log.Warning($"{Where}: no '{PlayerController.HERO_NAME}/{VisualName}' to show or hide");
        else playerVisual.SetActive(activeState.Value);
        Continue();
    }
}
