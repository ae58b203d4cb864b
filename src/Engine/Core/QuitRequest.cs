using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// The game's request to end the run. Game code calls <see cref="Request"/>; the host looks after
/// each frame, finishes that frame, runs no further one, saves the settings store and exits with
/// code 0 (a headless run ends the same way). Once made, the request stands.
/// Whichever way the player ends the run (this request, closing the window, interrupting a
/// headless run), the host first calls <see cref="AnnounceQuit"/>, which raises <see cref="Quitting"/>
/// once, with the world current, so the game can save; a run that ends because its frames are
/// over is not a quit and announces nothing.
public sealed class QuitRequest : IWorldFacility<QuitRequest>
{
    private readonly World world;
    private bool announced;

    private QuitRequest(World world) => this.world = world;

    public static QuitRequest Create(World world) => new(world);

    public bool IsRequested { get; private set; }

    /// Raised once when the run is about to end by the player's wish.
    public event Action? Quitting;

    public void Request() => IsRequested = true;

    /// Tells the game the run is ending by the player's wish; only the first call raises
    /// <see cref="Quitting"/>. A listener that throws is logged.
    public void AnnounceQuit()
    {
        if (announced || world.IsEnded) return;
        announced = true;
        world.MakeCurrent();
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"a quitting listener threw {e}");
        }
    }
}
