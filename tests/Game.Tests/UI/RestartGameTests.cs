/*
 * Drives RestartGame as a player would: AddRestart builds the button and binds it on frame 1, Send
 * plays pointer events on its trigger, and Watch steps the world and records what the tip shows.
 * The shared list restarts collects the frame number of each onRestart call, so the expected
 * numbers are 1 for the binding frame plus the frames since the press. The last test skips the
 * press and calls ExecuteRestart directly to check the files and the restart request.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;
using Errata.Engine.UI;
using Errata.Game.Tests.Save;

namespace Errata.Game.Tests.UI;

/// The long press on the restart button, frame by frame (frames of 1/60 s, the default 3 s hold),
/// and the restart itself: the save folder deleted and the application asked to start again.
public sealed class RestartGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the rig and the list of
    /// restarts start fresh each time.
    /// </summary>
    private readonly SaveRig rig = new();
    private readonly List<long> restarts = [];

    public void Dispose() => rig.Dispose();

    /// A restart button ("Restart", with a canvas above it) and its tip label, bound on the first frame.
    private RestartGame AddRestart(bool withTip = true)
    {
        var canvas = new Entity("Interface");
        canvas.Add<RectTransform>();
        canvas.Add<Canvas>();
        var button = new Entity("Restart");
        button.SetParent(canvas);
        button.Add<RectTransform>();
        button.Add<Image>();
        button.Add<Button>();
        var restart = button.Add<RestartGame>();
        if (withTip)
        {
            var tip = new Entity("RestartTip");
            tip.SetParent(canvas);
            // Starts hidden, so a visible tip in the recorded states is the work of the press.
            tip.SetActive(false);
            restart.holdTipText = tip.Add<TextLabel>();
        }
        restart.onRestart.AddListener(() => restarts.Add(rig.World.Clock.FrameCount));
        rig.Scene.Add(canvas);
        // Binding happens in this step, which also puts the frame count at 1. Before it the button
        // has no PointerEventTrigger, and Send would fail.
        rig.Step();
        return restart;
    }

    private static void Send(RestartGame restart, PointerEventKind kind)
    {
        var trigger = restart.Entity.Get<PointerEventTrigger>()!;
        var pointer = new PointerEvent();
        switch (kind)
        {
            case PointerEventKind.Down: trigger.PointerDown(pointer); break;
            case PointerEventKind.Up: trigger.PointerUp(pointer); break;
            default: trigger.PointerExit(pointer); break;
        }
    }

    /// What the tip shows right after the press and after each of <paramref name="frames"/> frames,
    /// runs of the same state written "text ×count" ("(hidden) text" when its entity is inactive).
    private List<string> Watch(RestartGame restart, int frames, Action<int>? atFrame = null)
    {
        // The state before the first step is recorded too, so the counts in the result add up to
        // frames + 1.
        var states = new List<string> { State(restart) };
        for (var i = 1; i <= frames; i++)
        {
            rig.Step();
            // Runs after the step but before the state is read, so an event sent at frame 174
            // already shows in the state of frame 174.
            atFrame?.Invoke(i);
            states.Add(State(restart));
        }
        var runs = new List<string>();
        var count = 0;
        for (var i = 0; i < states.Count; i++)
        {
            count++;
            // A run ends where the next state differs or the list ends: a, a, b gives "a ×2" and
            // "b ×1".
            if (i + 1 < states.Count && states[i + 1] == states[i]) continue;
            runs.Add($"{states[i]} ×{count}");
            count = 0;
        }
        return runs;
    }

    private static string State(RestartGame restart) => restart.holdTipText is not { } tip ? "(no tip)"
        : tip.Entity.ActiveSelf ? tip.Text : "(hidden) " + tip.Text;

    [Theory]
    [InlineData(PointerEventKind.Up)]
    [InlineData(PointerEventKind.Exit)] // the finger slides off the button
    public void Releasing_after_2_9_seconds_cancels_and_hides_the_tip(PointerEventKind release)
    {
        var restart = AddRestart();
        using var log = Log.Capture();

        Send(restart, PointerEventKind.Down);
        var runs = Watch(restart, 200, frame =>
        {
            // 2.9 s at 60 frames a second is frame 174, six frames short of the full hold.
            if (frame == 174) Send(restart, release);
        });

        // The seconds left are rounded up. Frames 1 to 59 show 3, 60 to 119 show 2, and 120 to 173
        // show 1; the remaining 27 states, 174 to 200, are hidden with the last text left in
        // place.
        Assert.Equal(["长按重启中... ×1", "长按等待... (3s) ×59", "长按等待... (2s) ×60", "长按等待... (1s) ×54", "(hidden) 长按等待... (1s) ×27"], runs);
        Assert.Empty(restarts);
        Assert.False(restart.isHolding);
        Assert.Equal(["[Info] 开始长按重启按钮", "[Info] 释放重启按钮"], log.Lines);
    }

    [Fact]
    public void Holding_to_the_end_counts_down_the_seconds_then_three_frames_then_restarts()
    {
        // Capture starts before the button is made, so this is the one press test that also sees
        // the binding message.
        using var log = Log.Capture();
        var restart = AddRestart();
        Assert.Equal(["[Info] 重启按钮事件已绑定"], log.Lines);

        Send(restart, PointerEventKind.Down);
        var runs = Watch(restart, 190);

        // At frame 180 the hold is complete and the count shows 3, then 2 and 1 on the next two
        // frames. The restart follows on frame 183 and leaves the text at 1, which gives nine
        // states from 182 to 190.
        Assert.Equal(
            ["长按重启中... ×1", "长按等待... (3s) ×59", "长按等待... (2s) ×60", "长按等待... (1s) ×60", "正在重启... (3) ×1", "正在重启... (2) ×1", "正在重启... (1) ×9"],
            runs);
        Assert.Equal([1 + 183], restarts);
        Assert.Equal(["[Info] 重启按钮事件已绑定", "[Info] 开始长按重启按钮"], log.Lines);
    }

    /// <summary>
    /// Each row names a variation and the frame count at which the restart is expected, with -1 for
    /// no restart. The names are matched as text in the test below, so both places must change
    /// together.
    /// </summary>
    public static TheoryData<string, long> HoldVariations => new()
    {
        // Pressing again at 1.5 s restarts the timing from then.
        { "pressed again while holding", 1 + 90 + 183 },
        // A release once the count has begun does not stop it; the count writes into the hidden label.
        { "released during the count", 1 + 183 },
        { "without a tip label", 1 + 183 },
        // Destroying the component stops the hold.
        { "destroyed while holding", -1 },
    };

    [Theory]
    [MemberData(nameof(HoldVariations))]
    public void The_restart_runs_three_frames_after_the_hold_ends(string variation, long restartFrame)
    {
        var restart = AddRestart(withTip: variation != "without a tip label");

        Send(restart, PointerEventKind.Down);
        // 300 frames reach past the latest expected restart, 90 + 183 = 273 frames after the first
        // press, so a second, unwanted restart would be caught as well.
        Watch(restart, 300, frame =>
        {
            if (frame == 90 && variation == "pressed again while holding") Send(restart, PointerEventKind.Down);
            // The count begins at frame 180, so 181 lies inside it.
            if (frame == 181 && variation == "released during the count") Send(restart, PointerEventKind.Up);
            if (frame == 90 && variation == "destroyed while holding") rig.World.DestroyNow(restart);
        });

        Assert.Equal(restartFrame < 0 ? [] : [restartFrame], restarts);
        if (variation == "released during the count") Assert.Equal("(hidden) 正在重启... (1)", State(restart));
    }

    [Fact]
    public void A_destroyed_restart_leaves_no_calls_on_its_button()
    {
        var restart = AddRestart();
        // Fetched before the component is destroyed; the trigger belongs to the entity and
        // outlives it, so events can still be sent.
        var trigger = restart.Entity.Get<PointerEventTrigger>()!;
        rig.World.DestroyNow(restart);
        using var log = Log.Capture();

        trigger.PointerDown(new PointerEvent());
        trigger.PointerUp(new PointerEvent());
        // Longer than the 183 frames a full hold and count take, so a hold that had started would
        // have ended in a restart.
        rig.Step(200);

        Assert.Empty(trigger.Entries);
        Assert.Empty(log.Lines);
        Assert.Empty(restarts);
    }

    [Fact]
    public void Without_a_button_nothing_is_bound_and_nothing_is_logged()
    {
        var restart = new Entity("Restart").Add<RestartGame>();
        using var log = Log.Capture();
        rig.Scene.Add(restart.Entity);
        rig.Step();

        Assert.Null(restart.Entity.Get<PointerEventTrigger>());
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("a save folder", "[Info] 存档数据已删除")]
    [InlineData("no save folder", "[Info] 未找到存档数据")]
    [InlineData("no storage folders", "[Error] 删除存档时出错: storage has no folders yet: call Storage.Use first")]
    public void The_restart_deletes_the_save_folder_keeps_the_settings_and_asks_to_start_again(string given, string line)
    {
        // Null for the other two rows, which a using declaration accepts; those rows work on the
        // shared rig.
        using var noStorage = given == "no storage folders" ? new SaveRig(withStorage: false) : null;
        var world = noStorage?.World ?? rig.World;
        if (given == "a save folder")
        {
            rig.WriteSaveFile("{}");
            // A second file beside the save shows that the whole folder goes, not just the save
            // file.
            File.WriteAllText(Path.Combine(rig.SaveFolder, "data.sav.corrupt-20250304T050607Z"), "x");
        }
        if (noStorage is null)
        {
            rig.World.Facility<Storage>().Settings.SetInt("Meadow.Intro", 1);
            // Written to disk now, because the check at the end reads the file and not this store.
            rig.World.Facility<Storage>().Settings.Flush();
        }
        var restart = new Entity("Restart").Add<RestartGame>();
        (noStorage?.Scene ?? rig.Scene).Add(restart.Entity);
        using var log = Log.Capture();

        restart.ExecuteRestart();

        Assert.Equal([line], log.Lines);
        Assert.False(Directory.Exists(rig.SaveFolder));
        // Holds for all three rows: a failed deletion is logged, and the restart is asked for all
        // the same.
        Assert.True(world.Facility<RestartRequest>().IsRequested);
        // A new store reads the value back from the config folder, which proves that the file
        // itself outlived the deletion.
        if (noStorage is null) Assert.Equal(1, new SettingsStore(Path.Combine(rig.Root, "config", SettingsStore.FileName)).GetInt("Meadow.Intro"));
    }
}
