using Errata.Engine.Assets;

namespace Errata.Engine.Rendering;

/// The pictures of one .art file, in file order, all of the same size: the named frames of a sheet,
/// or the single unnamed picture of a one-picture file. Content names the sheet as { art: name }
/// where a field holds a sheet, and one frame as { art: name, frame: walk1 } where it holds a sprite.
public sealed class SpriteSheet : DataAsset
{
    private readonly List<Sprite> frames;

    internal SpriteSheet(List<Sprite> frames)
    {
        this.frames = frames;
        foreach (var frame in frames) frame.Sheet = this;
    }

    public IReadOnlyList<Sprite> Frames => frames;

    /// True for a sheet of named frames, false for a one-picture file.
    public bool HasNamedFrames => frames[0].FrameName.Length > 0;

    /// The frame named <paramref name="frameName"/>, or null.
    public Sprite? Find(string frameName)
    {
        foreach (var frame in frames)
            if (frame.FrameName == frameName) return frame;
        return null;
    }

    /// The frame names for messages: "walk1, walk2, walk3".
    public string FrameList => string.Join(", ", frames.Select(f => f.FrameName));
}
