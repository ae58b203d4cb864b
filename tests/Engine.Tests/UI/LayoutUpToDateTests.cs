/*
 * Checks that a layout which reuses what it remembers ends in the same state as one that computes
 * everything again. Each test case builds its own Rig, takes its outcome as text so that the layer
 * has a finished layout behind it, applies one write, and gathers again. The new text is compared
 * with one made after the layer was told to forget or, for writes to values that the layout itself
 * sets, with the first text. The order of calls matters: the remembered result has to be read
 * before OutcomeFromScratch, which makes the layer start over.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// The layer lays out only when something the last layout read changed: each change below must
/// show in the very next layout exactly as a layout from scratch places it.
public class LayoutUpToDateTests
{
    /// Two canvases: the base one (made for a wider screen) holds a panel (with a canvas group) of two widgets and a nested
    /// canvas, and a second panel; the top one a widget over the first panel.
    public sealed class Rig
    {
        /// <summary>
        /// Made anew with each Rig, so one case's changes and remembered layout cannot leak into
        /// the next.
        /// </summary>
        private readonly UiRig ui = new();
        public readonly Entity Base;
        public readonly Entity Top;
        public readonly Entity Panel;
        public readonly CanvasGroup PanelGroup;
        public readonly Entity A;
        public readonly Entity B;
        public readonly Entity Nested;
        public readonly Entity Other;
        /// <summary>
        /// At 105 to 135 it overlaps both Panel and A, so a change of canvas order or a disabled
        /// top canvas also shows in the pointer hits.
        /// </summary>
        public readonly Entity Over;

        public World World => ui.World;
        public UiLayer Layer => ui.Layer;
        public UiScreen Screen => ui.Screen;

        /// <summary>
        /// Used by the constructor and also by rows of Changes, which call it on a rig that has
        /// already been laid out.
        /// </summary>
        public Entity Widget(Entity parent, string name, float x, float y, float width, float height, bool image = true) =>
            ui.Widget(parent, name, x, y, width, height, image);

        public Rig()
        {
            Base = ui.Canvas("Base");
            // Of another shape than the screen, so both the width and the height ratio count.
            Base.Get<Canvas>()!.ReferenceResolution = new Vector2(1280, 640);
            Panel = Widget(Base, "Panel", 100, 100, 400, 300);
            PanelGroup = Panel.Add<CanvasGroup>();
            // Half faded from the start, so that setting alpha to 1, disabling the group or
            // ignoring it from below each changes a drawn alpha.
            PanelGroup.Alpha = 0.5f;
            A = Widget(Panel, "A", 10, 10, 50, 50);
            // Needed by the row that sets IgnoreParentGroups on A, which reads this group without
            // a null check. Left alone, it lets the fade of Panel's group through.
            A.Add<CanvasGroup>();
            B = Widget(Panel, "B", 100, 10, 50, 50);
            Nested = Widget(Panel, "Nested", 200, 100, 80, 80);
            Nested.Add<Canvas>();
            Widget(Nested, "InNested", 5, 5, 20, 20);
            Other = Widget(Base, "Other", 700, 100, 300, 300);
            // The only child of Other when the rig is new, so rows reach it as Other.Children[0].
            // With its upper anchor at one its rectangle depends on the size of Other, not just on
            // its position.
            var fill = Rect(Widget(Other, "Fill", 0, 0, 0, 0));
            fill.AnchorMax = Vector2.One;
            Top = ui.Canvas("Top", sortOrder: 1);
            Over = Widget(Top, "Over", 105, 105, 30, 30);
        }

        public RectTransform Rect(Entity entity) => entity.Get<RectTransform>()!;

        /// Everything the layout decides, as text, after gathering: each rectangle and its
        /// transform, what is drawn and in which colour, the canvases' order, and what a pointer
        /// hits across the screen.
        public string Outcome()
        {
            // Has to come first: the draw items and rectangles read below are those this call
            // leaves behind. The query over the draw items is lazy and runs only in the join,
            // after Placements, which is still after the gathering.
            Layer.Gather();
            // The R format writes floats so that they read back exactly, which keeps tiny
            // differences in colour or rotation from being rounded away.
            var drawn = Layer.DrawItems.Select(item =>
                $"draws {item.Graphic.Entity.Name} {item.Rect} {item.Color.R:R} {item.Color.A:R} {item.Rotation:R}");
            return string.Join("\n", [Placements(), .. drawn]);
        }

        /// The rectangles, transforms, canvases' order and pointer hits as they are now.
        public string Placements()
        {
            // Does not gather, so a test can look at the state a write has left before the next
            // layout runs.
            var lines = new List<string>();
            // Walks inactive and active entities alike as the hierarchy gives them. One whose
            // rectangle was destroyed simply loses its line, which is itself a difference in the
            // text.
            foreach (var root in ui.Scene.Roots)
                foreach (var entity in root.SelfAndDescendants())
                    if (entity.Get<RectTransform>() is { } rect)
                        lines.Add($"{entity.Name} {rect.Rect} {entity.Transform.LocalPosition} {entity.Transform.LocalScale}");
            lines.Add("canvases " + string.Join(", ", Layer.Canvases.Select(canvas => canvas.Entity.Name)));
            // Samples 64 by 36 points, 20 pixels apart and starting at 5. Misses write no line, so
            // a widget that stops taking the pointer shows as missing or renamed hits.
            for (var x = 5; x < 1280; x += 20)
                for (var y = 5; y < 720; y += 20)
                    if (Layer.HitTest(new Vector2(x, y)) is { } hit) lines.Add($"hit {x},{y} {hit.Name}");
            return string.Join("\n", lines);
        }

        /// The outcome of a layout made from scratch, whatever the layer remembers.
        public string OutcomeFromScratch()
        {
            // Without this call the gathering below could reuse remembered results, and the
            // comparison would set the layer against itself.
            Layer.PlacedElsewhere();
            return Outcome();
        }
    }

    /// <summary>
    /// Each row is one write to something a layout reads. Some show in only one part of the text:
    /// pointer blocking changes just the hits, alpha just the draw colours. The row for the width
    /// or height match relies on Base having unequal ratios: on a 1280x720 screen they are
    /// 1280/1280 = 1 and 720/640 = 1.125, so moving the match changes the scale. A new row must
    /// alter the outcome, or the test's NotEqual fails.
    /// </summary>
    public static TheoryData<string, Action<Rig>> Changes => new()
    {
        { "a widget's anchored position", rig => rig.Rect(rig.A).AnchoredPosition = new Vector2(30, 40) },
        { "a widget's size delta", rig => rig.Rect(rig.B).SizeDelta = new Vector2(70, 20) },
        { "a widget's anchors", rig => rig.Rect(rig.A).AnchorMax = new Vector2(0.5f, 0.5f) },
        { "a widget's pivot", rig => rig.Rect(rig.Panel).Pivot = new Vector2(0.5f, 1f) },
        { "a negative zero anchored position", rig => rig.Rect(rig.Other).AnchoredPosition = new Vector2(-0f, 100) },
        { "the screen's size", rig => rig.Screen.Size = new Vector2(1920, 1080) },
        { "the interface scale", rig => rig.Screen.InterfaceScale = 1.5f },
        { "a canvas's reference resolution", rig => rig.Base.Get<Canvas>()!.ReferenceResolution = new Vector2(640, 360) },
        { "a canvas's width or height match", rig => rig.Base.Get<Canvas>()!.MatchWidthOrHeight = 0f },
        { "a canvas's sort order", rig => rig.Top.Get<Canvas>()!.SortOrder = -1 },
        { "a canvas's pivot", rig => rig.Rect(rig.Base).Pivot = Vector2.Zero },
        { "a widget deactivated", rig => rig.A.SetActive(false) },
        { "a panel deactivated and a widget below it", rig => { rig.Panel.SetActive(false); rig.B.SetActive(false); } },
        { "a widget without graphics deactivated", rig => rig.Other.Children[0].SetActive(false) },
        { "a widget without graphics moved to another panel", rig => rig.Other.Children[0].SetParent(rig.Panel, keepWorldPosition: false) },
        { "a widget without graphics destroyed", rig => rig.World.DestroyNow(rig.Other.Children[0]) },
        { "a widget without graphics added", rig => rig.Widget(rig.Other, "Plain", 10, 10, 20, 20, image: false) },
        { "a widget moved to another panel", rig => rig.B.SetParent(rig.Other, keepWorldPosition: false) },
        { "a widget added", rig => rig.Widget(rig.Other, "Added", 0, 0, 40, 40) },
        { "a widget destroyed", rig => rig.World.DestroyNow(rig.A) },
        { "a rectangle destroyed, its entity kept", rig => rig.World.DestroyNow(rig.Rect(rig.Other)) },
        { "a canvas group's alpha", rig => rig.PanelGroup.Alpha = 1f },
        { "a canvas group's pointer blocking", rig => rig.PanelGroup.BlocksPointer = false },
        { "a canvas group ignoring the groups above", rig => rig.A.Get<CanvasGroup>()!.IgnoreParentGroups = true },
        { "a canvas group disabled", rig => rig.PanelGroup.Enabled = false },
        { "a canvas group added", rig => rig.Other.Add<CanvasGroup>().Alpha = 0.25f },
        { "an image disabled", rig => rig.Over.Get<Image>()!.Enabled = false },
        { "an image added", rig => rig.Widget(rig.A, "Inner", 0, 0, 10, 10, image: false).Add<Image>() },
        { "a nested canvas made a root", rig => rig.Nested.SetParent(null, keepWorldPosition: false) },
        { "a canvas disabled", rig => rig.Top.Get<Canvas>()!.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_next_layout_after_a_change_places_as_a_layout_from_scratch(string change, Action<Rig> apply)
    {
        // The text only names the row in the test results.
        _ = change;
        var rig = new Rig();
        // This first layout gives the layer something to remember; without it the next one would
        // be from scratch anyway.
        var before = rig.Outcome();

        apply(rig);

        // Kept before either call to OutcomeFromScratch, since those discard the memory whose use
        // is being tested.
        var next = rig.Outcome();
        // Guards against a row without effect, for which the equality below would hold even if the
        // layer had ignored the change.
        Assert.NotEqual(before, rig.OutcomeFromScratch());
        Assert.Equal(rig.OutcomeFromScratch(), next);
    }

    /// <summary>
    /// These rows write results of the layout, such as local positions, scales and placed
    /// rectangles, and leave its inputs as they were. The right outcome is therefore the one from
    /// before the write, not a new one.
    /// </summary>
    public static TheoryData<string, Action<Rig>> WritesTheLayoutOwns => new()
    {
        { "a widget's transform moved", rig => rig.B.Transform.LocalPosition = new Vector3(3, 4, 0) },
        { "a canvas's transform scaled", rig => rig.Base.Transform.LocalScale = new Vector3(2, 2, 1) },
        { "a canvas's transform moved", rig => rig.Top.Transform.LocalPosition = new Vector3(0, 0, 0) },
        { "a widget placed in another rectangle by other code", rig => rig.Rect(rig.A).Layout(new ScreenRect(0, 0, 10, 10)) },
        {
            "a stretched widget placed by other code at the same place, in a smaller rectangle", rig =>
            {
                // Starts from the parent rectangle Fill was really given and narrows only its
                // width, so that the position stays and just the rectangle it is placed in
                // differs.
                var fill = rig.Rect(rig.Other.Children[0]);
                fill.Layout(fill.ParentRect with { Width = 10 });
            }
        },
    };

    [Theory]
    [MemberData(nameof(WritesTheLayoutOwns))]
    public void The_next_layout_undoes_a_write_to_what_it_places(string write, Action<Rig> apply)
    {
        _ = write;
        var rig = new Rig();
        var before = rig.Outcome();

        apply(rig);

        Assert.NotEqual(before, rig.Placements());
        // Compared with the first outcome rather than one from scratch, because the layer has to
        // notice the foreign write without being told through PlacedElsewhere.
        Assert.Equal(before, rig.Outcome());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_a_size_listener_changes_during_a_layout_is_placed_by_the_next(bool canvasListens)
    {
        var rig = new Rig();
        var listening = rig.Rect(canvasListens ? rig.Base : rig.B);
        // Settles all sizes before the listener is attached, so that it answers the change made
        // below and not the first layout.
        _ = rig.Outcome();
        // A is laid out before B, and the canvas's settings are read first of all, so what the
        // listener changes there was read already.
        listening.SizeChanged += () =>
        {
            rig.Widget(rig.A, "Grown", 0, 20, 30, 30, image: false);
            rig.Top.Get<Canvas>()!.SortOrder = -1;
        };
        // Either write changes the size of the listening rectangle only once a layout runs: the
        // canvas follows the screen, and B grows from 50 to 80.
        if (canvasListens) rig.Screen.Size = new Vector2(1000, 700);
        else listening.SizeDelta = new Vector2(80, 80);

        // The listener fires inside this layout, after A and the canvas settings were read. The
        // gathering that follows is the one that must pick up its changes.
        rig.Layer.Layout();
        var next = rig.Outcome();

        Assert.Equal(rig.OutcomeFromScratch(), next);
        // Together with the canvas order below, shows that the listener did run; otherwise both
        // outcomes could agree simply by lacking its changes.
        Assert.Contains("Grown", next);
        Assert.StartsWith("canvases Top", next.Split('\n').First(line => line.StartsWith("canvases")));
    }
}
