using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Errata.Game;

/// Reads the JSON texts of the save (the file and the scene descriptor inside it) into a token
/// tree. Comments are skipped, texts that look like dates stay texts, and anything after the one
/// value other than comments is an error. A problem comes back in words for the log.
internal static class SaveJson
{
    private static readonly JsonLoadSettings loadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Ignore,
    };

    /// The one JSON value of <paramref name="text"/>, or null with <paramref name="problem"/> set.
    public static JToken? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var root = JToken.ReadFrom(reader, loadSettings);
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment)
                    throw new JsonReaderException("more than one value", "", reader.LineNumber, reader.LinePosition, null);
            return root;
        }
        catch (JsonReaderException e)
        {
            problem = $"not valid JSON at line {Math.Max(1, e.LineNumber)}";
            return null;
        }
    }
}
