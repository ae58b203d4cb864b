namespace Errata.Engine.UI;

/// A label whose text is drawn as it stands.
public sealed class TextLabel : Label;
