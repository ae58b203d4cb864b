/*
 * Drives the shipped game through its save stone and checks what the player would see, hear and
 * find after a restart. Each test interacts with the checkpoint directly, then restarts the game
 * to learn where it goes on, reads the notice label, or does both. IntroTold prepares the world
 * for each start.
 */
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Save;

/// The Meadow's save stone as shipped: it saves the hero at the stone, so the game goes on there
/// and not at the level's door, says "已保存" with a sound, and a save that cannot be written says
/// so on screen.
public sealed class SaveStoneTests : IDisposable
{
    private static readonly Vector3 Stone = new(15.5f, -1, 0);

    private readonly ShippedGame game = new ShippedGame().Start(IntroTold);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Static, since a field initializer cannot pass an instance method; handed to Restart as well
    /// as Start.
    /// </summary>
    private static void IntroTold(World world) => world.Facility<Engine.Storage.Storage>().Settings.SetInt("Meadow.Intro", 1);

    private TextLabel Notice => game.World.FindFirst<SaveNotice>()!.Entity.Get<TextLabel>()!;

    private void SaveAtTheStone() => game.World.FindFirst<Checkpoint>()!.Interact();

    [Fact]
    public void Saving_at_the_stone_says_so_with_a_sound_and_the_game_goes_on_at_the_stone()
    {
        Assert.False(Notice.Enabled);
        // Counted first, so sounds already playing do not matter, only the one added.
        var sounds = game.World.Facility<AudioPlayback>().PlayingCount;

        SaveAtTheStone();

        Assert.Equal((true, SaveNotice.SAVED_TEXT), (Notice.Enabled, Notice.Text));
        Assert.Equal(sounds + 1, game.World.Facility<AudioPlayback>().PlayingCount);
        game.Step(95);
        Assert.False(Notice.Enabled);
        game.Restart(IntroTold);
        Assert.Equal(Stone.X, game.HeroAt.X, 2);
        Assert.Equal("Meadow", game.CurrentLevel);
    }

    [Fact]
    public void After_a_scene_change_the_game_goes_on_at_the_arrival_point_again()
    {
        SaveAtTheStone();

        // No second save at the stone: the scene change alone must replace the place to go on
        // from.
        game.GoTo("Workshop", new Vector2(3, -2));
        game.Restart(IntroTold);

        Assert.Equal("Workshop", game.CurrentLevel);
        Assert.Equal(3, game.HeroAt.X, 2);
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_in_red_and_nothing_is_said_to_be_saved()
    {
        var saves = Path.Combine(game.DataFolder, "SaveData");
        Directory.Delete(saves, recursive: true);
        // A file of that name keeps the folder from being created, so the save cannot be written.
        File.WriteAllText(saves, "a file where the save folder goes");

        SaveAtTheStone();

        Assert.Equal((true, SaveNotice.FAILED_TEXT), (Notice.Enabled, Notice.Text));
        Assert.Equal(SaveNotice.FailedColor, Notice.Color);
    }
}
