using Errata.Engine.Core;

namespace Errata.Engine.Story;

/// A named value a flowchart keeps for its blocks: a bool, int, float, string, 2D or 3D vector,
/// entity or transform (see <see cref="StoryTypes"/>). Commands read and write it through story
/// values (<see cref="StoryValue{T}"/>) that name it. A variable starts with the value its
/// flowchart was given and keeps what commands set for as long as the flowchart lives.
public abstract class Variable
{
    public string Name = "";

    /// The type of <see cref="Variable{T}.Value"/>.
    public abstract Type ValueType { get; }

    /// The value as a short text, for summaries and logs.
    public abstract string Describe();

    /// The flowchart that holds the variable, once it is created; entity names are looked up there.
    internal Flowchart? Owner;
}

/// A variable of one of the story types. For an entity or a transform the starting value may be
/// given as <see cref="EntityName"/> instead: the entity of that name (or "Parent/Child" path) is
/// looked up when the value is first read, in the flowchart's scene first, then in every loaded
/// scene, inactive entities included; until one is found the value is none.
public sealed class Variable<T> : Variable
{
    private T value = default!;

    public Variable() { }

    public Variable(string name, T value)
    {
        Name = name;
        this.value = value;
    }

    public string EntityName = "";

    public override Type ValueType => typeof(T);

    public T Value
    {
        get
        {
            if (EntityName.Length > 0) ResolveEntityName();
            return value;
        }
        set
        {
            this.value = value;
            EntityName = "";
        }
    }

    public override string Describe() => StoryTypes.Describe(Value);

    private void ResolveEntityName()
    {
        if (Owner?.FindEntity(EntityName) is not { } entity) return;
        value = StoryTypes.FromEntity<T>(entity);
        EntityName = "";
    }
}
