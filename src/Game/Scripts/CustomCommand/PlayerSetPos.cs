using System.Numerics;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Puts the hero "MainPlayer" at (x, y, 0) of <see cref="position"/> in world space, leaving its
/// velocity alone, and goes on at once. Without the hero it logs and goes on.
public sealed class PlayerSetPos : Command
{
    /// Resolved on entry: the controller of "MainPlayer".
    public PlayerController? playerController;

    public StoryValue<Vector2> position = new();

    public override string Category => "Custom";

    public override string HelpText => "Sets the position of the main player by flowchart.";

    protected override void OnEnter()
    {
        playerController = Flowchart!.World!.FindEntity(PlayerController.HERO_NAME)?.Get<PlayerController>();
        if (playerController is null) Log.Warning($"{Where}: no active '{PlayerController.HERO_NAME}' with a PlayerController to place");
        else
        {
            var at = position.Value;
            playerController.Transform.Position = new Vector3(at.X, at.Y, 0);
        }
        Continue();
    }
}
