/*
 * Checks which fonts the locator picks on a made-up machine, in what order, and what it logs. Each
 * case lists the files present, the answers of fontconfig and the environment, and the sources and
 * log lines expected. The theory turns a case into a FakeMachine, runs Locate under a captured log
 * and compares both results in full. The font bytes come from SyntheticFont, so a font's glyphs
 * are exactly the characters named here. Two further tests cover the bytes taken out of a
 * collection and the splitting of "path:index".
 */
using Errata.Desktop.Fonts;
using Errata.Engine.Diagnostics;
using static Errata.Desktop.Tests.Fonts.SyntheticFont;

namespace Errata.Desktop.Tests.Fonts;

public class FontLocatorTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string Wqy = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    private const string Mine = "/home/me/fonts/mine.ttf";
    private const string FromEnvironment = "/opt/fonts/env.ttf";
    private const string FcAnswer = "/fc/answer.ttc";

    /// <summary>
    /// These fonts differ only in which of 'A' and '长' they map: Latin only, both, or Chinese only.
    /// The static fields below are initialised in textual order, so the byte arrays must stay above
    /// Catalogue, which stores their references.
    /// </summary>
    private static readonly byte[] LatinFont = Font(Cmap("Aa"));
    private static readonly byte[] ChineseFont = Font(Cmap("A长"));
    private static readonly byte[] ChineseOnlyFont = Font(Cmap("长"));
    // Like the Noto collection: the Simplified Chinese font is the third.
    private static readonly Table[] NotoSimplified = [Cmap("A长按")];
    /// <summary>
    /// Index 2 is the first font here with '长', so the expected source is Noto + ":2"; a search
    /// that tried index 0 alone would find no Chinese. NotoSimplified is a field of its own so that
    /// a test can rebuild the same font standalone.
    /// </summary>
    private static readonly byte[] NotoCollection = Collection([Cmap("Aあ")], [Cmap("Aあ")], NotoSimplified);
    /// <summary>
    /// Both fonts map '长', so index 0 already serves, and a case can ask for index 1 or run past
    /// the end with index 5.
    /// </summary>
    private static readonly byte[] WqyCollection = Collection([Cmap("A长")], [Cmap("A长")]);

    /// Files of the fake machine by path; fc-match answers by pattern (unknown patterns: no answer).
    private sealed class FakeMachine(Dictionary<string, byte[]> files, Dictionary<string, string> fontconfig, string? environment) : IFontProbes
    {
        /// <summary>
        /// Other variable names get null, so a lookup under the wrong name shows up as a case that
        /// ignores its environment font.
        /// </summary>
        public string? GetEnvironmentVariable(string name) => name == FontLocator.EnvironmentVariable ? environment : null;

        public string? FontconfigMatch(string pattern) => fontconfig.GetValueOrDefault(pattern);

        public bool FileExists(string path) => files.ContainsKey(path);

        /// <summary>
        /// A path outside the case's files throws KeyNotFoundException, so the locator has to ask
        /// FileExists before it opens anything.
        /// </summary>
        public Stream OpenRead(string path) => new MemoryStream(files[path], writable: false);
    }

    /// <summary>
    /// Maps every path a case may list to its bytes. Keys are bare paths: an index such as ":1"
    /// belongs to a candidate or an expected source, not to a file. A new path in a case's Files
    /// needs an entry here first, or the test's setup throws.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Catalogue = new()
    {
        [DejaVu] = LatinFont,
        [Noto] = NotoCollection,
        [Wqy] = WqyCollection,
        [Droid] = ChineseOnlyFont,
        [Mine] = ChineseFont,
        [Mine + ".latin"] = LatinFont,
        [Mine + ".broken"] = "not a font at all"u8.ToArray(),
        [Mine + ".ttc"] = WqyCollection,
        [FromEnvironment] = ChineseFont,
        [FcAnswer] = WqyCollection,
    };

    /// <summary>
    /// FcChinese and FcLatin are fontconfig's answers to the Chinese and the Latin pattern, null
    /// for no answer. Expected holds the sources in the order returned, Latin before Chinese, and
    /// Log holds whole lines.
    /// </summary>
    public record Case(string? FontOption, string? Environment, string? FcChinese, string[] Files, string[] Expected, string[] Log, string? FcLatin = null)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print the arrays as type names, so a
        /// case is shown by the sources it expects.
        /// </summary>
        public override string ToString() => string.Join(" | ", Expected);
    }

    private static readonly string[] None = [];

    /// <summary>
    /// Most cases supply more fonts than are needed, so that precedence decides: the first has
    /// every Chinese source present and still expects Mine. A source keeps the index it was found
    /// with. DejaVu is bare when found by its well-known path, but DejaVu + ":0" when fontconfig
    /// answered with that index.
    /// </summary>
    public static TheoryData<string, Case> Cases => new()
    {
        { "--font comes first", new(Mine, FromEnvironment, FcAnswer + ":0", [DejaVu, Wqy, Mine, FromEnvironment, FcAnswer], [DejaVu, Mine], None) },
        { "then the environment", new(null, FromEnvironment, FcAnswer + ":0", [DejaVu, Wqy, FromEnvironment, FcAnswer], [DejaVu, FromEnvironment], None) },
        { "then fc-match for zh-cn", new(null, null, FcAnswer + ":1", [DejaVu, Noto, FcAnswer], [DejaVu, FcAnswer + ":1"], None) },
        { "then well-known paths, Noto's third font first", new(null, null, null, [DejaVu, Droid, Wqy, Noto], [DejaVu, Noto + ":2"], None) },
        { "wqy before the Droid fallback", new(null, null, null, [DejaVu, Droid, Wqy], [DejaVu, Wqy + ":0"], None) },
        { "a Chinese-only font is enough", new(null, null, null, [DejaVu, Droid], [DejaVu, Droid], None) },
        { "fc-match answering a Latin font is passed over quietly", new(null, null, DejaVu + ":0", [DejaVu, Wqy], [DejaVu, Wqy + ":0"], None) },
        { "--font picks one font of a collection", new(Mine + ".ttc:1", null, null, [DejaVu, Mine + ".ttc"], [DejaVu, Mine + ".ttc:1"], None) },
        {
            "a missing --font is reported and the search goes on",
            new(Mine, FromEnvironment, null, [DejaVu, FromEnvironment], [DejaVu, FromEnvironment],
                [$"[Warning] font '{Mine}' from --font: file not found; looking for another font"])
        },
        {
            "a --font without Chinese glyphs and a broken ERRATA_FONT are reported",
            new(Mine + ".latin", Mine + ".broken", null, [DejaVu, Wqy, Mine + ".latin", Mine + ".broken"], [DejaVu, Wqy + ":0"],
                [
                    $"[Warning] font '{Mine}.latin' from --font: has no glyph for '长'; looking for another font",
                    $"[Warning] font '{Mine}.broken' from ERRATA_FONT: not a TrueType or OpenType font; looking for another font",
                ])
        },
        {
            "an index past the end of a collection is reported",
            new(Mine + ".ttc:5", null, null, [DejaVu, Wqy, Mine + ".ttc"], [DejaVu, Wqy + ":0"],
                [$"[Warning] font '{Mine}.ttc:5' from --font: the collection holds 2 fonts: there is no font 5; looking for another font"])
        },
        {
            "no Chinese font: the Latin font alone and one warning",
            new(null, null, DejaVu + ":0", [DejaVu], [DejaVu + ":0"],
                [$"[Warning] no font with Chinese glyphs found: using {DejaVu}:0 alone, Chinese text will not show (install fonts-wqy-microhei or fonts-noto-cjk, or pass --font PATH)"],
                FcLatin: DejaVu + ":0")
        },
        {
            "no font at all: nothing and one error",
            new(null, null, null, [], [],
                ["[Error] no usable font found: text will not show (install fonts-wqy-microhei or fonts-noto-cjk, or pass --font PATH)"])
        },
        { "fontconfig's Latin answer comes before the well-known Latin paths", new(null, null, null, [DejaVu, Wqy, Mine + ".latin"], [Mine + ".latin:0", Wqy + ":0"], None, FcLatin: Mine + ".latin:0") },
        { "a Chinese font that is also the Latin answer is listed once", new(null, null, Wqy + ":0", [Wqy], [Wqy + ":0"], None, FcLatin: Wqy + ":0") },
    };

    /// <summary>
    /// Runs one lookup per case. The rule text takes no part in the lookup and only names the
    /// broken rule when the sources differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Fonts_are_looked_up_in_order(string rule, Case c)
    {
        // Only the listed files exist on this machine; the rest of the catalogue stays invisible
        // to the locator.
        var files = c.Files.ToDictionary(path => path, path => Catalogue[path]);
        var fontconfig = new Dictionary<string, string>();
        // A null answer leaves the pattern out of the dictionary, so FontconfigMatch returns null
        // for it, as for an unknown pattern.
        if (c.FcChinese is not null) fontconfig[":lang=zh-cn"] = c.FcChinese;
        if (c.FcLatin is not null) fontconfig[FontLocator.LatinPattern] = c.FcLatin;

        // Capturing must begin before Locate runs, or its warnings would be missing from the lines
        // compared below.
        using var log = Log.Capture();
        var faces = new FontLocator(new FakeMachine(files, fontconfig, c.Environment)).Locate(c.FontOption);

        Assert.True(c.Expected.SequenceEqual(faces.Select(f => f.Source)), $"{rule}: {string.Join(", ", faces)}");
        // The whole log is compared, so an extra warning fails a case just as a missing one does.
        // This is what holds the "passed over quietly" case to silence.
        Assert.Equal(c.Log, log.Lines);
    }

    /// <summary>
    /// Compares bytes, not just names: the face found at Noto + ":2" must equal a standalone font
    /// built from the same tables, with no trace of the collection around it.
    /// </summary>
    [Fact]
    public void A_font_taken_from_a_collection_is_the_standalone_subfont()
    {
        var files = new Dictionary<string, byte[]> { [Noto] = NotoCollection };
        using var log = Log.Capture();
        var faces = new FontLocator(new FakeMachine(files, [], null)).Locate(null);

        // The Chinese face comes last in the list, so counting from the end finds it whether or
        // not a Latin face precedes it.
        Assert.Equal(Noto + ":2", faces[^1].Source);
        Assert.Equal(Font(NotoSimplified), faces[^1].Data);
    }

    /// <summary>
    /// Only digits after the last colon count as an index. A trailing colon, a colon inside a
    /// folder name and a drive letter's colon stay in the path, and the index is then 0.
    /// "C:\Fonts\simsun.ttc:1" has both kinds and splits at the second colon.
    /// </summary>
    [Theory]
    [InlineData("/a/b.ttf", "/a/b.ttf", 0)]
    [InlineData("/a/b.ttc:2", "/a/b.ttc", 2)]
    [InlineData("/a/b.ttc:", "/a/b.ttc:", 0)]
    [InlineData("/a:b/c.ttf", "/a:b/c.ttf", 0)]
    [InlineData(@"C:\Fonts\simsun.ttc:1", @"C:\Fonts\simsun.ttc", 1)]
    public void A_candidate_names_a_file_and_an_optional_font_index(string candidate, string path, int index)
    {
        Assert.Equal((path, index), FontLocator.SplitIndex(candidate));
    }
}
