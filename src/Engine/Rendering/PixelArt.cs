using System.Globalization;
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// Reads a pixel-art text grid: a few settings, a palette of one-character keys and rows of keys.
///
///     # the tester, facing right
///     pixels-per-unit: 16
///     pivot: 0.5 0
///     palette:
///       . transparent
///       k #1a1c2c
///       w #f4f4f4ff
///     rows:
///       ..kk..
///       .kwwk.
///
/// Blank lines and lines starting with '#' are ignored outside the rows. Every row has the same
/// width; every character must be in the palette. Errors name the file, line and column.
public static class PixelArt
{
    public static Sprite Parse(string text, string file)
    {
        var pixelsPerUnit = 16f;
        var pivot = new Vector2(0.5f, 0f);
        var palette = new Dictionary<char, uint>();
        var rows = new List<(string Text, int Line, int Column)>();
        var section = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');

        for (var index = 0; index < lines.Length; index++)
        {
            var raw = lines[index];
            var lineNumber = index + 1;
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || (section != "rows" && trimmed.StartsWith('#'))) continue;
            var indented = raw.Length > 0 && char.IsWhiteSpace(raw[0]);
            var column = raw.Length - raw.TrimStart().Length + 1;

            if (!indented)
            {
                var colon = trimmed.IndexOf(':');
                if (colon < 0) throw Error(file, lineNumber, 1, $"expected 'name: value', got '{trimmed}'");
                var key = trimmed[..colon].Trim();
                var value = trimmed[(colon + 1)..].Trim();
                section = key;
                switch (key)
                {
                    case "pixels-per-unit":
                        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out pixelsPerUnit) || pixelsPerUnit <= 0)
                            throw Error(file, lineNumber, colon + 2, $"pixels-per-unit must be a positive number, got '{value}'");
                        break;
                    case "pivot":
                        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length != 2
                            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var px)
                            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var py))
                            throw Error(file, lineNumber, colon + 2, $"pivot must be two numbers 'x y', got '{value}'");
                        pivot = new Vector2(px, py);
                        break;
                    case "palette" or "rows":
                        if (value.Length > 0) throw Error(file, lineNumber, colon + 2, $"'{key}:' takes its entries on the following indented lines");
                        break;
                    default:
                        throw Error(file, lineNumber, 1, $"unknown setting '{key}' (expected pixels-per-unit, pivot, palette or rows)");
                }
                continue;
            }

            switch (section)
            {
                case "palette":
                    var entry = trimmed.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
                    if (entry.Length != 2 || entry[0].Length != 1)
                        throw Error(file, lineNumber, column, $"a palette entry is one character and a colour, got '{trimmed}'");
                    var colourText = entry[1].Trim();
                    Color colour;
                    if (colourText == "transparent") colour = Color.Clear;
                    else if (!Color.TryParseHex(colourText, out colour))
                        throw Error(file, lineNumber, column + 2, $"'{colourText}' is not a colour (#RRGGBB, #RRGGBBAA or transparent)");
                    if (!palette.TryAdd(entry[0][0], colour.ToPackedRgba()))
                        throw Error(file, lineNumber, column, $"palette key '{entry[0]}' is defined twice");
                    break;
                case "rows":
                    rows.Add((trimmed, lineNumber, column));
                    break;
                default:
                    throw Error(file, lineNumber, column, "indented line outside palette or rows");
            }
        }

        if (rows.Count == 0) throw Error(file, lines.Length, 1, "no rows: a picture needs at least one row of pixels");
        var width = rows[0].Text.Length;
        var pixels = new uint[width * rows.Count];
        for (var y = 0; y < rows.Count; y++)
        {
            var (row, line, column) = rows[y];
            if (row.Length != width) throw Error(file, line, column, $"row is {row.Length} wide, the first row is {width}");
            for (var x = 0; x < width; x++)
            {
                if (!palette.TryGetValue(row[x], out var packed))
                    throw Error(file, line, column + x, $"'{row[x]}' is not in the palette");
                pixels[y * width + x] = packed;
            }
        }
        return new Sprite(width, rows.Count, pixels, pixelsPerUnit, pivot);
    }

    private static ContentException Error(string file, int line, int column, string message) =>
        new(new ContentError(file, line, column, message));
}
