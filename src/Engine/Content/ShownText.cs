namespace Errata.Engine.Content;

/// A text a player reads, as a content file sets it in a field marked <see cref="ShownTextAttribute"/>,
/// with the place it stands (line and column count from 1).
public sealed record ShownText(string File, int Line, int Column, string Text);
