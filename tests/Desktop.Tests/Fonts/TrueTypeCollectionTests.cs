/*
 * Checks that a font taken out of a collection equals the standalone font built from the same
 * tables, and that wrong or damaged input ends in a precise message. One collection of three
 * fonts, built once by SyntheticFont, serves the tests as a whole, cut short or asked for a wrong
 * index. Character lookups on the extracted bytes confirm that the right font came out.
 */
using Errata.Desktop.Fonts;
using static Errata.Desktop.Tests.Fonts.SyntheticFont;

namespace Errata.Desktop.Tests.Fonts;

public class TrueTypeCollectionTests
{
    // Three fonts sharing one table, with odd table lengths so padding matters.
    private static readonly Table Shared = Filler("glyf", 7, 0xAB);
    /// <summary>
    /// All three fonts hold the same Shared instance, so the collection stores it once, among the
    /// first font's tables. The other two can only come out right if their table offsets are worked
    /// out anew.
    /// </summary>
    private static readonly Table[] Latin = [Cmap("Ab"), Shared, Filler("head", 54, 1)];
    private static readonly Table[] Japanese = [Cmap("Aあ"), Shared, Filler("head", 54, 2)];
    private static readonly Table[] Chinese = [Cmap("A长按"), Filler("OS/2", 5, 3), Shared, Filler("head", 54, 4)];
    /// <summary>
    /// The method needs its class name here because this field's name hides the imported one.
    /// </summary>
    private static readonly byte[] Collection = SyntheticFont.Collection(Latin, Japanese, Chinese);

    public static TheoryData<int, Table[]> Fonts => new() { { 0, Latin }, { 1, Japanese }, { 2, Chinese } };

    /// <summary>
    /// Equality covers directory, checksums, offsets and padding, so extraction must lay tables out
    /// in directory order on 4-byte boundaries, as Font does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fonts))]
    public void Each_font_of_a_collection_comes_out_as_the_standalone_font_with_the_same_tables(int index, Table[] tables)
    {
        var extracted = TrueTypeCollection.ExtractFont(Collection, index);

        Assert.Equal(Font(tables), extracted);
    }

    /// <summary>
    /// Asks for '长' and 'あ', which tell the fonts apart; 'A' is in all three and would prove
    /// nothing.
    /// </summary>
    [Fact]
    public void The_extracted_font_answers_for_its_own_characters_only()
    {
        var chinese = TrueTypeCollection.ExtractFont(Collection, 2);
        var japanese = TrueTypeCollection.ExtractFont(Collection, 1);

        Assert.True(CharacterMap.HasGlyph(chinese, '长'));
        Assert.False(CharacterMap.HasGlyph(chinese, 'あ'));
        Assert.True(CharacterMap.HasGlyph(japanese, 'あ'));
        Assert.False(CharacterMap.HasGlyph(japanese, '长'));
    }

    /// <summary>
    /// Assert.Same demands the very array passed in, not an equal copy.
    /// </summary>
    [Fact]
    public void A_single_font_is_returned_unchanged_for_index_0()
    {
        var font = Font(Latin);
        Assert.Same(font, TrueTypeCollection.ExtractFont(font, 0));
    }

    /// <summary>
    /// The cut cases follow from the layout. The last table is a 54-byte "head" padded to 56, so
    /// its data runs from Length - 56 to Length - 2, and dropping 40 bytes cuts into it. Font 1's
    /// directory offset sits at 12 + 4 * 1 = 16, beyond a file of 14 bytes, though the font count
    /// before it can still be read.
    /// </summary>
    public static TheoryData<string, byte[], int, string> Damaged => new()
    {
        { "index past the end", Collection, 3, "the collection holds 3 fonts: there is no font 3" },
        { "negative index", Collection, -1, "the collection holds 3 fonts: there is no font -1" },
        { "single font, index 1", Font(Latin), 1, "a single font, not a collection: there is no font 1" },
        { "not a font", "hello, world"u8.ToArray(), 0, "not a TrueType or OpenType font" },
        { "empty file", [], 0, "not a TrueType or OpenType font" },
        { "collection cut inside a table", Collection[..^40], 2, $"the font data ends early (needs bytes {Collection.Length - 56} to {Collection.Length - 2}, has {Collection.Length - 40})" },
        { "collection cut inside its header", Collection[..14], 1, "the font data ends early (needs bytes 16 to 20, has 14)" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_wrong_input_gives_a_message(string why, byte[] data, int index, string message)
    {
        var error = Assert.Throws<FontFormatException>(() => TrueTypeCollection.ExtractFont(data, index));
        Assert.True(message == error.Message, $"{why}: {error.Message}");
    }
}
