namespace Errata.Engine.Core;

/// Marks a non-public field that content files may set (public fields always may).
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
