using System.Globalization;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// Colour and size tags become runs; everything that is not a tag in force stays text.
public class RichTextParserTests
{
    /// <summary>
    /// Tags close by kind and need not nest: in the fourth case the colour ends at y while size 5
    /// lasts until its own closing tag.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain@10" })]
    [InlineData("a<color=#FF0000>b</color>c", new[] { "a@10", "b@10#FF0000FF", "c@10" })]
    [InlineData("<size=20>big <color=#00FF0080>green</color> big</size> small", new[] { "big @20", "green@20#00FF0080", " big@20", " small@10" })]
    [InlineData("<color=#0000FF><size=5>x</color>y</size>z", new[] { "x@5#0000FFFF", "y@5", "z@10" })]
    [InlineData("<b>bold</b>", new[] { "<b>bold</b>@10" })]
    [InlineData("<color=red>r</color>", new[] { "<color=red>r</color>@10" })]
    [InlineData("</size>x", new[] { "</size>x@10" })]
    [InlineData("<color=#FFFFFF>to the end", new[] { "to the end@10#FFFFFFFF" })]
    [InlineData("a < b > c", new[] { "a < b > c@10" })]
    [InlineData("<<size=12>x", new[] { "<@10", "x@12" })]
    [InlineData("<SIZE=\"15\">q</Size>", new[] { "q@15" })]
    [InlineData("<size=0>z<size=-3>", new[] { "<size=0>z<size=-3>@10" })]
    [InlineData("no close <size=12", new[] { "no close <size=12@10" })]
    [InlineData("<color=#FFFFFF></color>", new string[0])]
    [InlineData("", new string[0])]
    public void Tags_become_runs(string text, string[] runs)
    {
        var found = new List<TextRun>();
        new RichTextParser().Parse(text, 10f, found);
        Assert.Equal(runs, found.Select(r => Describe(text, r)));
    }

    private static string Describe(string text, TextRun run)
    {
        var described = $"{text.Substring(run.Start, run.Length)}@{run.Size.ToString(CultureInfo.InvariantCulture)}";
        if (run.Color is not { } color) return described;
        // Red sits in the lowest byte of the packed value and alpha in the highest, so the bytes
        // are printed from the low end up to read as in a tag.
        return described + $"#{color.ToPackedRgba() & 0xFF:X2}{(color.ToPackedRgba() >> 8) & 0xFF:X2}{(color.ToPackedRgba() >> 16) & 0xFF:X2}{color.ToPackedRgba() >> 24:X2}";
    }
}
