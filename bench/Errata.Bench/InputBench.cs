/*
 * Times the world's step while input changes every frame, then counts the bytes it allocates. Run
 * connects five devices, enables both action maps, subscribes to each action and installs Busy as
 * the hub's feed, which queues the device changes. Timing comes first, so its many frames also
 * warm up the allocation count. Only the bytes decide the result; the time is just reported.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Game;

namespace Errata.Bench;

/// The per-frame input update with the game's action asset, both maps enabled and every kind of
/// device connected, while a feed moves the mouse, a stick and a finger every frame and toggles
/// keys and buttons: the time per frame, and managed bytes allocated per steady frame (target 0 B).
public static class InputBench
{
    /// <summary>
    /// Queues four position or stick changes per call, plus slower toggles, all driven by one frame
    /// counter so each run gets the same sequence.
    /// </summary>
    private sealed class Busy(InputDevice keyboard, InputDevice mouse, InputDevice gamepad, InputDevice touch, InputDevice joystick) : IDeviceFeed
    {
        private int frame;

        public void FeedFrame(InputHub hub)
        {
            frame++;
            var wave = MathF.Sin(frame * 0.1f);
            hub.Queue(DeviceEvent.Change(mouse["position"], new Vector2(640 + 100 * wave, 360)));
            hub.Queue(DeviceEvent.Change(gamepad["leftStick"], new Vector2(wave, 0.5f)));
            hub.Queue(DeviceEvent.Change(joystick["stick"], new Vector2(0, wave)));
            hub.Queue(DeviceEvent.Change(touch["touch0/position"], new Vector2(200, 200 + 50 * wave)));
            // Toggles on every tenth frame: 0 at frame 10, 1 at 20, 0 at 30, so the key is held
            // for half of each 20-frame cycle. The two lines below work alike with periods of 30
            // and 50.
            if (frame % 10 == 0) hub.Queue(DeviceEvent.Change(keyboard["w"], frame % 20 == 0 ? 1 : 0));
            if (frame % 15 == 0) hub.Queue(DeviceEvent.Change(gamepad["buttonSouth"], frame % 30 == 0 ? 1 : 0));
            if (frame % 25 == 0) hub.Queue(DeviceEvent.Change(touch["touch1/press"], frame % 50 == 0 ? 1 : 0));
        }
    }

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        var world = new World();
        var hub = world.Facility<InputHub>();
        var keyboard = hub.Connect(DeviceKind.Keyboard);
        var mouse = hub.Connect(DeviceKind.Mouse);
        var gamepad = hub.Connect(DeviceKind.Gamepad);
        var touch = hub.Connect(DeviceKind.Touchscreen);
        var joystick = hub.Connect(DeviceKind.Joystick);
        world.Step(1f / 60f);
        // Pressed once and not released here, so the feed's later position changes move a finger
        // that is down.
        hub.Queue(touch, "touch0/press", 1);
        using var actions = new ControlActions(hub);
        actions.Gameplay.Enable();
        actions.UI.Enable();
        // Counts callbacks over warm-up, timing and allocation frames alike, hence the division by
        // the clock's whole frame count when printed.
        var phases = 0;
        foreach (var action in actions)
        {
            action.Started += _ => phases++;
            action.Performed += _ => phases++;
            action.Cancelled += _ => phases++;
        }
        hub.Feed = new Busy(keyboard, mouse, gamepad, touch, joystick);

        var frames = quick ? 20_000 : 200_000;
        var ms = Measure.MeanMilliseconds(() => world.Step(1f / 60f), warmup: frames / 4, frames, rounds: quick ? 3 : 5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) world.Step(1f / 60f);
        var perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Console.WriteLine($"input update: {ms * 1000:0.0} µs/frame, {perFrame:0.##} B/frame ({hub.Devices.Count} devices, {phases / (double)world.Clock.FrameCount:0.#} phases a frame)");
        yield return new BenchResult("input update, both maps of the game's asset, 5 devices, events every frame",
            $"{ms * 1000:0.0} µs, {perFrame:0.##} B per frame", "0 B per frame", perFrame == 0);
    }
}
