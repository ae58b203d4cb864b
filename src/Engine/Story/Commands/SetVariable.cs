using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story.Commands;

/// Changes a flowchart variable by a value of its type (see <see cref="SetOperation"/>) and goes
/// on at once. One that cannot be built (no such variable, an operation or a value that does not
/// fit its type) is logged when the flowchart is created and changes nothing.
public sealed class SetVariable : Command
{
    public string Variable = "";
    public SetOperation Operation = SetOperation.Set;
    public StoryOperand? Value;

    private StoryAssignment? assignment;

    public override string Category => "Variables";

    public override string HelpText => "Sets a flowchart variable, or adds to it, subtracts, multiplies, divides or negates it.";

    public override string Summary() => Operation == SetOperation.Negate
        ? $"{Variable} = !{Variable}"
        : $"{Variable} {Symbol(Operation)} {Value?.Description ?? "(none)"}";

    protected override void OnEnter()
    {
        assignment?.Apply();
        Continue();
    }

    protected internal override void OnPrepare(string where)
    {
        assignment = null;
        if (Flowchart!.FindVariable(Variable) is not { } variable)
        {
            Log.Warning($"{where}: no variable '{Variable}' to set; the command changes nothing");
            return;
        }
        assignment = StoryAssignment.Build(Flowchart, where, variable, Operation, Value, out var problem);
        if (assignment is null) Log.Warning($"{where}: {problem}; the command changes nothing");
    }

    public override void Check(ICommandCheck check)
    {
        if (OperandCheck.VariableType(check, Variable, Value, nameof(Value)) is not { } type) return;
        if (StoryAssignment.Problem(type, Operation, Value) is { } problem)
            check.Problem($"'{Variable}' is {StoryTypes.WithArticle(type)}: {problem}", Value is not null ? nameof(Value) : nameof(Operation));
    }

    private static string Symbol(SetOperation operation) => operation switch
    {
        SetOperation.Set => "=",
        SetOperation.Add => "+=",
        SetOperation.Subtract => "-=",
        SetOperation.Multiply => "*=",
        _ => "/=",
    };
}
