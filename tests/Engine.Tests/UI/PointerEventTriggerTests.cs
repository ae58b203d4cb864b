/*
 * Checks which entries a pointer event trigger runs, by calling its handlers directly through
 * Send. One case runs for each event kind, with entries of all kinds present so that a wrong match
 * would be heard.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A pointer event trigger runs the entries of the event's kind, in list order, with the pointer.
public class PointerEventTriggerTests
{
    private readonly WidgetRig rig = new();

    /// <summary>
    /// Read from the enum, so a newly added kind gets its own case without an edit here.
    /// </summary>
    public static TheoryData<PointerEventKind> Kinds => new(Enum.GetValues<PointerEventKind>());

    /// <summary>
    /// Maps a kind to the handler that must answer it. Kinds without their own case end in DragEnd,
    /// so a new kind needs a case here before its test means anything.
    /// </summary>
    private static void Send(PointerEventTrigger trigger, PointerEventKind kind, PointerEvent pointer)
    {
        switch (kind)
        {
            case PointerEventKind.Down: trigger.PointerDown(pointer); break;
            case PointerEventKind.Up: trigger.PointerUp(pointer); break;
            case PointerEventKind.Click: trigger.PointerClick(pointer); break;
            case PointerEventKind.Enter: trigger.PointerEnter(pointer); break;
            case PointerEventKind.Exit: trigger.PointerExit(pointer); break;
            case PointerEventKind.Move: trigger.PointerMove(pointer); break;
            case PointerEventKind.BeginDrag: trigger.DragBegin(pointer); break;
            case PointerEventKind.Drag: trigger.Drag(pointer); break;
            default: trigger.DragEnd(pointer); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_event_runs_the_entries_of_its_kind_in_list_order(PointerEventKind kind)
    {
        var trigger = rig.Enter(WidgetRig.Make<PointerEventTrigger>("Trigger"));
        // Has to sit on the trigger's entity, because the scene call below finds it there by the
        // name CallSink.
        var sink = trigger.Entity.Add(new CallSink()) as CallSink;
        var heard = new List<string>();
        foreach (var each in Enum.GetValues<PointerEventKind>())
            trigger.AddEntry(each, p => heard.Add($"{each} {p.PointerId}"));
        // An entry made from data instead of a delegate, placed between the two delegate entries
        // of the same kind.
        trigger.Entries.Add(new PointerTriggerEntry
        {
            Kind = kind,
            Callback = new CallbackList<PointerEvent> { Calls = [new SceneCall { Target = trigger.Entity, Call = "CallSink.Hear" }] },
        });
        trigger.AddEntry(kind, p => heard.Add($"again {p.PointerId}"));

        // The id 7 comes back in each expected text, which shows that the entries receive the
        // pointer that was sent.
        Send(trigger, kind, WidgetRig.Pointer(0, 0, id: 7));

        Assert.Equal([$"{kind} 7", "again 7"], heard);
        Assert.Equal(["Hear 7"], sink!.Heard);
    }

    [Fact]
    public void A_trigger_that_is_not_live_runs_nothing()
    {
        var trigger = rig.Enter(WidgetRig.Make<PointerEventTrigger>("Trigger"));
        var runs = 0;
        trigger.AddEntry(PointerEventKind.Down, _ => runs++);

        // The entry matches the event sent, so only the disabled state can keep it from running.
        trigger.Enabled = false;
        trigger.PointerDown(WidgetRig.Pointer(0, 0));

        Assert.Equal(0, runs);
    }
}
