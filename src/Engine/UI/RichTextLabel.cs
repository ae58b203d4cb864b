namespace Errata.Engine.UI;

/// A label whose text may carry colour and size tags: &lt;color=#RRGGBB(AA)&gt;…&lt;/color&gt; and
/// &lt;size=N&gt;…&lt;/size&gt; (N in reference units), nested; a tag it does not know is drawn as text.
public sealed class RichTextLabel : Label;
