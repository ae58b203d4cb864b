/*
 * Checks props that depend on the story: objects and a flowchart variable that follow the
 * storyline channel, objects hidden by stored progress, and the checkpoint that requests a save.
 * Each test builds its own PropRig, wires the props before they enter the scene, and steps a frame
 * so they take their starting state. It then switches the storyline, changes the stored key or
 * interacts, and reads the outcome. Channel handlers run within the raising call, so those results
 * are read without another step.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game.Tests.Prop;

/// Objects of one storyline, objects hidden by story progress, and the checkpoint's save request.
public sealed class StoryPropTests
{
    [Theory]
    [InlineData(Storyline.Story1)]
    [InlineData(Storyline.Story2)]
    public void Storyline_objects_exist_only_in_their_storyline_and_follow_every_switch(Storyline start)
    {
        using var rig = new PropRig(storyline: start);
        var broken = rig.Add<StorylineObject>("BrokenBridge", o => (o.storyline, o.storylineEvent_SO) = (Storyline.Story1, rig.StorylineChannel));
        var patched = rig.Add<StorylineObject>("PatchedBridge", o => (o.storyline, o.storylineEvent_SO) = (Storyline.Story2, rig.StorylineChannel));
        rig.Step();
        Assert.Equal(start == Storyline.Story1, broken.Entity.ActiveSelf);
        Assert.Equal(start == Storyline.Story2, patched.Entity.ActiveSelf);

        var other = start == Storyline.Story1 ? Storyline.Story2 : Storyline.Story1;
        // Opened after the first frame, so the list holds just what the switch logs: from Story1
        // that is the single line "[Info] Story2".
        using var log = Log.Capture();
        rig.Manager.SwitchStoryline(other);

        Assert.Equal(other == Storyline.Story1, broken.Entity.ActiveSelf);
        Assert.Equal(other == Storyline.Story2, patched.Entity.ActiveSelf);
        Assert.Equal([$"[Info] {other}"], log.Lines);
    }

    [Theory]
    [InlineData(Storyline.Story1)]
    [InlineData(Storyline.Story2)]
    public void A_storyline_variable_tells_the_story_whether_the_world_is_patched_and_follows_every_switch(Storyline start)
    {
        using var rig = new PropRig(storyline: start);
        var entity = new Entity("Flowchart");
        var flowchart = entity.Add<Flowchart>();
        // Starts with the wrong value on purpose: for Story1 it is true and must become false. A
        // follower that did nothing on its first frame would fail.
        flowchart.Variables.Add(new Variable<bool>("patched", start == Storyline.Story1));
        var follower = entity.Add<StorylineVariable>();
        (follower.variable, follower.storylineEvent_SO) = ("patched", rig.StorylineChannel);
        rig.Scene.Add(entity);
        var patched = flowchart.FindVariable<bool>("patched")!;

        rig.Step();
        Assert.Equal(start == Storyline.Story2, patched.Value);

        // Story2 means patched. Starting from Story1, the switch must turn the variable from false
        // to true.
        rig.Manager.SwitchStoryline(start == Storyline.Story1 ? Storyline.Story2 : Storyline.Story1);
        Assert.Equal(start == Storyline.Story1, patched.Value);
    }

    [Theory]
    [InlineData("patched", "visits")]
    [InlineData("patched", "")]
    public void A_storyline_variable_without_its_bool_variable_says_so_and_sets_nothing(string wanted, string declared)
    {
        using var rig = new PropRig(storyline: Storyline.Story2);
        var entity = new Entity("Flowchart");
        var flowchart = entity.Add<Flowchart>();
        // The first case declares an int under another name, the second declares no variable, so
        // neither offers the bool that is wanted.
        if (declared.Length > 0) flowchart.Variables.Add(new Variable<int>(declared, 0));
        var follower = entity.Add<StorylineVariable>();
        (follower.variable, follower.storylineEvent_SO) = (wanted, rig.StorylineChannel);
        // Must open before the entity joins the scene, or a warning given at start-up could be
        // missed.
        using var log = Log.Capture();

        rig.Scene.Add(entity);
        rig.Step();
        rig.Manager.SwitchStoryline(Storyline.Story1);

        // The warning appears once even though a switch follows; the second line comes from the
        // manager's switch.
        Assert.Equal([$"[Warning] StorylineVariable on 'Flowchart': no flowchart on the entity with a bool variable '{wanted}'; the story cannot tell the storyline", "[Info] Story1"], log.Lines);
        // The int must keep its 0. Where nothing was declared, the missing variable counts as 0
        // too.
        Assert.Equal(0, flowchart.FindVariable<int>(declared)?.Value ?? 0);
    }

    [Theory]
    // key stored, hide if happened, hide if not happened, hidden
    [InlineData(true, false, false, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, true)]
    public void An_object_hides_on_its_first_frame_by_story_progress_and_is_not_looked_at_again(bool stored, bool ifHappened, bool ifNotHappened, bool hidden)
    {
        // Hidden means (stored and ifHappened) or (not stored and ifNotHappened). With both flags
        // set one half is true either way, so the object hides whether or not the key exists; with
        // neither set it stays.
        using var rig = new PropRig();
        if (stored) rig.Settings.SetInt("Meadow.Villager", 1);
        var sign = rig.Add<HideIfEvent>("Sign", h => (h.eventKey, h.hideIfEventHappened, h.hideIfEventNotHappened) = ("Meadow.Villager", ifHappened, ifNotHappened));
        rig.Step();
        Assert.Equal(hidden, !sign.Entity.ActiveSelf);

        // Turns the stored fact round after the first frame. In the case (false, true, false) the
        // key now exists and would hide the sign if it were read again, but the sign must stay
        // visible.
        if (stored) rig.Settings.DeleteKey("Meadow.Villager");
        else rig.Settings.SetInt("Meadow.Villager", 1);
        rig.Step(2);
        Assert.Equal(hidden, !sign.Entity.ActiveSelf);
    }

    [Fact]
    public void The_checkpoint_asks_the_save_factory_for_a_full_save()
    {
        using var rig = new PropRig();
        var saveRequests = new VoidEvent_SO();
        // The factory listens on the same channel that the checkpoint raises. Loading gets a
        // channel of its own, which nothing here raises.
        rig.Add<SaveFactory>("SaveFactory", f => (f.saveDataEvent, f.loadDataEvent) = (saveRequests, new VoidEvent_SO()));
        var checkpoint = rig.Add<Checkpoint>("checkpoint", c => c.saveDataEvent = saveRequests);
        var requests = 0;
        saveRequests.OnEventRaised += () => requests++;
        rig.Step();
        var saveFile = Path.Combine(rig.Folder, "SaveData", "data.sav");
        // Shows that starting up writes no file, so the one found later comes from the
        // interaction.
        Assert.False(File.Exists(saveFile));

        checkpoint.Interact();

        // One use makes one request, and the file is already on disk when Interact returns.
        Assert.Equal(1, requests);
        Assert.True(File.Exists(saveFile));
        Assert.True(((IInteractable)checkpoint).CanInteract());
    }

    [Fact]
    public void A_checkpoint_without_its_channel_says_so_and_saves_nothing()
    {
        using var rig = new PropRig();
        using var log = Log.Capture();

        // With no channel set, interacting must warn and return without throwing. The capture is
        // already open, and no frame is needed.
        rig.Add<Checkpoint>("checkpoint").Interact();

        Assert.Equal(["[Warning] Checkpoint on 'checkpoint': no saveDataEvent channel; interacting saves nothing"], log.Lines);
    }
}
