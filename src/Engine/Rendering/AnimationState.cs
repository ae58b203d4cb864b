namespace Errata.Engine.Rendering;

/// One state of an <see cref="AnimationGraph"/>: frames of the graph's sheet shown in turn at
/// <see cref="FrameRate"/> frames per second, over and over while <see cref="Loop"/> is on, else
/// once, holding the last frame. Its length is the frame count over the frame rate.
public sealed class AnimationState
{
    public const float DefaultFrameRate = 10f;

    public string Name = "";

    /// Frame names of the graph's <see cref="AnimationGraph.Sheet"/>, in showing order.
    public List<string> Frames = [];

    public float FrameRate = DefaultFrameRate;

    public bool Loop = true;

    /// When set, entering the state sets the renderer's <see cref="SpriteRenderer.FlipX"/> to it
    /// (a walk to the left can be the walk to the right, mirrored); when left out, entering leaves it.
    public bool? FlipX;
}
