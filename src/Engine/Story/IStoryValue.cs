namespace Errata.Engine.Story;

/// What the flowchart sees of any story value: its type and the binding to its variable.
public interface IStoryValue
{
    Type ValueType { get; }

    /// Finds the variable the value names in <paramref name="flowchart"/>; problems are logged with
    /// <paramref name="where"/> (the flowchart, block and command) in front.
    void Bind(Flowchart flowchart, string where);
}
