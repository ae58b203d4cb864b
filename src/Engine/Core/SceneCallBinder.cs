using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Errata.Engine.Core;

/// Finds the method a <see cref="SceneCall"/> names and compiles a call of it, once per component
/// type, method name, argument text and invoked value type; the content check asks the same
/// question, so a call the check accepts always binds. A binding is either an invoker,
/// <c>Action&lt;Component&gt;</c> for a plain callback list or <c>Action&lt;Component, T&gt;</c> for a
/// list of values, or the problem that stops it, worded for a message.
internal static class SceneCallBinder
{
    public const string NameProblem = "a call names ComponentType.Method";

    public readonly record struct Binding(Delegate? Invoker, string? Problem);

    private static readonly Dictionary<(Type Component, string Method, string Argument, Type? Value), Binding> cache = [];

    /// Splits "ComponentType.Method"; false unless both parts are there, with one dot between.
    public static bool TrySplit(string call, out string componentType, out string method)
    {
        var dot = call.IndexOf('.');
        var valid = dot > 0 && dot < call.Length - 1 && dot == call.LastIndexOf('.');
        componentType = valid ? call[..dot] : "";
        method = valid ? call[(dot + 1)..] : "";
        return valid;
    }

    /// The binding of <paramref name="method"/> on <paramref name="componentType"/> for a call
    /// with <paramref name="argument"/> ("" for none) in a list of <paramref name="valueType"/>
    /// values (null for a plain list).
    public static Binding Bind(Type componentType, string method, string argument, Type? valueType)
    {
        var key = (componentType, method, argument, valueType);
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var binding)) cache[key] = binding = Make(componentType, method, argument, valueType);
            return binding;
        }
    }

    private static Binding Make(Type componentType, string method, string argument, Type? valueType)
    {
        var candidates = componentType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && !m.IsSpecialName)
            .ToArray();
        var target = Expression.Parameter(typeof(Component), "component");
        var value = valueType is null ? null : Expression.Parameter(valueType, "value");
        var instance = Expression.Convert(target, componentType);

        Expression? body = null;
        if (argument.Length > 0)
        {
            var withArgument = candidates
                .Where(m => m.GetParameters().Length == 1 && ArgumentRank(m.GetParameters()[0].ParameterType) >= 0)
                .OrderBy(m => ArgumentRank(m.GetParameters()[0].ParameterType));
            foreach (var each in withArgument)
            {
                var parameterType = each.GetParameters()[0].ParameterType;
                if (!TryConvert(argument, parameterType, out var converted)) continue;
                body = Expression.Call(instance, each, Expression.Constant(converted, parameterType));
                break;
            }
        }
        else
        {
            var takingValue = valueType is null ? null : candidates.FirstOrDefault(m =>
                m.GetParameters() is [var only] && !only.ParameterType.IsByRef && only.ParameterType.IsAssignableFrom(valueType));
            if (takingValue is not null)
            {
                var parameterType = takingValue.GetParameters()[0].ParameterType;
                body = Expression.Call(instance, takingValue, parameterType == valueType ? value! : Expression.Convert(value!, parameterType));
            }
            else if (candidates.FirstOrDefault(m => m.GetParameters().Length == 0) is { } plain)
                body = Expression.Call(instance, plain);
        }

        if (body is null)
        {
            var takes = argument.Length > 0 ? $"the argument '{argument}'"
                : valueType is null ? "no value" : $"no value or a {TypeName(valueType)}";
            return new Binding(null, $"{componentType.Name} has no public method {method} that takes {takes}");
        }
        var invoker = valueType is null
            ? Expression.Lambda<Action<Component>>(body, target).Compile()
            : Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Component), valueType), body, target, value!).Compile();
        return new Binding(invoker, null);
    }

    /// Which parameter types a constant argument may fill, in the order overloads are tried; -1 for none.
    private static int ArgumentRank(Type type) =>
        type.IsEnum ? 0
        : type == typeof(bool) ? 1
        : type == typeof(int) ? 2
        : type == typeof(float) ? 3
        : type == typeof(string) ? 4
        : -1;

    private static bool TryConvert(string text, Type type, out object? converted)
    {
        converted = null;
        if (type.IsEnum)
        {
            if (!Enum.GetNames(type).Contains(text, StringComparer.Ordinal)) return false;
            converted = Enum.Parse(type, text);
        }
        else if (type == typeof(bool))
        {
            if (!bool.TryParse(text, out var flag)) return false;
            converted = flag;
        }
        else if (type == typeof(int))
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole)) return false;
            converted = whole;
        }
        else if (type == typeof(float))
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number)) return false;
            converted = number;
        }
        else converted = text;
        return true;
    }

    private static string TypeName(Type type) =>
        type == typeof(float) ? "float"
        : type == typeof(int) ? "int"
        : type == typeof(bool) ? "bool"
        : type == typeof(string) ? "string"
        : type.Name;
}
