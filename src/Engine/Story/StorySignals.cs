using Errata.Engine.Core;

namespace Errata.Engine.Story;

/// The world's story signals, raised by every flowchart: a block started or ended, a choice menu
/// opened or closed. Listeners subscribe to the events; raising is the runtime's.
public sealed class StorySignals : IWorldFacility<StorySignals>
{
    private StorySignals() { }

    public static StorySignals Create(World world) => new();

    public event Action<Block>? BlockStarted;
    public event Action<Block>? BlockEnded;
    public event Action<Block>? MenuStarted;
    public event Action<Block>? MenuEnded;

    internal void RaiseBlockStarted(Block block) => BlockStarted?.Invoke(block);
    internal void RaiseBlockEnded(Block block) => BlockEnded?.Invoke(block);
    internal void RaiseMenuStarted(Block block) => MenuStarted?.Invoke(block);
    internal void RaiseMenuEnded(Block block) => MenuEnded?.Invoke(block);
}
