using System.Numerics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// Lines broken by width, by wide characters and at newlines; placed by alignment; clipped to the
/// rectangle; any text laid out without failing. The plain measure at 10 pixels makes a narrow
/// character 5 pixels wide and a wide one 10.
public class TextLayoutTests
{
    /// <summary>
    /// The default height of 1000 is far more than the short texts need, so only tests that pass
    /// their own height see lines cut off.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height = 1000f, bool wrap = true, TextAnchor alignment = TextAnchor.TopLeft,
        bool rich = false, float fontSize = 10f, float pixelsPerUnit = 1f)
    {
        var layout = new TextLayout();
        layout.Update(text, rich, fontSize, new Vector2(width, height), pixelsPerUnit, alignment, wrap, PlainTextMeasure.Instance);
        return layout;
    }

    private static string[] Lines(TextLayout layout) => [.. Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText)];

    /// <summary>
    /// A line may be filled exactly: "hello world" is 11 * 5 = 55 wide and fits 55. Words too long
    /// for a line are split, and wide characters may part anywhere except before closing or after
    /// opening punctuation: in "你好世，再见" three characters would fit, but 世 moves down so that the
    /// comma does not start a line. A character made of a surrogate pair counts as one wide
    /// character and stays whole. A carriage return with its newline makes one break, and a newline
    /// at the end leaves an empty last line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 30f, 1000f, true, new[] { "hello", "world" })]
    [InlineData("hello world", 55f, 1000f, true, new[] { "hello world" })]
    [InlineData("hello world", 30f, 1000f, false, new[] { "hello" })]
    [InlineData("aaa   bbb", 20f, 1000f, true, new[] { "aaa", "bbb" })]
    [InlineData("abcdefghij", 22f, 1000f, true, new[] { "abcd", "efgh", "ij" })]
    [InlineData("你好世界再见", 35f, 1000f, true, new[] { "你好世", "界再见" })]
    [InlineData("ab你好", 25f, 1000f, true, new[] { "ab你", "好" })]
    [InlineData("say 你好 ok", 32f, 1000f, true, new[] { "say 你", "好 ok" })]
    [InlineData("𠀀𠀁", 15f, 1000f, true, new[] { "𠀀", "𠀁" })]
    [InlineData("你好世，再见", 35f, 1000f, true, new[] { "你好", "世，再", "见" })]
    [InlineData("你好。」再见", 35f, 1000f, true, new[] { "你", "好。」", "再见" })]
    [InlineData("你好「再见", 35f, 1000f, true, new[] { "你好", "「再见" })]
    [InlineData("你好世, ok", 32f, 1000f, true, new[] { "你好", "世, ok" })]
    [InlineData("，，，，，", 25f, 1000f, true, new[] { "，，", "，，", "，" })]
    [InlineData("a\n\nb", 100f, 1000f, true, new[] { "a", "", "b" })]
    [InlineData("a\r\nb\n", 100f, 1000f, false, new[] { "a", "b", "" })]
    [InlineData("", 100f, 1000f, true, new string[0])]
    [InlineData("a b c d", 5f, 25f, true, new[] { "a", "b" })]
    [InlineData("x y", 100f, 4f, true, new[] { "x y" })]
    [InlineData("我们走到了。", 45f, 1000f, true, new[] { "我们走", "到了。" })]
    [InlineData("我们到了。", 35f, 1000f, true, new[] { "我们到", "了。" })]
    [InlineData("one two ab", 35f, 1000f, true, new[] { "one", "two ab" })]
    [InlineData("你好世界再见了。\n我们走到了。", 45f, 1000f, true, new[] { "你好世界", "再见了。", "我们走", "到了。" })]
    [InlineData("我们走到了。", 45f, 10f, true, new[] { "我们走" })]
    [InlineData("abc abcdef ab", 50f, 1000f, true, new[] { "abc", "abcdef ab" })]
    [InlineData("abc abcdefg ab", 45f, 1000f, true, new[] { "abc", "abcdefg", "ab" })]
    [InlineData("ab cd ef", 25f, 1000f, true, new[] { "ab cd", "ef" })]
    public void Text_breaks_into_these_lines(string text, float width, float height, bool wrap, string[] lines)
    {
        // Lines that would pass the bottom are dropped: a height of 25 holds two lines of 10, not
        // three. The first line shows even when it is taller than the rectangle, as with "x y" in
        // 4. Dropping lines does not move the breaks: "我们走到了。" in a height of 10 shows the same
        // first line as with room to spare.
        Assert.Equal(lines, Lines(Lay(text, width, height, wrap)));
    }

    /// English breaks only at spaces: a word that fits a line is never split, and a last line of one
    /// short word takes the word before it along.
    [Theory]
    [InlineData("It says nothing but nonsense.", 100f, new[] { "It says nothing but", "nonsense." })]
    [InlineData("Wait till it rests, then go.", 130f, new[] { "Wait till it rests, then", "go." })]
    [InlineData("Wait till it rests, then go", 130f, new[] { "Wait till it rests,", "then go" })]
    [InlineData("Tester, you're back! Watch, watch, watch—", 100f, new[] { "Tester, you're back!", "Watch, watch, watch—" })]
    [InlineData("…Where am I? All I did was click \"Run\".", 60f, new[] { "…Where am I?", "All I did", "was click", "\"Run\"." })]
    [InlineData("Evidence received: two. At least three required.", 90f, new[] { "Evidence received:", "two. At least", "three required." })]
    [InlineData("Keep holding... (3s)", 60f, new[] { "Keep", "holding...", "(3s)" })]
    public void English_breaks_into_these_lines(string text, float width, string[] lines) => Assert.Equal(lines, Lines(Lay(text, width)));

    [Fact]
    public void No_English_word_that_fits_a_line_is_split_at_any_width()
    {
        const string text = "Once you have enough evidence, go to the Core. West through the Workshop, down into the Cavern; past it is the Mirror Hall, and the Core lies beyond that.";
        var words = text.Split(' ');
        // At 5 pixels a character this is the narrowest width that holds every word; below it a
        // split would be unavoidable.
        var longest = words.Max(w => w.Length) * 5f;

        for (var width = longest; width <= 400f; width += 5f)
        {
            var lines = Lines(Lay(text, width));

            // Cutting the lines at spaces has to give back the same words, and a split word would
            // show up as two. The width is part of both sides so that a failure tells which width
            // broke.
            Assert.Equal((width, string.Join(" | ", words)), (width, string.Join(" | ", lines.SelectMany(line => line.Split(' ')))));
        }
    }

    /// <summary>
    /// "ab" is 10 by 10 in a rectangle of 40 by 30, which leaves 30 across and 20 down; centring
    /// takes half, 15 and 10. Top is counted downwards from the upper edge.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.TopLeft, 0f, 0f)]
    [InlineData(TextAnchor.Top, 15f, 0f)]
    [InlineData(TextAnchor.TopRight, 30f, 0f)]
    [InlineData(TextAnchor.Left, 0f, 10f)]
    [InlineData(TextAnchor.Center, 15f, 10f)]
    [InlineData(TextAnchor.Right, 30f, 10f)]
    [InlineData(TextAnchor.BottomLeft, 0f, 20f)]
    [InlineData(TextAnchor.Bottom, 15f, 20f)]
    [InlineData(TextAnchor.BottomRight, 30f, 20f)]
    public void Text_is_placed_by_its_alignment(TextAnchor alignment, float x, float top)
    {
        var piece = Assert.Single(Lay("ab", 40f, 30f, alignment: alignment).Pieces);
        Assert.Equal((x, top), (piece.X, piece.Top));
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own_without_its_trailing_spaces()
    {
        var layout = Lay("abcd ab  ", 20f, alignment: TextAnchor.TopRight);
        // The second line is 10 wide and starts at 10; with its two trailing spaces counted it
        // would be 20 wide and start at 0.
        Assert.Equal([(0f, 20f), (10f, 10f)], layout.Lines.Select(l => (l.X, l.Width)));
    }

    [Fact]
    public void Pieces_of_different_sizes_share_the_line_bottom_and_sizes_are_whole_pixels()
    {
        var layout = Lay("<size=20>A</size>b<size=6.2>c", 100f, rich: true, pixelsPerUnit: 1.5f);
        // Sizes are multiplied by 1.5 and rounded: 30, 15, and 9.3 to 9. Each narrow character
        // takes half its size, so the pieces start at 0, 15 and 22.5. Their tops are the line
        // height of 30 less their own size, which puts all the bottoms level.
        Assert.Equal([(0f, 0f, 30f), (15f, 15f, 15f), (22.5f, 21f, 9f)], layout.Pieces.Select(p => (p.X, p.Top, p.Size)));
        Assert.Equal(30f, Assert.Single(layout.Lines).Height);
        Assert.Equal(TextLayout.MaxPixelSize, Assert.Single(Lay("huge", 10_000f, fontSize: 1e9f).Pieces).Size);
    }

    [Fact]
    public void A_very_long_text_is_laid_out_only_as_far_as_it_shows()
    {
        // Twenty thousand repeats, so that work done on text outside the rectangle would show in
        // the counts below.
        var text = string.Concat(Enumerable.Repeat("word <color=#FF0000>红色</color> longerwordthanwide ", 20_000));
        var wrapped = Lay(text, 60f, 100f, rich: true);
        var unwrapped = Lay(text, 60f, 100f, wrap: false, rich: true);

        Assert.Equal(10, wrapped.Lines.Count);
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= 60f));
        var line = Assert.Single(unwrapped.Lines);
        // Twelve narrow characters fill 60 pixels, so the pieces may not hold more. The line shown
        // is cut inside a word because wrapping is off: 25 + 20 + 15 = 60.
        Assert.True(unwrapped.Pieces.Sum(p => p.Length) <= 12);
        Assert.Equal("word 红色 lo", unwrapped.LineText(0));
        Assert.True(line.Width <= 60f);
    }

    [Fact]
    public void Any_text_in_any_rectangle_is_laid_out_within_its_bounds()
    {
        // A fixed seed makes each run try the same texts, so a failure can be repeated.
        var random = new Random(7);
        // Made mostly of the characters tags consist of, so that whole, broken and nested tags
        // turn up by chance, along with newlines, tabs and a wide character.
        const string alphabet = "<>/=#colrsize0123456789ABCDEF \n\t你a\"";
        for (var round = 0; round < 3_000; round++)
        {
            var text = new string([.. Enumerable.Range(0, random.Next(60)).Select(_ => alphabet[random.Next(alphabet.Length)])]);
            // Zero and negative sizes are among these and must be laid out without throwing.
            var width = random.Next(-5, 80);
            var height = random.Next(-5, 80);
            var layout = Lay(text, width, height, wrap: random.Next(2) == 0, alignment: (TextAnchor)random.Next(9), rich: true);
            foreach (var piece in layout.Pieces)
            {
                Assert.InRange(piece.Start, 0, text.Length - 1);
                Assert.InRange(piece.Start + piece.Length, 1, text.Length);
            }
            // Starts at the second line, because the first is kept even when it is taller than the
            // rectangle. Measured from the first line's top, since alignment moves all the lines
            // together.
            for (var i = 1; i < layout.Lines.Count; i++) Assert.True(layout.Lines[i].Top + layout.Lines[i].Height <= layout.Lines[0].Top + height + 0.01f);
        }
    }

    [Fact]
    public void A_layout_is_made_again_only_when_what_shapes_it_changes()
    {
        var layout = new TextLayout();
        bool Update(string text, float width = 50f) => layout.Update(text, false, 10f, new Vector2(width, 20f), 1f, TextAnchor.TopLeft, true, PlainTextMeasure.Instance);

        // One layout goes through the updates in this order, each compared with the one before.
        // The third passes a new string with the same characters, so equal text must count as
        // unchanged even when it is another object.
        Assert.Equal([true, false, false, true, true, false], new[]
        {
            Update("score 10"), Update("score 10"), Update(string.Concat("score ", "10")), Update("score 11"), Update("score 11", 60f), Update("score 11", 60f),
        });
    }

    /// A text shown in part shows the whole text's pieces up to the part's end, each where the whole
    /// layout puts it, the last one cut there: typing never moves a character already shown, and a
    /// word typed at a line's end ("wide" here) starts on the line where it stays. A change of the
    /// part lays out again.
    [Theory]
    [InlineData("你好世界再见，明天见。", 0, false, TextAnchor.TopLeft, new string[0])]
    [InlineData("你好世界再见，明天见。", 7, false, TextAnchor.TopLeft, new[] { "你好世界", "再见，" })]
    [InlineData("hello wide world", 7, false, TextAnchor.Center, new[] { "hello", "w" })]
    [InlineData("hello wide world", 9, false, TextAnchor.TopLeft, new[] { "hello", "wid" })]
    [InlineData("<color=#ff0000>red</color> and plain", 18, true, TextAnchor.TopLeft, new[] { "red" })]
    [InlineData("<color=#ff0000>red</color> and plain", 30, true, TextAnchor.TopRight, new[] { "red and" })]
    [InlineData("abc", 10, false, TextAnchor.TopLeft, new[] { "abc" })]
    public void A_text_shown_in_part_shows_the_whole_layouts_pieces_up_to_its_end(string text, int shown, bool rich, TextAnchor alignment, string[] lines)
    {
        var whole = Lay(text, 40f, alignment: alignment, rich: rich);
        var part = new TextLayout();
        // Laid out whole first, so that the shown length is the only thing that differs in the
        // next update.
        part.Update(text, rich, 10f, new Vector2(40f, 1000f), 1f, alignment, true, PlainTextMeasure.Instance);

        // The shown length counts characters of the source, tags included: the opening colour tag
        // takes 15, so 18 ends just after "red", and 30 ends after " and".
        var again = part.Update(text, rich, 10f, new Vector2(40f, 1000f), 1f, alignment, true, PlainTextMeasure.Instance, shown);

        // A length at or past the end shows the whole text, as before, so nothing is laid out
        // again.
        Assert.Equal(shown < text.Length, again);
        Assert.Equal(lines, Lines(part));
        // Pieces that start at or after the end are left out, and one that crosses it is
        // shortened: with 7 shown, "wide" starts at 6 and keeps 7 - 6 = 1 character.
        var kept = whole.Pieces.Where(piece => piece.Start < shown)
            .Select(piece => piece.Start + piece.Length > shown ? piece with { Length = shown - piece.Start } : piece);
        Assert.Equal(kept, part.Pieces);
        // Only the piece numbers may differ. Place and width must be those of the full line, so a
        // centred "w" stands where "wide" will have it, at (40 - 20) / 2 = 10.
        Assert.All(part.Lines, (line, i) => Assert.Equal(whole.Lines[i] with { FirstPiece = line.FirstPiece, PieceCount = line.PieceCount }, line));
    }
}
