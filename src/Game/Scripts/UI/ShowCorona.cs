using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// A decorative image that stays hidden until the first skill is gained; the skill manager then
/// calls <see cref="Show"/> on <see cref="instance"/>, and a new game <see cref="Hide"/>. The latest one created is the instance (no
/// check); it takes the image of its own entity on its first frame, or at the first
/// <see cref="Show"/> if that comes sooner.
public sealed class ShowCorona : Component
{
    private static readonly PerWorld<ShowCorona> current = new();

    /// The corona the skill manager shows, in the current world (<see cref="World.Current"/>).
    public static ShowCorona? instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    internal Image? _image;

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame() => _image = Entity.Get<Image>();

    /// Enables the image.
    public void Show() => SetShown(true);

    /// Disables the image again (a new game owns no skill).
    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        _image ??= Entity.Get<Image>();
        if (_image.IsAlive()) _image.Enabled = shown;
    }
}
