using Errata.Engine.Content;
using Errata.Engine.Assets;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Rendering;

/// A sprite animation as states and the transitions between them, a data asset played by a
/// <see cref="SpriteAnimator"/> (content/assets/animation/NAME.yaml):
///
///     type: AnimationGraph
///     Sheet: { art: walker }                 # the .art sheet the frames are named in
///     Floats: [InputX, InputY]               # parameters, 0 and false at the start
///     Bools: [IsMoving]
///     Entry: Idle                            # the first state (default: the first listed)
///     States:
///       - { Name: Idle, Frames: [stand], FrameRate: 1 }
///       - { Name: Walk, Frames: [walk1, walk2, walk3, walk4], FrameRate: 8 }
///       - { Name: Wave, Frames: [wave1, wave2], FrameRate: 4, Loop: false }
///     Transitions:                           # tried in this order, the state's own ones first
///       - { From: Idle, To: Walk, When: [IsMoving = true] }
///       - { From: Walk, To: Idle, When: [IsMoving = false] }
///       - { From: Any, To: Wave, When: [InputY > 0.5] }
///
/// Problems (a state, frame or parameter that does not exist, a condition that cannot be read) are
/// content problems at their file, line and column; the graph then plays without the bad part:
/// a bad frame is skipped, a bad transition is never taken, a bad entry starts in the first state.
/// A graph made in code reports the same problems as warnings when it is first played. The graph
/// is read once: changes to its lists after it first played are not seen.
public sealed class AnimationGraph : DataAsset, ICheckedContent
{
    /// Stands for every state in <see cref="AnimationTransition.From"/>.
    public const string AnyState = "Any";

    public SpriteSheet? Sheet;

    public List<string> Floats = [];

    public List<string> Bools = [];

    public string Entry = "";

    public List<AnimationState> States = [];

    public List<AnimationTransition> Transitions = [];

    private AnimationPlan? plan;

    /// The graph resolved to indices and frames, built on first use.
    internal AnimationPlan Plan => plan ??= AnimationPlan.Build(this, (message, _) => Log.Warning($"animation graph '{Name}': {message}"), sheetGiven: false);

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        plan = AnimationPlan.Build(this, (message, path) => check.Problem(message, path), sheetGiven: check.Sets(nameof(Sheet)));
    }
}
