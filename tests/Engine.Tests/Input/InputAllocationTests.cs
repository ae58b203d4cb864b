/*
 * Checks that an input world, once warmed up, runs its frames without allocating. A feed set on
 * the hub queues the same six controls' changes each time it is asked for a frame, and a handler
 * on each action counts the phases that come out.
 */
using System.Numerics;
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// Steady-state input updates allocate nothing, with events flowing and handlers attached.
public class InputAllocationTests
{
    private sealed class Wiggle(InputDevice keyboard, InputDevice mouse, InputDevice gamepad, InputDevice touch) : IDeviceFeed
    {
        private int frame;

        public void FeedFrame(InputHub hub)
        {
            frame++;
            // Flips between 1 and 0: frame 1 presses W and releases space, frame 2 the reverse, so
            // a press and a release meet in each frame.
            var on = frame % 2;
            hub.Queue(DeviceEvent.Change(keyboard["w"], on));
            hub.Queue(DeviceEvent.Change(keyboard["space"], 1 - on));
            hub.Queue(DeviceEvent.Change(mouse["position"], new Vector2(frame % 7, frame % 5)));
            hub.Queue(DeviceEvent.Change(gamepad["leftStick"], new Vector2(on * 0.8f, 0.1f)));
            hub.Queue(DeviceEvent.Change(touch["touch1/position"], new Vector2(frame % 3, 0)));
            hub.Queue(DeviceEvent.Change(touch["touch1/press"], on));
        }
    }

    [Fact]
    public void A_frame_of_device_events_and_phases_allocates_nothing()
    {
        // Watching must stay off: the rig's own handler formats a string for each phase, which
        // would be counted.
        var rig = new InputRig(watch: false);
        var touch = rig.Hub.Connect(DeviceKind.Touchscreen);
        rig.Step();
        rig.Hub.Feed = new Wiggle(rig.Keyboard, rig.Mouse, rig.Gamepad, touch);
        var seen = 0;
        foreach (var action in rig.Map.Actions) action.Performed += _ => seen++;
        // Warm-up, so that first-use costs fall outside the measured run.
        rig.Step(100);

        var allocated = ThreadAllocations.During(() => rig.Step(100));

        // Guards against a zero that only means no phase was delivered; the count covers both
        // runs.
        Assert.True(seen > 200);
        Assert.Equal(0, allocated);
    }
}
