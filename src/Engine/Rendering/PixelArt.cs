using System.Globalization;
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// Reads a pixel-art text grid: a few settings, a palette of one-character keys, and either the
/// rows of one picture or several named frames of the same size that share the palette.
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
/// A sheet of frames puts 'frame: name' sections where 'rows:' would be, each followed by its
/// indented rows; content names one frame with { art: file, frame: name }:
///
///     frame: walk1
///       ..kk..
///       .k..k.
///     frame: walk2
///       ..kk..
///       ..kk..
///
/// Blank lines and lines starting with '#' are comments, except that every indented line of rows
/// or a frame is a row. Every row of every frame
/// has the same width, every frame the same height; every character must be in the palette.
/// Errors name the file, line and column.
public static class PixelArt
{
    private sealed record Section(string Name, int Line, int Column, List<(string Text, int Line, int Column)> Rows);

    /// The picture of a one-picture file, or the first frame of a sheet.
    public static Sprite Parse(string text, string file) => ParseSheet(text, file).Frames[0];

    /// Every frame of the file in file order; a one-picture file is a sheet of one unnamed frame.
    public static SpriteSheet ParseSheet(string text, string file)
    {
        var pixelsPerUnit = 16f;
        var pivot = new Vector2(0.5f, 0f);
        var palette = new Dictionary<char, uint>();
        var sections = new List<Section>();
        var hasRows = false;
        var section = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');

        for (var index = 0; index < lines.Length; index++)
        {
            var raw = lines[index];
            var lineNumber = index + 1;
            var trimmed = raw.Trim();
            var indented = raw.Length > 0 && char.IsWhiteSpace(raw[0]);
            // Inside rows every indented line is a row, so a stray '#' is reported, not skipped.
            var pixelRow = indented && (section is "rows" or "frame");
            if (trimmed.Length == 0 || (!pixelRow && trimmed.StartsWith('#'))) continue;
            var column = raw.Length - raw.TrimStart().Length + 1;

            if (!indented)
            {
                var colon = trimmed.IndexOf(':');
                if (colon < 0) throw Error(file, lineNumber, 1, $"expected 'name: value', got '{trimmed}'");
                var key = trimmed[..colon].Trim();
                var afterColon = trimmed[(colon + 1)..];
                var value = afterColon.Trim();
                var valueColumn = colon + 2 + (afterColon.Length - afterColon.TrimStart().Length);
                section = key;
                switch (key)
                {
                    case "pixels-per-unit":
                        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out pixelsPerUnit) || !(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
                            throw Error(file, lineNumber, colon + 2, $"pixels-per-unit must be a positive number, got '{value}'");
                        break;
                    case "pivot":
                        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length != 2
                            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var px)
                            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var py)
                            || !float.IsFinite(px) || !float.IsFinite(py))
                            throw Error(file, lineNumber, colon + 2, $"pivot must be two finite numbers 'x y', got '{value}'");
                        pivot = new Vector2(px, py);
                        break;
                    case "palette":
                        if (value.Length > 0) throw Error(file, lineNumber, colon + 2, $"'{key}:' takes its entries on the following indented lines");
                        break;
                    case "rows":
                        if (value.Length > 0) throw Error(file, lineNumber, colon + 2, $"'{key}:' takes its entries on the following indented lines");
                        if (hasRows) throw Error(file, lineNumber, 1, "'rows:' is given twice (a file holds one picture, or named frames)");
                        if (sections.Count > 0) throw Error(file, lineNumber, 1, "'rows:' after 'frame:' sections (a file holds one picture, or named frames)");
                        hasRows = true;
                        sections.Add(new Section("", lineNumber, 1, []));
                        break;
                    case "frame":
                        if (hasRows) throw Error(file, lineNumber, 1, "'frame:' after 'rows:' (a file holds one picture, or named frames)");
                        if (!IsFrameName(value))
                            throw Error(file, lineNumber, valueColumn, $"a frame needs a name of letters, digits, '_', '-' or '.' ('frame: walk1'), got '{value}'");
                        if (sections.Find(s => s.Name == value) is { } first)
                            throw Error(file, lineNumber, valueColumn, $"frame '{value}' is defined twice (first at line {first.Line})");
                        sections.Add(new Section(value, lineNumber, valueColumn, []));
                        break;
                    default:
                        throw Error(file, lineNumber, 1, $"unknown setting '{key}' (expected pixels-per-unit, pivot, palette, rows or frame)");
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
                case "rows" or "frame":
                    sections[^1].Rows.Add((trimmed, lineNumber, column));
                    break;
                default:
                    throw Error(file, lineNumber, column, "indented line outside palette, rows or a frame");
            }
        }

        if (sections.Count == 0 || (hasRows && sections[0].Rows.Count == 0))
            throw Error(file, lines.Length, 1, "no rows: a picture needs at least one row of pixels");
        var width = 0;
        var height = 0;
        var frames = new List<Sprite>(sections.Count);
        foreach (var frame in sections)
        {
            if (frame.Rows.Count == 0) throw Error(file, frame.Line, frame.Column, $"frame '{frame.Name}' has no rows");
            if (frames.Count == 0)
            {
                width = frame.Rows[0].Text.Length;
                height = frame.Rows.Count;
            }
            else if (frame.Rows.Count != height)
                throw Error(file, frame.Line, frame.Column, $"frame '{frame.Name}' is {frame.Rows.Count} rows high, the first frame '{sections[0].Name}' is {height}");
            frames.Add(new Sprite(width, height, Pixels(frame, width, palette, file), pixelsPerUnit, pivot) { FrameName = frame.Name });
        }
        return new SpriteSheet(frames);
    }

    private static uint[] Pixels(Section frame, int width, Dictionary<char, uint> palette, string file)
    {
        var pixels = new uint[width * frame.Rows.Count];
        for (var y = 0; y < frame.Rows.Count; y++)
        {
            var (row, line, column) = frame.Rows[y];
            if (row.Length != width) throw Error(file, line, column, $"row is {row.Length} wide, the first row is {width}");
            for (var x = 0; x < width; x++)
            {
                if (!palette.TryGetValue(row[x], out var packed))
                    throw Error(file, line, column + x, $"'{row[x]}' is not in the palette");
                pixels[y * width + x] = packed;
            }
        }
        return pixels;
    }

    private static bool IsFrameName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    private static ContentException Error(string file, int line, int column, string message) =>
        new(new ContentError(file, line, column, message));
}
