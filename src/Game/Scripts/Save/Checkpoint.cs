using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A place the hero saves at: <see cref="Interact"/> raises the save request channel (a full save by
/// the save factory). It shows and plays nothing of its own.
public sealed class Checkpoint : Component, IInteractable
{
    public VoidEvent_SO? saveDataEvent;

    protected override void OnCreated()
    {
        if (saveDataEvent is null) Log.Warning(Describe("no saveDataEvent channel; interacting saves nothing"));
    }

    public void Interact() => saveDataEvent?.RaiseEvent();
}
