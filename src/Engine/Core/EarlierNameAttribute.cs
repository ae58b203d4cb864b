namespace Errata.Engine.Core;

/// Names a field that content files may also set under an earlier name, so content written before
/// the field was renamed still reads into it. The field's own name wins when a type has a field of
/// the earlier name as well.
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class EarlierNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
