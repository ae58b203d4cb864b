/*
 * Runs the shipped game in a temporary rig and checks what outlives a new game, a restart and a
 * quit. The tests write settings or move controls, trigger the event through GameProgress.Clear,
 * Restart or AnnounceQuit, then look at the settings, the save file and the components in the
 * world. A restart gives a new world, so components are looked up again after it.
 */
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Save;

/// What a new game clears and what it keeps, the preferences kept across runs, and the save the
/// player's quit makes.
public sealed class GameProgressTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    private string SaveFile => Path.Combine(game.DataFolder, "SaveData", "data.sav");

    [Fact]
    public void A_new_game_clears_the_save_the_story_and_the_skills_and_keeps_the_preferences()
    {
        game.Settings.SetString(GameInput.BINDINGS_SETTINGS_KEY, "{\"bindings\":[]}");
        game.Settings.SetString("Settings.Music", "0.3");
        game.Settings.SetInt("Workshop.Companion", 2);
        SkillActionManager.Instance!.AddSkill("Light");
        // The save and the skill key must exist beforehand, or their absence after Clear would
        // prove nothing.
        Assert.True(File.Exists(SaveFile));
        Assert.True(game.Settings.HasKey(SkillActionManager.OWNED_SKILLS_KEY));

        GameProgress.Clear(game.World);

        Assert.False(File.Exists(SaveFile));
        Assert.False(SaveFactory.instance!.HasSavedGame);
        // The skills key is filtered out, so the check does not depend on whether Clear removes it
        // or leaves it empty. Workshop.Companion must be gone, and the two preferences must remain
        // in this order.
        Assert.Equal([GameInput.BINDINGS_SETTINGS_KEY, "Settings.Music"], game.Settings.Keys.Where(k => k != SkillActionManager.OWNED_SKILLS_KEY));
        Assert.Empty(SkillActionManager.Instance.skillActions);
        Assert.False(game.World.FindFirst<ShowCorona>()!.Entity.Get<Image>()!.Enabled);
    }

    [Fact]
    public void A_volume_set_in_the_settings_is_the_volume_of_the_next_run()
    {
        var music = game.World.FindEntity("Music", includeInactive: true)!.Get<Slider>()!;
        music.Value = 0.25f;
        // The mixer is content shared by the runs of one library: a new process starts it at full volume.
        var mixer = game.Library.LoadAsset<SoundMixer>("audio/Mixer")!;
        // Resetting to 0 decibels removes the value set through the slider, so the level found
        // after the restart must come from the stored preference.
        mixer.SetParameter(SettingPanle.MUSIC_PARAMETER, 0f);

        game.Restart();

        var again = game.World.FindEntity("Music", includeInactive: true)!.Get<Slider>()!;
        Assert.Equal(0.25f, again.Value, 3);
        Assert.True(mixer.TryGetParameter(SettingPanle.MUSIC_PARAMETER, out var decibels));
        Assert.Equal(SettingPanle.ConvertToDecibel(0.25f), decibels, 2);
    }

    [Fact]
    public void A_preference_that_does_not_read_as_a_value_is_left_alone()
    {
        // Local functions, not values, because the slider and toggle must be found afresh in the
        // restarted world.
        float Sfx() => game.World.FindEntity("SFX", includeInactive: true)!.Get<Slider>()!.Value;
        bool Touch() => game.World.FindAll<Toggle>(includeInactive: true).Single(toggle => toggle.Entity.Name == "TouchControls").IsOn;
        var (sfx, touch) = (Sfx(), Touch());
        // Neither text parses as the number or flag expected, so the restart must leave both
        // controls at the values read above.
        game.Settings.SetString("Settings.SFX", "loud");
        game.Settings.SetString("Settings.TouchControls", "yes");

        game.Restart();

        Assert.Equal((sfx, touch), (Sfx(), Touch()));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_players_quit_saves_unless_the_run_tries_content(bool contentTest, bool saves)
    {
        // Uses its own run, not the shared game field, because the content test flag is passed at
        // start.
        using var run = new ShippedGame().Start(contentTest: contentTest);
        var saveFile = Path.Combine(run.DataFolder, "SaveData", "data.sav");
        // Clears away a save already made by the start, so a file found at the end can only come
        // from the quit.
        if (File.Exists(saveFile)) File.Delete(saveFile);

        run.World.Facility<QuitRequest>().AnnounceQuit();

        Assert.Equal(saves, File.Exists(saveFile));
    }
}
