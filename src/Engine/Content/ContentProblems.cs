using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// Where an <see cref="IContentChecked"/> object reports its problems: each one is placed at the
/// field's value in the entry that set it, at one item of a list field, or at the entry itself when
/// the field was left at its default there. Messages start with the type's name.
public sealed class ContentProblems
{
    private readonly ContentFile file;
    private readonly YamlMappingNode entry;
    private readonly string typeName;

    internal ContentProblems(ContentFile file, YamlMappingNode entry, Type type)
    {
        this.file = file;
        this.entry = entry;
        typeName = type.Name;
    }

    public void Report(string field, string message) => file.Error(Find(field) ?? entry, $"{typeName}: {message}");

    /// A problem with item <paramref name="index"/> of the list field <paramref name="field"/>.
    public void Report(string field, int index, string message)
    {
        var node = Find(field);
        if (node is YamlSequenceNode list && index >= 0 && index < list.Children.Count) node = list.Children[index];
        file.Error(node ?? entry, $"{typeName}: {message}");
    }

    private YamlNode? Find(string field)
    {
        foreach (var (key, value) in entry.Children)
            if (key is YamlScalarNode { Value: { } name } && name == field) return value;
        return null;
    }
}
