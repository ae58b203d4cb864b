/*
 * Plays a started game through queued input from keys, mouse wheel and gamepad, then reads the
 * outcome from the skill manager, the wheel and the hero. A turning test follows a fixed order:
 * Gain owns the first few names of Gained, Press sends a control, and SettleFrames of stepping let
 * the wheel come to rest before AtLeft or AssertSettledInSlot looks at it. Reading sooner would
 * see a wheel still moving. The expected names in the tables follow from the order of Gained, with
 * Gravity at the left to begin with.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Skill;

/// Skills from the keyboard, the mouse wheel and the gamepad in the shipped game over the Meadow:
/// the use key uses the skill at the wheel's left, the next and previous keys turn the wheel to
/// the owned skill after or before it, and nothing answers while the game has the keys off.
public sealed class SkillKeysTests : IDisposable
{
    /// Enough for the wheel to ease through half a turn and settle.
    private const int SettleFrames = 60;

    /// The inventory's skills, in the order they are gained here.
    private static readonly string[] Gained = ["Gravity", "Growth", "Light", "LeverSwitch", "Duplicate", "ReturnToEntrance"];

    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each table row starts from
    /// its own game and no turn or skill carries over.
    /// </summary>
    private readonly ShippedGame game = new ShippedGame().Start();
    private readonly InputDevice gamepad;

    public SkillKeysTests()
    {
        // The step gives the game a frame with the gamepad connected before a test queues input on
        // it.
        gamepad = game.Hub.Connect(DeviceKind.Gamepad);
        game.Step();
    }

    public void Dispose()
    {
        game.Dispose();
    }

    private SkillActionManager Manager => game.World.FindEntity("SkillManager")!.Get<SkillActionManager>()!;

    private UIWheelController Wheel => Manager.wheelController!;

    private PlayerController Hero => game.Hero.Get<PlayerController>()!;

    /// <summary>
    /// Owns the first count names of Gained. Zero adds nothing, and the frames that follow let the
    /// wheel take up the new skills before a test reads it.
    /// </summary>
    private void Gain(int count)
    {
        foreach (var name in Gained.Take(count)) Manager.AddSkill(name);
        game.Step(2);
    }

    /// The clean name of the skill on the leftmost wheel button by screen position, "-" for none.
    private string AtLeft =>
        Manager.GetSortedWheelButtons()[0].Entity.Get<SkillButton>()!.skillAction is { } skill
            ? SkillActionManager.CleanName(skill.Entity.Name)
            : "-";

    /// Presses and lets go of a control: a key, "pad:" a gamepad button, or a turn of the mouse
    /// wheel ("wheelDown", "wheelUp").
    private void Press(string control)
    {
        // The form of the text picks the device. Anything that is neither a wheel turn nor
        // prefixed with "pad:" is tapped as a key, "escape" included.
        switch (control)
        {
            case "wheelDown" or "wheelUp":
                // Down is sent as -120 and up as 120. The Turns table expects down to act as the
                // next key "r" and up as the previous key "t".
                game.Hub.Queue(game.Mouse, "scroll", new Vector2(0, control == "wheelDown" ? -120 : 120));
                game.Step(2);
                break;
            case var button when button.StartsWith("pad:", StringComparison.Ordinal):
                // Dropping the first four characters turns "pad:buttonWest" into "buttonWest".
                // Press and release get a frame each, so a second press of the same button is
                // again a change from 0 to 1.
                game.Hub.Queue(gamepad, button[4..], 1f);
                game.Step();
                game.Hub.Queue(gamepad, button[4..], 0f);
                game.Step();
                break;
            default:
                game.Tap(control);
                break;
        }
    }

    /// <summary>
    /// Checks that the wheel is at rest and that its angle, its leftmost index, the manager's
    /// selected index and the drawn rotation agree. Call it after settling, as it fails during a
    /// turn.
    /// </summary>
    private void AssertSettledInSlot()
    {
        var wheel = Wheel;
        Assert.False(wheel.isSnapping);
        // No tolerance here: easing has to finish on an exact multiple of the slot angle, not
        // merely near it.
        Assert.Equal(0f, wheel.currentAngle % UIWheelController.SLOT_ANGLE);
        Assert.Equal(wheel.currentAngle, wheel.GetClosest60DegreeSlot());
        Assert.Equal(wheel.GetSelectedSlotIndex(), wheel.leftmostButtonIndex);
        Assert.Equal(wheel.leftmostButtonIndex, Manager.SelectSkillIndex);
        // The drawn angle is compared by the shortest way round and to three decimals, because 0
        // and 360 point the same way.
        var z = wheel.Transform.EulerAngles.Z;
        Assert.Equal(0f, MathF.Abs(UIWheelController.ShortestAngle(z, wheel.currentAngle)), 3);
    }

    // ---- using ----

    [Theory]
    [InlineData("q")]
    [InlineData("pad:buttonWest")]
    public void The_use_control_uses_the_skill_at_the_left_each_press_without_the_use_buttons_lines(string control)
    {
        Gain(2);
        Assert.Equal("Gravity", AtLeft);
        using var log = Log.Capture();

        Press(control);
        // Gravity toggles: the first press takes the hero's gravity scale to 0 and the second puts
        // it back to the normal value.
        Assert.Equal(0f, Hero.rb!.GravityScale);
        Press(control);
        Assert.Equal(Hero.gravityScale, Hero.rb.GravityScale);

        // The whole log is compared, so a "Button Pressed Down" or "Button Released" line, as the
        // on-screen button writes, would fail the test.
        Assert.Equal(["[Info] 使用技能: GravitySkill", "[Info] 使用技能: GravitySkill"], log.Lines);
    }

    /// <summary>
    /// The unchanged gravity scale shows that the press had no effect beyond the warning.
    /// </summary>
    [Fact]
    public void With_no_skill_the_use_key_says_the_left_button_has_none_as_the_use_button_does()
    {
        using var log = Log.Capture();

        Press("q");

        Assert.Equal(["[Warning] 最左侧按钮上没有有效的技能"], log.Lines);
        Assert.Equal(Hero.gravityScale, Hero.rb!.GravityScale);
    }

    /// <summary>
    /// A row holds a state, matched by the switch in the test below, and whether the wheel should
    /// still turn in that state.
    /// </summary>
    public static TheoryData<string, bool> KeysOff => new()
    {
        // The use button switched off: using stops, turning goes on.
        { "use button off", true },
        { "control taken", false },
        { "settings open", false },
        { "time stopped", false },
    };

    [Theory]
    [MemberData(nameof(KeysOff))]
    public void The_keys_neither_use_nor_turn_while_the_game_has_them_off(string state, bool stillTurns)
    {
        Gain(3);
        switch (state)
        {
            case "use button off": Manager.UnActiveSkillUseButton(); break;
            // The channel comes from the game's own library, so raising it reaches the listeners
            // of this running game.
            case "control taken": game.Library.LoadAsset<VoidEvent_SO>("channels/OverrideControl")!.RaiseEvent(); break;
            case "settings open": Press("escape"); break;
            default: game.World.Clock.TimeScale = 0f; break;
        }
        // One frame lets the state take hold before the starting slot is noted and the presses
        // begin.
        game.Step();
        var slotBefore = Wheel.HeadingSlot;
        var uses = 0;
        // Uses are counted by the manager's own callback, so both the key and the gamepad button
        // are covered by one number.
        Manager.onSkillUse.AddListener(() => uses++);

        Press("q");
        Press("pad:buttonWest");
        Press("r");
        game.Step(SettleFrames);

        Assert.Equal(0, uses);
        Assert.Equal(stillTurns ? "Growth" : "Gravity", AtLeft);
        // HeadingSlot is checked as well as AtLeft, so a turn that was aimed but has not moved the
        // wheel would still be noticed.
        Assert.Equal(stillTurns, Wheel.HeadingSlot != slotBefore);
    }

    // ---- turning ----

    public static TheoryData<int, string, string[]> Turns => new()
    {
        { 0, "r t", ["-", "-"] },
        { 1, "r t wheelDown", ["Gravity", "Gravity", "Gravity"] },
        { 2, "r r", ["Growth", "Gravity"] },
        { 2, "t", ["Growth"] },
        { 3, "r r r", ["Growth", "Light", "Gravity"] },
        { 3, "t t t", ["Light", "Growth", "Gravity"] },
        { 4, "r r t t", ["Growth", "Light", "Growth", "Gravity"] },
        { 6, "r r r r r r", ["Growth", "Light", "LeverSwitch", "Duplicate", "ReturnToEntrance", "Gravity"] },
        { 6, "t t t t t t", ["ReturnToEntrance", "Duplicate", "LeverSwitch", "Light", "Growth", "Gravity"] },
        { 3, "wheelDown wheelDown wheelUp", ["Growth", "Light", "Growth"] },
        { 3, "pad:rightShoulder pad:rightShoulder", ["Growth", "Light"] },
        { 3, "pad:leftShoulder", ["Light"] },
    };

    /// <summary>
    /// A row gives the number owned, the controls in order and the name expected at the left after
    /// each. With 3 owned, "t t t" starts at Gravity, goes back past the start to Light, then
    /// Growth, then Gravity. With 1 owned the turn ends where it began.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void Next_and_previous_bring_the_owned_skill_after_or_before_to_the_left_and_settle_in_its_slot(int owned, string presses, string[] atLeft)
    {
        Gain(owned);
        Assert.Equal(owned == 0 ? "-" : "Gravity", AtLeft);
        using var log = Log.Capture();

        var seen = new List<string>();
        foreach (var control in presses.Split(' '))
        {
            Press(control);
            // Settling after each control makes the next one start from rest; presses in mid-turn
            // have their own test.
            game.Step(SettleFrames);
            AssertSettledInSlot();
            seen.Add(AtLeft);
        }

        Assert.Equal(atLeft, seen);
        // This matters most for the rows with none or one owned, where turning has nowhere to go
        // and must still log no warning or error.
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The rows avoid turns over empty slots. Six skills fill the wheel, so even "t" from the first
    /// to the last is one slot. With four, "r r r" stops at the fourth, since going on to the first
    /// would cross the two empty slots.
    /// </summary>
    [Theory]
    [InlineData(6, "r r t r")]
    [InlineData(6, "t t t")]
    [InlineData(4, "r r r")]
    public void Each_turn_between_neighbours_in_the_order_goes_one_slot_round(int owned, string presses)
    {
        Gain(owned);

        foreach (var control in presses.Split(' '))
        {
            var before = Wheel.currentAngle;
            Press(control);
            game.Step(SettleFrames);
            // The absolute value leaves the direction open, and the shortest angle keeps a step
            // across 0 or 360 degrees from counting as a long one.
            Assert.Equal(UIWheelController.SLOT_ANGLE, MathF.Abs(UIWheelController.ShortestAngle(before, Wheel.currentAngle)), 3);
        }
    }

    [Fact]
    public void A_skill_gained_leaves_the_chosen_one_at_the_left_and_the_next_turn_reaches_it()
    {
        Gain(2);
        Press("r");
        game.Step(SettleFrames);
        Assert.Equal("Growth", AtLeft);

        Manager.AddSkill("Light");
        game.Step(2);
        Assert.Equal("Growth", AtLeft);

        // With two skills this press would have gone back to Gravity. Light now stands after
        // Growth in the order, so it comes next instead.
        Press("r");
        game.Step(SettleFrames);
        Assert.Equal("Light", AtLeft);
    }

    [Fact]
    public void The_flask_shows_and_the_use_key_uses_the_skill_a_turn_brought_to_the_left()
    {
        Gain(2);
        var flask = game.World.FindEntity(SkillActionManager.USE_BUTTON_NAME)!.Get<Image>()!;

        Press("r");
        game.Step(SettleFrames);
        // The flask must carry Growth's own icon, the same object and not one that looks alike.
        Assert.Same(Manager.GetSkill("Growth")!.skillIcon, flask.Sprite);
        var size = game.Hero.Transform.LocalScale;
        Press("q");

        // Growth makes the hero one and a half times as large. The gravity check after it shows
        // that the skill which stood at the left before the turn was not used.
        Assert.Equal(size * 1.5f, game.Hero.Transform.LocalScale);
        Assert.Equal(Hero.gravityScale, Hero.rb!.GravityScale);
    }

    /// <summary>
    /// Three skills fill three neighbouring slots of six, so half a turn, three slots of 60
    /// degrees, puts an empty one at the left.
    /// </summary>
    public static TheoryData<float, string, string> FromAnEmptySlot => new()
    {
        { 180f, "r", "Gravity" },
        { 180f, "t", "Light" },
    };

    [Theory]
    [MemberData(nameof(FromAnEmptySlot))]
    public void From_a_slot_without_a_skill_next_brings_the_first_owned_skill_and_previous_the_last(float turnedBy, string control, string expected)
    {
        Gain(3);
        Wheel.RotateWheel(turnedBy);
        game.Step();
        Assert.Equal("-", AtLeft);

        Press(control);
        game.Step(SettleFrames);

        AssertSettledInSlot();
        Assert.Equal(expected, AtLeft);
    }

    /// <summary>
    /// Starting at Gravity, the first press heads for Growth and the second counts on from there to
    /// Light. Counting from the slot still at the left would end at Growth.
    /// </summary>
    [Fact]
    public void Presses_during_the_turn_count_from_the_slot_the_wheel_is_headed_for()
    {
        Gain(3);

        Press("r");
        Press("r");
        // Guards the test itself: if the wheel had already stopped, the second press would not
        // have come during a turn.
        Assert.True(Wheel.isSnapping);
        game.Step(SettleFrames);

        AssertSettledInSlot();
        Assert.Equal("Light", AtLeft);
    }
}
