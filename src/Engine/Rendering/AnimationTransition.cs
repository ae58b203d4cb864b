namespace Errata.Engine.Rendering;

/// A move between states of an <see cref="AnimationGraph"/>, taken when every condition of
/// <see cref="When"/> holds (no conditions: at once). <see cref="From"/> names a state, or
/// <see cref="AnimationGraph.AnyState"/> for every state but the target. A condition compares a
/// parameter of the graph: "InputX > 0.1" and "InputX &lt; 0" for floats (strictly greater or
/// less), "IsMoving = true" and "IsMoving = false" for bools.
public sealed class AnimationTransition
{
    public string From = "";

    public string To = "";

    public List<string> When = [];
}
