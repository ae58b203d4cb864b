using Microsoft.Xna.Framework;

namespace Errata.Desktop.Rendering;

/// The order in which the interface drawer draws the gathered items, so that labels (each a batch
/// of its own, with its own clipping) break the images' batch as seldom as possible while the
/// picture stays the same: images keep their order and labels theirs, and a label is held back past
/// the images after it for as long as none of them reaches into the pixels the label may cover;
/// an image that does is drawn after every label held until then. Items that cover different
/// pixels can be drawn in either order.
internal sealed class UiDrawOrder
{
    private readonly List<(bool Label, Rectangle Area)> items = [];
    private readonly List<int> held = [];

    /// The items' indices in drawing order, as of the last <see cref="Plan"/>.
    public List<int> Order { get; } = [];

    /// Starts a new plan.
    public void Clear() => items.Clear();

    /// The next item in gathered order: whether it is a label and the window pixels it may cover.
    public void Add(bool label, Rectangle area) => items.Add((label, area));

    public void Plan()
    {
        Order.Clear();
        held.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var (label, area) = items[i];
            if (label)
            {
                held.Add(i);
                continue;
            }
            if (ReachesHeld(area))
            {
                Order.AddRange(held);
                held.Clear();
            }
            Order.Add(i);
        }
        Order.AddRange(held);
    }

    private bool ReachesHeld(Rectangle area)
    {
        foreach (var label in held)
            if (items[label].Area.Intersects(area)) return true;
        return false;
    }
}
