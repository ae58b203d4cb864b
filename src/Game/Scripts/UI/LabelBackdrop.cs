using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// A backdrop image that is shown exactly while the label it backs is shown (enabled, with some
/// text), so text switched on and off by other components stays readable over any level. Checked
/// after every frame; nothing changes without both references.
public sealed class LabelBackdrop : Component
{
    public Label? label;
    public Image? backdrop;

    protected override void AfterEveryFrame()
    {
        if (!backdrop.IsAlive()) return;
        backdrop.Enabled = label.IsAlive() && label.Enabled && !string.IsNullOrEmpty(label.Text);
    }
}
