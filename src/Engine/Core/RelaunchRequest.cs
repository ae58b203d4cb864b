namespace Errata.Engine.Core;

/// The game's request to start the application afresh. Game code calls <see cref="Request"/>; the
/// host looks after each frame is finished and, when asked, saves the settings store, starts the
/// game's own program again with the arguments this run was given and ends this run as a quit does.
/// When the program cannot be started again (or the host cannot start programs) the host logs why
/// and calls <see cref="Withdraw"/>, and this run goes on.
public sealed class RelaunchRequest : IWorldFacility<RelaunchRequest>
{
    private RelaunchRequest() { }

    public static RelaunchRequest Create(World world) => new();

    public bool IsRequested { get; private set; }

    public void Request() => IsRequested = true;

    /// The host could not honour the request.
    public void Withdraw() => IsRequested = false;
}
