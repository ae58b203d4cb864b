namespace Errata.Engine.Story;

/// A named block of a story flowchart: an ordered list of commands that runs when the block is
/// executed. (The command list arrives with the story runtime.)
public sealed class Block
{
    public string Name = "";

    /// The flowchart that holds the block, once the flowchart is in the world.
    public Flowchart? Flowchart { get; internal set; }

    public bool IsExecuting { get; internal set; }
}
