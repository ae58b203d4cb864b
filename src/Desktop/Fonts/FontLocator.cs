using System.Globalization;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop.Fonts;

/// Finds the fonts text is drawn with, in fallback order: a Latin font, then a font with Chinese
/// glyphs (the text renderer takes each character from the first font that has it).
///
/// The Chinese font is the first usable one of: the --font option, the ERRATA_FONT environment
/// variable, fontconfig's answer for ":lang=zh-cn" (":lang=zh" answers a Latin font), then
/// <see cref="WellKnownChinese"/>. Usable means the file reads as a font (one font of a .ttc given
/// as "path:index") and has a glyph for '长'. An unusable --font or ERRATA_FONT is logged as a
/// warning; the other candidates are tried quietly. The Latin font is fontconfig's sans-serif or
/// one of <see cref="WellKnownLatin"/>, with a glyph for 'A'. With no Chinese font the Latin font
/// is used alone and one warning says so.
public sealed class FontLocator(IFontProbes probes)
{
    public const string EnvironmentVariable = "ERRATA_FONT";
    public const string ChinesePattern = ":lang=zh-cn";
    public const string LatinPattern = "sans-serif:lang=en";
    public const char ChineseProbe = '长';
    public const char LatinProbe = 'A';

    public static readonly IReadOnlyList<string> WellKnownChinese =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc:2",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc:2",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc:0",
        "/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc:0",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    public static readonly IReadOnlyList<string> WellKnownLatin =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    public const string NoChineseFontAdvice = "install fonts-wqy-microhei or fonts-noto-cjk, or pass --font PATH";

    /// The fonts to draw with, in fallback order; empty when the machine has no usable font.
    public IReadOnlyList<FontFace> Locate(string? fontOption)
    {
        var chinese = FindChinese(fontOption);
        var latin = FindFirst(Candidates(LatinPattern, WellKnownLatin), LatinProbe);
        var faces = new List<FontFace>();
        if (latin is not null && latin.Source != chinese?.Source) faces.Add(latin);
        if (chinese is not null) faces.Add(chinese);
        else if (latin is not null) Log.Warning($"no font with Chinese glyphs found: using {latin.Source} alone, Chinese text will not show ({NoChineseFontAdvice})");
        else Log.Error($"no usable font found: text will not show ({NoChineseFontAdvice})");
        return faces;
    }

    private FontFace? FindChinese(string? fontOption)
    {
        foreach (var (candidate, from) in new[] { (fontOption, "--font"), (probes.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable) })
        {
            if (string.IsNullOrEmpty(candidate)) continue;
            if (TryLoad(candidate, ChineseProbe, out var face, out var reason)) return face;
            Log.Warning($"font '{candidate}' from {from}: {reason}; looking for another font");
        }
        return FindFirst(Candidates(ChinesePattern, WellKnownChinese), ChineseProbe);
    }

    private IEnumerable<string> Candidates(string pattern, IReadOnlyList<string> wellKnown)
    {
        if (probes.FontconfigMatch(pattern) is { } answer) yield return answer;
        foreach (var path in wellKnown) yield return path;
    }

    private FontFace? FindFirst(IEnumerable<string> candidates, char probe)
    {
        var tried = new HashSet<string>();
        foreach (var candidate in candidates)
            if (tried.Add(candidate) && TryLoad(candidate, probe, out var face, out _)) return face;
        return null;
    }

    private bool TryLoad(string candidate, char probe, out FontFace face, out string reason)
    {
        face = null!;
        var (path, index) = SplitIndex(candidate);
        if (!probes.FileExists(path))
        {
            reason = "file not found";
            return false;
        }
        try
        {
            byte[] data;
            using (var file = probes.OpenRead(path)) data = TrueTypeCollection.ExtractFont(file, index);
            if (!CharacterMap.HasGlyph(data, probe))
            {
                reason = $"has no glyph for '{probe}'";
                return false;
            }
            face = new FontFace(candidate, data);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is FontFormatException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// "path:2" → (path, 2); a path without a numeric ":index" suffix is font 0.
    public static (string Path, int Index) SplitIndex(string candidate)
    {
        var colon = candidate.LastIndexOf(':');
        if (colon > 0 && colon < candidate.Length - 1
            && int.TryParse(candidate.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            return (candidate[..colon], index);
        return (candidate, 0);
    }
}
