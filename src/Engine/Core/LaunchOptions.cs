namespace Errata.Engine.Core;

/// How this run was asked to start, as the host read it from its command line before the first
/// scene loads. Game code reads it when it is created.
public sealed class LaunchOptions : IWorldFacility<LaunchOptions>
{
    private LaunchOptions() { }

    public static LaunchOptions Create(World world) => new();

    /// Start a new game instead of continuing the saved one.
    public bool NewGame { get; set; }
}
