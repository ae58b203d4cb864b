using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// Reads the content values of types that a facility owns (a scene reference, a story value, a
/// mixer group). The value reader asks its kinds in order, after its own rules for scalars, vectors,
/// colours, lists and callback lists, and before its rules for entity references, data assets and
/// plain classes. Facilities add their kinds to <see cref="ContentReaders"/>.
internal abstract class ValueKind
{
    /// Whether this kind reads <paramref name="node"/> as a <paramref name="type"/>; a kind may
    /// leave some shapes of its type to the general rules (a mixer group written as its fields).
    public abstract bool Reads(Type type, YamlNode node);

    /// What a value of <paramref name="type"/> looks like, for messages ("{ scene: name }"); null
    /// for a type this kind does not read.
    public abstract string? Expectation(Type type, ValueReader values);

    /// Reads a value of <paramref name="type"/> from <paramref name="node"/>; false after reporting
    /// a bad value. As <see cref="ValueReader.TryRead"/>.
    public abstract bool TryRead(ValueReader values, YamlNode node, Type type, string what, Action<object?> setLater, out object? value);

    /// Reads ~ or nothing: no value, unless the kind says otherwise.
    public virtual bool TryReadNothing(ValueReader values, YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        return true;
    }
}
