using System.Globalization;

namespace Errata.Engine.Audio;

/// Pitches as recipes write them: a note name, letter A to G, an optional sharp (#) or flat (b)
/// and an octave from −1 to 9 (C4 is middle C, A4 is 440 Hz, equal temperament), or a frequency in
/// hertz (above 0, at most <see cref="MaxHertz"/>).
public static class Pitch
{
    public const float MaxHertz = 44100f;

    public static bool TryParse(string text, out float hertz)
    {
        hertz = 0;
        if (text.Length > 0 && text[0] is >= 'A' and <= 'G') return TryParseName(text, out hertz);
        return float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out hertz)
            && hertz > 0 && hertz <= MaxHertz;
    }

    /// The frequency of the MIDI note number <paramref name="note"/> (60 is C4, 69 is A4).
    public static float OfNote(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static bool TryParseName(string text, out float hertz)
    {
        hertz = 0;
        ReadOnlySpan<int> semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        var semitone = semitones[text[0] - 'A'];
        var rest = text.AsSpan(1);
        if (rest.Length > 0 && rest[0] is '#' or 'b')
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
            return false;
        hertz = OfNote(12 * (octave + 1) + semitone);
        return true;
    }
}
