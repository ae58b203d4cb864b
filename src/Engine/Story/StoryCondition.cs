using System.Numerics;

namespace Errata.Engine.Story;

/// A variable compared with a story value of its type, built once when the flowchart is created;
/// testing it allocates nothing. An if without a value tests a bool for true and an entity or
/// transform for none.
internal abstract class StoryCondition
{
    public abstract bool Holds();

    /// Why a comparison of a <paramref name="variableType"/> variable cannot be built; null when it can.
    public static string? Problem(Type variableType, CompareOperator compare, StoryOperand? value) =>
        Dispatch(variableType, new Check(compare, value));

    /// The comparison, its value bound in <paramref name="flowchart"/>; null with a problem when it cannot be built.
    public static StoryCondition? Build(Flowchart flowchart, string where, Variable variable, CompareOperator compare, StoryOperand? value, out string problem)
    {
        var builder = new Builder(flowchart, where, variable, compare, value);
        problem = Dispatch(variable.ValueType, builder) ?? "";
        return builder.Built;
    }

    /// One step done for the variable's type; <c>ordered</c> tells whether the type has an order.
    private interface ITypeStep
    {
        string? Run<T>(bool ordered);
    }

    private static string? Dispatch(Type type, ITypeStep step) =>
        type == typeof(bool) ? step.Run<bool>(ordered: false)
        : type == typeof(int) ? step.Run<int>(ordered: true)
        : type == typeof(float) ? step.Run<float>(ordered: true)
        : type == typeof(string) ? step.Run<string>(ordered: false)
        : type == typeof(Vector2) ? step.Run<Vector2>(ordered: false)
        : type == typeof(Vector3) ? step.Run<Vector3>(ordered: false)
        : type == typeof(Core.Entity) ? step.Run<Core.Entity>(ordered: false)
        : type == typeof(Core.Transform) ? step.Run<Core.Transform>(ordered: false)
        : $"a {type.Name} cannot be compared";

    private static Func<T, T, bool>? TestFor<T>(bool ordered, CompareOperator compare)
    {
        return compare switch
        {
            CompareOperator.Equal => static (a, b) => EqualityComparer<T>.Default.Equals(a, b),
            CompareOperator.NotEqual => static (a, b) => !EqualityComparer<T>.Default.Equals(a, b),
            CompareOperator.Less when ordered => static (a, b) => Comparer<T>.Default.Compare(a, b) < 0,
            CompareOperator.LessOrEqual when ordered => static (a, b) => Comparer<T>.Default.Compare(a, b) <= 0,
            CompareOperator.Greater when ordered => static (a, b) => Comparer<T>.Default.Compare(a, b) > 0,
            CompareOperator.GreaterOrEqual when ordered => static (a, b) => Comparer<T>.Default.Compare(a, b) >= 0,
            _ => null,
        };
    }

    private static string? ValueFor<T>(StoryOperand? operand, out StoryValue<T> value)
    {
        if (operand is null)
        {
            value = typeof(T) == typeof(bool) ? new StoryValue<T>((T)(object)true) : new StoryValue<T>();
            return typeof(T) == typeof(bool) || StoryTypes.IsEntityKind(typeof(T))
                ? null
                : $"comparing {StoryTypes.WithArticle(typeof(T))} needs a Value";
        }
        return operand.TryMake(out value, out var problem) ? null : problem;
    }

    private static string NotFor<T>(CompareOperator compare) => $"{compare} does not compare {StoryTypes.WithArticle(typeof(T))}";

    private sealed class Check(CompareOperator compare, StoryOperand? operand) : ITypeStep
    {
        public string? Run<T>(bool ordered) =>
            TestFor<T>(ordered, compare) is null ? NotFor<T>(compare) : ValueFor<T>(operand, out _);
    }

    private sealed class Builder(Flowchart flowchart, string where, Variable variable, CompareOperator compare, StoryOperand? operand) : ITypeStep
    {
        public StoryCondition? Built;

        public string? Run<T>(bool ordered)
        {
            if (TestFor<T>(ordered, compare) is not { } test) return NotFor<T>(compare);
            if (ValueFor<T>(operand, out var value) is { } problem) return problem;
            ((IStoryValue)value).Bind(flowchart, where);
            Built = new Comparison<T>((Variable<T>)variable, value, test);
            return null;
        }
    }

    private sealed class Comparison<T>(Variable<T> left, StoryValue<T> right, Func<T, T, bool> test) : StoryCondition
    {
        public override bool Holds() => test(left.Value, right.Value);
    }
}
