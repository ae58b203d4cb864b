using System.Reflection;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// Calls a component's public parameterless method by name after a delay of game time. A call
/// never runs inside the call that scheduled it: the earliest is the next frame's routine pass.
/// Calls whose component was destroyed are dropped; a disabled component or one on an inactive
/// entity still gets its call. A call may also name a method of another object that belongs to
/// the component (a story command of a flowchart): it lives and dies with that owner. Waiting
/// allocates nothing.
public sealed class DelayedCalls
{
    private readonly struct Pending(Component owner, object target, string name, Action call, double due, long earliestFrame)
    {
        public readonly Component Owner = owner;
        public readonly object Target = target;
        public readonly string Name = name;
        public readonly Action Call = call;
        public readonly double Due = due;
        public readonly long EarliestFrame = earliestFrame;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> methods = [];
    private readonly FrameClock clock;
    private readonly List<Pending> pending = [];
    private readonly List<Pending> due = [];
    private int nextDue;

    internal DelayedCalls(FrameClock clock) => this.clock = clock;

    public int Count => pending.Count;

    /// Forgets every call still to come (the world has ended).
    internal void Clear()
    {
        pending.Clear();
        due.Clear();
        nextDue = 0;
    }

    internal void Schedule(Component owner, string methodName, float delaySeconds) => Schedule(owner, owner, methodName, delaySeconds);

    /// Calls <paramref name="target"/>'s public parameterless method later, while
    /// <paramref name="owner"/> is alive.
    internal void Schedule(Component owner, object target, string methodName, float delaySeconds)
    {
        if (Find(target.GetType(), methodName) is not { } method)
        {
            var what = ReferenceEquals(target, owner) ? "" : $"its {target.GetType().Name} ";
            Log.Warning(owner.Describe($"{what}has no public parameterless method '{methodName}' to call later"));
            return;
        }
        var call = method.CreateDelegate<Action>(target);
        pending.Add(new Pending(owner, target, methodName, call, clock.PreciseTime + Math.Max(0, delaySeconds), clock.FrameCount + 1));
    }

    /// Scheduled and not run yet; a call due in the running pass counts until it has run.
    internal bool IsPending(Component owner, string methodName) => IsPending(owner, owner, methodName);

    internal bool IsPending(Component owner, object target, string methodName)
    {
        for (var i = nextDue; i < due.Count; i++)
            if (Matches(due[i], owner, target, methodName)) return true;
        foreach (var call in pending)
            if (Matches(call, owner, target, methodName)) return true;
        return false;
    }

    /// Drops the calls not run yet, those due later in the running pass included.
    internal void Cancel(Component owner, string methodName) => Cancel(owner, owner, methodName);

    internal void Cancel(Component owner, object target, string methodName)
    {
        for (var i = due.Count - 1; i >= nextDue; i--)
            if (Matches(due[i], owner, target, methodName)) due.RemoveAt(i);
        pending.RemoveAll(p => Matches(p, owner, target, methodName));
    }

    private static bool Matches(in Pending call, Component owner, object target, string methodName) =>
        call.Owner == owner && ReferenceEquals(call.Target, target) && call.Name == methodName;

    /// Runs every call that is due, in the order they were scheduled.
    internal void RunDue()
    {
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var call = pending[i];
            if (!call.Owner.IsAlive()) continue;
            if (clock.FrameCount >= call.EarliestFrame && clock.PreciseTime >= call.Due - 1e-6) due.Add(call);
            else pending[kept++] = call;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        for (nextDue = 0; nextDue < due.Count;)
        {
            var call = due[nextDue++];
            if (!call.Owner.IsAlive()) continue;
            try
            {
                call.Call();
            }
            catch (Exception e)
            {
                Log.Error(call.Owner.Describe($"delayed call {call.Name} threw {e}"));
            }
        }
        due.Clear();
        nextDue = 0;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (methods)
        {
            if (!methods.TryGetValue((type, name), out var method))
            {
                method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                if (method is not null && method.ReturnType != typeof(void)) method = null;
                methods[(type, name)] = method;
            }
            return method;
        }
    }
}
