/*
 * Measures what one frame of a busy interface costs in time and managed bytes, with no window and
 * no real mouse. BuildPanel creates the widgets, and Hand, set as the input hub's feed, plays a
 * 240-frame mouse script against them. Run steps the world and gathers the draw list frame by
 * frame: first to warm up, then to count bytes, then to take times. The script aims at fixed
 * positions, so the panel's layout and Hand's numbers must be changed together.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Bench;

/// A synthetic in-game panel built in code from the engine's widgets (a canvas; an on-screen stick's
/// base and handle; three buttons; a wheel of six buttons turned a little every frame; three hearts;
/// a counter and a rich tip label; a restart button with its label), with the mouse pressing the
/// stick and dragging it round, then sweeping over the buttons and clicking them. Measured per
/// frame: the whole headless frame (input, layout, pointer dispatch) plus the gathering of the draw
/// list (layout again and the list), the gathering alone, and managed bytes (target 0 B).
public static class UiBench
{
    private const float Frame = 1f / 60f;

    /// Moves the handle with the pointer while pressed, as an on-screen stick does.
    private sealed class StickStandIn : Component, IPointerDownTarget, IDragTarget, IPointerUpTarget
    {
        /// <summary>
        /// Must be set before the first press, as the handlers use it without a null check;
        /// BuildPanel sets it as soon as the component is added.
        /// </summary>
        public RectTransform? Handle;

        public void PointerDown(PointerEvent pointer) => Handle!.WorldPosition = pointer.Position;
        public void Drag(PointerEvent pointer) => Handle!.WorldPosition = pointer.Position;
        /// <summary>
        /// The handle is anchored at the middle of its base, so zero brings it back to the centre.
        /// </summary>
        public void PointerUp(PointerEvent pointer) => Handle!.AnchoredPosition = Vector2.Zero;
    }

    /// Hover and click handlers standing in for buttons.
    private sealed class ButtonStandIn : Component, IPointerEnterTarget, IPointerExitTarget, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget
    {
        /// <summary>
        /// Counts from the first warm-up frame on. As part of the warm-up lasts for a set time and
        /// not a set number of frames, the total differs between runs; it is printed but does not
        /// affect the verdict.
        /// </summary>
        public int Events;
        public void PointerEnter(PointerEvent pointer) => Events++;
        public void PointerExit(PointerEvent pointer) => Events++;
        public void PointerDown(PointerEvent pointer) => Events++;
        public void PointerUp(PointerEvent pointer) => Events++;
        public void PointerClick(PointerEvent pointer) => Events++;
    }

    private sealed class Turning : Component
    {
        /// <summary>
        /// A fixed half degree per call, whatever the frame's length: a full turn takes 720 frames.
        /// </summary>
        protected override void EveryFrame() => Transform.LocalEulerAngles += new Vector3(0, 0, 0.5f);
    }

    private sealed class Hand(InputDevice mouse) : IDeviceFeed
    {
        private int frame;

        public void FeedFrame(InputHub hub)
        {
            // Steps 0 to 149 circle the stick and steps 150 to 239 sweep right along y 90. The
            // radius grows to 50 over the first eight frames (25 at step 4) and stays inside the
            // base, which reaches 80 from its centre.
            var step = frame++ % 240;
            var at = step < 150
                ? new Vector2(150, 150) + new Vector2(MathF.Cos(step * 0.15f), MathF.Sin(step * 0.15f)) * 50 * MathF.Min(1, step / 8f)
                : new Vector2(640 + (step - 150) * 7, 90);
            hub.Queue(mouse, "position", at);
            // Clicks on the second and third action buttons (centred at x 1080 and 970).
            if (step is 0 or 197 or 213) hub.Queue(mouse, "leftButton", 1f);
            // Each release comes while the pointer is still on what it pressed, so the press can
            // count as a click: at step 197 x is 969 and at step 200 it is 990, both within the
            // button spanning 922 to 1018. Step 149 lets go of the stick just before the pointer
            // jumps to x 640.
            if (step is 149 or 200 or 216) hub.Queue(mouse, "leftButton", 0f);
        }
    }

    /// <summary>
    /// An iterator: nothing is built or measured until the caller enumerates the result, as
    /// AddRange does.
    /// </summary>
    public static IEnumerable<BenchResult> Run(bool quick)
    {
        var world = new World();
        var layer = world.Facility<UiLayer>();
        var hub = world.Facility<InputHub>();
        var mouse = hub.Connect(DeviceKind.Mouse);
        var buttons = BuildPanel(world.CreateScene("Panel"));
        hub.Feed = new Hand(mouse);
        void PanelFrame()
        {
            world.Step(Frame);
            layer.Gather();
        }

        // Both counts are whole numbers of 240-frame scripts (20 or 100), so each measured stretch
        // holds the same mix of dragging, hovering and clicking.
        var frames = quick ? 4_800 : 24_000;
        // Four full scripts, so every kind of event has happened and first-use allocations are
        // made before the bytes are counted.
        for (var i = 0; i < 960; i++) PanelFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) PanelFrame();
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        var rounds = quick ? 3 : 5;
        var ms = Measure.MeanMilliseconds(PanelFrame, warmup: 0, frames, rounds);
        // No frame is stepped between these calls, so this gathers a panel at rest. The time is
        // already part of the whole-frame figure and is not to be added to it.
        var gatherMs = Measure.MeanMilliseconds(layer.Gather, warmup: 100, frames, rounds);
        var events = buttons.Sum(b => b.Events);
        Console.WriteLine($"interface panel: {ms * 1000:0.0} µs/frame (gather alone {gatherMs * 1000:0.0} µs), {bytes:0.##} B/frame "
            + $"({layer.DrawItems.Count} items drawn, {layer.Graphics.Count} graphics, {events} button events)");
        // The verdict rests on bytes alone and needs exactly zero: 24 bytes once in 24,000 frames
        // would print as 0 and still not meet the target.
        yield return new BenchResult($"interface panel ({layer.Graphics.Count} graphics, wheel turning, mouse dragging the stick and clicking): frame with layout, dispatch and gather",
            $"{ms * 1000:0.0} µs ({gatherMs * 1000:0.0} µs gathering), {bytes:0.##} B per frame", "0 B per frame", bytes == 0);
    }

    private static List<ButtonStandIn> BuildPanel(Scene scene)
    {
        var canvas = new Entity("Canvas");
        canvas.Add<RectTransform>();
        canvas.Add<Canvas>();
        scene.Add(canvas);
        var buttons = new List<ButtonStandIn>();

        var stickBase = Widget(scene, canvas, "JoystickBase", new Vector2(150, 150), new Vector2(160, 160));
        var handle = Widget(scene, stickBase, "Handle", Vector2.Zero, new Vector2(64, 64), anchor: new Vector2(0.5f, 0.5f));
        handle.Get<Image>()!.PointerTarget = false;
        stickBase.Add<StickStandIn>().Handle = handle.Get<RectTransform>();
        // Offsets of -90, -200 and -310 from the right edge at y 90 lie on the path Hand sweeps.
        for (var i = 0; i < 3; i++) buttons.Add(Widget(scene, canvas, $"Action{i}", new Vector2(-90 - 110 * i, 90), new Vector2(96, 96), anchor: new Vector2(1, 0)).Add<ButtonStandIn>());
        var wheel = Widget(scene, canvas, "Wheel", new Vector2(-200, -200), new Vector2(240, 240), anchor: Vector2.One);
        wheel.Add<Turning>();
        for (var i = 0; i < 6; i++)
        {
            // Sixty degrees apart and 85 from the wheel's centre; as its children they are carried
            // round when it turns.
            var angle = i * MathF.PI / 3;
            var spoke = Widget(scene, wheel, $"Skill{i}", new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 85, new Vector2(56, 56), anchor: new Vector2(0.5f, 0.5f));
            buttons.Add(spoke.Add<ButtonStandIn>());
        }
        for (var i = 0; i < 3; i++)
        {
            var heart = Widget(scene, canvas, $"Heart{i}", new Vector2(40 + 44 * i, -40), new Vector2(36, 36), anchor: new Vector2(0, 1));
            heart.Get<Image>()!.Color = new Color(0.9f, 0.1f, 0.2f);
        }
        var counter = Widget(scene, canvas, "Counter", new Vector2(-120, -40), new Vector2(200, 40), anchor: Vector2.One, image: false).Add<TextLabel>();
        counter.Text = "x 12";
        counter.Alignment = TextAnchor.Right;
        var tip = Widget(scene, canvas, "Tip", new Vector2(0, 60), new Vector2(600, 90), anchor: new Vector2(0.5f, 0), image: false).Add<RichTextLabel>();
        tip.Text = "Drag the <color=#FFD700>stick</color> to walk and press <size=30>A</size> to jump. 按住按钮跳得更高。";
        tip.Alignment = TextAnchor.Center;
        var restart = Widget(scene, canvas, "Restart", new Vector2(0, -60), new Vector2(220, 64), anchor: new Vector2(0.5f, 1));
        buttons.Add(restart.Add<ButtonStandIn>());
        var label = Widget(scene, restart, "Label", Vector2.Zero, Vector2.Zero, anchor: new Vector2(0.5f, 0.5f), image: false);
        var labelRect = label.Get<RectTransform>()!;
        // Widget puts both anchors on one point; spreading them to the parent's corners, with a
        // size of zero, makes the label cover the whole button.
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        var text = label.Add<TextLabel>();
        text.Text = "Restart";
        text.Alignment = TextAnchor.Center;
        return buttons;
    }

    /// <summary>
    /// Without an anchor the position counts from the parent's lower left corner. Callers pass
    /// image: false where they add a label themselves.
    /// </summary>
    private static Entity Widget(Scene scene, Entity parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, bool image = true)
    {
        var entity = new Entity(name);
        var rect = entity.Add<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor ?? Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        if (image) entity.Add<Image>();
        return scene.Add(entity, parent);
    }
}
