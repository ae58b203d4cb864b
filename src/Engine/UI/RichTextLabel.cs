namespace Errata.Engine.UI;

/// A label whose text may carry colour and size tags: &lt;color=#RRGGBB(AA)&gt;…&lt;/color&gt; and
/// &lt;size=N&gt;…&lt;/size&gt; (N in reference units), nested; a tag it does not know is drawn as text
/// (see <see cref="RichTextParser"/>). A coloured run takes the tag's colour in place of the label's,
/// keeping the label's alpha, tint and fading.
public sealed class RichTextLabel : Label
{
    internal override bool ReadsTags => true;
}
