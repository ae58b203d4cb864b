using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// A decorative image that stays hidden until the first skill is gained; the skill manager then
/// calls <see cref="Show"/> on <see cref="instance"/>. The latest one created is the instance (no
/// check); it takes the image of its own entity on its first frame, or at the first
/// <see cref="Show"/> if that comes sooner.
public sealed class ShowCorona : Component
{
    public static ShowCorona? instance;

    internal Image? _image;

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame() => _image = Entity.Get<Image>();

    /// Enables the image.
    public void Show()
    {
        _image ??= Entity.Get<Image>();
        if (_image.IsAlive()) _image.Enabled = true;
    }
}
