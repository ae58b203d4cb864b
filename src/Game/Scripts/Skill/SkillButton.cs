using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// Remembers which skill a wheel button shows. The skill manager writes <see cref="skillAction"/>
/// and the two texts when it assigns skills to buttons; the button has no behaviour of its own.
public sealed class SkillButton : Component
{
    /// Shows the skill's display name, when set.
    public Label? skillNameText;

    /// Shows the skill's description while the button is at the wheel's left, when set.
    public Label? skillDescriptionText;

    /// The skill shown on this button; empty when it shows none.
    public SkillAction? skillAction;
}
