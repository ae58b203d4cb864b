/*
 * HasGlyph walks the subtable records of 'cmap' and passes each Unicode subtable to the lookup for
 * its format, stopping at the first nonzero glyph number. Both lookups return 0 for a character
 * they do not map, so 0 means "try the next subtable". Reads go through FontBytes, so one past the
 * end of the data throws FontFormatException instead of answering false.
 */
using static Errata.Desktop.Fonts.FontBytes;

namespace Errata.Desktop.Fonts;

/// Answers whether a standalone font has a glyph for a character, from its 'cmap' table (Unicode
/// subtables in format 4, the basic plane, or format 12, all planes). A font without the glyph
/// draws nothing at all, so the font finder asks before choosing a font.
public static class CharacterMap
{
    public static bool HasGlyph(ReadOnlySpan<byte> font, int codepoint)
    {
        if (!TryFindTable(font, 0, Tag("cmap"), out var cmap, out _)) throw new FontFormatException("the font has no character map ('cmap' table)");
        var subtableCount = U16(font, cmap + 2);
        for (var i = 0; i < subtableCount; i++)
        {
            var record = cmap + 4 + 8L * i;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            // Subtables for other encodings are keyed by non-Unicode codes, so looking up a
            // codepoint there could find an unrelated glyph.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            var subtable = cmap + U32(font, record + 4);
            var glyph = U16(font, subtable) switch
            {
                4 => LookUpFormat4(font, subtable, codepoint),
                12 => LookUpFormat12(font, subtable, codepoint),
                _ => 0,
            };
            if (glyph != 0) return true;
        }
        return false;
    }

    private static int LookUpFormat4(ReadOnlySpan<byte> font, long table, int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        var segments = U16(font, table + 6) / 2;
        var endCodes = table + 14;
        // The extra 2 skips a padding word: with 3 segments, end codes begin at byte 14 and start
        // codes at 22.
        var startCodes = endCodes + 2L * segments + 2;
        var deltas = startCodes + 2L * segments;
        var rangeOffsets = deltas + 2L * segments;
        for (var i = 0; i < segments; i++)
        {
            // Segments are sorted by end code, so only the first one ending at or after the
            // codepoint can hold it.
            if (U16(font, endCodes + 2L * i) < codepoint) continue;
            var start = U16(font, startCodes + 2L * i);
            if (start > codepoint) return 0;
            var delta = S16(font, deltas + 2L * i);
            var rangeOffsetAt = rangeOffsets + 2L * i;
            var rangeOffset = U16(font, rangeOffsetAt);
            // The mask wraps the sum to 16 bits: codepoint 65 with delta -29 gives glyph 36.
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            // The offset counts from its own position in the table, not from the subtable's start.
            var glyph = U16(font, rangeOffsetAt + rangeOffset + 2L * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int LookUpFormat12(ReadOnlySpan<byte> font, long table, int codepoint)
    {
        var groups = U32(font, table + 12);
        for (var i = 0L; i < groups; i++)
        {
            var group = table + 16 + 12 * i;
            var first = U32(font, group);
            var last = U32(font, group + 4);
            if (codepoint < first || codepoint > last) continue;
            // Glyphs run consecutively within a group: first 100, start glyph 7, codepoint 102
            // gives 9.
            return (int)(U32(font, group + 8) + (uint)codepoint - first);
        }
        return 0;
    }
}
