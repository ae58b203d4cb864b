using System.Numerics;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.Story;

namespace Errata.Game;

/// Walks the hero "MainPlayer" in <see cref="direction"/> for <see cref="time"/> seconds: the
/// hero's animator gets the direction as its "InputX" and "InputY" parameters (left as they are
/// afterwards), the controller takes it as its last direction and, for a time above 0, moves that
/// way. The block goes on after <see cref="time"/> seconds. Without the hero it logs and only waits.
public sealed class PlayerMove : Command
{
    /// Resolved on entry: the controller of "MainPlayer".
    public PlayerController? playerController;

    /// Resolved on entry: the first animator on the hero or its active descendants.
    public SpriteAnimator? animator;

    public StoryValue<Vector2> direction = new();
    public StoryValue<float> time = new(0f);

    public override string Category => "Custom";

    public override string HelpText => "Moves main player by flowchart.";

    protected override void OnEnter()
    {
        var hero = Flowchart!.World!.FindEntity(PlayerController.HERO_NAME);
        playerController = hero?.Get<PlayerController>();
        animator = hero?.FindInChildren<SpriteAnimator>();
        var move = direction.Value;
        var seconds = time.Value;
        if (animator is not null)
        {
            animator.SetFloatParameter("InputX", move.X);
            animator.SetFloatParameter("InputY", move.Y);
        }
        if (playerController is null) Log.Warning($"{Where}: no active '{PlayerController.HERO_NAME}' with a PlayerController to move");
        else playerController.HandleFlowchartMove(move, seconds);
        CallLater(nameof(OnMoveComplete), Math.Max(0f, seconds));
    }

    /// The wait is over: the block goes on.
    public void OnMoveComplete() => Continue();
}
