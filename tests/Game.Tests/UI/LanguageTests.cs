/*
 * Checks that the chosen language reaches labels, spoken lines and stored settings. A label keeps
 * its Chinese source text and is translated when it is laid out, so the tests compare the laid-out
 * text and not the Text property. One test switches language and back across a restart; the other
 * starts with a stored language that the game does not know.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Language;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The game in Chinese or English: the settings panel's language button switches every label on screen and the next spoken line at
/// once, and the choice is kept across runs; a stored language the game does not have gives one
/// warning and Chinese.
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Not started here, because one test has to store a setting before the game starts.
    /// </summary>
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    /// The text the label puts on screen.
    private static string Shown(TextLabel label) => label.LayOut(new Vector2(2000f, 200f), 1f, PlainTextMeasure.Instance).Text;

    private TextLabel Label(string entity) => game.World.FindEntity(entity)!.Get<TextLabel>()!;

    private TextLabel LanguageName => game.World.FindEntity("Language")!.Get<LanguageButton>()!.label!;

    /// <summary>
    /// Submits the button directly, then steps a frame so that labels can take up the new language.
    /// </summary>
    private void PressLanguage()
    {
        game.World.FindEntity("Settings")!.Get<SettingsMenu>()!.Open();
        game.World.FindEntity("Language")!.Get<Button>()!.Submit();
        game.Step();
    }

    [Fact]
    public void The_language_button_switches_the_labels_and_the_next_line_at_once_and_the_choice_is_kept()
    {
        game.Start();
        var before = (Shown(Label("Title")), Shown(Label("MusicLabel")), Shown(LanguageName));

        PressLanguage();
        var after = (Shown(Label("Title")), Shown(Label("MusicLabel")), Shown(LanguageName));
        // The settings are closed before the story block runs, so that the game is no longer held
        // up by the menu and can reach the line.
        game.World.FindEntity("Settings")!.Get<SettingsMenu>()!.Close();
        game.World.FindAll<Flowchart>().First(f => f.FindBlock("Sign") is not null).ExecuteBlock("Sign");
        game.Step(200);
        var panel = game.World.FindFirst<SpeechPanel>()!;

        Assert.Equal(("设置", "音乐", "中文"), before);
        Assert.Equal(("Settings", "Music", "English"), after);
        Assert.Equal(("Sign", "No way through. No way through. No way… through?"), (panel.SpeakerLabel!.Text, panel.Body!.Text));
        Assert.Equal("en", game.Settings.GetString(GameLanguage.SETTINGS_KEY));

        // Stays on the title, where the caption is. It is found by its Chinese source text
        // although the language is English.
        game.Restart(passTitle: false);
        var caption = game.World.FindAll<TextLabel>().First(label => label.Text == "一个正在崩坏的世界，等待着它的测试员。");
        Assert.Equal(("en", "A world falling apart, waiting for its tester."), (game.World.Facility<Texts>().Language, Shown(caption)));

        // With two languages a second press leads back to Chinese, and the stored value follows.
        PressLanguage();
        Assert.Equal(("中文", "设置", "zh"), (Shown(LanguageName), Shown(Label("Title")), game.Settings.GetString(GameLanguage.SETTINGS_KEY)));
    }

    [Fact]
    public void A_stored_language_the_game_lacks_gives_one_warning_and_Chinese()
    {
        using var log = Log.Capture();

        // The unknown value is stored before the game starts, so it is met just as one left by an
        // earlier run would be.
        game.Start(prepare: world => world.Facility<Errata.Engine.Storage.Storage>().Settings.SetString(GameLanguage.SETTINGS_KEY, "fr"));

        Assert.Equal("zh", game.World.Facility<Texts>().Language);
        // Only lines about this setting are compared, and the list must match exactly, so a
        // repeated warning fails too.
        Assert.Equal(
            ["[Warning] settings: \"Settings.Language\" is 'fr', which names no language of the game (zh, en); the game is shown in Chinese"],
            log.Lines.Where(line => line.Contains("Settings.Language")));
    }
}
