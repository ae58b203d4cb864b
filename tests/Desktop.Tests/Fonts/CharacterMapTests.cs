/*
 * Looks characters up in small fonts built in memory, each with a filler 'head' table and at most
 * one character map, so every row isolates one map format and one way of finding or missing a
 * character.
 */
using Errata.Desktop.Fonts;
using static Errata.Desktop.Tests.Fonts.SyntheticFont;

namespace Errata.Desktop.Tests.Fonts;

public class CharacterMapTests
{
    /// <summary>
    /// 'B' lies between the mapped 'A' and '长', so it tests a gap, while 'A' against a map of '长'
    /// alone falls below the first segment. 0x1F600 is above 0xFFFF, beyond format 4's 16-bit
    /// codes, so only format 12 can find it.
    /// </summary>
    public static TheoryData<string, Table, int, bool> Lookups => new()
    {
        { "format 4 by delta: present", Cmap("A长"), '长', true },
        { "format 4 by delta: first", Cmap("A长"), 'A', true },
        { "format 4 by delta: absent", Cmap("A长"), 'B', false },
        { "format 4 by delta: below every segment", Cmap("长"), 'A', false },
        { "format 4 by glyph array: present", Cmap("Ab长", viaGlyphArray: true), 'b', true },
        { "format 4 by glyph array: absent", Cmap("Ab长", viaGlyphArray: true), 'c', false },
        { "format 4 never answers past the basic plane", Cmap("A"), 0x1F600, false },
        { "format 12: basic plane", Cmap12('A', '长'), '长', true },
        { "format 12: other plane", Cmap12('A', 0x1F600), 0x1F600, true },
        { "format 12: absent", Cmap12('A'), '长', false },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_glyph_is_found_only_for_mapped_characters(string why, Table cmap, int codepoint, bool expected)
    {
        // The row's description is the failure message.
        Assert.True(expected == CharacterMap.HasGlyph(Font(Filler("head", 54, 0), cmap), codepoint), why);
    }

    [Fact]
    public void A_font_without_a_character_map_is_an_error()
    {
        var error = Assert.Throws<FontFormatException>(() => CharacterMap.HasGlyph(Font(Filler("head", 54, 0)), 'A'));
        Assert.Equal("the font has no character map ('cmap' table)", error.Message);
    }
}
