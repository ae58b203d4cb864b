using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story;

/// A story flowchart on an entity: named blocks that the game tests for and executes by name.
/// Executing a block raises <see cref="StorySignals.BlockStarted"/>, runs its commands and raises
/// <see cref="StorySignals.BlockEnded"/>; a block that is already running is not started again.
/// (Until the story runtime arrives a block has no commands, so it ends as soon as it starts.)
public sealed class Flowchart : Component
{
    public List<Block> Blocks = [];

    protected override void OnCreated()
    {
        foreach (var block in Blocks) block.Flowchart = this;
    }

    public bool HasBlock(string blockName) => FindBlock(blockName) is not null;

    public Block? FindBlock(string blockName)
    {
        foreach (var block in Blocks)
            if (block.Name == blockName) return block;
        return null;
    }

    /// Starts the named block; false, with a warning line, when there is no such block, and false
    /// without one when it is running already.
    public bool ExecuteBlock(string blockName)
    {
        var block = FindBlock(blockName);
        if (block is null)
        {
            Log.Warning($"flowchart '{Entity.Name}' has no block '{blockName}'");
            return false;
        }
        if (block.IsExecuting) return false;
        var signals = World!.Facility<StorySignals>();
        block.IsExecuting = true;
        signals.RaiseBlockStarted(block);
        block.IsExecuting = false;
        signals.RaiseBlockEnded(block);
        return true;
    }

    public bool HasExecutingBlocks()
    {
        foreach (var block in Blocks)
            if (block.IsExecuting) return true;
        return false;
    }
}
