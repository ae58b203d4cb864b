using Errata.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Story;

/// Reads story values and operands from content:
///   StoryValue&lt;T&gt;    a constant of T (an entity or transform by the entity's name; ~ for none)
///                      or { var: name }, a flowchart variable of type T
///   StoryOperand       a value as written, or { var: name }; its type is checked by the command
///                      that holds it
/// Inside a flowchart file the kind is given the file's variables: a { var: name } must name one
/// of them, of the value's type. Elsewhere any name is taken, and checked when the flowchart binds it.
internal sealed class StoryValueKind(IReadOnlyDictionary<string, Type>? variables = null) : ValueKind
{
    public override bool Reads(Type type, YamlNode node) => IsStoryValue(type) || type == typeof(StoryOperand);

    public override string? Expectation(Type type, ValueReader values)
    {
        if (type == typeof(StoryOperand)) return "a value or { var: name }";
        if (!IsStoryValue(type)) return null;
        var valueType = type.GetGenericArguments()[0];
        return StoryTypes.IsEntityKind(valueType) ? "an entity's name or { var: name }" : $"{values.Expectation(valueType)} or {{ var: name }}";
    }

    public override bool TryReadNothing(ValueReader values, YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (type == typeof(StoryOperand)) return true;
        // An entity or transform value may be none; every other kind needs a value.
        value = Activator.CreateInstance(type);
        return StoryTypes.IsEntityKind(type.GetGenericArguments()[0]) || values.Expected(node, type, what);
    }

    public override bool TryRead(ValueReader values, YamlNode node, Type type, string what, Action<object?> setLater, out object? value) =>
        type == typeof(StoryOperand) ? ReadOperand(values, node, what, out value) : ReadStoryValue(values, node, type, what, setLater, out value);

    private bool ReadStoryValue(ValueReader values, YamlNode node, Type type, string what, Action<object?> setLater, out object? value)
    {
        value = null;
        var valueType = type.GetGenericArguments()[0];
        var story = Activator.CreateInstance(type)!;
        if (node is YamlMappingNode map && map.Children.ContainsKey(new YamlScalarNode("var")))
        {
            if (!TryReadVariableName(values, map, valueType, what, out var name)) return false;
            type.GetField(nameof(StoryValue<int>.Variable))!.SetValue(story, name);
        }
        else if (StoryTypes.IsEntityKind(valueType))
        {
            if (node is not YamlScalarNode { Value.Length: > 0 } text) return values.Fail(node, what, "an entity's name or { var: name }");
            type.GetField(nameof(StoryValue<int>.EntityName))!.SetValue(story, text.Value);
        }
        else
        {
            if (!values.TryRead(node, valueType, what, setLater, out var constant) || constant == ValueReader.Deferred) return false;
            type.GetField(nameof(StoryValue<int>.Constant))!.SetValue(story, constant);
        }
        value = story;
        return true;
    }

    private bool ReadOperand(ValueReader values, YamlNode node, string what, out object? value)
    {
        value = null;
        var operand = new StoryOperand();
        switch (node)
        {
            case YamlMappingNode map when map.Children.ContainsKey(new YamlScalarNode("var")):
                if (!TryReadVariableName(values, map, null, what, out var name)) return false;
                operand.Variable = name;
                break;
            case YamlScalarNode scalar:
                operand.Text = scalar.Value;
                break;
            case YamlSequenceNode:
                if (!values.TryReadNumbers(node, 1, 3, what, "[x, y] or [x, y, z]", out var numbers)) return false;
                operand.Numbers = numbers;
                break;
            default:
                return values.Fail(node, what, "a value or { var: name }");
        }
        value = operand;
        return true;
    }

    /// Reads { var: name }; in a flowchart file the variable must exist and, when
    /// <paramref name="valueType"/> is given, be of that type.
    private bool TryReadVariableName(ValueReader values, YamlMappingNode map, Type? valueType, string what, out string name)
    {
        name = "";
        if (map.Children.Count != 1 || map.Children[new YamlScalarNode("var")] is not YamlScalarNode { Value.Length: > 0 } nameNode || ValueReader.IsNull(nameNode))
            return values.Fail(map, what, "{ var: name }");
        name = nameNode.Value!;
        if (variables is null) return true;
        if (!variables.TryGetValue(name, out var variableType))
        {
            values.File.Error(nameNode, $"no variable '{name}' in this flowchart");
            return false;
        }
        if (valueType is not null && variableType != valueType)
        {
            values.File.Error(nameNode, $"variable '{name}' is {StoryTypes.WithArticle(variableType)}; {what} needs {StoryTypes.WithArticle(valueType)}");
            return false;
        }
        return true;
    }

    private static bool IsStoryValue(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(StoryValue<>);
}
