using System.Numerics;
using System.Text;
using Errata.Engine.Rendering;

namespace Errata.Engine.UI;

/// A label's text broken into lines and pieces inside its rectangle, in pixels. Lines break at
/// explicit newlines and, with wrapping on, before a word that would cross the right edge (after
/// spaces, or before or after a wide character such as a Chinese one, but never before closing
/// punctuation such as "，" or after opening punctuation such as "「"); a word longer than the whole
/// width is broken inside, at least one character per line. A break that would leave the last line
/// of a paragraph with fewer than <see cref="MinLastLineCharacters"/> characters ("了。" alone) moves
/// back to the latest earlier break that gives that line enough, as long as the moved text still
/// fits on it and the line broken keeps at least as many itself; without such a break it stays. Spaces where a line wraps are dropped.
/// Lines sit from the top while they fit in the rectangle's height (the first line always); the
/// rest are left out, so however long the text, only what shows is laid out. The block of lines is
/// placed by the alignment (each line on its own horizontally), and characters wholly outside the
/// rectangle's width are left out of the pieces. Font sizes are whole pixels from
/// <see cref="MinPixelSize"/> to <see cref="MaxPixelSize"/>.
///
/// <see cref="Update"/> lays out again only when something that shapes the result changed, so an
/// unchanged label costs a few comparisons and no allocation per frame.
public sealed class TextLayout
{
    public const float MinPixelSize = 1f;
    public const float MaxPixelSize = 512f;

    /// The fewest characters a wrapped paragraph's last line should hold when a break allows it.
    public const int MinLastLineCharacters = 3;

    private const float Slack = 0.001f;

    private enum UnitKind : byte { Glyph, Wide, Space, Gap, Newline }

    /// One character (a surrogate pair counts as one) as the line breaker sees it.
    private readonly record struct Unit(int Start, int Length, int Run, float Width, float Size, UnitKind Kind);

    private readonly List<TextRun> runs = [];
    private readonly List<TextLine> allLines = [], lines = [];
    private readonly List<TextPiece> allPieces = [], pieces = [];
    private readonly List<Unit> pending = [];
    private readonly RichTextParser parser = new();
    private string text = "";
    private int shown;
    private bool readsTags;
    private float fontSize = float.NaN;
    private Vector2 size;
    private float pixelsPerUnit;
    private TextAnchor alignment;
    private bool wrap;
    private ITextMeasure? measure;
    private int runAt, runOffset;

    /// The source text the pieces index into.
    public string Text => text;

    public IReadOnlyList<TextLine> Lines => lines;

    public IReadOnlyList<TextPiece> Pieces => pieces;

    /// Lays <paramref name="source"/> out in a rectangle of <paramref name="sizeInPixels"/>, with
    /// <paramref name="fontSize"/> reference units drawn at <paramref name="pixelsPerUnit"/> pixels
    /// each, reading tags when <paramref name="readTags"/> (see <see cref="RichTextParser"/>); false
    /// when nothing changed since the last call and the layout stands. Only the first
    /// <paramref name="shownLength"/> characters (UTF-16 units) are shown (all of them when it is
    /// negative or beyond the end), each where it sits in the whole text's layout: a text typed out
    /// character by character never moves what is already shown, and a word typed at a line's end
    /// starts on the line where it stays. A change of the part alone measures nothing again.
    public bool Update(string source, bool readTags, float fontSize, Vector2 sizeInPixels, float pixelsPerUnit,
        TextAnchor alignment, bool wrap, ITextMeasure measure, int shownLength = -1)
    {
        var shownNow = shownLength < 0 || shownLength > source.Length ? source.Length : shownLength;
        var same = string.Equals(text, source, StringComparison.Ordinal) && readsTags == readTags && this.fontSize == fontSize
            && size == sizeInPixels && this.pixelsPerUnit == pixelsPerUnit && this.alignment == alignment && this.wrap == wrap
            && this.measure == measure;
        if (same && shown == shownNow) return false;
        shown = shownNow;
        if (same)
        {
            Reveal();
            return true;
        }
        text = source;
        readsTags = readTags;
        this.fontSize = fontSize;
        size = sizeInPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.alignment = alignment;
        this.wrap = wrap;
        this.measure = measure;
        try
        {
            Build();
        }
        catch
        {
            // A measure that failed leaves nothing standing: the next call tries again.
            this.fontSize = float.NaN;
            allLines.Clear();
            allPieces.Clear();
            lines.Clear();
            pieces.Clear();
            throw;
        }
        Reveal();
        return true;
    }

    /// The lines and pieces of the whole layout up to the shown part's end, the last piece cut there.
    private void Reveal()
    {
        lines.Clear();
        pieces.Clear();
        if (shown >= text.Length)
        {
            lines.AddRange(allLines);
            pieces.AddRange(allPieces);
            return;
        }
        foreach (var line in allLines)
        {
            var first = pieces.Count;
            for (var i = line.FirstPiece; i < line.FirstPiece + line.PieceCount; i++)
            {
                var piece = allPieces[i];
                if (piece.Start >= shown) break;
                pieces.Add(piece.Start + piece.Length > shown ? piece with { Length = shown - piece.Start } : piece);
            }
            if (line.PieceCount > 0 && pieces.Count == first) return;
            lines.Add(line with { FirstPiece = first, PieceCount = pieces.Count - first });
        }
    }

    /// The characters drawn on line <paramref name="line"/>.
    public string LineText(int line)
    {
        var builder = new StringBuilder();
        var at = lines[line];
        for (var i = at.FirstPiece; i < at.FirstPiece + at.PieceCount; i++) builder.Append(text, pieces[i].Start, pieces[i].Length);
        return builder.ToString();
    }

    private void Build()
    {
        runs.Clear();
        allLines.Clear();
        allPieces.Clear();
        pending.Clear();
        if (readsTags) parser.Parse(text, fontSize, runs);
        else if (text.Length > 0) runs.Add(new TextRun(0, text.Length, fontSize, null));
        runAt = 0;
        runOffset = 0;

        var fraction = alignment.Fraction();
        var top = 0f;
        var lastSize = PixelSize(fontSize);
        var skipSpaces = false;
        var afterNewline = false;
        while (true)
        {
            var count = 0;
            var breakAt = 0;
            var x = 0f;
            var ended = false;
            var newline = false;
            var wrapped = false;
            while (true)
            {
                if (count == pending.Count)
                {
                    // The rest of an unwrapped left-aligned line lies past the right edge: not even measured.
                    if (!wrap && fraction.X == 0f && x >= size.X) SkipToNewline();
                    if (!ReadUnit(out var read))
                    {
                        ended = true;
                        break;
                    }
                    pending.Add(read);
                }
                var unit = pending[count];
                lastSize = unit.Size;
                if (unit.Kind == UnitKind.Newline)
                {
                    newline = true;
                    break;
                }
                if (unit.Kind is UnitKind.Space or UnitKind.Gap)
                {
                    if (skipSpaces && count == 0)
                    {
                        pending.RemoveAt(0);
                        continue;
                    }
                    x += unit.Width;
                    breakAt = ++count;
                    continue;
                }
                skipSpaces = false;
                if (wrap && count > 0)
                {
                    if (BreaksBetween(pending[count - 1], unit)) breakAt = count;
                    if (x + unit.Width > size.X + Slack)
                    {
                        wrapped = true;
                        break;
                    }
                }
                x += unit.Width;
                count++;
            }
            if (ended && count == 0 && !afterNewline) break;

            var lineEnd = wrapped && breakAt > 0 ? KeepLastLineLong(breakAt) : count;
            var consumed = newline ? count + 1 : lineEnd;
            var lineHeight = 0f;
            for (var i = 0; i < lineEnd; i++) lineHeight = MathF.Max(lineHeight, pending[i].Size);
            if (lineHeight == 0f) lineHeight = lastSize;
            if (allLines.Count > 0 && top + lineHeight > size.Y + Slack) break;

            var visibleEnd = lineEnd;
            while (visibleEnd > 0 && pending[visibleEnd - 1].Kind is UnitKind.Space or UnitKind.Gap) visibleEnd--;
            var lineWidth = 0f;
            for (var i = 0; i < visibleEnd; i++) lineWidth += pending[i].Width;
            var left = (size.X - lineWidth) * fraction.X;
            var firstPiece = allPieces.Count;
            AddPieces(visibleEnd, left, top, lineHeight);
            allLines.Add(new TextLine(left, top, lineWidth, lineHeight, firstPiece, allPieces.Count - firstPiece));

            top += lineHeight;
            pending.RemoveRange(0, consumed);
            skipSpaces = wrapped;
            afterNewline = newline;
        }

        var down = (size.Y - top) * fraction.Y;
        if (down == 0f) return;
        for (var i = 0; i < allLines.Count; i++) allLines[i] = allLines[i] with { Top = allLines[i].Top + down };
        for (var i = 0; i < allPieces.Count; i++) allPieces[i] = allPieces[i] with { Top = allPieces[i].Top + down };
    }

    /// Where to break the line the pending units start when the wrap chose <paramref name="breakAt"/>:
    /// there, unless what follows up to the paragraph's end is a last line of fewer than
    /// <see cref="MinLastLineCharacters"/> characters; then the latest earlier break after which the
    /// moved characters and that rest make enough and still fit, while the line before it keeps
    /// enough too. Reads ahead at most one line's worth of the rest.
    private int KeepLastLineLong(int breakAt)
    {
        var restWidth = 0f;
        var restCharacters = 0;
        for (var at = breakAt; ; at++)
        {
            if (at == pending.Count)
            {
                if (!ReadUnit(out var read)) break;
                pending.Add(read);
            }
            var unit = pending[at];
            if (unit.Kind == UnitKind.Newline) break;
            var space = unit.Kind is UnitKind.Space or UnitKind.Gap;
            // Spaces where the line wraps are dropped.
            if (space && restCharacters == 0) continue;
            restWidth += unit.Width;
            if (!space) restCharacters++;
            if (restCharacters >= MinLastLineCharacters || restWidth > size.X + Slack) return breakAt;
        }
        if (restCharacters == 0) return breakAt;

        var movedWidth = 0f;
        var movedCharacters = 0;
        for (var at = breakAt - 1; at > 0; at--)
        {
            var unit = pending[at];
            if (unit.Kind is not (UnitKind.Space or UnitKind.Gap)) movedCharacters++;
            movedWidth += unit.Width;
            if (!CanBreakBefore(at)) continue;
            if (movedWidth + restWidth > size.X + Slack || CharactersBefore(at) < MinLastLineCharacters) return breakAt;
            if (movedCharacters + restCharacters >= MinLastLineCharacters) return at;
        }
        return breakAt;
    }

    /// Whether the wrap may break before pending unit <paramref name="at"/>: after a space, or
    /// between two characters that allow it.
    private bool CanBreakBefore(int at) =>
        pending[at - 1].Kind is UnitKind.Space or UnitKind.Gap
        || (pending[at].Kind is not (UnitKind.Space or UnitKind.Gap) && BreaksBetween(pending[at - 1], pending[at]));

    private int CharactersBefore(int at)
    {
        var characters = 0;
        for (var i = 0; i < at; i++)
            if (pending[i].Kind is not (UnitKind.Space or UnitKind.Gap)) characters++;
        return characters;
    }

    /// Whether a line may break between two characters that follow each other: next to a wide
    /// character, unless the second is punctuation that closes (a comma, a full stop, a closing
    /// bracket, which never start a line) or the first is punctuation that opens (an opening
    /// bracket or quote, which never ends one).
    private bool BreaksBetween(Unit before, Unit after) =>
        (before.Kind == UnitKind.Wide || after.Kind == UnitKind.Wide)
        && !ClosingPunctuation.Contains(text[after.Start]) && !OpeningPunctuation.Contains(text[before.Start]);

    private const string ClosingPunctuation = "，。、．！？；：）」』”’》〉】〕…—～·,.!?;:)]}%";

    private const string OpeningPunctuation = "（「『“‘《〈【〔([{";

    /// Pieces of the first <paramref name="end"/> pending units: runs of characters of one run that
    /// follow each other in the source and lie (at least partly) inside the rectangle's width.
    private void AddPieces(int end, float left, float lineTop, float lineHeight)
    {
        var x = left;
        var open = false;
        var start = 0;
        var next = 0;
        var run = 0;
        var pieceX = 0f;
        for (var i = 0; i < end; i++)
        {
            var unit = pending[i];
            var shows = unit.Kind != UnitKind.Gap && x + unit.Width > 0f && x < size.X;
            if (open && (!shows || unit.Run != run || unit.Start != next))
            {
                Close(start, next, run, pieceX, lineTop, lineHeight);
                open = false;
            }
            if (shows && !open)
            {
                open = true;
                start = unit.Start;
                run = unit.Run;
                pieceX = x;
            }
            if (shows) next = unit.Start + unit.Length;
            x += unit.Width;
        }
        if (open) Close(start, next, run, pieceX, lineTop, lineHeight);
    }

    private void Close(int start, int end, int run, float x, float lineTop, float lineHeight)
    {
        var pieceSize = PixelSize(runs[run].Size);
        allPieces.Add(new TextPiece(start, end - start, x, lineTop + lineHeight - pieceSize, pieceSize, runs[run].Color));
    }

    private bool ReadUnit(out Unit unit)
    {
        while (runAt < runs.Count)
        {
            var run = runs[runAt];
            if (runOffset >= run.Length)
            {
                runAt++;
                runOffset = 0;
                continue;
            }
            var start = run.Start + runOffset;
            var first = text[start];
            var paired = char.IsHighSurrogate(first) && runOffset + 1 < run.Length && char.IsLowSurrogate(text[start + 1]);
            var length = paired ? 2 : 1;
            runOffset += length;
            var codePoint = paired ? char.ConvertToUtf32(first, text[start + 1]) : first;
            var pixels = PixelSize(run.Size);
            var kind = first switch
            {
                '\n' => UnitKind.Newline,
                ' ' => UnitKind.Space,
                _ when char.IsWhiteSpace(first) || char.IsControl(first) => UnitKind.Gap,
                _ => CharacterWidth.IsWide(codePoint) ? UnitKind.Wide : UnitKind.Glyph,
            };
            var width = kind switch
            {
                UnitKind.Newline => 0f,
                // A tab stands for a space; other control characters take no room.
                UnitKind.Gap => first == '\t' ? measure!.Width(" ", pixels) : 0f,
                _ => measure!.Width(text.AsSpan(start, length), pixels),
            };
            unit = new Unit(start, length, runAt, float.IsFinite(width) ? MathF.Max(0f, width) : 0f, pixels, kind);
            return true;
        }
        unit = default;
        return false;
    }

    private void SkipToNewline()
    {
        while (runAt < runs.Count)
        {
            var run = runs[runAt];
            var newline = text.AsSpan(run.Start + runOffset, run.Length - runOffset).IndexOf('\n');
            if (newline >= 0)
            {
                runOffset += newline;
                return;
            }
            runAt++;
            runOffset = 0;
        }
    }

    private float PixelSize(float units)
    {
        var pixels = MathF.Round(units * pixelsPerUnit);
        return float.IsFinite(pixels) ? Math.Clamp(pixels, MinPixelSize, MaxPixelSize) : MinPixelSize;
    }
}
