using System.Globalization;
using System.Numerics;

namespace Errata.Engine.Story;

/// The right-hand side of a comparison or an assignment, whose type is that of the variable on
/// its left: a flowchart variable written { var: name }, or a constant written as it stands (text,
/// a number, true or false, [x, y] or [x, y, z], an entity's name). It is checked and converted
/// once the variable's type is known: by the content check, and when the flowchart is created.
public sealed class StoryOperand
{
    public string Variable = "";

    /// A single value as written; null when none was.
    public string? Text;

    /// A list of numbers as written; null when none was.
    public float[]? Numbers;

    public static StoryOperand FromVariable(string name) => new() { Variable = name };

    public static StoryOperand FromText(string text) => new() { Text = text };

    public static StoryOperand FromNumbers(params float[] numbers) => new() { Numbers = numbers };

    public string Description => Variable.Length > 0 ? Variable
        : Numbers is not null ? "[" + string.Join(", ", Numbers.Select(n => n.ToString(CultureInfo.InvariantCulture))) + "]"
        : Text ?? "(none)";

    /// Converts to a story value of <typeparamref name="T"/>; false with <paramref name="problem"/>
    /// saying why when the written value cannot be one. A variable's type is checked when it is bound.
    public bool TryMake<T>(out StoryValue<T> value, out string problem)
    {
        problem = "";
        if (Variable.Length > 0)
        {
            value = StoryValue<T>.Of(Variable);
            return true;
        }
        value = new StoryValue<T>();
        var type = typeof(T);
        if (StoryTypes.IsEntityKind(type))
        {
            if (Text is not null) value.EntityName = Text;
            return Text is not null || Fail(out problem);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            var length = Numbers?.Length ?? 0;
            if (type == typeof(Vector2) ? length != 2 : length is < 2 or > 3) return Fail(out problem);
            value.Constant = type == typeof(Vector2)
                ? (T)(object)new Vector2(Numbers![0], Numbers[1])
                : (T)(object)new Vector3(Numbers![0], Numbers[1], length > 2 ? Numbers[2] : 0);
            return true;
        }
        if (Text is null) return Fail(out problem);
        object? constant = type == typeof(string) ? Text
            : type == typeof(bool) ? Text switch { "true" or "True" => true, "false" or "False" => false, _ => null }
            : type == typeof(int) ? int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole) ? whole : null
            : type == typeof(float) ? float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number) ? number : null
            : null;
        if (constant is null) return Fail(out problem);
        value.Constant = (T)constant;
        return true;

        bool Fail(out string why)
        {
            why = $"{Description} is not {StoryTypes.WithArticle(typeof(T))} ({Expectation(typeof(T))})";
            return false;
        }
    }

    private static string Expectation(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(int) ? "a whole number"
        : type == typeof(float) ? "a number"
        : type == typeof(string) ? "text"
        : type == typeof(Vector2) ? "[x, y]"
        : type == typeof(Vector3) ? "[x, y] or [x, y, z]"
        : "an entity's name";
}
