using System.Numerics;
using System.Runtime.InteropServices;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// The world's screen-space interface; reach it with <c>world.Facility&lt;UiLayer&gt;()</c>.
/// Canvases and graphics join it when they become live and leave when they stop being live.
///
/// The layout pass (<see cref="Layout"/>) places every root canvas on the screen
/// (<see cref="UiScreen.Size"/>, see <see cref="Canvas"/>; its scale times
/// <see cref="UiScreen.InterfaceScale"/>), then lays out every
/// <see cref="RectTransform"/> below it in hierarchy order, parents before children, each in its
/// parent's rectangle (an entity without one hands its children an empty rectangle at its origin);
/// inactive subtrees are skipped. The same walk lists the live graphics in drawing order: canvases
/// by sort order then joining order, and inside a canvas hierarchy pre-order (later on top), the
/// graphics of one entity in component order; and carries the canvas groups' alpha and blocking
/// down to them.
///
/// Each frame the layer lays out and then dispatches pointers when the input hub has updated (step
/// 1 of the frame, <see cref="InputHub.Updated"/>; see <see cref="PointerDispatch"/> for the
/// routing), and the host calls <see cref="Gather"/> before it draws, which lays out again (so what
/// scripts changed during the frame is drawn) and fills <see cref="DrawItems"/>. Steady-state
/// layout, dispatch and gathering allocate nothing.
///
/// A layout that would place nothing differently is skipped. The layer remembers the screen's size
/// and interface scale it used and, for each rectangle it placed, the settings it read and the
/// local position it wrote; each canvas and canvas group remembers what the layout read of it (a
/// canvas also its transform and the shape of its whole tree, see <see cref="Entity.ShapeChanges"/>).
/// The layer lays out again when any of these differs, when a canvas or graphic joined or left,
/// when a rectangle was placed by other code, or when a <see cref="RectTransform.SizeChanged"/>
/// listener ran during the last layout (it may have changed what that layout had already read).
public sealed class UiLayer : IWorldFacility<UiLayer>
{
    /// Pixels a pressed pointer moves before a drag begins.
    public const float DragThreshold = 10f;

    private readonly UiScreen screen;
    private readonly InputHub hub;
    private readonly PointerDispatch pointers;
    private readonly List<Canvas> canvases = [];
    private readonly List<Graphic> graphics = [];
    private readonly List<Graphic> drawOrder = [];
    private readonly List<Graphic> visible = [];
    private readonly List<UiDrawItem> items = [];
    private readonly List<Placed> placed = [];
    private readonly List<CanvasGroup> groupsRead = [];
    private ITextMeasure textMeasure = PlainTextMeasure.Instance;
    private long joined;
    private int pass;
    private bool mustLayOut = true;
    private Vector2 laidOutSize;
    private float laidOutScale;

    /// A rectangle the last layout placed: the settings it read and the local position it wrote.
    private readonly record struct Placed(RectTransform Rect, Transform Transform, RectTransform.Settings Settings, Vector3 Written)
    {
        public bool Holds => Bitwise.Same(Settings, Rect.Current) && Bitwise.Same(Written, Transform.LocalPosition);
    }

    private UiLayer(World world)
    {
        screen = world.Facility<UiScreen>();
        hub = world.Facility<InputHub>();
        pointers = new PointerDispatch(this);
        hub.Updated += LayOutAndDispatch;
    }

    public static UiLayer Create(World world) => new(world);

    /// The host's text measure; a plain estimate (<see cref="PlainTextMeasure"/>) until the host
    /// sets its own, and again when set to null.
    public ITextMeasure TextMeasure
    {
        get => textMeasure;
        set => textMeasure = value ?? PlainTextMeasure.Instance;
    }

    /// Live canvases, in drawing order as of the last layout.
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// Live graphics, in the order they joined.
    public IReadOnlyList<Graphic> Graphics => graphics;

    /// What the host draws this frame, back to front, as of the last <see cref="Gather"/>.
    public IReadOnlyList<UiDrawItem> DrawItems => items;

    /// The state of a pointer followed now (<see cref="InputHub.MousePointerId"/> or a touch index),
    /// or null.
    public PointerEvent? FindPointer(int pointerId) => pointers.Find(pointerId);

    /// The entity of the top-most graphic at <paramref name="screenPoint"/> that takes pointers, as
    /// of the last layout; null when the point is over no widget. Graphics with
    /// <see cref="Graphic.PointerTarget"/> off, below a canvas group that lets pointers through, or
    /// with an empty rectangle are passed over; a fully transparent one is still hit.
    public Entity? HitTest(Vector2 screenPoint)
    {
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var graphic = drawOrder[i];
            if (!graphic.PointerTarget || !graphic.GroupBlocksPointer || !graphic.IsLive) continue;
            var rect = graphic.RectTransform;
            if (rect.Rect.Width <= 0f || rect.Rect.Height <= 0f) continue;
            if (rect.Contains(screenPoint)) return graphic.Entity;
        }
        return null;
    }

    /// Lays every live canvas out on the screen as it is now (nothing to do when the last layout
    /// still holds: see above).
    public void Layout()
    {
        if (!mustLayOut && LastLayoutHolds()) return;
        mustLayOut = false;
        pass++;
        placed.Clear();
        groupsRead.Clear();
        SortCanvases();
        drawOrder.Clear();
        visible.Clear();
        var size = laidOutSize = screen.Size;
        laidOutScale = screen.InterfaceScale;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var entity = canvas.Entity;
            if (entity.Parent is not null) continue;
            var rect = canvas.RectTransform;
            var scale = canvas.ScaleFor(size) * laidOutScale;
            entity.Transform.LocalScale = new Vector3(scale, scale, 1f);
            entity.Transform.LocalPosition = new Vector3(size * rect.Pivot, entity.Transform.LocalPosition.Z);
            var units = size / scale;
            mustLayOut |= !rect.SetRect(new ScreenRect(-rect.Pivot.X * units.X, -rect.Pivot.Y * units.Y, units.X, units.Y));
            var group = CanvasGroup.Below(entity, (1f, true, true), groupsRead);
            List(entity, group);
            var children = entity.Children;
            for (var c = 0; c < children.Count; c++) Walk(children[c], rect.Rect, group);
        }
        for (var i = 0; i < canvases.Count; i++) canvases[i].NoteLaidOut();
        if (drawOrder.Count < graphics.Count) ReportGraphicsOutsideCanvases();
    }

    private bool LastLayoutHolds()
    {
        if (!Bitwise.Same(screen.Size, laidOutSize) || !Bitwise.Same(screen.InterfaceScale, laidOutScale)) return false;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].ChangedSinceLayout) return false;
        foreach (ref readonly var rect in CollectionsMarshal.AsSpan(placed))
            if (!rect.Holds) return false;
        for (var i = 0; i < groupsRead.Count; i++)
            if (groupsRead[i].ChangedSinceLayout) return false;
        return true;
    }

    /// Lays out, then lists what the host draws this frame: every graphic in drawing order with its
    /// screen rectangle and colour, leaving out those whose colour alpha (with tint and canvas
    /// groups) is 0, whose rectangle is empty, or (labels) that show no character or cannot be
    /// measured (logged once).
    public void Gather()
    {
        Layout();
        items.Clear();
        for (var i = 0; i < visible.Count; i++)
        {
            var graphic = visible[i];
            var color = graphic.Color;
            var tint = graphic.Tint;
            var alpha = color.A * tint.A * graphic.GroupAlpha;
            if (!(alpha > 0f)) continue;
            var transform = graphic.RectTransform;
            var local = transform.Rect;
            if (!(local.Width > 0f && local.Height > 0f)) continue;
            var pivot = transform.ToWorld(Vector2.Zero);
            var corner = transform.ToWorld(local.Min);
            var across = transform.ToWorld(new Vector2(local.XMax, local.Y)) - corner;
            var up = transform.ToWorld(new Vector2(local.X, local.YMax)) - corner;
            var width = across.Length();
            var height = up.Length();
            if (!(width > 0f && height > 0f)) continue;
            var pivotFraction = new Vector2(-local.X / local.Width, -local.Y / local.Height);
            var rect = new ScreenRect(pivot.X - pivotFraction.X * width, pivot.Y - pivotFraction.Y * height, width, height);
            TextLayout? text = null;
            if (graphic is Label label)
            {
                text = LayOut(label, new Vector2(width, height), height / local.Height);
                if (text is null || text.Pieces.Count == 0) continue;
            }
            items.Add(new UiDrawItem(graphic, rect, pivot, MathF.Atan2(across.Y, across.X),
                new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, alpha), new Color(tint.R, tint.G, tint.B, alpha), text));
        }
    }

    /// A label whose text cannot be measured (the host's measure failed) is left out and said once.
    private TextLayout? LayOut(Label label, Vector2 sizeInPixels, float pixelsPerUnit)
    {
        try
        {
            var layout = label.LayOut(sizeInPixels, pixelsPerUnit, textMeasure);
            return layout;
        }
        catch (Exception e)
        {
            if (!label.ReportedLayoutFailure) Log.Error(label.Describe($"text could not be laid out: {e}"));
            label.ReportedLayoutFailure = true;
            return null;
        }
    }

    /// A rectangle was placed by other code than the layout, which places it again next time.
    internal void PlacedElsewhere() => mustLayOut = true;

    internal void Join(Canvas canvas)
    {
        canvas.JoinNumber = joined++;
        canvases.Add(canvas);
        mustLayOut = true;
    }

    internal void Leave(Canvas canvas)
    {
        canvases.Remove(canvas);
        mustLayOut = true;
    }

    internal void Join(Graphic graphic)
    {
        graphics.Add(graphic);
        mustLayOut = true;
    }

    internal void Leave(Graphic graphic)
    {
        graphics.Remove(graphic);
        mustLayOut = true;
    }

    private void LayOutAndDispatch()
    {
        Layout();
        pointers.Dispatch(hub.Pointers);
    }

    private void Walk(Entity entity, ScreenRect parentRect, (float Alpha, bool Interactable, bool BlocksPointer) above)
    {
        if (!entity.ActiveInHierarchy || entity.IsDestroyed) return;
        var own = default(ScreenRect);
        if (entity.Get<RectTransform>() is { } rect)
        {
            var settings = rect.Current;
            mustLayOut |= !rect.Place(parentRect);
            placed.Add(new Placed(rect, rect.Transform, settings, rect.Transform.LocalPosition));
            own = rect.Rect;
        }
        var group = CanvasGroup.Below(entity, above, groupsRead);
        List(entity, group);
        var children = entity.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], own, group);
    }

    private void List(Entity entity, (float Alpha, bool Interactable, bool BlocksPointer) group)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsLive: true } graphic) continue;
            graphic.GroupAlpha = group.Alpha;
            graphic.GroupBlocksPointer = group.BlocksPointer;
            graphic.LayoutPass = pass;
            drawOrder.Add(graphic);
            // Under a group that hides it, whatever its own colour, a graphic is not drawn.
            if (group.Alpha > 0f) visible.Add(graphic);
        }
    }

    /// Stable: canvases of one sort order keep their joining order; one pass when nothing moved.
    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var moving = canvases[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], moving))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = moving;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.JoinNumber > b.JoinNumber;

    /// A live graphic with no canvas above it at all is a content mistake; said once per graphic.
    private void ReportGraphicsOutsideCanvases()
    {
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (graphic.LayoutPass == pass || graphic.ReportedOutsideCanvas) continue;
            if (graphic.Entity.FindInParents<Canvas>(includeInactive: true) is not null) continue;
            graphic.ReportedOutsideCanvas = true;
            Log.Warning(graphic.Describe("not below any canvas, so neither drawn nor hit by pointers"));
        }
    }
}
