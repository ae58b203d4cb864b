using System.Globalization;
using Errata.Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Errata.Game;

/// The owned skills as a text: a JSON array of their clean names
/// (<see cref="SkillActionManager.CleanName"/>), written indented by two spaces, one name a line,
/// with "\n" line ends. Reading accepts any JSON array whose elements are strings or null and
/// says in words what is wrong with any other text.
internal static class SkillListText
{
    /// The clean names of the live skills among <paramref name="skills"/>, in their order.
    public static string Write(IReadOnlyList<SkillAction> skills)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ' })
        {
            writer.WriteStartArray();
            foreach (var skill in skills)
                if (skill.IsAlive()) writer.WriteValue(SkillActionManager.CleanName(skill.Entity.Name));
            writer.WriteEndArray();
        }
        return text.ToString();
    }

    /// Fills <paramref name="names"/> from the array's elements, null ones as null; the problem in
    /// words when the text is not such an array (<paramref name="names"/> may then hold some).
    public static string? Read(string text, List<string?> names)
    {
        var root = SaveJson.Parse(text, out var problem);
        if (root is null) return problem;
        if (root is not JArray array) return $"the skill list is not a JSON array ({TypeName(root)})";
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            if (element.Type == JTokenType.Null) names.Add(null);
            else if (element.Type == JTokenType.String) names.Add((string?)element);
            else return $"element {i} of the skill list is not a string ({TypeName(element)})";
        }
        return null;
    }

    private static string TypeName(JToken token) => token.Type.ToString().ToLowerInvariant();
}
