using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Language;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests;

/// The content the game ships: it passes the content check, every text it shows has its English, and the boot scene hands over to the
/// persistent scene with its managers and the hero in place, whose scene loader opens the first
/// level beside it once the title screen has chosen.
public sealed class ShippedContentTests
{
    private readonly ContentLibrary library = ShippedContent.NewLibrary();

    /// As the host does: the project's physics settings name the layers scenes use.
    public ShippedContentTests() => PhysicsSettings.LoadFrom(library);

    [Fact]
    public void Every_content_file_passes_the_check() => Assert.Empty(library.CheckAll().Select(e => e.ToString()));

    /// What keeps the English tables complete: a text added without its English, or an entry left
    /// behind by a changed text, fails here.
    [Fact]
    public void Every_text_the_shipped_game_shows_has_its_English_and_every_English_entry_a_text()
    {
        var check = library.Check(GameContentTypes.OwnComponentsAndCommands(library.Registry));

        var warnings = TranslationCheck.Run(library, check.ShownTexts, GameTexts.ShownByCode, GameLanguage.Translated);

        Assert.Empty(warnings.Select(w => w.ToString()));
        Assert.Contains(check.ShownTexts, text => text.Text == "你好？");
    }

    /// Every sound the game plays goes through a group of the mixer, so the settings' music and
    /// effects sliders reach it.
    [Fact]
    public void Every_sound_source_of_every_scene_plays_through_a_mixer_group()
    {
        using var world = new World();
        PhysicsSettings.LoadFrom(library).ApplyTo(world);
        foreach (var name in library.SceneNames) library.LoadScene(world, name);

        var ungrouped = world.FindAll<Engine.Audio.SoundSource>(includeInactive: true).Where(source => source.Output is null);

        Assert.Empty(ungrouped.Select(source => $"{source.Entity.Scene!.Name}: {source.Entity.Name}"));
    }

    [Fact]
    public void Boot_hands_over_to_the_persistent_scene_whose_title_screen_has_the_scene_loader_open_Meadow_beside_it()
    {
        using var log = Log.Capture();
        using var game = new ShippedGame().Start(frames: 0, passTitle: false);
        var world = game.World;

        game.Step();
        Assert.Equal(["Persistent", World.KeptAcrossScenesName], world.Scenes.Select(s => s.Name));
        Assert.True(world.FindEntity("MainPlayer").IsAlive());
        game.Step(30);
        Assert.True(game.Title.IsShown);
        Assert.Equal(["Persistent", World.KeptAcrossScenesName], world.Scenes.Select(s => s.Name));

        game.Title.Continue();
        game.Step();
        Assert.Equal(["Persistent", World.KeptAcrossScenesName, "Meadow"], world.Scenes.Select(s => s.Name));
        Assert.Same(game.Library.LoadAsset<GameScene_SO>("scenes/Meadow"), SceneLoader.instance!.currentScene);
        Assert.Equal("Persistent", SceneLoader.instance.Entity.Scene!.Name);
        Assert.True(SaveFactory.instance.IsAlive());
        Assert.True(GameManager.instance.IsAlive());
        Assert.Equal("Managers", GameManager.instance.Entity.Name);
        Assert.Same(game.Library.LoadAsset<BoolEvent_SO>("channels/TurnLever"), GameManager.instance.TurnLeverEvent_SO);
        Assert.True(AudioClipManager.instance.IsAlive());
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
