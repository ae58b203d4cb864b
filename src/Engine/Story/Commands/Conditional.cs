using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story.Commands;

/// What an if and an else-if share: a flowchart variable, a comparison and a value of the
/// variable's type (see <see cref="CompareOperator"/>; a bool without a value is tested for true).
/// A condition that cannot be built (no such variable, an operator or a value that does not fit
/// its type) is logged when the flowchart is created and never holds.
public abstract class Conditional : Command
{
    public string Variable = "";
    public CompareOperator Compare = CompareOperator.Equal;
    public StoryOperand? Value;

    /// The index of the next else-if, else or end of the group; set when the block is prepared.
    internal int NextBranch = -1;

    /// The index of the group's end (the block's length when it has none).
    internal int GroupEnd = -1;

    private StoryCondition? condition;

    public override string Category => "Flow";

    public override string Summary() => $"{Variable} {Symbol(Compare)} {Value?.Description ?? "(none)"}";

    internal bool Holds() => condition?.Holds() ?? false;

    protected internal override void OnPrepare(string where)
    {
        condition = null;
        if (Flowchart!.FindVariable(Variable) is not { } variable)
        {
            Log.Warning($"{where}: no variable '{Variable}' to compare; the condition never holds");
            return;
        }
        condition = StoryCondition.Build(Flowchart, where, variable, Compare, Value, out var problem);
        if (condition is null) Log.Warning($"{where}: {problem}; the condition never holds");
    }

    public override void Check(ICommandCheck check)
    {
        if (OperandCheck.VariableType(check, Variable, Value, nameof(Value)) is not { } type) return;
        if (StoryCondition.Problem(type, Compare, Value) is { } problem)
            check.Problem($"'{Variable}' is {StoryTypes.WithArticle(type)}: {problem}", Value is not null ? nameof(Value) : nameof(Compare));
    }

    /// Where the block goes from the branch at <paramref name="at"/>: into the first branch whose
    /// condition holds, into the else, or to the group's end.
    private protected int FirstTakenBranch(int at)
    {
        var commands = ParentBlock!.Commands;
        while (at >= 0 && at < commands.Count)
        {
            switch (commands[at])
            {
                case Conditional branch:
                    if (branch.Holds()) return at + 1;
                    if (branch.NextBranch < 0) return commands.Count;
                    at = branch.NextBranch;
                    break;
                case Else:
                    return at + 1;
                default:
                    return at;
            }
        }
        return commands.Count;
    }

    private static string Symbol(CompareOperator compare) => compare switch
    {
        CompareOperator.Equal => "==",
        CompareOperator.NotEqual => "!=",
        CompareOperator.Less => "<",
        CompareOperator.LessOrEqual => "<=",
        CompareOperator.Greater => ">",
        _ => ">=",
    };
}
