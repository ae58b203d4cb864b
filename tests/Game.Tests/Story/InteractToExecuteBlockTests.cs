/*
 * Checks how a character picks its next conversation from a count that survives between runs. The
 * helper adds a character to a story rig and steps once, which makes it read its stored count. The
 * tests then interact and compare the rig's list of started blocks, the character's count, the
 * stored value and the captured warnings. Whatever the character reads when it starts, be it a
 * stored value or a missing store, has to be prepared before the helper is called, and the log
 * capture must be open by then to catch the warnings.
 */
using Errata.Engine.Diagnostics;

namespace Errata.Game.Tests.Story;

/// A character's numbered conversations: which block each interaction runs, the progress kept in
/// the settings store under "Meadow.Villager", and what happens when a block or the store is missing.
public sealed class InteractToExecuteBlockTests
{
    /// <summary>
    /// Enough for a total of 3: three counted conversations and the final block after them.
    /// </summary>
    private static readonly string[] FourBlocks = ["Villager", "Villager2", "Villager3", "Villager4"];

    /// <summary>
    /// Sets the fields before the first step, because the character starts up during that step. On
    /// return it has read its count and is ready for interactions.
    /// </summary>
    private static InteractToExecuteBlock Villager(StoryRig rig, int total, bool loop)
    {
        var villager = rig.Add<InteractToExecuteBlock>("Villager");
        villager.blockName = "Villager";
        villager.totalBlockCount = total;
        villager.loopAtLastBlock = loop;
        rig.Step();
        return villager;
    }

    [Theory]
    [InlineData(1, true, new[] { "Villager", "Villager2", "Villager2", "Villager2", "Villager2" }, 1)]
    [InlineData(1, false, new[] { "Villager", "Villager2" }, 1)]
    [InlineData(3, true, new[] { "Villager", "Villager2", "Villager3", "Villager4", "Villager4" }, 3)]
    [InlineData(3, false, new[] { "Villager", "Villager2", "Villager3", "Villager4" }, 3)]
    public void Interactions_run_blocks_one_to_T_then_block_T_plus_one_repeating_or_once(int total, bool loop, string[] blocks, int stored)
    {
        using var rig = new StoryRig().WithBlocks(FourBlocks);
        var villager = Villager(rig, total, loop);

        // Five interactions go past the final block in each row. With a total of 3 and no loop,
        // the first four run "Villager" to "Villager4" and the fifth runs nothing; with the loop,
        // the fifth runs "Villager4" again.
        for (var i = 0; i < 5; i++) villager.Interact();

        Assert.Equal(blocks, rig.Started);
        // The count stops at the total: running the final block does not raise it, however often
        // it repeats.
        Assert.Equal(stored, villager.executedBlockCount);
        Assert.Equal(stored, rig.Settings.GetInt("Meadow.Villager"));
        // Without the loop, the final block also ends the character's readiness to interact.
        Assert.Equal(loop, villager.canInteract);
    }

    [Fact]
    public void The_progress_is_read_back_by_the_next_run_where_a_final_block_that_does_not_repeat_runs_once_more()
    {
        string folder;
        using (var first = new StoryRig().WithBlocks(FourBlocks))
        {
            var villager = Villager(first, 3, loop: false);
            villager.Interact();
            villager.Interact();
            folder = first.Folder;
            Assert.Equal(2, first.Settings.GetInt("Meadow.Villager"));

            // The next run is taken from a rig that is still alive, and all three are disposed
            // only at the end of the outer block.
            using var second = first.NextRun().WithBlocks(FourBlocks);
            var again = Villager(second, 3, loop: false);
            Assert.Equal(2, again.executedBlockCount);
            // Starting from 2, the first interaction runs "Villager3" and raises the count to 3,
            // the second runs the final block, and the third does nothing.
            for (var i = 0; i < 3; i++) again.Interact();
            Assert.Equal(["Villager3", "Villager4"], second.Started);

            using var third = second.NextRun().WithBlocks(FourBlocks);
            var later = Villager(third, 3, loop: false);
            // Only the count is stored, not that the final block has already run. A stored 3
            // therefore leads to "Villager4" once more, and silence follows again.
            later.Interact();
            later.Interact();
            Assert.Equal(["Villager4"], third.Started);
            Assert.Equal(3, third.Settings.GetInt("Meadow.Villager"));
        }
        // The folder is gone once the whole chain of runs has been disposed.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void With_the_defaults_a_missing_second_block_leaves_the_character_silent_with_a_warning()
    {
        using var rig = new StoryRig().WithBlocks("Villager");
        var villager = Villager(rig, 1, loop: true);
        using var log = Log.Capture();

        villager.Interact();
        villager.Interact();
        villager.Interact();

        Assert.Equal(["Villager"], rig.Started);
        // A block that could not be found does not count as a conversation, so the second and
        // third interactions look for "Villager2" again and warn each time.
        Assert.Equal(1, villager.executedBlockCount);
        var missing = "[Warning] InteractToExecuteBlock on 'Villager': flowchart 'Flowchart' has no block 'Villager2'; nothing happens";
        Assert.Equal([missing, missing], log.Lines);
    }

    [Fact]
    public void A_stored_value_that_is_not_a_number_counts_as_zero_with_a_warning()
    {
        using var rig = new StoryRig().WithBlocks(FourBlocks);
        // Written before the character is added, since it reads the value during its first step.
        rig.Settings.SetString("Meadow.Villager", "two");
        using var log = Log.Capture();

        var villager = Villager(rig, 3, loop: true);
        villager.Interact();

        Assert.Equal(["[Warning] InteractToExecuteBlock on 'Villager': \"Meadow.Villager\" holds \"two\", not a number; it counts as 0"], log.Lines);
        Assert.Equal(["Villager"], rig.Started);
        // The first counted conversation replaces the unreadable text with a number.
        Assert.Equal(1, rig.Settings.GetInt("Meadow.Villager"));
    }

    [Fact]
    public void Without_a_settings_store_the_count_starts_at_zero_and_is_not_kept()
    {
        using var rig = new StoryRig(withStorage: false).WithBlocks(FourBlocks);
        using var log = Log.Capture();

        var villager = Villager(rig, 3, loop: true);
        villager.Interact();
        villager.Interact();

        // One warning for two interactions: the store is missed once, and the count goes on in
        // memory, as the second block shows.
        Assert.Equal(["[Warning] InteractToExecuteBlock on 'Villager': no settings store; \"Meadow.Villager\" counts from 0 and is not kept"], log.Lines);
        Assert.Equal(["Villager", "Villager2"], rig.Started);
    }

    [Fact]
    public void Without_a_flowchart_entity_the_character_stays_silent()
    {
        using var rig = new StoryRig(withFlowchart: false);
        using var log = Log.Capture();

        var villager = Villager(rig, 1, loop: true);
        villager.Interact();

        Assert.Equal(["[Warning] InteractToExecuteBlock on 'Villager': no entity \"Flowchart\" with a flowchart; the character stays silent"], log.Lines);
        Assert.Equal(0, villager.executedBlockCount);
        // A missing flowchart does not turn the character off; it can still be interacted with,
        // and nothing runs.
        Assert.True(((IInteractable)villager).CanInteract());
    }
}
