using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// One look for the keyboard and gamepad focus on a whole canvas: a bright frame with a pointer
/// beside it (the entity this sits on, a child of the canvas's root drawn after everything else on
/// it) that is moved after every frame round whichever selectable the navigator has selected, grown
/// by <see cref="padding"/> reference units. It is shown only while that selectable is live and
/// under the same canvas root, and not for one that marks its own focus (a <see cref="FocusMarker"/>
/// with a marker: the title's buttons carry the same frame themselves).
public sealed class FocusRing : Component
{
    public float padding = 20f;

    private RectTransform? ring;
    private List<Graphic> graphics = [];

    protected override void OnCreated()
    {
        ring = Entity.Get<RectTransform>();
        graphics = Entity.FindAllInChildren<Graphic>(includeInactive: true);
    }

    protected override void AfterEveryFrame()
    {
        var target = World!.Facility<UiNavigator>().Selected;
        var shown = ring is not null && Entity.Parent is { } parent && parent.Get<RectTransform>() is { } room
            && target is { IsLive: true } && target.Entity.Get<RectTransform>() is { } rect
            && RootOf(target.Entity) == RootOf(Entity) && !MarksItself(target)
            && Place(ring, room, rect);
        foreach (var graphic in graphics)
            if (graphic.Enabled != shown) graphic.Enabled = shown;
    }

    private bool Place(RectTransform frame, RectTransform room, RectTransform target)
    {
        var low = room.ToLocal(target.ToWorld(target.Rect.Min));
        var high = room.ToLocal(target.ToWorld(target.Rect.Max));
        var size = Vector2.Abs(high - low);
        if (!(size.X > 0f && size.Y > 0f)) return false;
        (frame.AnchorMin, frame.AnchorMax, frame.Pivot) = (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        frame.AnchoredPosition = (low + high) / 2 - room.Rect.Center;
        frame.SizeDelta = size + new Vector2(padding);
        return true;
    }

    private static bool MarksItself(Selectable target) => target.Entity.Get<FocusMarker>() is { marker: not null };

    private static Entity RootOf(Entity entity)
    {
        while (entity.Parent is { } parent) entity = parent;
        return entity;
    }
}
