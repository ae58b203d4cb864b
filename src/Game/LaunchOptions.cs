using Errata.Engine.Core;

namespace Errata.Game;

/// How this run of the game was asked to start, as the host read it from its command line before
/// the first scene loads. The game's components read it when they are created.
public sealed class LaunchOptions : IWorldFacility<LaunchOptions>
{
    private LaunchOptions() { }

    public static LaunchOptions Create(World world) => new();

    /// Start a new game instead of continuing the saved one.
    public bool NewGame { get; set; }
}
