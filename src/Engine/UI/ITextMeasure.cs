namespace Errata.Engine.UI;

/// How wide text is drawn, for wrapping labels and placing an input field's caret. The host
/// answers with its font (<see cref="UiLayer.TextMeasure"/>); without a host a plain estimate
/// stands in, so layouts are the same in every test.
public interface ITextMeasure
{
    /// Width of <paramref name="text"/> drawn at a line height of <paramref name="fontSize"/>, in the
    /// same units as the size (the layout asks in screen pixels, at the whole-pixel size it draws).
    float Width(ReadOnlySpan<char> text, float fontSize);
}
