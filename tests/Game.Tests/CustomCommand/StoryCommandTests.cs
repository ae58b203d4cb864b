/*
 * Runs story commands one at a time on a CommandRig and compares how long the block waits and what
 * has changed in the world. The row text is the key to a case: Make prepares the world and builds
 * the command, the rig's Run executes it with a marker behind it and returns the frames stepped
 * until that marker, and Effect writes the resulting state as one string. Make has to come before
 * Run, and Effect after it, on the same rig. The second theory gives commands names or settings
 * that lead nowhere, and expects a warning in the log and a block that still reaches its marker.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;

namespace Errata.Game.Tests.CustomCommand;

/// The game's story commands run in a block of the shipped-like world: what each does, when its
/// block goes on (frames of 0.02 s; 0 means within the block's start), where each is listed, and
/// what each does with missing variables, skills and collaborators.
public sealed class StoryCommandTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Renew replaces it; Dispose then releases whichever rig is current.
    /// </summary>
    private CommandRig rig = new();

    public void Dispose() => rig.Dispose();

    // Waits: 0.1 s = 5 frames; 0.2 s = 10 frames; the bug sounds 0.5 s = 25 and 0.3 s = 15 frames.
    [Theory]
    [InlineData("BugModification 50", 25, "bugs 50 | onFinish@0")]
    [InlineData("BugModification -50", 15, "bugs 50 | onFinish@0")]
    [InlineData("BugModification 0", 25, "bugs 0 | onFinish@0")]
    [InlineData("GetSkill", 5, "owned Ping | onFinishGetSkill@0")]
    [InlineData("GetSkill time 0", 1, "owned Ping | onFinishGetSkill@0")]
    [InlineData("HurtPlayer", 5, "hearts on on off | onFinish@0")]
    [InlineData("HurtPlayer show 1 2", 5, "hearts on on off | onFinish@0")]
    [InlineData("MoveController", 5, "controller hero | last [1, 0] | moved right")]
    [InlineData("MoveLeanWithAnim", 10, "hero at [3, 0, 0] | moving False x 1 y 0")]
    [InlineData("PlayerMove", 10, "last [1, 0] | moved right | moving False x 1 y 0")]
    [InlineData("PlayerMove time 0", 1, "last [0, 1] | stayed | moving False x 0 y 1")]
    [InlineData("PlayerSetActive", 0, "visual False")]
    [InlineData("PlayerSetPos", 0, "hero at [4, 5, 0]")]
    [InlineData("RemoveSkill", 5, "owned - | onFinishGetSkill@0")]
    [InlineData("SwitchCharacterInfo", 5, "panel open False | onFinish@0")]
    [InlineData("SwitchStoryline", 5, "storyline Story2 heard Story2")]
    [InlineData("UseSkill", 5, "pings 1 owned - | onFinish@0")]
    public void Each_command_does_its_work_and_its_block_goes_on_after_its_wait(string row, int frames, string effect)
    {
        // The default rig starts without the skill, so there would be nothing to remove. This must
        // precede Make, whose callbacks hold on to the rig they were built with.
        if (row == "RemoveSkill") Renew(ownsPing: true);
        var command = Make(row);
        // Run gives up after 200 frames, so a command that never goes on returns 200 and fails
        // here instead of hanging.
        Assert.Equal(frames, rig.Run(command));
        Assert.Equal(effect, Effect(row));
    }

    private void Renew(bool ownsPing)
    {
        // The old world goes before the new one is built, since the rig works through the static
        // GameManager.instance.
        rig.Dispose();
        rig = new CommandRig(ownsPing);
    }

    private Command Make(string row)
    {
        // Make steps no frames, so this is also the frame in which Run starts the block, and
        // "onFinish@0" means the callback ran within that start.
        var start = rig.Frame;
        switch (row)
        {
            case "BugModification 50":
                // The 2 s given here would be 100 frames, but the row expects 25: the 0.5 s sound
                // sets the wait, not this time.
                return new BugModification { BugCount = 50, time = new(2f), onFinish = rig.Callback("onFinish", start) };
            case "BugModification -50":
                // Starting from 100, taking off 50 leaves the expected 50, and the wait is that of
                // the shorter undo sound.
                rig.Bugs.ModifierBUG_UI(100);
                return new BugModification { BugCount = -50, onFinish = rig.Callback("onFinish", start) };
            case "BugModification 0":
                // The count starts at 30 and must end at 0, which shows that a change of 0 clears
                // the count instead of leaving it as it was.
                rig.Bugs.ModifierBUG_UI(30);
                return new BugModification { BugCount = 0, onFinish = rig.Callback("onFinish", start) };
            case "GetSkill":
                return new GetSkill { skillName = "Ping", time = new(0.1f), onFinishGetSkill = rig.Callback("onFinishGetSkill", start) };
            case "GetSkill time 0":
                // With no time set the row still expects 1 frame: a zero wait ends on the next
                // frame, not within the block's start.
                return new GetSkill { skillName = "Ping", onFinishGetSkill = rig.Callback("onFinishGetSkill", start) };
            case "HurtPlayer":
                // No hearts are named, and Heart_3 is the one expected to go out.
                return new HurtPlayer { time = new(0.1f), onFinish = rig.Callback("onFinish", start) };
            case "HurtPlayer show 1 2":
                // All hearts go dark first so that showing two can be seen. Heart_3 stays off
                // because it is not named, which gives the same text as the row above for a
                // different reason.
                foreach (var name in new[] { "Heart_1", "Heart_2", "Heart_3" }) rig.Skills.Panel.images[name].Enabled = false;
                return new HurtPlayer { heartNames = ["Heart_1", "Heart_2"], is_Show = true, time = new(0.1f), onFinish = rig.Callback("onFinish", start) };
            case "MoveController":
                return new MoveController { isPlayer = true, direction = new(new Vector2(1, 0)), time = new(0.1f) };
            case "MoveLeanWithAnim":
                // Without gravity and leftover speed, the command alone moves the hero; a fall
                // would spoil the expected height of 0.
                rig.Hero.rb!.GravityScale = 0;
                rig.Hero.rb.Velocity = Vector2.Zero;
                rig.Hero.Transform.Position = Vector3.Zero;
                return new MoveLeanWithAnim { Target = new() { EntityName = "MainPlayer" }, Position = new(new Vector3(3, 0, 0)), Duration = new(0.2f), animator = rig.Animator };
            case "PlayerMove":
                return new PlayerMove { direction = new(new Vector2(1, 0)), time = new(0.2f) };
            case "PlayerMove time 0":
                return new PlayerMove { direction = new(new Vector2(0, 1)) };
            case "PlayerSetActive":
                return new PlayerSetActive { activeState = new(false) };
            case "PlayerSetPos":
                // The depth of 2 is there to be lost: the command takes a two-dimensional
                // position, and the row expects a depth of 0 afterwards.
                rig.Hero.Transform.Position = new Vector3(1, 1, 2);
                return new PlayerSetPos { position = new(new Vector2(4, 5)) };
            case "RemoveSkill":
                return new RemoveSkill { skillTemplateName = "Ping", time = new(0.1f), onFinishGetSkill = rig.Callback("onFinishGetSkill", start) };
            case "SwitchCharacterInfo":
                return new SwitchCharacterInfo { isShow = false, time = new(0.1f), onFinish = rig.Callback("onFinish", start) };
            case "SwitchStoryline":
                return new SwitchStoryline { storyline = Storyline.Story2, time = new(0.1f) };
            case "UseSkill":
                // A DelayTime of 3 s would be 150 frames, yet the block goes on after the 5 frames
                // of time, with the skill already used once though the hero does not own it.
                return new UseSkill { skillName = "Ping", DelayTime = 3f, time = new(0.1f), onFinish = rig.Callback("onFinish", start) };
            default:
                throw new ArgumentException(row);
        }
    }

    private string Effect(string row)
    {
        // Marker entries are left out because Run has already turned them into the frame count.
        var journal = rig.Journal.Where(j => !j.StartsWith("marker", StringComparison.Ordinal)).ToList();
        var calls = journal.Count > 0 ? " | " + string.Join(" ", journal) : "";
        var hero = rig.Hero;
        var anim = rig.Animator;
        var animation = $"moving {anim.GetBoolParameter("IsMoving")} x {anim.GetFloatParameter("InputX")} y {anim.GetFloatParameter("InputY")}";
        var owned = rig.Skills.Owned() is { Length: > 0 } names ? names : "-";
        // The first word picks the text, so variants such as "PlayerMove time 0" share one.
        // "Stayed" looks at X alone (not above 0.01), so it says nothing about a move upwards.
        return row.Split(' ')[0] switch
        {
            "BugModification" => $"bugs {rig.Bugs.BugCount}{calls}",
            "GetSkill" or "RemoveSkill" => $"owned {owned}{calls}",
            "HurtPlayer" => "hearts " + string.Join(" ", new[] { "Heart_1", "Heart_2", "Heart_3" }.Select(n => rig.Skills.Panel.images[n].Enabled ? "on" : "off")) + calls,
            "MoveController" => "controller " + (((MoveController)rig.Flowchart.FindBlock("Run")!.Commands[0]).controller == hero ? "hero" : "other")
                + $" | last {StoryTypes.Describe(hero.lastDirection)} | {(hero.Transform.Position.X > 0.01f ? "moved right" : "stayed")}",
            "MoveLeanWithAnim" => $"hero at {StoryTypes.Describe(Round(hero.Transform.Position))} | {animation}",
            "PlayerMove" => $"last {StoryTypes.Describe(hero.lastDirection)} | {(hero.Transform.Position.X > 0.01f ? "moved right" : "stayed")} | {animation}",
            "PlayerSetActive" => $"visual {rig.Visual.ActiveSelf}",
            "PlayerSetPos" => $"hero at {StoryTypes.Describe(hero.Transform.Position)}",
            "SwitchCharacterInfo" => $"panel open {rig.Skills.Panel.IsOpen()}{calls}",
            "SwitchStoryline" => $"storyline {GameManager.instance!.storyline} heard {string.Join(" ", rig.StorylinesHeard)}",
            "UseSkill" => $"pings {rig.Pings} owned {owned}{calls}",
            _ => throw new ArgumentException(row),
        };
    }

    /// <summary>
    /// Bad input does not change the wait: 0.1 s is still 5 frames, and PlayerSetPos, which has no
    /// wait, still takes 0.
    /// </summary>
    [Theory]
    [InlineData("missing variable", 0, "[Warning] flowchart 'Flowchart', block 'Run', command 1 (PlayerSetPos): no variable 'nowhere' in flowchart 'Flowchart'; the constant is used")]
    [InlineData("unknown skill", 5, "[Warning] 未找到名为 'Nope' 的技能预制体")]
    [InlineData("unknown heart", 5, "[Warning] 在BasePanel中找不到名为 Heart_9 的图片组件")]
    [InlineData("no controller", 5, "[Warning] flowchart 'Flowchart', block 'Run', command 1 (MoveController): no controller to move; only a PlayerController takes a story move")]
    public void Bad_input_is_logged_and_the_block_still_goes_on(string row, int frames, string line)
    {
        Command command = row switch
        {
            "missing variable" => new PlayerSetPos { position = StoryValue<Vector2>.Of("nowhere") },
            "unknown skill" => new GetSkill { skillName = "Nope", time = new(0.1f) },
            "no controller" => new MoveController { direction = new(new Vector2(1, 0)), time = new(0.1f) },
            _ => new HurtPlayer { heartNames = ["Heart_9"], time = new(0.1f) },
        };
        using var log = Log.Capture();
        Assert.Equal(frames, rig.Run(command));
        // The log may hold further lines; this one has to be among them, word for word.
        Assert.Contains(line, log.Lines);
    }

    /// <summary>
    /// The position is compared as text, so a tiny floating-point remainder at the end of the move
    /// would otherwise break the match with [3, 0, 0].
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
