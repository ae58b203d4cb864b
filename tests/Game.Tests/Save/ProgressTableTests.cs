using System.Globalization;
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Storage;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Save;

/// What the shipped game keeps through a scene change, a quit and continue, a new game and a
/// restart: the hero's place, the skills, the levers, a level's light, the bugs, the storyline,
/// the hearts, the key bindings and the volumes. The game is played into every one of them
/// first: a bug reported in the Meadow, a skill gained, the storyline switched, the Workshop's
/// lever pulled, the Cavern lit, a save at the Workshop's stone, and after it a heart lost; a
/// binding and a volume set.
public sealed class ProgressTableTests : IDisposable
{
    private const string Binding = "{\"bindings\":[]}";

    private readonly ShippedGame game = new ShippedGame().Start(IntroTold);

    public void Dispose() => game.Dispose();

    /// The Meadow's intro has been seen, so its conversation does not stop the hero.
    private static void IntroTold(World world) => world.Facility<Storage>().Settings.SetInt("Meadow.Intro", 1);

    private Slider Music => game.World.FindEntity("Music", includeInactive: true)!.Get<Slider>()!;

    private Image Heart3 => game.World.FindEntity("Heart_3", includeInactive: true)!.Get<Image>()!;

    private void PlayIntoEverything()
    {
        Music.Value = 0.25f;
        game.Settings.SetString(GameInput.BINDINGS_SETTINGS_KEY, Binding);
        game.World.FindFirst<BugReporter>()!.Interact();
        game.Step(180);
        SkillActionManager.Instance!.AddSkill("Light");
        GameManager.instance!.SwitchStoryline(Storyline.Story2);
        game.GoTo("Workshop", new Vector2(3, -2));
        game.World.FindFirst<Lever>()!.Interact();
        game.GoTo("Cavern", new Vector2(16.5f, -2));
        SkillActionManager.Instance.UseSkill("Light");
        game.GoTo("Workshop", new Vector2(3, -2));
        game.World.FindFirst<Checkpoint>()!.Interact();
        // Lost after the last save: only the save the quit makes keeps it.
        Heart3.Enabled = false;
    }

    /// What is true of each thing now, as text; it visits the levels it has to look at.
    private Dictionary<string, string> Look()
    {
        var seen = new Dictionary<string, string>
        {
            ["place"] = $"{game.CurrentLevel} {game.HeroAt.X.ToString("0.#", CultureInfo.InvariantCulture)}",
            ["skills"] = string.Join(" ", SkillActionManager.Instance!.skillActions.Select(skill => skill.Entity.Name)),
            ["storyline"] = GameManager.instance!.storyline.ToString(),
            ["hearts"] = Heart3.Enabled ? "3" : "2",
            ["bug count"] = BugUI.Instance!.BugCount.ToString(CultureInfo.InvariantCulture),
            ["bindings"] = game.Settings.GetString(GameInput.BINDINGS_SETTINGS_KEY),
            ["music"] = Music.Value.ToString("0.##", CultureInfo.InvariantCulture),
        };
        game.GoTo("Workshop", new Vector2(3, -2));
        seen["lever"] = game.World.FindFirst<Lever>()!.isOn ? "on" : "off";
        game.GoTo("Cavern", new Vector2(16.5f, -2));
        seen["light"] = game.World.FindEntity("GlobalLight2D")!.Get<GlobalLight>()!.Intensity.ToString("0.##", CultureInfo.InvariantCulture);
        game.GoTo("Meadow", new Vector2(-9, -2));
        seen["bug spot"] = game.World.FindFirst<BugReporter>()!.reported ? "reported" : "to report";
        return seen;
    }

    private void NewGameFromTheTitle()
    {
        game.Title.NewGame();
        game.Title.ConfirmNewGame();
        for (var i = 0; i < 120 && SceneLoader.instance!.currentScene is null; i++) game.Step();
        game.Step(30);
    }

    private void Do(string happening)
    {
        switch (happening)
        {
            case "a scene change":
                game.GoTo("Meadow", new Vector2(-9, -2));
                break;
            case "a quit and continue":
                game.World.Facility<QuitRequest>().AnnounceQuit();
                game.Restart(IntroTold);
                break;
            case "a new game":
                game.Restart(passTitle: false);
                NewGameFromTheTitle();
                break;
            default:
                game.World.FindFirst<RestartGame>()!.ExecuteRestart();
                game.Restart(passTitle: false);
                NewGameFromTheTitle();
                break;
        }
    }

    private static readonly Dictionary<string, string> Kept = new()
    {
        ["skills"] = "Light", ["storyline"] = "Story2", ["hearts"] = "2", ["bug count"] = "1", ["bindings"] = Binding,
        ["music"] = "0.25", ["lever"] = "on", ["light"] = "1", ["bug spot"] = "reported",
    };

    /// A new game and a restart start the story over but keep the preferences.
    private static readonly Dictionary<string, string> Cleared = new()
    {
        ["place"] = "Meadow -5", ["skills"] = "", ["storyline"] = "Story1", ["hearts"] = "3", ["bug count"] = "0", ["bindings"] = Binding,
        ["music"] = "0.25", ["lever"] = "off", ["light"] = "0.08", ["bug spot"] = "to report",
    };

    public static TheoryData<string, Dictionary<string, string>> Happenings => new()
    {
        { "a scene change", new(Kept) { ["place"] = "Meadow -9" } },
        { "a quit and continue", new(Kept) { ["place"] = "Workshop -6" } },
        { "a new game", Cleared },
        { "a restart", Cleared },
    };

    [Theory]
    [MemberData(nameof(Happenings))]
    public void What_lasts_through_each_happening(string happening, Dictionary<string, string> expected)
    {
        PlayIntoEverything();

        Do(happening);

        Assert.Equal(expected.OrderBy(e => e.Key), Look().OrderBy(e => e.Key));
    }
}
