using System.Numerics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Holds a direction and a controller for a story move. It moves nothing: with
/// <see cref="isPlayer"/> it takes the hero's controller as <see cref="controller"/>; then the block
/// goes on after <see cref="time"/> seconds.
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
        CallLater(nameof(OnMoveComplete), Math.Max(0f, time.Value));
    }

    /// The wait is over: the block goes on.
    public void OnMoveComplete() => Continue();
}
