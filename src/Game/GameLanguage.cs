using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Language;
using Errata.Engine.Storage;

namespace Errata.Game;

/// The languages the game is played in, and the player's choice of one: 中文 (the language its
/// content is written in, and the default) and English. The choice is one of the player's
/// <see cref="Preferences"/>, kept under <see cref="SETTINGS_KEY"/> as its code ("zh", "en"), so it
/// lasts across runs, new games and restarts. A world starts in the stored language; a stored value
/// that names no language gives one warning and Chinese.
public static class GameLanguage
{
    public const string SETTINGS_KEY = Preferences.PREFIX + "Language";

    /// Each language's code and the name it is offered under, in its own script.
    public static readonly IReadOnlyList<(string Code, string Name)> Offered = [(Texts.SourceLanguage, "中文"), ("en", "English")];

    /// The codes of the languages whose texts come from translation tables.
    public static IEnumerable<string> Translated => Offered.Select(l => l.Code).Where(code => code != Texts.SourceLanguage);

    public static bool IsOffered(string code) => Offered.Any(l => l.Code == code);

    /// The name <paramref name="code"/> is offered under.
    public static string NameOf(string code) => Offered.FirstOrDefault(l => l.Code == code).Name ?? code;

    /// Gives the world's texts the tables of <paramref name="library"/> and chooses the stored language.
    public static void Start(World world, ContentLibrary library)
    {
        var texts = world.Facility<Texts>();
        texts.Use(library);
        var storage = world.Facility<Storage>();
        if (!storage.IsConfigured || !storage.Settings.HasKey(SETTINGS_KEY)) return;
        var stored = storage.Settings.GetString(SETTINGS_KEY);
        if (IsOffered(stored)) texts.Choose(stored);
        else Log.Warning($"settings: \"{SETTINGS_KEY}\" is '{stored}', which names no language of the game ({string.Join(", ", Offered.Select(l => l.Code))}); the game is shown in Chinese");
    }

    /// Shows the game in <paramref name="code"/> from now on and stores the choice.
    public static void Choose(World world, string code)
    {
        world.Facility<Texts>().Choose(code);
        var storage = world.Facility<Storage>();
        if (storage.IsConfigured) storage.Settings.SetString(SETTINGS_KEY, code);
    }

    /// The language after the world's current one, round from the last to the first.
    public static string Next(World world)
    {
        var current = world.Facility<Texts>().Language;
        var at = Offered.Select(l => l.Code).ToList().IndexOf(current);
        return Offered[(at + 1) % Offered.Count].Code;
    }
}
