namespace Errata.Engine.Story;

/// The content check that commands working a variable against an operand share (set variable, if):
/// the variable must exist, and an operand that names another variable must name one of the same
/// type.
internal static class OperandCheck
{
    /// The variable's type when both names check out; otherwise null, with the problem reported at
    /// the field that causes it.
    public static Type? VariableType(ICommandCheck check, string variable, StoryOperand? operand, string operandField)
    {
        if (check.VariableType(variable) is not { } type)
        {
            check.Problem($"no variable '{variable}' in this flowchart", "Variable");
            return null;
        }
        if (operand is { Variable.Length: > 0 } other && check.VariableType(other.Variable) is var otherType && otherType != type)
        {
            check.Problem(otherType is null
                ? $"no variable '{other.Variable}' in this flowchart"
                : $"'{variable}' is {StoryTypes.WithArticle(type)} and '{other.Variable}' {StoryTypes.WithArticle(otherType)}", operandField);
            return null;
        }
        return type;
    }
}
