using Errata.Engine.Core;

namespace Errata.Game;

/// How this run of the game was asked to start, as the host read it from its command line before
/// the first scene loads. The game's components read it when they are created.
public sealed class LaunchOptions : IWorldFacility<LaunchOptions>
{
    private LaunchOptions() { }

    public static LaunchOptions Create(World world) => new();

    /// Start a new game at once, as the title screen's new game does: the save and the progress go,
    /// the preferences stay, and the game is saved as it goes.
    public bool NewGame { get; set; }

    /// Try content without a save: the scene loader's new-game mode, which starts in the new-game
    /// scene, clears the settings store and neither loads nor writes the save.
    public bool ContentTest { get; set; }
}
