namespace Errata.Engine.Content;

/// What a check of all content found: the problems in its files (ordered by file, line and
/// column), and the offered types that no file names (in the order offered). Only problems make
/// content unsound; an unused type is a warning.
public sealed record ContentCheck(IReadOnlyList<ContentError> Problems, IReadOnlyList<UnusedType> Unused);
