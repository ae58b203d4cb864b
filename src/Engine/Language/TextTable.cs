namespace Errata.Engine.Language;

/// The texts of one language, each under the source text it stands for (the text as the content
/// or the code writes it, placeholders such as "{count}" included). <see cref="Translate"/> gives a
/// source text's entry, or the source text itself when the table has none, so a missing entry
/// shows the source language and never fails. The empty table translates nothing.
public sealed class TextTable
{
    public static readonly TextTable Empty = new(new Dictionary<string, string>());

    private readonly IReadOnlyDictionary<string, string> entries;

    public TextTable(IReadOnlyDictionary<string, string> entries) => this.entries = entries;

    public int Count => entries.Count;

    public string Translate(string source) =>
        entries.Count > 0 && source.Length > 0 && entries.TryGetValue(source, out var text) ? text : source;
}
