namespace Errata.Engine.Story.Commands;

/// What a call does with its own block: wait until the called block ends, go on at once beside it,
/// or stop so the called block takes over.
public enum CallMode { WaitUntilFinished, Continue, Stop }
