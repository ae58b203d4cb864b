namespace Errata.Engine.Content;

/// Marks a text field whose content a player reads (a label's text, a spoken line, a skill's
/// description). The content check notes every such text a file sets, with its place, so the
/// translation tables can be checked against them (see <see cref="ContentCheck.ShownTexts"/>).
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ShownTextAttribute : Attribute;
