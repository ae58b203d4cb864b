using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// What an on-screen widget shares: the input hub's on-screen gamepad control it feeds, found
/// once (a missing control, or one of the wrong kind, is reported once and fed nothing), the one
/// pointer that holds the widget, and whether that pointer is still down. The owner is passed
/// to each call rather than kept, so a copy of the widget (<see cref="EntityCopier"/>) gets a feed
/// of its own.
internal sealed class OnScreenControlFeed
{
    /// The kind of control the widget feeds.
    public ControlKind Kind;

    private DeviceControl? control;
    private string? foundFor;

    /// The pointer holding the widget, or null.
    public int? PointerId;

    /// Queues <paramref name="value"/> at <paramref name="controlPath"/> (its X for a button).
    public void Send(Component owner, string controlPath, Vector2 value)
    {
        if (owner.World is not { } world) return;
        var hub = world.Facility<InputHub>();
        if (!ReferenceEquals(foundFor, controlPath))
        {
            foundFor = controlPath;
            control = hub.OnScreenGamepad.FindControl(controlPath);
            if (control is null || !control.IsStored || control.Kind != Kind)
            {
                control = null;
                Log.Warning(owner.Describe($"the on-screen gamepad has no {(Kind == ControlKind.Vector2 ? "stick" : "button")} control '{controlPath}' to feed"));
            }
        }
        if (control is not null) hub.Queue(DeviceEvent.Change(control, value));
    }

    /// Whether the holding pointer is still down as of this frame's input update.
    public bool HolderIsDown(Component owner)
    {
        if (PointerId is not { } id || owner.World is not { } world) return false;
        foreach (var pointer in world.Facility<InputHub>().Pointers)
            if (pointer.Id == id) return pointer.IsDown;
        return false;
    }
}
