using Errata.Engine.Diagnostics;

namespace Errata.Engine.Content;

/// One problem in a content file, with the place it was found (line and column count from 1). Its
/// line quotes the file's own text with control characters escaped, so it stays one line.
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() => LogText.OneLine($"{File}:{Line}:{Column}: {Message}");
}

/// Thrown by parsers for a problem that stops them; loaders turn it into a <see cref="ContentError"/>.
public sealed class ContentException(ContentError error) : Exception(error.ToString())
{
    public ContentError Error { get; } = error;
}
