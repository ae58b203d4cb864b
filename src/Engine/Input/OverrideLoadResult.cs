namespace Errata.Engine.Input;

/// What loading binding overrides did: how many were applied, and one line per problem, ready
/// for the log. A malformed text applies nothing (the caller may set the text aside); an entry
/// for an unknown binding is skipped and the others are applied.
public sealed record OverrideLoadResult(bool IsMalformed, int Applied, IReadOnlyList<string> Problems)
{
    public bool IsClean => !IsMalformed && Problems.Count == 0;
}
