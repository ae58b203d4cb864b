using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Errata.Game;

/// How the save writes and reads a 32-bit float. Written: the shortest text that reads back to the
/// same value, always with a decimal point ("2.0", "0.1", "1.0E-05", "-0.0"); the values JSON
/// has no number for are the texts "NaN", "Infinity" and "-Infinity". Read: any JSON number (or one
/// of those three texts) is a float; only a finite one of size at most <see cref="Limit"/> is in
/// range, so 1e39 and 1e400 (too large for a float either way) are out of range alike.
internal static class SaveFloat
{
    /// The largest size of a float the save takes back: far beyond any position or scale the game
    /// uses, far below where a body's physics breaks down.
    public const float Limit = 1_000_000f;

    public static void Write(JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteRawValue(Text(value));
        else writer.WriteValue(value);
    }

    public static string Text(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('.')) return text;
        var exponent = text.IndexOf('E');
        return exponent < 0 ? text + ".0" : text.Insert(exponent, ".0");
    }

    /// Whether <paramref name="token"/> is a float at all (a number or one of the three texts);
    /// <paramref name="inRange"/> tells whether it is also finite and of size at most <see cref="Limit"/>,
    /// and only then is <paramref name="value"/> it.
    public static bool TryRead(JToken token, out float value, out bool inRange)
    {
        value = 0;
        inRange = false;
        switch (token.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                var number = token is JValue { Value: BigInteger huge } ? (double)huge : token.Value<double>();
                inRange = Math.Abs(number) <= Limit;
                if (inRange) value = Nearest(number);
                return true;
            case JTokenType.String:
                return token.Value<string>() is "NaN" or "Infinity" or "-Infinity";
            default:
                return false;
        }
    }

    /// The reader hands numbers over as doubles. Rounding that double to a float gives the written
    /// float for every value but one magnitude (7.038531E-26 would come back one step off), so when
    /// a neighbour is the float whose written text reads as exactly this double, that one is meant.
    private static float Nearest(double number)
    {
        var rounded = (float)number;
        if (!float.IsFinite(rounded) || ReadsAs(rounded, number)) return rounded;
        var up = MathF.BitIncrement(rounded);
        if (ReadsAs(up, number)) return up;
        var down = MathF.BitDecrement(rounded);
        return ReadsAs(down, number) ? down : rounded;
    }

    private static bool ReadsAs(float value, double number) =>
        double.Parse(value.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture) == number;

}
