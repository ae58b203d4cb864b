namespace Errata.Engine.Content;

/// Marks a component or story command that code makes (a component another adds at run time), so
/// no content file has to name it: the content check does not list it among the unused types.
/// <see cref="Reason"/> says in one line which code makes it. Kept rare: a type that content is
/// meant to name is left unmarked.
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MadeByCodeAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
