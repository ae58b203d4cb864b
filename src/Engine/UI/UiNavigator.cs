using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Keyboard and gamepad navigation between selectables. The game's interface actions call
/// <see cref="Move"/> and <see cref="Submit"/>; the navigator keeps which selectable is
/// <see cref="Selected"/> (it shows its highlighted look).
///
/// Candidates are the live, interactable selectables under <see cref="Scope"/> (its whole subtree,
/// or every loaded scene when null). A move picks, from the selected one:
///   Up, Down, Left, Right  among candidates whose centre (the centre of their rectangle on screen)
///                          lies ahead that way, the one with the least squared distance divided by
///                          its distance along the direction (near and in line wins; one far off to
///                          the side loses to one further ahead); ties go to hierarchy order
///   Next, Previous         the following or preceding candidate in <see cref="Order"/> (hierarchy
///                          order when none is set, or between candidates it ranks alike), wrapping
/// With nothing selected (or the selected one no longer a candidate) any move
/// selects the first candidate (Previous: the last). A selected slider takes Left and Right to
/// step its value instead. When no candidate qualifies the selection stays. <see cref="Submit"/>
/// submits the selected one: a button clicks, a toggle flips, an input field starts editing.
/// While an input field is being edited the keyboard is the field's: moves and submits do nothing.
public sealed class UiNavigator : IWorldFacility<UiNavigator>
{
    private readonly World world;
    private Selectable? selected;

    private UiNavigator(World world) => this.world = world;

    public static UiNavigator Create(World world) => new(world);

    /// The subtree navigation stays in (a panel's root), or null for every loaded scene.
    public Entity? Scope { get; set; }

    /// The reading order of the candidates for Next and Previous (a panel laid out in columns sets
    /// its own), or null for hierarchy order.
    public Comparison<Selectable>? Order { get; set; }

    /// The selected selectable, while it is alive; setting it moves the highlight.
    public Selectable? Selected
    {
        get => selected.IsAlive() ? selected : null;
        set
        {
            if (ReferenceEquals(selected, value)) return;
            var previous = selected;
            selected = value;
            if (previous.IsAlive()) previous.SetSelected(false);
            if (value.IsAlive()) value.SetSelected(true);
        }
    }

    /// Moves the selection (or lets a selected slider step); false when nothing changed.
    public bool Move(NavigationDirection direction)
    {
        if (world.Facility<TextEntry>().Focused is not null) return false;
        var candidates = Candidates();
        var current = Selected;
        if (current is null || !candidates.Contains(current))
        {
            if (candidates.Count == 0) return false;
            Selected = direction == NavigationDirection.Previous ? candidates[^1] : candidates[0];
            return true;
        }
        if (current.TakeMove(direction)) return true;
        var next = direction switch
        {
            NavigationDirection.Next => candidates[(candidates.IndexOf(current) + 1) % candidates.Count],
            NavigationDirection.Previous => candidates[(candidates.IndexOf(current) + candidates.Count - 1) % candidates.Count],
            _ => Nearest(current, candidates, DirectionOf(direction)),
        };
        if (next is null || next == current) return false;
        Selected = next;
        return true;
    }

    /// Submits the selected selectable; false when nothing is selected or a field is being edited.
    public bool Submit()
    {
        if (world.Facility<TextEntry>().Focused is not null || Selected is not { IsLive: true } current) return false;
        current.Submit();
        return true;
    }

    private List<Selectable> Candidates()
    {
        var all = Scope is { } scope ? (scope.IsAlive() ? scope.FindAllInChildren<Selectable>() : []) : world.FindAll<Selectable>();
        all.RemoveAll(s => !s.IsLive || !s.IsInteractable());
        if (Order is { } order)
        {
            // A stable sort: candidates the order ranks alike keep their hierarchy order.
            var ranked = all.Select((selectable, place) => (selectable, place)).ToList();
            ranked.Sort((a, b) => order(a.selectable, b.selectable) is var byOrder and not 0 ? byOrder : a.place.CompareTo(b.place));
            return [.. ranked.Select(entry => entry.selectable)];
        }
        return all;
    }

    private static Selectable? Nearest(Selectable from, List<Selectable> candidates, Vector2 direction)
    {
        var origin = CentreOf(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == from) continue;
            var offset = CentreOf(candidate) - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 0) continue;
            var score = offset.LengthSquared() / along;
            if (score < bestScore) (best, bestScore) = (candidate, score);
        }
        return best;
    }

    private static Vector2 CentreOf(Selectable selectable) =>
        selectable.Entity.Get<RectTransform>() is { } rectTransform
            ? rectTransform.ToWorld(rectTransform.Rect.Center)
            : new Vector2(selectable.Transform.Position.X, selectable.Transform.Position.Y);

    private static Vector2 DirectionOf(NavigationDirection direction) => direction switch
    {
        NavigationDirection.Up => new Vector2(0, 1),
        NavigationDirection.Down => new Vector2(0, -1),
        NavigationDirection.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };
}
