namespace Errata.Engine.Tests.Core.Fixtures;

internal static class Fluent
{
    /// Applies <paramref name="action"/> and returns the value, to build fixtures in one expression.
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
