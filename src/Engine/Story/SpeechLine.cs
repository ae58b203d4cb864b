using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Story;

/// One line a speech panel shows: who speaks (name and colour, both may be empty), their portrait
/// (none hides the portrait frame) and the text to type out.
public readonly record struct SpeechLine(string Speaker, Color NameColor, Sprite? Portrait, string Text);
