using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;
using Errata.Game;

namespace Errata.Bench;

/// The shipped in-game panel over Meadow (stick, action and use buttons, the six-slot wheel, hearts,
/// bug counter, restart and settings buttons, the hidden settings panel and the fade image), worked
/// with the mouse: the stick dragged left and right so the hero runs, then the wheel dragged round.
/// The Meadow's opening conversation is marked as told: while it runs the hero is not the player's,
/// and its end shows the hidden controls again, a one-off of some 54 KB that is no steady frame.
/// Each frame is the headless frame plus the gathering of the draw list the host draws from. The
/// panel's share is measured with gameplay input off, so the hero stands still while the panel
/// works: that frame minus the same frame with the interface switched off, time and bytes, in one
/// run. It is measured first, right after a warm-up of a fixed number of frames, so the hero always
/// stands at the same spot of the Meadow: timing runs for a wall-clock time, and after the whole
/// frame's timing the running hero could be anywhere, even by the Workshop's live wire, whose
/// sparks cost hearts until the hero goes back to the save stone and the game gives control back,
/// when the stick makes it run through doors again. The share is refused if the hero did not stand
/// still. The whole frame is judged too: at most 0.25 ms and 0 B, the physics library's own bytes
/// included (its continuous collision pass runs only in steps where a body may reach new ground,
/// and the hero's interaction trigger is moved, not rebuilt, when the hero turns).
public static class InGamePanelBench
{
    private const float Frame = 1f / 60f;
    private const int Cycle = 240;

    /// Presses the stick and sweeps it right and left, lets go, then turns the wheel a little.
    private sealed class Hand(InputDevice mouse) : IDeviceFeed
    {
        private int frame;

        public void FeedFrame(InputHub hub)
        {
            var step = frame++ % Cycle;
            if (step < 160)
            {
                var sweep = MathF.Sin(step * MathF.PI / 40f);
                hub.Queue(mouse, "position", new Vector2(200 + 60 * sweep, 160));
            }
            else
            {
                var angle = (step - 160) * 0.03f;
                hub.Queue(mouse, "position", new Vector2(1110 + 110 * MathF.Cos(angle), 410 + 110 * MathF.Sin(angle)));
            }
            if (step is 0 or 162) hub.Queue(mouse, "leftButton", 1f);
            if (step is 159 or 230) hub.Queue(mouse, "leftButton", 0f);
        }
    }

    public static BenchResult Run(bool quick)
    {
        var folder = Path.Combine(Path.GetTempPath(), "errata-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (world, _) = MeadowBench.LoadMeadow(folder, out _, introTold: true);
            var hub = world.Facility<InputHub>();
            hub.Feed = new Hand(hub.Connect(DeviceKind.Mouse));
            var layer = world.Facility<UiLayer>();
            var ui = world.FindEntity("Interface") ?? throw new InvalidOperationException("the persistent scene has no Interface");
            var hero = world.FindEntity("MainPlayer") ?? throw new InvalidOperationException("the Meadow has no hero");
            var input = GameInput.Instance ?? throw new InvalidOperationException("the persistent scene has no game input");
            void Step()
            {
                world.Step(Frame);
                layer.Gather();
            }

            var frames = quick ? 2_400 : 9_600;
            var rounds = quick ? 3 : 5;
            for (var i = 0; i < 4 * Cycle; i++) Step();

            input.Disable();
            for (var i = 0; i < Cycle; i++) Step();
            var standing = hero.Transform.Position;
            var (withMs, withBytes) = Sample(Step, frames, rounds);
            ui.SetActive(false);
            for (var i = 0; i < Cycle; i++) Step();
            var (withoutMs, withoutBytes) = Sample(Step, frames, rounds);
            if (input.controlActions.Gameplay.enabled || hero.Transform.Position != standing)
                throw new InvalidOperationException($"the hero did not stand still while gameplay input was off (from {standing} to {hero.Transform.Position}), so the panel's share would count more than the panel");
            ui.SetActive(true);
            input.Enable();
            for (var i = 0; i < Cycle; i++) Step();

            var (wholeMs, wholeBytes) = Sample(Step, frames, rounds);
            var graphics = layer.Graphics.Count;

            var shareUs = (withMs - withoutMs) * 1000;
            var shareBytes = withBytes - withoutBytes;
            Console.WriteLine($"in-game panel over Meadow: whole frame {wholeMs:0.0000} ms, {wholeBytes:0.##} B/frame; "
                + $"panel share {shareUs:0.0} µs and {shareBytes:0.##} B/frame ({graphics} graphics)");
            return new BenchResult($"shipped in-game panel over Meadow ({graphics} graphics), mouse on the stick and the wheel: whole frame with the draw list; the panel's share",
                $"{wholeMs:0.000} ms, {wholeBytes:0.##} B a frame; panel {shareUs:0.0} µs, {shareBytes:0.##} B", "frame at most 0.25 ms and 0 B; panel 0 B",
                wholeMs <= 0.25 && wholeBytes == 0 && shareBytes == 0);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static (double Ms, double Bytes) Sample(Action step, int frames, int rounds)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) step();
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return (Measure.MeanMilliseconds(step, warmup: 0, frames, rounds), bytes);
    }
}
