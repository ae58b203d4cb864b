/*
 * Turns a graph written with names into arrays that can be played by index. Build runs in a fixed
 * order: parameters get their indices first, then states are checked and numbered, then
 * transitions are read, because a transition needs both the state indices and the parameter
 * indices. The nested State, Transition and Condition objects hold the result. Whoever plays the
 * plan supplies a float array and a bool array laid out by FloatIndex and BoolIndex, and passes
 * them to Holds. Problems go to the PlanProblem callback, not to exceptions, and Build still
 * returns a plan.
 */
using System.Globalization;

namespace Errata.Engine.Rendering;

/// Reports one problem of a graph at a path into its entry (field names and list indices).
internal delegate void PlanProblem(string message, object[] path);

/// An <see cref="AnimationGraph"/> resolved for playing: states by index with their frames as
/// sprites, and for each state the transitions it may take, in list order (its own and the ones
/// from <see cref="AnimationGraph.AnyState"/>), conditions as parameter indices. Building reports
/// every problem and leaves the bad part out, so playing never meets a missing name.
internal sealed class AnimationPlan
{
    public enum Test { Greater, Less, IsTrue, IsFalse }

    /// <summary>
    /// Test decides which array Parameter points into: the floats for Greater and Less, the bools
    /// for the other two. Threshold matters only for floats.
    /// </summary>
    public readonly record struct Condition(int Parameter, Test Test, float Threshold)
    {
        /// <summary>
        /// Both float comparisons are strict: with a threshold of 0.5, a value of exactly 0.5
        /// satisfies neither Greater nor Less. The arrays must be at least FloatCount and BoolCount
        /// long.
        /// </summary>
        public bool Holds(float[] floats, bool[] bools) => Test switch
        {
            Test.Greater => floats[Parameter] > Threshold,
            Test.Less => floats[Parameter] < Threshold,
            Test.IsTrue => bools[Parameter],
            _ => !bools[Parameter],
        };
    }

    public sealed class Transition(int target, Condition[] conditions)
    {
        public int Target { get; } = target;

        /// <summary>
        /// The conditions are joined by "and". With an empty list the loop has nothing to refuse,
        /// so the transition holds at once.
        /// </summary>
        public bool Holds(float[] floats, bool[] bools)
        {
            foreach (var condition in conditions)
                if (!condition.Holds(floats, bools)) return false;
            return true;
        }
    }

    public sealed class State(string name, Sprite[] frames, float frameRate, bool loop, bool? flipX)
    {
        public string Name { get; } = name;
        public Sprite[] Frames { get; } = frames;
        public float FrameRate { get; } = frameRate;
        public bool Loop { get; } = loop;
        public bool? FlipX { get; } = flipX;
        /// <summary>
        /// Filled in by Build after the states exist, since the targets are indices that are known
        /// only once every state has been numbered.
        /// </summary>
        public Transition[] Outgoing { get; set; } = [];

        /// Seconds to show every frame once.
        public float Length => Frames.Length / FrameRate;

        /// The frame shown <paramref name="seconds"/> after entering; null for a state without frames.
        public Sprite? FrameAt(double seconds)
        {
            // Without this, the remainder below would divide by zero and the clamp would give
            // index -1.
            if (Frames.Length == 0) return null;
            // A little slack so that 0.1 s steps at 10 frames per second land on whole frames.
            var index = (long)Math.Floor(seconds * FrameRate + 1e-4);
            // Four frames at 8 per second, 0.6 s after entering: 0.6 * 8 = 4.8, so index 4.
            // Looping gives 4 % 4 = 0, the first frame again; otherwise the index is held at 3,
            // the last frame. The index is narrowed to int only after it has been brought into
            // range, so a long time in one state does not overflow. Seconds must not be negative.
            return Frames[Loop ? (int)(index % Frames.Length) : (int)Math.Min(index, Frames.Length - 1)];
        }
    }

    private readonly Dictionary<string, int> floatIndex;
    private readonly Dictionary<string, int> boolIndex;

    private AnimationPlan(State[] states, int entry, Dictionary<string, int> floatIndex, Dictionary<string, int> boolIndex)
    {
        States = states;
        Entry = entry;
        this.floatIndex = floatIndex;
        this.boolIndex = boolIndex;
        FloatNames = List(floatIndex);
        BoolNames = List(boolIndex);
    }

    /// <summary>
    /// A state's position here is its identity: Entry and Transition.Target are indices into this
    /// array.
    /// </summary>
    public State[] States { get; }

    /// Index of the first state; -1 for a graph without states.
    public int Entry { get; }

    public int FloatCount => floatIndex.Count;

    public int BoolCount => boolIndex.Count;

    /// For messages: "InputX, InputY" or "none".
    public string FloatNames { get; }

    public string BoolNames { get; }

    /// <summary>
    /// Gives -1 for a name that was not declared as a float; names are compared case-sensitively.
    /// </summary>
    public int FloatIndex(string name) => floatIndex.TryGetValue(name, out var index) ? index : -1;

    public int BoolIndex(string name) => boolIndex.TryGetValue(name, out var index) ? index : -1;

    /// <paramref name="sheetGiven"/>: the content named a sheet, so a missing one was reported where it was named.
    public static AnimationPlan Build(AnimationGraph graph, PlanProblem problem, bool sheetGiven)
    {
        var floats = new Dictionary<string, int>(StringComparer.Ordinal);
        var bools = new Dictionary<string, int>(StringComparer.Ordinal);
        // Each call also gets the other kind's dictionary, so a name is unique across floats and
        // bools. Floats go first: a name listed in both stays a float, and the bool entry is
        // reported.
        DeclareParameters(graph.Floats, nameof(AnimationGraph.Floats), floats, bools, problem);
        DeclareParameters(graph.Bools, nameof(AnimationGraph.Bools), bools, floats, problem);

        // The states are still built without a sheet, only with no frames. The empty path points
        // at the graph's entry as a whole.
        if (graph.Sheet is null && !sheetGiven) problem("an animation graph needs Sheet: { art: name }, the sheet its frames are named in", []);
        var states = new List<State>();
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < graph.States.Count; i++)
        {
            var state = graph.States[i];
            if (BuildState(graph.Sheet, state, i, problem) is not { } built) continue;
            // The index given out is the position among the kept states, not i: if the second of
            // three states is refused, the third gets index 1. For a repeated name TryAdd changes
            // nothing, so the first definition stays.
            if (state.Name == AnimationGraph.AnyState)
                problem($"'{AnimationGraph.AnyState}' stands for every state in From; give this state another name", [nameof(AnimationGraph.States), i, nameof(AnimationState.Name)]);
            else if (!stateIndex.TryAdd(state.Name, states.Count))
                problem($"state '{state.Name}' is defined twice", [nameof(AnimationGraph.States), i, nameof(AnimationState.Name)]);
            else states.Add(built);
        }
        if (graph.States.Count == 0) problem("an animation graph needs at least one state", [nameof(AnimationGraph.States)]);

        // The first kept state is the fallback, which may not be the first listed one.
        var entry = states.Count > 0 ? 0 : -1;
        if (graph.Entry.Length > 0 && states.Count > 0)
        {
            if (stateIndex.TryGetValue(graph.Entry, out var named)) entry = named;
            else problem($"entry state '{graph.Entry}' is not a state of this graph; starting in '{states[0].Name}'", [nameof(AnimationGraph.Entry)]);
        }

        var transitions = new List<(int From, Transition Transition)>();
        for (var i = 0; i < graph.Transitions.Count; i++)
            if (BuildTransition(graph.Transitions[i], i, stateIndex, floats, bools, problem) is { } built) transitions.Add(built);
        // From below 0 marks a transition from any state; it is left out where it would lead back
        // to the same state, while an explicit Walk to Walk is kept. Filtering preserves list
        // order, so an Any transition listed before a state's own comes before it here. ToArray
        // must run inside the loop, because the lambda reads s.
        for (var s = 0; s < states.Count; s++)
            states[s].Outgoing = transitions
                .Where(t => t.From == s || (t.From < 0 && t.Transition.Target != s))
                .Select(t => t.Transition)
                .ToArray();
        return new AnimationPlan(states.ToArray(), entry, floats, bools);
    }

    /// <summary>
    /// A refused name takes no index, so indices have no gaps: InputX, a blank and InputY become 0
    /// and 1. The count is read before the new entry is added.
    /// </summary>
    private static void DeclareParameters(List<string> names, string field, Dictionary<string, int> into, Dictionary<string, int> other, PlanProblem problem)
    {
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            if (string.IsNullOrWhiteSpace(name)) problem("a parameter needs a name", [field, i]);
            else if (into.ContainsKey(name) || other.ContainsKey(name)) problem($"parameter '{name}' is declared twice", [field, i]);
            else into[name] = into.Count;
        }
    }

    /// <summary>
    /// Null only for a state without a name; other problems are reported and the state is kept in a
    /// usable form.
    /// </summary>
    private static State? BuildState(SpriteSheet? sheet, AnimationState state, int i, PlanProblem problem)
    {
        object[] at = [nameof(AnimationGraph.States), i];
        if (string.IsNullOrWhiteSpace(state.Name))
        {
            problem("a state needs a Name", at);
            return null;
        }
        var rate = state.FrameRate;
        // Written as a negated comparison so that NaN is caught too, which "rate <= 0" would let
        // through. The rate is a divisor in Length and a factor in FrameAt.
        if (!(rate > 0) || !float.IsFinite(rate))
        {
            problem($"state '{state.Name}': FrameRate must be above 0, got {rate.ToString(CultureInfo.InvariantCulture)}; using {AnimationState.DefaultFrameRate}",
                [.. at, nameof(AnimationState.FrameRate)]);
            rate = AnimationState.DefaultFrameRate;
        }
        if (state.Frames.Count == 0) problem($"state '{state.Name}' has no frames", at);
        var frames = new List<Sprite>();
        for (var f = 0; f < state.Frames.Count; f++)
        {
            // One missing sheet is one problem; going on would add another for each frame name.
            if (sheet is null) break;
            var frame = sheet.Find(state.Frames[f]);
            // A refused frame shortens the animation: four names with one bad play as three frames
            // at the same rate.
            if (frame is not null && sheet.HasNamedFrames) frames.Add(frame);
            else problem($"state '{state.Name}': no frame '{state.Frames[f]}' in the sheet (its frames: {(sheet.HasNamedFrames ? sheet.FrameList : "none, it is one picture")})",
                [.. at, nameof(AnimationState.Frames), f]);
        }
        return new State(state.Name, frames.ToArray(), rate, state.Loop, state.FlipX);
    }

    private static (int From, Transition Transition)? BuildTransition(AnimationTransition transition, int i, Dictionary<string, int> states,
        Dictionary<string, int> floats, Dictionary<string, int> bools, PlanProblem problem)
    {
        object[] at = [nameof(AnimationGraph.Transitions), i];
        // Stays -1 for AnyState, because the lookup on the next line is then not run. Build relies
        // on this marker.
        var from = -1;
        if (transition.From != AnimationGraph.AnyState && !states.TryGetValue(transition.From, out from))
        {
            problem(transition.From.Length == 0
                ? $"a transition needs From: a state or {AnimationGraph.AnyState}"
                : $"transition from '{transition.From}': no such state", [.. at, nameof(AnimationTransition.From)]);
            return null;
        }
        // AnyState is not in the dictionary, so it is refused as a target like an unknown name.
        if (!states.TryGetValue(transition.To, out var to))
        {
            problem(transition.To.Length == 0 ? "a transition needs To: a state" : $"transition to '{transition.To}': no such state",
                [.. at, nameof(AnimationTransition.To)]);
            return null;
        }
        var conditions = new Condition[transition.When.Count];
        // Reading goes on after a bad condition so that all of them are reported together. The
        // whole transition is then dropped, since leaving out just the bad condition would let it
        // be taken more easily.
        var sound = true;
        for (var c = 0; c < conditions.Length; c++)
        {
            if (TryReadCondition(transition.When[c], floats, bools, out conditions[c], out var message)) continue;
            problem(message, [.. at, nameof(AnimationTransition.When), c]);
            sound = false;
        }
        return sound ? (from, new Transition(to, conditions)) : null;
    }

    /// Reads "name > number", "name &lt; number" or "name = true|false" against the declared parameters.
    private static bool TryReadCondition(string text, Dictionary<string, int> floats, Dictionary<string, int> bools,
        out Condition condition, out string problem)
    {
        condition = default;
        problem = "";
        // The first operator splits the text: "InputY > 0.5" gives "InputY" and "0.5". A position
        // of 0 means there is no name, -1 no operator.
        var at = text.IndexOfAny(['>', '<', '=']);
        var name = at > 0 ? text[..at].Trim() : "";
        var value = at > 0 ? text[(at + 1)..].Trim() : "";
        // The search for a second operator refuses forms such as "InputY >= 0.5", where the value
        // would be "= 0.5".
        if (name.Length == 0 || value.Length == 0 || value.IndexOfAny(['>', '<', '=']) >= 0)
        {
            problem = $"condition '{text}' is not 'name > number', 'name < number' or 'name = true/false'";
            return false;
        }
        if (text[at] == '=')
        {
            // The value must be lower-case true or false; "True" is refused.
            if (!bools.TryGetValue(name, out var index))
                problem = floats.ContainsKey(name)
                    ? $"condition '{text}': '{name}' is a float parameter, compared with > or <"
                    : $"condition '{text}': no bool parameter '{name}' (Bools: {List(bools)})";
            else if (value is "true" or "false") condition = new Condition(index, value == "true" ? Test.IsTrue : Test.IsFalse, 0f);
            else problem = $"condition '{text}': a bool parameter is compared with true or false";
            // An empty message means success, so each failing branch has to set one.
            return problem.Length == 0;
        }
        // Thresholds use a decimal point whatever the machine's language. NaN and infinities parse
        // as floats, so the finite check turns them away.
        if (!floats.TryGetValue(name, out var parameter))
            problem = bools.ContainsKey(name)
                ? $"condition '{text}': '{name}' is a bool parameter, compared with = true or = false"
                : $"condition '{text}': no float parameter '{name}' (Floats: {List(floats)})";
        else if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold) || !float.IsFinite(threshold))
            problem = $"condition '{text}': '{value}' is not a number";
        else condition = new Condition(parameter, text[at] == '>' ? Test.Greater : Test.Less, threshold);
        return problem.Length == 0;
    }

    /// <summary>
    /// Static and given a dictionary because the condition messages need it during Build, before a
    /// plan exists.
    /// </summary>
    private static string List(Dictionary<string, int> parameters) => parameters.Count == 0 ? "none" : string.Join(", ", parameters.Keys);
}
