using Errata.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Language;

/// One entry of a table file: the source text, its text in the table's language, and where the
/// entry's source stands (line and column count from 1).
internal readonly record struct TableEntry(string Source, string Text, int Line, int Column);

/// The translation tables in content: flowcharts/&lt;language&gt;/&lt;table&gt;.yaml, where the
/// language is a code of two small letters ("en"). The table of a flowchart is named like it
/// (flowcharts/en/Meadow.yaml holds the texts of flowcharts/Meadow.yaml); the texts set anywhere
/// else (scenes, templates, assets) and those the code shows are in the one table named
/// <see cref="OutsideFlowcharts"/>. A table file is a mapping of source texts to their texts
/// ("已保存": "Saved"); an entry that is not a text under a text, or whose text is empty, is
/// reported and left out. A language's table is every one of its files together.
internal static class TextTableFiles
{
    public const string Folder = "flowcharts";

    public const string OutsideFlowcharts = "Interface";

    /// Whether a content path under flowcharts/ (without ".yaml") is a table file rather than a flowchart.
    public static bool IsTablePath(string path)
    {
        var slash = path.IndexOf('/');
        return slash > 0 && IsLanguageCode(path[..slash]);
    }

    public static bool IsLanguageCode(string code) => code.Length == 2 && code.All(c => c is >= 'a' and <= 'z');

    /// The table that holds the texts of content file <paramref name="file"/> (relative to the root).
    public static string TableOf(string file)
    {
        const string prefix = Folder + "/";
        return file.StartsWith(prefix, StringComparison.Ordinal) && file.EndsWith(".yaml", StringComparison.Ordinal)
            ? file[prefix.Length..^".yaml".Length]
            : OutsideFlowcharts;
    }

    /// The content path of a table file.
    public static string PathOf(string language, string table) => $"{Folder}/{language}/{table}.yaml";

    /// The names of the language's table files, by name; none when it has no folder.
    public static IReadOnlyList<string> TableNames(ContentLibrary library, string language)
    {
        var directory = Path.Combine(library.ContentRoot, Folder, language);
        if (!IsLanguageCode(language) || !Directory.Exists(directory)) return [];
        return Directory.EnumerateFiles(directory, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(directory, f).Replace(Path.DirectorySeparatorChar, '/')[..^".yaml".Length])
            .Where(ContentPath.IsSafe)
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// The entries of one table file, its problems reported through the library.
    public static IReadOnlyList<TableEntry> ReadFile(ContentLibrary library, string language, string table)
    {
        var relative = PathOf(language, table);
        if (library.Existing(relative) is not { } full) return [];
        var file = new ContentFile(library, relative);
        if (!file.TryRead(full, out var root) || root is null) return [];
        if (root is not YamlMappingNode map)
        {
            if (!ValueReader.IsNull(root)) file.Error(root, $"a text table holds a mapping of source texts to their texts, got {ValueReader.Got(root)}");
            return [];
        }
        var entries = new List<TableEntry>();
        foreach (var (keyNode, valueNode) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { Length: > 0 } source })
            {
                file.Error(keyNode, $"expected a source text, got {ValueReader.Got(keyNode)}");
                continue;
            }
            if (valueNode is not YamlScalarNode { Value: { Length: > 0 } text } || ValueReader.IsNull(valueNode))
            {
                file.Error(valueNode, $"expected the text that stands for \"{source}\", got {ValueReader.Got(valueNode)}");
                continue;
            }
            entries.Add(new TableEntry(source, text, (int)Math.Max(1, keyNode.Start.Line), (int)Math.Max(1, keyNode.Start.Column)));
        }
        return entries;
    }

    /// Every table of <paramref name="language"/> together; of two entries for one source text, the
    /// first table's (by name) stands.
    public static TextTable Read(ContentLibrary library, string language)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var table in TableNames(library, language))
            foreach (var entry in library.ReadReported(PathOf(language, table), () => ReadFile(library, language, table)) ?? [])
                entries.TryAdd(entry.Source, entry.Text);
        return new TextTable(entries);
    }
}
