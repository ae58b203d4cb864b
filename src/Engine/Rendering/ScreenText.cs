using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// A line of text drawn over the world, placed on the <see cref="ReferenceScreen"/> (1280x720,
/// origin at the top left, y down) that the host scales to the window. Listed in the world's
/// <see cref="DrawList"/> while live.
public sealed class ScreenText : Component
{
    public string Text = "";

    /// Where the <see cref="Anchor"/> point of the text sits, in reference-screen pixels.
    public Vector2 Position;

    /// Line height in reference-screen pixels.
    public float FontSize = 32f;

    public Color Color = Color.White;

    public TextAnchor Anchor = TextAnchor.TopLeft;

    protected override void OnEnabled() => World!.Facility<DrawList>().Join(this);

    protected override void OnDisabled() => World!.Facility<DrawList>().Leave(this);
}
