/*
 * Turns a variable, an operation and an operand into a change that can be applied again and again.
 * Dispatch maps the variable's runtime type to a generic Run call and passes the operators that
 * type supports, so the code behind it works with a static T. Problem sends a Check through it and
 * gets only a message; Build sends a Builder, which also binds the value and leaves an Assignment
 * behind. Both steps use CombineFor and then ValueFor, so a combination the check refuses is
 * refused by the build with the same text.
 */
using System.Numerics;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story;

/// A variable changed by a story value of its type (see <see cref="SetOperation"/>), built once
/// when the flowchart is created; applying it allocates nothing (appending to a string makes the
/// new string). Setting an entity or transform without a value sets it to none.
internal abstract class StoryAssignment
{
    public abstract void Apply();

    /// Why such an assignment to a <paramref name="variableType"/> variable cannot be built; null when it can.
    public static string? Problem(Type variableType, SetOperation operation, StoryOperand? value) =>
        Dispatch(variableType, new Check(operation, value));

    /// <summary>
    /// Returns null with the reason in problem, or the assignment with problem empty. A name that
    /// fails to bind is logged by Bind and does not come back through problem.
    /// </summary>
    public static StoryAssignment? Build(Flowchart flowchart, string where, Variable variable, SetOperation operation, StoryOperand? value, out string problem)
    {
        var builder = new Builder(flowchart, where, variable, operation, value);
        problem = Dispatch(variable.ValueType, builder) ?? "";
        return builder.Built;
    }

    private interface ITypeStep
    {
        /// <summary>
        /// A null operator means T lacks that operation; the result is null on success, otherwise
        /// the problem text.
        /// </summary>
        string? Run<T>(Func<T, T, T>? add, Func<T, T, T>? subtract, Func<T, T, T>? multiply, Func<T, T, T>? divide);
    }

    /// <summary>
    /// Types match exactly, and a type without a row here is refused. Division on int truncates: 7
    /// / 2 gives 3.
    /// </summary>
    private static string? Dispatch(Type type, ITypeStep step) =>
        type == typeof(bool) ? step.Run<bool>(null, null, null, null)
        : type == typeof(int) ? step.Run<int>(static (a, b) => a + b, static (a, b) => a - b, static (a, b) => a * b, static (a, b) => a / b)
        : type == typeof(float) ? step.Run<float>(static (a, b) => a + b, static (a, b) => a - b, static (a, b) => a * b, static (a, b) => a / b)
        : type == typeof(string) ? step.Run<string>(static (a, b) => a + b, null, null, null)
        : type == typeof(Vector2) ? step.Run<Vector2>(static (a, b) => a + b, static (a, b) => a - b, null, null)
        : type == typeof(Vector3) ? step.Run<Vector3>(static (a, b) => a + b, static (a, b) => a - b, null, null)
        : type == typeof(Core.Entity) ? step.Run<Core.Entity>(null, null, null, null)
        : type == typeof(Core.Transform) ? step.Run<Core.Transform>(null, null, null, null)
        : $"a {type.Name} cannot be set";

    /// <summary>
    /// Null means the operation does not suit T. Negate casts through object because C# has no
    /// direct conversion between an open T and bool; the typeof guard keeps that cast valid.
    /// </summary>
    private static Func<T, T, T>? CombineFor<T>(SetOperation operation, Func<T, T, T>? add, Func<T, T, T>? subtract, Func<T, T, T>? multiply, Func<T, T, T>? divide) =>
        operation switch
        {
            SetOperation.Set => static (_, b) => b,
            SetOperation.Add => add,
            SetOperation.Subtract => subtract,
            SetOperation.Multiply => multiply,
            SetOperation.Divide => divide,
            SetOperation.Negate when typeof(T) == typeof(bool) => static (a, _) => (T)(object)!(bool)(object)a!,
            _ => null,
        };

    private static string? ValueFor<T>(SetOperation operation, StoryOperand? operand, out StoryValue<T> value)
    {
        value = new StoryValue<T>();
        // Negate ignores any operand, so the empty value made above is enough.
        if (operation == SetOperation.Negate) return null;
        if (operand is null)
            return StoryTypes.IsEntityKind(typeof(T)) && operation == SetOperation.Set ? null : $"{operation} needs a Value";
        return operand.TryMake(out value, out var problem) ? null : problem;
    }

    private static string NotFor<T>(SetOperation operation) => $"{operation} does not apply to {StoryTypes.WithArticle(typeof(T))}";

    private sealed class Check(SetOperation operation, StoryOperand? operand) : ITypeStep
    {
        public string? Run<T>(Func<T, T, T>? add, Func<T, T, T>? subtract, Func<T, T, T>? multiply, Func<T, T, T>? divide) =>
            CombineFor(operation, add, subtract, multiply, divide) is null ? NotFor<T>(operation) : ValueFor<T>(operation, operand, out _);
    }

    private sealed class Builder(Flowchart flowchart, string where, Variable variable, SetOperation operation, StoryOperand? operand) : ITypeStep
    {
        public StoryAssignment? Built;

        public string? Run<T>(Func<T, T, T>? add, Func<T, T, T>? subtract, Func<T, T, T>? multiply, Func<T, T, T>? divide)
        {
            // The operation is tested before the operand, so an unsuitable operation is the
            // problem reported when both are wrong.
            if (CombineFor(operation, add, subtract, multiply, divide) is not { } combine) return NotFor<T>(operation);
            if (ValueFor<T>(operation, operand, out var value) is { } problem) return problem;
            ((IStoryValue)value).Bind(flowchart, where);
            // The cast holds because Dispatch chose T from this variable's own ValueType.
            Built = new Assignment<T>((Variable<T>)variable, value, combine, operation == SetOperation.Divide, where);
            return null;
        }
    }

    private sealed class Assignment<T>(Variable<T> target, StoryValue<T> value, Func<T, T, T> combine, bool divides, string where) : StoryAssignment
    {
        public override void Apply()
        {
            var by = value.Value;
            // Only int and float have a divide, so default is zero here. Without this guard int
            // would throw and float would store infinity or NaN.
            if (divides && EqualityComparer<T>.Default.Equals(by, default!))
            {
                Log.Warning($"{where}: '{target.Name}' is not divided by zero; it keeps {target.Describe()}");
                return;
            }
            // The current value is the left operand: 10 with Subtract 3 becomes 7.
            target.Value = combine(target.Value, by);
        }
    }
}
