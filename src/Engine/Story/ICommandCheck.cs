namespace Errata.Engine.Story;

/// What a command's content check is given: the flowchart it belongs to, as far as the file says,
/// and a way to report a problem at the field that causes it.
public interface ICommandCheck
{
    bool HasBlock(string blockName);

    /// The type of the flowchart variable of that name, or null when there is none.
    Type? VariableType(string variableName);

    /// The component type content names <paramref name="typeName"/>, or null when there is none.
    Type? ComponentType(string typeName);

    /// Reports <paramref name="message"/> at the value reached by <paramref name="path"/> from the
    /// command's entry: field names (string) and list indices (int); an empty path is the entry.
    void Problem(string message, params ReadOnlySpan<object> path);
}
