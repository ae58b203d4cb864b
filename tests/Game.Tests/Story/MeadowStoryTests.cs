/*
 * Plays the shipped game through its input devices and checks what the player would see: the text,
 * the speaker, the choices, the controls and the hero's height. Each test starts its own game,
 * moves the hero next to something, sends keys, clicks or pad input, and steps frames in between.
 * The small properties look their objects up afresh on each use, so they also hold after a restart
 * has replaced the world. Jumps are judged by the highest point reached since the last call that
 * began watching, so that call has to come before the input under test.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.Rendering;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Story;

/// Meadow's story as shipped, played as a player would on a 1280x720 screen: the hero talks to
/// 阿禾 with the interact key, reads her lines with Space, Enter, E, clicks or touches, picks an
/// answer with the arrows or the mouse, and the controls hide and come back; the right mouse
/// button, a mouse player's action button, jumps or uses what is in reach instead. Her progress
/// is kept in the settings store, and the sign she pulls out is gone at the next visit.
public sealed class MeadowStoryTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    private World world => game.World;

    private PlayerController Hero => game.Hero.Get<PlayerController>()!;

    private SpeechPanel Speech => world.FindFirst<SpeechPanel>()!;

    private ChoicePanel Choices => world.FindFirst<ChoicePanel>()!;

    /// <summary>
    /// Looked up by name because the world holds a second flowchart, the persistent one.
    /// </summary>
    private Flowchart Meadow => world.FindEntity("Flowchart")!.Get<Flowchart>()!;

    /// <summary>
    /// Hiding deactivates this entity, so the search has to include inactive ones or it would find
    /// nothing during a conversation.
    /// </summary>
    private Entity TouchControls => world.FindEntity("TouchControls", includeInactive: true)!;

    private string Shown => Speech.Body!.ShownPart;

    private string Speaker => Speech.SpeakerLabel!.Text;

    /// <summary>
    /// Reads the stored value and not the character's own count, so it proves that the progress
    /// reached the store.
    /// </summary>
    private int Progress => game.Settings.GetInt("Meadow.Villager");

    /// The text of line <paramref name="index"/> (from 0) of a block of Meadow's flowchart.
    private string LineOf(string block, int index) =>
        Meadow.FindBlock(block)!.Commands.OfType<Errata.Engine.Story.Commands.Say>().ElementAt(index).Text;

    /// <summary>
    /// A teleport alone is not enough: the frames after it let the world take in the new position
    /// before a key is pressed.
    /// </summary>
    private void StandBesideTheVillager()
    {
        Hero.rb!.Teleport(new Vector2(3, -2));
        game.Step(3);
    }

    /// Clicks the screen a little above its middle, clear of every button.
    private void ClickTheScreen() => game.Click(640, 400);

    /// Completes the typing line with one press and reads it with the next.
    private void Read(Action press)
    {
        // Needs a line that is still typing. On a complete line the first press would already read
        // it, and the check would meet the next line being typed.
        press();
        Assert.False(Speech.IsTyping);
        press();
    }

    [Fact]
    public void Three_conversations_by_keys_with_a_choice_while_the_controls_hide_and_the_hero_stays_on_the_ground()
    {
        StandBesideTheVillager();
        var ground = game.WatchJumps();
        // The count of started conversations and the first line follow from this one tap; the
        // lines below look at the text before it is complete.
        game.Tap("e");

        Assert.True(Meadow.FindBlock("Villager")!.IsExecuting);
        Assert.Equal("阿禾", Speaker);
        Assert.True(Speech.IsTyping);
        // The part typed so far is compared as a beginning of the full line, because its exact
        // length is not the point here.
        Assert.StartsWith(Shown, LineOf("Villager", 0));
        Assert.True(Shown.Length < LineOf("Villager", 0).Length, $"typed so far: {Shown}");
        Assert.False(TouchControls.ActiveSelf);
        game.Step(10);
        Assert.True(Shown.Length >= 3, $"typed after 10 more frames: {Shown}");

        game.Hold("space", true);
        // One frame with the key down completes the line. The release gets its own frame, so that
        // the following tap counts as a new press.
        game.Step();
        Assert.Equal(LineOf("Villager", 0), Shown);
        game.Hold("space", false);
        game.Step();
        game.Tap("space");
        Assert.StartsWith(Shown, LineOf("Villager", 1));
        Read(() => game.Tap("enter"));
        // Reading the third and last line opens the menu, and that line stays on show behind the
        // choices.
        Read(() => game.Tap("e"));

        Assert.True(Choices.IsOpen);
        Assert.Equal(["我是来找毛病的测试员。", "我也不知道，一睁眼就在这儿了。"], Choices.Labels.Take(2).Select(l => l.Text));
        // Two answers are offered, so the third button is switched off.
        Assert.False(Choices.Buttons[2].Entity.ActiveSelf);
        Assert.Equal(LineOf("Villager", 2), Shown);
        Assert.Same(Choices.Buttons[0], world.Facility<UiNavigator>().Selected);
        game.Tap("downArrow");
        Assert.Same(Choices.Buttons[1], world.Facility<UiNavigator>().Selected);
        game.Tap("enter");

        Assert.False(Choices.IsOpen);
        Assert.True(Meadow.FindBlock("VillagerLost")!.IsExecuting);
        Read(() => game.Tap("space"));
        Read(() => game.Tap("space"));
        // Completes the last line of the answer; the held press that follows is the one that reads
        // it and ends the block.
        game.Tap("space");
        // The last press is held while control comes back: it must not jump the hero.
        game.Hold("space", true);
        game.Step(6);
        game.Hold("space", false);
        // Leaves time for a jump to show in the highest point, should the held key have caused
        // one.
        game.Step(30);

        Assert.False(Meadow.HasExecutingBlocks());
        Assert.True(TouchControls.ActiveSelf);
        Assert.True(GameInput.Instance!.controlActions.Gameplay.Get().Enabled);
        // Heights are compared to two decimals, which leaves room for tiny movements of a body at
        // rest.
        Assert.Equal(ground, game.Highest, 2);
        Assert.Equal(1, Progress);

        game.Tap("e");
        Assert.StartsWith(Shown, "又是你呀。想起来自己是谁了吗？");
        // Six lines, each completed and read. The steps after them let control come back, so that
        // the next interact key reaches the hero.
        for (var i = 0; i < 6; i++) Read(() => game.Tap("space"));
        game.Step(3);
        Assert.Equal(2, Progress);

        game.Tap("e");
        Assert.True(Meadow.FindBlock("Villager3")!.IsExecuting);
        Read(() => game.Tap("space"));
        Assert.Equal("测试员", Speaker);
        // The portrait is the very sprite from the hero's own art, and the second line's speaker
        // is the hero.
        Assert.Same(game.Library.LoadArt("hero")!.Sheet!.Find("stand"), Speech.Portrait!.Sprite);
        Read(() => game.Tap("space"));
        Read(() => game.Tap("space"));
        game.Step(3);

        game.Tap("e");
        Assert.True(Meadow.FindBlock("Villager4")!.IsExecuting);
        Assert.StartsWith(Shown, "路上小心。");
        // The third conversation had already brought the count to 3, and this final block leaves
        // it there.
        Assert.Equal(3, Progress);
        Assert.Equal(ground, game.Highest, 2);
    }

    [Fact]
    public void A_conversation_by_mouse_clicks_and_a_clicked_choice_remembered_in_the_next_one()
    {
        StandBesideTheVillager();
        game.Tap("e");

        for (var line = 0; line < 3; line++)
        {
            ClickTheScreen();
            // The first click of each pair only completes the line; the second reads it, and after
            // the third line it opens the menu.
            Assert.Equal(LineOf("Villager", line), Shown);
            ClickTheScreen();
        }
        Assert.True(Choices.IsOpen);
        // The first choice's button: the panel's middle is 130 px above the screen's, the button 114 px above that.
        game.Click(640, 360 + 130 + 114);

        Assert.True(Meadow.FindBlock("VillagerTester")!.IsExecuting);
        // The choice is kept in a flowchart variable, which the next conversation's greeting
        // depends on.
        Assert.True(Meadow.FindVariable<bool>("knowsTester")!.Value);
        for (var line = 0; line < 2; line++)
        {
            ClickTheScreen();
            ClickTheScreen();
        }
        game.Step(3);
        Assert.False(Meadow.HasExecutingBlocks());
        Assert.True(TouchControls.ActiveSelf);

        game.Tap("e");
        // After the other answer the second conversation opens with a different line, as the test
        // played by keys shows.
        Assert.StartsWith(Shown, "测试员，你回来啦。");
    }

    [Fact]
    public void Lines_type_out_at_twenty_characters_a_second_and_the_marker_blinks_once_a_line_is_complete()
    {
        StandBesideTheVillager();
        game.Tap("e");
        var line = LineOf("Villager", 0);
        var marker = world.FindEntity("More", includeInactive: true)!;

        // Typing starts on the frame after the press; at 60 frames a second, a character every third frame.
        for (var frames = 1; frames / 3 < line.Length; frames++)
        {
            Assert.Equal(frames / 3, Shown.Length);
            Assert.False(marker.ActiveSelf);
            game.Step();
        }
        // For a line of 10 characters the loop checks frames 1 to 29 and leaves at frame 30, when
        // the tenth is due. This step goes one frame past that, and the marker must be on by then.
        game.Step();
        Assert.Equal(line, Shown);
        Assert.False(Speech.IsTyping);
        Assert.True(marker.ActiveSelf);
        // 24 frames are 0.4 s at 60 frames a second: the marker is off after the first such
        // stretch and on again after the second.
        game.Step(24);
        Assert.False(marker.ActiveSelf);
        game.Step(24);
        Assert.True(marker.ActiveSelf);
    }

    [Fact]
    public void A_gamepad_talks_reads_and_chooses_with_its_south_button_and_stick()
    {
        var pad = game.Hub.Connect(DeviceKind.Gamepad);
        void Press(string control, Vector2 value)
        {
            // The value is down for one frame and back to zero for the next. Without the return to
            // zero, a second press would be no change and could not be told from holding.
            game.Hub.Queue(pad, control, value);
            game.Step();
            game.Hub.Queue(pad, control, Vector2.Zero);
            game.Step();
        }
        // A button also travels as a vector here, with its pressed value in X.
        void South() => Press("buttonSouth", Vector2.UnitX);
        StandBesideTheVillager();

        South();
        Assert.True(Meadow.FindBlock("Villager")!.IsExecuting);
        for (var line = 0; line < 3; line++) Read(South);
        Assert.True(Choices.IsOpen);
        // Stick down moves the selection from the first answer to the second, which leads to
        // "VillagerLost".
        Press("leftStick", new Vector2(0, -1));
        Assert.Same(Choices.Buttons[1], world.Facility<UiNavigator>().Selected);
        South();

        Assert.True(Meadow.FindBlock("VillagerLost")!.IsExecuting);
    }

    /// Presses the right mouse button for one frame and lets it go for one.
    private void RightClick()
    {
        // Goes through the device queue like real input; the second frame releases the button so
        // that a later click is a new press.
        game.Hub.Queue(game.Mouse, "rightButton", 1f);
        game.Step();
        game.Hub.Queue(game.Mouse, "rightButton", 0f);
        game.Step();
    }

    [Fact]
    public void The_right_mouse_button_jumps_on_open_ground_and_talks_beside_the_villager_without_jumping()
    {
        var ground = game.WatchJumps();
        RightClick();
        game.Step(5);
        Assert.True(game.Highest > ground + 0.5f, $"on open ground the right button jumps: the hero rose from {ground} to {game.Highest}");
        // Lets the hero come down before the next part measures the ground again.
        game.Step(60);

        StandBesideTheVillager();
        // Watching starts anew, because the highest point still holds the jump just made.
        ground = game.WatchJumps();
        RightClick();
        game.Step(5);

        Assert.True(Meadow.FindBlock("Villager")!.IsExecuting);
        Assert.Equal("阿禾", Speaker);
        Assert.Equal(ground, game.Highest, 2);
    }

    [Fact]
    public void The_right_mouse_button_reports_the_bug_spot_without_jumping_although_the_report_leaves_nothing_to_use()
    {
        var spot = world.FindFirst<BugReporter>()!;
        // Within reach of the bug spot; the frames after the teleport let the hero notice it.
        Hero.rb!.Teleport(new Vector2(21, -2));
        game.Step(3);
        var ground = game.WatchJumps();

        RightClick();
        game.Step(10);

        Assert.True(spot.reported);
        Assert.False(spot.CanInteract());
        // The report makes the spot unusable during the very press that triggered it. If the jump
        // were decided by looking again for something to use, the same press would also lift the
        // hero.
        Assert.Equal(ground, game.Highest, 2);
    }

    [Fact]
    public void The_sign_reads_nonsense_until_the_villager_is_talked_to_and_she_pulls_it_out_at_the_next_visit()
    {
        var sign = world.FindEntity("Sign")!;
        Hero.rb!.Teleport(new Vector2(-1, -2));
        game.Step(3);
        game.Tap("e");
        Assert.Equal("木牌", Speaker);
        // Before any talk with the villager the sign starts its own block from the first line.
        Assert.StartsWith(Shown, LineOf("Sign", 0));
        Read(() => game.Tap("space"));
        game.Step(3);

        StandBesideTheVillager();
        game.Tap("e");
        // The count rises when the conversation starts, not when it has been read, so the restart
        // below may cut it short and still find 1 in the store.
        Assert.Equal(1, Progress);
        Assert.True(sign.ActiveSelf);

        game.Restart();
        // Back after her promise, she walks over and pulls it out.
        Assert.True(world.FindEntity("Sign")!.ActiveSelf);
        game.FinishConversations();
        // The entity still exists but is inactive, so a plain search would not return it.
        Assert.False(world.FindEntity("Sign", includeInactive: true)!.ActiveSelf);
        // The visit's scene is not one of the counted conversations: the count read back from the
        // store stays at 1.
        Assert.Equal(1, world.FindEntity("Villager")!.Get<InteractToExecuteBlock>()!.executedBlockCount);
    }

    [Fact]
    public void The_checkpoint_asks_for_a_save_on_the_shared_save_channel()
    {
        var checkpoint = world.FindEntity("checkpoint")!.Get<Checkpoint>()!;
        var requests = 0;
        // The listener sits on the channel as the library hands it out. It hears the checkpoint
        // only if both use the same object.
        game.Library.LoadAsset<VoidEvent_SO>("channels/SaveData")!.OnEventRaised += () => requests++;
        Hero.rb!.Teleport(new Vector2(15.5f, -1));
        game.Step(3);

        game.Tap("e");

        Assert.Equal(1, requests);
        // Unlike the bug spot, the checkpoint can still be used after it has been used once.
        Assert.Same(checkpoint, Hero.interactTrigger!.GetInteractable());
    }

    [Fact]
    public void The_persistent_flowchart_answers_too_many_players_and_reading_it_with_space_does_not_jump_the_hero()
    {
        var persistent = PersistentFlowchart.Flowchart!;
        var ground = game.WatchJumps();
        // The static access and the entity in the world must lead to the same flowchart, or a
        // message sent through one would run blocks the other does not show.
        Assert.Same(world.FindEntity("PersistentFlowchart")!.Get<Flowchart>(), persistent);
        Assert.False(persistent.HasExecutingBlocks());

        Assert.Equal(1, persistent.SendMessage("TooManyPlayers"));

        // The block is already running when the message call returns; no frame is needed. The
        // hiding of the controls, by contrast, needs the steps below.
        Assert.True(persistent.HasExecutingBlocks());
        Assert.Equal("测试员", Speaker);
        game.Step(2);
        Assert.False(TouchControls.ActiveSelf);
        Read(() => game.Tap("space"));
        Read(() => game.Tap("space"));
        game.Step(2);
        Assert.False(persistent.HasExecutingBlocks());
        Assert.True(TouchControls.ActiveSelf);
        Assert.Equal(ground, game.Highest, 2);

        // Counterpart to the check above: the same key does jump once control is back, so the hero
        // stayed down because of the conversation and not because jumping was impossible.
        game.Tap("space");
        game.Step(5);
        Assert.True(game.Highest > ground + 0.5f, $"with control back, Space jumps: the hero rose from {ground} to {game.Highest}");
    }

    [Fact]
    public void A_read_line_waiting_with_its_marker_blinking_allocates_nothing_per_frame()
    {
        StandBesideTheVillager();
        game.Tap("e");
        // Completes the line without reading it, so the panel waits with all its text shown.
        game.Tap("space");
        Assert.True(Speech.IsWaiting);
        Assert.False(Speech.IsTyping);
        // Kept in a local, since the panel is searched for on each use and that search has no
        // place in the measured loop.
        var marker = Speech.ContinueMarker!;
        // Runs the waiting state for a second first, so that one-time work of the first frames is
        // not measured.
        game.Step(60);

        var blinks = 0;
        var wasOn = marker.ActiveSelf;
        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                world.Step(ShippedGame.FrameSeconds);
                // Counts changes in either direction, off as well as on.
                if (marker.ActiveSelf == wasOn) continue;
                blinks++;
                wasOn = marker.ActiveSelf;
            }
        });

        Assert.Equal(0, allocated);
        // At about 24 frames a change, 240 frames hold ten, or nine depending on where in the
        // rhythm the count begins. This proves the marker was really blinking while nothing was
        // allocated.
        Assert.InRange(blinks, 9, 10);
        Assert.True(Speech.IsWaiting);
        Assert.Equal(LineOf("Villager", 0), Shown);
    }
}
