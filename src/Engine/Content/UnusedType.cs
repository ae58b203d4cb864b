namespace Errata.Engine.Content;

/// A type offered to content that no content file names, which the content check lists as a
/// warning: "warning: component 'ReadText' is used by no content". <see cref="Kind"/> is the
/// registry's word for its kind ("component", "story command").
public sealed record UnusedType(Type Type, string Kind)
{
    public override string ToString() => $"warning: {Kind} '{Type.Name}' is used by no content";
}
