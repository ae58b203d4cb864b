using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Rendering;

/// Plays an <see cref="AnimationGraph"/> on a sprite renderer: <see cref="Renderer"/>, or the
/// SpriteRenderer on the same entity when that is left empty. Game code sets the graph's float and
/// bool parameters; after every frame (so that the frame's own changes count) the animator:
///   1. adds the frame's game time to the time in the current state (not on the frame it started),
///   2. takes the first transition open to the current state whose conditions all hold, entering
///      its target at time 0 (at most one transition per frame),
///   3. shows the current state's frame for its time on the renderer.
/// It starts in the graph's entry state at time 0 when first enabled (or first asked), and shows
/// that state's first frame at once. Disabling pauses it; enabling again carries on.
///
/// A missing graph or renderer, and a parameter the graph does not declare, each log one warning;
/// the animator then does nothing, or leaves the parameter alone (reading one gives 0 or false).
/// Playing allocates nothing.
public sealed class SpriteAnimator : Component
{
    public AnimationGraph? Graph;

    /// The renderer to drive; empty means the SpriteRenderer on this entity.
    public SpriteRenderer? Renderer;

    private AnimationPlan? plan;
    private float[] floats = [];
    private bool[] bools = [];
    private int state = -1;
    private double stateTime;
    private bool holdTime;
    private bool warnedNoGraph, warnedNoRenderer;
    private HashSet<string>? warnedFloats, warnedBools;

    /// The current state's name; empty without a graph.
    public string CurrentState => Started() ? plan!.States[state].Name : "";

    /// Seconds the current state takes to show each of its frames once; 0 without a graph.
    public float CurrentStateLength => Started() ? plan!.States[state].Length : 0f;

    /// Seconds since the current state was entered.
    public float StateTime => Started() ? (float)stateTime : 0f;

    public void SetFloatParameter(string name, float value)
    {
        if (FloatSlot(name) is var slot and >= 0) floats[slot] = value;
    }

    public void SetBoolParameter(string name, bool value)
    {
        if (BoolSlot(name) is var slot and >= 0) bools[slot] = value;
    }

    public float GetFloatParameter(string name) => FloatSlot(name) is var slot and >= 0 ? floats[slot] : 0f;

    public bool GetBoolParameter(string name) => BoolSlot(name) is var slot and >= 0 && bools[slot];

    protected override void OnEnabled()
    {
        if (Started()) Show(enteredNow: false);
    }

    protected override void AfterEveryFrame()
    {
        if (!Started()) return;
        if (holdTime) holdTime = false;
        else stateTime += World!.Clock.DeltaTime;

        var outgoing = plan!.States[state].Outgoing;
        for (var i = 0; i < outgoing.Length; i++)
        {
            if (!outgoing[i].Holds(floats, bools)) continue;
            Enter(outgoing[i].Target);
            return;
        }
        Show(enteredNow: false);
    }

    /// Builds the parameters and enters the entry state the first time; restarts when the graph
    /// was replaced. False while there is nothing to play.
    private bool Started()
    {
        if (Graph is null)
        {
            if (!warnedNoGraph && owner is not null)
            {
                warnedNoGraph = true;
                Log.Warning(Describe("no Graph: nothing is animated"));
            }
            return false;
        }
        var current = Graph.Plan;
        if (ReferenceEquals(current, plan)) return state >= 0;
        plan = current;
        floats = new float[plan.FloatCount];
        bools = new bool[plan.BoolCount];
        state = -1;
        if (plan.Entry < 0) return false;
        Enter(plan.Entry);
        holdTime = true;
        return true;
    }

    private void Enter(int target)
    {
        state = target;
        stateTime = 0;
        Show(enteredNow: true);
    }

    private void Show(bool enteredNow)
    {
        if (TargetRenderer() is not { } renderer) return;
        var current = plan!.States[state];
        if (enteredNow && current.FlipX is { } flip) renderer.FlipX = flip;
        if (current.FrameAt(stateTime) is { } frame) renderer.Sprite = frame;
    }

    private SpriteRenderer? TargetRenderer()
    {
        if (Renderer.IsAlive()) return Renderer;
        if (owner is null) return null;
        Renderer = Entity.Get<SpriteRenderer>();
        if (Renderer is null && !warnedNoRenderer)
        {
            warnedNoRenderer = true;
            Log.Warning(Describe("no SpriteRenderer on this entity and none named in Renderer: the states change but nothing is shown"));
        }
        return Renderer;
    }

    private int FloatSlot(string name) => Started() ? Slot(name, plan!.FloatIndex(name), "float", plan.FloatNames, ref warnedFloats) : -1;

    private int BoolSlot(string name) => Started() ? Slot(name, plan!.BoolIndex(name), "bool", plan.BoolNames, ref warnedBools) : -1;

    /// The parameter's index; -1 (and one warning per name) for a name the graph does not declare.
    private int Slot(string name, int index, string kind, string declared, ref HashSet<string>? warned)
    {
        if (index >= 0) return index;
        if ((warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
            Log.Warning(Describe($"no {kind} parameter '{name}' in animation graph '{Graph!.Name}' ({kind}s: {declared})"));
        return -1;
    }
}
