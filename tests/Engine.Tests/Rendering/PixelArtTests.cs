/*
 * Parses small pixel-art texts held in the test and checks the sheets, frames and errors that come
 * out. Palette is the shared head of each text, and a test appends either 'rows:' for one picture
 * or 'frame:' sections for a sheet. PixelArt.ParseSheet returns the whole sheet, while
 * PixelArt.Parse returns its first frame, from which Sheet leads back to the rest. Faulty texts
 * must throw a ContentException whose Error gives file, line and column.
 */
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

/// Pixel-art text files: one picture, or a sheet of named frames sharing the palette and size.
public class PixelArtTests
{
    /// <summary>
    /// The text is passed in directly, so this path serves only as the file name in the errors.
    /// </summary>
    private const string File = "art/walker.art";

    private const string Palette = "pixels-per-unit: 8\npivot: 0 1\npalette:\n  . transparent\n  k #000000\n  w #ffffff\n";

    [Fact]
    public void A_sheet_holds_its_frames_in_file_order_with_the_shared_settings()
    {
        // The comment line and the blank line between the frames must end up in neither of them:
        // both frames stay two rows high.
        var sheet = PixelArt.ParseSheet(Palette + "frame: walk1\n  k.\n  .w\n# between frames\n\nframe: walk2\n  .k\n  w.\n", File);

        Assert.True(sheet.HasNamedFrames);
        Assert.Equal(["walk1", "walk2"], sheet.Frames.Select(f => f.FrameName));
        Assert.Equal("walk1, walk2", sheet.FrameList);
        var walk2 = sheet.Find("walk2")!;
        Assert.Equal((2, 2, 8f, new Vector2(0, 1)), (walk2.Width, walk2.Height, walk2.PixelsPerUnit, walk2.Pivot));
        // Pixels run row by row in the order of the text, left to right, with alpha in the top
        // byte. The rows ".k" and "w." give transparent, black, white, transparent.
        Assert.Equal([0u, 0xFF000000u, 0xFFFFFFFFu, 0u], walk2.Pixels);
        Assert.All(sheet.Frames, frame => Assert.Same(sheet, frame.Sheet));
        Assert.Null(sheet.Find("walk3"));
    }

    [Fact]
    public void A_one_picture_file_is_a_sheet_of_one_unnamed_frame()
    {
        var sprite = PixelArt.Parse(Palette + "rows:\n  kw\n", File);

        // A picture under 'rows:' has an empty frame name rather than null, and still belongs to a
        // sheet, whose only frame it is.
        Assert.Equal("", sprite.FrameName);
        Assert.False(sprite.Sheet!.HasNamedFrames);
        Assert.Equal([sprite], sprite.Sheet.Frames);
        Assert.Equal([0xFF000000u, 0xFFFFFFFFu], sprite.Pixels);
    }

    [Fact]
    public void Parse_gives_the_first_frame_of_a_sheet()
    {
        var first = PixelArt.Parse(Palette + "frame: a\n  k\nframe: b\n  w\n", File);

        Assert.Equal("a", first.FrameName);
        Assert.Equal(["a", "b"], first.Sheet!.Frames.Select(f => f.FrameName));
    }

    // Palette takes lines 1 to 6, so the first line after it is line 7.
    public static TheoryData<string, string> Errors => new()
    {
        { "frame: walk1\n  kk\nframe: walk2\n  kk\n  kk\n", "art/walker.art:9:8: frame 'walk2' is 2 rows high, the first frame 'walk1' is 1" },
        { "frame: walk1\n  kk\nframe: walk2\n  kkk\n", "art/walker.art:10:3: row is 3 wide, the first row is 2" },
        { "frame: walk1\n  kk\nframe: walk1\n  kk\n", "art/walker.art:9:8: frame 'walk1' is defined twice (first at line 7)" },
        { "frame: walk1\nframe: walk2\n  kk\n", "art/walker.art:7:8: frame 'walk1' has no rows" },
        { "frame: walk2\n  kk\nframe:\n", "art/walker.art:9:7: a frame needs a name of letters, digits, '_', '-' or '.' ('frame: walk1'), got ''" },
        { "frame:  two words\n  kk\n", "art/walker.art:7:9: a frame needs a name of letters, digits, '_', '-' or '.' ('frame: walk1'), got 'two words'" },
        { "frame: walk1\n  kx\n", "art/walker.art:8:4: 'x' is not in the palette" },
        { "rows:\n  kk\nframe: walk1\n  kk\n", "art/walker.art:9:1: 'frame:' after 'rows:' (a file holds one picture, or named frames)" },
        { "frame: walk1\n  kk\nrows:\n  kk\n", "art/walker.art:9:1: 'rows:' after 'frame:' sections (a file holds one picture, or named frames)" },
        { "rows:\n  kk\nrows:\n  kk\n", "art/walker.art:9:1: 'rows:' is given twice (a file holds one picture, or named frames)" },
        { "frames: walk1\n", "art/walker.art:7:1: unknown setting 'frames' (expected pixels-per-unit, pivot, palette, rows or frame)" },
        { "  kk\n", "art/walker.art:7:3: a palette entry is one character and a colour, got 'kk'" },
        { "", "art/walker.art:7:1: no rows: a picture needs at least one row of pixels" },
        { "rows:\n", "art/walker.art:8:1: no rows: a picture needs at least one row of pixels" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Each_error_names_its_file_line_and_column(string body, string expected)
    {
        // Parsing stops with an exception, so each text yields a single error, unlike the content
        // checks that collect a list.
        var error = Assert.Throws<ContentException>(() => PixelArt.ParseSheet(Palette + body, File));

        Assert.Equal(expected, error.Error.ToString());
    }
}
