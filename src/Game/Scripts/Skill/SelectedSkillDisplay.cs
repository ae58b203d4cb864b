using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game;

/// Shows the skill on the wheel's leftmost button, every frame: its description on that button,
/// the other buttons' descriptions hidden, and its icon on the use button's image (the image off
/// for a button without a skill or a skill without an icon). A leftmost button without a
/// <see cref="SkillButton"/> leaves the use button's image as it was. Allocates nothing.
internal sealed class SelectedSkillDisplay
{
    /// The use button's image; none until the use button is bound, and then the icon shows nowhere.
    public Image? UseButtonImage;

    /// Shows the first of <paramref name="leftToRight"/> as the selected one.
    public void Show(IReadOnlyList<Button> leftToRight)
    {
        for (var i = 0; i < leftToRight.Count; i++)
        {
            if (leftToRight[i].Entity.Get<SkillButton>() is not { } skillButton) continue;
            var text = skillButton.skillDescriptionText;
            if (i > 0)
            {
                if (text.IsAlive()) text.Enabled = false;
                continue;
            }
            var skill = skillButton.skillAction.IsAlive() ? skillButton.skillAction : null;
            if (skill is not null && text.IsAlive())
            {
                text.Text = skill.description;
                text.Enabled = true;
            }
            if (UseButtonImage.IsAlive()) ShowIcon(UseButtonImage, skill?.skillIcon);
        }
    }

    private static void ShowIcon(Image image, Sprite? icon)
    {
        image.Enabled = icon is not null;
        if (icon is not null) image.Sprite = icon;
    }
}
