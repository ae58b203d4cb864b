using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Engine.Language;

/// The texts a player reads, in the language chosen for the world. Content and code write their
/// texts in the source language (<see cref="SourceLanguage"/>, Chinese); <see cref="Translate"/> and
/// <see cref="Format"/> give them in <see cref="Language"/>, from that language's tables in the
/// library given to <see cref="Use"/> (see <see cref="TextTableFiles"/>), read once on first choice.
/// A text without an entry, or any text while the source language is chosen, stays as written.
/// Labels translate their text each time they are laid out, so a change of language shows on every
/// label at once; <see cref="Changed"/> tells those that compose their texts.
public sealed class Texts : IWorldFacility<Texts>
{
    public const string SourceLanguage = "zh";

    private readonly Dictionary<string, TextTable> tables = new(StringComparer.Ordinal);
    private ContentLibrary? library;
    private TextTable table = TextTable.Empty;

    private Texts() { }

    public static Texts Create(World world) => new();

    public string Language { get; private set; } = SourceLanguage;

    /// Raised after <see cref="Language"/> has changed.
    public event Action? Changed;

    /// Reads the tables of the languages chosen from here on from <paramref name="library"/>.
    public void Use(ContentLibrary library)
    {
        this.library = library;
        tables.Clear();
    }

    /// Shows texts in <paramref name="language"/> (a code such as "en") from now on; without a
    /// library, or for a language without tables, texts stay in the source language.
    public void Choose(string language)
    {
        if (language == Language) return;
        Language = language;
        table = TableOf(language);
        Changed?.Invoke();
    }

    /// Forgets the tables read, so the chosen language's are read again from their files (after an edit).
    public void Reread()
    {
        tables.Clear();
        table = TableOf(Language);
    }

    /// <paramref name="source"/> in the chosen language.
    public string Translate(string source) => table.Translate(source);

    /// <paramref name="source"/> in the chosen language with its placeholders filled (see <see cref="TextFormat"/>).
    public string Format(string source, params ReadOnlySpan<(string Name, object Value)> values) =>
        TextFormat.Fill(Translate(source), values);

    private TextTable TableOf(string language)
    {
        if (language == SourceLanguage || library is null) return TextTable.Empty;
        if (!tables.TryGetValue(language, out var found)) tables[language] = found = TextTableFiles.Read(library, language);
        return found;
    }
}
