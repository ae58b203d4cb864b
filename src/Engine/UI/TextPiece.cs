using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Characters of one run that sit together on one line, as the host draws them: <see cref="Length"/>
/// characters from <see cref="Start"/> of the source text, their top-left corner <see cref="X"/>
/// pixels right of and <see cref="Top"/> pixels below the rectangle's top-left corner, at a font
/// size (line height) of <see cref="Size"/> whole pixels, in <see cref="Color"/> (null: the label's).
/// Pieces of different sizes on one line share its bottom edge.
public readonly record struct TextPiece(int Start, int Length, float X, float Top, float Size, Color? Color);
