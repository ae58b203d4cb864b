using Errata.Engine.Content;

namespace Errata.Engine.Language;

/// Checks the translation tables against the texts a player reads: each text content sets in a
/// shown field (see <see cref="ContentCheck.ShownTexts"/>) that holds a character of the source
/// script (a Chinese one, or full-width punctuation), and each text the code shows, needs an entry
/// in the table that holds it (see <see cref="TextTableFiles"/>) for every language checked. It
/// warns, once per text and table, at the text's first place, of an entry missing; at the entry, of
/// an entry whose source is no such text of its table, and of an entry whose text does not keep the
/// source's placeholders ("{count}"). The tables' own problems are reported by the content check.
public static class TranslationCheck
{
    public static IReadOnlyList<TextWarning> Run(ContentLibrary content, IEnumerable<ShownText> shown, IEnumerable<string> codeTexts, IEnumerable<string> languages)
    {
        // The tables' own problems are the content check's to report, so they are not logged again.
        var library = content.Collecting([]);
        // Each table's texts, with the first place each stands.
        var wanted = new SortedDictionary<string, Dictionary<string, ShownText?>>(StringComparer.Ordinal);
        foreach (var text in shown.Where(t => NeedsTranslation(t.Text)))
            Wanted(wanted, TextTableFiles.TableOf(text.File)).TryAdd(text.Text, text);
        foreach (var text in codeTexts) Wanted(wanted, TextTableFiles.OutsideFlowcharts).TryAdd(text, null);

        var warnings = new List<TextWarning>();
        foreach (var language in languages)
        {
            var tables = TextTableFiles.TableNames(library, language).ToDictionary(
                table => table,
                table => library.ReadReported(TextTableFiles.PathOf(language, table), () => TextTableFiles.ReadFile(library, language, table)) ?? [],
                StringComparer.Ordinal);
            foreach (var (table, texts) in wanted)
            {
                var entries = tables.GetValueOrDefault(table) ?? [];
                var sources = entries.Select(e => e.Source).ToHashSet(StringComparer.Ordinal);
                foreach (var (text, at) in texts.Where(t => !sources.Contains(t.Key)))
                {
                    var path = TextTableFiles.PathOf(language, table);
                    warnings.Add(at is null
                        ? new TextWarning(path, 0, 0, $"no \"{language}\" text for \"{text}\", which the game's code shows")
                        : new TextWarning(at.File, at.Line, at.Column, $"no \"{language}\" text for \"{text}\" (add it to {path})"));
                }
            }
            foreach (var (table, entries) in tables)
            {
                var texts = wanted.GetValueOrDefault(table);
                var file = TextTableFiles.PathOf(language, table);
                foreach (var entry in entries)
                {
                    if (texts is null || !texts.ContainsKey(entry.Source))
                        warnings.Add(new TextWarning(file, entry.Line, entry.Column, $"\"{entry.Source}\" is no text of {Holder(table)}"));
                    else if (!TextFormat.Placeholders(entry.Source).Order().SequenceEqual(TextFormat.Placeholders(entry.Text).Order()))
                        warnings.Add(new TextWarning(file, entry.Line, entry.Column, $"the text for \"{entry.Source}\" does not keep its placeholders"));
                }
            }
        }
        return warnings;
    }

    /// Whether a text holds a character of the source script: from the CJK radicals (U+2E80) up,
    /// which takes in Chinese, its punctuation and the full-width forms.
    public static bool NeedsTranslation(string text) => text.Any(c => c >= '\u2E80');

    private static Dictionary<string, ShownText?> Wanted(SortedDictionary<string, Dictionary<string, ShownText?>> wanted, string table)
    {
        if (!wanted.TryGetValue(table, out var texts)) wanted[table] = texts = new Dictionary<string, ShownText?>(StringComparer.Ordinal);
        return texts;
    }

    private static string Holder(string table) =>
        table == TextTableFiles.OutsideFlowcharts
            ? "the scenes, templates, assets or the game's code"
            : $"{TextTableFiles.Folder}/{table}.yaml";
}
