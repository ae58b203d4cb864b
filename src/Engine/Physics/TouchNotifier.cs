using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Physics;

/// Turns the touches found after each step into notifications and delivers them.
///
/// Only touches in which at least one of the two entities has a listener are handed in (see
/// <see cref="ColliderState.Listeners"/>), so a listener added to an entity during an overlap
/// hears it entered at the next step. The touches of this step are compared with those of the
/// previous one. Then, in this order: every touch that ended is exited, every new one entered,
/// and every current one (new ones included) staying; within each phase by <see cref="Touch.Key"/>,
/// which follows the order in which the colliders started taking part, so the same run gives the
/// same order. Each notification goes first to the first collider's entity, then to the second's:
/// to each of its components that implements the listener interface and is live at that moment,
/// in component order. A listener that destroys or deactivates things only stops notifications to
/// components that are no longer live; the list of the step is already fixed. A listener that
/// throws is logged and the others still hear. Steady steps allocate nothing.
internal sealed class TouchNotifier
{
    private enum Phase { Exited, Entered, Staying }

    /// Last step's touches, sorted by key.
    private TouchList previous = new();
    private TouchList next = new();
    private readonly TouchList collected = new();
    private readonly TouchList exited = new();
    private readonly TouchList entered = new();
    private int delivery;
    private long step;

    /// The list to fill with this step's touches, in any order, duplicates allowed.
    public TouchList BeginStep()
    {
        collected.Clear();
        return collected;
    }

    /// Delivers the touches of physics step <paramref name="step"/>, to the listeners the colliders
    /// had when their touches were handed in.
    public void Deliver(long step)
    {
        delivery++;
        this.step = step;
        // Most touches carry on from the last step: found there by key, without sorting them again.
        entered.Clear();
        var carried = 0;
        for (var i = 0; i < collected.Count; i++)
        {
            var known = previous.IndexOf(collected.KeyAt(i));
            if (known < 0) entered.Add(collected[i]);
            else if (!previous.IsMarked(known, delivery))
            {
                previous.Mark(known, delivery);
                carried++;
            }
        }
        entered.SortDistinct();
        exited.Clear();
        // Every touch carried on and none is new (a steady step): the list stays as it is.
        if (entered.Count > 0 || carried < previous.Count) Merge();

        NotifyAll(exited, Phase.Exited);
        NotifyAll(entered, Phase.Entered);
        NotifyAll(previous, Phase.Staying);
        exited.Clear();
        entered.Clear();
    }

    /// The touches of this step in key order, from last step's that carried on and the new ones;
    /// those that did not carry on are exited.
    private void Merge()
    {
        next.Clear();
        int old = 0, fresh = 0;
        while (old < previous.Count || fresh < entered.Count)
        {
            if (fresh == entered.Count || (old < previous.Count && previous.KeyAt(old) < entered.KeyAt(fresh)))
            {
                if (previous.IsMarked(old, delivery)) next.Add(previous[old]);
                else exited.Add(previous[old]);
                old++;
            }
            else next.Add(entered[fresh++]);
        }
        (previous, next) = (next, previous);
        next.Clear();
    }

    private void NotifyAll(TouchList touches, Phase phase)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            Notify(touch.First, touch.Second.Owner, touch.InvolvesTrigger, phase);
            Notify(touch.Second, touch.First.Owner, touch.InvolvesTrigger, phase);
        }
    }

    private void Notify(ColliderState state, Collider other, bool trigger, Phase phase)
    {
        foreach (var (component, ofTriggers, ofContacts) in state.ListenersOf(step))
        {
            if ((trigger ? ofTriggers is null : ofContacts is null) || !component.IsLive) continue;
            try
            {
                if (trigger) Call(ofTriggers!, other, phase);
                else Call(ofContacts!, other, phase);
            }
            catch (Exception e)
            {
                Log.Error(component.DescribeFault(NameOf(trigger, phase), e));
            }
        }
    }

    private static void Call(ITriggerListener listener, Collider other, Phase phase)
    {
        switch (phase)
        {
            case Phase.Entered: listener.OnTriggerEntered(other); break;
            case Phase.Staying: listener.OnTriggerStaying(other); break;
            default: listener.OnTriggerExited(other); break;
        }
    }

    private static void Call(IContactListener listener, Collider other, Phase phase)
    {
        switch (phase)
        {
            case Phase.Entered: listener.OnContactEntered(other); break;
            case Phase.Staying: listener.OnContactStaying(other); break;
            default: listener.OnContactExited(other); break;
        }
    }

    private static string NameOf(bool trigger, Phase phase) => (trigger, phase) switch
    {
        (true, Phase.Entered) => nameof(ITriggerListener.OnTriggerEntered),
        (true, Phase.Staying) => nameof(ITriggerListener.OnTriggerStaying),
        (true, _) => nameof(ITriggerListener.OnTriggerExited),
        (false, Phase.Entered) => nameof(IContactListener.OnContactEntered),
        (false, Phase.Staying) => nameof(IContactListener.OnContactStaying),
        _ => nameof(IContactListener.OnContactExited),
    };
}
