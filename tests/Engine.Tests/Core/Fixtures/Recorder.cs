/*
 * Supplies components that make the engine's hook calls visible to tests. Each override passes its
 * own name to Record, which writes to the shared Journal and then gives the test's When callback a
 * chance to act inside that hook. LoopRecorder adds the per-frame hooks, and the Early and Late
 * variants change only the execution order.
 */
using Errata.Engine.Core;

namespace Errata.Engine.Tests.Core.Fixtures;

/// Writes "label:Hook" to its journal for every lifecycle hook, then runs <see cref="When"/> with
/// the hook's name so a test can act from inside a hook.
public class Recorder : Component
{
    /// <summary>
    /// May stay null: Record then skips the line but still runs When, which suits a component used
    /// only as a trigger.
    /// </summary>
    public Journal? Journal;
    public string Label = "";
    public Action<string>? When;

    /// <summary>
    /// Declaring the constructor below removes the implicit one, and subclasses and object
    /// initializers need a constructor without arguments.
    /// </summary>
    public Recorder() { }

    public Recorder(Journal journal, string label, bool enabled = true)
    {
        Journal = journal;
        Label = label;
        Enabled = enabled;
    }

    protected void Record(string hook)
    {
        // Written before When runs, so a callback that throws still leaves its hook in the
        // journal. The exception tests rely on this order.
        Journal?.Add($"{Label}:{hook}");
        When?.Invoke(hook);
    }

    protected override void OnCreated() => Record(nameof(OnCreated));
    protected override void OnEnabled() => Record(nameof(OnEnabled));
    protected override void OnFirstFrame() => Record(nameof(OnFirstFrame));
    protected override void OnDisabled() => Record(nameof(OnDisabled));
    protected override void OnDestroyed() => Record(nameof(OnDestroyed));
}

[ExecutionOrder(-100)]
public class EarlyRecorder : Recorder
{
    public EarlyRecorder() { }
    public EarlyRecorder(Journal journal, string label, bool enabled = true) : base(journal, label, enabled) { }
}

[ExecutionOrder(10)]
public class LateRecorder : Recorder
{
    public LateRecorder() { }
    public LateRecorder(Journal journal, string label, bool enabled = true) : base(journal, label, enabled) { }
}

/// A recorder that also has the per-frame hooks.
public class LoopRecorder : Recorder
{
    public LoopRecorder() { }
    public LoopRecorder(Journal journal, string label, bool enabled = true) : base(journal, label, enabled) { }

    protected override void EveryPhysicsStep() => Record(nameof(EveryPhysicsStep));
    protected override void EveryFrame() => Record(nameof(EveryFrame));
    protected override void AfterEveryFrame() => Record(nameof(AfterEveryFrame));
}

/// <summary>
/// Its journal constructor offers no enabled argument, so such a recorder starts enabled by the
/// base default.
/// </summary>
[ExecutionOrder(-100)]
public class EarlyLoopRecorder : LoopRecorder
{
    public EarlyLoopRecorder() { }
    public EarlyLoopRecorder(Journal journal, string label) : base(journal, label) { }
}
