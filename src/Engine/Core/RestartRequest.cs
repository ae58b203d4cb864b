namespace Errata.Engine.Core;

/// The game's request to start afresh. Game code calls <see cref="Request"/>; the host looks after
/// each frame is finished and, when asked, saves the settings store, ends this world and builds a
/// new one from the content that starts at the boot scene, in the same process and window. A host
/// that cannot start the game again says why and calls <see cref="Withdraw"/>, and this run goes on.
public sealed class RestartRequest : IWorldFacility<RestartRequest>
{
    private RestartRequest() { }

    public static RestartRequest Create(World world) => new();

    public bool IsRequested { get; private set; }

    public void Request() => IsRequested = true;

    /// The host could not honour the request.
    public void Withdraw() => IsRequested = false;
}
