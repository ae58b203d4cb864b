namespace Errata.Engine.Core;

/// Orders a component type's hooks against other types: lower runs first, default 0.
/// Within one order, components run in the order they entered the world.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
