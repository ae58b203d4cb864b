using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// An overlay for content authors. While <see cref="Visible"/> is on (the host toggles it with F3),
/// the host calls <see cref="Gather"/> before drawing a frame: the buffers are cleared and every
/// <see cref="Gathering"/> handler adds the world-space lines (collider outlines, trigger regions)
/// and labels (entity names) of that moment, which the host then draws over the frame. Adding
/// allocates nothing once the buffers have grown.
public sealed class DebugView : IWorldFacility<DebugView>
{
    public readonly record struct Line(Vector2 From, Vector2 To, Color Color);
    public readonly record struct Label(Vector2 At, string Text, Color Color);

    private readonly List<Line> lines = [];
    private readonly List<Label> labels = [];

    public static DebugView Create(World world) => new();

    public bool Visible { get; set; }

    /// Facilities that have something to show add it here.
    public event Action<DebugView>? Gathering;

    public IReadOnlyList<Line> Lines => lines;

    public IReadOnlyList<Label> Labels => labels;

    public void AddLine(Vector2 from, Vector2 to, Color color) => lines.Add(new Line(from, to, color));

    public void AddLabel(Vector2 at, string text, Color color) => labels.Add(new Label(at, text, color));

    /// Refills the overlay for the frame about to be drawn (empty while hidden).
    public void Gather()
    {
        lines.Clear();
        labels.Clear();
        if (Visible) Gathering?.Invoke(this);
    }
}
