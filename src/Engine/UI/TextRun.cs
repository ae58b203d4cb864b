using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A stretch of a label's text drawn in one style: <see cref="Length"/> characters from
/// <see cref="Start"/> of the source text, at <see cref="Size"/> reference units, in
/// <see cref="Color"/> (null: the label's own colour).
public readonly record struct TextRun(int Start, int Length, float Size, Color? Color);
