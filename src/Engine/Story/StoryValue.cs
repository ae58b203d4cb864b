using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story;

/// A command field that holds either a constant or the name of a flowchart variable of the same
/// type, read by the command when it runs. In a flowchart file a constant is written as the value
/// itself (an entity or a transform by the entity's name) and a variable as { var: name }.
///
/// When its flowchart is created the value is bound: a variable name finds the flowchart's variable
/// of that name and type, or logs a warning (no such variable, or one of another type) and the
/// value reads as its constant. An entity named as a constant is looked up on first read (the
/// flowchart's scene first, then every loaded scene, inactive entities included) and kept while it
/// lives. Reading a bound value allocates nothing.
public sealed class StoryValue<T> : IStoryValue
{
    public T Constant = default!;

    /// For an entity or transform constant: the entity's name, or a "Parent/Child" path.
    public string EntityName = "";

    /// The variable this value reads; empty for a constant.
    public string Variable = "";

    private Variable<T>? bound;
    private Flowchart? owner;
    private Entity? found;

    public StoryValue() { }

    public StoryValue(T constant) => Constant = constant;

    /// A value that reads the flowchart variable <paramref name="variableName"/>.
    public static StoryValue<T> Of(string variableName) => new() { Variable = variableName };

    public bool IsVariable => Variable.Length > 0;

    /// The value now: the variable's, or the constant.
    public T Value
    {
        get
        {
            if (bound is not null) return bound.Value;
            if (EntityName.Length > 0) return FindNamedEntity();
            return Constant;
        }
    }

    /// The variable's name, or the constant as text: what a command's summary shows.
    public string Description => IsVariable ? Variable : EntityName.Length > 0 ? EntityName : StoryTypes.Describe(Constant);

    Type IStoryValue.ValueType => typeof(T);

    void IStoryValue.Bind(Flowchart flowchart, string where)
    {
        owner = flowchart;
        bound = null;
        found = null;
        if (!IsVariable) return;
        switch (flowchart.FindVariable(Variable))
        {
            case Variable<T> variable:
                bound = variable;
                break;
            case { } other:
                Log.Warning($"{where}: variable '{Variable}' is {StoryTypes.WithArticle(other.ValueType)}, not {StoryTypes.WithArticle(typeof(T))}; the constant {Description} is used");
                break;
            default:
                Log.Warning($"{where}: no variable '{Variable}' in flowchart '{flowchart.Entity.Name}'; the constant is used");
                break;
        }
    }

    private T FindNamedEntity()
    {
        if (!found.IsAlive()) found = owner?.FindEntity(EntityName);
        return found is null ? default! : StoryTypes.FromEntity<T>(found);
    }

    public override string ToString() => Description;
}
