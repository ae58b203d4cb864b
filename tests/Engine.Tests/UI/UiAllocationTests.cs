/*
 * Builds a panel of images, labels and scripted components, feeds it a repeating mouse routine,
 * and checks that stepping the world and gathering the draw list allocates nothing. Hand queues
 * the mouse input, Stick and Counter receive the resulting pointer events, and Spin keeps the
 * wheel moving so layout has work each frame. The same loop runs first unmeasured and then inside
 * ThreadAllocations. Further checks on drags, events and item count make sure the measured work
 * really took place.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A busy panel (a stick dragged by the mouse, buttons hovered and clicked, a turning wheel, labels)
/// laid out, dispatched to and gathered every frame allocates nothing once running.
public class UiAllocationTests
{
    private sealed class Stick : Component, IPointerDownTarget, IDragTarget, IPointerUpTarget
    {
        public RectTransform? Handle;
        public int Drags;

        /// <summary>
        /// Needs Handle to be set before the first press; the test assigns it right after adding
        /// the component.
        /// </summary>
        public void PointerDown(PointerEvent pointer) => Handle!.WorldPosition = pointer.Position;
        public void Drag(PointerEvent pointer)
        {
            Drags++;
            Handle!.WorldPosition = pointer.Position;
        }
        public void PointerUp(PointerEvent pointer) => Handle!.AnchoredPosition = Vector2.Zero;
    }

    private sealed class Counter : Component, IPointerClickTarget, IPointerEnterTarget, IPointerExitTarget
    {
        public int Events;
        public void PointerClick(PointerEvent pointer) => Events++;
        public void PointerEnter(PointerEvent pointer) => Events++;
        public void PointerExit(PointerEvent pointer) => Events++;
    }

    private sealed class Spin : Component
    {
        protected override void EveryFrame() => Transform.LocalEulerAngles += new Vector3(0, 0, 1);
    }

    /// Presses on the stick, drags in a circle, releases; then sweeps over the buttons.
    private sealed class Hand(InputDevice mouse) : IDeviceFeed
    {
        private int frame;

        public void FeedFrame(InputHub hub)
        {
            // A cycle lasts 120 steps: 0 to 59 work the stick, 60 to 119 sweep the buttons.
            var step = frame++ % 120;
            var angle = step * 0.2f;
            // The circle is centred on (150, 150), the middle of the stick base, and its radius
            // grows from 0 to 40 over the first five steps, so the press at step 0 lands on the
            // centre. The sweep then goes right by 5 a step, from x 900 to 1195, at a height that
            // crosses the three buttons.
            var at = step < 60 ? new Vector2(150, 150) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 40 * MathF.Min(1, step / 5f)
                : new Vector2(900 + (step - 60) * 5, 100);
            hub.Queue(mouse, "position", at);
            // The presses at 75 and 95 fall in the sweep. The second goes down at x 1075 and up at
            // 1100, both within the middle button, which spans 1010 to 1110.
            if (step is 0 or 75 or 95) hub.Queue(mouse, "leftButton", 1f);
            if (step is 59 or 80 or 100) hub.Queue(mouse, "leftButton", 0f);
        }
    }

    [Fact]
    public void Layout_dispatch_and_gathering_allocate_nothing_per_frame()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var stickBase = rig.Widget(canvas, "StickBase", 70, 70, 160, 160);
        var handle = rig.Widget(stickBase, "Handle", 50, 50, 60, 60);
        // The handle covers the middle of the base, where the press lands, so it must let pointers
        // through for Stick on the base to receive them.
        handle.Get<Image>()!.PointerTarget = false;
        var stick = stickBase.Add<Stick>();
        stick.Handle = handle.Get<RectTransform>();
        var counters = new List<Counter>();
        for (var i = 0; i < 3; i++) counters.Add(rig.Widget(canvas, $"Button{i}", 900 + i * 110, 50, 100, 100).Add<Counter>());
        var wheel = rig.Widget(canvas, "Wheel", 1000, 400, 200, 200);
        wheel.Add<Spin>();
        // Puts the spokes' centres on a circle of radius 60 about the wheel's middle: 80 is 100
        // less half a spoke's width. The angles are i radians, so the spacing is uneven.
        for (var i = 0; i < 6; i++) rig.Widget(wheel, $"Spoke{i}", 80 + 60 * MathF.Cos(i), 80 + 60 * MathF.Sin(i), 40, 40).Add<Counter>();
        for (var i = 0; i < 3; i++) rig.Widget(canvas, $"Heart{i}", 20 + i * 40, 660, 32, 32);
        var count = rig.Widget(canvas, "Count", 1100, 660, 160, 40, image: false).Add<TextLabel>();
        count.Text = "x 12";
        var tip = rig.Widget(canvas, "Tip", 400, 20, 400, 80, image: false).Add<RichTextLabel>();
        tip.Text = "Drag the <color=#FFD700>stick</color> to walk, <size=30>tap</size> to jump. 按住跳跃";
        tip.Alignment = TextAnchor.Center;
        rig.Widget(rig.Widget(canvas, "Restart", 560, 300, 160, 60), "RestartLabel", 0, 0, 160, 60, image: false).Add<TextLabel>().Text = "Restart";
        rig.Hub.Feed = new Hand(rig.Mouse);
        // Warm-up over two full cycles, so that one-time allocations on any path of the routine
        // happen before measuring starts.
        for (var i = 0; i < 240; i++)
        {
            rig.Step();
            rig.Layer.Gather();
        }

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                rig.Step();
                rig.Layer.Gather();
            }
        });

        // These totals include the warm-up. They guard against a pass in which no input reached
        // the widgets and so nothing was exercised.
        Assert.True(stick.Drags > 50);
        Assert.True(counters.Sum(c => c.Events) > 6);
        // Base and handle 2, buttons 3, wheel and spokes 7, hearts 3, the count and tip labels 2,
        // the restart box and its label 2: 19 in all.
        Assert.Equal(19, rig.Layer.DrawItems.Count);
        Assert.Equal(0, allocated);
    }
}
