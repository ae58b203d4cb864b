namespace Errata.Engine.Assets;

/// Marks a data asset type whose assets live in one folder under assets/ and are found by name.
/// A component field of this type (or of a type derived from it) that a content entry leaves out
/// takes the one asset of <see cref="Folder"/> named after the field, when that asset fits the
/// field: content names such an asset only to pick a different one, or writes ~ for none.
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class FilledByNameAttribute(string folder) : Attribute
{
    /// The folder under assets/, as content paths write it ("channels").
    public string Folder { get; } = folder;
}
