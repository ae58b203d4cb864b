namespace Errata.Engine.Core;

/// The game's request to end the run. Game code calls <see cref="Request"/>; the host looks after
/// each frame, finishes that frame, runs no further one, saves the settings store and exits with
/// code 0 (a headless run ends the same way). Once made, the request stands.
public sealed class QuitRequest : IWorldFacility<QuitRequest>
{
    private QuitRequest() { }

    public static QuitRequest Create(World world) => new();

    public bool IsRequested { get; private set; }

    public void Request() => IsRequested = true;
}
