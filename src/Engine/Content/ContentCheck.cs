namespace Errata.Engine.Content;

/// What a check of all content found: the problems in its files (ordered by file, line and
/// column), the offered types that no file names (in the order offered), and every text a player
/// reads that a file sets (each place once, ordered by file, line and column). Only problems make
/// content unsound; an unused type is a warning.
public sealed record ContentCheck(IReadOnlyList<ContentError> Problems, IReadOnlyList<UnusedType> Unused, IReadOnlyList<ShownText> ShownTexts);
