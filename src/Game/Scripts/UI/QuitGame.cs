using Errata.Engine.Core;

namespace Errata.Game;

/// Ends the game when <see cref="Quit"/> is called (a button in scene data calls it): the host
/// finishes the frame, saves the settings and exits.
public sealed class QuitGame : Component
{
    public void Quit() => World!.Facility<QuitRequest>().Request();
}
