using Errata.Engine.Core;

namespace Errata.Game;

/// Leaves the level for the title screen (a button in scene data calls <see cref="Return"/>): asks
/// for a save on the save request channel, as a save stone does, then asks the host to start the
/// game again from its boot scene, which shows the title with the save to continue.
public sealed class ReturnToTitle : Component
{
    public VoidEvent_SO? saveDataEvent;

    public void Return()
    {
        saveDataEvent?.RaiseEvent();
        World!.Facility<RestartRequest>().Request();
    }
}
