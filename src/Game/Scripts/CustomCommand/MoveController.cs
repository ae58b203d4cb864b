using System.Numerics;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Moves a character's controller for a story: with <see cref="isPlayer"/> it takes the hero's
/// controller as <see cref="controller"/>, which then turns to <see cref="direction"/> and, for a
/// <see cref="time"/> above 0, walks (or flies) that way for that long whatever the input says, as
/// the hero's forced move does; its picture follows from its own movement. The block goes on after
/// <see cref="time"/> seconds. Only a <see cref="PlayerController"/> takes a forced move: with
/// another kind, or none, it logs and only waits.
public sealed class MoveController : Command
{
    public bool isPlayer;
    public Controller? controller;
    public StoryValue<Vector2> direction = new();
    public StoryValue<float> time = new(0f);

    public override string Category => "Custom";

    public override string HelpText => "Moves controller by flowchart.";

    protected override void OnEnter()
    {
        if (isPlayer) controller = Flowchart!.World!.FindEntity(PlayerController.HERO_NAME)?.Get<PlayerController>();
        var seconds = time.Value;
        if (controller is PlayerController moved) moved.HandleFlowchartMove(direction.Value, seconds);
        else Log.Warning($"{Where}: {(controller is null ? "no controller" : controller.GetType().Name)} to move; only a PlayerController takes a story move");
        CallLater(nameof(OnMoveComplete), Math.Max(0f, seconds));
    }

    /// The wait is over: the block goes on.
    public void OnMoveComplete() => Continue();
}
